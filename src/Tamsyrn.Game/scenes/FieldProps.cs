/*
 * Builds the game's blocky models in code: near and far soldiers and targets, sandbags and three
 * vehicles. Each mesh method hands Props.Cached a text key and a callback that adds simple solids
 * to a builder. The key has to name every argument that changes the shape or the colours, or two
 * different models would share one mesh. Parts that lie along X or Z are drawn upright under a
 * temporary b.Transform, which is put back afterwards so that later parts are not turned as well.
 */
using System.Numerics;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Rendering.Procedural;

namespace Tamsyrn.Game.Scenes;

/// <summary>
/// The value picks the branch in Vehicle and is part of its cache key. A new kind needs a case
/// there, since a value without one adds no geometry.
/// </summary>
public enum VehicleKind { Truck, Jeep, Tank }

/// <summary>
/// The game's own low-poly models (soldiers, targets, sandbags, vehicles), built like the engine's
/// <see cref="Props"/>: colours in the vertices, standing on y = 0, facing +Z, cached by key.
/// </summary>
public static class FieldProps
{
    /// <summary>A soldier for far away: legs, body and head as three boxes.</summary>
    public static Mesh SoldierFar(Color uniform) => Props.Cached($"prop:soldierfar:{uniform}", b =>
    {
        // The boxes stack up from the ground: legs 0 to 0.9, body 0.89 to 1.51, head 1.51 to 1.81,
        // close to the height of the detailed Soldier.
        b.Box(new Vector3(0, 0.45f, 0), new Vector3(0.46f, 0.9f, 0.24f), uniform);
        b.Box(new Vector3(0, 1.2f, 0.02f), new Vector3(0.62f, 0.62f, 0.3f), uniform.Scale(0.85f));
        b.Box(new Vector3(0, 1.66f, 0), new Vector3(0.24f, 0.3f, 0.26f), new Color(120, 110, 86));
    });

    /// <summary>A target for far away: post and face.</summary>
    public static Mesh TargetFar() => Props.Cached("prop:targetfar", b =>
    {
        b.Box(new Vector3(0, 0.7f, 0), new Vector3(0.1f, 1.4f, 0.1f), new Color(110, 84, 56));
        // One square 1.1 wide replaces the round discs of Target, which are 1.2 across, at the
        // same centre height of 1.6.
        b.Box(new Vector3(0, 1.6f, 0.06f), new Vector3(1.1f, 1.1f, 0.05f), new Color(220, 150, 130));
    });

    /// <summary>Stacked sandbags in a short arc: cover for the enemy.</summary>
    public static Mesh Sandbags() => Props.Cached("prop:sandbags", b =>
    {
        var c = new Color(160, 140, 100);
        for (var row = 0; row < 3; row++)
            for (var i = 0; i < 5 - row; i++)
            {
                // Centres the row on x = 0. Row 0 has five bags from -1.24 to 1.24, row 1 four
                // from -0.93 to 0.93; dividing by 2f rather than 2 keeps the half-bag shift
                // between rows.
                var x = (i - (4 - row) / 2f) * 0.62f;
                // The remainder gives tints of 0.9, 0.95 and 1.0, so bags side by side differ in
                // shade.
                b.Box(new Vector3(x, 0.15f + row * 0.28f, 0), new Vector3(0.6f, 0.28f, 0.4f), c.Scale(0.9f + 0.05f * ((i + row) % 3)));
            }
    });

