using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Progression;

/// <summary>
/// Focuses a mission screen (the level map, the mission picker) on the mission after the one last begun when it is
/// open and on the page shown, else on the furthest open mission of that page. It reads the unlock keys itself,
/// since a screen's lock markers may not have caught up yet. Sits before the dialog on the screen's object.
/// </summary>
public sealed class LevelMapFocus : Component
{
    /// <summary>Mission buttons in mission order, from mission 1.</summary>
    public List<Button> Buttons { get; set; } = new();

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
        for (var i = Buttons.Count - 1; i >= 0; i--)
        {
            if (!Reachable(i)) continue;
            dialog.FirstFocus = Buttons[i];
            return;
        }
    }

    /// <summary>Open (mission 1, or its unlock key reads 1) and on the page shown.</summary>
    private bool Reachable(int index)
    {
        var open = index == 0 || Prefs.GetInt(Keys.Lock(index + 1)) == 1;
        return open && Buttons[index].Owner.Parent is { ActiveSelf: true };
    }
}
