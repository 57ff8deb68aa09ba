/*
 * Builds the display meshes of the menus in code: coloured primitives gathered in a MeshBuilder,
 * weapons taken from the kit's meshes, and a valley shaped by a height function. A property reads
 * a Lazy field, whose first read runs the builder and keeps the result, so later reads return the
 * same mesh object. Rifles and pack weapons are kept as arrays, so asking for one builds its whole
 * set. TubeX and BoxR add rotated shapes for the builders, and Shown turns a kit weapon onto the
 * +X axis. A finished mesh gets a key that no other mesh here uses.
 */
using System.Numerics;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Scenes;

/// <summary>Low-poly display models of the menus, each merged into one mesh and made once.</summary>
internal static class Models
{
    /// <summary>
    /// Radians in one degree, since the Matrix4x4 rotations take radians: -90 * Deg is -π/2.
    /// </summary>
    private const float Deg = MathF.PI / 180f;

    /// <summary>
    /// With this constructor Lazy lets one thread run the builder while others wait, and it keeps
    /// an exception too: a builder that throws once rethrows on later reads instead of trying
    /// again.
    /// </summary>
    private static readonly Lazy<Mesh> LazySoldier = new(BuildSoldier);
    /// <summary>
    /// Array slot i holds shop rifle i + 1, so the ten slots cover rifles 1 to 10.
    /// </summary>
    private static readonly Lazy<Mesh[]> Rifles = new(() => Enumerable.Range(0, 10).Select(BuildRifle).ToArray());
    /// <summary>
    /// Slot 0 is the pistol and slots 1 to 5 are found by their Select number. One missing weapon
    /// fails the whole array, not just its own slot.
    /// </summary>
    private static readonly Lazy<Mesh[]> Pack = new(() => Enumerable.Range(0, 6).Select(BuildPackWeapon).ToArray());
    private static readonly Lazy<Mesh> LazyRange = new(BuildRange);
    private static readonly Lazy<Mesh> LazyPlane = new(BuildPlane);
    /// <summary>
    /// The blade is centred on the origin and thin along Z, so turning the object about its own Z
    /// axis spins it in place. The plane's nose points along +X, so the two meshes do not share an
    /// axis.
    /// </summary>
    private static readonly Lazy<Mesh> LazyPropeller = new(() => new MeshBuilder()
        .Box(Vector3.Zero, new Vector3(0.16f, 2.6f, 0.06f), new Color(40, 40, 44))
        .Sphere(new Vector3(0, 0, 0.05f), 0.18f, new Color(150, 150, 156)).Build("menu:propeller"));
    private static readonly Lazy<Mesh> LazyValley = new(BuildValley);
    /// <summary>
    /// The body's centre is as high as its radius, 0.09, so the grenade stands on y = 0.
    /// </summary>
    private static readonly Lazy<Mesh> LazyGrenade = new(() => new MeshBuilder()
        .Sphere(new Vector3(0, 0.09f, 0), 0.09f, new Color(70, 90, 50))
        .Cylinder(new Vector3(0, 0.17f, 0), 0.03f, 0.05f, new Color(120, 120, 120))
        .Box(new Vector3(0.04f, 0.2f, 0), new Vector3(0.02f, 0.08f, 0.02f), new Color(150, 150, 150)).Build("menu:grenade"));

    /// <summary>
    /// The parts overlap slightly so that no gap shows: the post runs from 0.05 to 0.79, and the
    /// cradle from 0.785 to 0.815.
    /// </summary>
    private static readonly Lazy<Mesh> LazyPedestal = new(() => new MeshBuilder()
        .Cylinder(Vector3.Zero, 0.24f, 0.05f, new Color(52, 56, 62), sides: 16)
        .Cylinder(new Vector3(0, 0.05f, 0), 0.045f, 0.74f, new Color(70, 74, 80), sides: 10)
        .Box(new Vector3(0, 0.8f, 0), new Vector3(0.34f, 0.03f, 0.1f), new Color(240, 178, 60))
        .Build("menu:pedestal"));

    public static Mesh Soldier => LazySoldier.Value;

