using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Progression;

/// <summary>
/// Focuses the level map on the mission marked as next when it is open and on the page shown, else on the first
/// open mission of that page. Sits after <see cref="LevelSelection"/> and before the dialog on the map's object.
/// </summary>
public sealed class LevelMapFocus : Component
{
    /// <summary>Mission buttons 1 to 40.</summary>
    public List<Button> Buttons { get; set; } = new();

    /// <summary>Lock markers of missions 2 to 40, as on the map.</summary>
    public List<SceneObject> Locks { get; set; } = new();

    protected override void OnEnabled()
    {
        var dialog = GetComponent<UiDialog>();
        if (dialog is null) return;
        var next = Prefs.GetInt(Keys.Progress);
        if (next >= 0 && next < Buttons.Count && Reachable(next))
        {
            dialog.FirstFocus = Buttons[next];
            return;
        }
        for (var i = 0; i < Buttons.Count; i++)
        {
            if (!Reachable(i)) continue;
            dialog.FirstFocus = Buttons[i];
            return;
        }
    }

    private bool Reachable(int index)
    {
        var locked = index >= 1 && index - 1 < Locks.Count && Locks[index - 1].ActiveSelf;
        return !locked && Buttons[index].Owner.Parent is { ActiveSelf: true };
    }
}
