using System.Collections.Concurrent;
using System.Numerics;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// The kit's low-poly models, each built from primitives merged into one mesh and cached by name, so every
/// soldier of a look shares its meshes and a reloaded scene builds nothing again.
/// </summary>
public static class KitMeshes
{
    private static readonly ConcurrentDictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    /// <summary>Uniform colours of the three soldier looks (templates 0, 1 and 2).</summary>
    public static readonly (Color Uniform, Color Vest, Color Helmet)[] Looks =
    [
        (new Color(92, 104, 66), new Color(70, 78, 52), new Color(74, 84, 56)),
        (new Color(158, 138, 98), new Color(120, 104, 74), new Color(136, 118, 84)),
        (new Color(84, 92, 104), new Color(58, 64, 74), new Color(64, 70, 80)),
    ];

    private static readonly Color Skin = new(196, 150, 118);
    private static readonly Color Boot = new(40, 36, 32);
    private static readonly Color Gun = new(38, 40, 44);
    private static readonly Color GunLight = new(70, 72, 76);
    private static readonly Color Wood = new(110, 72, 42);

    private static Mesh Cached(string key, Func<Mesh> build) => Cache.GetOrAdd(key, _ => build());

    /// <summary>Torso, arms, head, helmet and rifle of a standing soldier; feet at the origin, facing +Z.</summary>
    public static Mesh SoldierBody(int look) => Cached($"kit:soldier:body:{look}", () =>
    {
        var (uniform, vest, helmet) = Looks[Math.Clamp(look, 0, Looks.Length - 1)];
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.95f, 0), new Vector3(0.36f, 0.14f, 0.22f), uniform);
        b.Box(new Vector3(0, 1.22f, 0), new Vector3(0.42f, 0.48f, 0.24f), uniform);
        b.Box(new Vector3(0, 1.24f, 0.02f), new Vector3(0.46f, 0.36f, 0.28f), vest);
        b.Box(new Vector3(0.25f, 1.22f, 0.08f), new Vector3(0.11f, 0.42f, 0.12f), uniform);
        b.Box(new Vector3(-0.25f, 1.22f, 0.1f), new Vector3(0.11f, 0.36f, 0.12f), uniform);
        b.Box(new Vector3(0.14f, 1.12f, 0.3f), new Vector3(0.1f, 0.1f, 0.36f), uniform);
        b.Box(new Vector3(-0.12f, 1.14f, 0.34f), new Vector3(0.1f, 0.1f, 0.3f), uniform);
        b.Box(new Vector3(0, 1.5f, 0), new Vector3(0.12f, 0.08f, 0.12f), Skin);
        b.Sphere(new Vector3(0, 1.63f, 0.01f), 0.12f, Skin);
        b.Sphere(new Vector3(0, 1.68f, 0f), 0.14f, helmet, 5, 8);
        b.Box(new Vector3(0, 1.62f, -0.02f), new Vector3(0.3f, 0.03f, 0.3f), helmet);
        // rifle held across the chest
        b.Box(new Vector3(0.02f, 1.16f, 0.42f), new Vector3(0.06f, 0.09f, 0.7f), Gun);
        b.Box(new Vector3(0.02f, 1.1f, 0.22f), new Vector3(0.05f, 0.16f, 0.06f), Gun);
        b.Box(new Vector3(0.02f, 1.13f, 0.02f), new Vector3(0.06f, 0.12f, 0.22f), Wood);
        return b.Build($"kit:soldier:body:{look}");
    });

    /// <summary>One leg hanging from the hip (the origin) down to the sole.</summary>
    public static Mesh SoldierLeg(int look) => Cached($"kit:soldier:leg:{look}", () =>
    {
        var (uniform, _, _) = Looks[Math.Clamp(look, 0, Looks.Length - 1)];
        var b = new MeshBuilder();
        b.Box(new Vector3(0, -0.4f, 0), new Vector3(0.15f, 0.8f, 0.17f), uniform);
        b.Box(new Vector3(0, -0.85f, 0.04f), new Vector3(0.15f, 0.1f, 0.26f), Boot);
        return b.Build($"kit:soldier:leg:{look}");
    });

    /// <summary>A bright star at a muzzle.</summary>
    public static Mesh MuzzleFlash => Cached("kit:flash", () =>
    {
        var b = new MeshBuilder();
        var c = new Color(255, 220, 120);
        b.Sphere(Vector3.Zero, 0.07f, c, 3, 5);
        b.Box(new Vector3(0, 0, 0.1f), new Vector3(0.05f, 0.05f, 0.22f), c);
        b.Box(Vector3.Zero, new Vector3(0.22f, 0.03f, 0.03f), c);
        b.Box(Vector3.Zero, new Vector3(0.03f, 0.22f, 0.03f), c);
        return b.Build("kit:flash");
    });

    /// <summary>A streak one metre long along +Z, centred on the origin.</summary>
    public static Mesh Tracer => Cached("kit:tracer", () =>
        new MeshBuilder().Box(Vector3.Zero, new Vector3(0.06f, 0.06f, 1f), new Color(255, 230, 150)).Build("kit:tracer"));

    public static Mesh Grenade => Cached("kit:grenade", () =>
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, 0.05f, new Color(60, 72, 48), 4, 6);
        b.Box(new Vector3(0, 0.055f, 0), new Vector3(0.02f, 0.03f, 0.02f), GunLight);
        return b.Build("kit:grenade");
    });

    public static Mesh Puff(Color color) => Cached($"kit:puff:{color}", () =>
        new MeshBuilder().Sphere(Vector3.Zero, 1f, color, 3, 6).Build($"kit:puff:{color}"));

    public static Mesh Shell => Cached("kit:shell", () =>
        new MeshBuilder().Box(Vector3.Zero, new Vector3(0.012f, 0.012f, 0.05f), new Color(200, 160, 70)).Build("kit:shell"));

    /// <summary>The model in the player's hands, the muzzle at <see cref="MuzzleOf"/>; along +Z, grip at the origin.</summary>
    public static Mesh ViewModel(WeaponRow row) => Cached($"kit:vm:{row.Id}", () =>
    {
        var b = new MeshBuilder();
        var hand = new Color(176, 134, 104);
        var sleeve = new Color(72, 80, 58);
        switch (row.Kind)
        {
            case WeaponKind.Pistol:
                b.Box(new Vector3(0, 0.03f, 0.06f), new Vector3(0.035f, 0.04f, 0.19f), Gun);
                b.Box(new Vector3(0, -0.03f, 0.0f), new Vector3(0.032f, 0.1f, 0.05f), GunLight);
                break;
            case WeaponKind.Shotgun:
                b.Box(new Vector3(0, 0.02f, 0.25f), new Vector3(0.05f, 0.05f, 0.62f), Gun);
                b.Box(new Vector3(0, -0.01f, 0.3f), new Vector3(0.045f, 0.04f, 0.2f), Wood);
                b.Box(new Vector3(0, -0.02f, -0.14f), new Vector3(0.05f, 0.08f, 0.26f), Wood);
                break;
            case WeaponKind.Smg:
                b.Box(new Vector3(0, 0.02f, 0.12f), new Vector3(0.05f, 0.07f, 0.34f), Gun);
                b.Box(new Vector3(0, -0.07f, 0.14f), new Vector3(0.03f, 0.12f, 0.04f), GunLight);
                b.Box(new Vector3(0, -0.0f, -0.1f), new Vector3(0.04f, 0.06f, 0.14f), Gun);
                break;
            case WeaponKind.Assault:
                b.Box(new Vector3(0, 0.02f, 0.2f), new Vector3(0.05f, 0.08f, 0.56f), Gun);
                b.Box(new Vector3(0, -0.08f, 0.16f), new Vector3(0.035f, 0.14f, 0.06f), row.Id == "AK47" ? new Color(120, 70, 40) : GunLight);
                b.Box(new Vector3(0, -0.01f, -0.16f), new Vector3(0.045f, 0.08f, 0.2f), row.Id == "AK47" ? Wood : Gun);
                b.Box(new Vector3(0, 0.075f, 0.1f), new Vector3(0.02f, 0.03f, 0.1f), GunLight);
                break;
            case WeaponKind.Grenade:
                b.Sphere(new Vector3(0, 0.02f, 0.05f), 0.045f, new Color(60, 72, 48), 4, 6);
                b.Box(new Vector3(0.02f, 0.07f, 0.05f), new Vector3(0.02f, 0.04f, 0.015f), GunLight);
                break;
            default:
                // scoped rifles: long barrel, scope tube, stock; tinted per rifle so each looks its own
                var tint = RifleTint(row);
                b.Box(new Vector3(0, 0.02f, 0.34f), new Vector3(0.04f, 0.05f, 0.92f), Gun);
                b.Box(new Vector3(0, 0.0f, 0.08f), new Vector3(0.055f, 0.07f, 0.42f), tint);
                b.Box(new Vector3(0, -0.02f, -0.2f), new Vector3(0.05f, 0.1f, 0.26f), tint);
                b.Cylinder(new Vector3(0, 0.085f, -0.02f), 0.025f, 0.001f, Gun);
                b.Add(Primitives.Cylinder(10), Matrix4x4.CreateScale(0.026f, 0.34f, 0.026f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.09f, -0.08f), Gun);
                b.Add(Primitives.Cylinder(10), Matrix4x4.CreateScale(0.034f, 0.05f, 0.034f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.09f, 0.24f), GunLight);
                b.Box(new Vector3(0, -0.06f, 0.02f), new Vector3(0.03f, 0.06f, 0.04f), GunLight);
                break;
        }
        // a gloved hand and sleeve on the grip
        b.Box(new Vector3(0, -0.06f, -0.02f), new Vector3(0.07f, 0.06f, 0.08f), hand);
        b.Box(new Vector3(0, -0.09f, -0.16f), new Vector3(0.09f, 0.09f, 0.22f), sleeve);
        return b.Build($"kit:vm:{row.Id}");
    });

    /// <summary>Where the muzzle of a view model is, in its own space.</summary>
    public static Vector3 MuzzleOf(WeaponRow row) => row.Kind switch
    {
        WeaponKind.Pistol => new Vector3(0, 0.03f, 0.17f),
        WeaponKind.Shotgun => new Vector3(0, 0.02f, 0.57f),
        WeaponKind.Smg => new Vector3(0, 0.02f, 0.3f),
        WeaponKind.Assault => new Vector3(0, 0.02f, 0.49f),
        WeaponKind.Grenade => new Vector3(0, 0.02f, 0.05f),
        _ => new Vector3(0, 0.02f, 0.81f),
    };

    private static Color RifleTint(WeaponRow row) => row.Number switch
    {
        1 => new Color(104, 70, 44),
        2 => new Color(60, 70, 56),
        3 => new Color(40, 44, 58),
        4 => new Color(120, 104, 74),
        5 => new Color(70, 84, 90),
        6 => new Color(110, 36, 34),
        7 => new Color(78, 92, 52),
        8 => new Color(54, 54, 58),
        9 => new Color(96, 98, 70),
        10 => new Color(150, 120, 60),
        _ => new Color(84, 84, 84),
    };
}
