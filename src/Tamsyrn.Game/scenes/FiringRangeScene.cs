using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Scenes;

/// <summary>
/// The firing range: a raised stand, steel targets from 50 to 800 m, a patrol in a walled yard at 260 m and an
/// outpost at 100 m, both fighting back once alerted, and a kill counter. Equips the loadout of "Select_Gun" (rifle 1 when none).
/// </summary>
internal static class FiringRangeScene
{
    public const float StandHeight = 3f;

    /// <summary>Distances of the steel targets, each with its sideways offset.</summary>
    public static readonly (float Distance, float Side)[] Targets =
    [
        (50f, -6f), (100f, 8f), (150f, -14f), (200f, 18f), (300f, -30f), (400f, 36f), (500f, -48f), (600f, 54f), (700f, -70f), (800f, 76f),
    ];

    /// <summary>Where the wind flags stand along the lane.</summary>
    private static readonly float[] WindFlagDistances = [25f, 150f, 350f, 600f];

    /// <summary>The yard the patrol walks, around this point.</summary>
    public static readonly Vector3 Yard = new(-60f, 0f, 260f);

    /// <summary>The outpost close on the right.</summary>
    public static readonly Vector3 Outpost = new(38f, 0f, 92f);

    private static readonly Vector3 OutpostWallOffset = new(0f, 0.5f, -4f);
    private static readonly Vector3 OutpostWallSize = new(12f, 1f, 0.8f);

    // the counter and the title, centred under the top edge
    private const int HudSortOrder = 5;
    private static readonly Vector2 HudTop = new(0.5f, 0f);
    private const float HudWidth = 900, CounterY = 26, CounterHeight = 32, CounterFont = 22, TitleY = 54, TitleHeight = 22, TitleFont = 16;
    private static readonly Color CounterColor = new(245, 245, 240, 235);
    private static readonly Color TitleColor = new(230, 230, 220, 170);

    [SceneBuilder("FiringRange")]
    public static void Build(Scene scene)
    {
        scene.Fog.Enabled = true;
        scene.Fog.Color = new Color(196, 206, 214);
        scene.Fog.StartDistance = 500f;
        scene.Fog.EndDistance = 3600f;
        scene.Sky.Top = new Color(92, 140, 206);
        scene.Sky.Horizon = new Color(206, 220, 232);
        scene.Sky.Sun = true;
        scene.Sky.Clouds = 9;
        scene.Light.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

        var world = new Node("World")
        {
            new Node("Ground") { new MeshRenderer { Mesh = GroundMesh.Value, Static = true } },
            new Node("Stand") { new MeshRenderer { Mesh = StandMesh.Value, Static = true } },
            new Node("Yard")
            {
                new MeshRenderer { Mesh = YardMesh.Value, Static = true },
                yard => { foreach (var (center, size) in YardWalls()) Wall(yard, "Wall", center, size); },
            },
        }.Build(scene);
        var targets = scene.Create("Targets");
        var counter = targets.Add(new RangeCounter());
        for (var i = 0; i < Targets.Length; i++)
        {
            var (d, side) = Targets[i];
            counter.Targets.Add(RangeTarget.Build(scene, targets, $"Target{d:0}", new Vector3(side, 0f, d), MathF.Sqrt(d * d + side * side)));
        }

        var group = SpawnPatrol(scene);
        var outpost = SpawnOutpost(scene, world);

        var rig = PlayerRig.Build(scene, null, new PlayerRigOptions
        {
            Position = new Vector3(0f, StandHeight, 0f),
            Yaw = 0f,
            MoveRadius = 2.5f,
        });
        rig.FPS_Player.Add(new RangeLoadout { Parts = rig });
        // the player stands on the raised stand; his rounds fall to the range's own ground
        rig.Bullets.Ground = Height;
        // flags beside the lane show the wind a flown round meets
        foreach (var d in WindFlagDistances)
            WindFlag.Build(scene, null, $"WindFlag{d:0}", new Vector3(-6.5f - d * 0.12f, Height(-6.5f - d * 0.12f, d), d), rig.Kit, new Color(236, 120, 40));
        // the enemies and the counter were built before the player: they share its kit from here
        group.Kit = outpost.Kit = rig.Kit;
        counter.Kit = rig.Kit;

        Canvas rangeHud;
        new Node("RangeHud")
        {
            (rangeHud = new Canvas { SortOrder = HudSortOrder }),
            new Node("Counter") { (counter.Text = HudLine("", CounterFont, CounterY, CounterHeight, CounterColor, bold: true)) },
            new Node("Title") { HudLine("FIRING RANGE  ·  plates 50–800 m  ·  patrol in the yard", TitleFont, TitleY, TitleHeight, TitleColor) },
        }.Build(scene);
        rig.BulletCamera.Hide.Add(rangeHud);
    }

