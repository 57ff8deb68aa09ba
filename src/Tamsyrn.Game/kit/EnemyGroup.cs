using System.Numerics;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// A group of enemies, switched on as a whole: its soldiers are the <see cref="Soldier"/>s under it. It gives
/// them their difficulty and the cover points they run to when alerted.
/// </summary>
public sealed partial class EnemyGroup : Component
{
    private Soldier?[] _coverTaken = [];

    /// <summary>How hard its soldiers fight (a soldier may carry its own).</summary>
    public DifficultyRow? Difficulty { get; set; }

    /// <summary>Places to take cover (world positions); soldiers without one kneel where they stand.</summary>
    public List<Vector3> CoverPoints { get; set; } = new();

    /// <summary>The soldiers under the group, active or not.</summary>
    public List<Soldier> Soldiers()
    {
        var list = new List<Soldier>();
        Owner.GetAllInChildren(list);
        return list;
    }

    /// <summary>Soldiers under the group that are switched on and not dead.</summary>
    public int AliveCount
    {
        get
        {
            var n = 0;
            foreach (var s in Soldiers())
                if (s.IsLiving && s.Owner.ActiveInHierarchy) n++;
            return n;
        }
    }

    protected override void OnCreated() => _coverTaken = new Soldier?[CoverPoints.Count];

    /// <summary>
    /// Once the completing kill has happened, the surviving enemies of the running scene stop shooting for good
    /// (the kill tally calls this when it writes the unlock, so a won mission cannot turn into a death).
    /// </summary>
    public static void CeaseFireAll(Runtime runtime)
    {
        if (runtime.Scene is { } scene) KitSceneState.For(scene).CeaseFire = true;
    }

    /// <summary>True once <see cref="CeaseFireAll"/> ran in the running scene.</summary>
    public static bool IsCeaseFire(Runtime runtime) => runtime.Scene is { } scene && KitSceneState.For(scene).CeaseFire;

    internal int TakeCover(Soldier soldier, Vector3 from, float maxDistance)
    {
        if (_coverTaken.Length != CoverPoints.Count) Array.Resize(ref _coverTaken, CoverPoints.Count);
        var best = -1;
        var bestD = maxDistance * maxDistance;
        for (var i = 0; i < CoverPoints.Count; i++)
        {
            if (_coverTaken[i] is { IsLiving: true }) continue;
            var d = Vector3.DistanceSquared(CoverPoints[i], from);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        if (best >= 0) _coverTaken[best] = soldier;
        return best;
    }

    internal void ReleaseCover(int index)
    {
        if (index >= 0 && index < _coverTaken.Length) _coverTaken[index] = null;
    }
}

/// <summary>Where an enemy stands and what it does, as a mission's table gives it.</summary>
public sealed record EnemyPlacement(Vector3 Position, float Yaw = 0f)
{
    /// <summary>Waypoints walked in a loop; empty: it stands guard.</summary>
    public IReadOnlyList<Vector3> Patrol { get; init; } = [];

    /// <summary>Seconds it stands at each waypoint.</summary>
    public float PatrolWait { get; init; } = 2.5f;

    /// <summary>Which of the three looks (0, 1, 2) it wears.</summary>
    public int Look { get; init; }

    /// <summary>Its own difficulty instead of the group's.</summary>
    public DifficultyRow? Difficulty { get; init; }
}

/// <summary>Builds enemy groups and soldiers for scene builders.</summary>
public static class EnemyFactory
{
    /// <summary>Creates a group object with its component; its soldiers take <paramref name="difficulty"/>.</summary>
    public static EnemyGroup CreateGroup(Scene scene, SceneObject? parent, string name, DifficultyRow? difficulty = null, IEnumerable<Vector3>? cover = null)
    {
        var obj = new SceneObject(scene, name, parent);
        return obj.Add(new EnemyGroup { Difficulty = difficulty ?? EnemyTable.Default.Difficulty("Regular"), CoverPoints = cover?.ToList() ?? new List<Vector3>() });
    }

