using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Kit;

/// <summary>Builds enemy groups and soldiers for scene builders.</summary>
public static class EnemyFactory
{
    /// <summary>
    /// Creates a group object with its component; its soldiers take <paramref name="difficulty"/> and report to
    /// <paramref name="kit"/> (a scene built before its player rig sets the group's kit once the rig is built).
    /// </summary>
    public static EnemyGroup CreateGroup(Scene scene, SceneObject? parent, string name, DifficultyRow? difficulty = null, IEnumerable<Vector3>? cover = null, KitContext? kit = null)
    {
        var obj = new SceneObject(scene, name, parent);
        return obj.Add(new EnemyGroup { Kit = kit, Difficulty = difficulty ?? EnemyTable.Default.Difficulty("Regular"), CoverPoints = cover?.ToList() ?? new List<Vector3>() });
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
        // the soft shadow stays on the ground under it, whatever the body does
        var shadow = new SceneObject(scene, "Shadow", root) { LocalPosition = new Vector3(0f, 0.04f, 0f), LocalScale = new Vector3(1.1f, 1f, 1.1f) };
        shadow.Add(new MeshRenderer { Mesh = KitMeshes.BlobShadow, Material = new Material { Unlit = true, Transparent = true } });
        var body = new SceneObject(scene, "Body", pivot);
        var bodyRenderer = body.Add(new MeshRenderer { Mesh = KitMeshes.SoldierTorso(look) });
        var arms = new SceneObject(scene, "Arms", pivot) { LocalPosition = KitMeshes.Shoulders };
        var armsRenderer = arms.Add(new MeshRenderer { Mesh = KitMeshes.SoldierArms(look) });
        var legL = new SceneObject(scene, "LegL", pivot) { LocalPosition = new Vector3(-0.1f, 0.9f, 0f) };
        var legLR = legL.Add(new MeshRenderer { Mesh = KitMeshes.SoldierLeg(look) });
        var legR = new SceneObject(scene, "LegR", pivot) { LocalPosition = new Vector3(0.1f, 0.9f, 0f) };
        var legRR = legR.Add(new MeshRenderer { Mesh = KitMeshes.SoldierLeg(look) });

        var flash = new SceneObject(scene, "Flash", arms) { LocalPosition = KitMeshes.SoldierMuzzle };
        flash.Add(new MeshRenderer { Mesh = KitMeshes.MuzzleFlash, Material = new Material { Unlit = true } });
        flash.LocalScale = new Vector3(4f);
        flash.SetActive(false);
        var tracer = new SceneObject(scene, "Tracer", root);
        tracer.Add(new MeshRenderer { Mesh = KitMeshes.Tracer, Material = new Material { Unlit = true, Transparent = true, Color = new Color(255, 240, 190, 200) } });
        tracer.SetActive(false);

        var soldier = root.Add(new Soldier { Pivot = pivot, Arms = arms, LegLeft = legL, LegRight = legR, Flash = flash, Tracer = tracer });
        var head = new SceneObject(scene, "Head", pivot) { Layer = KitLayers.Hitbox };
        var headCollider = head.Add(new SphereCollider { Center = new Vector3(0, 1.64f, 0.01f), Radius = 0.15f });
        head.Add(new EnemyHitbox { Part = BodyPart.Head, Target = soldier });
        var torso = new SceneObject(scene, "Torso", pivot) { Layer = KitLayers.Hitbox };
        var torsoCollider = torso.Add(new BoxCollider { Center = new Vector3(0, 1.2f, 0.02f), Size = new Vector3(0.56f, 0.66f, 0.36f) });
        torso.Add(new EnemyHitbox { Part = BodyPart.Torso, Target = soldier });
        var legs = new SceneObject(scene, "Legs", pivot) { Layer = KitLayers.Hitbox };
        var legsCollider = legs.Add(new BoxCollider { Center = new Vector3(0, 0.45f, 0f), Size = new Vector3(0.44f, 0.9f, 0.3f) });
        legs.Add(new EnemyHitbox { Part = BodyPart.Legs, Target = soldier });

        soldier.Renderers = [bodyRenderer, armsRenderer, legLR, legRR];
        soldier.Hitboxes = [headCollider, torsoCollider, legsCollider];
        return soldier;
    }
}
