using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;
using static Tamsyrn.Game.Scenes.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>The game's first scene: the title, then the loading screens on the way to the main menu.</summary>
internal static class BootScene
{
    [SceneBuilder(SceneNames.Boot)]
    public static void Build(Scene scene)
    {
        var cameraObj = scene.Create("Camera");
        cameraObj.Add(new Camera { Clear = CameraClear.SolidColor, BackgroundColor = new Color(10, 12, 16) });

        var canvas = Canvas(scene, "Canvas");
        var splash = Cover(canvas, "Splash", new Color(12, 15, 20));
        Image(splash.Owner, "Crosshair", 590, 170, 100, 100, Amber, "crosshair");
        Text(splash.Owner, "Title", "TAMSYRN", 240, 280, 800, 110, 96, TextAlign.Center, Ink, bold: true);
        Text(splash.Owner, "Subtitle", "SNIPER MISSIONS", 240, 390, 800, 40, 30, TextAlign.Center, Amber);
        Text(splash.Owner, "Line", "Forty missions. One rifle at a time.", 240, 440, 800, 32, 22, TextAlign.Center, Muted);

        var loading = LoadingOverlay(canvas, "Loading", "Loading…",
            "Hold your breath before the shot: the scope steadies.",
            "Head shots end a fight at once.",
            "Visit the hub for five free grenades every time.",
            "Finished missions pay credit, gold and cash.");
        var loadingAd = Cover(canvas, "LoadingAD", new Color(8, 10, 14, 250));
        loadingAd.Owner.Add(new UiDialog { Priority = 1000 });
        Text(loadingAd.Owner, "Caption", "Advertisement", 340, 300, 600, 60, 40, TextAlign.Center, Ink, bold: true);
        Text(loadingAd.Owner, "Note", "The game continues in a moment.", 340, 370, 600, 40, 24, TextAlign.Center, Muted);
        loadingAd.Owner.SetActive(false);

        // the ad manager: kept across loads from here on
        scene.Create("AdManager").Add(new Zarvell());

        var boot = scene.Create("Boot");
        boot.Add(new ScriptManager());
        boot.Add(new LoadGame { Loading = loading, LoadingAD = loadingAd.Owner, SceneName = SceneNames.MainMenu });
    }
}
