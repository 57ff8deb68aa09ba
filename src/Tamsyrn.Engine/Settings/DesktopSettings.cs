using System.Text.Json;

namespace Tamsyrn.Engine.Settings;

public enum WindowMode { Windowed, Borderless, Fullscreen }

/// <summary>Whether a control works while held or flips on each press.</summary>
public enum PressMode { Hold, Toggle }

/// <summary>
/// The desktop player's own settings (look, view, window, sound), kept in a settings file of their own rather
/// than in the game's integer store. Each setting is described once in <see cref="Described"/> (name, field in the
/// file, default, range): the file, the settings pages and the scripts read that description, and the properties
/// here only hold the values. A game adds its own settings in a subclass: its properties and its descriptions, handed
/// over by overriding <see cref="Settings"/>; it gives a default instance to the <see cref="SettingsStore"/> it runs with.
/// </summary>
public class DesktopSettings
{
    public const float MinSensitivity = 0.05f, MaxSensitivity = 10f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 100f;
    public const int MinFrameCap = 30, MaxFrameCap = 360;
    public const int MinUiScale = 50, MaxUiScale = 200;
    public const float MinRenderScale = 0.5f, MaxRenderScale = 1f;
    public const float MaxDeadzone = 0.9f;

    public static readonly NumberSetting<DesktopSettings> MouseSensitivitySetting =
        new("MouseSensitivity", 1f, MinSensitivity, MaxSensitivity, s => s.MouseSensitivity, (s, v) => s.MouseSensitivity = v);
    public static readonly NumberSetting<DesktopSettings> GamepadSensitivitySetting =
        new("GamepadSensitivity", 1f, MinSensitivity, MaxSensitivity, s => s.GamepadSensitivity, (s, v) => s.GamepadSensitivity = v);
    public static readonly NumberSetting<DesktopSettings> GamepadDeadzoneSetting =
        new("GamepadDeadzone", 0.15f, 0f, MaxDeadzone, s => s.GamepadDeadzone, (s, v) => s.GamepadDeadzone = v);
    public static readonly SwitchSetting<DesktopSettings> InvertYSetting = new("InvertY", false, s => s.InvertY, (s, v) => s.InvertY = v);
    public static readonly NumberSetting<DesktopSettings> FieldOfViewSetting =
        new("FieldOfView", 60f, MinFieldOfView, MaxFieldOfView, s => s.FieldOfView, (s, v) => s.FieldOfView = v);
    public static readonly ChoiceSetting<DesktopSettings, WindowMode> WindowModeSetting =
        new("WindowMode", WindowMode.Windowed, s => s.WindowMode, (s, v) => s.WindowMode = v);
    public static readonly SwitchSetting<DesktopSettings> VSyncSetting = new("VSync", true, s => s.VSync, (s, v) => s.VSync = v, key: "vsync");
    public static readonly WholeSetting<DesktopSettings> FrameCapSetting =
        new("FrameCap", 0, MinFrameCap, MaxFrameCap, s => s.FrameCap, (s, v) => s.FrameCap = v, off: 0);
    public static readonly WholeSetting<DesktopSettings> UiScalePercentSetting =
        new("UiScalePercent", 100, MinUiScale, MaxUiScale, s => s.UiScalePercent, (s, v) => s.UiScalePercent = v);
    public static readonly NumberSetting<DesktopSettings> MasterVolumeSetting = new("MasterVolume", 1f, 0f, 1f, s => s.MasterVolume, (s, v) => s.MasterVolume = v);
    public static readonly NumberSetting<DesktopSettings> MusicVolumeSetting = new("MusicVolume", 0.7f, 0f, 1f, s => s.MusicVolume, (s, v) => s.MusicVolume = v);
    public static readonly NumberSetting<DesktopSettings> EffectsVolumeSetting = new("EffectsVolume", 1f, 0f, 1f, s => s.EffectsVolume, (s, v) => s.EffectsVolume = v);
    public static readonly SwitchSetting<DesktopSettings> PauseOnFocusLossSetting =
        new("PauseOnFocusLoss", true, s => s.PauseOnFocusLoss, (s, v) => s.PauseOnFocusLoss = v);
    public static readonly NumberSetting<DesktopSettings> RenderScaleSetting =
        new("RenderScale", 1f, MinRenderScale, MaxRenderScale, s => s.RenderScale, (s, v) => s.RenderScale = v);
    public static readonly TextSetting<DesktopSettings> RemoteConfigUrlSetting = new("RemoteConfigUrl", s => s.RemoteConfigUrl, (s, v) => s.RemoteConfigUrl = v);

    /// <summary>The desktop's settings in the order the file holds them.</summary>
    public static IReadOnlyList<Setting> Described { get; } =
    [
        MouseSensitivitySetting, GamepadSensitivitySetting, GamepadDeadzoneSetting, InvertYSetting, FieldOfViewSetting, WindowModeSetting,
        VSyncSetting, FrameCapSetting, UiScalePercentSetting, MasterVolumeSetting, MusicVolumeSetting, EffectsVolumeSetting,
        PauseOnFocusLossSetting, RenderScaleSetting, RemoteConfigUrlSetting,
    ];

    /// <summary>Every setting at its default.</summary>
    public DesktopSettings()
    {
        foreach (var setting in Settings) setting.Reset(this);
    }

    /// <summary>Every setting of this settings type, in the order the file holds them (the desktop's first).</summary>
    public virtual IReadOnlyList<Setting> Settings => Described;

    /// <summary>The setting called <paramref name="name"/> (as pages and scripts name it), or null.</summary>
    public Setting? Find(string name) => Settings.FirstOrDefault(s => s.Name == name);

    /// <summary>Mouse look speed; 1 is the default feel.</summary>
    public float MouseSensitivity { get; set; }

    /// <summary>Gamepad stick look speed.</summary>
    public float GamepadSensitivity { get; set; }

    /// <summary>Stick travel ignored around the centre, 0 to <see cref="MaxDeadzone"/>.</summary>
    public float GamepadDeadzone { get; set; }

    public bool InvertY { get; set; }

    /// <summary>Vertical field of view in degrees at the normal view.</summary>
    public float FieldOfView { get; set; }

    public WindowMode WindowMode { get; set; }
    public bool VSync { get; set; }

    /// <summary>Most frames drawn a second; 0 for no cap.</summary>
    public int FrameCap { get; set; }

    /// <summary>UI size as a percentage of the size that fits the window (linear).</summary>
    public int UiScalePercent { get; set; }

    public float MasterVolume { get; set; }
    public float MusicVolume { get; set; }
    public float EffectsVolume { get; set; }

    /// <summary>Pause the game when the window loses focus.</summary>
    public bool PauseOnFocusLoss { get; set; }

    /// <summary>Size of the 3D image relative to the window, 0.5 to 1; the image is scaled up to fill it.</summary>
    public float RenderScale { get; set; }

    /// <summary>Base address of the remote configuration server (http or https); none by default.</summary>
    public string? RemoteConfigUrl { get; set; }

    /// <summary>
    /// Brings every value back inside its range (NaN becomes the default); each setting that was outside costs one
    /// line to <paramref name="log"/>, naming it.
    /// </summary>
    public DesktopSettings Clamp(Action<string>? log = null)
    {
        foreach (var setting in Settings)
            if (setting.Clamp(this) is { } why) log?.Invoke(why);
        return this;
    }

    /// <summary>A copy of the same type that shares nothing that can change.</summary>
    public DesktopSettings Clone()
    {
        var copy = (DesktopSettings)MemberwiseClone();
        foreach (var setting in Settings) setting.Copy(copy);
        return copy;
    }
}