    /// <summary>The patrol in the yard: four soldiers walking their rounds between its cover points.</summary>
    private static EnemyGroup SpawnPatrol(Scene scene)
    {
        var cover = new List<Vector3>
        {
            Yard + new Vector3(-8f, 0f, -7.2f), Yard + new Vector3(8f, 0f, -7.2f), Yard + new Vector3(0f, 0f, -7.2f),
            Yard + new Vector3(-14f, 0f, 4f), Yard + new Vector3(14f, 0f, 4f),
        };
        var group = EnemyFactory.CreateGroup(scene, null, "Patrol", EnemyTable.Default.Difficulty("Regular"), cover);
        EnemyFactory.Spawn(group, new EnemyPlacement(Yard + new Vector3(-12f, 0f, 0f), 90f)
        {
            Patrol = [Yard + new Vector3(-12f, 0f, 0f), Yard + new Vector3(12f, 0f, 0f)],
            Look = 0,
        });
        EnemyFactory.Spawn(group, new EnemyPlacement(Yard + new Vector3(12f, 0f, 10f), -90f)
        {
            Patrol = [Yard + new Vector3(12f, 0f, 10f), Yard + new Vector3(-12f, 0f, 10f)],
            Look = 1,
            PatrolWait = 4f,
        });
        EnemyFactory.Spawn(group, new EnemyPlacement(Yard + new Vector3(0f, 0f, 14f), 180f) { Look = 2 });
        EnemyFactory.Spawn(group, new EnemyPlacement(Yard + new Vector3(40f, 0f, -20f), 200f)
        {
            Patrol = [Yard + new Vector3(40f, 0f, -20f), Yard + new Vector3(40f, 0f, 30f), Yard + new Vector3(20f, 0f, 40f)],
            Look = 0,
            PatrolWait = 3f,
        });
        return group;
    }

    /// <summary>An outpost close on the right, facing away: it turns and fights once it hears the first shot.</summary>
    private static EnemyGroup SpawnOutpost(Scene scene, SceneObject world)
    {
        Wall(world, "OutpostWall", Outpost + OutpostWallOffset, OutpostWallSize);
        var outpost = EnemyFactory.CreateGroup(scene, null, "Outpost", EnemyTable.Default.Difficulty("Regular"),
            [Outpost + new Vector3(-3f, 0f, -3.2f), Outpost + new Vector3(3f, 0f, -3.2f)]);
        EnemyFactory.Spawn(outpost, new EnemyPlacement(Outpost + new Vector3(-2f, 0f, 1f), 10f) { Look = 1 });
        EnemyFactory.Spawn(outpost, new EnemyPlacement(Outpost + new Vector3(3f, 0f, 3f), -20f) { Look = 2 });
        return outpost;
    }

    private static UiText HudLine(string text, float size, float y, float height, Color color, bool bold = false) => new()
    {
        Text = text,
        FontSize = size,
        Bold = bold,
        AnchorMin = HudTop,
        AnchorMax = HudTop,
        Position = new Vector2(0, y),
        Size = new Vector2(HudWidth, height),
        Color = color,
    };

    /// <summary>A collider on the world layer: the yard's walls and crates, the outpost's wall.</summary>
    private static void Wall(SceneObject parent, string name, Vector3 center, Vector3 size) =>
        new SceneObject(parent.Scene, name, parent) { Layer = KitLayers.World }.Add(new BoxCollider { Center = center, Size = size });

    private static IEnumerable<(Vector3 Center, Vector3 Size)> YardWalls()
    {
        // low sandbag walls at the front and sides of the yard, crates inside
        yield return (Yard + new Vector3(0f, 0.55f, -8f), new Vector3(26f, 1.1f, 0.8f));
        yield return (Yard + new Vector3(-15f, 0.55f, 4f), new Vector3(0.8f, 1.1f, 18f));
        yield return (Yard + new Vector3(15f, 0.55f, 4f), new Vector3(0.8f, 1.1f, 18f));
        yield return (Yard + new Vector3(-5f, 0.6f, 6f), new Vector3(1.2f, 1.2f, 1.2f));
        yield return (Yard + new Vector3(6f, 0.6f, 3f), new Vector3(1.2f, 1.2f, 1.2f));
        yield return (Yard + new Vector3(0f, 1.6f, 20f), new Vector3(12f, 3.2f, 6f));
    }

