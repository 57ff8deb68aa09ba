using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Scenes;
using static Tamsyrn.Game.Scenes.MenuUi;

namespace Tamsyrn.Game.Menus;

/// <summary>The parts of a settings panel that its screen binds: the root to switch, the close button and the dialog.</summary>
public sealed record SettingsPanelParts(SceneObject Root, Button Close, UiDialog Dialog, MusicController Music);

/// <summary>
/// Builds the settings panel (controls, display, audio and comfort pages) under a canvas object. The panel
/// starts switched off; the caller binds <see cref="SettingsPanelParts.Close"/> and the dialog's cancel action.
/// </summary>
public static class SettingsPanel
{
    public static SettingsPanelParts Build(SceneObject parent, string name = "Settings", int priority = 20)
    {
        var (root, box, dialog) = Dialog(parent, name, "SETTINGS", 900, 560, priority);
        var pages = new List<SceneObject>();
        var tabs = new List<(Button Button, SceneObject Marker)>();
        string[] titles = ["AUDIO"];
        for (var i = 0; i < titles.Length; i++)
        {
            var tab = MenuUi.Button(box, "Tab" + titles[i], titles[i], 40 + i * 170, 70, 160, 44, 10 + i, Style.Quiet, 22);
            var marker = Image(box, "TabMarker" + i, 40 + i * 170, 114, 160, 4, Amber);
            tabs.Add((tab, marker.Owner));
            pages.Add(Group(box, "Page" + titles[i]));
        }
        for (var i = 0; i < tabs.Count; i++)
        {
            for (var j = 0; j < tabs.Count; j++)
            {
                tabs[i].Button.OnClick.Switch(pages[j], i == j);
                tabs[i].Button.OnClick.Switch(tabs[j].Marker, i == j);
            }
        }

        var audio = pages[0];
        var music = AudioRow(audio, "Music", "Music", 150, 20);
        var effects = AudioRow(audio, "Effects", "Effects", 210, 21);
        var controller = audio.Add(new MusicController { musicVolume = music, effectsVolume = effects });
        music.OnValueChanged.Call(controller.ApplyMusicSettings);
        effects.OnValueChanged.Call(controller.ApplyEffectsSettings);

        var close = MenuUi.Button(box, "Close", "CLOSE", 900 / 2f - 100, 560 - 76, 200, 52, 90, Style.Primary);
        dialog.FirstFocus = close;
        return new SettingsPanelParts(root, close, dialog, controller);
    }

    private static Slider AudioRow(SceneObject page, string name, string caption, float y, int focus)
    {
        Text(page, name + "Caption", caption, 60, y, 220, 40, 24, TextAlign.Left, Ink);
        var obj = new SceneObject(page.Scene, name + "Slider", page);
        return obj.Add(Place(new Slider { FocusOrder = focus, Step = 0.05f }, 300, y + 8, 500, 26));
    }
}
