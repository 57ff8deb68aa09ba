using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Tamsyrn.Desktop.Host;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Platform.RemoteConfig;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Missions;

/// <summary>
/// The ad layer's cost through the real host: a session over the menus and a mission with the example plan served
/// 2 s late and networks that take 2 s to load, against the same session with no ads; and one menu frame with a
/// full-window creative up against the same frame without it.
/// </summary>
internal static class AdFrames
{
    private const string Plan = "config-examples/ad-plan.json";

    /// <summary>One session of <paramref name="seconds"/>: boot, main menu, level map, store, then mission 12 played.</summary>
    public static Dictionary<string, object> Session(bool ads, double seconds)
    {
        var folder = Directory.CreateTempSubdirectory("tamsyrn-bench-").FullName;
        using var log = new Log { ToStandardError = false };
        using var server = ads ? new LoopbackConfigServer { DelaySeconds = 2 } : null;
        server?.SetPlan(File.ReadAllBytes(Plan));
        var stamps = new List<long>(60_000);
        var start = 0L;
        var step = 0;
        var options = FrameClock.Options(folder) with
        {
            // every frame drawn (a screen at rest is otherwise not drawn again), alike in both runs
            ShowStats = true,
            Unattended = true,
            BeforeFrame = (host, rt) =>
            {
                var now = Stopwatch.GetTimestamp();
                if (start == 0) start = now;
                stamps.Add(now);
                var t = (now - start) / (double)Stopwatch.Frequency;
                // the walk: level map at 10 s, back at 20 s, the store at 30 s, mission 12 at 40 s, its objective closed at 45 s
                if (step == 0 && t > 10) { Step(rt, nameof(MainMenu_NewScript.Select_)); step++; }
                else if (step == 1 && t > 20) { Step(rt, nameof(MainMenu_NewScript.Back)); step++; }
                else if (step == 2 && t > 30) { Step(rt, nameof(MainMenu_NewScript.Store_Back)); step++; }
                else if (step == 3 && t > 40) { rt.Prefs.SetInt("CLevel", 12); rt.Scenes.Load("Environment"); step++; }
                else if (step == 4 && t > 45)
                {
                    foreach (var s in rt.FindAll<MissionScript>())
                        if (s.Owner.ActiveInHierarchy) s.Objective_Continue();
                    step++;
                }
                if (t > seconds) rt.Services.App.Quit();
            },
        };
        var code = RaylibHost.Run(options, log, services =>
        {
            services.RemoteConfigAddress = server?.Address;
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt("WB", 1);
            prefs.SetInt("tutorial", 1);
            var rt = new Runtime(prefs, GameApp.CreateRegistry(), services, 1, log);
            var env = AdsEnvironment.For(rt);
            env.Knobs.First.LatencyMs = [2000, 2000];
            env.Knobs.Second.LatencyMs = [2000, 2000];
            if (!ads)
            {
                env.Knobs.First.Fill = false;
                env.Knobs.Second.Fill = false;
            }
            return rt;
        }, "Boot", Console.Error);
        Directory.Delete(folder, recursive: true);
        if (code != 0) throw new InvalidOperationException($"the host stopped with {code}");
        var frames = new List<double>();
        // the first second (window and font set-up) is left out of both runs alike
        for (var i = 1; i < stamps.Count; i++)
            if ((stamps[i] - start) / (double)Stopwatch.Frequency > 1)
                frames.Add((stamps[i] - stamps[i - 1]) * 1000.0 / Stopwatch.Frequency);
        frames.Sort();
        return new Dictionary<string, object>
        {
            ["run"] = ads ? "ads" : "no-ads",
            ["frames"] = frames.Count,
            ["medianMs"] = frames[frames.Count / 2],
            ["p99Ms"] = frames[(int)Math.Min(frames.Count - 1, Math.Ceiling(frames.Count * 0.99) - 1)],
            ["requests"] = server?.Requests ?? 0,
        };
    }