    /// <summary>Places one soldier in a group.</summary>
    public static Soldier Spawn(EnemyGroup group, EnemyPlacement placement, string? name = null)
    {
        var soldier = BuildSoldier(group.Owner.Scene, group.Owner, placement.Look, name ?? $"Enemy{group.Owner.Children.Count}");
        var obj = soldier.Owner;
        obj.Position = placement.Position;
        obj.LocalEulerAngles = new Vector3(0, placement.Yaw, 0);
        soldier.Patrol = placement.Patrol.ToArray();
        soldier.PatrolWait = placement.PatrolWait;
        soldier.Start = placement.Patrol.Count > 0 ? EnemyStart.Patrol : EnemyStart.Idle;
        soldier.Difficulty = placement.Difficulty;
        // built switched off so that in a running scene it starts only once it is placed
        obj.SetActive(true);
        return soldier;
    }

    /// <summary>
    /// A switched-off soldier to copy from (for respawn points): clone it with <see cref="SceneObjects.Instantiate"/>
    /// under a group and switch the copy on.
    /// </summary>
    public static SceneObject BuildTemplate(Scene scene, SceneObject parent, int look, string name) => BuildSoldier(scene, parent, look, name).Owner;

    /// <summary>
    /// The soldier's object tree, switched off: body, legs, hit boxes on layer 13 (head apart), muzzle flash and
    /// tracer. Place it, then switch it on.
    /// </summary>
    public static Soldier BuildSoldier(Scene scene, SceneObject parent, int look, string name)
    {
        var root = new SceneObject(scene, name, parent) { Tag = "enemy" };
        root.SetActive(false);
        var pivot = new SceneObject(scene, "Pivot", root);
        var body = new SceneObject(scene, "Body", pivot);
        var bodyRenderer = body.Add(new MeshRenderer { Mesh = KitMeshes.SoldierBody(look) });
        var legL = new SceneObject(scene, "LegL", pivot) { LocalPosition = new Vector3(-0.1f, 0.9f, 0f) };
        var legLR = legL.Add(new MeshRenderer { Mesh = KitMeshes.SoldierLeg(look) });
        var legR = new SceneObject(scene, "LegR", pivot) { LocalPosition = new Vector3(0.1f, 0.9f, 0f) };
        var legRR = legR.Add(new MeshRenderer { Mesh = KitMeshes.SoldierLeg(look) });

        var soldier = root.Add(new Soldier { Pivot = pivot, LegLeft = legL, LegRight = legR });
        var head = new SceneObject(scene, "Head", pivot) { Layer = KitLayers.Hitbox };
        var headCollider = head.Add(new SphereCollider { Center = new Vector3(0, 1.64f, 0.01f), Radius = 0.15f });
        head.Add(new EnemyHitbox { Part = BodyPart.Head, Target = soldier });
        var torso = new SceneObject(scene, "Torso", pivot) { Layer = KitLayers.Hitbox };
        var torsoCollider = torso.Add(new BoxCollider { Center = new Vector3(0, 1.2f, 0.02f), Size = new Vector3(0.56f, 0.66f, 0.36f) });
        torso.Add(new EnemyHitbox { Part = BodyPart.Torso, Target = soldier });
        var legs = new SceneObject(scene, "Legs", pivot) { Layer = KitLayers.Hitbox };
        var legsCollider = legs.Add(new BoxCollider { Center = new Vector3(0, 0.45f, 0f), Size = new Vector3(0.44f, 0.9f, 0.3f) });
        legs.Add(new EnemyHitbox { Part = BodyPart.Legs, Target = soldier });

        var flash = new SceneObject(scene, "Flash", pivot) { LocalPosition = new Vector3(0.02f, 1.16f, 0.82f) };
        flash.Add(new MeshRenderer { Mesh = KitMeshes.MuzzleFlash, Material = new Material { Unlit = true } });
        flash.LocalScale = new Vector3(4f);
        flash.SetActive(false);
        var tracer = new SceneObject(scene, "Tracer", root);
        tracer.Add(new MeshRenderer { Mesh = KitMeshes.Tracer, Material = new Material { Unlit = true, Transparent = true, Color = new Color(255, 240, 190, 200) } });
        tracer.SetActive(false);

        soldier.Flash = flash;
        soldier.Tracer = tracer;
        soldier.Renderers = [bodyRenderer, legLR, legRR];
        soldier.Hitboxes = [headCollider, torsoCollider, legsCollider];
        return soldier;
    }
}
