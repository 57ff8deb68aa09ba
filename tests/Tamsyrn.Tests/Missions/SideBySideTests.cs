using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Tests.Missions;

/// <summary>Two games on one thread at once, entered in turn as a host's frame or a test's step enters one.</summary>
public sealed class SideBySideTests
{
    [Fact]
    public void two_missions_played_side_by_side_keep_their_instances_tallies_and_kits_apart()
    {
        using var a = GameFixture.Missions(("CLevel", 3)).Load();
        using var b = GameFixture.Missions(("CLevel", 7)).Load();

        a.Runtime.MakeCurrent();
        var startA = CheckLevel.Instance!;
        var tallyA = KillDataBase.Instance!;
        b.Runtime.MakeCurrent();
        var startB = CheckLevel.Instance!;
        var tallyB = KillDataBase.Instance!;
        Assert.Equal((3, 7), (startA.Nb, startB.Nb));
        Assert.Same(a.Runtime, tallyA.Runtime);
        Assert.Same(b.Runtime, tallyB.Runtime);

        a.Press("MissionScript", "Objective_Continue");
        b.Press("MissionScript", "Objective_Continue");
        for (var i = 0; i < 30; i++)
        {
            a.Frames(1);
            b.Frames(1);
        }
        a.Runtime.MakeCurrent();
        Assert.Same(startA, CheckLevel.Instance);
        Assert.Same(tallyA, KillDataBase.Instance);

        // b ran the last frame; the kit of a still reports to a's own tally and head-shot panel
        b.Runtime.MakeCurrent();
        var enemiesA = Living(a);
        Assert.Equal(startA.Total_Kill_Value, a.Prefs.GetInt("TotalKill"));
        enemiesA[0].Kill(head: true);
        Assert.Equal(1, a.Prefs.GetInt("Kill"));
        Assert.Equal(0, b.Prefs.GetInt("Kill"));
        Assert.True(a.Only<ClosePanel>().Close_Panel!.ActiveSelf);
        Assert.False(b.Only<ClosePanel>().Close_Panel!.ActiveSelf);

        // a completes: its unlock, its cease-fire, nothing of b's
        foreach (var s in Living(a)) s.Kill(head: false);
        Assert.Equal(1, a.Prefs.GetInt("Lock4"));
        Assert.Equal(0, b.Prefs.GetInt("Lock4") + b.Prefs.GetInt("Lock8"));
        Assert.True(a.Only<PlayerWeapons>().Kit.IsCeaseFire);
        Assert.False(b.Only<PlayerWeapons>().Kit.IsCeaseFire);
        Assert.Equal(a.Prefs.GetInt("Kill"), a.Only<PlayerWeapons>().Kit.Stats.Kills);
        Assert.Equal(0, b.Only<PlayerWeapons>().Kit.Stats.Kills);
    }

    private static List<Soldier> Living(GameFixture f) =>
        f.Runtime.FindAll<Soldier>().Where(s => s.IsLiving && s.Owner.ActiveInHierarchy).ToList();
}
