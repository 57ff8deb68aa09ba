using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// Draws its canvas only while the HUD plays: <see cref="Hud"/>'s canvas draws and its <see cref="PlayGroup"/> is on,
/// so hints that belong to play stay hidden behind the objective panel, the cut-scene and the pause panel.
/// </summary>
public sealed class DrawsWithHud : Component
{
    public SceneObject? Hud;
    public SceneObject? PlayGroup;

    /// <summary>The player's scope picture: while it is up this canvas is not drawn (it would sit inside the lens).</summary>
    public SceneObject? Scope;

    protected override void OnEnabled() => Follow();

    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        var own = GetComponent<Canvas>();
        var hud = Hud?.Get<Canvas>();
        if (own is null || hud is null) return;
        own.Enabled = hud.IsActiveAndEnabled && (PlayGroup?.ActiveInHierarchy ?? true) && Scope is not { ActiveInHierarchy: true };
    }
}
