/*
 * Builds the pause canvas in one tree: a cover that holds the banner component, then the pause
 * panel with its button card and, nested inside it, the settings pages. Cover and panel start
 * inactive and are handed to ButtonsCode, whose handlers the buttons call. The components are
 * created first, placed in the tree, and wired once the tree is built, because the built objects
 * and the settings parts do not exist earlier. The caller receives the panel and the still empty
 * title label.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Missions;
using static Tamsyrn.Game.Scenes.Areas.UiParts;

namespace Tamsyrn.Game.Scenes;

/// <summary>The pause panel over its cover (which carries the gameplay banner's placement) and the settings pages over it.</summary>
internal static class PausePanelBuilder
{
    /// <summary>
    /// The settings pages rank above the pause dialog because they open while that dialog is still
    /// active beneath them.
    /// </summary>
    private const int SortOrder = 30, DialogPriority = 4, SettingsPriority = 10;
    private static readonly Color AdCover = new(10, 12, 16, 240);
    private static readonly Color PauseDim = new(0, 0, 0, 90);
    private static readonly Vector2 CardSpot = new(0, -20), CardSize = new(440, 440);
    /// <summary>
    /// Measured from the card's centre, with y growing downwards: half of 440 is 220, so a stripe 6
    /// high at -217 covers -220 to -214, flush with the card's top edge.
    /// </summary>
    private static readonly Vector2 StripeSpot = new(0, -217), StripeSize = new(440, 6);
    private static readonly Vector2 WordSpot = new(0, -170), WordSize = new(360, 50);
    private static readonly Vector2 TitleSpot = new(0, -132), TitleSize = new(400, 28);
    private static readonly Vector2 ButtonSize = new(300, 60);
    /// <summary>
    /// The four buttons centre on -65, 5, 75 and 145. At 60 high they leave gaps of 10, and the
    /// last ends at 175, inside the card's 220; a fifth would reach 245.
    /// </summary>
    private const float FirstButtonY = -65, ButtonStep = 70;
    private const float CardRadius = 16f, WordFont = 40f, TitleFont = 20f, ButtonFont = 24f;

    public static (SceneObject Panel, UiText Title) Build(Scene scene, ButtonsCode buttons)
    {
        // the gameplay banner while paused; resuming takes it away again
        var pauseAds = new AdsShow { Gameplay_Small_Banner = true };
        var title = Text("", TitleSpot, TitleSize, TitleFont, TextMuted);
        Button resume = new() { FocusOrder = 1 }, restart = new() { FocusOrder = 2 }, settingsButton = new() { FocusOrder = 3 }, menu = new() { FocusOrder = 4 };
        var dialog = new UiDialog { FirstFocus = resume, Priority = DialogPriority };
        Node cover, panel;
        // Filled by the callback inside the tree, which runs during Build, so the settings wiring
        // has to stay below that call.
        SettingsPanelParts settings = null!;
        new Node("Pause_Canvas")
        {
            new Canvas { SortOrder = SortOrder },
            (cover = new Node("LoadingAD", active: false)
            {
                FullScreen(AdCover, hits: false),
                pauseAds,
            }),
            (panel = new Node("PausePannel", active: false)
            {
                FullScreen(PauseDim, hits: true),
                new UiModal(),
                dialog,
                new Node("Card")
                {
                    Panel(Center, CardSpot, CardSize, Card, radius: CardRadius),
                    new Node("Stripe") { Image(StripeSpot, StripeSize, Accent) },
                    new Node("Word") { Text("PAUSED", WordSpot, WordSize, WordFont, TextLight, bold: true) },
                    new Node("Title") { title },
                    Button("Resume", resume, "RESUME", new Vector2(0, FirstButtonY), ButtonSize, primary: true, fontSize: ButtonFont),
                    Button("Restart", restart, "RESTART", new Vector2(0, FirstButtonY + ButtonStep), ButtonSize, fontSize: ButtonFont),
                    Button("Settings", settingsButton, "SETTINGS", new Vector2(0, FirstButtonY + 2 * ButtonStep), ButtonSize, fontSize: ButtonFont),
                    Button("MainMenu", menu, "MAIN MENU", new Vector2(0, FirstButtonY + 3 * ButtonStep), ButtonSize, fontSize: ButtonFont),
                },
                // the menus' settings pages, over the pause panel; closing them goes back to it
                parent => settings = SettingsPanel.Build(parent, "SettingsPannel", priority: SettingsPriority),
            }),
        }.Build(scene);

        buttons.LoadingAD = cover.Built;
        buttons.PausePannel = panel.Built;
        resume.OnClick.Call(buttons.Resume).Call(pauseAds.NoBanner);
        restart.OnClick.Call(buttons.Restart);
        menu.OnClick.Call(buttons.MainMenu);
        // Cancelling makes the same two calls as the resume button, so both ways out also drop the
        // banner; keep the pair alike.
        dialog.OnCancel.Call(buttons.Resume).Call(pauseAds.NoBanner);
        settings.Menu.Click = null;
        settingsButton.OnClick.Call(settings.Menu.Open);
        settings.Close.OnClick.Call(settings.Menu.Close);
        settings.Dialog.OnCancel.Call(settings.Menu.Close);
        return (panel.Built!, title);
    }
}
