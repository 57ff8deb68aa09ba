/*
 * Checks how a win is turned into one to three stars, how the best result of a mission is stored,
 * and where the stars appear. The early tests call MissionStars and the clock text directly with
 * plain numbers. The later ones load whole scenes through GameFixture, press the same buttons a
 * player would, and read the texts and colours on screen. Both kinds meet in the preference store:
 * a win writes the best there, and the tiles, the menu total and the service record read it back.
 */
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Missions;
using Tamsyrn.Game.Progression;

namespace Tamsyrn.Tests.Missions;

/// <summary>The stars a win earns, the best kept of each mission, and where they show.</summary>
public sealed class StarsTests
{
    [Theory]
    // rounds, hits, seconds, par: accuracy star, time star, stars
    [InlineData(0, 0, 10.0, 60f, true, true, 3)]     // a win without a round fired meets accuracy
    [InlineData(5, 3, 10.0, 60f, true, true, 3)]     // 60 % exactly
    [InlineData(5, 2, 10.0, 60f, false, true, 2)]
    [InlineData(3, 2, 60.0, 60f, true, true, 3)]     // par itself is within par
    [InlineData(3, 2, 60.02, 60f, true, false, 2)]
    [InlineData(10, 1, 300.0, 60f, false, false, 1)] // the win alone
    [InlineData(100_000_000, 60_000_000, 1.0, 60f, true, true, 3)] // no overflow on a long career's counts
    public void a_win_earns_one_star_and_one_each_for_accuracy_and_time(int rounds, int hits, double seconds, float par, bool accurate, bool inTime, int stars)
    {
        // 3 hits of 5 is exactly 60 % and earns the star, 2 of 5 is 40 % and does not. In the row
        // with 60,000,000 hits, a percentage worked as hits * 100 would come to 6,000,000,000,
        // beyond an int's 2,147,483,647.
        var earned = MissionStars.Earn(rounds, hits, seconds, par);
        Assert.Equal((accurate, inTime, stars), (earned.Accurate, earned.InTime, earned.Count));
    }

