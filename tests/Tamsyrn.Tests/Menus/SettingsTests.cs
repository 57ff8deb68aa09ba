/*
 * Drives the settings panel through a game fixture and checks the result in three places: the live
 * settings, the texts on the rows and, where a test uses a file store, the file on disk. Open
 * loads the main menu and shows the panel; Row, NextOrPrevious and IsUnder then find its controls.
 * Rebinding is a two-step exchange: a press starts a capture, and the next control offered to the
 * input ends it. Choices are saved at once, sliders after a delay or on closing. The last tests
 * check the catalogue, the panel on a bare canvas and the engine's reaction to changed settings.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Scenes;
using Tamsyrn.Tests.Engine;

namespace Tamsyrn.Tests.Menus;

/// <summary>The settings panel of the main menu: pages, rebinding, choices, sliders, and what is kept in the file.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so each has an empty
    /// directory of its own and can tell from a missing file that nothing was saved.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tamsyrn-settings-panel-").FullName;

    /// <summary>
    /// Runs after the test method has returned, by which time its using declaration has disposed
    /// the game that worked with the file.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, SettingsFile.FileName);

    /// <summary>
    /// Each call opens a new store on the same path, so a second call stands for the next launch
    /// and sees only what reached the disk.
    /// </summary>
    private SettingsStore FileStore() => SettingsStore.Open<GameSettings>(FilePath, _ => { });

    /// <summary>The main menu with its settings panel open.</summary>
    private static (GameFixture Game, SettingsMenu Menu) Open(SettingsStore? settings = null)
    {
        // The caller owns the returned game and has to dispose it.
        var game = GameFixture.Menus(settings: settings);
        game.Load("MainMenu");
        var main = game.Get<MainMenu_NewScript>();
        game.Press(main.Setting);
        return (game, game.Get<SettingsMenu>());
    }

    private static BindingRow Row(SettingsMenu menu, GameAction action) => menu.Bindings.Single(r => r.Action == action);

    /// <summary>
    /// Fire starts with Mouse:Left and Pad:RightTrigger2. Rebinding the keyboard column to Key:F
    /// removes the mouse button and keeps the trigger; rebinding the gamepad column to
    /// Pad:RightFaceUp does the reverse.
    /// </summary>
    public static TheoryData<bool, string, string[]> Rebinds => new()
    {
        // the keyboard column replaces the keyboard and mouse controls, the gamepad column the gamepad ones
        { false, "Key:F", ["Key:F", "Pad:RightTrigger2"] },
        { false, "Wheel:Down", ["Wheel:Down", "Pad:RightTrigger2"] },
        { true, "Pad:RightFaceUp", ["Mouse:Left", "Pad:RightFaceUp"] },
        { true, "Axis:RightY+", ["Mouse:Left", "Axis:RightY+"] },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void a_rebinding_waits_for_the_next_control_and_replaces_the_controls_of_its_kind(bool pad, string control, string[] expected)
    {
        var (game, menu) = Open();
        using var _ = game;
        if (pad) game.Press(menu.RebindPad, GameAction.Fire);
        else game.Press(menu.Rebind, GameAction.Fire);
        Assert.True(menu.Capture!.ActiveSelf);
        Assert.Equal(GameAction.Fire, menu.WaitingFor);
        // the overlay covers the panel: nothing else can be pressed while it waits
        Assert.NotNull(game.WhyNot(menu.ResetAll));

        InputBinding.TryParse(control, out var binding);
        // True means the waiting capture took the control. The same offer at the end of the test
        // returns false, because nothing is waiting any more.
        Assert.True(game.Runtime.Input.OfferControl(binding!.Value));
        Assert.False(menu.Capture.ActiveSelf);
        Assert.Null(menu.WaitingFor);
        // Both sides are sorted, so the order in which the bindings are stored does not matter.
        Assert.Equal(expected.Order(), GameSettings.Of(game.Services.Settings).Bindings.Of(GameAction.Fire).Select(b => b.ToString()).Order());
        Assert.False(game.Runtime.Input.OfferControl(binding.Value));
    }

    [Fact]
    public void a_control_another_action_uses_is_taken_with_a_warning_that_names_both()
    {
        var (game, menu) = Open();
        using var _ = game;
        game.Press(menu.Rebind, GameAction.Reload);
        // G already belongs to the grenade action by default. The clash is allowed and only
        // reported, so both actions keep the key until one of them is reset.
        game.Runtime.Input.OfferControl(InputBinding.Key("G"));
        Assert.Equal("G also does Throw grenade: pressing it does both.", menu.Status!.Text);
        Assert.Equal(MenusPalette.Bad, Row(menu, GameAction.Reload).Name!.Color);
        Assert.Equal(MenusPalette.Bad, Row(menu, GameAction.Grenade).Name!.Color);
        // only the keyboard column shares a control
        Assert.Equal((MenusPalette.Clash, MenusPalette.Field), (Row(menu, GameAction.Reload).KeysButton!.Color, Row(menu, GameAction.Reload).PadButton!.Color));
        Assert.Equal("G", Row(menu, GameAction.Reload).Keys!.Text);

        // resetting the one that moved ends the conflict; the rows say so
        game.Press(menu.Reset, GameAction.Reload);
        Assert.Empty(GameSettings.Of(game.Services.Settings).Bindings.Conflicts());
        Assert.Equal(MenusPalette.Ink, Row(menu, GameAction.Grenade).Name!.Color);
        Assert.Equal("R", Row(menu, GameAction.Reload).Keys!.Text);
    }

    [Fact]
    public void clear_leaves_an_action_without_controls_and_reset_all_brings_every_one_back()
    {
        var (game, menu) = Open();
        using var _ = game;
        game.Press(menu.Clear, GameAction.Fire);
        Assert.Empty(GameSettings.Of(game.Services.Settings).Bindings.Of(GameAction.Fire));
        // Clear empties the keyboard and the gamepad column together, and each shows a dash
        // instead of an empty text.
        Assert.Equal(("—", "—"), (Row(menu, GameAction.Fire).Keys!.Text, Row(menu, GameAction.Fire).Pad!.Text));
        game.Press(menu.ResetAll);
        foreach (var action in Enum.GetValues<GameAction>())
            Assert.Equal(GameBindings.Defaults(action), GameSettings.Of(game.Services.Settings).Bindings.Of(action));
    }

    [Theory]
    [InlineData("escape key")]
    [InlineData("escape control")]
    [InlineData("wait runs out")]
    public void a_rebinding_is_given_up_by_escape_or_when_its_wait_runs_out_even_with_time_stopped(string how)
    {
        var (game, menu) = Open();
        using var _ = game;
        // With the clock's scale at 0 scaled time stands still, so the countdown has to run on
        // real time or a paused game would wait forever.
        game.Runtime.Clock.TimeScale = 0;
        game.Press(menu.Rebind, GameAction.Reload);
        switch (how)
        {
            case "escape key": game.Key("Escape"); break;
            // Unlike the key press above, this hands Escape straight to the capture, as any
            // control to be bound would be. It must cancel and not become the new binding, which
            // the last assertion confirms.
            case "escape control": game.Runtime.Input.OfferControl(InputBinding.Key("Escape")); break;
            default:
                // Checks both sides of the limit: half a second before it the overlay is still up,
                // and after one more second, half a second past it, it is gone.
                game.Seconds(menu.CaptureSeconds - 0.5);
                Assert.True(menu.Capture!.ActiveSelf);
                game.Seconds(1);
                break;
        }
        Assert.False(menu.Capture!.ActiveSelf);
        Assert.Null(game.Runtime.Input.ControlCapture);
        // the panel itself stays open on its page
        Assert.True(menu.Owner.ActiveSelf);
        Assert.Equal(GameBindings.Defaults(GameAction.Reload), GameSettings.Of(game.Services.Settings).Bindings.Of(GameAction.Reload));
    }

    [Fact]
    public void closing_the_panel_while_a_rebinding_waits_gives_it_up()
    {
        var (game, menu) = Open();
        using var _ = game;
        game.Press(menu.Rebind, GameAction.Reload);
        menu.Owner.SetActive(false);
        // A capture left behind by the closed panel would still take the next control the player
        // uses.
        Assert.Null(game.Runtime.Input.ControlCapture);
        Assert.False(menu.Capture!.ActiveSelf);
    }

    /// <summary>
    /// Each row takes one step from the default. For the interface scale, forward gives 60 and back
    /// gives 90, so the forward step wraps round to the low end. An on/off setting reaches the same
    /// value either way, so one row is enough for it.
    /// </summary>
    [Theory]
    [InlineData("WindowMode", 1, "WindowMode", "Borderless", "Borderless")]
    [InlineData("WindowMode", -1, "WindowMode", "Fullscreen", "Full screen")]
    [InlineData("VSync", 1, "VSync", "False", "Off")]
    [InlineData("FrameCap", 1, "FrameCap", "30", "30 fps")]
    [InlineData("FrameCap", -1, "FrameCap", "240", "240 fps")]
    [InlineData("UiScalePercent", 1, "UiScalePercent", "60", "60%")]
    [InlineData("UiScalePercent", -1, "UiScalePercent", "90", "90%")]
    [InlineData("ScopeMode", 1, "ScopeMode", "Toggle", "Toggle")]
    [InlineData("BreathHoldMode", -1, "BreathHoldMode", "Toggle", "Toggle")]
    [InlineData("InvertY", 1, "InvertY", "True", "On")]
    [InlineData("MatchScopedSensitivityToZoom", 1, "MatchScopedSensitivityToZoom", "False", "Off")]
    [InlineData("PauseOnFocusLoss", -1, "PauseOnFocusLoss", "False", "Off")]
    [InlineData("Difficulty", 1, "Difficulty", "Veteran", "Veteran")]
    [InlineData("Difficulty", -1, "Difficulty", "Recruit", "Recruit")]
    [InlineData("Ballistics", 1, "Ballistics", "Marksman", "Marksman")]
    [InlineData("Ballistics", -1, "Ballistics", "Expert", "Expert")]
    [InlineData("BulletCamera", 1, "BulletCamera", "LastKill", "Last kill")]
    [InlineData("BulletCamera", -1, "BulletCamera", "LongShots", "Long shots")]
    public void choices_step_both_ways_wrap_round_and_are_written_at_once(string setting, int way, string property, string value, string shown)
    {
        var (game, menu) = Open(FileStore());
        using var _ = game;
        // Clicks at a screen position and does not call the handler, so the button must really be
        // laid out and reachable there.
        if (way > 0) game.Runtime.Ui.Click(NextOrPrevious(menu, setting, "Next"));
        else game.Runtime.Ui.Click(NextOrPrevious(menu, setting, "Previous"));
        Assert.Equal(value, Read(GameSettings.Of(game.Services.Settings), property));
        // The file is read with no time advanced in between: a choice that waited like a slider
        // would fail here.
        Assert.Equal(value, Read(SettingsFile.Load<GameSettings>(FilePath, _ => { }), property));
        Assert.Equal(shown, menu.Choices.Single(c => c.Setting == setting).Value!.Text);
    }

    /// <summary>Shows the choice's page and returns the centre of its ‹ or › button.</summary>
    private static System.Numerics.Vector2 NextOrPrevious(SettingsMenu menu, string setting, string which)
    {
        var row = menu.Choices.Single(c => c.Setting == setting).Owner;
        var page = menu.Pages.FindIndex(p => IsUnder(row, p));
        // The page has to be shown before the position is used, since a click only reaches a
        // button on the visible page.
        menu.Page(page);
        return row.Find(which)!.Get<Button>()!.Rect.Center;
    }

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        // Walks up from the object itself, so an object counts as being under itself. The walk
        // ends with false at a root, whose parent is null.
        for (var o = obj; o is not null; o = o.Parent) if (o == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Gives any property as text so that one theory can cover enums, booleans and numbers: an enum
    /// becomes its member name, true becomes "True" and 30 becomes "30". The property name must
    /// exist, or the lookup yields null and the call throws.
    /// </summary>
    private static string Read(GameSettings s, string property) =>
        Convert.ToString(typeof(GameSettings).GetProperty(property)!.GetValue(s), System.Globalization.CultureInfo.InvariantCulture)!;

    [Fact]
    public void a_slider_applies_at_once_and_is_written_once_it_has_rested_or_the_panel_closes()
    {
        var (game, menu) = Open(FileStore());
        using var _ = game;
        var fov = menu.Sliders.Single(s => s.Setting == "FieldOfView");
        fov.Slider!.Value = 75;
        Assert.Equal(75, game.Services.Settings.Current.FieldOfView);
        Assert.Equal("75°", fov.Value!.Text);
        // The value is already live, but nothing has been written yet, so a drag does not cause a
        // write for each step.
        Assert.False(File.Exists(FilePath));
        game.Seconds(SettingsMenu.SaveDelay + 0.05);
        Assert.Equal(75, SettingsFile.Load<GameSettings>(FilePath, _ => { }).FieldOfView);

        // A value other than 75, so the earlier write cannot satisfy the check. The panel is
        // closed with no time advanced, so closing itself has to save it.
        fov.Slider.Value = 88;
        game.Press(game.Get<MainMenu_NewScript>().Setting_Close);
        Assert.Equal(88, SettingsFile.Load<GameSettings>(FilePath, _ => { }).FieldOfView);
    }

    [Fact]
    public void master_is_the_listener_volume_and_music_and_effects_their_own_channels()
    {
        var (game, menu) = Open();
        using var _ = game;
        menu.Page(3);
        // Restricted to the controller inside this panel, since Single would throw if the scene
        // held another one elsewhere.
        var music = game.Runtime.FindAll<MusicController>().Single(m => IsUnder(m.Owner, menu.Owner));
        menu.Sliders.Single(s => s.Setting == "MasterVolume").Slider!.Value = 0.5f;
        music.musicVolume!.Value = 0.2f;
        music.effectsVolume!.Value = 0.8f;
        var audio = game.Runtime.Audio;
        // The three volumes stay independent: with master at 0.5, music still reads 0.2 and is not
        // scaled to 0.1.
        Assert.Equal((0.5f, 0.2f, 0.8f), (audio.ListenerVolume, audio.MusicVolume, audio.EffectsVolume));
        Assert.Equal("20%", menu.Sliders.Single(s => s.Setting == "MusicVolume").Value!.Text);
    }

    [Fact]
    public void what_the_file_keeps_shows_on_the_pages_of_the_next_launch()
    {
        var first = FileStore();
        first.Change<GameSettings>(s =>
        {
            s.MouseSensitivity = 2.5f;
            s.WindowMode = WindowMode.Fullscreen;
            s.Sway = 0;
            s.Bindings.Rebind(GameAction.Jump, InputBinding.Key("X"));
        });
        // The second store is opened without any wait, so Change must have written the file before
        // it returned.
        var (game, menu) = Open(FileStore());
        using var _ = game;
        var sensitivity = menu.Sliders.Single(s => s.Setting == "MouseSensitivity");
        Assert.Equal((2.5f, "2.50×"), (sensitivity.Slider!.Value, sensitivity.Value!.Text));
        Assert.Equal("Full screen", menu.Choices.Single(c => c.Setting == "WindowMode").Value!.Text);
        // A strength of 0 is shown as a word, not as a number.
        Assert.Equal("Off", menu.Sliders.Single(s => s.Setting == "Sway").Value!.Text);
        Assert.Equal("X", Row(menu, GameAction.Jump).Keys!.Text);
        Assert.Equal(0f, GameSettings.Of(game.Runtime).Sway);
    }

    [Fact]
    public void every_row_of_the_pages_shows_a_described_setting_within_its_range_and_scripts_know_every_setting()
    {
        var defaults = new GameSettings();
        foreach (var row in SettingsCatalog.Pages.SelectMany(p => p.Rows))
        {
            var setting = defaults.Find(row.Name);
            Assert.True(setting is not null, $"the page row {row.Name} shows no described setting");
            if (row is SliderSetting slider && setting is NumberSetting<DesktopSettings> or NumberSetting<GameSettings>)
            {
                // A setting can belong to the desktop or to the game settings, which are different
                // generic types, so the limits are read through one branch for each. A slider may
                // cover less than the setting allows but not more, or it could ask for a value
                // outside the range.
                var range = setting switch { NumberSetting<DesktopSettings> d => (d.Min, d.Max), NumberSetting<GameSettings> g => (g.Min, g.Max), _ => default };
                Assert.InRange(slider.Min, range.Min, range.Max);
                Assert.InRange(slider.Max, range.Min, range.Max);
            }
        }
        var expect = new ExpectSettingCommand();
        // Null means the command accepts its arguments. Passing the shown default checks that the
        // text a setting displays is also text a script can expect. Bindings are left out, and the
        // command must refuse them.
        foreach (var setting in GameSettings.Described.Where(s => s != GameSettings.BindingsSetting))
            Assert.Null(expect.Validate([setting.Name, setting.Show(defaults)], null!));
        Assert.NotNull(expect.Validate(["Bindings", "x"], null!));
    }

    [Fact]
    public void the_panel_builds_under_any_canvas_with_every_page_and_every_action()
    {
        SettingsPanelParts? parts = null;
        using var fx = GameFixture.WithScenes(("Pause", scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.Add(new Canvas());
            parts = SettingsPanel.Build(canvas, "PauseSettings", priority: 60);
        }
        ));
        fx.Swap("Pause");
        var p = parts!;
        // Build leaves the panel hidden; the test shows it, as a menu would.
        Assert.False(p.Root.ActiveSelf);
        p.Root.SetActive(true);
        Assert.Equal(1 + SettingsCatalog.Pages.Count, p.Menu.Pages.Count);
        Assert.Equal(Enum.GetValues<GameAction>().Order(), p.Menu.Bindings.Select(r => r.Action).Order());
        // Once shown, the panel is the top dialog and has the focus on its first tab, so the
        // keyboard works in it without a click.
        Assert.Equal(p.Dialog, fx.Runtime.Ui.TopDialog());
        Assert.Equal(p.Menu.Tabs[0], fx.Runtime.Ui.Focused);
        // every action's row is reached by keyboard on its page
        for (var page = 0; page < p.Menu.BindingPages.Count; page++)
        {
            // The first page of bindings is already on view, so the step to the next is taken from
            // the second round on. The focusable list is fetched again each time because it
            // depends on the page shown.
            if (page > 0) p.Menu.NextBindings();
            var focusable = fx.Runtime.Ui.Focusable();
            foreach (var row in p.Menu.Bindings.Where(r => IsUnder(r.Owner, p.Menu.BindingPages[page])))
                Assert.Contains(row.KeysButton!, focusable);
        }
    }

    [Fact]
    public void the_engine_instance_follows_the_settings_when_they_change()
    {
        using var game = GameFixture.Menus();
        // No scene or panel is involved: the runtime has to pick up the change from the settings
        // store alone.
        game.Services.Settings.Change<GameSettings>(s =>
        {
            s.MasterVolume = 0.3f;
            s.EffectsVolume = 0.6f;
            s.ScopeMode = PressMode.Toggle;
            s.Shake = 0;
        });
        Assert.Equal((0.3f, 0.6f), (game.Runtime.Audio.ListenerVolume, game.Runtime.Audio.EffectsVolume));
        Assert.Equal(PressMode.Toggle, GameSettings.Of(game.Runtime).ScopeMode);
        Assert.Equal(0f, GameSettings.Of(game.Runtime).Shake);
    }
}
