using System.Diagnostics;
using Tamsyrn.Desktop.Host;
using Tamsyrn.Desktop.Host.Rendering;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game;
using Tamsyrn.Game.Missions;

/// <summary>Mission frames through the real host: a mission while playing, and a warm reload to its first drawn frame.</summary>
internal static class MissionFrames
{
    /// <summary>
    /// Mission <paramref name="mission"/> of "Environment" while playing (continue pressed on the second frame, with
    /// auto-fire on), vsync off; then a reload, timed from the request to the first frame drawn by the new scene.
    /// Mission 0 is the firing range. <paramref name="scoped"/>: half a second in, the player turns to the first
    /// living enemy and raises the scope, which stays up.
    /// </summary>
    public static Dictionary<string, object> Run(int mission, float scale, int warmup, int measured, bool scoped = false)
    {
        var stamps = new List<long>(warmup + measured + 2);
        // FRAMEBENCH_ALLOC=1: the bytes each measured frame allocated on this thread, to find the frames that do
        var perFrame = Environment.GetEnvironmentVariable("FRAMEBENCH_ALLOC") is { Length: > 0 } ? new long[measured + 1] : null;
        long allocated = 0;
        var folder = Directory.CreateTempSubdirectory("tamsyrn-bench-").FullName;
        using var log = new Log { ToStandardError = false };
        RenderStats stats = default;
        long reloadAsked = 0;
        double reloadMs = 0;
        Tamsyrn.Engine.Core.Scene? before = null;
        var frame = 0;
        Tamsyrn.Game.Kit.PlayerWeapons? weapons = null;
        double cpuAtStart = 0, cpu = 0, mainAtStart = 0, main = 0;
        var (width, height) = FrameClock.Size;
        var options = FrameClock.Options(folder) with
        {
            RenderScale = scale,
            Unattended = true,
            FrameLimit = warmup + measured + 30,
            BeforeFrame = (host, rt) =>
            {
                frame++;
                if (frame == 2)
                    foreach (var b in rt.Ui.ButtonsBoundTo(nameof(MissionScript), nameof(MissionScript.Objective_Continue), null)) b.Press();
                if (scoped && frame == 30) weapons = ScopeOnFirstEnemy(rt);
                // a reload lowers the scope: it goes up again at once, so every measured frame is seen through it
                if (weapons is { IsScopeReady: false }) weapons.ScopeInstantly();
                if (frame <= warmup + measured) stamps.Add(Stopwatch.GetTimestamp());
                if (perFrame is not null && frame >= warmup && frame <= warmup + measured)
                    perFrame[frame - warmup] = GC.GetAllocatedBytesForCurrentThread();
                if (frame == warmup && Environment.GetEnvironmentVariable("FRAMEBENCH_UI") is { Length: > 0 })
                    foreach (var e in rt.Ui.DrawList())
                        Console.Error.WriteLine($"{e.GetType().Name} {e.Owner.Name} {e.Rect} {e.Color} {(e as Tamsyrn.Engine.UI.UiImage)?.Texture?.Width}");
                if (frame == warmup - 10 && Environment.GetEnvironmentVariable("FRAMEBENCH_OFF") is { Length: > 0 } off)
                    foreach (var name in off.Split(','))
                        foreach (var o in FindNamed(rt, name)) o.SetActive(false);
                if (frame == warmup)
                {
                    stats = host.Stats;
                    cpuAtStart = FrameClock.ProcessCpuMs();
                    // read last: reading the CPU time makes objects of its own
                    allocated = GC.GetAllocatedBytesForCurrentThread();
                }
                if (frame == warmup + measured)
                {
                    allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                    cpu = FrameClock.ProcessCpuMs() - cpuAtStart;
                    main = FrameClock.ThreadCpuMs() - mainAtStart;
                }
                if (frame == warmup + measured + 1)
                {
                    before = rt.Scene;
                    reloadAsked = Stopwatch.GetTimestamp();
                    rt.Scenes.Reload();
                }
                else if (reloadAsked != 0 && reloadMs == 0 && rt.Scene != before)
                {
                    // the frame before this call drew the new scene for the first time
                    reloadMs = (Stopwatch.GetTimestamp() - reloadAsked) * 1000.0 / Stopwatch.Frequency;
                }
            },
        };
        var code = RaylibHost.Run(options, log, services =>
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt("CLevel", mission);
            prefs.SetInt("AutoFire", 1);
            return new Runtime(prefs, GameApp.CreateRegistry(), services, 1, log);
        }, mission == 0 ? "FiringRange" : "Environment", Console.Error);
        Directory.Delete(folder, recursive: true);
        if (code != 0) throw new InvalidOperationException($"the host stopped with {code}");
        if (perFrame is not null)
            for (var i = 1; i < perFrame.Length; i++)
                if (perFrame[i] != perFrame[i - 1]) Console.Error.WriteLine($"frame {warmup + i - 1}: {perFrame[i] - perFrame[i - 1]} B");
        var frames = new List<double>();
        for (var i = 1; i < stamps.Count; i++)
            if (i > warmup) frames.Add((stamps[i] - stamps[i - 1]) * 1000.0 / Stopwatch.Frequency);
        if (Environment.GetEnvironmentVariable("FRAMEBENCH_DUMP") is { Length: > 0 } dump)
            File.WriteAllLines(dump, frames.Select(f => f.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
        frames.Sort();
        return new Dictionary<string, object>
        {
            ["run"] = (mission == 0 ? "firing range" : $"mission {mission}") + (scoped ? ", scoped" : "") + ", our host",
            ["renderScale"] = scale,
            ["width"] = width,
            ["height"] = height,
            ["cpuMsPerFrame"] = cpu / measured,
            ["mainThreadCpuMsPerFrame"] = main / measured,
            ["medianMs"] = frames[frames.Count / 2],
            ["p99Ms"] = frames[(int)Math.Min(frames.Count - 1, Math.Ceiling(frames.Count * 0.99) - 1)],
            ["drawCalls"] = stats.DrawCalls,
            ["triangles"] = stats.Triangles,
            ["reloadToFirstFrameMs"] = reloadMs,
            ["nproc"] = Environment.ProcessorCount,
            ["bytesPerFrame"] = allocated / Math.Max(1, measured),
            ["bytesMeasured"] = allocated,
        };
    }

    /// <summary>Every object of the scene with this name (FRAMEBENCH_OFF=NAME,NAME switches them off before the measured frames).</summary>
    private static List<Tamsyrn.Engine.Core.SceneObject> FindNamed(Runtime rt, string name)
    {
        var found = new List<Tamsyrn.Engine.Core.SceneObject>();
        void Walk(Tamsyrn.Engine.Core.SceneObject o)
        {
            if (o.Name == name) found.Add(o);
            foreach (var child in o.Children) Walk(child);
        }
        foreach (var root in rt.Scene!.Roots) Walk(root);
        if (found.Count == 0) Console.Error.WriteLine($"no object named {name}");
        return found;
    }

    /// <summary>Turns the player to the first living enemy with the scope up; the player's weapons, looked up once.</summary>
    private static Tamsyrn.Game.Kit.PlayerWeapons? ScopeOnFirstEnemy(Runtime rt)
    {
        var enemy = rt.FindAll<Tamsyrn.Game.Kit.Soldier>().FirstOrDefault(s => s.Owner.ActiveInHierarchy && s.IsLiving);
        var look = rt.FindAll<Tamsyrn.Game.Kit.CameraLook>().FirstOrDefault(l => l.Owner.ActiveInHierarchy);
        if (enemy is null || look is null) return null;
        look.LookAt(enemy.CenterOfMass);
        look.Weapons?.ScopeInstantly();
        look.LookAt(enemy.CenterOfMass);
        return look.Weapons;
    }
}
