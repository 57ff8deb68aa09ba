using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// Short-lived effects from small pools made when the scene is built: dust, sparks, splinters and blood where
/// rounds land, brass thrown from the rifle, grenade blasts. Nothing is created or destroyed in play. A strike is
/// sized by its distance from the eye, so it still shows through the scope at 300 m.
/// </summary>
public sealed class KitEffects : Component
{
    private Effect[] _impacts = [];
    private Effect[] _sparks = [];
    private Effect[] _splinters = [];
    private int _nextSpark;
    private int _nextSplinter;
    private Effect[] _blood = [];
    private Effect[] _shells = [];
    private Effect[] _blasts = [];
    /// <summary>
    /// Next slot to use in each pool. Slots are taken in turn, so a full pool restarts its oldest
    /// effect: a 13th dust puff within 0.45 seconds takes over the first.
    /// </summary>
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
        fx._impacts = Pool(scene, obj, "Dust", 18, KitMeshes.Puff(Color.White), false, false);
        fx._blood = Pool(scene, obj, "Blood", 8, KitMeshes.Puff(new Color(150, 16, 16)), false, false);
        fx._sparks = Pool(scene, obj, "Spark", 16, KitMeshes.Spark, true, false);
        fx._splinters = Pool(scene, obj, "Splinter", 12, KitMeshes.Splinter, false, false);
        fx.DustColor = DefaultDust;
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
        Step(_impacts, dt, 0.7f, 0.06f, 0.28f, drift);
        Fly(_sparks, dt, 0.3f, 9f);
        Fly(_splinters, dt, 0.8f, 9.8f);
        Step(_blood, dt, 0.35f, 0.05f, 0.22f, drift);
        Step(_blasts, dt, 0.45f, 0.5f, 0f, drift);
        Step(_shells, dt, 0.6f, 0f, 0f, Vector3.Zero);
    }

    /// <summary>The colour of the dust a round throws up from the ground of this place.</summary>
    public Color DustColor
    {
        get => _dustColor;
        set
        {
            _dustColor = value;
            foreach (var e in _impacts) e.Object.Get<MeshRenderer>()!.Material.Color = value;
        }
    }

    private static readonly Color DefaultDust = new(150, 132, 104);
    private Color _dustColor = DefaultDust;

    /// <summary>Dust (or blood) where a round landed.</summary>
    public void Impact(Vector3 point, Vector3 direction, bool blood) => Impact(point, direction, blood ? ImpactKind.Blood : ImpactKind.Dust);

    /// <summary>
    /// What a round throws up where it struck: a puff of dust that rises and spreads, sparks off steel, splinters
    /// off wood (with a little dust), or blood. The puff grows with the distance from the eye, so it reads at range.
    /// </summary>
    public void Impact(Vector3 point, Vector3 direction, ImpactKind kind)
    {
        var eye = Runtime.Cameras.Main?.Owner.Position ?? point;
        var reach = MathF.Max(1f, Vector3.Distance(eye, point) / 60f);
        var back = -direction;
        switch (kind)
        {
            case ImpactKind.Blood:
                Puff(_blood, ref _nextBlood, point - direction * 0.05f, back * 0.6f + new Vector3(0, 0.5f, 0), 0.6f * reach);
                break;
            case ImpactKind.Sparks:
                for (var k = 0; k < 5; k++) Burst(_sparks, ref _nextSpark, point - direction * 0.03f, back, k, 6f, 0.35f * reach);
                break;
            case ImpactKind.Splinters:
                for (var k = 0; k < 4; k++) Burst(_splinters, ref _nextSplinter, point - direction * 0.03f, back, k, 3f, 0.6f * MathF.Min(reach, 3f));
                Puff(_impacts, ref _nextImpact, point - direction * 0.05f, back * 0.6f + new Vector3(0, 0.5f, 0), 0.5f * reach);
                break;
            default:
                Puff(_impacts, ref _nextImpact, point - direction * 0.05f, back * 0.8f + new Vector3(0, 0.9f, 0) * reach, reach);
                // a second, lower cloud drifting along the ground
                Puff(_impacts, ref _nextImpact, point + new Vector3(0, 0.05f, 0), (back with { Y = 0 }) * 1.2f * reach, 0.7f * reach);
                break;
        }
    }

    private static void Puff(Effect[] pool, ref int next, Vector3 at, Vector3 velocity, float size)
    {
        if (pool.Length == 0) return;
        var e = pool[next];
        next = (next + 1) % pool.Length;
        e.Age = 0f;
        e.Size = 0f;
        e.Reach = size;
        e.Velocity = velocity;
        e.Object.Position = at;
        e.Object.LocalScale = new Vector3(0.05f);
        // a pooled effect may still be showing elsewhere: it starts here, it does not slide here
        e.Object.CutPose();
        e.Object.SetActive(true);
    }

    /// <summary>One of a spray thrown back off the surface, fanned out by <paramref name="k"/>.</summary>
    private static void Burst(Effect[] pool, ref int next, Vector3 at, Vector3 back, int k, float speed, float size)
    {
        if (pool.Length == 0) return;
        var e = pool[next];
        next = (next + 1) % pool.Length;
        var side = Vector3.Normalize(Vector3.Cross(back, MathF.Abs(back.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var lift = Vector3.Cross(side, back);
        var (sin, cos) = MathF.SinCos(k * 2.4f);
        e.Age = 0f;
        e.Size = 0f;
        e.Reach = size;
        e.Velocity = (back + side * cos * 0.8f + lift * (0.5f + sin * 0.6f)) * speed;
        e.Object.Position = at;
        e.Object.LocalScale = new Vector3(size);
        e.Object.LocalEulerAngles = new Vector3(k * 53f, k * 97f, 0f);
        e.Object.CutPose();
        e.Object.SetActive(true);
    }

    /// <summary>Ages a live effect; false when it is not live, or has just lived out its time and gone.</summary>
    private static bool Aged(Effect e, float dt, float life)
    {
        if (!e.Object.ActiveSelf) return false;
        e.Age += dt;
        if (e.Age < life) return true;
        e.Object.SetActive(false);
        return false;
    }

    private static void Fly(Effect[] pool, float dt, float life, float gravity)
    {
        for (var i = 0; i < pool.Length; i++)
        {
            var e = pool[i];
            if (!Aged(e, dt, life)) continue;
            e.Velocity += new Vector3(0, -gravity, 0) * dt;
            e.Object.LocalPosition += e.Velocity * dt;
            var r = e.Object.LocalEulerAngles;
            e.Object.LocalEulerAngles = new Vector3(r.X + 700f * dt, r.Y + 300f * dt, r.Z);
            e.Object.LocalScale = new Vector3(e.Reach * (1f - 0.6f * e.Age / life));
        }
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
        e.Object.CutPose();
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
        e.Object.CutPose();
        e.Object.SetActive(true);
    }

    private static void Step(Effect[] pool, float dt, float life, float grow, float start, Vector3 drift)
    {
        for (var i = 0; i < pool.Length; i++)
        {
            var e = pool[i];
            if (!Aged(e, dt, life)) continue;
            var t = e.Age / life;
            if (e.Size > 0f)
            {
                e.Object.LocalScale = new Vector3(0.3f + e.Size * MathF.Sqrt(t));
            }
            else if (start > 0f)
            {
                // a puff sized for its distance grows to that size and slows as it spreads
                var reach = MathF.Max(1f, e.Reach);
                e.Object.LocalScale = new Vector3((start * (0.3f + t) + grow) * reach);
                e.Velocity *= MathF.Max(0f, 1f - dt * 2.5f);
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
        public float Reach;
        public Vector3 Velocity;
    }
}
