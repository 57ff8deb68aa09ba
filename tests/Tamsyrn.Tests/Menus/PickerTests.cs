/*
 * Checks the mission picker: its two pages of 14 missions, the arrows between them, and the
 * delayed start of a chosen mission. Saved values such as the open locks and the last page are
 * written before the LevelSelection scene loads, because they decide how it opens. Some tests call
 * the arrow handlers directly and others press the drawn buttons with frames in between, and the
 * same sequence can end on different pages.
 */
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Progression;

namespace Tamsyrn.Tests.Menus;

public sealed class PickerTests
{
    /// <summary>
    /// The rows fit one press count shared by both arrows: right shows page 2 on odd presses and
    /// page 1 on even ones, left the reverse. In "RL" the first press shows page 2, and the second,
    /// an even left, shows page 2 again.
    /// </summary>
    [Theory]
    [InlineData("R", 2)]
    [InlineData("RR", 1)]
    [InlineData("RRR", 2)]
    [InlineData("L", 1)]
    [InlineData("RL", 2)]
    [InlineData("RLL", 1)]
    [InlineData("LL", 2)]
    [InlineData("LRR", 2)]
    public void the_arrows_share_one_counter(string presses, int page)
    {
        using var game = GameFixture.Menus();
        game.Load("LevelSelection");
        var picker = game.Get<SelectLevel>();
        // the handlers themselves, as the arrows' own rule leaves them
        foreach (var p in presses)
        {
            if (p == 'R') picker.Right();
            else picker.Left();
        }
        Assert.Equal(page == 1, picker.Start_Levels1!.ActiveSelf);
        Assert.Equal(page == 2, picker.End_Levels!.ActiveSelf);
        // Each call clicks once, even when the page stays the same.
        Assert.Equal(presses.Length, game.Audio.CountOf("click"));
    }

    /// <summary>
    /// Here "RL" ends on page 1, not on 2 as with back-to-back handler calls, since a frame runs
    /// after each press.
    /// </summary>
    [Theory]
    [InlineData("R", 2)]
    [InlineData("RL", 1)]
    [InlineData("RLR", 2)]
    [InlineData("RLRL", 1)]
    public void an_arrow_shows_only_where_a_page_lies_its_way_and_lands_there(string presses, int page)
    {
        using var game = GameFixture.Menus();
        game.Load("LevelSelection");
        var picker = game.Get<SelectLevel>();
        game.Frames(1);
        foreach (var p in presses)
        {
            game.Press(p == 'R' ? picker.Right : picker.Left);
            game.Frames(1);
        }
        Assert.Equal(page == 1, picker.Start_Levels1!.ActiveSelf);
        Assert.Equal(page == 2, picker.End_Levels!.ActiveSelf);
        Assert.Equal(page == 1 ? "disabled" : "enabled", Pressable(game, "Left"));
        Assert.Equal(page == 2 ? "disabled" : "enabled", Pressable(game, "Right"));
    }

    /// <summary>
    /// Any is false for an empty list, so an arrow with no bound button also counts as "disabled".
    /// </summary>
    private static string Pressable(GameFixture game, string handler) =>
        game.Bound("SelectLevel", handler).Any(b => game.Runtime.Ui.WhyNotPressable(b) is null) ? "enabled" : "disabled";

    /// <summary>
    /// Only a saved 1 among these opens the second page; 0, 2 and the out-of-range 7 open the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(7, 1)]
    public void the_saved_page_opens_the_picker(int levelsNumber, int page)
    {
        using var game = GameFixture.Menus();
        game["Levels_Number"] = levelsNumber;
        game.Load("LevelSelection");
        game.Frames(1);
        var picker = game.Get<SelectLevel>();
        Assert.Equal(page == 1, picker.Start_Levels1!.ActiveSelf);
        Assert.Equal(page == 2, picker.End_Levels!.ActiveSelf);
    }

    [Fact]
    public void a_mission_press_writes_the_mission_a_second_later_and_loads_at_once()
    {
        using var game = GameFixture.Menus();
        // Mission 12 is unlocked and 13 is not, so the same page offers one tile that can be
        // pressed and one that cannot.
        game["Lock12"] = 1;
        game.Load("LevelSelection");
        game.Frames(2);
        var picker = game.Get<SelectLevel>();
        Assert.NotNull(game.WhyNot(picker.Level13));
        game.Press(picker.Level12);
        Assert.True(game.Prefs.HasKey("Restart1"));
        Assert.Equal(0, game["CLevel"]);
        Assert.True(picker.LoadingPannel!.ActiveSelf);
        // The waits bracket the one-second delay: at 0.95 s neither the mission number nor the
        // scene has changed, and by 1.05 s both have.
        game.Seconds(0.95);
        Assert.Equal(0, game["CLevel"]);
        Assert.Equal("LevelSelection", game.SceneName);
        game.Seconds(0.1);
        Assert.Equal(12, game["CLevel"]);
        Assert.Equal("Environment", game.SceneName);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(27)]
    [InlineData(28)]
    public void each_mission_tile_starts_the_mission_whose_number_it_shows(int mission)
    {
        using var game = GameFixture.Menus();
        for (var n = 1; n <= 28; n++) game["Lock" + n] = 1;
        game.Load("LevelSelection");
        game.Frames(2);
        var picker = game.Get<SelectLevel>();
        if (mission > 14)
        {
            game.Press(picker.Right);
            game.Frames(1);
        }
        var number = mission.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The tile is found by the number drawn on it, not by its handler, so a tile wired to
        // another mission fails. IsDrawn leaves out the hidden page, and Assert.Single demands
        // exactly one match.
        var tile = Assert.Single(game.Runtime.FindAll<Button>(),
            b => UiSystem.IsDrawn(b.Owner) && b.Owner.Find("Number")?.Get<UiText>()?.Text == number);
        Assert.Null(game.Runtime.Ui.WhyNotPressable(tile));
        game.Runtime.Ui.Click(tile.Rect.Center);
        game.Seconds(1.05);
        Assert.Equal(mission, game["CLevel"]);
        Assert.Equal("Environment", game.SceneName);
    }

    [Fact]
    public void back_returns_to_the_weapon_shop()
    {
        using var game = GameFixture.Menus();
        game.Load("LevelSelection");
        game.Key("Escape");
        Assert.Equal("Weapon", game.SceneName);
    }
}
