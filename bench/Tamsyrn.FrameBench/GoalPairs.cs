/*
 * Measures how this build's frame time and CPU compare with another build's by running both as
 * child processes and printing Markdown tables. Run works through the chosen rows round by round,
 * turns each child's line of JSON into an element with Parse, and files complete pairs under the
 * row's key. Only when the rounds are over do Table and FloorTable reduce those lists, through
 * Cpu, Median, Tail and Spread, to medians and ranges. Progress goes to standard error, so
 * standard output holds just the tables and the load line.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>
/// The look's goals in one interleaved run: for each round and each row, this build then the other build's harness
/// (one process each, the same mode and window size), and this build's floor (<c>bare 36</c>) after each mission 36
/// pair. Ratios are taken within a pair, then the median and range of the pairs. Needs a virtual display of
/// 1920x1080 for the large rows.
/// </summary>
internal static class GoalPairs
{
    private const string Small = "1280x720", Large = "1920x1080";

    /// <summary>
    /// Keys must be unique, since they index the pair lists and are what the caller filters by. The
    /// mode is passed to the child and also read here: the prefix "mission 36" and the ending
    /// "scoped" decide whether a floor is run, and the second word names the row.
    /// </summary>
    private static readonly (string Key, string Mode, string Size)[] Rows =
    [
        ("m36", "mission 36 1", Small),
        ("m36s", "mission 36 1 scoped", Small),
        ("m36L", "mission 36 1", Large),
        ("m36sL", "mission 36 1 scoped", Large),
        ("range", "mission 0 1", Small),
        ("ranges", "mission 0 1 scoped", Small),
        ("m5", "mission 5 1", Small),
        ("m5s", "mission 5 1 scoped", Small),
        ("m12", "mission 12 1", Small),
        ("m12s", "mission 12 1 scoped", Small),
        ("m22", "mission 22 1", Small),
        ("m22s", "mission 22 1 scoped", Small),
        ("m30", "mission 30 1", Small),
        ("m30s", "mission 30 1 scoped", Small),
    ];

    /// <summary>
    /// Floor is null where the row has none, and also where both attempts at it failed; New and
    /// Other are present in every pair.
    /// </summary>
    private sealed record Pair(JsonElement New, JsonElement Other, JsonElement? Floor);

    /// <summary>Runs <paramref name="rounds"/> rounds of the rows named in <paramref name="only"/> (all when empty) and prints the tables.</summary>
    public static int Run(string other, int rounds, string[] only)
    {
        // Filtering keeps the table's order whatever order the caller names the keys in; a key
        // that matches no row selects nothing.
        var rows = Rows.Where(r => only.Length == 0 || only.Contains(r.Key)).ToArray();
        var pairs = rows.ToDictionary(r => r.Key, _ => new List<Pair>());
        var loads = new List<double>();
        for (var round = 0; round < rounds; round++)
            foreach (var (key, mode, size) in rows)
            {
                loads.Add(LoadAverage());
                // the software GL stack under a virtual display dies now and then at exit: such a run is taken once more
                var mine = Parse(FrameBench.RunBuild(null, mode, size) ?? FrameBench.RunBuild(null, mode, size));
                var theirs = Parse(FrameBench.RunBuild(other, mode, size) ?? FrameBench.RunBuild(other, mode, size));
                // Of the table's rows only m36 and m36L pass this test, so the floor is run once
                // at each window size in a round.
                JsonElement? floor = null;
                if (mode.StartsWith("mission 36", StringComparison.Ordinal) && !mode.EndsWith("scoped", StringComparison.Ordinal))
                    floor = Parse(FrameBench.RunBuild(null, "bare 36", size) ?? FrameBench.RunBuild(null, "bare 36", size));
                // A ratio needs both sides, so a round in which either build failed twice adds
                // nothing and the row ends with fewer pairs than rounds. A failed floor does not
                // cost the pair.
                if (mine is { } m && theirs is { } t) pairs[key].Add(new Pair(m, t, floor));
                Console.Error.WriteLine($"round {round + 1} {key}: {(mine is null || theirs is null ? "failed" : "done")}");
            }
        // This last sample also keeps the list from being empty when no row ran, where Min and Max
        // would throw.
        loads.Add(LoadAverage());
        Console.WriteLine(Table(rows, pairs));
        Console.WriteLine(FloorTable(rows, pairs));
        Console.WriteLine($"load average {loads.Min():0.0}–{loads.Max():0.0} over the runs, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC at the end");
        return 0;
    }

    private static string Table((string Key, string Mode, string Size)[] rows, Dictionary<string, List<Pair>> pairs)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| Run | Size | Pairs | CPU per frame, new / other (ms) | CPU new ÷ other | Median frame, new / other (ms) | Frame new ÷ other | p99/median new, other | B per frame new |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var (key, mode, size) in rows)
        {
            var list = pairs[key];
            // Spread cannot take an empty list, so a row without pairs gets blank cells here.
            if (list.Count == 0)
            {
                sb.AppendLine($"| {mode} | {size} | 0 | | | | | | |");
                continue;
            }
            // The function is applied to each pair before the median is taken. With new/other of
            // 10/5, 12/12 and 20/8 the ratios are 2, 1 and 2.5, giving "2.00 (1.00–2.50)", while
            // dividing the medians, 12/8, would give 1.5.
            string Of(Func<Pair, double> f) => Spread(list.Select(f).ToList());
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {RowName(mode)} | {size} | {list.Count} | {Of(p => Cpu(p.New))} / {Of(p => Cpu(p.Other))} | {Of(p => Cpu(p.New) / Cpu(p.Other))}× | "
                + $"{Of(p => Median(p.New))} / {Of(p => Median(p.Other))} | {Of(p => Median(p.New) / Median(p.Other))}× | "
                + $"{Of(p => Tail(p.New))}, {Of(p => Tail(p.Other))} | {string.Join(", ", list.Select(p => p.New.GetProperty("bytesPerFrame").GetInt64()))} |"));
        }
        return sb.ToString();
    }

    private static string FloorTable((string Key, string Mode, string Size)[] rows, Dictionary<string, List<Pair>> pairs)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| Size | Rounds | mission 36 ÷ floor, CPU | frame | p99/median: floor, mission 36 | floor CPU per frame (ms) |");
        sb.AppendLine("|---|---|---|---|---|---|");
        foreach (var (key, mode, size) in rows)
        {
            // Dropping pairs without a floor is what lets the lines below use Floor!.Value, and it
            // can make this count lower than the one in the first table.
            var list = pairs[key].Where(p => p.Floor is not null).ToList();
            if (list.Count == 0) continue;
            string Of(Func<Pair, double> f) => Spread(list.Select(f).ToList());
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {size} | {list.Count} | {Of(p => Cpu(p.New) / Cpu(p.Floor!.Value))}× | {Of(p => Median(p.New) / Median(p.Floor!.Value))}× | "
                + $"{Of(p => Tail(p.Floor!.Value))}, {Of(p => Tail(p.New))} | {Of(p => Cpu(p.Floor!.Value))} |"));
        }
        return sb.ToString();
    }

    /// <summary>"mission 12, scoped" for "mission 12 1 scoped"; the firing range for mission 0.</summary>
    private static string RowName(string mode)
    {
        var words = mode.Split(' ');
        var name = words[1] == "0" ? "firing range" : "mission " + words[1];
        return words.Length > 3 && words[3] == "scoped" ? name + ", scoped" : name;
    }

    /// <summary>
    /// GetProperty throws when the name is missing, so each run's JSON must carry this field.
    /// </summary>
    private static double Cpu(JsonElement run) => run.GetProperty("cpuMsPerFrame").GetDouble();

    private static double Median(JsonElement run) => run.GetProperty("medianMs").GetDouble();

    /// <summary>
    /// Relative to the run's own median, so that fast and slow runs compare: a p99 of 12 ms over a
    /// median of 8 ms gives 1.5.
    /// </summary>
    private static double Tail(JsonElement run) => run.GetProperty("p99Ms").GetDouble() / Median(run);

    /// <summary>"median (lowest–highest)", or the one value.</summary>
    private static string Spread(List<double> values)
    {
        // Sorts the caller's list in place, which is why callers hand over a fresh one. The range
        // reads its two ends, and an even count averages the middle two: 1, 2, 4, 10 gives "3.00
        // (1.00–10.00)".
        values.Sort();
        var median = values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
        return values.Count == 1
            ? string.Create(CultureInfo.InvariantCulture, $"{median:0.00}")
            : string.Create(CultureInfo.InvariantCulture, $"{median:0.00} ({values[0]:0.00}–{values[^1]:0.00})");
    }

    /// <summary>
    /// Null passes through as a failed run, but text that is not JSON throws and ends the series.
    /// Clone detaches the element from its document, so it can be kept until the tables are
    /// printed.
    /// </summary>
    private static JsonElement? Parse(string? line) => line is null ? null : JsonDocument.Parse(line).RootElement.Clone();

    /// <summary>
    /// Takes the first field, the one-minute average; NaN stands for a load that could not be read.
    /// </summary>
    private static double LoadAverage() =>
        File.Exists("/proc/loadavg") && double.TryParse(File.ReadAllText("/proc/loadavg").Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var load) ? load : double.NaN;
}
