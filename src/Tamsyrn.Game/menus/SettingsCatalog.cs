using System.Globalization;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>A row of a settings page: the setting it shows (by its name) and its caption.</summary>
public abstract record SettingRow(string Name, string Caption);

/// <summary>A setting shown as a slider: the part of its range the slider spans, how it is read and written, and how its value reads.</summary>
public sealed record SliderSetting(string Name, string Caption, float Min, float Max, float Step,
    Func<GameSettings, float> Get, Action<GameSettings, float> Set, Func<float, string> Show) : SettingRow(Name, Caption);

/// <summary>A setting shown as a choice stepped with ‹ and ›: its options in order, and how the option is read and written.</summary>
public sealed record ChoiceSetting(string Name, string Caption, IReadOnlyList<string> Options,
    Func<GameSettings, int> Get, Action<GameSettings, int> Set) : SettingRow(Name, Caption);

/// <summary>A page of the settings panel after the controls: its tab's title, its rows from the top and the note under them.</summary>
public sealed record SettingsPage(string Title, IReadOnlyList<SettingRow> Rows, string Note);

/// <summary>
/// The settings the settings screen shows, page by page. Each row names a setting described in
/// <see cref="GameSettings"/> and reads and writes it through that description; a row adds only what the page shows
/// (caption, the slider's span and step, the words of each option).
/// </summary>
public static class SettingsCatalog
{
    /// <summary>Frame caps on offer, 0 for none.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 90, 120, 144, 165, 240];

    /// <summary>UI sizes on offer, in percent of the size that fits the window.</summary>
    public static readonly int[] UiScales = [60, 70, 80, 90, 100];

    /// <summary>
    /// Has to stay above Choices, as FrameCaps and UiScales do: static initialisers run in textual
    /// order, and the list would otherwise be built from null arrays.
    /// </summary>
    private static readonly string[] OnOff = ["Off", "On"];

