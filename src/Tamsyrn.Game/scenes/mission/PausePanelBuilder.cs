using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Missions;
using static Tamsyrn.Game.Scenes.Areas.UiParts;

namespace Tamsyrn.Game.Scenes;

/// <summary>The pause panel with its ad slot and the settings pages over it.</summary>
internal static class PausePanelBuilder
{
    public static (SceneObject Panel, UiText Title) Build(Scene scene, ButtonsCode buttons)
    {
        var canvas = Canvas(scene, "Pause_Canvas", 30);
        var cover = FullScreen(canvas, "LoadingAD", new Color(10, 12, 16, 240), hits: false);
        cover.Owner.SetActive(false);
        // the gameplay banner while paused; resuming takes it away again
        var pauseAds = cover.Owner.Add(new AdsShow { Gameplay_Small_Banner = true });
        var slot = Panel(cover.Owner, "AdSlot", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(728, 90), new Color(30, 34, 40), hits: false, radius: 4f);
        Text(slot.Owner, "Word", "ADVERTISEMENT", Vector2.Zero, new Vector2(300, 24), 16f, TextMuted);
        buttons.LoadingAD = cover.Owner;

        var backdrop = FullScreen(canvas, "PausePannel", new Color(0, 0, 0, 90), hits: true);
        var panel = backdrop.Owner;
        panel.SetActive(false);
        panel.Add(new UiModal());
        buttons.PausePannel = panel;
        var card = Panel(panel, "Card", Center, new Vector2(0, -20), new Vector2(440, 440), Card, radius: 16f);
        Image(card.Owner, "Stripe", new Vector2(0, -217), new Vector2(440, 6), Accent);
        Text(card.Owner, "Word", "PAUSED", new Vector2(0, -170), new Vector2(360, 50), 40f, TextLight, bold: true);
        var title = Text(card.Owner, "Title", "", new Vector2(0, -132), new Vector2(400, 28), 20f, TextMuted);
        var resume = Button(card.Owner, "Resume", "RESUME", new Vector2(0, -65), new Vector2(300, 60), primary: true, fontSize: 24f, focusOrder: 1);
        resume.OnClick.Call(buttons.Resume).Call(pauseAds.NoBanner);
        var restart = Button(card.Owner, "Restart", "RESTART", new Vector2(0, 5), new Vector2(300, 60), fontSize: 24f, focusOrder: 2);
        restart.OnClick.Call(buttons.Restart);
        var settingsButton = Button(card.Owner, "Settings", "SETTINGS", new Vector2(0, 75), new Vector2(300, 60), fontSize: 24f, focusOrder: 3);
        var menu = Button(card.Owner, "MainMenu", "MAIN MENU", new Vector2(0, 145), new Vector2(300, 60), fontSize: 24f, focusOrder: 4);
        menu.OnClick.Call(buttons.MainMenu);
        var dialog = panel.Add(new UiDialog { FirstFocus = resume, Priority = 4 });
        dialog.OnCancel.Call(buttons.Resume).Call(pauseAds.NoBanner);

        // the menus' settings pages, over the pause panel; closing them goes back to it
        var settings = SettingsPanel.Build(panel, "SettingsPannel", priority: 10);
        settings.Menu.Click = null;
        settingsButton.OnClick.Call(settings.Menu.Open);
        settings.Close.OnClick.Call(settings.Menu.Close);
        settings.Dialog.OnCancel.Call(settings.Menu.Close);
        return (panel, title);
    }
}
