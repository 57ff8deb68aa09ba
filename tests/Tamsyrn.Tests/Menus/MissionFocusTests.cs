using Tamsyrn.Game.Menus;

namespace Tamsyrn.Tests.Menus;

/// <summary>The mission screens open with focus on the mission a player most likely wants next.</summary>
public sealed class MissionFocusTests
{
    public static TheoryData<string, int, int, string> Cases => new()
    {
        // screen, missions unlocked up to, "Progress", focused button
        { "map", 1, 0, "Mission1" },
        { "map", 6, 5, "Mission6" },
        // the mission after the last begun is still locked: the furthest open one
        { "map", 6, 9, "Mission6" },
        // "Lock15" opens the map on its second page
        { "map", 20, 19, "Mission20" },
        { "picker", 1, 0, "Level1" },
        { "picker", 6, 5, "Level6" },
        // the picker always opens on its first page: the furthest open mission there
        { "picker", 20, 19, "Level14" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void a_mission_screen_focuses_the_next_mission_when_it_is_open_and_shown(string screen, int unlockedTo, int progress, string focused)
    {
        using var game = GameFixture.Menus();
        for (var n = 2; n <= unlockedTo; n++) game["Lock" + n] = 1;
        game["Progress"] = progress;
        if (screen == "map")
        {
            game.Load("MainMenu");
            var menu = game.Get<MainMenu_NewScript>();
            game.Press(menu.Sniper);
            game.Press(menu.Select_);
        }
        else game.Load("LevelSelection");
        Assert.Equal(focused, game.Runtime.Ui.Focused?.Owner.Name);
    }
}
