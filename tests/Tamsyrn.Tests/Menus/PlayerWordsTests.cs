/*
 * Checks the words and controls a player sees in the menus, the shops and the mission screens.
 * Most tests prepare saved amounts, load a scene, press buttons by script and handler name, and
 * run a frame before reading the screen. DrawnTexts supplies what is visible at that moment, and
 * Counter, Overlap and IsUnder answer questions about it. Its result is a snapshot, so it has to
 * be taken again after each press.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Tests.Menus;

/// <summary>What the menus and shops say is what they count, sell and hand over: one control per place, no stale price.</summary>
public sealed class PlayerWordsTests
{
    /// <summary>
    /// Collects the texts below each root of the scene, then drops those whose object is not drawn.
    /// </summary>
    private static List<UiText> DrawnTexts(GameFixture f)
    {
        var texts = new List<UiText>();
        foreach (var root in f.Runtime.Scene!.RootList) root.GetAllInChildren(texts);
        return texts.Where(t => UiSystem.IsDrawn(t.Owner)).ToList();
    }

    /// <summary>The number shown in the counter pill whose caption is <paramref name="caption"/>, or null when none is drawn.</summary>
    private static string? Counter(GameFixture f, string caption)
    {
        // Both the text and the object name must match, so another label that happens to read
        // "gold" is not taken for the caption. The number is then read from the "Value" object
        // beside it.
        var label = DrawnTexts(f).FirstOrDefault(t => t.Text == caption && t.Owner.Name == "Caption");
        return label?.Owner.Parent?.Find("Value")?.Get<UiText>()?.Text;
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("hub")]
    public void the_main_menu_and_the_hub_show_credit_gold_health_packs_and_cash_each_named(string screen)
    {
        using var f = GameFixture.Menus();
        (f["SP"], f["GOLD"], f["Health"], f["Money"], f["WB"]) = (527, 7, 3, 6100, 1);
        f.Load("MainMenu");
        // The hub is reached from the loaded menu by this press and is not a scene of its own.
        if (screen == "hub") f.Press("MainMenu_NewScript", "Main_DeActive");
        f.Frames(2);
        // The four amounts differ, so a counter wired to the wrong value would show.
        Assert.Equal("527", Counter(f, "credit"));
        Assert.Equal("7", Counter(f, "gold"));
        Assert.Equal("3", Counter(f, "health packs"));
        Assert.Equal("6100", Counter(f, "cash"));
    }

    [Fact]
    public void no_button_says_free_cash_for_videos_that_pay_credit_gold_and_health_packs()
    {
        using var f = GameFixture.Menus();
        f.Load("MainMenu");
        var labels = new List<UiText>();
        // Inactive objects are included, so the old wording cannot hide in a panel that is still
        // closed.
        foreach (var root in f.Runtime.Scene!.RootList) root.GetAllInChildren(labels, includeInactive: true);
        Assert.DoesNotContain(labels, t => t.Text.Contains("FREE CASH", StringComparison.Ordinal));
        Assert.Contains(labels, t => t.Text == "FREE CREDIT & GOLD");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(60000)]
    public void each_place_of_the_weapon_shop_holds_one_control_before_and_after_a_purchase(int money)
    {
        using var f = GameFixture.Menus();
        f["Money"] = money;
        f.Load("Weapon");
        f.Frames(1);
        AssertOneControlPerPlace(f);
        // With no money there is nothing to buy, so that row ends after checking the untouched
        // shop.
        if (money == 0) return;
        // Buying takes two presses: the first asks and the second confirms payment in cash. The
        // checks below need both.
        f.Press("WeaponPack", "Buy_ShortGun");
        f.Press("WeaponPack", "ConfirmCash_Accepted");
        f.Frames(1);
        AssertOneControlPerPlace(f);
        // the notice of the purchase covers no words
        var notice = f.Get<Tamsyrn.Game.Shops.WeaponPack>().CongratsPannel!.Get<UiPanel>()!.Rect;
        // The notice's own words are left out, since they lie inside it, and so are empty texts,
        // which show nothing to cover.
        foreach (var text in DrawnTexts(f).Where(t => !IsUnder(t.Owner, "CongratsPannel") && t.Text.Length > 0))
            Assert.False(Overlap(notice, text.Rect), $"\"{text.Text}\" is under the purchase notice");
        // the bought weapon can be selected in the place its buy button had
        Assert.Single(f.Bound("WeaponPack", "Select_ShortGun"), b => UiSystem.IsDrawn(b.Owner));
    }

    private static void AssertOneControlPerPlace(GameFixture f)
    {
        var page = f.Get<Tamsyrn.Game.Shops.WeaponPack>().Weapon_Pack!;
        var buttons = new List<Button>();
        page.GetAllInChildren(buttons);
        var drawn = buttons.Where(b => UiSystem.IsDrawn(b.Owner)).ToList();
        // Without this an empty page would pass, since the loops below would have no pair to
        // compare.
        Assert.NotEmpty(drawn);
        // Starting j after i compares each pair once and no button with itself: four drawn buttons
        // give six checks.
        for (var i = 0; i < drawn.Count; i++)
            for (var j = i + 1; j < drawn.Count; j++)
                Assert.False(Overlap(drawn[i].Rect, drawn[j].Rect), $"{drawn[i].Owner.Path} and {drawn[j].Owner.Path} share a place");
    }

    [Fact]
    public void an_owned_rifle_on_view_says_owned_instead_of_its_price()
    {
        using var f = GameFixture.Menus();
        (f["Sniper2"], f["SP"], f["GOLD"]) = (1, 0, 0);
        f.Load("MainMenu");
        f.Press("MainMenu_NewScript", "Store");
        f.Press("Sniper_Script", "Dragon_2");
        f.Frames(1);
        var texts = DrawnTexts(f);
        Assert.Contains(texts, t => IsUnder(t.Owner, "OwnedNote") && t.Text == "OWNED");
        Assert.DoesNotContain(texts, t => t.Text == "PRICE");
        Assert.Contains(texts, t => t.Text == "The mission starts with the Dragon 2 in hand; E switches to the M1911.");
        // This rifle has not been marked as owned, so the same view must switch back to showing a
        // price.
        f.Press("Sniper_Script", "BL_Thunder");
        f.Frames(1);
        texts = DrawnTexts(f);
        Assert.Contains(texts, t => t.Text == "PRICE");
        Assert.DoesNotContain(texts, t => IsUnder(t.Owner, "OwnedNote"));
        // beside a buy button no line says where selecting leads
        Assert.DoesNotContain(texts, t => IsUnder(t.Owner, "WayOn"));
    }

    [Fact]
    public void the_campaign_map_offers_no_way_back_on_its_first_page_and_no_way_on_on_its_last()
    {
        using var f = GameFixture.Menus();
        f.Load("MainMenu");
        f.Press("MainMenu_NewScript", "Sniper");
        f.Press("MainMenu_NewScript", "Select_");
        f.Frames(1);
        Assert.DoesNotContain(DrawnTexts(f), t => t.Text == "‹");
        Assert.Contains(DrawnTexts(f), t => t.Text == "›");
        // Two presses lead from missions 1 to 14 through 15 to 28 and on to the last page.
        f.Press("LevelSelection", "Right_1_14");
        f.Press("LevelSelection", "Right_15_28");
        f.Frames(1);
        Assert.DoesNotContain(DrawnTexts(f), t => t.Text == "›");
        Assert.Contains(DrawnTexts(f), t => t.Text == "‹");
    }

    [Fact]
    public void the_map_and_the_picker_tell_the_same_story_of_40_and_28_missions()
    {
        // Single throws unless exactly one legend is drawn, so a missing or doubled one fails here
        // too.
        string Legend(GameFixture f) => DrawnTexts(f).Single(t => t.Owner.Name == "Legend").Text;
        using var map = GameFixture.Menus();
        map.Load("MainMenu");
        map.Press("MainMenu_NewScript", "Sniper");
        map.Press("MainMenu_NewScript", "Select_");
        map.Frames(1);
        using var picker = GameFixture.Menus();
        picker.Load("LevelSelection");
        picker.Frames(1);
        // Both screens must contain the same phrases, but their full texts need not be equal.
        foreach (var legend in new[] { Legend(map), Legend(picker) })
        {
            Assert.Contains("40", legend);
            Assert.Contains("1 – 28", legend);
            Assert.Contains("Finishing a mission opens the next one", legend);
            Assert.Contains("your rifle and your pack weapon", legend);
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one spanning 0 to
    /// 100 and one starting at 100 can stand side by side.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// The walk starts at the object itself, so an object bearing the name counts as under it. It
    /// ends with false once there is no parent left.
    /// </summary>
    private static bool IsUnder(SceneObject obj, string name)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.Name == name) return true;
        return false;
    }
}
