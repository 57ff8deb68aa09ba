/*
 * Checks that PlayerWeapons.IsBlocked follows the UiModal marks in a running mission. Each test
 * loads a mission, dismisses the objective panel and plays a second so that play is unblocked,
 * then switches a marked object on and off. One test takes panels the mission already holds, the
 * other adds its own marked object late.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Tests.Missions;

/// <summary>What stops play in a mission is the UI's own mark on a panel, not a list kept beside it.</summary>
public sealed class ModalPanelTests
{
    [Theory]
    [InlineData("Objective_Pannel")]
    [InlineData("PausePannel")]
    [InlineData("LevelComplete")]
    [InlineData("Loading")]
    [InlineData("Tutorial_Panel")]
    [InlineData("FailurePanel")]
    public void each_mission_panel_stops_play_while_it_shows(string name)
    {
        using var f = GameFixture.Missions(("CLevel", 4)).Load();
        f.Press("MissionScript", "Objective_Continue");
        f.Seconds(1);
        var weapons = f.Only<PlayerWeapons>();
        // Without this check a block left over from the objective panel would let the later True
        // pass, whatever the named panel does.
        Assert.False(weapons.IsBlocked);

        // Assert.Single also fails if two marked objects share the name.
        var panel = Assert.Single(f.Runtime.Scene!.FindAll<UiModal>(), m => m.Owner.Name == name).Owner;
        panel.SetActive(true);
        Assert.True(weapons.IsBlocked);
        panel.SetActive(false);
        Assert.False(weapons.IsBlocked);
    }

    [Fact]
    public void a_panel_marked_modal_after_the_player_was_built_stops_play_too()
    {
        using var f = GameFixture.Missions(("CLevel", 4)).Load();
        f.Press("MissionScript", "Objective_Continue");
        f.Seconds(1);
        var weapons = f.Only<PlayerWeapons>();
        var late = f.Runtime.Scene!.Create("LatePanel");
        late.SetActive(false);
        late.Add(new UiModal());
        late.SetActive(true);
        Assert.True(weapons.IsBlocked);
        late.Destroy();
        f.Frames(1);
        Assert.False(weapons.IsBlocked);
    }
}
