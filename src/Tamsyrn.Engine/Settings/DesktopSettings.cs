namespace Tamsyrn.Engine.Settings;

public enum WindowMode { Windowed, Borderless, Fullscreen }

/// <summary>Whether a control works while held or flips on each press.</summary>
public enum PressMode { Hold, Toggle }

/// <summary>
/// The desktop player's own settings (controls, view, window, sound, comfort), kept in a settings file of
/// their own rather than in the game's integer store. Every value is kept inside its range by <see cref="Clamp"/>.
/// </summary>
public sealed class DesktopSettings
{
    public const float MinSensitivity = 0.05f, MaxSensitivity = 10f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 100f;
    public const int MinFrameCap = 30, MaxFrameCap = 360;
    public const int MinUiScale = 50, MaxUiScale = 200;
    public const float MinRenderScale = 0.5f, MaxRenderScale = 1f;
    public const float MaxDeadzone = 0.9f;

    public ActionBindings Bindings { get; set; } = new();

    /// <summary>Mouse look speed; 1 is the default feel.</summary>
    public float MouseSensitivity { get; set; } = 1f;

    /// <summary>Look speed while scoped, as a factor of the unscoped speed (used unless matched to the zoom).</summary>
    public float ScopedSensitivity { get; set; } = 1f;

    /// <summary>Scale the scoped look speed with the zoom so that aim feels the same at every zoom.</summary>
    public bool MatchScopedSensitivityToZoom { get; set; } = true;

    /// <summary>Gamepad stick look speed.</summary>
    public float GamepadSensitivity { get; set; } = 1f;

    /// <summary>Stick travel ignored around the centre, 0 to <see cref="MaxDeadzone"/>.</summary>
    public float GamepadDeadzone { get; set; } = 0.15f;

    public bool InvertY { get; set; }
    public PressMode ScopeMode { get; set; } = PressMode.Hold;
    public PressMode BreathHoldMode { get; set; } = PressMode.Hold;

    /// <summary>Vertical field of view in degrees when not scoped.</summary>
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

    /// <summary>Pause the mission when the window loses focus.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>Weapon sway strength, 0 (off) to 1.</summary>
    public float Sway { get; set; } = 1f;

    /// <summary>Screen shake strength, 0 (off) to 1.</summary>
    public float Shake { get; set; } = 1f;

    /// <summary>Size of the 3D image relative to the window, 0.5 to 1; the image is scaled up to fill it.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Base address of the remote configuration server (http or https); none by default.</summary>
    public string? RemoteConfigUrl { get; set; }

    /// <summary>Brings every value back inside its range (NaN becomes the default).</summary>
    public DesktopSettings Clamp()
    {
        var d = new DesktopSettings();
        MouseSensitivity = Range(MouseSensitivity, MinSensitivity, MaxSensitivity, d.MouseSensitivity);
        ScopedSensitivity = Range(ScopedSensitivity, MinSensitivity, MaxSensitivity, d.ScopedSensitivity);
        GamepadSensitivity = Range(GamepadSensitivity, MinSensitivity, MaxSensitivity, d.GamepadSensitivity);
        GamepadDeadzone = Range(GamepadDeadzone, 0f, MaxDeadzone, d.GamepadDeadzone);
        FieldOfView = Range(FieldOfView, MinFieldOfView, MaxFieldOfView, d.FieldOfView);
        if (FrameCap != 0) FrameCap = Math.Clamp(FrameCap, MinFrameCap, MaxFrameCap);
        UiScalePercent = Math.Clamp(UiScalePercent, MinUiScale, MaxUiScale);
        MasterVolume = Range(MasterVolume, 0f, 1f, d.MasterVolume);
        MusicVolume = Range(MusicVolume, 0f, 1f, d.MusicVolume);
        EffectsVolume = Range(EffectsVolume, 0f, 1f, d.EffectsVolume);
        Sway = Range(Sway, 0f, 1f, d.Sway);
        Shake = Range(Shake, 0f, 1f, d.Shake);
        RenderScale = Range(RenderScale, MinRenderScale, MaxRenderScale, d.RenderScale);
        if (!Enum.IsDefined(WindowMode)) WindowMode = d.WindowMode;
        if (!Enum.IsDefined(ScopeMode)) ScopeMode = d.ScopeMode;
        if (!Enum.IsDefined(BreathHoldMode)) BreathHoldMode = d.BreathHoldMode;
        return this;
    }

    public DesktopSettings Clone()
    {
        var copy = (DesktopSettings)MemberwiseClone();
        copy.Bindings = Bindings.Clone();
        return copy;
    }

    private static float Range(float value, float min, float max, float fallback) =>
        float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);
}
