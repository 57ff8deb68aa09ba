using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;
using static Tamsyrn.Game.Scenes.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>The parts of a settings panel that its screen binds: the root to switch, the close button and the dialog.</summary>
public sealed record SettingsPanelParts(SceneObject Root, Button Close, UiDialog Dialog, MusicController Music, SettingsMenu Menu);

/// <summary>
/// Builds the settings panel (controls, aiming, display, audio and comfort pages) under a canvas object of any
/// scene: the main menu, the hub and the mission's pause panel use the same one. The panel starts switched off;
/// the caller binds <see cref="SettingsPanelParts.Close"/> and the dialog's cancel action.
/// </summary>
public static class SettingsPanel
{
    public const float Width = 1000, Height = 600;

    /// <summary>Action rows on each page of the controls page.</summary>
    public const int RowsPerPage = 8;

    private static readonly string[] PageTitles = ["CONTROLS", "AIMING", "DISPLAY", "AUDIO", "COMFORT"];

    public static SettingsPanelParts Build(SceneObject parent, string name = "Settings", int priority = 20)
    {
        var (root, box, dialog) = Dialog(parent, name, "SETTINGS", Width, Height, priority);
        var menu = root.Add(new SettingsMenu { Click = Sounds.Click, Dialog = dialog });

        for (var i = 0; i < PageTitles.Length; i++)
        {
            var tab = MenuUi.Button(box, "Tab" + PageTitles[i], PageTitles[i], 40 + i * 186, 64, 176, 44, 1 + i, Style.Quiet, 21);
            tab.OnClick.Call(menu.Page, i);
            menu.Tabs.Add(tab);
            menu.TabMarkers.Add(Image(box, "TabMarker" + i, 40 + i * 186, 110, 176, 4, Amber, radius: 2).Owner);
            menu.Pages.Add(Group(box, "Page" + PageTitles[i]));
        }

        BuildControls(menu.Pages[0], menu);

        var aiming = menu.Pages[1];
        var y = 136f;
        SliderRow(aiming, menu, "MouseSensitivity", ref y);
        SliderRow(aiming, menu, "ScopedSensitivity", ref y);
        ChoiceRow(aiming, menu, "MatchScopedSensitivityToZoom", ref y);
        SliderRow(aiming, menu, "GamepadSensitivity", ref y);
        ChoiceRow(aiming, menu, "InvertY", ref y);
        ChoiceRow(aiming, menu, "ScopeMode", ref y);
        ChoiceRow(aiming, menu, "BreathHoldMode", ref y);
        Note(aiming, "Scoped sensitivity is used when the scoped speed does not follow the zoom. Toggle: one press scopes in or holds the breath, the next lets go.");

        var display = menu.Pages[2];
        y = 136f;
        ChoiceRow(display, menu, "WindowMode", ref y);
        ChoiceRow(display, menu, "VSync", ref y);
        ChoiceRow(display, menu, "FrameCap", ref y);
        SliderRow(display, menu, "FieldOfView", ref y);
        ChoiceRow(display, menu, "UiScalePercent", ref y);
        SliderRow(display, menu, "RenderScale", ref y);
        Note(display, "F11 or Alt+Enter switches full screen at any time. A render scale under 100% draws the 3D view smaller and stretches it: faster, softer.");

        var audio = menu.Pages[3];
        y = 136f;
        SliderRow(audio, menu, "MasterVolume", ref y);
        var music = SliderRow(audio, menu, "MusicVolume", ref y, applies: false);
        var effects = SliderRow(audio, menu, "EffectsVolume", ref y, applies: false);
        var controller = audio.Add(new MusicController { musicVolume = music, effectsVolume = effects });
        music.OnValueChanged.Call(controller.ApplyMusicSettings);
        effects.OnValueChanged.Call(controller.ApplyEffectsSettings);
        Note(audio, "Master sets everything you hear; music and effects are set apart from each other.");
        var silent = Text(audio, "NoDevice", "No sound device was found: the game plays silently. Volumes are kept for when one is there.", 40, 380, 920, 30, 19, TextAlign.Left, Bad, wrap: true);
        silent.Owner.Add(new ShownWithoutSound());

        var comfort = menu.Pages[4];
        y = 136f;
        SliderRow(comfort, menu, "Sway", ref y);
        SliderRow(comfort, menu, "Shake", ref y);
        ChoiceRow(comfort, menu, "PauseOnFocusLoss", ref y);
        ChoiceRow(comfort, menu, "KeepAutoFireChoice", ref y);
        ChoiceRow(comfort, menu, "SendUsageEvents", ref y);
        Note(comfort, "At 0 the weapon holds still and hits no longer shake the view. The main menu turns auto-fire on unless you keep your own choice (F in a mission). Usage events go only to a collector you name.");

        Text(box, "Kept", "Changes apply at once and are kept.", 40, Height - 66, 340, 40, 17, TextAlign.Left, Muted);
        var close = MenuUi.Button(box, "Close", "CLOSE", Width / 2f - 100, Height - 72, 200, 52, 900, Style.Primary);
        dialog.FirstFocus = menu.Tabs[0];

        var (capture, captureBox, captureDialog) = MenuUi.Dialog(root, "Capture", "PRESS A CONTROL", 600, 230, priority + 5);
        menu.CaptureCaption = Text(captureBox, "Caption", "", 30, 66, 540, 36, 22, TextAlign.Center, Ink);
        menu.CaptureAction = Text(captureBox, "Action", "", 30, 104, 540, 50, 36, TextAlign.Center, Amber, bold: true);
        menu.CaptureCountdown = Text(captureBox, "Countdown", "", 30, 168, 540, 36, 19, TextAlign.Center, Muted);
        captureDialog.OnCancel.Call(menu.CancelRebind);
        menu.Capture = capture;
        return new SettingsPanelParts(root, close, dialog, controller, menu);
    }