    [Theory]
    [InlineData(null, 4, 80f)]   // 20 s a kill when the table names none
    [InlineData(45f, 4, 45f)]
    public void the_par_time_is_the_tables_or_twenty_seconds_a_kill(float? par, int kills, float expected)
    {
        // Overrides both fields on a copy of the row, so the result does not depend on what the
        // table holds for mission 5. Without a par, 4 kills at 20 s give 80 s.
        var row = MissionTable.Mission(5) with { ParSeconds = par, KillTarget = kills };
        Assert.Equal(expected, MissionStars.Par(row));
    }

    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(2, 1, 2)]    // the best is kept
    [InlineData(2, 3, 3)]
    [InlineData(-4, 1, 1)]   // a value the game never writes reads as the nearest
    [InlineData(9, 2, 3)]
    public void the_best_stars_of_a_mission_are_kept(int stored, int earned, int best)
    {
        var prefs = new MemoryPreferenceStore();
        // The key is spelled out rather than built, which pins the name used in players' saves. A
        // stored -4 counts as 0, so 1 earned wins; a stored 9 counts as 3, so 2 earned changes
        // nothing.
        prefs.SetInt("Stars7", stored);
        MissionStars.Keep(prefs, 7, earned);
        Assert.Equal(best, MissionStars.Best(prefs, 7));
    }

    [Fact]
    public void the_campaign_total_adds_every_missions_best_out_of_three_a_mission()
    {
        var prefs = new MemoryPreferenceStore();
        // Missions 1, 2 and 40 give 3 + 2 + 3, and mission 5 adds its capped 3, which makes 11.
        // The maximum of 120 is three stars for 40 missions.
        foreach (var (n, v) in new[] { (1, 3), (2, 2), (40, 3), (41, 3), (5, 7) }) prefs.SetInt(Keys.Stars(n), v);
        // mission 41 is not in the campaign; a stored 7 counts as 3
        Assert.Equal(11, MissionStars.Total(prefs));
        Assert.Equal(120, MissionStars.MostInCampaign);
    }

    /// <summary>
    /// Seconds are rounded up before they are split into minutes: 59.2 becomes 60 and reads 1:00,
    /// not 0:60, and 125.5 becomes 126, which is 2:06.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0:00")]
    [InlineData(0.4, "0:01")]
    [InlineData(59.2, "1:00")]
    [InlineData(60.0, "1:00")]
    [InlineData(125.5, "2:06")]
    public void times_read_in_minutes_and_seconds_a_started_second_counting_whole(double seconds, string shown) =>
        Assert.Equal(shown, RewardStars.Clock(seconds));

    [Fact]
    public void the_reward_screen_shows_the_wins_stars_and_what_each_asks()
    {
        // A best of 1 is already stored, so the 2 read back at the end shows that this win raised
        // it.
        using var f = GameFixture.Missions(("CLevel", 3), ("Stars3", 1));
        f.Load();
        f.Press("MissionScript", "Objective_Continue");
        // Runs past the one-minute par, so the time star must be lost.
        f.Seconds(70);
        // kills made by the kill tally's own calls are neither rounds nor hits
        for (var i = CheckLevel.Instance!.Total_Kill_Value; i > 0; i--) KillDataBase.Instance!.OnceKill();
        f.Seconds(2.3);
        var stars = f.Only<RewardStars>();
        Assert.True(stars.Owner.ActiveInHierarchy);
        Assert.Equal(["Win the mission", "Hit with 60 % of rounds", "Win within 1:00"], stars.Asks.Select(t => t.Text));
        Assert.Equal("No round fired", stars.Results[1].Text);
        // Matches 1:10 to 1:19, which leaves room for the frames around the 70 seconds without
        // fixing the exact second.
        Assert.StartsWith("Won in 1:1", stars.Results[2].Text);
        Assert.Equal([stars.Lit, stars.Lit, stars.Unlit], stars.Stars.Select(s => s.Color));
        Assert.Equal(2, f["Stars3"]);
        Assert.Equal((0, 0, 1), (f[Keys.StatRounds], f[Keys.StatHits], f[Keys.StatMissionsWon]));
    }

    [Fact]
    public void tiles_show_a_won_missions_best_and_the_main_menu_the_campaigns_total()
    {
        var store = new MemoryPreferenceStore();
        // Winning a mission sets the lock key of the next one, so Lock2 and Lock3 mark missions 1
        // and 2 as won.
        store.SetInt("Lock2", 1);
        store.SetInt("Lock3", 1);
        store.SetInt("Stars1", 3);
        store.SetInt("Stars2", 1);
        using var f = GameFixture.Menus(store);
        f.Load("MainMenu");
        var total = f.Only<StarsTotal>();
        Assert.Equal("4 / 120", total.Label!.Text);
        // a win in the meantime shows at once
        f.Prefs.SetInt("Stars3", 2);
        Assert.Equal("6 / 120", total.Label.Text);

        var menu = f.Get<Tamsyrn.Game.Menus.MainMenu_NewScript>();
        f.Press(menu.Sniper);
        f.Press(menu.Select_);
        // Only active tiles are taken; ToDictionary throws if two of them carry the same mission
        // number.
        var tiles = f.Runtime.FindAll<MissionTileMarks>().Where(t => t.IsActiveAndEnabled).ToDictionary(t => t.Mission);
        Assert.Equal([tiles[1].Lit, tiles[1].Lit, tiles[1].Lit], tiles[1].Stars.Select(s => s.Color));
        Assert.Equal([tiles[2].Lit, tiles[2].Unlit, tiles[2].Unlit], tiles[2].Stars.Select(s => s.Color));
        Assert.True(tiles[2].StarRow!.ActiveSelf);
        // a mission not won shows no stars at all
        Assert.False(tiles[4].StarRow!.ActiveSelf);
    }

    [Fact]
    public void the_service_record_opens_over_the_hub_and_over_the_main_menu()
    {
        using var f = GameFixture.Menus();
        f.Load("MainMenu");
        var page = f.Only<ServiceRecordPage>();
        var hub = f.Only<Tamsyrn.Game.Shops.GameMain>().Owner;
        f.Press(f.Get<Tamsyrn.Game.Menus.MainMenu_NewScript>().Main_DeActive);
        f.Frames(2);
        f.Press(f.Only<Tamsyrn.Game.Shops.GameMain>().Claim);
        // The hub has to be in view first, otherwise the check that none of it is drawn over the
        // page would pass with nothing to draw.
        Assert.True(hub.ActiveInHierarchy);
        page.Open();
        f.Frames(1);
        // drawn over everything of the hub, as it takes the input over it
        var drawn = f.Runtime.Ui.DrawList().Select(e => e.Owner).ToList();
        // The list is in drawing order, so whatever comes after the box lies on top of it.
        // FindIndex gives -1 when the box is missing, which the next line catches before Skip
        // could hide it.
        var box = drawn.FindIndex(o => o.Path.EndsWith("ServiceRecord/Box", StringComparison.Ordinal));
        Assert.True(box >= 0);
        Assert.DoesNotContain(drawn.Skip(box), o => IsUnder(o, hub));
        Assert.Equal(page.Owner, f.Runtime.Ui.TopDialog()!.Owner);
    }

    private static bool IsUnder(Tamsyrn.Engine.Core.SceneObject obj, Tamsyrn.Engine.Core.SceneObject ancestor)
    {
        // Starts at the object itself, so the hub's own root counts as under the hub.
        for (var o = obj; o is not null; o = o.Parent) if (o == ancestor) return true;
        return false;
    }

    [Fact]
    public void the_service_record_reads_saved_state_each_time_it_opens()
    {
        var store = new MemoryPreferenceStore();
        using var f = GameFixture.Menus(store);
        f.Load("MainMenu");
        var page = f.Only<ServiceRecordPage>();
        f.Press(page.Open);
        // With no rounds fired there is no ratio to work out, so accuracy shows a dash instead of
        // 0 %.
        Assert.Equal(("0", "—", "—", "No kills yet."), (page.Rounds!.Text, page.Accuracy!.Text, page.LongestKill!.Text, page.WeaponNames[0].Text));
        f.Press(page.Close);

        foreach (var (key, value) in new[] { ("Stat_Rounds", 12345), ("Stat_Hits", 8000), ("Stat_LongestKill", 412), ("Stat_MissionsWon", 9),
            ("Stat_Kills_M4", 3), ("Stat_Kills_AK_Classic", 20), ("Stat_Kills_Dragon_2", 3), ("Stars2", 2) })
            f.Prefs.SetInt(key, value);
        f.Press(page.Open);
        // 8000 of 12345 is 64.8 %, shown as 64 %: the percentage is cut, not rounded.
        Assert.Equal(("12,345", "8,000", "64 %", "412 m", "9", "2 / 120"),
            (page.Rounds.Text, page.Hits!.Text, page.Accuracy.Text, page.LongestKill.Text, page.MissionsWon!.Text, page.Stars!.Text));
        // most kills first; a tie in the weapon table's order
        Assert.Equal(["AK Classic", "M4", "Dragon 2", ""], page.WeaponNames.Take(4).Select(t => t.Text));
        // Only three weapons have kills, so the fourth row must be blank in both columns.
        Assert.Equal(["20", "3", "3", ""], page.WeaponKills.Take(4).Select(t => t.Text));
    }
}