    public static Mesh Vehicle(VehicleKind kind, Color paint) => Props.Cached($"prop:vehicle:{kind}:{paint}", b =>
    {
        var tyre = new Color(30, 30, 32);
        var glass = new Color(60, 80, 96);
        void Wheel(float x, float z, float r)
        {
            var saved = b.Transform;
            // The matrices apply from left to right: tip the upright cylinder onto the X axis,
            // move it to the axle, then apply the transform already in force. The centre is at
            // height r, so the tyre touches y = 0.
            b.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, r, z) * saved;
            b.Cylinder(new Vector3(0, -0.15f, 0), r, r, 0.3f, 8, tyre);
            b.Transform = saved;
        }
        switch (kind)
        {
            case VehicleKind.Truck:
                b.Box(new Vector3(0, 1.1f, 1.9f), new Vector3(2.2f, 1.6f, 1.6f), paint);
                b.Box(new Vector3(0, 1.5f, 2.5f), new Vector3(2.0f, 0.6f, 0.2f), glass);
                b.Box(new Vector3(0, 0.75f, -0.9f), new Vector3(2.3f, 0.3f, 4.2f), paint.Scale(0.8f));
                b.Box(new Vector3(0, 1.6f, -0.9f), new Vector3(2.3f, 1.5f, 4.0f), new Color(92, 100, 70));
                foreach (var z in new[] { 1.9f, -0.4f, -2.2f }) { Wheel(1.15f, z, 0.5f); Wheel(-1.15f, z, 0.5f); }
                break;
            case VehicleKind.Jeep:
                b.Box(new Vector3(0, 0.85f, 0), new Vector3(1.8f, 0.7f, 3.6f), paint);
                b.Box(new Vector3(0, 1.45f, 0.55f), new Vector3(1.7f, 0.5f, 0.1f), glass);
                b.Box(new Vector3(0, 1.25f, -0.6f), new Vector3(1.5f, 0.3f, 1.2f), paint.Scale(0.85f));
                foreach (var z in new[] { 1.2f, -1.2f }) { Wheel(0.95f, z, 0.42f); Wheel(-0.95f, z, 0.42f); }
                break;
            case VehicleKind.Tank:
                b.Box(new Vector3(0, 0.75f, 0), new Vector3(3.2f, 0.9f, 6.2f), paint);
                b.Box(new Vector3(1.45f, 0.5f, 0), new Vector3(0.6f, 1.0f, 6.4f), tyre);
                b.Box(new Vector3(-1.45f, 0.5f, 0), new Vector3(0.6f, 1.0f, 6.4f), tyre);
                // The turret stands on the hull, whose top is at 0.75 + 0.45 = 1.2.
                b.Cylinder(new Vector3(0, 1.2f, -0.4f), 1.3f, 1.1f, 0.7f, 8, paint.Scale(0.9f));
                var saved = b.Transform;
                // Turns the cylinder's up axis to +Z. The barrel starts at z = 0.6, inside the
                // turret, and ends at 4.2, past the hull's front at 3.1.
                b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.55f, 0.6f) * saved;
                b.Cylinder(Vector3.Zero, 0.13f, 0.11f, 3.6f, 6, paint.Scale(0.75f));
                b.Transform = saved;
                break;
        }
    });

    /// <summary>A standing soldier about 1.8 m tall holding a rifle, uniform in <paramref name="uniform"/>.</summary>
    public static Mesh Soldier(Color uniform, int variant = 0) => Props.Cached($"prop:soldier:{uniform}:{variant}", b =>
    {
        // Only even or odd matters: variants 0 and 2 get the same skin.
        var skin = variant % 2 == 0 ? new Color(214, 170, 132) : new Color(150, 104, 74);
        var boots = new Color(40, 34, 30);
        var gear = uniform.Scale(0.75f);
        b.Box(new Vector3(-0.13f, 0.45f, 0), new Vector3(0.2f, 0.9f, 0.24f), uniform);
        b.Box(new Vector3(0.13f, 0.45f, 0), new Vector3(0.2f, 0.9f, 0.24f), uniform);
        b.Box(new Vector3(-0.13f, 0.06f, 0.03f), new Vector3(0.22f, 0.12f, 0.3f), boots);
        b.Box(new Vector3(0.13f, 0.06f, 0.03f), new Vector3(0.22f, 0.12f, 0.3f), boots);
        b.Box(new Vector3(0, 1.2f, 0), new Vector3(0.5f, 0.62f, 0.28f), uniform);
        // A little wider than the body box and further forward, so it shows at the front and
        // sides.
        b.Box(new Vector3(0, 1.2f, 0.02f), new Vector3(0.52f, 0.4f, 0.3f), gear);
        b.Box(new Vector3(-0.32f, 1.2f, 0.12f), new Vector3(0.14f, 0.55f, 0.14f), uniform);
        b.Box(new Vector3(0.32f, 1.2f, 0.12f), new Vector3(0.14f, 0.55f, 0.14f), uniform);
        b.Box(new Vector3(0, 1.62f, 0), new Vector3(0.22f, 0.24f, 0.24f), skin);
        b.Sphere(new Vector3(0, 1.74f, 0), 0.15f, 3, 6, gear, new Vector3(1.1f, 0.6f, 1.15f));
        b.Box(new Vector3(0.05f, 1.15f, 0.32f), new Vector3(0.07f, 0.1f, 0.9f), new Color(36, 36, 38));
    });

    /// <summary>A round shooting target on a post, facing +Z.</summary>
    public static Mesh Target() => Props.Cached("prop:target", b =>
    {
        b.Box(new Vector3(0, 0.7f, 0), new Vector3(0.1f, 1.4f, 0.1f), new Color(110, 84, 56));
        var saved = b.Transform;
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.6f, 0.06f) * saved;
        b.Cylinder(Vector3.Zero, 0.6f, 0.6f, 0.05f, 14, new Color(236, 232, 220));
        // Under the turned transform a y offset moves a disc along +Z. The three front faces end
        // at z = 0.11, 0.12 and 0.13, so they do not share a plane and flicker.
        b.Cylinder(new Vector3(0, 0.01f, 0), 0.4f, 0.4f, 0.05f, 14, new Color(200, 48, 40));
        b.Cylinder(new Vector3(0, 0.02f, 0), 0.15f, 0.15f, 0.05f, 10, new Color(236, 232, 220));
        b.Transform = saved;
    });
}
