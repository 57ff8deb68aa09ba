using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// A flag on a pole that shows the scene's wind while rounds fly: it streams downwind, flutters, and droops as the
/// wind drops; in arcade, where no wind blows, it hangs. The flag's cloth runs along its pivot's +Z.
/// </summary>
public sealed class WindFlag : Component
{
    // how far the flag hangs down in a calm, and the wind that lifts it level
    private const float CalmDroop = 78f, LevelKmh = 18f, LeastDroop = 6f;
    private const float FlutterDegrees = 7f, FlutterRate = 9f;

    public required KitContext Kit { get; init; }

    /// <summary>The pivot at the top of the pole that the cloth hangs from.</summary>
    public SceneObject? Pivot { get; set; }

    protected override void OnFrame()
    {
        if (Pivot is null) return;
        var now = Runtime.Clock.ScaledSeconds;
        var kmh = Kit.FliesBullets ? Kit.Wind.KmhAt(now) : 0f;
        var lift = Math.Clamp(kmh / LevelKmh, 0f, 1f);
        var droop = CalmDroop + (LeastDroop - CalmDroop) * lift;
        var flutter = FlutterDegrees * lift * MathF.Sin((float)now * FlutterRate * (0.6f + lift) + Owner.Position.X);
        var yaw = kmh > 0f ? Kit.Wind.TowardsYaw(now) : Owner.LocalEulerAngles.Y;
        Pivot.LocalEulerAngles = new Vector3(droop, yaw - Owner.LocalEulerAngles.Y + flutter, 0f);
    }

    /// <summary>A pole of <paramref name="height"/> metres at <paramref name="at"/> (world) with a flag of <paramref name="color"/>.</summary>
    public static WindFlag Build(Scene scene, SceneObject? parent, string name, Vector3 at, KitContext kit, Color color, float height = 5f)
    {
        var pole = new SceneObject(scene, name, parent) { LocalPosition = at };
        pole.Add(new MeshRenderer { Mesh = PoleMesh(height) });
        var pivot = new SceneObject(scene, "Pivot", pole) { LocalPosition = new Vector3(0f, height - 0.05f, 0f) };
        new SceneObject(scene, "Cloth", pivot).Add(new MeshRenderer { Mesh = ClothMesh(color) });
        return pole.Add(new WindFlag { Kit = kit, Pivot = pivot });
    }

    private static Mesh PoleMesh(float height) => KitMeshes.Cached($"kit:flagpole:{height:0.0}", () =>
        new MeshBuilder().Box(new Vector3(0f, height / 2f, 0f), new Vector3(0.07f, height, 0.07f), new Color(220, 220, 215)).Build($"kit:flagpole:{height:0.0}"));

    private static Mesh ClothMesh(Color color) => KitMeshes.Cached($"kit:flag:{color}", () =>
        new MeshBuilder().Box(new Vector3(0f, -0.22f, 0.55f), new Vector3(0.02f, 0.44f, 1.1f), color).Build($"kit:flag:{color}"));
}
