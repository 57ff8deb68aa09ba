using Tamsyrn.Engine;
using Tamsyrn.Engine.Settings;

namespace Tamsyrn.Game.Core;

/// <summary>
/// The player's settings with the game's own: the controls of each action, aiming through the scope and the
/// comfort choices. They live in the same settings file as the desktop's. Each setting is described once below
/// (name, default, range, field in the file) and listed in <see cref="Described"/>; adding a setting is its property
/// and its description here, and a row in the settings catalog of the menus to show it on a settings page.
/// </summary>
public sealed class GameSettings : DesktopSettings
{
    public static readonly BindingsSetting<GameSettings, GameAction> BindingsSetting =
        new("Bindings", GameBindings.Create, s => s.Bindings, (s, v) => s.Bindings = v);
    public static readonly NumberSetting<GameSettings> ScopedSensitivitySetting =
        new("ScopedSensitivity", 1f, MinSensitivity, MaxSensitivity, s => s.ScopedSensitivity, (s, v) => s.ScopedSensitivity = v);
    public static readonly SwitchSetting<GameSettings> MatchScopedSensitivityToZoomSetting =
        new("MatchScopedSensitivityToZoom", true, s => s.MatchScopedSensitivityToZoom, (s, v) => s.MatchScopedSensitivityToZoom = v);
    public static readonly ChoiceSetting<GameSettings, PressMode> ScopeModeSetting = new("ScopeMode", PressMode.Hold, s => s.ScopeMode, (s, v) => s.ScopeMode = v);
    public static readonly ChoiceSetting<GameSettings, PressMode> BreathHoldModeSetting =
        new("BreathHoldMode", PressMode.Hold, s => s.BreathHoldMode, (s, v) => s.BreathHoldMode = v);
    public static readonly NumberSetting<GameSettings> SwaySetting = new("Sway", 1f, 0f, 1f, s => s.Sway, (s, v) => s.Sway = v);
    public static readonly NumberSetting<GameSettings> ShakeSetting = new("Shake", 1f, 0f, 1f, s => s.Shake, (s, v) => s.Shake = v);
    public static readonly SwitchSetting<GameSettings> KeepAutoFireChoiceSetting =
        new("KeepAutoFireChoice", false, s => s.KeepAutoFireChoice, (s, v) => s.KeepAutoFireChoice = v);
    public static readonly TextSetting<GameSettings> AnalyticsEndpointSetting =
        new("AnalyticsEndpoint", s => s.AnalyticsEndpoint, (s, v) => s.AnalyticsEndpoint = v, writeNone: true);
    public static readonly SwitchSetting<GameSettings> SendUsageEventsSetting = new("SendUsageEvents", true, s => s.SendUsageEvents, (s, v) => s.SendUsageEvents = v);
    public static readonly ChoiceSetting<GameSettings, BallisticsMode> BallisticsSetting =
        new("Ballistics", BallisticsMode.Arcade, s => s.Ballistics, (s, v) => s.Ballistics = v, lowerCase: true);
    public static readonly ChoiceSetting<GameSettings, BulletCameraMode> BulletCameraSetting =
        new("BulletCamera", BulletCameraMode.Off, s => s.BulletCamera, (s, v) => s.BulletCamera = v, lowerCase: true);
    public static readonly ChoiceSetting<GameSettings, DifficultyLevel> DifficultySetting =
        new("Difficulty", DifficultyLevel.Regular, s => s.Difficulty, (s, v) => s.Difficulty = v, lowerCase: true);

    /// <summary>The desktop's settings and then the game's, in the order the file holds them.</summary>
    public static new IReadOnlyList<Setting> Described { get; } =
    [
        .. DesktopSettings.Described,
        ScopedSensitivitySetting, MatchScopedSensitivityToZoomSetting, ScopeModeSetting, BreathHoldModeSetting, SwaySetting, ShakeSetting,
        KeepAutoFireChoiceSetting, BallisticsSetting, BulletCameraSetting, DifficultySetting, BindingsSetting, AnalyticsEndpointSetting,
        SendUsageEventsSetting,
    ];

    // made after the descriptions above: a new instance reads them
    private static readonly GameSettings Defaults = new();

    public override IReadOnlyList<Setting> Settings => Described;

    public ActionBindings<GameAction> Bindings { get; set; } = null!;

    /// <summary>Look speed while scoped, as a factor of the unscoped speed (used unless matched to the zoom).</summary>
    public float ScopedSensitivity { get; set; }

    /// <summary>Scale the scoped look speed with the zoom so that aim feels the same at every zoom.</summary>
    public bool MatchScopedSensitivityToZoom { get; set; }

    public PressMode ScopeMode { get; set; }
    public PressMode BreathHoldMode { get; set; }

    /// <summary>Weapon sway strength, 0 (off) to 1.</summary>
    public float Sway { get; set; }

    /// <summary>Screen shake strength, 0 (off) to 1.</summary>
    public float Shake { get; set; }

    /// <summary>Base address of an OpenTelemetry collector for the usage events (http or https); none sends nothing.</summary>
    public string? AnalyticsEndpoint { get; set; }

    /// <summary>The player's "Send anonymous usage events" switch; with no collector named nothing is sent either way.</summary>
    public bool SendUsageEvents { get; set; }

    /// <summary>
    /// Auto-fire as the player last left it at mission start, instead of switched on whenever the main menu shows
    /// (false, the default).
    /// </summary>
    public bool KeepAutoFireChoice { get; set; }

    /// <summary>How a round flies (arcade, the default: a ray that lands at once).</summary>
    public BallisticsMode Ballistics { get; set; }

    /// <summary>When the camera follows a round to its target (off by default).</summary>
    public BulletCameraMode BulletCamera { get; set; }

    /// <summary>How hard the enemies hit and how well they aim (regular by default).</summary>
    public DifficultyLevel Difficulty { get; set; }

    /// <summary>
    /// The settings a running game plays with; an engine that was given plain desktop settings (a benchmark, a
    /// test of one component) plays with the game's defaults.
    /// </summary>
    public static GameSettings Of(Runtime runtime) => runtime.Services.Settings.Current as GameSettings ?? Defaults;

    /// <summary>The game's settings in a store made with them.</summary>
    public static GameSettings Of(SettingsStore store) => (GameSettings)store.Current;
}
