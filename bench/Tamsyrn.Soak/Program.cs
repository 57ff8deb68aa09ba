using System.Globalization;
using Tamsyrn.Desktop.Host;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Game;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Missions;
using Tamsyrn.Storage;

// Soak run: mission after mission in one process, with the process's resident memory and open files after every cycle.
//   dotnet run -c Release --project bench/Tamsyrn.Soak -- headless [CYCLES]      (default 1000)
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Tamsyrn.Soak -- window [CYCLES]   (default 200)
// A cycle: mission N (1..40 in turn) loads, its objective panel is left after 0.5 s, 1.5 s of play, then the main menu
// for 0.5 s. Prints one CSV line per cycle (cycle, RSS MB, managed heap MB after a full collection, open files, and
// in the window the meshes and textures held on the GPU), then a
// summary line: growth per cycle after the first 20 cycles (least squares over the rest), open files first → last,
// and in the window the most meshes and textures held on the GPU after those cycles.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var mode = args.ElementAtOrDefault(0) ?? "headless";
var cycles = int.Parse(args.ElementAtOrDefault(1) ?? (mode == "window" ? "200" : "1000"), CultureInfo.InvariantCulture);
var folder = Directory.CreateTempSubdirectory("tamsyrn-soak-").FullName;
var samples = new List<(int Cycle, double Rss, double Heap, int Files)>();
Func<(int Meshes, int Textures)>? gpu = null;
(int Meshes, int Textures) gpuMax = (0, 0);
using var log = new Log { ToStandardError = false, MemoryLimit = 1000 };
try
{
    using var store = SqlitePreferenceStore.Open(folder, log.Engine);
    if (mode == "window")
    {
        using var host = new RaylibHost(new HostOptions { DataFolder = folder, SettingsInMemory = true, VSync = false, Unattended = true }, log);
        if (host.OpenWindow(Console.Error) is { } failed) return failed;
        using var runtime = GameApp.CreateRuntime(store, host.CreateServices(), 1, log);
        gpu = () => host.GpuObjects;
        Soak(runtime, () => host.Frame(runtime));
    }
    else
    {
        using var runtime = GameApp.CreateRuntime(store, new PlatformServices(), 1, log);
        Soak(runtime, () => { runtime.Tick(); runtime.RunRenderHooks(); });
    }
}
finally
{
    Directory.Delete(folder, recursive: true);
}

var Settle = Math.Min(20, Math.Max(1, cycles / 2));
var rest = samples.Where(s => s.Cycle > Settle).ToList();
Console.WriteLine(
    $"summary {mode} cycles={cycles} rss_first={samples[0].Rss:0.0} rss_at_{Settle}={samples[Settle - 1].Rss:0.0} rss_last={samples[^1].Rss:0.0} " +
    $"rss_growth_per_cycle={Slope(rest, s => s.Rss):0.0000} heap_growth_per_cycle={Slope(rest, s => s.Heap):0.0000} " +
    $"files_at_{Settle}={samples[Settle - 1].Files} files_last={samples[^1].Files} files_max={rest.Max(s => s.Files)}" +
    (gpu is null ? "" : $" gpu_meshes_max={gpuMax.Meshes} gpu_textures_max={gpuMax.Textures}"));
return 0;

void Soak(Runtime runtime, Action frame)
{
    Console.WriteLine("cycle,rss_mb,heap_mb,open_files,gpu_meshes,gpu_textures");
    for (var cycle = 1; cycle <= cycles; cycle++)
    {
        runtime.Prefs.SetInt(Keys.CLevel, 1 + (cycle - 1) % 40);
        runtime.Scenes.Load(SceneNames.Environment);
        runtime.EndOfFrame(frameEnded: false);
        Frames(frame, 30);
        runtime.MakeCurrent();
        foreach (var start in runtime.FindAll<MissionScript>())
            if (start.IsActiveAndEnabled) start.Objective_Continue();
        Frames(frame, 90);
        runtime.Scenes.Load(SceneNames.MainMenu);
        Frames(frame, 30);

        var heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        var sample = (cycle, Rss(), heap, Directory.GetFiles("/proc/self/fd").Length);
        samples.Add(sample);
        var (meshes, textures) = gpu?.Invoke() ?? (0, 0);
        if (cycle > Math.Min(20, Math.Max(1, cycles / 2))) gpuMax = (Math.Max(gpuMax.Meshes, meshes), Math.Max(gpuMax.Textures, textures));
        Console.WriteLine(FormattableString.Invariant($"{sample.cycle},{sample.Item2:0.0},{sample.heap:0.0},{sample.Item4},{meshes},{textures}"));
    }
}

static void Frames(Action frame, int n)
{
    for (var i = 0; i < n; i++) frame();
}

static double Rss()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
    return 0;
}

static double Slope<T>(List<T> points, Func<T, double> value)
{
    if (points.Count < 2) return 0;
    double n = points.Count, sx = 0, sy = 0, sxx = 0, sxy = 0;
    for (var i = 0; i < points.Count; i++)
    {
        double x = i, y = value(points[i]);
        sx += x; sy += y; sxx += x * x; sxy += x * y;
    }
    return (n * sxy - sx * sy) / (n * sxx - sx * sx);
}