    /// <summary>The display post a weapon turns on: a foot, a post and a cradle, 0.82 m tall.</summary>
    public static Mesh Pedestal => LazyPedestal.Value;
    /// <summary>
    /// Takes 0 to 9; another index throws from the array.
    /// </summary>
    public static Mesh Rifle(int index) => Rifles.Value[index];
    /// <summary>
    /// Takes 0 to 5, where 0 is the pistol; another index throws from the array.
    /// </summary>
    public static Mesh PackWeapon(int index) => Pack.Value[index];
    public static Mesh Range => LazyRange.Value;
    public static Mesh Plane => LazyPlane.Value;
    public static Mesh Propeller => LazyPropeller.Value;
    public static Mesh Valley => LazyValley.Value;
    public static Mesh Grenade => LazyGrenade.Value;

    /// <summary>A cylinder lying along +X from <paramref name="start"/>.</summary>
    private static MeshBuilder TubeX(this MeshBuilder b, Vector3 start, float radius, float length, Color color, int sides = 8) =>
        b.Add(Primitives.Cylinder(sides), Matrix4x4.CreateScale(radius, length, radius) * Matrix4x4.CreateRotationZ(-90 * Deg) * Matrix4x4.CreateTranslation(start), color);

    /// <summary>
    /// Adds a box turned about its own centre. The matrices apply from left to right: the unit box
    /// is sized, pitched about X, rolled about Z and only then moved, so moving it earlier would
    /// swing it around the origin.
    /// </summary>
    private static MeshBuilder BoxR(this MeshBuilder b, Vector3 center, Vector3 size, Color color, float pitchDeg = 0, float rollDeg = 0) =>
        b.Add(Primitives.Box(Vector3.One), Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationX(pitchDeg * Deg) * Matrix4x4.CreateRotationZ(rollDeg * Deg) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>
    /// The figure stands on y = 0 and faces +Z: pouches, goggles and rifle have positive z, the
    /// backpack negative. Parts are placed in absolute coordinates, so moving one limb means moving
    /// what touches it by hand.
    /// </summary>
    private static Mesh BuildSoldier()
    {
        var camo = new Color(86, 98, 66);
        var camoDark = new Color(62, 72, 48);
        var vest = new Color(52, 58, 44);
        var skin = new Color(206, 160, 126);
        var boot = new Color(38, 32, 28);
        var metal = new Color(46, 48, 52);
        var b = new MeshBuilder();
        // boots and legs
        b.Box(new Vector3(-0.13f, 0.06f, 0.04f), new Vector3(0.16f, 0.12f, 0.3f), boot);
        b.Box(new Vector3(0.13f, 0.06f, 0.04f), new Vector3(0.16f, 0.12f, 0.3f), boot);
        b.Box(new Vector3(-0.13f, 0.5f, 0), new Vector3(0.17f, 0.78f, 0.2f), camo);
        b.Box(new Vector3(0.13f, 0.5f, 0), new Vector3(0.17f, 0.78f, 0.2f), camo);
        // The knee patches reach z = 0.12 while the leg's front face is at 0.1, so they stand out
        // by 0.02 instead of sharing a face and flickering.
        b.Box(new Vector3(-0.13f, 0.5f, 0.1f), new Vector3(0.15f, 0.12f, 0.04f), camoDark);
        b.Box(new Vector3(0.13f, 0.5f, 0.1f), new Vector3(0.15f, 0.12f, 0.04f), camoDark);
        // belt, torso, vest, pouches, backpack
        b.Box(new Vector3(0, 0.92f, 0), new Vector3(0.46f, 0.08f, 0.26f), new Color(40, 36, 30));
        b.Box(new Vector3(0, 1.2f, 0), new Vector3(0.44f, 0.5f, 0.24f), camo);
        // Wider and deeper than the torso but shorter, so the camouflage shows above and below it:
        // the vest covers 1.02 to 1.42 of the torso's 0.95 to 1.45.
        b.Box(new Vector3(0, 1.22f, 0.01f), new Vector3(0.48f, 0.4f, 0.3f), vest);
        b.Box(new Vector3(-0.12f, 1.08f, 0.17f), new Vector3(0.1f, 0.12f, 0.06f), camoDark);
        b.Box(new Vector3(0.0f, 1.08f, 0.17f), new Vector3(0.1f, 0.12f, 0.06f), camoDark);
        b.Box(new Vector3(0.12f, 1.08f, 0.17f), new Vector3(0.1f, 0.12f, 0.06f), camoDark);
        b.Box(new Vector3(0, 1.22f, -0.22f), new Vector3(0.36f, 0.42f, 0.16f), camoDark);
        // arms reaching forward to the rifle
        b.BoxR(new Vector3(-0.29f, 1.22f, 0.06f), new Vector3(0.12f, 0.34f, 0.13f), camo, pitchDeg: -35);
        // A pitch of -35 degrees swings the lower end forward: it lands near y = 1.08, z = 0.16,
        // inside the forearm that starts at about z = 0.09 to 0.11.
        b.BoxR(new Vector3(0.29f, 1.22f, 0.06f), new Vector3(0.12f, 0.34f, 0.13f), camo, pitchDeg: -35);
        b.BoxR(new Vector3(-0.22f, 1.1f, 0.24f), new Vector3(0.11f, 0.11f, 0.3f), camo);
        b.BoxR(new Vector3(0.22f, 1.12f, 0.26f), new Vector3(0.11f, 0.11f, 0.3f), camo);
        b.Sphere(new Vector3(-0.16f, 1.1f, 0.4f), 0.06f, new Color(50, 44, 36));
        b.Sphere(new Vector3(0.14f, 1.13f, 0.42f), 0.06f, new Color(50, 44, 36));
        // neck, head, helmet, goggles
        b.Cylinder(new Vector3(0, 1.44f, 0), 0.07f, 0.08f, skin);
        b.Sphere(new Vector3(0, 1.6f, 0.01f), 0.13f, skin);
        // Added through a matrix because the helmet is a flattened sphere with a different size on
        // each axis, which the single radius of the Sphere helper cannot give.
        b.Add(Primitives.Sphere(6, 10), Matrix4x4.CreateScale(0.16f, 0.11f, 0.17f) * Matrix4x4.CreateTranslation(0, 1.68f, 0), camoDark);
        b.Box(new Vector3(0, 1.6f, 0.12f), new Vector3(0.2f, 0.05f, 0.03f), new Color(20, 22, 24));
        b.Box(new Vector3(0, 1.54f, 0.12f), new Vector3(0.12f, 0.02f, 0.02f), new Color(150, 100, 80));
        // rifle held across the chest
        b.TubeX(new Vector3(-0.5f, 1.12f, 0.42f), 0.035f, 1.1f, metal);
        b.Box(new Vector3(-0.15f, 1.12f, 0.42f), new Vector3(0.5f, 0.1f, 0.07f), new Color(60, 52, 40));
        b.TubeX(new Vector3(-0.35f, 1.22f, 0.42f), 0.04f, 0.36f, new Color(30, 30, 32));
        return b.Build("menu:soldier");
    }

    /// <summary>Rifle <paramref name="index"/> + 1 of the sniper shop as held in a mission, turned to lie along +X and shown larger.</summary>
    private static Mesh BuildRifle(int index) =>
        Shown(KitMeshes.Weapon(WeaponTable.Default.Rifle(index + 1)), 1.5f, new Vector3(0.25f, 0, 0), $"menu:rifle:{index}");

    /// <summary>The weapon of "Select_Gun" <paramref name="index"/> (0 the pistol) as held in a mission, along +X.</summary>
    private static Mesh BuildPackWeapon(int index)
    {
        var table = WeaponTable.Default;
        // The pistol is fetched by name, the others by Select number. First throws when no pack
        // weapon has that number.
        var row = index == 0 ? table.Get("M1911") : table.PackWeapons.First(w => w.Select == index);
        return Shown(KitMeshes.Weapon(row), 1f, Vector3.Zero, $"menu:pack:{index}");
    }

    /// <summary>
    /// Scales, turns a quarter about Y, which carries the weapon's +Z onto +X, then moves. The
    /// offset comes last, so it is not scaled: a rifle shown at 1.5 still shifts by exactly 0.25.
    /// </summary>
    private static Mesh Shown(Mesh weapon, float scale, Vector3 offset, string key) =>
        new MeshBuilder().Add(weapon, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(offset), Color.White).Build(key);

    /// <summary>The firing range behind the menus: ground, sandbags, crates, targets and far hills.</summary>
    private static Mesh BuildRange()
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Plane(80f), Matrix4x4.CreateTranslation(0, 0, -20), new Color(96, 112, 70));
        // Three stacked discs, each starting at the height where the one below ends. The radii
        // shrink from 2.3 to 2.1 to 2.0, which leaves the amber disc visible as a ring 0.1 wide.
        b.Cylinder(new Vector3(0, 0, 0), 2.3f, 0.08f, new Color(70, 74, 80), sides: 24);
        b.Cylinder(new Vector3(0, 0.08f, 0), 2.1f, 0.02f, new Color(240, 178, 60), sides: 24);
        b.Cylinder(new Vector3(0, 0.1f, 0), 2.0f, 0.01f, new Color(60, 64, 70), sides: 24);
        var sand = new Color(170, 150, 108);
        for (var i = 0; i < 12; i++)
        {
            var x = -6f + i * 1.0f;
            // Bags are 0.95 wide at a spacing of 1, leaving a 0.05 gap, and alternate between two
            // shades so that they read as separate bags.
            b.Box(new Vector3(x, 0.18f, -3.5f), new Vector3(0.95f, 0.34f, 0.5f), sand.Scale(0.9f + 0.1f * (i % 2)));
            // The upper row sits over every second joint: i = 0 puts a bag at x = -5.5, across
            // those at -6 and -5. Its underside, 0.35, meets the lower bags' top.
            if (i % 2 == 0) b.Box(new Vector3(x + 0.5f, 0.5f, -3.5f), new Vector3(0.95f, 0.3f, 0.48f), sand);
        }
        var crate = new Color(120, 92, 56);
        b.Box(new Vector3(4.2f, 0.5f, -2.5f), new Vector3(1, 1, 1), crate, 20);
        // Stacked on the crate before it, whose top is at y = 1: 1.35 less half of 0.7 is 1.
        b.Box(new Vector3(4.4f, 1.35f, -2.6f), new Vector3(0.7f, 0.7f, 0.7f), crate.Scale(0.85f), 35);
        b.Box(new Vector3(-4.6f, 0.4f, -2.0f), new Vector3(0.8f, 0.8f, 0.8f), crate, -15);
        for (var i = 0; i < 5; i++)
        {
            var x = -8f + i * 4f;
            b.Box(new Vector3(x, 0.9f, -14f), new Vector3(0.08f, 1.8f, 0.08f), new Color(90, 70, 50));
            b.Cylinder(new Vector3(x, 1.6f, -13.95f), 0.45f, 0.04f, new Color(240, 240, 230), sides: 16);
            // The quarter turn about X makes the disc face +Z, toward the menu camera. The three
            // discs end at z = -13.85, -13.82 and -13.79, so each smaller one stands in front of
            // the larger and stays visible.
            b.Add(Primitives.Cylinder(16), Matrix4x4.CreateScale(0.45f, 0.05f, 0.45f) * Matrix4x4.CreateRotationX(90 * Deg) * Matrix4x4.CreateTranslation(x, 1.6f, -13.9f), new Color(240, 240, 230));
            b.Add(Primitives.Cylinder(16), Matrix4x4.CreateScale(0.3f, 0.06f, 0.3f) * Matrix4x4.CreateRotationX(90 * Deg) * Matrix4x4.CreateTranslation(x, 1.6f, -13.88f), new Color(200, 50, 40));
            b.Add(Primitives.Cylinder(16), Matrix4x4.CreateScale(0.12f, 0.07f, 0.12f) * Matrix4x4.CreateRotationX(90 * Deg) * Matrix4x4.CreateTranslation(x, 1.6f, -13.86f), new Color(240, 240, 230));
        }
        // A fixed seed keeps the hills and trees the same from run to run. Both loops draw from
        // this one generator, so adding, removing or reordering a draw changes whatever is placed
        // after it.
        var rng = new Random(7);
        for (var i = 0; i < 14; i++)
        {
            var x = -40f + i * 6.2f + (float)rng.NextDouble() * 2f;
            var h = 5f + (float)rng.NextDouble() * 9f;
            b.Cone(new Vector3(x, 0, -42f - (float)rng.NextDouble() * 8f), 7f + (float)rng.NextDouble() * 4f, h, new Color(70, 90, 64).Scale(0.8f + 0.3f * (float)rng.NextDouble()), sides: 10);
        }
        for (var i = 0; i < 18; i++)
        {
            var x = -26f + i * 3f + (float)rng.NextDouble();
            var z = -20f - (float)rng.NextDouble() * 6f;
            b.Cylinder(new Vector3(x, 0, z), 0.12f, 1.2f, new Color(80, 60, 40), sides: 6);
            // The crown starts at y = 1.0, inside the trunk's top at 1.2, so the two join.
            b.Cone(new Vector3(x, 1.0f, z), 1.0f, 3.2f, new Color(50, 84, 48).Scale(0.8f + 0.3f * (float)rng.NextDouble()), sides: 7);
        }
        return b.Build("menu:range");
    }

    private static Mesh BuildPlane()
    {
        var hull = new Color(110, 118, 104);
        var dark = new Color(70, 76, 66);
        var b = new MeshBuilder();
        // The hull runs from x = -6 to 4 with the nose toward +X. The cones turn opposite ways
        // about Z to close the front and the back.
        b.TubeX(new Vector3(-6f, 0, 0), 0.9f, 10f, hull, 12);
        b.Add(Primitives.Cone(12), Matrix4x4.CreateScale(0.9f, 1.6f, 0.9f) * Matrix4x4.CreateRotationZ(-90 * Deg) * Matrix4x4.CreateTranslation(4f, 0, 0), hull);
        b.Add(Primitives.Cone(12), Matrix4x4.CreateScale(0.9f, 3f, 0.9f) * Matrix4x4.CreateRotationZ(90 * Deg) * Matrix4x4.CreateTranslation(-6f, 0.2f, 0), hull);
        b.Box(new Vector3(0.5f, 0.7f, 0), new Vector3(2.2f, 0.18f, 16f), dark);
        b.Box(new Vector3(-8.2f, 0.3f, 0), new Vector3(1.2f, 0.12f, 5f), dark);
        b.Box(new Vector3(-8.3f, 1.3f, 0), new Vector3(1.4f, 2f, 0.14f), dark);
        b.Box(new Vector3(3.4f, 0.55f, 0), new Vector3(0.7f, 0.3f, 1.2f), new Color(40, 60, 80));
        // A step of 2 visits only -1 and 1, mirroring the two engines across the wing, at z = ±3.6
        // and ±6.
        for (var side = -1; side <= 1; side += 2)
        {
            b.TubeX(new Vector3(0.2f, 0.45f, side * 3.6f), 0.42f, 2.2f, dark, 10);
            b.TubeX(new Vector3(0.2f, 0.45f, side * 6.0f), 0.36f, 2.0f, dark, 10);
        }
        return b.Build("menu:plane");
    }

    /// <summary>A valley of hills for the intro flight, one mesh.</summary>
    private static Mesh BuildValley()
    {
        // Sums a broad swell of ±18, ridges of 0 to 26 and ripples of ±6, so heights stay between
        // -24 and 50. Abs before the cube keeps the ridges from becoming pits. At the origin only
        // the ridge term counts, about 2.9.
        static float Height(float x, float z) =>
            18f * MathF.Sin(x * 0.004f) * MathF.Cos(z * 0.005f) + 26f * MathF.Pow(MathF.Abs(MathF.Sin(z * 0.0035f + 0.5f)), 3) + 6f * MathF.Sin(x * 0.02f + z * 0.013f);
        // Above 30 the ground is grey whatever its slope. Below, green turns to brown with
        // steepness: a slope of 0.1 is 30 percent of the way, and from one third up it is fully
        // brown.
        static Color Tint(float h, float slope) =>
            h > 30 ? new Color(150, 150, 140) : Color.Lerp(new Color(86, 116, 64), new Color(120, 110, 80), Math.Clamp(slope * 3f, 0, 1));
        return Primitives.Terrain(new Vector2(-1200, -1200), 2400, 64, Height, Tint, "menu:valley");
    }
}
