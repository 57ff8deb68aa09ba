using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Shops;

namespace Tamsyrn.Tests.Menus;

/// <summary>The road from the main menu to a mission says where each button leads and how to go on.</summary>
public sealed class RoadLabelTests
{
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
        Assert.Contains(texts, t => t.Text.StartsWith("The mission starts with the M1911 in hand", StringComparison.Ordinal) && UiSystem.IsDrawn(t.Owner));
    }

    [Theory]
    [InlineData(0, true, "The mission starts with the M1911 in hand; E switches to the ShortGun.")]
    [InlineData(1, true, "The mission starts with the AK Classic in hand; E switches to the M1911.")]
    [InlineData(8, false, "The mission starts with the Zoom M2 in hand; E switches to the M1911.")]
    [InlineData(3, true, "The mission starts with the BL Thunder in hand; E switches to the AK47.")]
    public void the_weapon_in_hand_and_the_one_a_switch_reaches_are_named(int selectGun, bool grenades, string expected) =>
        Assert.Equal(expected, LoadoutNote.Describe(selectGun, grenades, "E"));
}
