using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// On a panel's button: the first press makes the button non-interactable until the panel closes, so a double
/// click cannot run its handlers twice. Bind <see cref="Lock"/> first in the button's binding.
/// </summary>
public sealed class PressOnce : Component
{
    public Button? Target;

    public void Lock()
    {
        if (Target is not null) Target.Interactable = false;
    }

    protected override void OnDisabled()
    {
        if (Target is not null) Target.Interactable = true;
    }
}

/// <summary>
/// The mission's link to the window: pause on Esc or focus loss (only while the HUD pause button can be pressed),
/// and keyboard and gamepad shortcuts for the HUD buttons. (The kit's player captures the cursor while it can act.)
/// </summary>
public sealed class MissionInputGate : Component
{
    public Button? PauseButton;
    public Button? HealthButton;
    public Button? AutoFireButton;

    /// <summary>The HUD.</summary>
    public SceneObject? Hud;

    private Action? _pause;

    protected override void OnEnabled()
    {
        _pause ??= RequestPause;
        Runtime.PauseRequested = _pause;
    }

    protected override void OnLateFrame()
    {
        var input = Runtime.Input;
        if (input.WasPressed(GameAction.Pause)) RequestPause();
        if (input.WasPressed(GameAction.UseHealth)) PressIfPressable(HealthButton);
        if (input.WasPressed(GameAction.ToggleAutoFire)) PressIfPressable(AutoFireButton);
    }

    protected override void OnDisabled()
    {
        if (Runtime.PauseRequested == _pause) Runtime.PauseRequested = null;
    }

    /// <summary>Presses the HUD pause button when it can be pressed now.</summary>
    public void RequestPause() => PressIfPressable(PauseButton);


    private void PressIfPressable(Button? button)
    {
        if (button is not null && Runtime.Ui.WhyNotPressable(button) is null) button.Press();
    }
}

/// <summary>
/// A wide view of the mission from the player's start, drawn behind the objective panel before the player object
/// is switched on. Off in missions that open with a cut-scene (their own camera shows the scene).
/// </summary>
public sealed class IntroView : Component
{
    /// <summary>The object the mission start places (its parent's space holds the start position).</summary>
    public SceneObject? Player;

    public float EyeHeight = 1.7f;

    protected override void OnEnabled()
    {
        if (CheckLevel_CutScene.Instance is not null || CheckLevel.Instance is not { } start)
        {
            Owner.SetActive(false);
            return;
        }
        var local = new Vector3(start.Transform_X, start.Transform_Y + EyeHeight, start.Transform_Z);
        Owner.Position = Player?.Parent is { } parent ? Vector3.Transform(local, parent.WorldMatrix) : local;
        Owner.LocalEulerAngles = new Vector3(4f, start.Rotation_Y, 0f);
    }

    // play has begun, however continue was reached: the player's own cameras take over
    protected override void OnLateFrame()
    {
        if (Player is { ActiveInHierarchy: true }) Owner.SetActive(false);
    }
}

/// <summary>
/// Sets the scene's fog, sky and light for the area of the mission whose content it sits on (the area's ambience loop
/// is an audio source beside it).
/// </summary>
public sealed class AreaAtmosphere : Component
{
    public bool Fog = true;
    public Color FogColor;
    public float FogStart = 100f;
    public float FogEnd = 900f;
    public Color SkyTop;
    public Color SkyHorizon;
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color SunColor = new(255, 245, 230);
    public Color Ambient = new(90, 95, 110);

    protected override void OnEnabled()
    {
        var scene = Owner.Scene;
        scene.Fog.Enabled = Fog;
        scene.Fog.Color = FogColor;
        scene.Fog.StartDistance = FogStart;
        scene.Fog.EndDistance = FogEnd;
        scene.Sky.Top = SkyTop;
        scene.Sky.Horizon = SkyHorizon;
        scene.Light.Direction = Vector3.Normalize(SunDirection);
        scene.Light.Color = SunColor;
        scene.Light.Ambient = Ambient;
    }
}

/// <summary>Keeps its object only in the given mission: anywhere else it switches itself off before its children run.</summary>
public sealed class MissionOnly : Component
{
    public int Mission;

    protected override void OnEnabled()
    {
        if (Prefs.GetInt(Keys.CLevel) != Mission) Owner.SetActive(false);
    }
}

/// <summary>One camera shot of a cut-scene: from where, looking at what, starting when.</summary>
public readonly record struct CutShot(float At, Vector3 From, Vector3 LookAt);

/// <summary>One subtitle line of a cut-scene.</summary>
public readonly record struct CutCaption(float At, string Text);

/// <summary>
/// The animation of a cut-scene: while active it moves <see cref="Camera"/> through its shots (each blending into
/// the next), shows the captions, and hides <see cref="SkipUi"/> when it has run its length.
/// </summary>
public sealed class CutScenePath : Component
{
    public SceneObject? Camera;
    public List<CutShot> Shots = new();
    public List<CutCaption> Captions = new();
    public UiText? Caption;
    public SceneObject? SkipUi;
    public float Length = 8f;

    private float _time;

    protected override void OnEnabled()
    {
        _time = 0f;
        SkipUi?.SetActive(true);
        Apply();
    }

    protected override void OnFrame()
    {
        _time += Runtime.Clock.DeltaTime;
        if (_time >= Length) SkipUi?.SetActive(false);
        Apply();
    }

    private void Apply()
    {
        if (Caption is not null)
        {
            var text = "";
            if (_time < Length)
                foreach (var c in Captions) if (c.At <= _time) text = c.Text;
            Caption.Text = text;
        }
        if (Camera is null || Shots.Count == 0) return;
        var i = 0;
        while (i + 1 < Shots.Count && Shots[i + 1].At <= _time) i++;
        var a = Shots[i];
        var b = i + 1 < Shots.Count ? Shots[i + 1] : a;
        var span = b.At - a.At;
        var t = span > 0 ? Math.Clamp((_time - a.At) / span, 0f, 1f) : 0f;
        t = t * t * (3f - 2f * t);
        var from = Vector3.Lerp(a.From, b.From, t);
        var look = Vector3.Lerp(a.LookAt, b.LookAt, t);
        Camera.Position = from;
        Camera.LocalEulerAngles = LookAngles(look - from);
    }

    /// <summary>Euler angles (degrees) that turn +Z towards <paramref name="direction"/>.</summary>
    public static Vector3 LookAngles(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-6f) return Vector3.Zero;
        direction = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        var pitch = -MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) * 180f / MathF.PI;
        return new Vector3(pitch, yaw, 0f);
    }
}

/// <summary>
/// The per-mission settings of the shared screens, applied when the mission's level content is switched on: the
/// mission's title lines and the reward ranges of the reward screen.
/// </summary>
public sealed class LevelSettings : Component
{
    public string Title = "";
    public string Brief = "";
    public List<UiText> TitleLabels = new();
    public UiText? BriefLabel;
    public LevelComplete? Reward;
    public int ScoreStart = 80;
    public int ScoreEnd = 120;
    public int Gold = 3;

    protected override void OnEnabled()
    {
        foreach (var label in TitleLabels) label.Text = Title;
        if (BriefLabel is not null) BriefLabel.Text = Brief;
        if (Reward is null) return;
        Reward.ScoreStart = ScoreStart;
        Reward.ScoreEnd = ScoreEnd;
        Reward.gold = Gold;
    }
}
