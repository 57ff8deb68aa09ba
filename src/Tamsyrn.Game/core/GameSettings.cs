using System.Text.Json;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Settings;

namespace Tamsyrn.Game.Core;

/// <summary>
/// The player's settings with the game's own: the controls of each action, aiming through the scope and the
/// comfort choices. They live in the same settings file as the desktop's.
/// </summary>
public sealed class GameSettings : DesktopSettings
{
    private static readonly GameSettings Defaults = new();

    public ActionBindings<GameAction> Bindings { get; set; } = GameBindings.Create();

    /// <summary>Look speed while scoped, as a factor of the unscoped speed (used unless matched to the zoom).</summary>
    public float ScopedSensitivity { get; set; } = 1f;

    /// <summary>Scale the scoped look speed with the zoom so that aim feels the same at every zoom.</summary>
    public bool MatchScopedSensitivityToZoom { get; set; } = true;

    public PressMode ScopeMode { get; set; } = PressMode.Hold;
    public PressMode BreathHoldMode { get; set; } = PressMode.Hold;

    /// <summary>Weapon sway strength, 0 (off) to 1.</summary>
    public float Sway { get; set; } = 1f;

    /// <summary>Screen shake strength, 0 (off) to 1.</summary>
    public float Shake { get; set; } = 1f;

    /// <summary>Base address of an OpenTelemetry collector for the usage events (http or https); none sends nothing.</summary>
    public string? AnalyticsEndpoint { get; set; }

    /// <summary>The player's "Send anonymous usage events" switch; with no collector named nothing is sent either way.</summary>
    public bool SendUsageEvents { get; set; } = true;

    /// <summary>
    /// Auto-fire as the player last left it at mission start, instead of switched on whenever the main menu shows
    /// (false, the default).
    /// </summary>
    public bool KeepAutoFireChoice { get; set; }

    /// <summary>How a round flies (arcade, the default: a ray that lands at once).</summary>
    public BallisticsMode Ballistics { get; set; } = BallisticsMode.Arcade;

    /// <summary>When the camera follows a round to its target (off by default).</summary>
    public BulletCameraMode BulletCamera { get; set; } = BulletCameraMode.Off;

    /// <summary>How hard the enemies hit and how well they aim (regular by default).</summary>
    public DifficultyLevel Difficulty { get; set; } = DifficultyLevel.Regular;

    /// <summary>
    /// The settings a running game plays with; an engine that was given plain desktop settings (a benchmark, a
    /// test of one component) plays with the game's defaults.
    /// </summary>
    public static GameSettings Of(Runtime runtime) => runtime.Services.Settings.Current as GameSettings ?? Defaults;

    /// <summary>The game's settings in a store made with them.</summary>
    public static GameSettings Of(SettingsStore store) => (GameSettings)store.Current;

    public override DesktopSettings Clamp()
    {
        base.Clamp();
        var d = Defaults;
        ScopedSensitivity = Range(ScopedSensitivity, MinSensitivity, MaxSensitivity, d.ScopedSensitivity);
        Sway = Range(Sway, 0f, 1f, d.Sway);
        Shake = Range(Shake, 0f, 1f, d.Shake);
        if (!Enum.IsDefined(ScopeMode)) ScopeMode = d.ScopeMode;
        if (!Enum.IsDefined(BreathHoldMode)) BreathHoldMode = d.BreathHoldMode;
        if (!Enum.IsDefined(Ballistics)) Ballistics = d.Ballistics;
        if (!Enum.IsDefined(BulletCamera)) BulletCamera = d.BulletCamera;
        if (!Enum.IsDefined(Difficulty)) Difficulty = d.Difficulty;
        return this;
    }

    protected override void CopyParts() => Bindings = Bindings.Clone();

    protected override void ReadFields(SettingsFields fields)
    {
        ScopedSensitivity = fields.Float("scopedSensitivity", ScopedSensitivity);
        MatchScopedSensitivityToZoom = fields.Bool("matchScopedSensitivityToZoom", MatchScopedSensitivityToZoom);
        ScopeMode = fields.Enum("scopeMode", ScopeMode);
        BreathHoldMode = fields.Enum("breathHoldMode", BreathHoldMode);
        Sway = fields.Float("sway", Sway);
        Shake = fields.Float("shake", Shake);
        KeepAutoFireChoice = fields.Bool("keepAutoFireChoice", KeepAutoFireChoice);
        Ballistics = fields.Enum("ballistics", Ballistics);
        BulletCamera = fields.Enum("bulletCamera", BulletCamera);
        Difficulty = fields.Enum("difficulty", Difficulty);
        fields.Bindings("bindings", Bindings);
        AnalyticsEndpoint = fields.String("analyticsEndpoint", AnalyticsEndpoint);
        SendUsageEvents = fields.Bool("sendUsageEvents", SendUsageEvents);
    }

    protected override void WriteFields(Utf8JsonWriter w)
    {
        w.WriteNumber("scopedSensitivity", ScopedSensitivity);
        w.WriteBoolean("matchScopedSensitivityToZoom", MatchScopedSensitivityToZoom);
        w.WriteString("scopeMode", ScopeMode.ToString());
        w.WriteString("breathHoldMode", BreathHoldMode.ToString());
        w.WriteNumber("sway", Sway);
        w.WriteNumber("shake", Shake);
        w.WriteBoolean("keepAutoFireChoice", KeepAutoFireChoice);
        w.WriteString("ballistics", Ballistics.ToString().ToLowerInvariant());
        w.WriteString("bulletCamera", BulletCamera.ToString().ToLowerInvariant());
        w.WriteString("difficulty", Difficulty.ToString().ToLowerInvariant());
        SettingsFields.WriteBindings(w, "bindings", Bindings);
        if (AnalyticsEndpoint is null) w.WriteNull("analyticsEndpoint");
        else w.WriteString("analyticsEndpoint", AnalyticsEndpoint);
        w.WriteBoolean("sendUsageEvents", SendUsageEvents);
    }
}
