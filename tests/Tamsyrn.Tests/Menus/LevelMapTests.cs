/*
 * Covers the campaign map: which page opens, which missions are locked, where the progress marker
 * stands and how a mission starts. Most tests reach the map through OpenMap, which goes through
 * the main menu's buttons as a player would, and then compare panel and marker states with the
 * saved keys. The lock marker test loads the separate level selection scene instead. A recurring
 * rule is that the marker for "LockN" sits at index N - 2, since mission 1 has none.
 */
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Progression;

namespace Tamsyrn.Tests.Menus;

public sealed class LevelMapTests
{
    /// <summary>
    /// The prepare step runs before the scene loads, so the keys are in place when the map first
    /// reads them. The caller owns the returned game and must dispose it.
    /// </summary>
    private static (GameFixture Game, LevelSelection Map, MainMenu_NewScript Menu) OpenMap(Action<GameFixture>? prepare = null)
    {
        var game = GameFixture.Menus();
        prepare?.Invoke(game);
        game.Load("MainMenu");
        var menu = game.Get<MainMenu_NewScript>();
        game.Press(menu.Sniper);
        game.Press(menu.Select_);
        return (game, game.Get<LevelSelection>(), menu);
    }

    private static int ShownPage(LevelSelection map)
    {
        var shown = new[] { map.Panel_1_14!, map.Panel_15_28!, map.Panel_29_40! }.Select((p, i) => (p.ActiveSelf, i)).Where(t => t.ActiveSelf).ToList();
        // Fails when no page or more than one page is active, so the returned index (0, 1 or 2) is
        // unambiguous.
        Assert.Single(shown);
        return shown[0].i;
    }

    /// <summary>
    /// The page rules apply in the order 15, 29, 40, and a later match overrides an earlier one.
    /// Locks 15 and 29 together give page 2, while adding 40 returns the map to page 0. The "d1"
    /// line is logged once whenever Lock15 is set, even if a later rule then changes the page.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 0, 0)]
    [InlineData(true, false, false, 1, 1)]
    [InlineData(false, true, false, 2, 0)]
    [InlineData(false, false, true, 0, 0)]
    [InlineData(true, true, false, 2, 1)]
    [InlineData(true, false, true, 0, 1)]
    [InlineData(false, true, true, 0, 0)]
    [InlineData(true, true, true, 0, 1)]
    public void the_last_matching_page_rule_wins(bool lock15, bool lock29, bool lock40, int page, int d1Lines)
    {
        var (game, map, _) = OpenMap(g =>
        {
            if (lock15) g["Lock15"] = 1;
            if (lock29) g["Lock29"] = 1;
            if (lock40) g["Lock40"] = 1;
        });
        using (game)
        {
            Assert.Equal(page, ShownPage(map));
            Assert.Equal(d1Lines, game.GameLog.Count(l => l == "d1"));
            Assert.Equal(!lock15, map.Lock[13].ActiveSelf);
            Assert.Equal(!lock29, map.Lock[27].ActiveSelf);
            Assert.Equal(!lock40, map.Lock[38].ActiveSelf);
        }
    }

    [Fact]
    public void lock_keys_are_independent_and_only_one_unlocks()
    {
        var (game, map, _) = OpenMap(g =>
        {
            g["Lock22"] = 1;
            // A value of 2 is not an unlock; only 1 is, so the marker at index 3 stays on.
            g["Lock5"] = 2;
        });
        using (game)
        {
            Assert.False(map.Lock[20].ActiveSelf);
            Assert.True(map.Lock[19].ActiveSelf);
            Assert.True(map.Lock[3].ActiveSelf);
            // Missions 2 to 40 have 39 markers, and only the one for mission 22 is off, which
            // leaves 38.
            Assert.Equal(38, map.Lock.Count(l => l.ActiveSelf));
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(12, 12)]
    [InlineData(39, 39)]
    [InlineData(40, -1)]
    [InlineData(-3, -1)]
    public void the_yellow_marker_follows_progress(int progress, int shown)
    {
        // Progress is used directly as the index of the marker: 12 lights index 12. Values outside
        // 0 to 39 light none, and comparing the whole list also rules out a second lit marker.
        var (game, map, _) = OpenMap(g => g["Progress"] = progress);
        using (game)
        {
            var active = map.Yellow.Select((y, i) => (y.ActiveSelf, i)).Where(t => t.ActiveSelf).Select(t => t.i).ToList();
            Assert.Equal(shown < 0 ? [] : new[] { shown }, active);
        }
    }

    [Fact]
    public void a_locked_mission_is_covered_and_an_open_one_starts_a_second_later()
    {
        // Mission 3 is opened while mission 2 stays locked, which shows that a lock does not
        // depend on the one before it.
        var (game, map, _) = OpenMap(g => g["Lock3"] = 1);
        using (game)
        {
            Assert.Contains("covered by", game.Runtime.Ui.WhyNotPressable(MissionButton(game, map, 2)));
            Assert.Null(game.Runtime.Ui.WhyNotPressable(MissionButton(game, map, 3)));

            game.Runtime.Ui.Click(MissionButton(game, map, 3).Rect.Center);
            Assert.Equal(3, game["CLevel"]);
            Assert.True(map.Loading!.ActiveSelf);
            // Escape during the one-second wait must close neither the loading screen nor the map,
            // or the pending start would be lost from view.
            game.Key("Escape");
            Assert.True(map.Loading.ActiveSelf);
            Assert.True(map.Owner.ActiveSelf);
            game.Seconds(0.9);
            Assert.Null(game.Loading);
            game.Seconds(0.15);
            Assert.Equal("Environment", game.Loading ?? game.SceneName);
        }
    }

    [Fact]
    public void the_training_button_loads_the_intro_and_keeps_the_mission()
    {
        var (game, map, _) = OpenMap(g => g["CLevel"] = 7);
        using (game)
        {
            game.Press(map.FirstLevel);
            // Unlike a mission button, this one starts loading at once, with no one-second wait;
            // the three frames that follow let the load finish.
            Assert.Equal("Plane", game.Loading);
            game.Frames(3);
            Assert.Equal("Plane", game.SceneName);
        }
    }

    [Fact]
    public void the_lock_marker_pass_follows_keys_for_one_second_only()
    {
        using var game = GameFixture.Menus();
        game.Load("LevelSelection");
        var code = game.Get<LevelsLockCode>();
        // At 0.5 s the markers still follow the keys, so Lock4 clears index 2 within a frame. Some
        // 2.5 s later the pass has ended, and setting Lock6 leaves index 4 on.
        game.Seconds(0.5);
        game["Lock4"] = 1;
        game.Frames(1);
        Assert.False(code.Lock[2].ActiveSelf);
        game.Seconds(2.5);
        game["Lock6"] = 1;
        game.Frames(2);
        Assert.True(code.Lock[4].ActiveSelf);
    }

    /// <summary>
    /// The map's buttons share one handler and differ by their argument, so the mission number is
    /// matched as culture-independent text. Single fails if a mission has no button or two.
    /// </summary>
    private static Tamsyrn.Engine.UI.Button MissionButton(GameFixture game, LevelSelection map, int mission) =>
        game.Runtime.Ui.ButtonsBoundTo("LevelSelection", "Level", mission.ToString(System.Globalization.CultureInfo.InvariantCulture)).Single();
}
