using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Rendering.Procedural;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Scenes;

/// <summary>
/// A shooting range in open country, made to show and measure the window host: rolling terrain with a
/// mountain skyline, more than two thousand static props (forest, rocks, a village, walls, vehicles, targets),
/// soldiers, billboards, fog, and a panel with every kind of UI element. Its layout stays as it is, because
/// the window test and the frame benchmark compare against it.
/// </summary>
public static class RangeScene
{
    public const string Name = "Range";

    /// <summary>Where the camera stands and looks (it sways a few degrees either way).</summary>
    public static readonly Vector3 CameraSpot = new(0, 0, 250);
    public const float CameraHeight = 7f;
    public const float CameraPitch = 3f;

    private const int Seed = 20240611;
    private const float PanelX = 1040, PanelY = 330;

    [SceneBuilder(Name)]
    public static void Build(Scene scene)
    {
        scene.Sky.Top = new Color(70, 122, 200);
        scene.Sky.Horizon = new Color(196, 214, 232);
        scene.Fog.Enabled = true;
        scene.Fog.Mode = FogMode.Linear;
        scene.Fog.Color = new Color(196, 212, 228);
        scene.Fog.StartDistance = RangeControls.DaylightFogStart;
        scene.Fog.EndDistance = RangeControls.DaylightFogEnd;
        scene.Light.Direction = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f));
        scene.Light.Color = new Color(255, 244, 226);
        scene.Light.Ambient = new Color(104, 110, 124);

        var data = TerrainData.FromNoise(Seed, chunks: 8, chunkQuads: 32, cellSize: 2.5f, hills: 9f, TerrainPalette.Meadow, flatRadius: 170f, mountains: 85f);
        var ground = scene.Create("Terrain");
        var terrain = ground.Add(new TerrainRenderer { Data = data, Material = new Material() });
        float Ground(float x, float z) => data.HeightAt(x, z);

        var camera = scene.Create("Camera");
        camera.LocalPosition = CameraSpot with { Y = Ground(CameraSpot.X, CameraSpot.Z) + CameraHeight };
        camera.LocalEulerAngles = new Vector3(CameraPitch, 180f, 0f);
        camera.Add(new Camera { FieldOfView = 60f, FarPlane = 1400f });
        camera.Add(new RangeCameraSway());

        var props = scene.Create("Props");
        var count = 0;
        void Prop(string name, Mesh mesh, float x, float z, float yaw, float scale = 1f, Color? tint = null, Mesh? far = null)
        {
            var o = new SceneObject(scene, name, props)
            {
                LocalPosition = new Vector3(x, Ground(x, z) - 0.05f, z),
                LocalEulerAngles = new Vector3(0, yaw, 0),
                LocalScale = new Vector3(scale),
            };
            o.Add(new MeshRenderer { Mesh = mesh, FarMesh = far, Material = new Material { Color = tint ?? Color.White }, Static = true });
            count++;
        }

        // the view is a wedge opening from the camera toward −Z; props fill it so most of them are on screen
        bool InView(float x, float z) => z < CameraSpot.Z - 25 && MathF.Abs(x) < (CameraSpot.Z - z) * 1.05f + 20;
        bool OnRange(float x, float z) => MathF.Abs(x) < 34 && z > -120 && z < 200;

        // forest: clumps where the noise says so
        var forest = new Noise(Seed + 1);
        TreeKind[] kinds = [TreeKind.Pine, TreeKind.Pine, TreeKind.Broadleaf, TreeKind.Dead];
        var trees = 0;
        for (var i = 0; trees < 1650 && i < 40000; i++)
        {
            var p = Noise.Hash2(i, 3, Seed);
            var x = (p.X - 0.5f) * 600f;
            var z = (p.Y - 0.5f) * 600f;
            if (!InView(x, z) || OnRange(x, z) || InVillage(x, z)) continue;
            if (forest.Fractal(x / 90f, z / 90f, 3) < -0.05f) continue;
            var kind = kinds[i % kinds.Length];
            Prop("Tree", Props.Tree(kind, i % 4), x, z, i * 47 % 360, 0.8f + 0.5f * Noise.Hash01(i, 9, Seed), far: Props.TreeFar(kind, i % 4));
            trees++;
        }

        // rocks, in the open and along the range
        for (var i = 0; i < 420; i++)
        {
            var p = Noise.Hash2(i, 17, Seed);
            var x = (p.X - 0.5f) * 560f;
            var z = (p.Y - 0.5f) * 560f;
            if (!InView(x, z) || InVillage(x, z)) continue;
            if (OnRange(x, z) && MathF.Abs(x) < 14) continue;
            Prop("Rock", Props.Rock(i % 6), x, z, i * 71 % 360, 0.5f + 1.4f * Noise.Hash01(i, 5, Seed), far: Props.RockFar());
        }

        // a village beyond the range, with walls round it
        Color[] walls = [new(214, 200, 176), new(190, 178, 160), new(226, 220, 206), new(176, 150, 124)];
        for (var i = 0; i < 26; i++)
        {
            var col = i % 7;
            var row = i / 7;
            var x = -150 + col * 50 + 12 * Noise.Hash01(i, 1, Seed);
            var z = -170 - row * 34 + 8 * Noise.Hash01(i, 2, Seed);
            var w = 7 + 6 * Noise.Hash01(i, 3, Seed);
            var d = 6 + 4 * Noise.Hash01(i, 4, Seed);
            var h = 3.2f + 6 * Noise.Hash01(i, 5, Seed);
            Prop("House", Props.Building(MathF.Round(w), MathF.Round(d), MathF.Round(h), walls[i % walls.Length], i), x, z, i % 2 * 90);
        }
        for (var i = 0; i < 70; i++)
        {
            var side = i % 4;
            var k = i / 4;
            var (x, z, yaw) = side switch
            {
                0 => (-180 + k * 20f, -150f, 0f),
                1 => (-180 + k * 20f, -290f, 0f),
                2 => (-190f, -160 - k * 7.5f, 90f),
                _ => (190f, -160 - k * 7.5f, 90f),
            };
            Prop("Wall", Props.Wall(8f, 2.2f, new Color(168, 150, 128)), x, z, yaw);
        }

        // vehicles by the road into the village
        Color[] paint = [new(92, 104, 70), new(120, 110, 84), new(70, 84, 70)];
        VehicleKind[] vehicles = [VehicleKind.Truck, VehicleKind.Jeep, VehicleKind.Tank];
        for (var i = 0; i < 9; i++)
            Prop("Vehicle", FieldProps.Vehicle(vehicles[i % 3], paint[i % 3]), -60 + i * 15f, -130 + 6 * (i % 2), 90 + i * 13);

        // the range: a firing line of sandbags, lanes of crates, and targets every 50 m out to 400 m
        for (var i = 0; i < 12; i++) Prop("Sandbags", FieldProps.Sandbags(), -28 + i * 5f, 196, 0);
        for (var lane = 0; lane < 5; lane++)
        for (var step = 0; step < 8; step++)
        {
            var x = -24 + lane * 12f;
            var z = 150 - step * 50f;
            Prop("Target", FieldProps.Target(), x, z, 0, far: FieldProps.TargetFar());
            Prop("Crate", Props.Crate(), x + 3, z + 1.5f, step * 20, 0.8f);
            Prop("Crate", Props.Crate(), x + 3.2f, z - 0.4f, step * 33, 0.7f);
        }

        // soldiers move, so they are drawn one by one; the nearest one is outlined as the scope would
        var soldiers = scene.Create("Soldiers");
        for (var i = 0; i < 36; i++)
        {
            var x = -160 + (i % 12) * 28f + 6 * Noise.Hash01(i, 8, Seed);
            var z = -120 - (i / 12) * 40f;
            var o = new SceneObject(scene, "Soldier", soldiers)
            {
                LocalPosition = new Vector3(x, Ground(x, z), z),
                LocalEulerAngles = new Vector3(0, 180 + (i * 37 % 60) - 30, 0),
            };
            o.Add(new MeshRenderer { Mesh = FieldProps.Soldier(new Color(96, 108, 74), i), FarMesh = FieldProps.SoldierFar(new Color(96, 108, 74)), Outlined = i == 17 });
        }

        // dust puffs drift over the range as billboards
        var puffs = scene.Create("Dust");
        for (var i = 0; i < 16; i++)
        {
            var x = -30 + 60 * Noise.Hash01(i, 31, Seed);
            var z = 120 - i * 16f;
            var o = new SceneObject(scene, "Puff", puffs)
            {
                LocalPosition = new Vector3(x, Ground(x, z) + 1.6f, z),
                LocalScale = new Vector3(5f),
            };
            o.Add(new MeshRenderer { Mesh = Puff, Billboard = true, Material = new Material { Texture = Textures.SoftDot(), Color = new Color(230, 220, 200, 120), Transparent = true, Unlit = true } });
        }

        BuildPanel(scene, count);
    }

    private static bool InVillage(float x, float z) => x > -200 && x < 200 && z < -140 && z > -300;

    private static readonly Mesh Puff = MakePuff();

    private static Mesh MakePuff()
    {
        var b = new ModelBuilder();
        b.Quad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), Color.White);
        return b.Build("range:puff");
    }

    private static void BuildPanel(Scene scene, int props)
    {
        var canvasObject = scene.Create("Canvas");
        canvasObject.Add(new Canvas { SortOrder = 0 });
        var controls = canvasObject.Add(new RangeControls());

        var panel = new SceneObject(scene, "Panel", canvasObject);
        panel.Add(new UiPanel { Position = new(PanelX - 640, PanelY - 360), Size = new(400, 520), CornerRadius = 18, Color = new Color(18, 22, 30, 200), BorderColor = new Color(255, 255, 255, 60) });
        SceneObject Child(string name) => new(scene, name, panel);

        Child("Title").Add(new UiText { Text = "Range", FontSize = 34, Bold = true, AnchorMin = new(0.5f, 0), AnchorMax = new(0.5f, 0), Position = new(0, 40), Size = new(360, 44) });
        Child("Body").Add(new UiText
        {
            Text = $"{props:N0} props — forest, rocks, village • fog × light. Zielscheiben à 50 m, été/hiver.",
            FontSize = 18, Wrap = true, Align = TextAlign.Left, Color = new Color(220, 226, 236),
            AnchorMin = new(0.5f, 0), AnchorMax = new(0.5f, 0), Position = new(0, 98), Size = new(350, 56),
        });

        Child("BarBack").Add(new UiImage { Color = new Color(255, 255, 255, 40), CornerRadius = 6, AnchorMin = new(0.5f, 0), AnchorMax = new(0.5f, 0), Position = new(0, 148), Size = new(350, 14) });
        Child("Bar").Add(new UiImage { Color = new Color(110, 200, 120), FillMode = FillMode.Horizontal, Fill = 0.72f, AnchorMin = new(0.5f, 0), AnchorMax = new(0.5f, 0), Position = new(0, 148), Size = new(350, 14) });

        string[] icons = ["star", "crosshair", "heart", "lock", "grenade"];
        for (var i = 0; i < icons.Length; i++)
            Child("Icon" + icons[i]).Add(new UiImage { Icon = icons[i], Color = new Color(250, 210, 110), AnchorMin = new(0.5f, 0), AnchorMax = new(0.5f, 0), Position = new(-150 + i * 50, 192), Size = new(36, 36) });
        Child("Pattern").Add(new UiImage { Texture = Textures.Checker(64, 8, new Color(240, 240, 240), new Color(90, 110, 140)), FillMode = FillMode.Vertical, Fill = 0.6f, AnchorMin = new(0.5f, 0), AnchorMax = new(0.5f, 0), Position = new(155, 192), Size = new(36, 36) });
        Child("Dial").Add(new UiImage { Color = new Color(110, 170, 250), FillMode = FillMode.Radial, Fill = 0.66f, AnchorMin = new(0.5f, 0), AnchorMax = new(0.5f, 0), Position = new(105, 192), Size = new(36, 36) });

        Button MakeButton(string name, string label, float y, bool interactable, int order, Action handler)
        {
            var o = Child(name);
            var b = o.Add(new Button { AnchorMin = new(0.5f, 0), AnchorMax = new(0.5f, 0), Position = new(0, y), Size = new(340, 48), Interactable = interactable, FocusOrder = order });
            b.OnClick.Call(handler);
            new SceneObject(scene, "Label", o).Add(new UiText { Text = label, FontSize = 22, Size = new(340, 48), Color = interactable ? Color.White : new Color(170, 170, 170) });
            return b;
        }
        MakeButton("Fog", "Thick fog", 260, true, 1, controls.Fog);
        MakeButton("Daylight", "Clear daylight", 318, true, 2, controls.Daylight);
        MakeButton("Locked", "Night (locked)", 376, false, 3, controls.Daylight);

        Child("SliderLabel").Add(new UiText { Text = "Fog distance", FontSize = 18, Align = TextAlign.Left, AnchorMin = new(0.5f, 0), AnchorMax = new(0.5f, 0), Position = new(0, 428), Size = new(340, 24), Color = new Color(220, 226, 236) });
        var slider = Child("FogDistance").Add(new Slider { MinValue = 0.2f, MaxValue = 1f, Step = 0.1f, AnchorMin = new(0.5f, 0), AnchorMax = new(0.5f, 0), Position = new(0, 466), Size = new(340, 30), FocusOrder = 4 });
        slider.SetValueWithoutNotify(1f);
        slider.OnValueChanged.Call(controls.FogDistance);
    }
}
