using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Engine.UI;

/// <summary>
/// Marks a panel as a dialog: while it is the top-most open one, focus stays inside it and the cancel
/// action (Esc, the gamepad's back button) runs <see cref="OnCancel"/>.
/// </summary>
public sealed class UiDialog : Component
{
    public UiBinding OnCancel { get; } = new();

    /// <summary>The button focused when the dialog opens.</summary>
    public UiElement? FirstFocus { get; set; }

    /// <summary>Higher priority dialogs win when several are open.</summary>
    public int Priority { get; set; }

    internal long OpenedAt;

    protected override void OnEnabled()
    {
        OpenedAt = Runtime.Ui.NextOpenStamp();
        Runtime.Ui.DialogOpened(this);
    }
}