    private static string Percent(float v) => (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
    private static string OffOrPercent(float v) => v <= 0.001f ? "Off" : Percent(v);
    private static string Factor(float v) => v.ToString("0.00", CultureInfo.InvariantCulture) + "×";
    private static float Whole(float v) => MathF.Round(v);
    private static float Twentieths(float v) => MathF.Round(v * 20) / 20;

    /// <summary>The pages after the controls page, in the order of their tabs.</summary>
    public static IReadOnlyList<SettingsPage> Pages { get; } =
    [
        new("AIMING",
        [
            Slider(DesktopSettings.MouseSensitivitySetting, "Mouse sensitivity", Factor, 0.1f, 4f, 1f / 39f),
            Slider(GameSettings.ScopedSensitivitySetting, "Scoped sensitivity", Factor, 0.1f, 2f, 1f / 38f),
            Switch(GameSettings.MatchScopedSensitivityToZoomSetting, "Scoped speed follows zoom"),
            Slider(DesktopSettings.GamepadSensitivitySetting, "Gamepad look speed", Factor, 0.1f, 4f, 1f / 39f),
            Switch(DesktopSettings.InvertYSetting, "Invert look up/down"),
            Choice(GameSettings.ScopeModeSetting, "Scope", ["Hold", "Toggle"]),
            Choice(GameSettings.BreathHoldModeSetting, "Hold breath", ["Hold", "Toggle"]),
        ], "Scoped sensitivity is used when the scoped speed does not follow the zoom. Toggle: one press scopes in or holds the breath, the next lets go."),
        new("DISPLAY",
        [
            Choice(DesktopSettings.WindowModeSetting, "Window", ["Windowed", "Borderless", "Full screen"]),
            Switch(DesktopSettings.VSyncSetting, "Vertical sync"),
            Steps(DesktopSettings.FrameCapSetting, "Frame cap", FrameCaps, c => c == 0 ? "Off" : c.ToString(CultureInfo.InvariantCulture) + " fps"),
            Slider(DesktopSettings.FieldOfViewSetting, "Field of view", v => Whole(v).ToString("0", CultureInfo.InvariantCulture) + "°", step: 1f / 50f, round: Whole),
            Steps(DesktopSettings.UiScalePercentSetting, "Interface size", UiScales, p => p.ToString(CultureInfo.InvariantCulture) + "%"),
            Slider(DesktopSettings.RenderScaleSetting, "Render scale", v => Percent(Twentieths(v)), step: 0.1f, round: Twentieths),
        ], "F11 or Alt+Enter switches full screen at any time. A render scale under 100% draws the 3D view smaller and stretches it: faster, softer."),
        new("AUDIO",
        [
            Slider(DesktopSettings.MasterVolumeSetting, "Master volume", Percent, step: 0.05f),
            Slider(DesktopSettings.MusicVolumeSetting, "Music", Percent, step: 0.05f),
            Slider(DesktopSettings.EffectsVolumeSetting, "Effects", Percent, step: 0.05f),
        ], "Master sets everything you hear; music and effects are set apart from each other."),
        new("COMFORT",
        [
            Slider(GameSettings.SwaySetting, "Weapon sway", OffOrPercent, step: 0.05f),
            Slider(GameSettings.ShakeSetting, "Screen shake", OffOrPercent, step: 0.05f),
            Switch(DesktopSettings.PauseOnFocusLossSetting, "Pause when focus is lost"),
            Switch(GameSettings.KeepAutoFireChoiceSetting, "Auto-fire when a mission starts", ["As the menu sets it", "Keep my choice"]),
            Switch(GameSettings.SendUsageEventsSetting, "Send anonymous usage events"),
        ], "At 0 the weapon holds still and hits no longer shake the view. The main menu turns auto-fire on unless you keep your own choice (F in a mission). Usage events go only to a collector you name."),
        new("GAMEPLAY",
        [
            Choice(GameSettings.DifficultySetting, "Difficulty", ["Recruit", "Regular", "Veteran"]),
            Choice(GameSettings.BallisticsSetting, "Ballistics", ["Arcade", "Marksman", "Expert"]),
            Choice(GameSettings.BulletCameraSetting, "Bullet camera", ["Off", "Last kill", "Long shots"]),
        ], "Recruit enemies hit softer and aim worse, veteran ones harder and better; the training never downs you. Marksman rounds drop and drift with the wind; expert adds gusts and hides the range readout. Any key skips the bullet camera."),
    ];

    public static IReadOnlyList<SliderSetting> Sliders { get; } = Pages.SelectMany(p => p.Rows).OfType<SliderSetting>().ToArray();

    public static IReadOnlyList<ChoiceSetting> Choices { get; } = Pages.SelectMany(p => p.Rows).OfType<ChoiceSetting>().ToArray();

    /// <summary>
    /// The match is exact and case-sensitive. An unknown name throws, so a mistyped row shows up as
    /// soon as it is displayed.
    /// </summary>
    public static SliderSetting Slider(string name) => Sliders.FirstOrDefault(s => s.Name == name)
        ?? throw new ArgumentException($"no slider setting called \"{name}\"", nameof(name));

    public static ChoiceSetting Choice(string name) => Choices.FirstOrDefault(c => c.Name == name)
        ?? throw new ArgumentException($"no choice setting called \"{name}\"", nameof(name));

    /// <summary>A slider over the setting's range, or over <paramref name="min"/> to <paramref name="max"/> where the page offers less.</summary>
    private static SliderSetting Slider<TSettings>(NumberSetting<TSettings> setting, string caption, Func<float, string> show,
        float? min = null, float? max = null, float step = 0.05f, Func<float, float>? round = null) where TSettings : DesktopSettings =>
        new(setting.Name, caption, min ?? setting.Min, max ?? setting.Max, step,
            s => setting.Get(s), (s, v) => setting.Set(s, round is null ? v : round(v)), show);

    private static ChoiceSetting Switch<TSettings>(SwitchSetting<TSettings> setting, string caption, string[]? options = null)
        where TSettings : DesktopSettings =>
        new(setting.Name, caption, options ?? OnOff, s => setting.Get(s) ? 1 : 0, (s, i) => setting.Set(s, i == 1));

    /// <summary>The options of an enum setting, in the order it defines its values.</summary>
    private static ChoiceSetting Choice<TSettings, TEnum>(ChoiceSetting<TSettings, TEnum> setting, string caption, string[] options)
        where TSettings : DesktopSettings where TEnum : struct, Enum
    {
        var values = Enum.GetValues<TEnum>();
        return new(setting.Name, caption, options, s => Array.IndexOf(values, setting.Get(s)), (s, i) => setting.Set(s, values[i]));
    }

    /// <summary>A whole-number setting stepped through the values on offer.</summary>
    private static ChoiceSetting Steps<TSettings>(WholeSetting<TSettings> setting, string caption, int[] values, Func<int, string> option)
        where TSettings : DesktopSettings =>
        new(setting.Name, caption, values.Select(option).ToArray(), s => Nearest(values, setting.Get(s)), (s, i) => setting.Set(s, values[i]));

    /// <summary>The index of the option closest to a value kept in the file (a hand-edited frame cap of 100 shows as 90).</summary>
    private static int Nearest(int[] options, int value)
    {
        // The strict comparison keeps the earlier option on a tie: a UI size of 75 is 5 away from
        // both 70 and 80, and index 1 (70) wins.
        var best = 0;
        for (var i = 1; i < options.Length; i++)
            if (Math.Abs(options[i] - value) < Math.Abs(options[best] - value)) best = i;
        return best;
    }
}
