using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.UI;

/// <summary>
/// Marks a panel as modal: while its object shows, <see cref="UiSystem.ModalShowing"/> is true and the game stops
/// play behind it. Put it on the object that is switched on and off to show the panel.
/// </summary>
public sealed class UiModal : Component
{
    protected override void OnEnabled() => Runtime.Ui.ModalShown(this);

    protected override void OnDisabled() => Runtime.Ui.ModalHidden(this);
}
