using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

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
