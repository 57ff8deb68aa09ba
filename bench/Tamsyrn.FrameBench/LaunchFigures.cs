using System.Diagnostics;
using System.Globalization;

/// <summary>
/// First launches of several builds of the game, taken in turn (one launch of each build, then the next round), and
/// the memory a build holds after a while on the main menu. A build is an executable (the native build) or a .dll
/// started with `dotnet` (the JIT and ReadyToRun builds).
/// </summary>
internal static class LaunchFigures
{
    // guards against a hung child only
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    /// <summary>
    /// <paramref name="rounds"/> rounds; each round launches every build once, on fresh data and settings folders,
    /// for a second (its first drawn frame is the main menu's on a first launch). Prints a table of medians, first frame and
    /// each start-up step as the game logs them.
    /// </summary>
    public static int Launches(int rounds, IReadOnlyList<string> builds)
    {
        var firstFrames = builds.ToDictionary(b => b, _ => new List<double>());
        var steps = builds.ToDictionary(b => b, _ => new Dictionary<string, List<double>>());
        for (var round = 0; round < rounds; round++)
            foreach (var build in builds)
            {
                var (first, trace) = Launch(build);
                firstFrames[build].Add(first);
                foreach (var (step, ms) in trace)
                {
                    if (!steps[build].TryGetValue(step, out var list)) steps[build][step] = list = new List<double>();
                    list.Add(ms);
                }
            }
        Console.WriteLine($"nproc {Environment.ProcessorCount}, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} at the end, {rounds} rounds");
        Console.WriteLine("| Build | First frame, median | min | max | each launch in order |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var build in builds)
        {
            var t = firstFrames[build];
            Console.WriteLine($"| {Name(build)} | {Median(t):0} ms | {t.Min():0} | {t.Max():0} | {string.Join(", ", t.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))} |");
        }
        Console.WriteLine();
        var order = steps[builds[0]].Keys.ToList();
        Console.WriteLine("| Step (median ms after start) | " + string.Join(" | ", builds.Select(Name)) + " |");
        Console.WriteLine("|---|" + string.Concat(builds.Select(_ => "---|")));
        foreach (var step in order)
            Console.WriteLine($"| {step} | " + string.Join(" | ", builds.Select(b => steps[b].TryGetValue(step, out var l) ? Median(l).ToString("0", CultureInfo.InvariantCulture) : "")) + " |");
        return 0;
    }

    /// <summary>Starts a build on a first launch, waits <paramref name="seconds"/> on the main menu, reads its memory.</summary>
    public static int Memory(double seconds, IReadOnlyList<string> builds)
    {
        Console.WriteLine($"| Build | RSS after {seconds:0} s on the main menu | PSS | peak RSS |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var build in builds)
        {
            var folder = Directory.CreateTempSubdirectory("tamsyrn-memory-").FullName;
            try
            {
                using var p = Process.Start(StartInfo(build, ["--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config")]))!;
                p.StandardOutput.ReadToEndAsync();
                p.StandardError.ReadToEndAsync();
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                if (p.HasExited) throw new InvalidOperationException($"{build} stopped before {seconds} s (exit {p.ExitCode})");
                var rollup = Fields(File.ReadAllLines($"/proc/{p.Id}/smaps_rollup"));
                var status = Fields(File.ReadAllLines($"/proc/{p.Id}/status"));
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                Console.WriteLine($"| {Name(build)} | {rollup["Rss"] / 1024.0:0.0} MiB | {rollup["Pss"] / 1024.0:0.0} MiB | {status["VmHWM"] / 1024.0:0.0} MiB |");
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        return 0;
    }

    private static (double FirstFrame, List<(string Step, double Ms)> Trace) Launch(string build)
    {
        var folder = Directory.CreateTempSubdirectory("tamsyrn-launch-").FullName;
        try
        {
            // the picture is taken a second in, so that writing it is not part of the first frame (with --after 0
            // the first frame would include encoding and writing a 1280x720 PNG, some 80-100 ms here)
            using var p = Process.Start(StartInfo(build, ["--screenshot", Path.Combine(folder, "later.png"), "--after", "1",
                "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config")]))!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(HangGuard))
            {
                p.Kill(entireProcessTree: true);
                throw new InvalidOperationException($"{build} did not finish");
            }
            var lines = stderr.Result.Split('\n');
            var first = lines.FirstOrDefault(l => l.Contains("first frame drawn", StringComparison.Ordinal))
                        ?? throw new InvalidOperationException($"no first-frame line from {build} (exit {p.ExitCode}): {stderr.Result}");
            var ms = double.Parse(first.Split(' ').SkipWhile(w => w != "drawn").Skip(1).First(), CultureInfo.InvariantCulture);
            var trace = new List<(string, double)>();
            var steps = lines.FirstOrDefault(l => l.Contains("start-up (ms after start): ", StringComparison.Ordinal));
            if (steps is not null)
                foreach (var part in steps[(steps.IndexOf("): ", StringComparison.Ordinal) + 3)..].Split(", "))
                {
                    var space = part.LastIndexOf(' ');
                    trace.Add((part[..space], double.Parse(part[(space + 1)..], CultureInfo.InvariantCulture)));
                }
            return (ms, trace);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static ProcessStartInfo StartInfo(string build, IEnumerable<string> args)
    {
        var managed = build.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(managed ? "dotnet" : build) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (managed) info.ArgumentList.Add(build);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    private static Dictionary<string, long> Fields(IEnumerable<string> lines)
    {
        var d = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            var colon = line.IndexOf(':');
            if (colon <= 0) continue;
            var words = line[(colon + 1)..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 2 && words[1] == "kB" && long.TryParse(words[0], out var kb)) d[line[..colon]] = kb;
        }
        return d;
    }

    private static string Name(string build) =>
        Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(build))) + "/" + Path.GetFileName(build);

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
