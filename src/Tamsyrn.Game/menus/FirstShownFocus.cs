using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Menus;

/// <summary>
/// Points its dialog's first focus at the first candidate that is switched on when the dialog opens
/// (the tutorial button while it is offered, else play). Sits before the <see cref="UiDialog"/> on its object.
/// </summary>
public sealed class FirstShownFocus : Component
{
    public List<Button> Candidates { get; set; } = new();

    protected override void OnEnabled()
    {
        var dialog = GetComponent<UiDialog>();
        if (dialog is null) return;
        foreach (var candidate in Candidates)
        {
            if (!IsSwitchedOn(candidate.Owner)) continue;
            dialog.FirstFocus = candidate;
            return;
        }
    }

    /// <summary>True when the object and its parents up to this component's object are switched on.</summary>
    internal bool IsSwitchedOn(SceneObject obj)
    {
        for (var o = obj; o is not null && o != Owner; o = o.Parent)
            if (!o.ActiveSelf) return false;
        return true;
    }
}
