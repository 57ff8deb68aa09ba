using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Missions;

/// <summary>What both mission starts (with and without a cut-scene) do alike when the mission is made and when play begins.</summary>
internal static class MissionStart
{
    /// <summary>The camera look begins at the heading the player is placed at.</summary>
    public static void StartLookAt(SceneObject? playerCam, float yaw)
    {
        var look = playerCam?.Get<CameraLook>();
        if (look is not null) look.StartYaw = yaw;
    }

    /// <summary>Puts the player where the mission begins.</summary>
    public static void Place(SceneObject? player, Vector3 position, Vector3 rotation)
    {
        if (player is null) return;
        player.LocalPosition = position;
        player.LocalEulerAngles = rotation;
    }

    /// <summary>
    /// Play begins: the mission is the one in progress, its kill target is added to the total, the kill tally gets the
    /// unlock key, the objective reads its text again, and the player and the enemies are switched on. The caller
    /// holds the store's batch, so that these writes land together.
    /// </summary>
    public static void Begin(IPreferenceStore prefs, int nb, int killTarget, string unlockKey, UiText? objective, string objectiveText,
        SceneObject? player, SceneObject? enemy)
    {
        prefs.SetInt(Keys.Progress, nb);
        prefs.SetInt(Keys.TotalKill, prefs.GetInt(Keys.TotalKill) + killTarget);
        var tally = KillDataBase.Instance;
        if (tally is not null)
        {
            tally.TotalKill();
            tally.UnlockLevel = unlockKey;
        }
        if (objective is not null) objective.Text = objectiveText;
        player?.SetActive(true);
        enemy?.SetActive(true);
    }
}
