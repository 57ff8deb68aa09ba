/*
 * Times the engine on its own, on scenes built in code: steady ticks, pose blending, delayed calls
 * and scene loading. Each benchmark class registers a builder under a name, gets a Runtime from
 * EngineScenes.NewRuntime and asks for the scene by that name. Scenes.Load has to be followed by
 * EndOfFrame before the scene is used; the scheduler benchmark reads Runtime.Scene straight after
 * that pair. Setup does this outside the measurement, except in the scene build benchmark, where
 * the pair is what is measured.
 */
using BenchmarkDotNet.Attributes;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Scenes;
using Tamsyrn.Engine.Storage;

namespace Tamsyrn.Bench;

internal sealed class Spinner : Component
{
    public float Angle;
    protected override void OnFrame() => Angle += Runtime.Clock.DeltaTime;
}

/// <summary>
/// Has no OnFrame, so an object carrying it still has one component, like the spinning ones, but
/// adds no frame call.
/// </summary>
internal sealed class Idle : Component
{
}

/// <summary>
/// Moves its owner on every tick, so the poses of two ticks differ and blending them has a real
/// result.
/// </summary>
internal sealed class Walker : Component
{
    protected override void OnFrame() => Owner.LocalPosition += new System.Numerics.Vector3(Runtime.Clock.DeltaTime, 0, 0);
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
            // Starts a new group at every 50th object, including the first, so group is set before
            // it is used. 5,000 objects make 100 groups, and object 123 goes under Group2.
            if (i % 50 == 0) group = new SceneObject(scene, $"Group{i / 50}", root);
            var o = new SceneObject(scene, $"Object{i}", group);
            // The updating objects come first and are not mixed in: with 2,000 of 5,000, groups 0
            // to 39 hold only spinners and 40 to 99 only idle objects.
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
        // Keeps the work of the first frames after a load out of the steady figure.
        for (var i = 0; i < 10; i++) _runtime.Tick();
    }

    [Benchmark]
    public void SteadyFrame() => _runtime.Tick();
}

/// <summary>
/// A steady frame of a window that draws between ticks: 2,000 objects with a renderer, 500 of them walking, and a
/// camera; with <see cref="Interpolating"/> each tick keeps their poses, and a drawing blends them (at 0.5).
/// </summary>
[MemoryDiagnoser]
public class BenchmarkPoses
{
    private Runtime _runtime = null!;
    private readonly List<SceneObject> _drawn = new();

    [Params(false, true)]
    public bool Interpolating;

    [GlobalSetup]
    public void Setup()
    {
        var registry = new SceneRegistry();
        registry.Register("Walk", s =>
        {
            var root = s.Create("Root");
            for (var i = 0; i < 2000; i++)
            {
                // A grid 50 wide, with the row from integer division: object 123 stands at (23, 0,
                // 2). The 500 walkers fill the first ten rows.
                var o = new SceneObject(s, $"Object{i}", root) { LocalPosition = new System.Numerics.Vector3(i % 50, 0, i / 50) };
                o.Add(new MeshRenderer());
                if (i < 500) o.Add(new Walker());
                // Appended whenever the builder runs and never cleared, so a second load in this
                // instance would list 4,000 objects.
                _drawn.Add(o);
            }
            s.Create("Eye").Add(new Camera());
        });
        _runtime = EngineScenes.NewRuntime(registry);
        _runtime.Scenes.Load("Walk");
        _runtime.EndOfFrame(false);
        // Set before the ticks below, because DrawnPoses does not tick and reads only what they
        // left behind.
        _runtime.Poses.Enabled = Interpolating;
        _runtime.Poses.Fraction = 0.5f;
        for (var i = 0; i < 10; i++) _runtime.Tick();
    }

    [Benchmark]
    public void SteadyFrame() => _runtime.Tick();

    /// <summary>What a drawing asks of the poses: one world matrix per drawn object.</summary>
    [Benchmark]
    public float DrawnPoses()
    {
        var sum = 0f;
        // Summing one element and returning the total keeps the matrix work from being optimised
        // away.
        foreach (var o in _drawn) sum += _runtime.Poses.World(o).M41;
        return sum;
    }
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
        _owner = _runtime.Scene!.FindFirst<Spinner>()!;
    }

    private void Fire() => _fired++;

    /// <summary>
    /// Reports the time per scheduled call, with the two ticks shared out over all 10,000.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public int ScheduleAndFire()
    {
        _fired = 0;
        // Converted to a delegate once; passing Fire inside the loop would add an allocation per
        // call to the memory figure.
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

    /// <summary>
    /// From the second invocation on, the previous Crowd is still loaded when the new one is
    /// requested, so replacing it is part of the cost.
    /// </summary>
    [Benchmark]
    public void Build5000Objects()
    {
        _runtime.Scenes.Load("Crowd");
        _runtime.EndOfFrame(false);
    }
}
