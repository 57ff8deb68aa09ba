/*
 * Runs a steel plate that falls when shot and rises again by itself. Build assembles the post, the
 * plate and two hitboxes that point back to the target. A hit arrives in TakeHit, which marks the
 * plate down, disables the colliders and tells the RangeCounter found among the parents. OnFrame
 * tilts the plate and, once ResetSeconds have passed, enables the colliders again. Both meshes are
 * built on first use and shared between targets.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// A steel silhouette on a post for practice: a hit on its head or body plate knocks it flat (with the kill or
/// head-shot marker), and it springs up again after <see cref="ResetSeconds"/>. It is not an enemy: it never
/// reaches the kill tally.
/// </summary>
public sealed class RangeTarget : Component, IShootable
{
    private bool _down;
    private float _downFor;
    private float _angle;

    public SceneObject? Plate { get; set; }
    public List<Collider> Hitboxes { get; set; } = new();
    public float ResetSeconds { get; set; } = 2.5f;

    /// <summary>Metres from the stand, shown by the counter.</summary>
    public float Distance { get; set; }

    public int Hits { get; private set; }
    public int HeadHits { get; private set; }

    public bool IsLiving => !_down && IsAlive;

    public HitResult TakeHit(in HitInfo hit)
    {
        // One fall counts once, even if another hit arrives before the plate is reset.
        if (_down) return HitResult.None;
        _down = true;
        _downFor = 0f;
        Hits++;
        if (hit.Part == BodyPart.Head) HeadHits++;
        foreach (var c in Hitboxes) c.Enabled = false;
        // Looked up at each hit; with no counter above it, the target still keeps its own counts.
        Owner.GetInParents<RangeCounter>()?.TargetHit(this, hit);
        return hit.Part == BodyPart.Head ? HitResult.HeadshotKill : HitResult.Kill;
    }

    protected override void OnFrame()
    {
        var dt = Runtime.Clock.DeltaTime;
        if (dt <= 0f || Plate is null) return;
        if (_down)
        {
            _downFor += dt;
            if (_downFor >= ResetSeconds)
            {
                _down = false;
                // The plate can be hit again from here on, while it is still swinging up.
                foreach (var c in Hitboxes) c.Enabled = true;
            }
        }
        var goal = _down ? 80f : 0f;
        // Closes a share of the remaining gap, faster falling than rising: with dt 0.02 a fall
        // covers 28%, so the first frame goes from 0 to 22.4 degrees. The cap of 1 stops a long
        // frame from overshooting.
        _angle += (goal - _angle) * MathF.Min(1f, dt * (_down ? 14f : 5f));
        Plate.LocalEulerAngles = new Vector3(-_angle, 0f, 0f);
    }

    /// <summary>A target at <paramref name="position"/> (its foot) facing the stand at the origin.</summary>
    public static RangeTarget Build(Scene scene, SceneObject parent, string name, Vector3 position, float distance)
    {
        var root = new SceneObject(scene, name, parent) { LocalPosition = position };
        // Turns local +Z towards the parent's origin: a foot at (-50, 0, 0) gives 90 degrees,
        // which faces +X.
        var yaw = MathF.Atan2(-position.X, -position.Z) * 180f / MathF.PI;
        root.LocalEulerAngles = new Vector3(0, yaw, 0);
        var post = new SceneObject(scene, "Post", root);
        post.Add(new MeshRenderer { Mesh = PostMesh.Value, Static = true });
        var plate = new SceneObject(scene, "Plate", root) { LocalPosition = new Vector3(0, 0.9f, 0) };
        plate.Add(new MeshRenderer { Mesh = PlateMesh.Value });
        var target = root.Add(new RangeTarget { Plate = plate, Distance = distance });
        // Head and body hang under the plate, not the root, so their colliders tilt with it.
        var head = new SceneObject(scene, "Head", plate) { Layer = KitLayers.Hitbox };
        var headCol = head.Add(new SphereCollider { Center = new Vector3(0, 0.78f, 0), Radius = 0.14f });
        head.Add(new EnemyHitbox { Part = BodyPart.Head, Target = target });
        var body = new SceneObject(scene, "Body", plate) { Layer = KitLayers.Hitbox };
        var bodyCol = body.Add(new BoxCollider { Center = new Vector3(0, 0.32f, 0), Size = new Vector3(0.5f, 0.64f, 0.06f) });
        body.Add(new EnemyHitbox { Part = BodyPart.Torso, Target = target });
        // Filled in last, because the hitboxes need the target before their colliders can be
        // listed on it.
        target.Hitboxes = [headCol, bodyCol];
        return target;
    }

    private static readonly Lazy<Mesh> PostMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.45f, -0.05f), new Vector3(0.08f, 0.9f, 0.08f), new Color(90, 70, 50));
        b.Box(new Vector3(0, 0.05f, -0.05f), new Vector3(0.6f, 0.1f, 0.4f), new Color(80, 80, 80));
        b.Box(new Vector3(0.0f, 1.9f, -0.05f), new Vector3(0.04f, 0.4f, 0.04f), new Color(90, 70, 50));
        b.Box(new Vector3(0.14f, 2.0f, -0.05f), new Vector3(0.26f, 0.16f, 0.01f), new Color(230, 120, 30));
        return b.Build("kit:range:post");
    });

    private static readonly Lazy<Mesh> PlateMesh = new(() =>
    {
        var b = new MeshBuilder();
        // painted bright so a plate stands out against grass and haze far down the range
        var paint = new Color(250, 120, 30);
        b.Box(new Vector3(0, 0.32f, 0), new Vector3(0.5f, 0.64f, 0.03f), paint);
        b.Box(new Vector3(0, 0.66f, 0), new Vector3(0.16f, 0.06f, 0.03f), paint);
        b.Sphere(new Vector3(0, 0.78f, 0), 0.13f, new Color(255, 245, 235), 4, 8);
        b.Box(new Vector3(0, 0.3f, -0.02f), new Vector3(0.16f, 0.16f, 0.01f), new Color(255, 245, 235));
        return b.Build("kit:range:plate");
    });
}
