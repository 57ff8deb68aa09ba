/*
 * Turns the settings catalog and the game's list of actions into one tabbed dialog and hands its
 * parts back to the calling screen. Build creates the menu object first, then describes the dialog
 * as a tree of nodes, while the row helpers fill the menu's lists of pages, sliders, choices and
 * binding rows. The scene objects come into being when the root node is built under the parent,
 * and callbacks on the nodes then pass the created objects to the menu. Tabs, markers and pages
 * are registered in the same order, because a tab tells the menu its page by index.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;
using static Tamsyrn.Game.Ui.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>The parts of a settings panel that its screen binds: the root to switch, the close button and the dialog.</summary>
public sealed record SettingsPanelParts(SceneObject Root, Button Close, UiDialog Dialog, MusicController Music, SettingsMenu Menu);

/// <summary>
/// Builds the settings panel (controls, aiming, display, audio, comfort and gameplay pages) under a canvas object of any
/// scene: the main menu, the hub and the mission's pause panel use the same one. The panel starts switched off;
/// the caller binds <see cref="SettingsPanelParts.Close"/> and the dialog's cancel action.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// The tab strip, the kept note and the close button are worked out from this size. The rows
    /// below use fixed positions and would not follow a change.
    /// </summary>
    public const float Width = 1000, Height = 600;

    /// <summary>Action rows on each page of the controls page.</summary>
    public const int RowsPerPage = 8;

    // the controls page first, then the catalog's pages; the tabs share the width
    private const string AudioPage = "AUDIO";
    /// <summary>
    /// Index 0 has no catalog entry, so page i takes its rows from SettingsCatalog.Pages[i - 1].
    /// This field must stay above TabStep: static fields are initialized in textual order, and
    /// TabStep reads the length.
    /// </summary>
    private static readonly string[] PageTitles = ["CONTROLS", .. SettingsCatalog.Pages.Select(p => p.Title)];

    private const float TabX = 40, TabGap = 8, TabY = 64, TabHeight = 44, TabMarkerY = 110, TabMarkerHeight = 4, TabFont = 21;
    /// <summary>
    /// The last tab has no gap after it, so one TabGap is added back before dividing. With six
    /// titles the step is (1000 - 80 + 8) / 6 = 154.67 and the width 146.67, and the last tab ends
    /// at 960, as far from the right edge as the first is from the left.
    /// </summary>
    private static readonly float TabStep = (Width - 2 * TabX + TabGap) / PageTitles.Length, TabWidth = TabStep - TabGap;
    private static readonly UiRect KeptBox = new(40, Height - 66, 340, 40);
    private static readonly UiRect CloseBox = new(Width / 2f - 100, Height - 72, 200, 52);
    private const float KeptFont = 17;
    /// <summary>
    /// CloseFocus is higher than the focus orders given to the tabs, rows and footer, so the close
    /// button comes last. CaptureAbove lifts the capture dialog over the panel it belongs to:
    /// priority 20 gives 25.
    /// </summary>
    private const int CloseFocus = 900, CaptureAbove = 5;
    private const float CaptureWidth = 600, CaptureHeight = 230;
    /// <summary>
    /// The capture boxes are measured inside the 600 wide capture dialog, not the panel: 30 + 540 +
    /// 30 = 600.
    /// </summary>
    private static readonly UiRect CaptureCaptionBox = new(30, 66, 540, 36);
    private static readonly UiRect CaptureActionBox = new(30, 104, 540, 50);
    private static readonly UiRect CaptureCountdownBox = new(30, 168, 540, 36);
    private const float CaptureCaptionFont = 22, CaptureActionFont = 36, CaptureCountdownFont = 19;
    private static readonly UiRect NoDeviceBox = new(40, 380, 920, 30);
    private const float NoDeviceFont = 19;

    // the setting rows of the aiming, display, audio and comfort pages, one under the other
    private const float RowTop = 136, RowStep = 50, RowHeight = 40, CaptionX = 50, CaptionWidth = 340, RowFont = 22;
    /// <summary>
    /// SliderDrop centres the slider in its row: (40 - 26) / 2 = 7. The slider ends at 804, which
    /// leaves 20 before the value.
    /// </summary>
    private const float SliderX = 400, SliderDrop = 7, SliderWidth = 404, SliderHeight = 26, SliderValueX = 824, SliderValueWidth = 130;
    /// <summary>
    /// The two arrows and the field between them span the same 400 to 804 as a slider (52 + 4 + 292
    /// + 4 + 52 = 404), so both kinds of row line up.
    /// </summary>
    private const float ArrowWidth = 52, ArrowFont = 28, FieldX = 456, FieldWidth = 292, NextX = 752, FieldRadius = 8;
    private static readonly Color FieldColor = new(12, 16, 22, 200);
    /// <summary>
    /// Limits a page to seven rows: the seventh ends at 136 + 6 * 50 + 40 = 476, just above this
    /// box. The audio page has room for five, since its fifth row ends at 376 and the no-device
    /// line starts at 380.
    /// </summary>
    private static readonly UiRect NoteBox = new(50, 480, 900, 44);
    private const float NoteFont = 17;

    // the controls page: a row per action, a page of rows at a time
    private const float HeadY = 126, HeadHeight = 24, HeadFont = 16, ActionRowTop = 156, ActionRowStep = 40, ActionRowHeight = 36, ButtonHeight = 34;
    private const float NameX = 40, NameWidth = 245, KeysX = 290, KeysWidth = 280, PadX = 580, PadWidth = 210, ClearX = 800, ResetX = 884, SmallWidth = 78;
    private const float NameFont = 20, BindingFont = 18, SmallFont = 15;
    /// <summary>
    /// An action takes four numbers in a row, for its keys, pad, clear and reset buttons. The
    /// footer buttons use 600 to 602, so up to 125 actions fit below them: the last would end at
    /// 100 + 124 * 4 + 3 = 599.
    /// </summary>
    private const int ActionFocusBase = 100, FocusPerAction = 4;
    private const float FooterY = 484, FooterHeight = 38;

    /// <summary>
    /// The priority is that of the panel's own dialog; a caller that shows the panel over another
    /// dialog can raise it, and the capture dialog moves up with it.
    /// </summary>
    public static SettingsPanelParts Build(SceneObject parent, string name = "Settings", int priority = 20)
    {
        UiDialog dialog = new() { Priority = priority }, captureDialog = new() { Priority = priority + CaptureAbove };
        var menu = new SettingsMenu
        {
            Click = Sounds.Click,
            Dialog = dialog,
            CaptureDialog = captureDialog,
            CaptureCaption = Text("", CaptureCaptionBox, CaptureCaptionFont, TextAlign.Center, Ink),
            CaptureAction = Text("", CaptureActionBox, CaptureActionFont, TextAlign.Center, Amber, bold: true),
            CaptureCountdown = Text("", CaptureCountdownBox, CaptureCountdownFont, TextAlign.Center, Muted),
        };
        // Filled in while the audio page is made. The catalog must therefore have a page titled
        // AUDIO with both the music and the effects slider, or the bindings after the build meet a
        // null.
        Slider music = null!, effects = null!;
        MusicController controller = null!;
        Button close;

        var content = new List<Node>();
        for (var i = 0; i < PageTitles.Length; i++)
        {
            var tab = new Button { FocusOrder = 1 + i };
            content.Add(Button("Tab" + PageTitles[i], tab, PageTitles[i], new UiRect(TabX + i * TabStep, TabY, TabWidth, TabHeight), Style.Quiet, TabFont));
            // The index travels with the click, so one menu method serves the whole tab strip.
            tab.OnClick.Call(menu.Page, i);
            menu.Tabs.Add(tab);
            Node marker, page;
            content.Add(marker = new Node("TabMarker" + i) { Image(new UiRect(TabX + i * TabStep, TabMarkerY, TabWidth, TabMarkerHeight), Amber, radius: 2) });
            content.Add(page = new Node("Page" + PageTitles[i]) { Fill() });
            if (i == 0) page.Add(Controls(menu));
            else page.Add(Rows(menu, SettingsCatalog.Pages[i - 1], ref music, ref effects));
            // Has to come after Rows, because the initializer reads the two slider variables at
            // this moment and Rows is what sets them.
            if (PageTitles[i] == AudioPage) page.Add(controller = new MusicController { musicVolume = music, effectsVolume = effects });
            // The menu needs the created scene objects, not the nodes, so both lists are filled by
            // callbacks during the build, in content order. Index i then means the same page in
            // Tabs, TabMarkers and Pages.
            marker.Add(obj => menu.TabMarkers.Add(obj));
            page.Add(obj => menu.Pages.Add(obj));
        }
        content.Add(new Node("Kept") { Text("Changes apply at once and are kept.", KeptBox, KeptFont, TextAlign.Left, Muted) });
        content.Add(Button("Close", close = new Button { FocusOrder = CloseFocus }, "CLOSE", CloseBox, Style.Primary));

        var root = Dialog(name, dialog, "SETTINGS", Width, Height, content);
        root.Add(menu);
        root.Add(Dialog("Capture", captureDialog, "PRESS A CONTROL", CaptureWidth, CaptureHeight,
        [
            new Node("Caption") { menu.CaptureCaption },
            new Node("Action") { menu.CaptureAction },
            new Node("Countdown") { menu.CaptureCountdown },
        ]));
        var made = root.Build(parent);

        // Rows left these two sliders without a handler, so without these lines moving them would
        // change no volume.
        music.OnValueChanged.Call(controller.ApplyMusicSettings);
        effects.OnValueChanged.Call(controller.ApplyEffectsSettings);
        dialog.FirstFocus = menu.Tabs[0];
        captureDialog.OnCancel.Call(menu.CancelRebind);
        return new SettingsPanelParts(made, close, dialog, controller, menu);
    }

    /// <summary>A page's rows one under the other, its note, and on the audio page the line shown without a sound device.</summary>
    private static List<Node> Rows(SettingsMenu menu, SettingsPage page, ref Slider music, ref Slider effects)
    {
        // The position k in the catalog page sets both the height and the focus order of a row. A
        // setting that is not a ChoiceSetting is treated as a slider.
        var nodes = new List<Node>();
        for (var k = 0; k < page.Rows.Count; k++)
        {
            var name = page.Rows[k].Name;
            if (page.Rows[k] is ChoiceSetting)
            {
                nodes.Add(ChoiceRow(menu, name, k));
                continue;
            }
            // the music and effects sliders are driven by the music controller, which also plays a sample
            var drivenByMusic = name == DesktopSettings.MusicVolumeSetting.Name || name == DesktopSettings.EffectsVolumeSetting.Name;
            nodes.Add(SliderRow(menu, name, k, out var slider, applies: !drivenByMusic));
            // The ref variables change on a matching name alone, so pages made before or after the
            // audio page leave them as they are.
            if (name == DesktopSettings.MusicVolumeSetting.Name) music = slider;
            if (name == DesktopSettings.EffectsVolumeSetting.Name) effects = slider;
        }
        nodes.Add(Note(page.Note));
        if (page.Title == AudioPage) nodes.Add(NoDevice());
        return nodes;
    }

    private static Node NoDevice() => new("NoDevice")
    {
        Text("No sound device was found: the game plays silently. Volumes are kept for when one is there.", NoDeviceBox, NoDeviceFont, TextAlign.Left, Bad, wrap: true),
        new ShownWithoutSound(),
    };

    /// <summary>
    /// Makes the column heads, one group of rows per page of actions and a shared footer. The
    /// groups lie on top of each other and the menu receives them in page order to switch between
    /// them.
    /// </summary>
    private static List<Node> Controls(SettingsMenu menu)
    {
        var nodes = new List<Node>
        {
            new Node("HeadAction") { Text("ACTION", new UiRect(NameX, HeadY, 240, HeadHeight), HeadFont, TextAlign.Left, Muted, bold: true) },
            new Node("HeadKeys") { Text("KEYBOARD & MOUSE", new UiRect(KeysX, HeadY, KeysWidth, HeadHeight), HeadFont, TextAlign.Center, Muted, bold: true) },
            new Node("HeadPad") { Text("GAMEPAD", new UiRect(PadX, HeadY, PadWidth, HeadHeight), HeadFont, TextAlign.Center, Muted, bold: true) },
        };
        var actions = Enum.GetValues<GameAction>();
        // Rounds up so that a partly filled page still counts: 20 actions give (20 + 7) / 8 = 3
        // pages, the last with four rows.
        var pages = (actions.Length + RowsPerPage - 1) / RowsPerPage;
        for (var p = 0; p < pages; p++)
        {
            var group = new Node("Actions" + (p + 1), active: p == 0) { Fill() };
            group.Add(obj => menu.BindingPages.Add(obj));
            for (var k = 0; k < RowsPerPage && p * RowsPerPage + k < actions.Length; k++)
            {
                var action = actions[p * RowsPerPage + k];
                var y = ActionRowTop + k * ActionRowStep;
                // Numbered over the whole list of actions, not per page. The third row of the
                // second page has index 10 and gets 140 to 143.
                var focus = ActionFocusBase + (p * RowsPerPage + k) * FocusPerAction;
                var label = Text(ControlNames.Of(action), new UiRect(NameX, y, NameWidth, ActionRowHeight), NameFont, TextAlign.Left, Ink);
                Button keys, pad, clear, reset;
                var row = new Node(action.ToString())
                {
                    new Node("Name") { label },
                    Button("Keys", keys = new Button { FocusOrder = focus }, "", new UiRect(KeysX, y + 1, KeysWidth, ButtonHeight), Style.Quiet, BindingFont),
                    Button("Pad", pad = new Button { FocusOrder = focus + 1 }, "", new UiRect(PadX, y + 1, PadWidth, ButtonHeight), Style.Quiet, BindingFont),
                    Button("Clear", clear = new Button { FocusOrder = focus + 2 }, "CLEAR", new UiRect(ClearX, y + 1, SmallWidth, ButtonHeight), Style.Quiet, SmallFont),
                    Button("Reset", reset = new Button { FocusOrder = focus + 3 }, "RESET", new UiRect(ResetX, y + 1, SmallWidth, ButtonHeight), Style.Quiet, SmallFont),
                };
                keys.OnClick.Call(menu.Rebind, action);
                pad.OnClick.Call(menu.RebindPad, action);
                clear.OnClick.Call(menu.Clear, action);
                reset.OnClick.Call(menu.Reset, action);
                // Waits for the build, because LabelOf goes through the button's owner, and a
                // button has none until its node is built.
                row.Add(obj => menu.Bindings.Add(obj.Add(new BindingRow
                {
                    Action = action,
                    Name = label,
                    Keys = LabelOf(keys),
                    Pad = LabelOf(pad),
                    KeysButton = keys,
                    PadButton = pad,
                })));
                group.Add(row);
            }
            nodes.Add(group);
        }
        Button previous, next, resetAll;
        nodes.Add(Button("PreviousActions", previous = new Button { FocusOrder = 600 }, "‹", new UiRect(NameX, FooterY, 48, FooterHeight), Style.Quiet, ArrowFont));
        // The menu keeps this text and the status text below, which start empty, so that it can
        // fill them in later.
        nodes.Add(new Node("ActionsPage") { (menu.BindingPageNumber = Text("", new UiRect(92, FooterY, 100, FooterHeight), BindingFont, TextAlign.Center, Muted)) });
        nodes.Add(Button("NextActions", next = new Button { FocusOrder = 601 }, "›", new UiRect(196, FooterY, 48, FooterHeight), Style.Quiet, ArrowFont));
        nodes.Add(new Node("Status") { (menu.Status = Text("", new UiRect(260, FooterY, 530, FooterHeight), KeptFont, TextAlign.Center, Muted, wrap: true)) });
        nodes.Add(Button("ResetAll", resetAll = new Button { FocusOrder = 602 }, "RESET ALL", new UiRect(ClearX, FooterY, 162, FooterHeight), Style.Quiet, KeptFont));
        previous.OnClick.Call(menu.PreviousBindings);
        next.OnClick.Call(menu.NextBindings);
        resetAll.OnClick.Call(menu.ResetAll);
        return nodes;
    }

    /// <summary>
    /// Works on a built button alone, and throws if that button has no child named Label.
    /// </summary>
    private static UiText LabelOf(Button button) => button.Owner.Children.First(c => c.Name == "Label").Get<UiText>()!;

    private static Node SliderRow(SettingsMenu menu, string setting, int index, out Slider slider, bool applies = true)
    {
        var def = SettingsCatalog.Slider(setting);
        var y = RowTop + index * RowStep;
        // Derives the focus order from the height, so rows are reached from top to bottom: y = 136
        // gives 33, y = 186 gives 38. Seven rows reach 63, still below the action rows at 100.
        slider = Place(new Slider { MinValue = def.Min, MaxValue = def.Max, Step = def.Step, FocusOrder = 20 + (int)(y / 10) },
            new UiRect(SliderX, y + SliderDrop, SliderWidth, SliderHeight));
        var value = Text("", new UiRect(SliderValueX, y, SliderValueWidth, RowHeight), RowFont, TextAlign.Left, Amber, bold: true);
        var shown = new SettingSlider { Setting = setting, Slider = slider, Value = value };
        // With applies false the caller must bind the slider itself. The row is still added to the
        // menu's list, like the others.
        if (applies) slider.OnValueChanged.Call(shown.Apply);
        menu.Sliders.Add(shown);
        return new Node(setting)
        {
            shown,
            new Node("Caption") { Text(def.Caption, new UiRect(CaptionX, y, CaptionWidth, RowHeight), RowFont, TextAlign.Left, Ink) },
            new Node("Slider") { slider },
            new Node("Value") { value },
        };
    }

    private static Node ChoiceRow(SettingsMenu menu, string setting, int index)
    {
        var def = SettingsCatalog.Choice(setting);
        var y = RowTop + index * RowStep;
        // The left arrow takes this number and the right arrow the next, for example 33 and 34.
        // Rows are five apart, so the pair does not run into the following row.
        var focus = 20 + (int)(y / 10);
        var value = Text("", new UiRect(FieldX, y, FieldWidth, RowHeight), RowFont, TextAlign.Center, Amber, bold: true);
        var choice = new SettingChoice { Setting = setting, Value = value };
        menu.Choices.Add(choice);
        Button previous, next;
        var row = new Node(setting)
        {
            choice,
            new Node("Caption") { Text(def.Caption, new UiRect(CaptionX, y, CaptionWidth, RowHeight), RowFont, TextAlign.Left, Ink) },
            Button("Previous", previous = new Button { FocusOrder = focus }, "‹", new UiRect(SliderX, y, ArrowWidth, RowHeight), Style.Quiet, ArrowFont),
            new Node("Field") { Panel(new UiRect(FieldX, y, FieldWidth, RowHeight), FieldColor, takesHits: false, radius: FieldRadius) },
            new Node("Value") { value },
            Button("Next", next = new Button { FocusOrder = focus + 1 }, "›", new UiRect(NextX, y, ArrowWidth, RowHeight), Style.Quiet, ArrowFont),
        };
        // Both arrows pass the setting's name, by which the menu knows which choice to step.
        previous.OnClick.Call(menu.Previous, setting);
        next.OnClick.Call(menu.Next, setting);
        return row;
    }

    private static Node Note(string text) => new("Note") { Text(text, NoteBox, NoteFont, TextAlign.Left, Muted, wrap: true) };
}
