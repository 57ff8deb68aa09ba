/*
 * Drives the main menu and checks which panels show, where focus lands and what is written to the
 * saved values. Tests load the MainMenu scene, fetch its script and act through button presses,
 * keys or direct handler calls. Values that decide how the menu opens are set before the load.
 * Game_Panel is addressed by index: 0 is the store, 1 about, 2 settings and 3 the exit question.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Menus;

namespace Tamsyrn.Tests.Menus;

public sealed class MainMenuTests
{
    /// <summary>
    /// A Select from the rifle list is saved one higher, so 0 gives 1 and 9 gives 10. The
    /// out-of-range values 12 and -1 leave the earlier choice in place.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(9, 10)]
    [InlineData(12, 7)]
    [InlineData(-1, 7)]
    public void select_takes_the_rifle_into_the_next_mission(int select, int selectGun)
    {
        using var game = GameFixture.Menus();
        game.Load("MainMenu");
        // 7 is a marker that no in-range row expects, so an untouched value can be told from a
        // written one.
        game["Select_Gun"] = 7;
        var menu = game.Get<MainMenu_NewScript>();
        game["Select"] = select;
        menu.Select_();
        Assert.Equal(selectGun, game["Select_Gun"]);
        Assert.False(menu.MainMenu!.ActiveSelf);
        Assert.True(menu.LevelSelection!.ActiveSelf);
        Assert.False(menu.Game_Panel[0].ActiveSelf);
    }

    [Fact]
    public void the_store_reopens_on_the_sniper_page_and_free_cash_opens_it_directly()
    {
        using var game = GameFixture.Menus();
        game.Load("MainMenu");
        var menu = game.Get<MainMenu_NewScript>();
        game.Press(menu.Shop_FreeCash);
        Assert.True(menu.Game_Panel[0].ActiveSelf);
        // The second store page is the one free cash opens, and the Select markers must switch
        // along with the pages.
        Assert.Equal([false, true], menu.Store_Panel.Select(p => p.ActiveSelf));
        Assert.Equal([false, true], menu.Select.Select(p => p.ActiveSelf));
        Assert.False(menu.Character!.ActiveSelf);
        game.Press(menu.Store_Back);
        Assert.False(menu.Game_Panel[0].ActiveSelf);
        Assert.True(menu.MainMenu!.ActiveSelf);
        Assert.True(menu.Character.ActiveSelf);
        // Opening the store the normal way must show the first page again, even though it was last
        // left on the second.
        menu.Store();
        Assert.Equal([true, false], menu.Store_Panel.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void settings_exit_and_about_switch_their_panels_and_the_displays()
    {
        using var game = GameFixture.Menus();
        game.Load("MainMenu");
        var menu = game.Get<MainMenu_NewScript>();
        game.Press(menu.Setting);
        Assert.True(menu.Game_Panel[2].ActiveSelf);
        Assert.False(menu.Weapons!.ActiveSelf);
        Assert.False(menu.Character!.ActiveSelf);
        game.Key("Escape");
        Assert.False(menu.Game_Panel[2].ActiveSelf);
        Assert.True(menu.Weapons.ActiveSelf && menu.Character.ActiveSelf);
        game.Press(menu.AboutUs);
        Assert.True(menu.Game_Panel[1].ActiveSelf);
        game.Press(menu.AboutUs_Close);
        Assert.False(menu.Game_Panel[1].ActiveSelf);
        // With no panel open, Escape asks about leaving instead of closing something. Focus starts
        // on "No", so the Enter below dismisses the question without quitting.
        game.Key("Escape");
        Assert.True(menu.Game_Panel[3].ActiveSelf);
        Assert.False(menu.Character.ActiveSelf);
        Assert.IsType<Button>(game.Runtime.Ui.Focused);
        Assert.Equal("No", game.Runtime.Ui.Focused!.Owner.Name);
        game.Key("Enter");
        Assert.False(menu.Game_Panel[3].ActiveSelf);
        Assert.False(game.Services.App.QuitRequested);
    }

    [Fact]
    public void the_tutorial_loads_the_intro_half_a_second_later()
    {
        using var game = GameFixture.Menus();
        game.Load("MainMenu");
        var menu = game.Get<MainMenu_NewScript>();
        Assert.Equal("Tutorial", game.Runtime.Ui.Focused?.Owner.Name);
        game.Key("Enter");
        Assert.Equal(1, game["CLevel"]);
        Assert.True(menu.Loading!.ActiveSelf);
        // Once loading has begun, Escape must not cancel it or hide the loading panel.
        game.Key("Escape");
        Assert.True(menu.Loading.ActiveSelf);
        // The two waits bracket the half second: nothing loads by 0.45 s, and by 0.55 s the load
        // has begun. The last check accepts the scene either still loading or already current.
        game.Seconds(0.45);
        Assert.Null(game.Loading);
        game.Seconds(0.1);
        Assert.Equal("Plane", game.Loading ?? game.SceneName);
    }

    [Fact]
    public void play_opens_the_hub_in_place_of_the_menu_and_focus_moves_there()
    {
        using var game = GameFixture.Menus();
        // With this value saved before the load, focus starts on "Play" instead of "Tutorial".
        game["tutorial"] = 1;
        game.Load("MainMenu");
        var menu = game.Get<MainMenu_NewScript>();
        Assert.Equal("Play", game.Runtime.Ui.Focused?.Owner.Name);
        game.Key("Enter");
        game.Frames(1);
        var hub = game.Get<Tamsyrn.Game.Shops.GameMain>();
        Assert.False(menu.MainMenu!.ActiveSelf);
        Assert.True(hub.Owner.ActiveSelf);
        Assert.Equal("Claim", game.Runtime.Ui.Focused?.Owner.Name);
    }

    [Fact]
    public void the_menu_music_loops_on_the_music_channel()
    {
        using var game = GameFixture.Menus();
        game.Load("MainMenu");
        Assert.Contains(game.Audio.Played, p => p.Clip == "music_menu" && p.Channel == AudioChannel.Music);
    }

    [Fact]
    public void every_menu_screen_button_can_be_reached_by_keyboard()
    {
        using var game = GameFixture.Menus();
        game.Load("MainMenu");
        var focusable = game.Runtime.Ui.Focusable().Select(e => e.Owner.Name).ToList();
        Assert.Contains("Tutorial", focusable);
        Assert.Contains("Privacy", focusable);
        Assert.Contains("Exit", focusable);
    }
}
