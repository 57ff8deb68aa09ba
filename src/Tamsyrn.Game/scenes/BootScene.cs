/*
 * Assembles the first scene in four builds: a solid-colour camera, the canvas with splash, loading
 * overlay and advertisement overlay, the ad manager, and last the Boot node that holds the script
 * manager and the loader. The canvas build also yields the two overlay objects, which LoadGame
 * then receives together with the main menu's scene name. That hand-over fixes the order: the
 * canvas has to be built before the Boot node is written out.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;
using static Tamsyrn.Game.Scenes.MenuParts;
using static Tamsyrn.Game.Ui.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>The game's first scene: the title, then the loading screens on the way to the main menu.</summary>
internal static class BootScene
{
    private static readonly Color CameraBack = new(10, 12, 16);
    private static readonly Color SplashBack = new(12, 15, 20);
    private static readonly Color AdBack = new(8, 10, 14, 250);

    /// <summary>
    /// Boxes are x, y, width, height, and the ones here share the centre line x = 640: the title
    /// gives 240 + 800 / 2, the crosshair 590 + 100 / 2. Changing a width means moving x by half
    /// the difference.
    /// </summary>
    private static readonly UiRect CrosshairBox = new(590, 170, 100, 100);
    private static readonly UiRect TitleBox = new(240, 280, 800, 110);
    private static readonly UiRect SubtitleBox = new(240, 390, 800, 40);
    private static readonly UiRect LineBox = new(240, 440, 800, 32);
    private static readonly UiRect AdCaptionBox = new(340, 300, 600, 60);
    private static readonly UiRect AdNoteBox = new(340, 370, 600, 40);
    private const float TitleSize = 96, SubtitleSize = 30, LineSize = 22, AdCaptionSize = 40, AdNoteSize = 24;
    private const int OverlayPriority = 1000;

    private static readonly string[] Tips =
    [
        "Hold your breath before the shot: the scope steadies.",
        "Head shots end a fight at once.",
        "Visit the hub for five free grenades every time.",
        "Finished missions pay credit, gold and cash.",
    ];

    [SceneBuilder(SceneNames.Boot)]
    public static void Build(Scene scene)
    {
        new Node("Camera") { new Camera { Clear = CameraClear.SolidColor, BackgroundColor = CameraBack } }.Build(scene);

        // Stays null until the canvas build runs the callback that assigns it.
        SceneObject loading = null!;
        Node loadingAd;
        new Node("Canvas")
        {
            new Canvas(),
            new Node("Splash")
            {
                Cover(SplashBack),
                new Node("Crosshair") { Image(CrosshairBox, Amber, "crosshair") },
                new Node("Title") { Text("TAMSYRN", TitleBox, TitleSize, TextAlign.Center, Ink, bold: true) },
                new Node("Subtitle") { Text("SNIPER MISSIONS", SubtitleBox, SubtitleSize, TextAlign.Center, Amber) },
                new Node("Line") { Text("Forty missions. One rifle at a time.", LineBox, LineSize, TextAlign.Center, Muted) },
            },
            canvas => loading = LoadingOverlay(canvas, "Loading", "Loading…", Tips),
            (loadingAd = new Node("LoadingAD", active: false)
            {
                Cover(AdBack),
                new UiDialog { Priority = OverlayPriority },
                new Node("Caption") { Text("Advertisement", AdCaptionBox, AdCaptionSize, TextAlign.Center, Ink, bold: true) },
                new Node("Note") { Text("The game continues in a moment.", AdNoteBox, AdNoteSize, TextAlign.Center, Muted) },
            }),
        }.Build(scene);

        // the ad manager: kept across loads from here on
        new Node("AdManager") { new Zarvell() }.Build(scene);

        // The initializer below reads the overlay objects at once, so moving this node above the
        // canvas build would hand LoadGame a null loading screen.
        new Node("Boot")
        {
            new ScriptManager(),
            new LoadGame { Loading = loading, LoadingAD = loadingAd.Built!, SceneName = SceneNames.MainMenu },
        }.Build(scene);
    }
}
