using System.Text.Json;

namespace Tamsyrn.Engine.Settings;

public enum WindowMode { Windowed, Borderless, Fullscreen }

/// <summary>Whether a control works while held or flips on each press.</summary>
public enum PressMode { Hold, Toggle }

/// <summary>
/// The desktop player's own settings (look, view, window, sound), kept in a settings file of their own rather
/// than in the game's integer store. Every value is kept inside its range by <see cref="Clamp"/>.
/// A game adds its own settings (its controls above all) in a subclass: it overrides <see cref="Clamp"/>,
/// <see cref="CopyParts"/>, <see cref="ReadFields"/> and <see cref="WriteFields"/>, and hands a default instance to
/// the <see cref="SettingsStore"/> it runs with.
/// </summary>
public class DesktopSettings
{
    public const float MinSensitivity = 0.05f, MaxSensitivity = 10f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 100f;
    public const int MinFrameCap = 30, MaxFrameCap = 360;
    public const int MinUiScale = 50, MaxUiScale = 200;
    public const float MinRenderScale = 0.5f, MaxRenderScale = 1f;
    public const float MaxDeadzone = 0.9f;

    /// <summary>Mouse look speed; 1 is the default feel.</summary>
    public float MouseSensitivity { get; set; } = 1f;

    /// <summary>Gamepad stick look speed.</summary>
    public float GamepadSensitivity { get; set; } = 1f;

    /// <summary>Stick travel ignored around the centre, 0 to <see cref="MaxDeadzone"/>.</summary>
    public float GamepadDeadzone { get; set; } = 0.15f;

    public bool InvertY { get; set; }

    /// <summary>Vertical field of view in degrees at the normal view.</summary>
    public float FieldOfView { get; set; } = 60f;

    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;
    public bool VSync { get; set; } = true;

    /// <summary>Most frames drawn a second; 0 for no cap.</summary>
    public int FrameCap { get; set; }

    /// <summary>UI size as a percentage of the size that fits the window (linear).</summary>
    public int UiScalePercent { get; set; } = 100;

    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.7f;
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Pause the game when the window loses focus.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>Size of the 3D image relative to the window, 0.5 to 1; the image is scaled up to fill it.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Base address of the remote configuration server (http or https); none by default.</summary>
    public string? RemoteConfigUrl { get; set; }

    /// <summary>Brings every value back inside its range (NaN becomes the default).</summary>
    public virtual DesktopSettings Clamp()
    {
        var d = new DesktopSettings();
        MouseSensitivity = Range(MouseSensitivity, MinSensitivity, MaxSensitivity, d.MouseSensitivity);
        GamepadSensitivity = Range(GamepadSensitivity, MinSensitivity, MaxSensitivity, d.GamepadSensitivity);
        GamepadDeadzone = Range(GamepadDeadzone, 0f, MaxDeadzone, d.GamepadDeadzone);
        FieldOfView = Range(FieldOfView, MinFieldOfView, MaxFieldOfView, d.FieldOfView);
        if (FrameCap != 0) FrameCap = Math.Clamp(FrameCap, MinFrameCap, MaxFrameCap);
        UiScalePercent = Math.Clamp(UiScalePercent, MinUiScale, MaxUiScale);
        MasterVolume = Range(MasterVolume, 0f, 1f, d.MasterVolume);
        MusicVolume = Range(MusicVolume, 0f, 1f, d.MusicVolume);
        EffectsVolume = Range(EffectsVolume, 0f, 1f, d.EffectsVolume);
        RenderScale = Range(RenderScale, MinRenderScale, MaxRenderScale, d.RenderScale);
        if (!Enum.IsDefined(WindowMode)) WindowMode = d.WindowMode;
        return this;
    }

    /// <summary>A copy of the same type that shares nothing that can change.</summary>
    public DesktopSettings Clone()
    {
        var copy = (DesktopSettings)MemberwiseClone();
        copy.CopyParts();
        return copy;
    }

    /// <summary>Called on a fresh memberwise copy: replaces the parts that can change (lists, bindings) with copies.</summary>
    protected virtual void CopyParts()
    {
    }

    /// <summary>Reads the subclass's fields from the settings file (each falls back to its default on its own).</summary>
    protected internal virtual void ReadFields(SettingsFields fields)
    {
    }

    /// <summary>Writes the subclass's fields into the settings file's object, after the engine's.</summary>
    protected internal virtual void WriteFields(Utf8JsonWriter writer)
    {
    }

    /// <summary>A value inside its range; NaN becomes <paramref name="fallback"/>.</summary>
    protected static float Range(float value, float min, float max, float fallback) =>
        float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);
}