    private static void Step(Runtime rt, string handler)
    {
        foreach (var menu in rt.FindAll<MainMenu_NewScript>())
        {
            typeof(MainMenu_NewScript).GetMethod(handler)!.Invoke(menu, null);
            return;
        }
    }

    /// <summary>Interleaved pairs of sessions; the median of the pairs' p99 ratios.</summary>
    public static int Pairs(int pairs, double seconds, Func<string, string?> runSelf)
    {
        var ratios = new List<double>();
        for (var i = 0; i < pairs; i++)
        {
            var with = runSelf($"adsession on {seconds}");
            var without = runSelf($"adsession off {seconds}");
            if (with is null || without is null) return 1;
            var a = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(with)!;
            var b = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(without)!;
            var ratio = a["p99Ms"].GetDouble() / b["p99Ms"].GetDouble();
            ratios.Add(ratio);
            Console.WriteLine($"pair {i + 1}: ads p99 {a["p99Ms"].GetDouble():0.00} ms (median {a["medianMs"].GetDouble():0.00}, {a["frames"].GetInt32()} frames, {a["requests"].GetInt32()} plan requests)"
                + $" · no ads p99 {b["p99Ms"].GetDouble():0.00} ms (median {b["medianMs"].GetDouble():0.00}, {b["frames"].GetInt32()} frames) · ratio {ratio:0.000}");
        }
        ratios.Sort();
        Console.WriteLine($"median p99 ratio (ads / no ads) of {pairs} pairs: {ratios[ratios.Count / 2]:0.000}");
        return 0;
    }

    /// <summary>The main menu with a full-window creative up (or not): the frame's cost and what it allocates.</summary>
    public static Dictionary<string, object> FullWindow(bool up, int warmup, int measured)
    {
        var folder = Directory.CreateTempSubdirectory("tamsyrn-bench-").FullName;
        using var log = new Log { ToStandardError = false };
        var stamps = new List<long>(warmup + measured + 2);
        long allocated = 0;
        var frame = 0;
        var options = FrameClock.Options(folder) with
        {
            // every frame drawn (a screen at rest is otherwise not drawn again), alike in both runs
            ShowStats = true,
            Unattended = true,
            FrameLimit = warmup + measured + 1,
            BeforeFrame = (host, rt) =>
            {
                frame++;
                if (frame == 2)
                {
                    var env = AdsEnvironment.For(rt);
                    // a creative that never closes by itself while measured
                    env.Knobs.InterstitialCloseSeconds = 120;
                    if (up) env.FullWindow.Request(new FullWindowAd { Kind = "interstitial", Rewarded = false });
                }
                stamps.Add(Stopwatch.GetTimestamp());
                if (frame == warmup) allocated = GC.GetAllocatedBytesForCurrentThread();
                if (frame == warmup + measured) allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            },
        };
        var code = RaylibHost.Run(options, log, services =>
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt("WB", 1);
            prefs.SetInt("tutorial", 1);
            return new Runtime(prefs, GameApp.CreateRegistry(), services, 1, log);
        }, "MainMenu", Console.Error);
        Directory.Delete(folder, recursive: true);
        if (code != 0) throw new InvalidOperationException($"the host stopped with {code}");
        var frames = new List<double>();
        for (var i = warmup + 1; i < stamps.Count; i++) frames.Add((stamps[i] - stamps[i - 1]) * 1000.0 / Stopwatch.Frequency);
        frames.Sort();
        return new Dictionary<string, object>
        {
            ["run"] = up ? "full-window ad up" : "no ad",
            ["medianMs"] = frames[frames.Count / 2],
            ["p99Ms"] = frames[(int)Math.Min(frames.Count - 1, Math.Ceiling(frames.Count * 0.99) - 1)],
            ["bytesPerFrame"] = allocated / Math.Max(1, measured),
        };
    }
}
