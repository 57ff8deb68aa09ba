using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.UI;

/// <summary>
/// Marks a panel as modal: while its object shows, <see cref="UiSystem.ModalShowing"/> is true and the game stops
/// play behind it. Put it on the object that is switched on and off to show the panel.
/// </summary>
public sealed class UiModal : Component
{
    protected override void OnEnabled() => Runtime.Ui.ModalShown(this);

    // a hidden panel stops nothing, and one whose scene has gone must not stay reachable from the engine
    protected override void OnDisabled() => Runtime.Ui.ModalHidden(this);

    protected override void OnDestroyed() => Runtime.Ui.ModalHidden(this);
}
