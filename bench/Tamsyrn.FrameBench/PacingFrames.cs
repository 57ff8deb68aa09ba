using System.Diagnostics;
using Tamsyrn.Desktop.Host;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.Timing;
using Tamsyrn.Game;
using Tamsyrn.Game.Scenes;

/// <summary>
/// How evenly the host paces the Range at a frame cap, vsync off, as a player's launch runs it (not one game frame
/// per drawn frame): drawn frames per second, how many game ticks each drawn frame carried, and how far on in game
/// time each drawn frame showed the world from the one before (the blend between ticks included).
/// </summary>
internal static class PacingFrames
{
    public static Dictionary<string, object> Run(int cap, double seconds)
    {
        var folder = Directory.CreateTempSubdirectory("tamsyrn-bench-").FullName;
        using var log = new Log { ToStandardError = false };
        // one entry per frame run, taken at its start: the wall clock, the game clock and the drawn count so far
        var stamps = new List<long>();
        var units = new List<long>();
        var drawn = new List<long>();
        // the game time the last frame showed: the last tick's, less the part of a step it was drawn short of it
        var shown = new List<double>();
        var fractions = new List<float>();
        var between = 0;
        var interpolating = false;
        var kept = 0;
        List<double>? work = null;
        var measureFrom = -1;
        var (width, height) = FrameClock.Size;
        var options = FrameClock.Options(folder) with
        {
            BeforeFrame = (host, rt) =>
            {
                if (stamps.Count == 0)
                {
                    host.Settings.Change(s => s.FrameCap = cap);
                    host.FrameTimes = work = new List<double>();
                }
                stamps.Add(Stopwatch.GetTimestamp());
                units.Add(rt.Clock.RealUnits);
                drawn.Add(host.FramesDrawn);
                shown.Add(rt.Clock.RealUnits - (1 - rt.Poses.Fraction) * GameClock.DefaultStepUnits);
                fractions.Add(rt.Poses.Fraction);
                interpolating |= rt.Poses.Enabled;
                kept = rt.Poses.Count;
                // two seconds to settle before measuring
                if (measureFrom < 0 && rt.Clock.RealSeconds >= 2) measureFrom = stamps.Count - 1;
                if (measureFrom >= 0 && Stopwatch.GetElapsedTime(stamps[measureFrom]).TotalSeconds >= seconds) rt.Services.App.Quit();
            },
        };
        var code = RaylibHost.Run(options, log, services => new Runtime(new MemoryPreferenceStore(), GameApp.CreateRegistry(), services, 1, log), RangeScene.Name, Console.Error);
        Directory.Delete(folder, recursive: true);
        if (code != 0) throw new InvalidOperationException($"the host stopped with {code}");

        var budgetMs = 1000.0 / cap;
        var last = stamps.Count - 1;
        var wall = (stamps[last] - stamps[measureFrom]) / (double)Stopwatch.Frequency;
        var all = new SortedDictionary<long, int>();
        var fitting = new SortedDictionary<long, int>();
        var fit = 0;
        var gaps = new List<double>();
        var advances = new SortedDictionary<double, int>();
        var lastShown = double.NaN;
        for (var i = measureFrom; i < last; i++)
        {
            // stamps[i + 1] was taken at the start of the frame after frame i: what frame i showed is there
            if (drawn[i + 1] != drawn[i])
            {
                if (!double.IsNaN(lastShown))
                {
                    var ms = Math.Round((shown[i + 1] - lastShown) * 1000.0 / GameClock.UnitsPerSecond, 1);
                    advances[ms] = advances.GetValueOrDefault(ms) + 1;
                }
                lastShown = shown[i + 1];
                if (fractions[i + 1] < 1) between++;
            }
            gaps.Add((stamps[i + 1] - stamps[i]) * 1000.0 / Stopwatch.Frequency);
            var fits = work![i] <= budgetMs;
            if (fits) fit++;
            if (drawn[i + 1] == drawn[i]) continue;
            var ticks = (units[i + 1] - units[i]) / GameClock.DefaultStepUnits;
            all[ticks] = all.GetValueOrDefault(ticks) + 1;
            // a frame whose work, and the one before it, fit in the budget
            if (fits && i > 0 && work[i - 1] <= budgetMs) fitting[ticks] = fitting.GetValueOrDefault(ticks) + 1;
        }
        gaps.Sort();
        var frames = last - measureFrom;
        static string Spread<T>(SortedDictionary<T, int> d) where T : notnull => string.Join(", ", d.Select(kv => $"{kv.Key}: {kv.Value}"));
        return new Dictionary<string, object>
        {
            ["run"] = $"Range at a {cap} fps cap, vsync off",
            ["width"] = width,
            ["height"] = height,
            ["seconds"] = wall,
            ["framesPerSecond"] = frames / wall,
            ["drawnPerSecond"] = (drawn[last] - drawn[measureFrom]) / wall,
            ["shareInBudget"] = fit / (double)frames,
            ["ticksPerDrawnFrame"] = Spread(all),
            ["ticksPerDrawnFrameInBudget"] = Spread(fitting),
            ["interpolating"] = interpolating,
            // milliseconds of game time, to a tenth: even motion is one value, the cap's period
            ["gameTimePerDrawnFrameMs"] = Spread(advances),
            ["drawnBetweenTicks"] = between,
            // the cameras and moving objects whose poses each tick keeps for the blend
            ["posesKept"] = kept,
            ["medianWorkMs"] = work!.Skip(measureFrom).Order().ElementAt((work!.Count - measureFrom) / 2),
            ["medianGapMs"] = gaps[gaps.Count / 2],
            ["p99GapMs"] = gaps[(int)Math.Min(gaps.Count - 1, Math.Ceiling(gaps.Count * 0.99) - 1)],
        };
    }
}
