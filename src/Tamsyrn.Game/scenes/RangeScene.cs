/*
 * Builds the range scene from fixed seeds and formulas, so that a build repeats the same layout.
 * Build sets the weather and makes the terrain first, because the camera and everything placed
 * later ask it for the ground height. One Placer then passes through the steps that set out
 * forest, rocks, village, vehicles and firing line, and counts the props. The panel comes last
 * because its text shows that count. Its buttons and slider call RangeControls, which changes fog
 * and sky while the scene runs.
 */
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

    /// <summary>Clouds over the range in daylight.</summary>
    public const int Clouds = 9;

    /// <summary>Where the camera stands and looks (it sways a few degrees either way).</summary>
    public static readonly Vector3 CameraSpot = new(0, 0, 250);
    /// <summary>
    /// Added to the terrain height under CameraSpot, whose own Y of 0 is replaced in Build.
    /// </summary>
    public const float CameraHeight = 7f;
    /// <summary>
    /// Shared with RangeCameraSway, which rewrites all three camera angles every frame; a pitch set
    /// only on the camera object would be lost.
    /// </summary>
    public const float CameraPitch = 3f;

    /// <summary>
    /// Feeds the terrain, the forest noise and the position hashes, so another value moves nearly
    /// the whole layout.
    /// </summary>
    private const int Seed = 20240611;
    /// <summary>
    /// BuildPanel takes 640 and 360 off these, half of a 1280 by 720 layout, which gives the panel
    /// a position of (400, -30).
    /// </summary>
    private const float PanelX = 1040, PanelY = 330;

    [SceneBuilder(Name)]
    public static void Build(Scene scene)
    {
        Weather(scene);
        // Made before anything is placed, since HeightAt on this data sets the height of camera,
        // props, soldiers and dust.
        var data = TerrainData.FromNoise(Seed, chunks: 8, chunkQuads: 32, cellSize: 2.5f, hills: 9f, TerrainPalette.Meadow, flatRadius: 170f, mountains: 85f);
        var ground = scene.Create("Terrain");
        ground.Add(new TerrainRenderer { Data = data, Material = new Material() });

        var camera = scene.Create("Camera");
        camera.LocalPosition = CameraSpot with { Y = data.HeightAt(CameraSpot.X, CameraSpot.Z) + CameraHeight };
        camera.LocalEulerAngles = new Vector3(CameraPitch, 180f, 0f);
        // The far plane lies beyond the daylight fog's end of 1300, so terrain is fully fogged
        // before it is cut off.
        camera.Add(new Camera { FieldOfView = 60f, FarPlane = 1400f });
        camera.Add(new RangeCameraSway());

        // The steps below share this one Placer so that Count adds up over all of them.
        var place = new Placer(scene, scene.Create("Props"), data);
        Forest(place);
        Rocks(place);
        Village(place);
        Vehicles(place);
        FiringLine(place);
        Soldiers(scene, place);
        Dust(scene, place);
        // Must follow the steps that place props, or the panel would show too low a number.
        // Soldiers and dust use the Placer only for ground height and are not in the count.
        BuildPanel(scene, place.Count);
    }

    /// <summary>Puts still props on the ground under a root, counting them.</summary>
    private sealed class Placer(Scene scene, SceneObject props, TerrainData data)
    {
        /// <summary>
        /// Raised by Prop alone, once for each object made.
        /// </summary>
        public int Count { get; private set; }

        public float Ground(float x, float z) => data.HeightAt(x, z);

        /// <summary>
        /// Places one prop with its origin 0.05 below the ground, so that its base does not float
        /// where the terrain slopes. Yaw is in degrees; without a tint the material is white, and
        /// without a far mesh FarMesh is left null.
        /// </summary>
        public void Prop(string name, Mesh mesh, float x, float z, float yaw, float scale = 1f, Color? tint = null, Mesh? far = null)
        {
            var o = new SceneObject(scene, name, props)
            {
                LocalPosition = new Vector3(x, Ground(x, z) - 0.05f, z),
                LocalEulerAngles = new Vector3(0, yaw, 0),
                LocalScale = new Vector3(scale),
            };
            o.Add(new MeshRenderer { Mesh = mesh, FarMesh = far, Material = new Material { Color = tint ?? Color.White }, Static = true });
            Count++;
        }
    }

    // the view is a wedge opening from the camera toward −Z; props fill it so most of them are on screen
    private static bool InView(float x, float z) => z < CameraSpot.Z - 25 && MathF.Abs(x) < (CameraSpot.Z - z) * 1.05f + 20;
    /// <summary>
    /// The shooting lanes: 68 wide, from z = -120 to 200. Trees keep out of the whole strip, rocks
    /// only out of its middle.
    /// </summary>
    private static bool OnRange(float x, float z) => MathF.Abs(x) < 34 && z > -120 && z < 200;

    /// <summary>A clear day: sky, light and a far haze.</summary>
    private static void Weather(Scene scene)
    {
        // The sky and fog values here equal those RangeControls applies for clear daylight, so its
        // Daylight button brings back this look at full distance. Change both places together.
        scene.Sky.Top = new Color(70, 122, 200);
        scene.Sky.Horizon = new Color(196, 214, 232);
        scene.Sky.Sun = true;
        scene.Sky.Clouds = Clouds;
        scene.Fog.Enabled = true;
        scene.Fog.Mode = FogMode.Linear;
        scene.Fog.Color = new Color(196, 212, 228);
        scene.Fog.StartDistance = RangeControls.DaylightFogStart;
        scene.Fog.EndDistance = RangeControls.DaylightFogEnd;
        scene.Light.Direction = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f));
        scene.Light.Color = new Color(255, 244, 226);
        scene.Light.Ambient = new Color(104, 110, 124);
    }

    private static void Forest(Placer place)
    {
        // forest: clumps where the noise says so
        var forest = new Noise(Seed + 1);
        // Pine is listed twice, so it gets two of every four candidate indices.
        TreeKind[] kinds = [TreeKind.Pine, TreeKind.Pine, TreeKind.Broadleaf, TreeKind.Dead];
        var trees = 0;
        // Stops at 1650 trees, or after 40000 tries when too few spots pass the tests below;
        // without the second limit strict tests could loop forever.
        for (var i = 0; trees < 1650 && i < 40000; i++)
        {
            // The position depends only on i and the seed, so a rejected try does not shift the
            // trees after it.
            var p = Noise.Hash2(i, 3, Seed);
            var x = (p.X - 0.5f) * 600f;
            var z = (p.Y - 0.5f) * 600f;
            // Keeps trees where the camera can see them. At z = 0 the view test allows |x| below
            // 250 * 1.05 + 20 = 282.5, and it rejects anything within 25 of the camera's z.
            if (!InView(x, z) || OnRange(x, z) || InVillage(x, z)) continue;
            // The noise changes slowly over the ground, so neighbouring spots tend to pass or fail
            // together, which leaves clumps and clearings.
            if (forest.Fractal(x / 90f, z / 90f, 3) < -0.05f) continue;
            var kind = kinds[i % kinds.Length];
            // Kind and variant both follow i % 4, so they pair up: pine 0, pine 1, broadleaf 2,
            // dead 3. The far mesh takes the same pair to match. For i = 10 the yaw is 470 % 360 =
            // 110 degrees.
            place.Prop("Tree", Props.Tree(kind, i % 4), x, z, i * 47 % 360, 0.8f + 0.5f * Noise.Hash01(i, 9, Seed), far: Props.TreeFar(kind, i % 4));
            trees++;
        }
    }

    private static void Rocks(Placer place)
    {
        // rocks, in the open and along the range
        for (var i = 0; i < 420; i++)
        {
            // The second hash argument differs from the forest's, so rocks do not repeat the tree
            // positions. The 420 are tries, not a promised number: rejected spots are not
            // replaced.
            var p = Noise.Hash2(i, 17, Seed);
            var x = (p.X - 0.5f) * 560f;
            var z = (p.Y - 0.5f) * 560f;
            if (!InView(x, z) || InVillage(x, z)) continue;
            // Rocks may lie along the sides of the range, but not within 14 of its centre line.
            if (OnRange(x, z) && MathF.Abs(x) < 14) continue;
            place.Prop("Rock", Props.Rock(i % 6), x, z, i * 71 % 360, 0.5f + 1.4f * Noise.Hash01(i, 5, Seed), far: Props.RockFar());
        }
    }

    private static void Village(Placer place)
    {
        // a village beyond the range, with walls round it
        Color[] walls = [new(214, 200, 176), new(190, 178, 160), new(226, 220, 206), new(176, 150, 124)];
        for (var i = 0; i < 26; i++)
        {
            // Seven houses to a row; 26 fill three rows and leave five in the last. For i = 25,
            // column 4 and row 3 give x from 50 and z from -272, each before its hashed shift.
            var col = i % 7;
            var row = i / 7;
            var x = -150 + col * 50 + 12 * Noise.Hash01(i, 1, Seed);
            var z = -170 - row * 34 + 8 * Noise.Hash01(i, 2, Seed);
            var w = 7 + 6 * Noise.Hash01(i, 3, Seed);
            var d = 6 + 4 * Noise.Hash01(i, 4, Seed);
            var h = 3.2f + 6 * Noise.Hash01(i, 5, Seed);
            place.Prop("House", Props.Building(MathF.Round(w), MathF.Round(d), MathF.Round(h), walls[i % walls.Length], i), x, z, i % 2 * 90);
        }
        for (var i = 0; i < 70; i++)
        {
            var side = i % 4;
            // k counts along one side while i deals the pieces to the four sides in turn. The two
            // long sides get 18 pieces each, x = -180 to 160, and the short ones 17 each, z = -160
            // to -280.
            var k = i / 4;
            var (x, z, yaw) = side switch
            {
                0 => (-180 + k * 20f, -150f, 0f),
                1 => (-180 + k * 20f, -290f, 0f),
                2 => (-190f, -160 - k * 7.5f, 90f),
                _ => (190f, -160 - k * 7.5f, 90f),
            };
            place.Prop("Wall", Props.Wall(8f, 2.2f, new Color(168, 150, 128)), x, z, yaw);
        }
    }

    private static void Vehicles(Placer place)
    {
        // vehicles by the road into the village
        Color[] paint = [new(92, 104, 70), new(120, 110, 84), new(70, 84, 70)];
        VehicleKind[] vehicles = [VehicleKind.Truck, VehicleKind.Jeep, VehicleKind.Tank];
        // Nine vehicles from x = -60 to 60, alternating between z = -130 and -124. Kind and paint
        // both follow i % 3, so a kind keeps one colour.
        for (var i = 0; i < 9; i++)
            place.Prop("Vehicle", FieldProps.Vehicle(vehicles[i % 3], paint[i % 3]), -60 + i * 15f, -130 + 6 * (i % 2), 90 + i * 13);
    }

    private static void FiringLine(Placer place)
    {
        // the range: a firing line of sandbags, lanes of crates, and targets every 50 m out to 400 m
        for (var i = 0; i < 12; i++) place.Prop("Sandbags", FieldProps.Sandbags(), -28 + i * 5f, 196, 0);
        for (var lane = 0; lane < 5; lane++)
            for (var step = 0; step < 8; step++)
            {
                // Lanes stand at x = -24 to 24, and the eight steps go from z = 150 to -200. The
                // crates sit about 3 to the side, so they do not cover the target.
                var x = -24 + lane * 12f;
                var z = 150 - step * 50f;
                place.Prop("Target", FieldProps.Target(), x, z, 0, far: FieldProps.TargetFar());
                place.Prop("Crate", Props.Crate(), x + 3, z + 1.5f, step * 20, 0.8f);
                place.Prop("Crate", Props.Crate(), x + 3.2f, z - 0.4f, step * 33, 0.7f);
            }
    }

    private static void Soldiers(Scene scene, Placer place)
    {
        // soldiers move, so they are drawn one by one; the nearest one is outlined as the scope would
        var soldiers = scene.Create("Soldiers");
        for (var i = 0; i < 36; i++)
        {
            // Three rows of twelve, 28 apart with a hashed shift of up to 6 so the rows look less
            // even. They bypass Prop, so they are neither marked static nor sunk into the ground.
            var x = -160 + (i % 12) * 28f + 6 * Noise.Hash01(i, 8, Seed);
            var z = -120 - (i / 12) * 40f;
            var o = new SceneObject(scene, "Soldier", soldiers)
            {
                LocalPosition = new Vector3(x, place.Ground(x, z), z),
                LocalEulerAngles = new Vector3(0, 180 + (i * 37 % 60) - 30, 0),
            };
            o.Add(new MeshRenderer { Mesh = FieldProps.Soldier(new Color(96, 108, 74), i), FarMesh = FieldProps.SoldierFar(new Color(96, 108, 74)), Outlined = i == 17 });
        }
    }

    private static void Dust(Scene scene, Placer place)
    {
        // dust puffs drift over the range as billboards
        var puffs = scene.Create("Dust");
        for (var i = 0; i < 16; i++)
        {
            // Puffs spread over the 60 wide middle of the range, one every 16 from z = 120 down to
            // -120.
            var x = -30 + 60 * Noise.Hash01(i, 31, Seed);
            var z = 120 - i * 16f;
            var o = new SceneObject(scene, "Puff", puffs)
            {
                LocalPosition = new Vector3(x, place.Ground(x, z) + 1.6f, z),
                LocalScale = new Vector3(5f),
            };
            o.Add(new MeshRenderer { Mesh = Puff, Billboard = true, Material = new Material { Texture = Textures.SoftDot(), Color = new Color(230, 220, 200, 120), Transparent = true, Unlit = true } });
        }
    }

    /// <summary>
    /// Kept free of trees and rocks. The walls stand at x = ±190 and z = -150 and -290, so the box
    /// reaches 10 beyond them; widen it if the walls move out.
    /// </summary>
    private static bool InVillage(float x, float z) => x > -200 && x < 200 && z < -140 && z > -300;

    /// <summary>
    /// One mesh for all puffs; size and place come from each object's transform.
    /// </summary>
    private static readonly Mesh Puff = MakePuff();

    private static Mesh MakePuff()
    {
        var b = new ModelBuilder();
        // One unit wide and centred on the origin, so the puff's scale of 5 makes it 5 by 5,
        // turning about its middle.
        b.Quad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), Color.White);
        return b.Build("range:puff");
    }

    // the panel hangs from its top edge's middle; every element places against that point
    private static readonly Vector2 TopMiddle = new(0.5f, 0);
    private static readonly Color PanelColor = new(18, 22, 30, 200);
    private static readonly Color PanelBorder = new(255, 255, 255, 60);
    private static readonly Color BodyColor = new(220, 226, 236);
    private static readonly Color BarBackColor = new(255, 255, 255, 40);
    private static readonly Color BarColor = new(110, 200, 120);
    private static readonly Color IconColor = new(250, 210, 110);
    private static readonly Color DialColor = new(110, 170, 250);
    private static readonly Color CheckerLight = new(240, 240, 240);
    private static readonly Color CheckerDark = new(90, 110, 140);
    private static readonly Color LockedLabel = new(170, 170, 170);
    private static readonly Vector2 PanelSize = new(400, 520);
    private static readonly Vector2 TitleSize = new(360, 44);
    private static readonly Vector2 BodySize = new(350, 56);
    private static readonly Vector2 BarSize = new(350, 14);
    private static readonly Vector2 IconSize = new(36, 36);
    private static readonly Vector2 ButtonSize = new(340, 48);
    private static readonly Vector2 SliderLabelSize = new(340, 24);
    private static readonly Vector2 SliderSize = new(340, 30);
    private const float PanelRadius = 18, BarRadius = 6;
    /// <summary>
    /// Offsets from the panel's top edge; they must stay within its height of 520.
    /// </summary>
    private const float TitleY = 40, BodyY = 98, BarY = 148, IconY = 192, FogY = 260, DaylightY = 318, LockedY = 376, SliderLabelY = 428, SliderY = 466;
    /// <summary>
    /// The five icons stand at -150, -100, -50, 0 and 50, each 36 wide. A sixth at 100 would run
    /// into the dial at 105.
    /// </summary>
    private const float FirstIconX = -150, IconStep = 50, DialX = 105, PatternX = 155;
    private const float TitleFont = 34, BodyFont = 18, ButtonFont = 22, SliderLabelFont = 18;
    private const float BarShare = 0.72f, DialShare = 0.66f, PatternShare = 0.6f;
    private const int CheckerSize = 64, CheckerCells = 8;
    /// <summary>
    /// The minimum above zero keeps some view: at 0.2 thick fog still ends at 46. The start value
    /// equals the factor RangeControls begins with, so slider and fog agree before the first move.
    /// </summary>
    private const float FogMin = 0.2f, FogMax = 1f, FogStep = 0.1f, FogStartValue = 1f;
    private static readonly string[] Icons = ["star", "crosshair", "heart", "lock", "grenade"];

    private static void BuildPanel(Scene scene, int props)
    {
        // Assigned inside the node tree below, so that the handlers can be connected once the tree
        // is built.
        RangeControls controls;
        Button fog, daylight, locked;
        Slider slider;
        new Node("Canvas")
        {
            new Canvas { SortOrder = 0 },
            (controls = new RangeControls()),
            new Node("Panel")
            {
                new UiPanel { Position = new(PanelX - 640, PanelY - 360), Size = PanelSize, CornerRadius = PanelRadius, Color = PanelColor, BorderColor = PanelBorder },
                new Node("Title") { Top(new UiText { Text = "Range", FontSize = TitleFont, Bold = true }, 0, TitleY, TitleSize) },
                new Node("Body")
                {
                    Top(new UiText
                    {
                        Text = $"{props:N0} props — forest, rocks, village • fog × light. Zielscheiben à 50 m, été/hiver.",
                        FontSize = BodyFont, Wrap = true, Align = TextAlign.Left, Color = BodyColor,
                    }, 0, BodyY, BodySize),
                },
                new Node("BarBack") { Top(new UiImage { Color = BarBackColor, CornerRadius = BarRadius }, 0, BarY, BarSize) },
                new Node("Bar") { Top(new UiImage { Color = BarColor, FillMode = FillMode.Horizontal, Fill = BarShare }, 0, BarY, BarSize) },
                Icons.Select((icon, i) => new Node("Icon" + icon) { Top(new UiImage { Icon = icon, Color = IconColor }, FirstIconX + i * IconStep, IconY, IconSize) }),
                new Node("Pattern")
                {
                    Top(new UiImage { Texture = Textures.Checker(CheckerSize, CheckerCells, CheckerLight, CheckerDark), FillMode = FillMode.Vertical, Fill = PatternShare }, PatternX, IconY, IconSize),
                },
                new Node("Dial") { Top(new UiImage { Color = DialColor, FillMode = FillMode.Radial, Fill = DialShare }, DialX, IconY, IconSize) },
                PanelButton("Fog", fog = new Button { FocusOrder = 1 }, "Thick fog", FogY),
                PanelButton("Daylight", daylight = new Button { FocusOrder = 2 }, "Clear daylight", DaylightY),
                PanelButton("Locked", locked = new Button { FocusOrder = 3, Interactable = false }, "Night (locked)", LockedY),
                new Node("SliderLabel")
                {
                    Top(new UiText { Text = "Fog distance", FontSize = SliderLabelFont, Align = TextAlign.Left, Color = BodyColor }, 0, SliderLabelY, SliderLabelSize),
                },
                new Node("FogDistance") { (slider = Top(new Slider { MinValue = FogMin, MaxValue = FogMax, Step = FogStep, FocusOrder = 4 }, 0, SliderY, SliderSize)) },
            },
        }.Build(scene);

        fog.OnClick.Call(controls.Fog);
        daylight.OnClick.Call(controls.Daylight);
        locked.OnClick.Call(controls.Daylight);
        // Set without notice and before the handler is connected, so building the panel does not
        // run ApplyFog and the scene keeps the fog that Weather set.
        slider.SetValueWithoutNotify(FogStartValue);
        slider.OnValueChanged.Call(controls.FogDistance);
    }

    /// <summary>
    /// The label's colour is chosen here once from Interactable, so set that before the call;
    /// changing it later does not recolour the label.
    /// </summary>
    private static Node PanelButton(string name, Button button, string label, float y) => new(name)
    {
        Top(button, 0, y, ButtonSize),
        new Node("Label") { new UiText { Text = label, FontSize = ButtonFont, Size = ButtonSize, Color = button.Interactable ? Color.White : LockedLabel } },
    };

    /// <summary>
    /// Returns the element it was given, with its own type, so a call can sit inside the node tree
    /// and still hand back the Slider.
    /// </summary>
    private static T Top<T>(T element, float x, float y, Vector2 size) where T : UiElement
    {
        // Both anchors share one point, so the element keeps its given size instead of stretching
        // with the panel.
        element.AnchorMin = TopMiddle;
        element.AnchorMax = TopMiddle;
        element.Position = new Vector2(x, y);
        element.Size = size;
        return element;
    }
}
