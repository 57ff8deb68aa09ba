/*
 * Measures menu screens and start-up by running the game's real host and reading counters from its
 * per-frame callback. Run and Idle host one screen inside this process: the callback presses the
 * buttons that open it, notes clocks and totals in captured locals, and the method turns them into
 * a dictionary of figures once the host returns. Startup launches the game as a child process and
 * reads its log instead. ExportPairs and All host nothing themselves; they call runSelf with a
 * command line and parse the JSON it returns, where null means the run failed. ExportPairs selects
 * the sending load through the FRAMEBENCH_EXPORT environment variable.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tamsyrn.Desktop.Host;
using Tamsyrn.Desktop.Host.Rendering;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game;
using Tamsyrn.Game.Menus;

/// <summary>Menu frames through the real host, and the cold start of a first launch to its first drawn main-menu frame.</summary>
internal static class MenuFrames
{
    /// <summary>Each screen: the scene it lives in and what a player presses on the second frame to reach it.</summary>
    private static readonly Dictionary<string, (string Scene, Action<Runtime>? Open)> Screens = new()
    {
        ["main"] = ("MainMenu", null),
        ["store"] = ("MainMenu", rt => Press(rt, nameof(MainMenu_NewScript), nameof(MainMenu_NewScript.Store))),
        ["settings"] = ("MainMenu", rt => Press(rt, nameof(MainMenu_NewScript), nameof(MainMenu_NewScript.Setting))),
        ["levelmap"] = ("MainMenu", rt =>
        {
            // Both presses happen in one callback and in this order; the second looks its button
            // up only after the first has been pressed, so it sees what that press changed.
            Press(rt, nameof(MainMenu_NewScript), nameof(MainMenu_NewScript.Sniper));
            Press(rt, nameof(MainMenu_NewScript), nameof(MainMenu_NewScript.Select_));
        }
        ),
        ["hub"] = ("MainMenu", rt => Press(rt, nameof(MainMenu_NewScript), nameof(MainMenu_NewScript.Main_DeActive))),
        ["weapon"] = ("Weapon", null),
        ["picker"] = ("LevelSelection", null),
        ["intro"] = ("Plane", null),
    };

    /// <summary>
    /// Presses the first button bound to the handler that has no reason against being pressed, and
    /// only that one. Finding none throws, so a run stops there instead of measuring a screen that
    /// was never opened.
    /// </summary>
    private static void Press(Runtime rt, string type, string handler)
    {
        foreach (var b in rt.Ui.ButtonsBoundTo(type, handler, null))
            if (rt.Ui.WhyNotPressable(b) is null)
            {
                b.Press();
                return;
            }
        throw new InvalidOperationException($"no pressable button bound to {type}.{handler}");
    }

    /// <summary>One screen, vsync off, one game frame per drawn frame; the hub's gift is taken first so the hub itself is measured.</summary>
    public static Dictionary<string, object> Run(string screen, float scale, int warmup, int measured)
    {
        // An unknown screen name throws here, before a folder or log exists to clean up.
        var (scene, open) = Screens[screen];
        // Room for more entries than the frame limit, so neither list has to grow, and so
        // allocate, inside the measured window.
        var stamps = new List<long>(warmup + measured + 2);
        var drawnSoFar = new List<long>(warmup + measured + 2);
        // Holds the thread's running total at frame warmup, then the difference at frame warmup +
        // measured.
        long allocated = 0;
        var folder = Directory.CreateTempSubdirectory("tamsyrn-bench-").FullName;
        using var log = new Log { ToStandardError = false };
        RenderStats stats = default;
        var frame = 0;
        double cpuAtStart = 0, cpu = 0;
        var (width, height) = FrameClock.Size;
        // FRAMEBENCH_EXPORT=1: 10,000 queued usage events start going to a loopback collector at the first measured frame
        using var export = Environment.GetEnvironmentVariable("FRAMEBENCH_EXPORT") is { Length: > 0 } ? new ExportLoad(folder) : null;
        var options = FrameClock.Options(folder) with
        {
            RenderScale = scale,
            Unattended = true,
            FrameLimit = warmup + measured + 1,
            BeforeFrame = (host, rt) =>
            {
                // Counts from 1, so stamps[i] belongs to frame i + 1. For the same reason warmup
                // must be at least 1: the frame that starts the measurement is found by equality.
                frame++;
                if (frame == 2) open?.Invoke(rt);
                // Taken after the opening press, so the cost of that press falls into the interval
                // before this stamp, well inside a normal warm-up.
                stamps.Add(Stopwatch.GetTimestamp());
                drawnSoFar.Add(host.FramesDrawn);
                if (frame == warmup && Environment.GetEnvironmentVariable("FRAMEBENCH_UI") is { Length: > 0 })
                    foreach (var e in rt.Ui.DrawList())
                        Console.Error.WriteLine($"{e.GetType().Name} {e.Owner.Name} {e.Rect} {e.Color} {(e as Tamsyrn.Engine.UI.UiImage)?.Texture?.Width}");
                if (frame == warmup)
                {
                    // Started before the counters are read, which keeps the cost of creating the
                    // exporter out of the CPU and allocation figures.
                    export?.Start();
                    // Draw calls and triangles come from this single reading, not from an average
                    // over the measured frames.
                    stats = host.Stats;
                    cpuAtStart = FrameClock.ProcessCpuMs();
                    // read last: reading the CPU time makes objects of its own
                    allocated = GC.GetAllocatedBytesForCurrentThread();
                }
                if (frame == warmup + measured)
                {
                    // The mirror of the start: allocation is read first here, so the objects made
                    // by reading the CPU time stay outside the window. Only this thread's
                    // allocations count, not those of the exporter's or collector's other threads.
                    allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                    cpu = FrameClock.ProcessCpuMs() - cpuAtStart;
                }
            },
        };
        // Blocks until the host stops; the callback above has filled the captured locals by then.
        var code = RaylibHost.Run(options, log, services =>
        {
            var prefs = new MemoryPreferenceStore();
            // a player some way in: the gift taken, a few missions open, the intro long enough to measure
            prefs.SetInt("WB", 1);
            prefs.SetInt("tutorial", 1);
            for (var n = 2; n <= 6; n++) prefs.SetInt("Lock" + n, 1);
            prefs.SetInt("Progress", 5);
            return new Runtime(prefs, GameApp.CreateRegistry(), services, 1, log);
        }, scene, Console.Error);
        var sent = export?.Sent ?? 0;
        // The queue was opened in this folder, so it is closed before the folder is deleted. The
        // using declaration would do that only when the method ends; its later second call does
        // nothing.
        export?.Dispose();
        Directory.Delete(folder, recursive: true);
        // Checked after the clean-up, so a host that returns an error code still leaves no folder
        // behind.
        if (code != 0) throw new InvalidOperationException($"the host stopped with {code}");
        // a screen at rest is not drawn again while nothing on it changes: frames run, and the frames drawn among them
        var frames = new List<double>();
        var drawnFrames = new List<double>();
        // Skips the interval that begins at frame warmup, because that callback also starts the
        // export and reads the counters. With warmup 100, the first interval runs from stamps[100]
        // to stamps[101], which is frame 101 to frame 102.
        for (var i = warmup + 1; i < stamps.Count; i++)
        {
            var ms = (stamps[i] - stamps[i - 1]) * 1000.0 / Stopwatch.Frequency;
            frames.Add(ms);
            // The drawn count rose between the two callbacks, so the frame between them was drawn
            // and not just run.
            if (drawnSoFar[i] > drawnSoFar[i - 1]) drawnFrames.Add(ms);
        }
        frames.Sort();
        drawnFrames.Sort();
        var drawn = drawnSoFar[^1] - drawnSoFar[warmup - 1];
        // Medians and p99 index the sorted lists: with 500 intervals the median is index 250, and
        // p99 is index 494, from ceil(500 * 0.99) - 1. Dividing by at least 1 drawn frame covers a
        // screen that never redraws, and bytesPerFrame is a whole-number division that drops the
        // remainder.
        return new Dictionary<string, object>
        {
            ["run"] = screen,
            ["renderScale"] = scale,
            ["width"] = width,
            ["height"] = height,
            ["cpuMsPerFrame"] = cpu / measured,
            ["framesDrawnShare"] = drawn / (double)measured,
            ["cpuMsPerDrawnFrame"] = cpu / Math.Max(1, drawn),
            ["drawnMedianMs"] = drawnFrames.Count > 0 ? drawnFrames[drawnFrames.Count / 2] : 0,
            ["medianMs"] = frames[frames.Count / 2],
            ["p99Ms"] = frames[(int)Math.Min(frames.Count - 1, Math.Ceiling(frames.Count * 0.99) - 1)],
            ["drawCalls"] = stats.DrawCalls,
            ["triangles"] = stats.Triangles,
            ["nproc"] = Environment.ProcessorCount,
            ["bytesPerFrame"] = allocated / Math.Max(1, measured),
            ["eventsSent"] = sent,
        };
    }

    /// <summary>A queue of 10,000 events and a loopback collector that takes every post.</summary>
    private sealed class ExportLoad : IDisposable
    {
        private readonly System.Net.HttpListener _collector = new();
        private readonly Tamsyrn.Storage.AnalyticsQueue _queue;
        /// <summary>
        /// Null until Start, which is how Sent knows to report 0.
        /// </summary>
        private Tamsyrn.Storage.Export.AnalyticsExporter? _exporter;
        private readonly string _base;

        /// <summary>
        /// Does all the slow preparation, including the 10,000 enqueues. Run builds this before it
        /// starts the host, so none of it lands in a frame.
        /// </summary>
        public ExportLoad(string folder)
        {
            var port = FreePort();
            _base = $"http://127.0.0.1:{port}/";
            _collector.Prefixes.Add(_base);
            _collector.Start();
            // Serves one request at a time in the background. Closing the listener makes the
            // pending wait throw, and that is what ends the loop.
            _ = Task.Run(async () =>
            {
                while (_collector.IsListening)
                {
                    System.Net.HttpListenerContext c;
                    try { c = await _collector.GetContextAsync(); } catch (Exception) { return; }
                    // The body is read to its end and thrown away before the reply, so the sender
                    // has a complete post to deliver each time.
                    await c.Request.InputStream.CopyToAsync(Stream.Null);
                    c.Response.StatusCode = 200;
                    c.Response.ContentType = "application/x-protobuf";
                    c.Response.Close();
                }
            });
            _queue = Tamsyrn.Storage.AnalyticsQueue.Open(folder, _ => { }, TimeProvider.System)!;
            var e = new Tamsyrn.Engine.Platform.AnalyticsEvent("level_complete", new Dictionary<string, int> { ["level_index"] = 12 });
            for (var i = 0; i < 10_000; i++) _queue.Enqueue(e);
        }

        public long Sent => _exporter?.Sent ?? 0;

        /// <summary>
        /// Sending begins when the exporter is created, so creation waits until the measurement
        /// starts. A second call keeps the existing exporter.
        /// </summary>
        public void Start() => _exporter ??= new Tamsyrn.Storage.Export.AnalyticsExporter(_queue.FilePath,
            new Tamsyrn.Storage.Export.ExportOptions { Endpoint = new Uri(_base), GameVersion = "bench", InstallId = "bench" }, () => true, _ => { });

        /// <summary>
        /// Port 0 makes the system pick an unused port. The probe is stopped after reading the
        /// number so that the collector, whose prefix names an explicit port, can bind it.
        /// </summary>
        private static int FreePort()
        {
            var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            l.Start();
            var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }

        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            // The order matters: the exporter goes first because it works from the queue's file
            // and posts to the collector, which closes last.
            _exporter?.Dispose();
            _queue.Dispose();
            _collector.Close();
        }
    }

    /// <summary>Main-menu frames in the window with and without 10,000 events being sent: interleaved pairs.</summary>
    public static int ExportPairs(int pairs, Func<string, string?> runSelf)
    {
        var ratios = new List<double>();
        for (var i = 0; i < pairs; i++)
        {
            // Cleared first, as the caller's own environment may have it set and the plain run
            // would then send events too.
            Environment.SetEnvironmentVariable("FRAMEBENCH_EXPORT", null);
            var without = runSelf("menu main 1.0");
            Environment.SetEnvironmentVariable("FRAMEBENCH_EXPORT", "1");
            var with = runSelf("menu main 1.0");
            Environment.SetEnvironmentVariable("FRAMEBENCH_EXPORT", null);
            // Tested only after the variable is cleared again, so a failed run does not leave it
            // set.
            if (without is null || with is null) return 1;
            var a = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(without)!;
            var b = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(with)!;
            // Above 1 means slower while sending: 12 ms against 8 ms gives 1.50. Comparing runs
            // made back to back lets slow changes in the machine's speed largely cancel out.
            var ratio = b["p99Ms"].GetDouble() / a["p99Ms"].GetDouble();
            ratios.Add(ratio);
            Console.WriteLine($"pair {i + 1}: p99 without {a["p99Ms"].GetDouble():0.00} ms, with {b["p99Ms"].GetDouble():0.00} ms ({b["eventsSent"].GetInt64()} events sent), " +
                $"median {a["medianMs"].GetDouble():0.00} / {b["medianMs"].GetDouble():0.00} ms, ratio {ratio:0.00}");
        }
        ratios.Sort();
        // Needs at least one pair; with an even count this is the upper of the two middle ratios.
        Console.WriteLine($"median p99 ratio of {pairs} pairs: {ratios[ratios.Count / 2]:0.00}");
        return 0;
    }

    /// <summary>
    /// One screen as a player leaves it: the real frame loop paced at 60 frames a second (the frame cap setting),
    /// vsync off, nobody at the keyboard; the cores kept busy over <paramref name="seconds"/> after two seconds of warm-up
    /// (the process's CPU time over the wall time).
    /// </summary>
    public static Dictionary<string, object> Idle(string screen, int seconds)
    {
        // besides the menu screens: mission 36 while playing ("mission"), and paused a moment later ("paused")
        var inMission = screen is "mission" or "paused";
        // The two mission states are not in Screens, so their scene and opening press are given
        // here.
        var (scene, open) = inMission
            ? ("Environment", rt => Press(rt, nameof(Tamsyrn.Game.Missions.MissionScript), nameof(Tamsyrn.Game.Missions.MissionScript.Objective_Continue)))
            : Screens[screen];
        Action<Runtime>? later = screen == "paused" ? rt => Press(rt, nameof(Tamsyrn.Game.Missions.ButtonsCode), nameof(Tamsyrn.Game.Missions.ButtonsCode.Pause)) : null;
        var folder = Directory.CreateTempSubdirectory("tamsyrn-bench-").FullName;
        using var log = new Log { ToStandardError = false };
        var frame = 0;
        // Zero doubles as "not yet" for startStamp and wall.
        long startStamp = 0, drawnAtStart = 0, drawn = 0, framesAtStart = 0, framesRun = 0;
        double cpuAtStart = 0, cpu = 0, wall = 0;
        var (width, height) = FrameClock.Size;
        // FRAMEBENCH_EXPORT=1: 10,000 queued usage events start going to a loopback collector at the first measured frame
        using var export = Environment.GetEnvironmentVariable("FRAMEBENCH_EXPORT") is { Length: > 0 } ? new ExportLoad(folder) : null;
        // Sets no frame limit here; the run ends when the callback asks the app to quit.
        var options = FrameClock.Options(folder) with
        {
            BeforeFrame = (host, rt) =>
            {
                frame++;
                if (frame == 1) host.Settings.Change(s => s.FrameCap = 60);
                if (frame == 2) open?.Invoke(rt);
                // Halfway through the warm-up, about one second in at the 60 fps cap, which leaves
                // the paused screen another second to settle.
                if (frame == 60) later?.Invoke(rt);
                if (frame == 120)
                {
                    startStamp = Stopwatch.GetTimestamp();
                    cpuAtStart = FrameClock.ProcessCpuMs();
                    drawnAtStart = host.FramesDrawn;
                    framesAtStart = host.FramesRun;
                }
                // The wall == 0 test takes the closing figures once, even if further frames run
                // after the quit request.
                if (startStamp != 0 && wall == 0 && Stopwatch.GetElapsedTime(startStamp).TotalSeconds >= seconds)
                {
                    wall = Stopwatch.GetElapsedTime(startStamp).TotalMilliseconds;
                    cpu = FrameClock.ProcessCpuMs() - cpuAtStart;
                    drawn = host.FramesDrawn - drawnAtStart;
                    framesRun = host.FramesRun - framesAtStart;
                    rt.Services.App.Quit();
                }
            },
        };
        var code = RaylibHost.Run(options, log, services =>
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt("WB", 1);
            prefs.SetInt("tutorial", 1);
            if (inMission) prefs.SetInt("CLevel", 36);
            return new Runtime(prefs, GameApp.CreateRegistry(), services, 1, log);
        }, scene, Console.Error);
        Directory.Delete(folder, recursive: true);
        if (code != 0) throw new InvalidOperationException($"the host stopped with {code}");
        // Both cpu and wall are in milliseconds, so 1,500 ms of CPU over 10,000 ms gives 0.15
        // cores; several busy threads can push it above 1. Likewise 600 frames in that time give
        // 60 per second.
        return new Dictionary<string, object>
        {
            ["run"] = $"{screen} at rest, 60 fps cap",
            ["width"] = width,
            ["height"] = height,
            ["seconds"] = wall / 1000,
            ["coresBusy"] = cpu / wall,
            ["framesPerSecond"] = framesRun * 1000 / wall,
            ["drawnPerSecond"] = drawn * 1000 / wall,
            ["cpuMsPerFrame"] = cpu / Math.Max(1, framesRun),
            ["nproc"] = Environment.ProcessorCount,
        };
    }

    /// <summary>
    /// Process start to the first drawn frame of a first launch (a fresh data folder and settings folder, the boot
    /// scene first), as the game logs it; the first frame drawn is the main menu's, which the screenshot keeps.
    /// </summary>
    public static Dictionary<string, object> Startup(int runs)
    {
        var dll = typeof(RaylibHost).Assembly.Location;
        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            // A new folder for each run, so no run finds data or settings left by the one before.
            var folder = Directory.CreateTempSubdirectory("tamsyrn-start-").FullName;
            var shot = Path.Combine(folder, "first-frame.png");
            var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--screenshot", shot, "--after", "0", "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config") })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            // Reads to the end before waiting for the exit, since a child blocked on a full error
            // pipe would not finish.
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            // Only the first run's picture is kept, and it must be copied before the folder goes.
            if (i == 0 && Environment.GetEnvironmentVariable("FRAMEBENCH_FIRST_FRAME") is { Length: > 0 } keep && File.Exists(shot)) File.Copy(shot, keep, overwrite: true);
            Directory.Delete(folder, recursive: true);
            var line = err.Split('\n').FirstOrDefault(l => l.Contains("first frame drawn"));
            if (line is null) throw new InvalidOperationException($"no first-frame line from the game: {err}");
            // Takes the word right after "drawn": a line ending in "first frame drawn 812.4 ms"
            // would give 812.4.
            var ms = line.Split(' ').SkipWhile(w => w != "drawn").Skip(1).First();
            times.Add(double.Parse(ms, CultureInfo.InvariantCulture));
        }
        // Saved before the sort, which loses the order of the runs.
        var first = times[0];
        times.Sort();
        return new Dictionary<string, object> { ["firstMs"] = first, ["medianMs"] = times[times.Count / 2], ["minMs"] = times[0], ["maxMs"] = times[^1], ["runs"] = runs };
    }

    /// <summary>Every menu screen and the start-up, each in a process of its own, as a table.</summary>
    public static int All(Func<string, string?> runSelf)
    {
        Console.WriteLine($"nproc {Environment.ProcessorCount}");
        Console.WriteLine("| Screen | Median frame | p99 frame | p99 / median | fps (median) | Draw calls | Triangles |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var screen in Screens.Keys)
        {
            var line = runSelf($"menu {screen} 1.0");
            // Stops at the first failed screen; the rows already printed stay.
            if (line is null) return 1;
            var r = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(line)!;
            var median = r["medianMs"].GetDouble();
            var p99 = r["p99Ms"].GetDouble();
            // The frame rate is derived from the median: 4 ms gives 250 fps.
            Console.WriteLine($"| {screen} | {median:0.00} ms | {p99:0.00} ms | {p99 / median:0.00} | {1000 / median:0} | {r["drawCalls"].GetInt32()} | {r["triangles"].GetInt32():N0} |");
        }
        // An odd number of runs, so the median is the true middle value, index 3 of 7.
        var start = runSelf("menustart 7");
        if (start is null) return 1;
        var s = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(start)!;
        Console.WriteLine($"first launch to the first main-menu frame: first run {s["firstMs"].GetDouble():0} ms, median {s["medianMs"].GetDouble():0} ms of {s["runs"].GetInt32()} (min {s["minMs"].GetDouble():0}, max {s["maxMs"].GetDouble():0})");
        return 0;
    }
}
