/*
 * Measures a steady frame, delayed calls and a scene load. Each setup registers a scene builder
 * under a name and makes a runtime with an in-memory store. Load must be followed by EndOfFrame
 * before the scene is used. The frame and scene-build benchmarks share the Crowd builder, so both
 * work on the same tree.
 */
using BenchmarkDotNet.Attributes;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Scenes;
using Tamsyrn.Engine.Storage;

namespace Tamsyrn.Bench;

internal sealed class Spinner : Component
{
    public float Angle;
    protected override void OnFrame() => Angle += Runtime.Clock.DeltaTime;
}

internal sealed class Idle : Component
{
}

internal static class EngineScenes
{
    /// <summary>A scene of <paramref name="objects"/> objects in a shallow tree, <paramref name="updating"/> of them with a frame call.</summary>
    public static void Crowd(Scene scene, int objects, int updating)
    {
        var root = scene.Create("Root");
        SceneObject? group = null;
        for (var i = 0; i < objects; i++)
        {
            // Starts a new group at every 50th object, the first included, so group is set before
            // any object needs it; 5,000 objects make 100 groups.
            if (i % 50 == 0) group = new SceneObject(scene, $"Group{i / 50}", root);
            var o = new SceneObject(scene, $"Object{i}", group);
            if (i < updating) o.Add(new Spinner());
            else o.Add(new Idle());
        }
    }

    public static Runtime NewRuntime(SceneRegistry registry) =>
        new(new MemoryPreferenceStore(), registry, log: new Log { ToStandardError = false });
}

/// <summary>A steady frame: 5,000 objects, 2,000 of them with a frame call.</summary>
[MemoryDiagnoser]
public class BenchmarkFrame
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        var registry = new SceneRegistry();
        registry.Register("Crowd", s => EngineScenes.Crowd(s, 5000, 2000));
        _runtime = EngineScenes.NewRuntime(registry);
        _runtime.Scenes.Load("Crowd");
        _runtime.EndOfFrame(false);
        // Ticks a few frames first, so that first-frame work stays out of the measurement.
        for (var i = 0; i < 10; i++) _runtime.Tick();
    }

    [Benchmark]
    public void SteadyFrame() => _runtime.Tick();
}

/// <summary>Scheduling 10,000 delayed calls and firing them all.</summary>
[MemoryDiagnoser]
public class BenchmarkScheduler
{
    private const int Calls = 10_000;
    private Runtime _runtime = null!;
    private Spinner _owner = null!;
    private int _fired;

    [GlobalSetup]
    public void Setup()
    {
        var registry = new SceneRegistry();
        registry.Register("One", s => s.Create("Owner").Add(new Spinner()));
        _runtime = EngineScenes.NewRuntime(registry);
        _runtime.Scenes.Load("One");
        _runtime.EndOfFrame(false);
        // Looked up only after EndOfFrame, when the loaded scene can be searched.
        _owner = _runtime.Scene!.FindFirst<Spinner>()!;
    }

    private void Fire() => _fired++;

    /// <summary>
    /// Results are divided by the number of calls, so each reported figure is one call with its
    /// share of the two ticks.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public int ScheduleAndFire()
    {
        _fired = 0;
        // One delegate serves every call; converting the method inside the loop would add 10,000
        // allocations to the memory figure.
        Action fire = Fire;
        for (var i = 0; i < Calls; i++) _owner.Invoke(fire, (i % 60) / 60f);
        _runtime.Tick();
        _runtime.Tick();
        return _fired;
    }
}

/// <summary>Building and swapping in a scene of 5,000 objects.</summary>
[MemoryDiagnoser]
public class BenchmarkSceneBuild
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        var registry = new SceneRegistry();
        registry.Register("Crowd", s => EngineScenes.Crowd(s, 5000, 2000));
        _runtime = EngineScenes.NewRuntime(registry);
    }

    [Benchmark]
    public void Build5000Objects()
    {
        // From the second invocation on, a previous crowd is there to be replaced.
        _runtime.Scenes.Load("Crowd");
        _runtime.EndOfFrame(false);
    }
}
