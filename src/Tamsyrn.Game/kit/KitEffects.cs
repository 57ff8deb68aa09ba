using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// Short-lived effects from small pools made when the scene is built: dust and blood where rounds land, brass
/// thrown from the rifle, grenade blasts. Nothing is created or destroyed in play.
/// </summary>
public sealed class KitEffects : Component
{
    private Effect[] _impacts = [];
    private Effect[] _blood = [];
    private Effect[] _shells = [];
    private Effect[] _blasts = [];
    private int _nextImpact;
    private int _nextBlood;
    private int _nextShell;
    private int _nextBlast;

    /// <summary>The kit whose wind carries dust, blood and smoke while rounds fly (none in arcade).</summary>
    public KitContext? Kit { get; set; }

    /// <summary>Builds the pools under <paramref name="root"/> (world space) and <paramref name="viewModel"/> (in hand).</summary>
    public static KitEffects Build(Scene scene, SceneObject root, SceneObject viewModel)
    {
        var obj = new SceneObject(scene, "KitEffects", root);
        var fx = obj.Add(new KitEffects());
        fx._impacts = Pool(scene, obj, "Dust", 12, KitMeshes.Puff(new Color(150, 132, 104)), false, false);
        fx._blood = Pool(scene, obj, "Blood", 8, KitMeshes.Puff(new Color(150, 16, 16)), false, false);
        fx._blasts = Pool(scene, obj, "Blast", 2, KitMeshes.Puff(new Color(255, 170, 60)), true, false);
        fx._shells = Pool(scene, viewModel, "Shell", 4, KitMeshes.Shell, false, true);
        return fx;
    }

    private static Effect[] Pool(Scene scene, SceneObject parent, string name, int count, Mesh mesh, bool unlit, bool viewModel)
    {
        var list = new Effect[count];
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject(scene, $"{name}{i}", parent);
            o.Add(new MeshRenderer { Mesh = mesh, Material = new Material { Unlit = unlit, Transparent = unlit }, ViewModel = viewModel });
            o.SetActive(false);
            list[i] = new Effect { Object = o };
        }
        return list;
    }

    protected override void OnFrame()
    {
        var dt = Runtime.Clock.DeltaTime;
        if (dt <= 0f) return;
        var drift = Kit is { FliesBullets: true } kit ? kit.Wind.At(Runtime.Clock.ScaledSeconds) : Vector3.Zero;
        Step(_impacts, dt, 0.45f, 0.06f, 0.28f, drift);
        Step(_blood, dt, 0.35f, 0.05f, 0.22f, drift);
        Step(_blasts, dt, 0.45f, 0.5f, 0f, drift);
        Step(_shells, dt, 0.6f, 0f, 0f, Vector3.Zero);
    }

    /// <summary>Dust (or blood) where a round landed.</summary>
    public void Impact(Vector3 point, Vector3 direction, bool blood)
    {
        var pool = blood ? _blood : _impacts;
        if (pool.Length == 0) return;
        ref var next = ref blood ? ref _nextBlood : ref _nextImpact;
        var e = pool[next];
        next = (next + 1) % pool.Length;
        e.Age = 0f;
        e.Velocity = -direction * 0.6f + new Vector3(0, 0.5f, 0);
        e.Object.Position = point - direction * 0.05f;
        e.Object.LocalScale = new Vector3(0.05f);
        e.Object.SetActive(true);
    }

    /// <summary>A grenade blast of the given radius.</summary>
    public void Explosion(Vector3 point, float radius)
    {
        if (_blasts.Length == 0) return;
        var e = _blasts[_nextBlast];
        _nextBlast = (_nextBlast + 1) % _blasts.Length;
        e.Age = 0f;
        e.Size = radius * 0.55f;
        e.Velocity = new Vector3(0, 1.5f, 0);
        e.Object.Position = point + new Vector3(0, 0.5f, 0);
        e.Object.LocalScale = new Vector3(0.3f);
        e.Object.SetActive(true);
    }

    /// <summary>A spent case thrown to the right from the weapon in hand.</summary>
    public void Shell(PlayerWeapons weapons)
    {
        if (_shells.Length == 0) return;
        var e = _shells[_nextShell];
        _nextShell = (_nextShell + 1) % _shells.Length;
        e.Age = 0f;
        e.Velocity = new Vector3(0.7f, 0.7f, -0.1f);
        e.Object.LocalPosition = new Vector3(0.01f, 0.03f, 0.06f);
        e.Object.LocalEulerAngles = new Vector3(0, 80, 0);
        e.Object.SetActive(true);
    }

    private static void Step(Effect[] pool, float dt, float life, float grow, float start, Vector3 drift)
    {
        for (var i = 0; i < pool.Length; i++)
        {
            var e = pool[i];
            if (!e.Object.ActiveSelf) continue;
            e.Age += dt;
            if (e.Age >= life)
            {
                e.Object.SetActive(false);
                continue;
            }
            var t = e.Age / life;
            if (e.Size > 0f)
            {
                e.Object.LocalScale = new Vector3(0.3f + e.Size * MathF.Sqrt(t));
            }
            else if (start > 0f)
            {
                e.Object.LocalScale = new Vector3(start * (0.3f + t) + grow);
            }
            else
            {
                // a shell: falls and tumbles
                e.Velocity += new Vector3(0, -6f, 0) * dt;
                var r = e.Object.LocalEulerAngles;
                e.Object.LocalEulerAngles = new Vector3(r.X + 900f * dt, r.Y, r.Z);
            }
            e.Object.LocalPosition += (e.Velocity + drift) * dt;
        }
    }

    private sealed class Effect
    {
        public required SceneObject Object;
        public float Age;
        public float Size;
        public Vector3 Velocity;
    }
}
