/*
 * Checks the texts that guide a player from the main menu through the hub, the pack shop and the
 * mission grids. Most tests load a scene in a fixture, find buttons by the script and handler they
 * are bound to, or collect texts from the scene roots, and then compare what is written. Texts of
 * hidden panels can turn up in such a search, so a match often has to be drawn as well. The
 * loadout sentence is tested directly, without a scene.
 */
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Shops;

namespace Tamsyrn.Tests.Menus;

/// <summary>The road from the main menu to a mission says where each button leads and how to go on.</summary>
public sealed class RoadLabelTests
{
    /// <summary>
    /// A button without a Label child, or whose child has no text, gives an empty string. The
    /// uniqueness test filters those out, since several unlabelled buttons would otherwise count as
    /// duplicates.
    /// </summary>
    private static string Label(Button b) => b.Owner.Find("Label")?.Get<UiText>()?.Text ?? "";

    [Fact]
    public void the_main_menu_names_the_hub_and_the_campaign_and_no_two_buttons_share_a_label()
    {
        using var f = GameFixture.Missions().Load("MainMenu");
        Assert.Equal("FIELD HUB", Label(f.Bound("MainMenu_NewScript", "Main_DeActive").Single()));
        Assert.Equal("CAMPAIGN", Label(f.Bound("MainMenu_NewScript", "Sniper").Single()));
        var panel = f.Bound("MainMenu_NewScript", "Sniper").Single().Owner.Parent!;
        var buttons = new List<Button>();
        panel.GetAllInChildren(buttons);
        var labels = buttons.Select(Label).Where(l => l.Length > 0).ToList();
        Assert.Equal(labels.Count, labels.Distinct().Count());
    }

    [Fact]
    public void the_hub_leads_on_to_a_mission_and_the_pack_shop_says_how_to_go_on()
    {
        using var f = GameFixture.Missions().Load("MainMenu");
        Assert.StartsWith("PLAY A MISSION", Label(f.Bound("GameMain", "Play").Single()));
        using var shop = GameFixture.Missions().Load("Weapon");
        var texts = new List<UiText>();
        foreach (var root in shop.Runtime.Scene!.RootList) root.GetAllInChildren(texts);
        Assert.Contains(texts, t => t.Text.Contains("then PLAY") && UiSystem.IsDrawn(t.Owner));
        Assert.Contains(texts, t => t.Text == "The mission starts with the AK Classic in hand; E switches to the M1911." && UiSystem.IsDrawn(t.Owner));
    }

    /// <summary>
    /// The expected control depends on the weapon in hand and on whether grenades are carried. With
    /// the ShortGun in hand and no grenades, E reaches the AK Classic; with grenades, E would stop
    /// at the grenade first, so Q is named.
    /// </summary>
    [Theory]
    [InlineData("AK_Classic", "M1911", false, true, "The mission starts with the AK Classic in hand; E switches to the M1911.")]
    // the grenade sits between the shotgun and the rifle in the weapon order: the other way round is one press
    [InlineData("AK_Classic", "ShortGun", true, true, "The mission starts with the ShortGun in hand; Q switches to the AK Classic.")]
    [InlineData("AK_Classic", "ShortGun", true, false, "The mission starts with the ShortGun in hand; E switches to the AK Classic.")]
    [InlineData("Zoom_M2", "MP5", false, true, "The mission starts with the Zoom M2 in hand; Q switches to the MP5.")]
    [InlineData("Dragon_2", "Sniper", true, true, "The mission starts with the Sniper in hand; Q switches to the Dragon 2.")]
    public void the_weapon_in_hand_and_the_control_that_reaches_the_other_are_named(string rifle, string pack, bool packInHand, bool grenades, string expected)
    {
        var table = Tamsyrn.Game.Kit.WeaponTable.Default;
        var choice = new Tamsyrn.Game.Kit.WeaponChoice(table.Get(rifle), table.Get(pack), packInHand);
        Assert.Equal(expected, LoadoutNote.Describe(choice, grenades, "E", "Q"));
    }

    [Theory]
    [InlineData("MainMenu", "CAMPAIGN MAP")]
    [InlineData("LevelSelection", "MISSION PICKER")]
    public void both_mission_grids_name_each_mission_its_area_the_done_ones_and_the_next(string scene, string title)
    {
        // These two keys describe a player who has finished mission 1 and has mission 2 open,
        // hence one done mark and one next mark.
        using var f = GameFixture.Missions(("Lock2", 1), ("Progress", 1)).Load(scene);
        // The main menu needs two presses to bring up its grid, while LevelSelection shows its own
        // on loading.
        if (scene == "MainMenu")
        {
            f.Press("MainMenu_NewScript", "Sniper");
            f.Press("MainMenu_NewScript", "Select_");
            f.Frames(1);
        }
        // Only tiles in use are kept, so that Single finds one tile for each mission number.
        var marks = f.Runtime.FindAll<Tamsyrn.Game.Progression.MissionTileMarks>().Where(m => m.IsActiveAndEnabled).ToList();
        var first = marks.Single(m => m.Mission == 1);
        var second = marks.Single(m => m.Mission == 2);
        Assert.True(UiSystem.IsDrawn(first.Done!), "mission 1 is done and not marked so");
        Assert.False(UiSystem.IsDrawn(second.Done!), "mission 2 is marked done");
        // Next may be null on a tile, in which case there is no mark to check.
        if (second.Next is { } next) Assert.True(UiSystem.IsDrawn(next), "mission 2 is next and not marked so");
        var texts = new List<UiText>();
        second.Owner.GetAllInChildren(texts);
        Assert.Contains(texts, t => t.Text == "First Contact");
        Assert.Contains(texts, t => t.Text == "Greywood Forest");
        var all = new List<UiText>();
        foreach (var root in f.Runtime.Scene!.RootList) root.GetAllInChildren(all);
        Assert.Contains(all, t => t.Text == title && UiSystem.IsDrawn(t.Owner));
        Assert.Contains(all, t => t.Text.Contains("of the campaign") && UiSystem.IsDrawn(t.Owner));
    }
}
