using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// The mission's link to the window: pause on Esc or focus loss (only while the HUD pause button can be pressed),
/// and keyboard and gamepad shortcuts for the HUD buttons. (The kit's player captures the cursor while it can act.)
/// </summary>
public sealed class MissionInputGate : Component
{
    public Button? PauseButton;
    public Button? HealthButton;
    public Button? AutoFireButton;

    /// <summary>The player: once dead, the pause button takes no press and the failure panel follows.</summary>
    public FpsPlayer? Player;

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
        if (PauseButton is { } pause && Player is { } player && pause.Interactable == player.IsDead) pause.Interactable = !player.IsDead;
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
    public void RequestPause()
    {
        if (Player is { IsDead: true }) return;
        PressIfPressable(PauseButton);
    }


    private void PressIfPressable(Button? button)
    {
        if (button is not null && Runtime.Ui.WhyNotPressable(button) is null) button.Press();
    }
}
