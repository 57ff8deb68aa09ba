using Tamsyrn.Game.Missions;

namespace Tamsyrn.Game.Kit;

/// <summary>The one place the kit reports deaths to the kill tally and head shots to the head-shot panel.</summary>
internal static class KillReport
{
    public static void EnemyDied(Soldier soldier, bool byHeadHit, float distance)
    {
        var state = KitSceneState.For(soldier.Owner.Scene);
        state.Stats.Kills++;
        if (byHeadHit) state.Stats.Headshots++;
        if (distance > state.Stats.LongestKill) state.Stats.LongestKill = distance;
        KillDataBase.Instance?.OnceKill();
        if (byHeadHit) ClosePanel.Instance?.Headshot();
    }
}
