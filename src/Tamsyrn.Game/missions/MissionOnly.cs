using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Missions;

/// <summary>Keeps its object only in the given mission: anywhere else it switches itself off before its children run.</summary>
public sealed class MissionOnly : Component
{
    public int Mission;

    protected override void OnEnabled()
    {
        if (Prefs.GetInt(Keys.CLevel) != Mission) Owner.SetActive(false);
    }
}
