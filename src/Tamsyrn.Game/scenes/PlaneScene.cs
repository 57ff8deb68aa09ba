/*
 * Builds the flight before mission 1 as two node trees: a world with the valley, the moving plane
 * and a looping sound, and a canvas with letterbox bars, captions, a skip button and a loading
 * overlay. The camera is a child of the plane, so moving the plane moves the view. Components are
 * caught in locals while the canvas tree is written and wired together only after it is built,
 * because the wiring needs their scene objects. The end of the captions and the skip button both
 * lead to the same LoadScene component, through Delay2 and Skip.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;
using static Tamsyrn.Game.Scenes.MenuParts;
using static Tamsyrn.Game.Ui.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>The intro in front of mission 1: a flight over the hills with the briefing, skippable.</summary>
internal static class PlaneScene
{
    private static readonly Color SkyTop = new(60, 100, 160);
    private static readonly Color SkyHorizon = new(220, 196, 160);
    private static readonly Vector3 LightDirection = new(-0.3f, -0.6f, -0.7f);
    private static readonly Color FogColor = new(214, 196, 170);
    private const float FogStart = 150f, FogEnd = 1100f;

    // the plane flies along its own x axis; the camera rides beside it
    private static readonly Vector3 PlaneStart = new(-700, 160, 60);
    private const float PlaneSpeed = 0.9f;
    /// <summary>
    /// Offsets across the line of flight; Build makes one propeller node per entry, so another
    /// value here is another propeller.
    /// </summary>
    private static readonly float[] PropellerZ = [-3.6f, 3.6f, -6f, 6f];
    private const float PropellerX = 2.5f, PropellerY = 0.45f, PropellerSpin = 900f;
    private static readonly Vector3 PropellerAngles = new(0, 90, 0);
    /// <summary>
    /// Local to the plane, since the camera node is its child: the offset and angles hold however
    /// far the plane has flown.
    /// </summary>
    private static readonly Vector3 CameraSpot = new(-16, 5, 20);
    private static readonly Vector3 CameraAngles = new(10, 150, 0);
    private const float CameraFieldOfView = 55f, EngineVolume = 0.6f;

    private static readonly Color LetterboxColor = new(0, 0, 0, 230);
    private static readonly UiRect LetterboxTopBox = new(0, 0, 1280, 70);
    /// <summary>
    /// Ends at 620 + 100 = 720, the bottom of the 1280 by 720 space these boxes share. The skip
    /// button, from 640 to 696, lies inside this bar, and the captions end above it at 590.
    /// </summary>
    private static readonly UiRect LetterboxBottomBox = new(0, 620, 1280, 100);
    private static readonly UiRect CaptionBox = new(140, 520, 1000, 70);
    /// <summary>
    /// Two units right of the caption and three below it. Only the size follows CaptionBox, so
    /// moving the caption means changing X and Y here too. It must stay below CaptionBox, as static
    /// fields are set in text order.
    /// </summary>
    private static readonly UiRect CaptionShadowBox = CaptionBox with { X = 142, Y = 523 };
    private static readonly Color CaptionShadow = new(0, 0, 0, 170);
    private const float HeadlineSize = 48, CaptionSize = 32, CaptionSeconds = 2.4f;
    private static readonly UiRect SkipBox = new(1080, 640, 170, 56);
    private const float SkipSize = 24;
    private const int SkipFocus = 0;

    /// <summary>
    /// The first entry is the headline, larger and amber, because Caption goes by index; a line put
    /// in front of it takes over that look.
    /// </summary>
    private static readonly string[] Lines =
    [
        "OPERATION TAMSYRN",
        "A hostile unit has dug in along the valley ridge.",
        "Your first task: a training range on the far side.",
        "Scope in, hold your breath, squeeze the trigger.",
    ];

    private static readonly string[] Tips =
    [
        "Hold your breath before the shot: the scope steadies.",
        "Head shots end a fight at once.",
        "Health packs heal you fully in a mission.",
        "Auto-fire shoots as soon as the crosshair is on a target.",
    ];

    [SceneBuilder(SceneNames.Plane)]
    public static void Build(Scene scene)
    {
        scene.Sky.Top = SkyTop;
        scene.Sky.Horizon = SkyHorizon;
        // The constant is about 0.97 long, so it is brought to unit length here.
        scene.Light.Direction = Vector3.Normalize(LightDirection);
        scene.Fog.Enabled = true;
        scene.Fog.Color = FogColor;
        scene.Fog.StartDistance = FogStart;
        scene.Fog.EndDistance = FogEnd;
        scene.AmbienceClip = null;

        new Node("World")
        {
            new Node("Valley") { new MeshRenderer { Mesh = Models.Valley, Static = true } },
            new Node("Plane", position: PlaneStart)
            {
                new PlaneMove { speed = PlaneSpeed },
                new Node("Body") { new MeshRenderer { Mesh = Models.Plane } },
                PropellerZ.Select(z => new Node("Propeller", position: new Vector3(PropellerX, PropellerY, z), angles: PropellerAngles)
                {
                    new MeshRenderer { Mesh = Models.Propeller },
                    new Rotate_C { time = PropellerSpin },
                }),
                new Node("Camera", position: CameraSpot, angles: CameraAngles) { new Camera { FieldOfView = CameraFieldOfView } },
            },
            new Node("Engines")
            {
                new AudioSource { Clip = Sounds.MenuMusic, Loop = true, Channel = AudioChannel.Music, PlayWhenEnabled = true, Volume = EngineVolume },
            },
        }.Build(scene);

        IntroAnimator player;
        LoadScene director;
        Button skip;
        UiDialog dialog;
        // Set by the parent lambda in the tree below, so it must not be used before Build returns.
        SceneObject loading = null!;
        // Select is lazy: Caption fills this list when the tree enumerates the lines, in their
        // order. Enumerating them a second time would add each caption twice.
        var captions = new List<Node>();
        new Node("Canvas")
        {
            new Canvas(),
            new Node("Intro")
            {
                Fill(),
                (dialog = new UiDialog()),
                new ScriptManager(),
                new Node("LetterboxTop") { Panel(LetterboxTopBox, LetterboxColor, takesHits: false, radius: 0) },
                new Node("LetterboxBottom") { Panel(LetterboxBottomBox, LetterboxColor, takesHits: false, radius: 0) },
                Lines.Select((line, i) => Caption(line, i, captions)),
                new Node("Anim") { (player = new IntroAnimator { CaptionSeconds = CaptionSeconds }) },
                new Node("Intro") { (director = new LoadScene { JustLoading = false }) },
                Button("Skip", skip = new Button { FocusOrder = SkipFocus }, "SKIP  ›", SkipBox, Style.Quiet, SkipSize),
            },
            parent => loading = LoadingOverlay(parent, "Loading", "Loading mission 1…", Tips),
        }.Build(scene);

        var anim = player.Owner;
        // Built is the scene object made from a node, so this has to come after Build.
        player.Captions = captions.Select(c => c.Built!).ToList();
        // Two LoadScene components take part: this one sits on the overlay with JustLoading on,
        // while director has it off and is given the overlay to work with.
        loading.Add(new LoadScene { JustLoading = true, Anim = anim });
        (director.Anim, director.Loading) = (anim, loading);
        player.OnEnd.Call(director.Delay2);
        skip.OnClick.Call(director.Skip);
        dialog.FirstFocus = skip;
        // Cancelling takes the same path as the skip button, so both ways out behave alike.
        dialog.OnCancel.Call(director.Skip);
    }

    // each caption with a shadow, so it reads over the bright haze and the dark ground alike
    private static Node Caption(string line, int i, List<Node> captions)
    {
        var size = i == 0 ? HeadlineSize : CaptionSize;
        // Starts inactive, so no caption shows until it is switched on. Both texts share size and
        // alignment, which keeps the shadow lined up with the letters.
        var caption = new Node("Caption" + i, active: false)
        {
            Fill(),
            new Node("Shadow") { Text(line, CaptionShadowBox, size, TextAlign.Center, CaptionShadow, bold: true) },
            new Node("Line") { Text(line, CaptionBox, size, TextAlign.Center, i == 0 ? Amber : Ink, bold: true) },
        };
        captions.Add(caption);
        return caption;
    }
}
