using System.Globalization;
using System.Text.Json;

/// <summary>
/// The frame table: each floor and each of our screens in a process of its own, one after the other (floor, ours,
/// floor, ours…), the whole series <c>rounds</c> times, so that the shared machine's load falls on both alike;
/// then medians over the rounds and the ratios between them. Needs a virtual display of 1920x1080.
/// </summary>
internal static class FrameTable
{
    private const string Small = "1280x720", Large = "1920x1080";

    private static readonly (string Key, string Mode, string Size)[] Runs =
    [
        ("empty", "empty", Small),
        ("menu", "menu main 1", Small),
        ("rangeFloor", "bare 0", Small),
        ("range", "range 1", Small),
        ("m36Floor", "bare 36", Small),
        ("m36", "mission 36 1", Small),
        ("m36FloorLarge", "bare 36", Large),
        ("m36Large", "mission 36 1", Large),
        ("m36LargeHalf", "mission 36 0.5", Large),
        ("rangeFloorLarge", "bare 0", Large),
        ("rangeLarge", "range 1", Large),
        ("idle", "idle main 10", Small),
    ];

    public static int Run(int rounds, Func<string, string?, string?> runSelf)
    {
        var results = Runs.ToDictionary(r => r.Key, _ => new List<Dictionary<string, JsonElement>>());
        var roundOf = Runs.ToDictionary(r => r.Key, _ => new List<int>());
        for (var round = 0; round < rounds; round++)
            foreach (var (key, mode, size) in Runs)
            {
                // the software GL stack under a virtual display dies now and then (a segmentation fault at exit):
                // such a run is taken once more, and left out of the round when it fails again
                var line = runSelf(mode, size) ?? runSelf(mode, size);
                if (line is null) continue;
                results[key].Add(JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(line)!);
                roundOf[key].Add(round);
                Console.Error.WriteLine($"round {round + 1}/{rounds} {key} ({mode} at {size}): {line}");
            }

        double M(string key, string field) => Median(results[key].Select(r => r[field].GetDouble()));
        // a ratio per round (the two runs of a pair ran one after the other), then the median and range of those
        string Ratio(string ours, string floor, string field)
        {
            var each = new List<double>();
            for (var i = 0; i < results[ours].Count; i++)
            {
                var j = roundOf[floor].IndexOf(roundOf[ours][i]);
                // a floor draws every frame, so its CPU per drawn frame is its CPU per frame
                var under = results[floor][j < 0 ? 0 : j].TryGetValue(field, out var f) ? f : results[floor][j < 0 ? 0 : j]["cpuMsPerFrame"];
                if (j >= 0) each.Add(results[ours][i][field].GetDouble() / under.GetDouble());
            }
            each.Sort();
            return each.Count == 0 ? "–" : $"{Median(each):0.00}× ({each[0]:0.00}–{each[^1]:0.00})";
        }

        Console.WriteLine($"nproc {Environment.ProcessorCount}, {rounds} rounds, load average at the end {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine("| Run | Size | Median frame | p99 / median | CPU per frame (all threads) |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var (key, mode, size) in Runs)
        {
            if (key == "idle" || results[key].Count == 0) continue;
            var drawn = key.StartsWith("menu", StringComparison.Ordinal);
            var median = M(key, drawn ? "drawnMedianMs" : "medianMs");
            var p99 = Median(results[key].Select(r => r["p99Ms"].GetDouble() / r[drawn ? "drawnMedianMs" : "medianMs"].GetDouble()));
            var cpu = M(key, "cpuMsPerFrame");
            var extra = drawn ? $" ({M(key, "cpuMsPerDrawnFrame"):0.0} ms per drawn frame, {M(key, "framesDrawnShare") * 100:0}% of frames drawn)" : "";
            Console.WriteLine($"| {mode} | {size} | {median:0.00} ms{(drawn ? " (drawn frames)" : "")} | {(drawn ? "–" : p99.ToString("0.00", CultureInfo.InvariantCulture))} | {cpu:0.0} ms{extra} |");
        }
        Console.WriteLine();
        Console.WriteLine("| Figure | Measured (median of rounds, range) |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| Range frame / lit floor, 1280x720 | {Ratio("range", "rangeFloor", "medianMs")} |");
        Console.WriteLine($"| Range frame / lit floor, 1920x1080 | {Ratio("rangeLarge", "rangeFloorLarge", "medianMs")} |");
        Console.WriteLine($"| Mission 36 frame / its lit floor, 1280x720 | {Ratio("m36", "m36Floor", "medianMs")} |");
        Console.WriteLine($"| Mission 36 frame / its lit floor, 1920x1080 | {Ratio("m36Large", "m36FloorLarge", "medianMs")} |");
        Console.WriteLine($"| Mission 36 at 1920x1080 | {1000 / M("m36Large", "medianMs"):0} fps, p99/median {Median(results["m36Large"].Select(r => r["p99Ms"].GetDouble() / r["medianMs"].GetDouble())):0.00} |");
        Console.WriteLine($"| Mission 36 at 1920x1080, render scale 0.5 | {1000 / M("m36LargeHalf", "medianMs"):0} fps; frame {Ratio("m36LargeHalf", "m36Large", "medianMs")} of scale 1.0, CPU {Ratio("m36LargeHalf", "m36Large", "cpuMsPerFrame")} |");
        Console.WriteLine($"| CPU per frame, mission 36 / lit floor, 1280x720 | {Ratio("m36", "m36Floor", "cpuMsPerFrame")} |");
        Console.WriteLine($"| CPU per frame, mission 36 / lit floor, 1920x1080 | {Ratio("m36Large", "m36FloorLarge", "cpuMsPerFrame")} |");
        Console.WriteLine($"| CPU per frame, Range / lit floor, 1280x720 | {Ratio("range", "rangeFloor", "cpuMsPerFrame")} |");
        Console.WriteLine($"| CPU per frame, main menu / empty frame, 1280x720 | {Ratio("menu", "empty", "cpuMsPerFrame")} (per drawn frame {Ratio("menu", "empty", "cpuMsPerDrawnFrame")}) |");
        var idle = results["idle"].Select(r => r["coresBusy"].GetDouble()).Order().ToList();
        if (idle.Count > 0)
            Console.WriteLine($"| Idle main menu at 60 fps | {Median(idle):0.00} cores ({idle[0]:0.00}–{idle[^1]:0.00}), {M("idle", "drawnPerSecond"):0} frames drawn a second |");
        return 0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }
}
