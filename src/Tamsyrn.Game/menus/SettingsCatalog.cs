using System.Globalization;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>A setting shown as a slider: its range, how it is read and written, and how its value reads.</summary>
public sealed record SliderSetting(string Name, string Caption, float Min, float Max, float Step,
    Func<GameSettings, float> Get, Action<GameSettings, float> Set, Func<float, string> Show);

/// <summary>A setting shown as a choice stepped with ‹ and ›: its options in order, and how the option is read and written.</summary>
public sealed record ChoiceSetting(string Name, string Caption, IReadOnlyList<string> Options,
    Func<GameSettings, int> Get, Action<GameSettings, int> Set);

/// <summary>The settings the settings screen shows, by the names its rows and handlers use.</summary>
public static class SettingsCatalog
{
    /// <summary>Frame caps on offer, 0 for none.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 90, 120, 144, 165, 240];

    /// <summary>UI sizes on offer, in percent of the size that fits the window.</summary>
    public static readonly int[] UiScales = [60, 70, 80, 90, 100];

    private static string Percent(float v) => (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
    private static string OffOrPercent(float v) => v <= 0.001f ? "Off" : Percent(v);
    private static string Factor(float v) => v.ToString("0.00", CultureInfo.InvariantCulture) + "×";

    public static IReadOnlyList<SliderSetting> Sliders { get; } =
    [
        new("MouseSensitivity", "Mouse sensitivity", 0.1f, 4f, 1f / 39f, s => s.MouseSensitivity, (s, v) => s.MouseSensitivity = v, Factor),
        new("ScopedSensitivity", "Scoped sensitivity", 0.1f, 2f, 1f / 38f, s => s.ScopedSensitivity, (s, v) => s.ScopedSensitivity = v, Factor),
        new("GamepadSensitivity", "Gamepad look speed", 0.1f, 4f, 1f / 39f, s => s.GamepadSensitivity, (s, v) => s.GamepadSensitivity = v, Factor),
        new("FieldOfView", "Field of view", DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView, 1f / 50f,
            s => s.FieldOfView, (s, v) => s.FieldOfView = MathF.Round(v), v => MathF.Round(v).ToString("0", CultureInfo.InvariantCulture) + "°"),
        new("RenderScale", "Render scale", DesktopSettings.MinRenderScale, DesktopSettings.MaxRenderScale, 0.1f,
            s => s.RenderScale, (s, v) => s.RenderScale = MathF.Round(v * 20) / 20, v => Percent(MathF.Round(v * 20) / 20)),
        new("MasterVolume", "Master volume", 0, 1, 0.05f, s => s.MasterVolume, (s, v) => s.MasterVolume = v, Percent),
        new("MusicVolume", "Music", 0, 1, 0.05f, s => s.MusicVolume, (s, v) => s.MusicVolume = v, Percent),
        new("EffectsVolume", "Effects", 0, 1, 0.05f, s => s.EffectsVolume, (s, v) => s.EffectsVolume = v, Percent),
        new("Sway", "Weapon sway", 0, 1, 0.05f, s => s.Sway, (s, v) => s.Sway = v, OffOrPercent),
        new("Shake", "Screen shake", 0, 1, 0.05f, s => s.Shake, (s, v) => s.Shake = v, OffOrPercent),
    ];

    private static readonly string[] OnOff = ["Off", "On"];

    public static IReadOnlyList<ChoiceSetting> Choices { get; } =
    [
        new("MatchScopedSensitivityToZoom", "Scoped speed follows zoom", OnOff,
            s => s.MatchScopedSensitivityToZoom ? 1 : 0, (s, i) => s.MatchScopedSensitivityToZoom = i == 1),
        new("InvertY", "Invert look up/down", OnOff, s => s.InvertY ? 1 : 0, (s, i) => s.InvertY = i == 1),
        new("ScopeMode", "Scope", ["Hold", "Toggle"], s => (int)s.ScopeMode, (s, i) => s.ScopeMode = (PressMode)i),
        new("BreathHoldMode", "Hold breath", ["Hold", "Toggle"], s => (int)s.BreathHoldMode, (s, i) => s.BreathHoldMode = (PressMode)i),
        new("WindowMode", "Window", ["Windowed", "Borderless", "Full screen"], s => (int)s.WindowMode, (s, i) => s.WindowMode = (WindowMode)i),
        new("VSync", "Vertical sync", OnOff, s => s.VSync ? 1 : 0, (s, i) => s.VSync = i == 1),
        new("FrameCap", "Frame cap", FrameCaps.Select(c => c == 0 ? "Off" : c.ToString(CultureInfo.InvariantCulture) + " fps").ToArray(),
            s => Nearest(FrameCaps, s.FrameCap), (s, i) => s.FrameCap = FrameCaps[i]),
        new("UiScalePercent", "Interface size", UiScales.Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray(),
            s => Nearest(UiScales, s.UiScalePercent), (s, i) => s.UiScalePercent = UiScales[i]),
        new("SendUsageEvents", "Send anonymous usage events", OnOff,
            s => s.SendUsageEvents ? 1 : 0, (s, i) => s.SendUsageEvents = i == 1),
        new("PauseOnFocusLoss", "Pause when focus is lost", OnOff,
            s => s.PauseOnFocusLoss ? 1 : 0, (s, i) => s.PauseOnFocusLoss = i == 1),
        new("KeepAutoFireChoice", "Auto-fire when a mission starts", ["As the menu sets it", "Keep my choice"],
            s => s.KeepAutoFireChoice ? 1 : 0, (s, i) => s.KeepAutoFireChoice = i == 1),
        new("Difficulty", "Difficulty", ["Recruit", "Regular", "Veteran"], s => (int)s.Difficulty, (s, i) => s.Difficulty = (DifficultyLevel)i),
        new("Ballistics", "Ballistics", ["Arcade", "Marksman", "Expert"], s => (int)s.Ballistics, (s, i) => s.Ballistics = (BallisticsMode)i),
        new("BulletCamera", "Bullet camera", ["Off", "Last kill", "Long shots"], s => (int)s.BulletCamera, (s, i) => s.BulletCamera = (BulletCameraMode)i),
    ];

    public static SliderSetting Slider(string name) => Sliders.FirstOrDefault(s => s.Name == name)
        ?? throw new ArgumentException($"no slider setting called \"{name}\"", nameof(name));

    public static ChoiceSetting Choice(string name) => Choices.FirstOrDefault(c => c.Name == name)
        ?? throw new ArgumentException($"no choice setting called \"{name}\"", nameof(name));

    /// <summary>The index of the option closest to a value kept in the file (a hand-edited frame cap of 100 shows as 90).</summary>
    private static int Nearest(int[] options, int value)
    {
        var best = 0;
        for (var i = 1; i < options.Length; i++)
            if (Math.Abs(options[i] - value) < Math.Abs(options[best] - value)) best = i;
        return best;
    }
}
