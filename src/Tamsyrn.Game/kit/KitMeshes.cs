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

    internal static Mesh Cached(string key, Func<Mesh> build) => Cache.GetOrAdd(key, _ => build());

    /// <summary>Where a soldier's arms turn, above its feet: the shoulders.</summary>
    public static readonly Vector3 Shoulders = new(0, 1.36f, 0);

    /// <summary>Torso, arms, head, helmet and rifle of a standing soldier in one mesh; feet at the origin, facing +Z.</summary>
    public static Mesh SoldierBody(int look) => Cached($"kit:soldier:body:{look}", () =>
    {
        var b = new MeshBuilder();
        Torso(b, look);
        b.Add(SoldierArms(look), Matrix4x4.CreateTranslation(Shoulders), Color.White);
        return b.Build($"kit:soldier:body:{look}");
    });

    /// <summary>
    /// Hips, torso, vest, shoulders, head and helmet: the silhouette that reads at range is the round helmet with its
    /// brim, the broad shoulders of the vest and the pack behind.
    /// </summary>
    public static Mesh SoldierTorso(int look) => Cached($"kit:soldier:torso:{look}", () =>
    {
        var b = new MeshBuilder();
        Torso(b, look);
        return b.Build($"kit:soldier:torso:{look}");
    });

    /// <summary>Both arms and the rifle held at the chest, turning about the shoulders (the origin); the muzzle at <see cref="SoldierMuzzle"/>.</summary>
    public static Mesh SoldierArms(int look) => Cached($"kit:soldier:arms:{look}", () =>
    {
        var (uniform, vest, _) = Looks[Math.Clamp(look, 0, Looks.Length - 1)];
        var b = new MeshBuilder();
        var glove = new Color(46, 42, 36);
        // upper arms hanging from the shoulders, forearms reaching forward to the rifle
        b.Box(new Vector3(0.26f, -0.12f, 0.04f), new Vector3(0.12f, 0.28f, 0.13f), uniform);
        b.Box(new Vector3(-0.26f, -0.12f, 0.06f), new Vector3(0.12f, 0.26f, 0.13f), uniform);
        b.Box(new Vector3(0.16f, -0.24f, 0.22f), new Vector3(0.1f, 0.1f, 0.32f), uniform, -24f);
        b.Box(new Vector3(-0.12f, -0.22f, 0.3f), new Vector3(0.1f, 0.1f, 0.36f), uniform, 22f);
        b.Box(new Vector3(0.06f, -0.24f, 0.34f), new Vector3(0.08f, 0.08f, 0.08f), glove);
        b.Box(new Vector3(-0.03f, -0.2f, 0.5f), new Vector3(0.08f, 0.08f, 0.08f), glove);
        // the rifle: stock against the shoulder, receiver, magazine, long barrel
        b.Box(new Vector3(0.06f, -0.2f, 0.06f), new Vector3(0.06f, 0.12f, 0.26f), Wood);
        b.Box(new Vector3(0.04f, -0.19f, 0.34f), new Vector3(0.065f, 0.1f, 0.3f), Gun);
        b.Box(new Vector3(0.04f, -0.3f, 0.36f), new Vector3(0.05f, 0.16f, 0.08f), Gun);
        b.Box(new Vector3(0.04f, -0.18f, 0.58f), new Vector3(0.05f, 0.06f, 0.2f), vest);
        b.Box(new Vector3(0.04f, -0.17f, 0.8f), new Vector3(0.03f, 0.03f, 0.3f), Gun);
        b.Box(new Vector3(0.04f, -0.12f, 0.34f), new Vector3(0.04f, 0.04f, 0.12f), GunLight);
        return b.Build($"kit:soldier:arms:{look}");
    });

    /// <summary>The muzzle of a soldier's rifle, in the arms' space.</summary>
    public static readonly Vector3 SoldierMuzzle = new(0.04f, -0.17f, 0.96f);

    private static void Torso(MeshBuilder b, int look)
    {
        var (uniform, vest, helmet) = Looks[Math.Clamp(look, 0, Looks.Length - 1)];
        var dark = vest.Scale(0.78f);
        b.Box(new Vector3(0, 0.95f, 0), new Vector3(0.38f, 0.16f, 0.24f), uniform);
        b.Box(new Vector3(0, 0.9f, 0), new Vector3(0.4f, 0.06f, 0.26f), new Color(40, 36, 30));
        b.Box(new Vector3(0, 1.18f, 0), new Vector3(0.4f, 0.42f, 0.24f), uniform);
        // the vest, broad at the shoulders, with pouches at the front and a pack behind
        b.Box(new Vector3(0, 1.22f, 0.01f), new Vector3(0.46f, 0.36f, 0.3f), vest);
        b.Box(new Vector3(0, 1.4f, 0), new Vector3(0.58f, 0.1f, 0.28f), vest);
        for (var k = -1; k <= 1; k++) b.Box(new Vector3(k * 0.13f, 1.1f, 0.17f), new Vector3(0.1f, 0.13f, 0.06f), dark);
        b.Box(new Vector3(0, 1.24f, -0.21f), new Vector3(0.36f, 0.42f, 0.16f), dark);
        b.Box(new Vector3(0, 1.5f, -0.2f), new Vector3(0.3f, 0.1f, 0.12f), dark);
        // neck, head, helmet with its brim and strap
        b.Box(new Vector3(0, 1.5f, 0), new Vector3(0.12f, 0.08f, 0.12f), Skin);
        b.Sphere(new Vector3(0, 1.62f, 0.01f), 0.12f, Skin);
        b.Box(new Vector3(0, 1.62f, 0.115f), new Vector3(0.16f, 0.03f, 0.02f), new Color(30, 30, 32));
        b.Sphere(new Vector3(0, 1.69f, 0f), 0.16f, helmet, 5, 10);
        b.Add(Primitives.Cylinder(12), Matrix4x4.CreateScale(0.19f, 0.025f, 0.2f) * Matrix4x4.CreateTranslation(0, 1.64f, -0.01f), helmet.Scale(0.85f));
        b.Box(new Vector3(0.11f, 1.57f, 0.03f), new Vector3(0.015f, 0.1f, 0.02f), dark);
        b.Box(new Vector3(-0.11f, 1.57f, 0.03f), new Vector3(0.015f, 0.1f, 0.02f), dark);
    }

    /// <summary>One leg hanging from the hip (the origin) down to the sole.</summary>
    public static Mesh SoldierLeg(int look) => Cached($"kit:soldier:leg:{look}", () =>
    {
        var (uniform, _, _) = Looks[Math.Clamp(look, 0, Looks.Length - 1)];
        var b = new MeshBuilder();
        b.Box(new Vector3(0, -0.4f, 0), new Vector3(0.15f, 0.8f, 0.17f), uniform);
        // The sole is at −0.85 − 0.05 = −0.9, so the hip belongs 0.9 m above the ground, 2 cm
        // inside the body's lowest box. The boot is shifted along +Z to put the toes in front.
        b.Box(new Vector3(0, -0.85f, 0.04f), new Vector3(0.15f, 0.1f, 0.26f), Boot);
        return b.Build($"kit:soldier:leg:{look}");
    });

    /// <summary>A bright star at a muzzle.</summary>
    public static Mesh MuzzleFlash => Cached("kit:flash", () =>
    {
        var b = new MeshBuilder();
        var c = new Color(255, 220, 120);
        b.Sphere(Vector3.Zero, 0.07f, c, 3, 5);
        // Reaches from −0.01 to 0.21 along +Z, so the flash points out of the barrel, while the
        // two bars below cross it sideways and upright.
        b.Box(new Vector3(0, 0, 0.1f), new Vector3(0.05f, 0.05f, 0.22f), c);
        b.Box(Vector3.Zero, new Vector3(0.22f, 0.03f, 0.03f), c);
        b.Box(Vector3.Zero, new Vector3(0.03f, 0.22f, 0.03f), c);
        return b.Build("kit:flash");
    });

    /// <summary>A streak one metre long along +Z, centred on the origin.</summary>
    public static Mesh Tracer => Cached("kit:tracer", () =>
        new MeshBuilder().Box(Vector3.Zero, new Vector3(0.06f, 0.06f, 1f), new Color(255, 230, 150)).Build("kit:tracer"));

    /// <summary>
    /// The ball is centred on the origin, so the grenade spins about its middle; the lever's box
    /// starts at 0.04, 1 cm inside the 0.05 radius, and leaves no gap.
    /// </summary>
    public static Mesh Grenade => Cached("kit:grenade", () =>
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, 0.05f, new Color(60, 72, 48), 4, 6);
        b.Box(new Vector3(0, 0.055f, 0), new Vector3(0.02f, 0.03f, 0.02f), GunLight);
        return b.Build("kit:grenade");
    });

    /// <summary>
    /// Has a radius of one, so the scale given to the object is the puff's radius in metres. Each
    /// different colour adds a lasting cache entry, so pass colours from a small fixed set.
    /// </summary>
    public static Mesh Puff(Color color) => Cached($"kit:puff:{color}", () =>
        new MeshBuilder().Sphere(Vector3.Zero, 1f, color, 3, 6).Build($"kit:puff:{color}"));

    /// <summary>
    /// A tracer's glowing streak, one metre along +Z from its bright head at the origin to a clear tail, a cross of
    /// two thin ribbons so it shows from every side; drawn blended.
    /// </summary>
    public static Mesh TracerTrail => Cached("kit:trail", () =>
    {
        var head = new Color(255, 236, 170, 230);
        var tail = new Color(255, 150, 60, 0);
        const float W = 0.022f;
        Vector3[] positions =
        [
            new(-W, 0, 0), new(W, 0, 0), new(W * 0.3f, 0, 1), new(-W * 0.3f, 0, 1),
            new(0, -W, 0), new(0, W, 0), new(0, W * 0.3f, 1), new(0, -W * 0.3f, 1),
        ];
        Color[] colors = [head, head, tail, tail, head, head, tail, tail];
        var normals = new Vector3[8];
        Array.Fill(normals, Vector3.UnitY);
        // both faces of each ribbon
        int[] indices = [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 4, 6, 5, 4, 7, 6];
        return new Mesh { Positions = positions, Normals = normals, Colors = colors, Indices = indices, Key = "kit:trail" }.ComputeBounds();
    });

    /// <summary>A soft round shadow on the ground, darkest in the middle and clear at its rim (1 m across), drawn blended.</summary>
    public static Mesh BlobShadow => Cached("kit:blob", () =>
    {
        const int Segments = 14;
        var positions = new Vector3[Segments + 1];
        var normals = new Vector3[Segments + 1];
        var colors = new Color[Segments + 1];
        var indices = new int[Segments * 3];
        positions[0] = Vector3.Zero;
        colors[0] = new Color(0, 0, 0, 120);
        for (var k = 0; k < Segments; k++)
        {
            var a = k * MathF.Tau / Segments;
            positions[k + 1] = new Vector3(MathF.Cos(a) * 0.5f, 0f, MathF.Sin(a) * 0.5f);
            colors[k + 1] = new Color(0, 0, 0, 0);
            indices[k * 3] = 0;
            // the ground's winding, so the same faces are kept
            indices[k * 3 + 1] = 1 + (k + 1) % Segments;
            indices[k * 3 + 2] = 1 + k;
        }
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh { Positions = positions, Normals = normals, Colors = colors, Indices = indices, Key = "kit:blob" }.ComputeBounds();
    });

    /// <summary>A spark off steel: a bright chip, drawn unlit.</summary>
    public static Mesh Spark => Cached("kit:spark", () =>
        new MeshBuilder().Box(Vector3.Zero, new Vector3(0.12f, 0.12f, 0.5f), new Color(255, 224, 120)).Build("kit:spark"));

    /// <summary>A splinter off wood.</summary>
    public static Mesh Splinter => Cached("kit:splinter", () =>
        new MeshBuilder().Box(Vector3.Zero, new Vector3(0.12f, 0.08f, 0.5f), new Color(168, 124, 80)).Build("kit:splinter"));

    public static Mesh Shell => Cached("kit:shell", () =>
        new MeshBuilder().Box(Vector3.Zero, new Vector3(0.012f, 0.012f, 0.05f), new Color(200, 160, 70)).Build("kit:shell"));

    /// <summary>The model in the player's hands: the weapon with a gloved hand and sleeve on its grip; along +Z, grip at the origin.</summary>
    public static Mesh ViewModel(WeaponRow row) => Cached($"kit:vm:{row.Id}", () =>
    {
        var b = new MeshBuilder();
        WeaponModels.Build(b, row);
        var glove = new Color(58, 52, 44);
        var sleeve = new Color(72, 80, 58);
        b.Box(new Vector3(0, -0.045f, -0.01f), new Vector3(0.06f, 0.055f, 0.07f), glove);
        b.Box(new Vector3(0, -0.08f, -0.13f), new Vector3(0.085f, 0.085f, 0.2f), sleeve);
        b.Box(new Vector3(0, -0.08f, -0.035f), new Vector3(0.09f, 0.09f, 0.03f), sleeve.Scale(0.8f));
        return b.Build($"kit:vm:{row.Id}");
    });

    /// <summary>The weapon alone, as the shops show it: along +Z, grip at the origin.</summary>
    public static Mesh Weapon(WeaponRow row) => Cached($"kit:weapon:{row.Id}", () =>
    {
        var b = new MeshBuilder();
        WeaponModels.Build(b, row);
        return b.Build($"kit:weapon:{row.Id}");
    });

    /// <summary>Where the muzzle of a view model is, in its own space.</summary>
    public static Vector3 MuzzleOf(WeaponRow row) => WeaponModels.MuzzleOf(row);
}
