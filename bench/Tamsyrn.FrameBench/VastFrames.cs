/*
 * Measures what loading a VAST wrapper chain costs the main menu, frame by frame, and how soon its
 * pings reach the server afterwards. Session plays one run in the real host: BeforeFrame first
 * gathers time stamps for the given seconds, then, in the VAST run, walks the interstitial through
 * load, show and completion before it quits. The callback and the code after the host returns
 * share the stamps, the CPU readings and the step times. Rounds runs both kinds of session through
 * runSelf, parses the JSON each prints, and turns the rows into a table.
 */
using System.Diagnostics;
using System.Text.Json;
using Tamsyrn.Desktop.Host;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Platform.RemoteConfig;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Ads.Vast;

/// <summary>
/// The VAST client's cost through the real host: the main menu while the second network's interstitial loads the
/// example wrapper chain from a loopback server that holds every answer 3 s (wall clock), against the same menu
/// with no VAST tag; then, the chain loaded and the server answering at once, how long its pings take to arrive.
/// </summary>
internal static class VastFrames
{
    /// <summary>
    /// Relative, so it resolves against the current directory; started from elsewhere, Session
    /// throws with the error from VastFolder.Read.
    /// </summary>
    private const string Folder = "config-examples/vast";

    public static Dictionary<string, object> Session(bool vast, double seconds)
    {
        var data = Directory.CreateTempSubdirectory("tamsyrn-bench-").FullName;
        using var log = new Log { ToStandardError = false };
        using var server = new LoopbackConfigServer { DelaySeconds = 3, DelayEverything = true };
        var (folder, error) = VastFolder.Read(Folder);
        if (folder is null) throw new InvalidOperationException(error);
        folder.ServeOn(server);
        var arrived = new Dictionary<string, long>();
        // The time is read before the lock, so waiting for the lock adds nothing to a ping's
        // delay. TryAdd keeps the first arrival when a ping of the same name comes again.
        server.Pinged += target =>
        {
            var now = Stopwatch.GetTimestamp();
            lock (arrived) arrived.TryAdd(VastFolder.PingName(target), now);
        };
        // Room for 20,000 stamps up front keeps the list from growing, and copying itself, inside
        // the measured frames.
        var stamps = new List<long>(20_000);
        TimeSpan cpuStart = default, cpuEnd = default;
        long start = 0, loadedAt = 0, shownAt = 0, completedAt = 0;
        var measuring = true;
        var options = FrameClock.Options(data) with
        {
            ShowStats = true,
            Unattended = true,
            BeforeFrame = (host, rt) =>
            {
                var now = Stopwatch.GetTimestamp();
                // Zero means "not yet" for start and for the three step times below. The clock
                // starts at the first frame, so opening the window and building the runtime are
                // not counted.
                if (start == 0)
                {
                    start = now;
                    cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                }
                var t = (now - start) / (double)Stopwatch.Frequency;
                // While measuring, a frame stores its stamp and leaves, which keeps the ad steps
                // out of the figures. With seconds = 10, the first frame past 10 s is still
                // stamped, reads the CPU time and ends this phase.
                if (measuring)
                {
                    stamps.Add(now);
                    if (t > seconds)
                    {
                        measuring = false;
                        cpuEnd = Process.GetCurrentProcess().TotalProcessorTime;
                    }
                    return;
                }
                var ads = Zarvell.Instance;
                if (!vast || ads is null) { rt.Services.App.Quit(); return; }
                // the pings: the chain is loaded, the server now answers at once
                server.DelaySeconds = 0;
                // At most one step is taken per frame, each waiting for the time set by the one
                // before: ready, shown, completed after more than 1 s if a full-window ad is up,
                // and quit more than 2 s later, which leaves the last ping time to arrive. The
                // final branch ends a run stuck at any step once 30 s have passed beyond the
                // measuring.
                if (loadedAt == 0 && ads.SecondNetwork!.IsReady(ads.unityInterstetialId)) loadedAt = now;
                else if (loadedAt != 0 && shownAt == 0) { shownAt = now; ads.ShowUnityInterstetial(); }
                else if (shownAt != 0 && completedAt == 0 && (now - shownAt) / (double)Stopwatch.Frequency > 1 && AdsEnvironment.For(rt).FullWindow.Top is not null)
                {
                    // Read afresh just before Complete, as the delay of the "complete" ping is
                    // counted from here and not from the start of the frame.
                    completedAt = Stopwatch.GetTimestamp();
                    AdsEnvironment.For(rt).FullWindow.Complete();
                }
                else if (completedAt != 0 && (now - completedAt) / (double)Stopwatch.Frequency > 2) rt.Services.App.Quit();
                else if (t > seconds + 30) rt.Services.App.Quit();
            },
        };
        var code = RaylibHost.Run(options, log, services =>
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt("WB", 1);
            prefs.SetInt("tutorial", 1);
            var rt = new Runtime(prefs, GameApp.CreateRegistry(), services, 1, log);
            // The tag is set before the runtime is handed to the host, so it is in place when the
            // first scene runs.
            if (vast) AdsEnvironment.For(rt).Knobs.Vast = new VastTags { Interstitial = server.Address + "wrapper-1.xml" };
            return rt;
        }, "Boot", Console.Error);
        // Deleted before the exit code is checked, so a run that ends with an error code leaves no
        // folder behind either.
        Directory.Delete(data, recursive: true);
        if (code != 0) throw new InvalidOperationException($"the host stopped with {code}");
        var frames = new List<double>();
        for (var i = 1; i < stamps.Count; i++) frames.Add((stamps[i] - stamps[i - 1]) * 1000.0 / Stopwatch.Frequency);
        frames.Sort();
        // Gives -1 when the step was not reached or its ping did not arrive, as in a run without
        // VAST. Such a value still enters the spreads Rounds prints, so a low end of -1.00 there
        // means a missing ping.
        double Ms(long from, string ping) => arrived.TryGetValue(ping, out var at) && from != 0 ? (at - from) * 1000.0 / Stopwatch.Frequency : -1;
        return new Dictionary<string, object>
        {
            ["run"] = vast ? "vast" : "none",
            ["frames"] = frames.Count,
            ["medianMs"] = frames[frames.Count / 2],
            ["p99Ms"] = frames[(int)Math.Min(frames.Count - 1, Math.Ceiling(frames.Count * 0.99) - 1)],
            ["cpuMsPerFrame"] = (cpuEnd - cpuStart).TotalMilliseconds / Math.Max(1, frames.Count),
            ["requests"] = server.Requests,
            ["impressionPingMs"] = Ms(shownAt, "impression"),
            ["completePingMs"] = Ms(completedAt, "complete"),
        };
    }

    /// <summary>Interleaved rounds of both sessions: the medians, their spreads and the ratio.</summary>
    public static int Rounds(int rounds, double seconds, Func<string, string?> runSelf)
    {
        // The two sessions alternate within a round, so a slow drift of the machine falls on both.
        // A null from runSelf ends the whole comparison with exit code 1 and no table.
        var rows = new List<(Dictionary<string, JsonElement> Vast, Dictionary<string, JsonElement> None)>();
        for (var i = 0; i < rounds; i++)
        {
            var a = runSelf($"vastsession on {seconds}");
            var b = runSelf($"vastsession off {seconds}");
            if (a is null || b is null) return 1;
            rows.Add((JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(a)!, JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(b)!));
            Console.WriteLine($"round {i + 1}: {a}");
            Console.WriteLine($"round {i + 1}: {b}");
        }
        // Median with lowest and highest in brackets: 2.1, 1.9 and 2.5 give "2.10 (1.90–2.50)". An
        // even count takes the upper of the two middle values.
        string Spread(IEnumerable<double> values)
        {
            var v = values.OrderBy(x => x).ToList();
            return $"{v[v.Count / 2]:0.00} ({v[0]:0.00}–{v[^1]:0.00})";
        }
        double D(Dictionary<string, JsonElement> r, string key) => r[key].GetDouble();
        Console.WriteLine("| Run | Median frame, ms | CPU per frame, ms | p99 frame, ms |");
        Console.WriteLine("|---|---|---|---|");
        Console.WriteLine($"| VAST chain loading (3 s per answer) | {Spread(rows.Select(r => D(r.Vast, "medianMs")))} | {Spread(rows.Select(r => D(r.Vast, "cpuMsPerFrame")))} | {Spread(rows.Select(r => D(r.Vast, "p99Ms")))} |");
        Console.WriteLine($"| no VAST tag | {Spread(rows.Select(r => D(r.None, "medianMs")))} | {Spread(rows.Select(r => D(r.None, "cpuMsPerFrame")))} | {Spread(rows.Select(r => D(r.None, "p99Ms")))} |");
        // The ratio is taken within each round and the median of those is shown, so it can differ
        // from the ratio of the two medians above.
        Console.WriteLine($"| ratio | {Spread(rows.Select(r => D(r.Vast, "medianMs") / D(r.None, "medianMs")))} | {Spread(rows.Select(r => D(r.Vast, "cpuMsPerFrame") / D(r.None, "cpuMsPerFrame")))} | |");
        Console.WriteLine($"ping delays: impression {Spread(rows.Select(r => D(r.Vast, "impressionPingMs")))} ms after the show call, complete {Spread(rows.Select(r => D(r.Vast, "completePingMs")))} ms after the end");
        return 0;
    }
}
