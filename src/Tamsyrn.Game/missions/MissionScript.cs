using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Missions;

/// <summary>On an objective panel: its continue button starts play through the mission start present, and closes the panel 0.3 s later.</summary>
public sealed class MissionScript : Component
{
    public SceneObject? Objective_Pannel;

    /// <summary>The kit whose look switch comes back on with play.</summary>
    public KitContext? Kit;

    public void Objective_Continue()
    {
        Runtime.Clock.TimeScale = 1f;
        if (Kit is not null) Kit.LookEnabled = true;
        CheckLevel.Instance?.Continue_Button();
        CheckLevel_CutScene.Instance?.Continue_Button();
        Invoke(Delay_Last, 0.3f);
    }

    private void Delay_Last() => Objective_Pannel?.SetActive(false);
}