    private static void BuildControls(SceneObject page, SettingsMenu menu)
    {
        Text(page, "HeadAction", "ACTION", 40, 126, 240, 24, 16, TextAlign.Left, Muted, bold: true);
        Text(page, "HeadKeys", "KEYBOARD & MOUSE", 290, 126, 280, 24, 16, TextAlign.Center, Muted, bold: true);
        Text(page, "HeadPad", "GAMEPAD", 580, 126, 210, 24, 16, TextAlign.Center, Muted, bold: true);
        var actions = Enum.GetValues<GameAction>();
        var pages = (actions.Length + RowsPerPage - 1) / RowsPerPage;
        for (var p = 0; p < pages; p++)
        {
            var group = Group(page, "Actions" + (p + 1), active: p == 0);
            menu.BindingPages.Add(group);
            for (var k = 0; k < RowsPerPage && p * RowsPerPage + k < actions.Length; k++)
            {
                var action = actions[p * RowsPerPage + k];
                var y = 156 + k * 40f;
                var rowObj = new SceneObject(group.Scene, action.ToString(), group);
                var focus = 100 + (p * RowsPerPage + k) * 4;
                var label = Text(rowObj, "Name", ControlNames.Of(action), 40, y, 245, 36, 20, TextAlign.Left, Ink);
                var keys = MenuUi.Button(rowObj, "Keys", "", 290, y + 1, 280, 34, focus, Style.Quiet, 18);
                keys.OnClick.Call(menu.Rebind, action);
                var pad = MenuUi.Button(rowObj, "Pad", "", 580, y + 1, 210, 34, focus + 1, Style.Quiet, 18);
                pad.OnClick.Call(menu.RebindPad, action);
                MenuUi.Button(rowObj, "Clear", "CLEAR", 800, y + 1, 78, 34, focus + 2, Style.Quiet, 15).OnClick.Call(menu.Clear, action);
                MenuUi.Button(rowObj, "Reset", "RESET", 884, y + 1, 78, 34, focus + 3, Style.Quiet, 15).OnClick.Call(menu.Reset, action);
                menu.Bindings.Add(rowObj.Add(new BindingRow
                {
                    Action = action,
                    Name = label,
                    Keys = LabelOf(keys),
                    Pad = LabelOf(pad),
                    KeysButton = keys,
                    PadButton = pad,
                }));
            }
        }
        MenuUi.Button(page, "PreviousActions", "‹", 40, 484, 48, 38, 600, Style.Quiet, 28).OnClick.Call(menu.PreviousBindings);
        menu.BindingPageNumber = Text(page, "ActionsPage", "", 92, 484, 100, 38, 18, TextAlign.Center, Muted);
        MenuUi.Button(page, "NextActions", "›", 196, 484, 48, 38, 601, Style.Quiet, 28).OnClick.Call(menu.NextBindings);
        menu.Status = Text(page, "Status", "", 260, 484, 530, 38, 17, TextAlign.Center, Muted, wrap: true);
        MenuUi.Button(page, "ResetAll", "RESET ALL", 800, 484, 162, 38, 602, Style.Quiet, 17).OnClick.Call(menu.ResetAll);
    }

    private static UiText LabelOf(Button button) => button.Owner.Children.First(c => c.Name == "Label").Get<UiText>()!;

    private static Slider SliderRow(SceneObject page, SettingsMenu menu, string setting, ref float y, bool applies = true)
    {
        var def = SettingsCatalog.Slider(setting);
        var row = new SceneObject(page.Scene, setting, page);
        Text(row, "Caption", def.Caption, 50, y, 340, 40, 22, TextAlign.Left, Ink);
        var slider = new SceneObject(page.Scene, "Slider", row).Add(Place(new Slider
        {
            MinValue = def.Min,
            MaxValue = def.Max,
            Step = def.Step,
            FocusOrder = 20 + (int)(y / 10),
        }, 400, y + 7, 404, 26));
        var value = Text(row, "Value", "", 824, y, 130, 40, 22, TextAlign.Left, Amber, bold: true);
        var shown = row.Add(new SettingSlider { Setting = setting, Slider = slider, Value = value });
        if (applies) slider.OnValueChanged.Call(shown.Apply);
        menu.Sliders.Add(shown);
        y += 50;
        return slider;
    }

    private static void ChoiceRow(SceneObject page, SettingsMenu menu, string setting, ref float y)
    {
        var def = SettingsCatalog.Choice(setting);
        var row = new SceneObject(page.Scene, setting, page);
        Text(row, "Caption", def.Caption, 50, y, 340, 40, 22, TextAlign.Left, Ink);
        var focus = 20 + (int)(y / 10);
        MenuUi.Button(row, "Previous", "‹", 400, y, 52, 40, focus, Style.Quiet, 28).OnClick.Call(menu.Previous, setting);
        Panel(row, "Field", 456, y, 292, 40, new Color(12, 16, 22, 200), takesHits: false, radius: 8);
        var value = Text(row, "Value", "", 456, y, 292, 40, 22, TextAlign.Center, Amber, bold: true);
        MenuUi.Button(row, "Next", "›", 752, y, 52, 40, focus + 1, Style.Quiet, 28).OnClick.Call(menu.Next, setting);
        menu.Choices.Add(row.Add(new SettingChoice { Setting = setting, Value = value }));
        y += 50;
    }

    private static void Note(SceneObject page, string text) =>
        Text(page, "Note", text, 50, 480, 900, 44, 17, TextAlign.Left, Muted, wrap: true);
}
