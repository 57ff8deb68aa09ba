/*
 * Plays mission 12 from start to end: time stands still until the objective button is pressed,
 * reported kills reach the target, Lock13 is written at once, and the reward screen exists 2.1 s
 * later.
 */
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Tests.Missions;

public sealed class EnvironmentSmokeTests
{
    [Fact]
    public void mission_twelve_runs_from_the_objective_panel_to_the_reward_screen()
    {
        using var f = GameFixture.Missions(("CLevel", 12)).Load();
        var check = CheckLevel.Instance!;
        Assert.Equal(12, check.Nb);
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        f.Press("MissionScript", "Objective_Continue");
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
        for (var i = 0; i < check.Total_Kill_Value; i++) KillDataBase.Instance!.OnceKill();
        Assert.Equal(1, f.Prefs.GetInt("Lock13"));
        f.Seconds(2.1);
        Assert.True(LevelComplete.Instance is not null);
    }
}