    private static float Height(float x, float z)
    {
        // flat range, berms behind the targets and rolling hills far out
        var r = MathF.Sqrt(x * x + z * z);
        var berm = z > 840f ? MathF.Min(22f, (z - 840f) * 0.35f) : 0f;
        var hills = r > 1000f ? (r - 1000f) * 0.08f * (1.2f + MathF.Sin(x * 0.004f) * 0.6f + MathF.Cos(z * 0.003f) * 0.4f) : 0f;
        var roll = MathF.Sin(x * 0.013f) * MathF.Cos(z * 0.011f) * 1.2f * MathF.Min(1f, MathF.Max(0f, (r - 120f) / 200f));
        return berm + hills + roll * (MathF.Abs(x) > 110f || z < -40f ? 1f : 0f);
    }

    private static readonly Lazy<Mesh> GroundMesh = new(() => Primitives.Terrain(new Vector2(-1600f, -800f), 3200f, 80, Height,
        static (h, slope) => h > 25f ? new Color(120, 124, 110) : slope > 0.25f ? new Color(116, 112, 86) : new Color(104, 128, 72), "kit:range:ground"));

    private static readonly Lazy<Mesh> StandMesh = new(() =>
    {
        var b = new MeshBuilder();
        var wood = new Color(128, 96, 62);
        var dark = new Color(92, 70, 46);
        b.Box(new Vector3(0, StandHeight - 0.1f, 0), new Vector3(6f, 0.2f, 5f), wood);
        foreach (var x in new[] { -2.8f, 2.8f })
            foreach (var z in new[] { -2.3f, 2.3f })
                b.Box(new Vector3(x, StandHeight * 0.5f, z), new Vector3(0.25f, StandHeight, 0.25f), dark);
        // waist-high front rail, side rails and a roof
        b.Box(new Vector3(0, StandHeight + 0.5f, 2.4f), new Vector3(6f, 0.12f, 0.12f), dark);
        b.Box(new Vector3(0, StandHeight + 0.25f, 2.4f), new Vector3(6f, 0.5f, 0.05f), wood);
        b.Box(new Vector3(-2.95f, StandHeight + 0.5f, 0), new Vector3(0.1f, 1f, 5f), dark);
        b.Box(new Vector3(2.95f, StandHeight + 0.5f, 0), new Vector3(0.1f, 1f, 5f), dark);
        // a roof over the back half, high enough to leave the view open
        foreach (var x in new[] { -2.8f, 2.8f })
            foreach (var z in new[] { -2.3f, 0.2f })
                b.Box(new Vector3(x, StandHeight + 1.6f, z), new Vector3(0.14f, 3.2f, 0.14f), dark);
        b.Box(new Vector3(0, StandHeight + 3.25f, -1.1f), new Vector3(6.6f, 0.15f, 3.4f), new Color(80, 86, 70));
        // a ladder at the back and sandbags on the rail
        for (var i = 0; i < 8; i++) b.Box(new Vector3(0, 0.3f + i * 0.36f, -2.6f), new Vector3(0.8f, 0.06f, 0.06f), dark);
        for (var i = 0; i < 6; i++) b.Box(new Vector3(-2.2f + i * 0.88f, StandHeight + 0.62f, 2.4f), new Vector3(0.8f, 0.22f, 0.4f), new Color(160, 146, 108));
        // distance flags along the lane
        foreach (var (d, _) in Targets)
        {
            var c = d % 200f == 0f ? new Color(220, 60, 40) : new Color(240, 220, 80);
            b.Box(new Vector3(-3.5f - d * 0.12f, 0.8f, d), new Vector3(0.1f, 1.6f, 0.1f), new Color(230, 230, 230));
            b.Box(new Vector3(-3.5f - d * 0.12f + 0.35f, 1.45f, d), new Vector3(0.6f, 0.35f, 0.02f), c);
        }
        return b.Build("kit:range:stand");
    });

    private static readonly Lazy<Mesh> YardMesh = new(() =>
    {
        var b = new MeshBuilder();
        var sand = new Color(164, 148, 110);
        var crate = new Color(120, 96, 58);
        foreach (var (center, size) in YardWalls())
            b.Box(center, size, size.Y > 2f ? new Color(150, 146, 136) : size.X == size.Z ? crate : sand);
        b.Box(Outpost + OutpostWallOffset, OutpostWallSize, sand);
        // a hut at the back of the yard: roof over the block
        b.Box(Yard + new Vector3(0f, 3.35f, 20f), new Vector3(13f, 0.3f, 7f), new Color(96, 90, 80));
        b.Box(Yard + new Vector3(0f, 1.0f, 16.95f), new Vector3(1.4f, 2f, 0.1f), new Color(60, 50, 40));
        return b.Build("kit:range:yard");
    });
}
