using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Missions;

/// <summary>On a panel that only resumes play: closes it and gives back the time and the camera.</summary>
public sealed class ForestScript : Component
{
    public SceneObject? Objective_Pannel;

    /// <summary>The kit whose look switch comes back on with play.</summary>
    public KitContext? Kit;

    public void Objective_Continue()
    {
        Runtime.Clock.TimeScale = 1f;
        Objective_Pannel?.SetActive(false);
        if (Kit is not null) Kit.LookEnabled = true;
    }
}
