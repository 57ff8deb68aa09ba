/*
 * Plays through the places where money, gold and gifts change hands: the weapon pack shop, the
 * rifle store, the weapon stand and the hub. The fixture's indexer reads and writes the preference
 * keys that the screens use too, so a test usually sets balances, loads a scene, presses buttons
 * and reads the keys and panels back. Keys that a screen reads on opening must be set before the
 * scene is loaded. Rifles and pack weapons are numbered differently in keys, tables and button
 * lists, so many assertions also pin down those offsets.
 */
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Shops;

namespace Tamsyrn.Tests.Menus;

/// <summary>
/// Pack weapons on sale are numbered 2 to 6. Number 3, the MP5, has the ownership key UnlockCar3
/// and the button BuyButtons[1], so the list index is the number minus 2.
/// </summary>
public sealed class PackShopTests
{
    /// <summary>
    /// The rows sit on the edge of the price: 5000 buys the ShortGun and 4999 does not, so a
    /// balance equal to the price is enough.
    /// </summary>
    public static TheoryData<int, string, int, bool> Purchases => new()
    {
        { 5000, nameof(WeaponPack.Buy_ShortGun), 2, true },
        { 4999, nameof(WeaponPack.Buy_ShortGun), 2, false },
        { 11999, nameof(WeaponPack.Buy_MP5), 3, false },
        { 12000, nameof(WeaponPack.Buy_MP5), 3, true },
        { 20000, nameof(WeaponPack.Buy_AK47), 4, true },
        { 29999, nameof(WeaponPack.Buy_M4), 5, false },
        { 60000, nameof(WeaponPack.Buy_Snipper), 6, true },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void a_purchase_needs_the_price_in_cash(int money, string handler, int gun, bool affordable)
    {
        using var game = GameFixture.Menus();
        game["Money"] = money;
        game.Load("Weapon");
        var shop = game.Get<WeaponPack>();
        // Binds the named method to this shop, so that the fixture gets the same delegate as if
        // the method had been written out. The method must take no arguments and return nothing.
        game.Press((Action)Delegate.CreateDelegate(typeof(Action), shop, handler));
        Assert.Equal(affordable, shop.PurchaseGunPannel!.ActiveSelf);
        Assert.Equal(!affordable, shop.FreeCash_Pannel!.ActiveSelf);
        // The first press only records which weapon is being bought, or leaves 0 when it is
        // refused. No money moves until the purchase is confirmed.
        Assert.Equal(affordable ? gun : 0, game["Gun"]);
        Assert.Equal(money, game["Money"]);
        if (!affordable) return;

        game.Press(shop.ConfirmCash_Accepted);
        Assert.Equal(money - WeaponPack.PriceOf(gun), game["Money"]);
        Assert.Equal(1, game["UnlockCar" + gun]);
        Assert.False(shop.BuyButtons[gun - 2].ActiveSelf);
        Assert.True(shop.CongratsPannel!.ActiveSelf);
        Assert.Equal((money - WeaponPack.PriceOf(gun)).ToString(System.Globalization.CultureInfo.InvariantCulture), shop.Money!.Text);
        // The congratulations close by themselves; the time is just past their stay on screen.
        game.Seconds(4.05);
        Assert.False(shop.CongratsPannel.ActiveSelf);
        Assert.Equal(3, game.Audio.CountOf("click"));

        // A second load shows that the hidden button comes from the saved key and not from the
        // state of the old screen.
        game.Load("Weapon");
        Assert.False(game.Get<WeaponPack>().BuyButtons[gun - 2].ActiveSelf);
    }

    [Theory]
    [InlineData(nameof(WeaponPack.Buy_ShortGun), 2)]
    [InlineData(nameof(WeaponPack.Buy_MP5), 3)]
    [InlineData(nameof(WeaponPack.Buy_AK47), 4)]
    [InlineData(nameof(WeaponPack.Buy_M4), 5)]
    [InlineData(nameof(WeaponPack.Buy_Snipper), 6)]
    public void a_purchase_takes_exactly_the_price_its_button_shows(string handler, int gun)
    {
        using var game = GameFixture.Menus();
        game["Money"] = 100000;
        game.Load("Weapon");
        var shop = game.Get<WeaponPack>();
        var label = shop.BuyButtons[gun - 2].Find("Label")!.Get<Tamsyrn.Engine.UI.UiText>()!.Text;
        // Keeps only the digits of the label, so a text like "BUY 12,000" would give 12000. The
        // price on the button is thus checked against what is taken, without using PriceOf.
        var shown = int.Parse(new string(label.Where(char.IsAsciiDigit).ToArray()), System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith("BUY", label);
        game.Press((Action)Delegate.CreateDelegate(typeof(Action), shop, handler));
        game.Press(shop.ConfirmCash_Accepted);
        Assert.Equal(100000 - shown, game["Money"]);
        Assert.Equal(1, game["UnlockCar" + gun]);
    }

    [Fact]
    public void accepting_without_an_open_purchase_only_clicks()
    {
        using var game = GameFixture.Menus();
        game["Money"] = 90000;
        game.Load("Weapon");
        var shop = game.Get<WeaponPack>();
        // Called directly, because with no purchase open the test is about the handler itself and
        // not about its button.
        shop.ConfirmCash_Accepted();
        Assert.Equal(90000, game["Money"]);
        Assert.Equal(1, game.Audio.CountOf("click"));
        Assert.All(shop.BuyButtons, b => Assert.True(b.ActiveSelf));
    }

    [Fact]
    public void selection_does_not_check_ownership_and_reopening_selects_the_pistol()
    {
        using var game = GameFixture.Menus();
        game.Load("Weapon");
        var shop = game.Get<WeaponPack>();
        // The button cannot be pressed for a weapon that is not owned, yet the handler, called
        // directly, sets the selection. Whoever calls it from elsewhere has to check ownership
        // first.
        Assert.NotNull(game.WhyNot(shop.Select_AK47));
        shop.Select_AK47();
        Assert.Equal(3, game["Select_Gun"]);
        Assert.True(shop.Next!.ActiveSelf);
        // Select_Gun counts from 0, so value 3 lights the fourth mark and no other.
        Assert.Equal([false, false, false, true, false, false], shop.Select.Select(s => s.ActiveSelf));
        shop.Select_M4();
        game.Load("Weapon");
        Assert.Equal(0, game["Select_Gun"]);
    }
}

public sealed class SniperShopTests
{
    private static (GameFixture, Sniper_Script) OpenStore(Action<GameFixture>? prepare = null)
    {
        var game = GameFixture.Menus();
        // Runs before the scene loads, so the store opens with the prepared balances and rifles.
        // The caller disposes the returned game.
        prepare?.Invoke(game);
        game.Load("MainMenu");
        var menu = game.Get<MainMenu_NewScript>();
        game.Press(menu.Store);
        return (game, game.Get<Sniper_Script>());
    }

    [Fact]
    public void opening_shows_rifle_one_selected()
    {
        var (game, shop) = OpenStore();
        using (game)
        {
            // Select counts rifles from 0 and BuySniper from 1, so the first rifle is 0 in one key
            // and 1 in the other.
            Assert.Equal(0, game["Select"]);
            Assert.Equal(1, game["BuySniper"]);
            Assert.True(shop.Select!.ActiveSelf);
            // The second rifle is not owned: its name, zoom and unlock button appear, but the
            // saved selection stays on the first.
            shop.Dragon_2();
            Assert.False(shop.Select.ActiveSelf);
            Assert.True(shop.UnlockAllSniper_Button!.ActiveSelf);
            Assert.Equal(0, game["Select"]);
            Assert.Equal(shop.Sniper_Name[1], shop.SniperName!.Text);
            Assert.Equal(shop.Zoom_Value[1], shop.Zoom!.Fill);
        }
    }

    [Fact]
    public void balances_equal_to_the_prices_are_enough()
    {
        var table = ShopWeapons.Table.Rifles[4];
        var (game, shop) = OpenStore(g => { g["SP"] = table.Credit; g["GOLD"] = table.Gold; });
        using (game)
        {
            game.Press(shop.AZ_Shocker);
            game.Press(shop.Buy);
            // Spending the exact price leaves both balances at 0. The rifle bought is marked owned
            // under Sniper5 and is selected at once, as index 4.
            Assert.Equal((0, 0, 1, 4), (game["SP"], game["GOLD"], game["Sniper5"], game["Select"]));
            Assert.Equal(("0", "0"), (shop.SP2!.Text, shop.Gold2!.Text));
            Assert.True(shop.SuccessfullyPurchase!.ActiveSelf);
            Assert.True(shop.Select!.ActiveSelf);
            Assert.False(shop.UnlockAllSniper_Button!.ActiveSelf);
        }
    }

    /// <summary>
    /// Each row is one short in one currency and exact in the other, so a check that looked at only
    /// one of them would fail a row.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(-1, 0)]
    public void one_short_in_either_currency_refuses(int creditDelta, int goldDelta)
    {
        var table = ShopWeapons.Table.Rifles[2];
        var (game, shop) = OpenStore(g => { g["SP"] = table.Credit + creditDelta; g["GOLD"] = table.Gold + goldDelta; });
        using (game)
        {
            shop.BL_Thunder();
            shop.Buy();
            Assert.True(shop.NotEnoughCash!.ActiveSelf);
            Assert.Equal((table.Credit + creditDelta, table.Gold + goldDelta, 0), (game["SP"], game["GOLD"], game["Sniper3"]));
        }
    }

    [Fact]
    public void viewing_an_unowned_rifle_keeps_the_selection()
    {
        // The sixth and the second rifle are owned. Viewing the sixth selects index 5, the unowned
        // one after it leaves 5 in place, and the second selects index 1.
        var (game, shop) = OpenStore(g => { g["Sniper6"] = 1; g["Sniper2"] = 1; });
        using (game)
        {
            shop.WAR_Blood();
            shop.JUN_WAR3();
            Assert.Equal(5, game["Select"]);
            shop.Dragon_2();
            Assert.Equal(1, game["Select"]);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void buy_outside_the_rifles_does_nothing(int buySniper)
    {
        var (game, shop) = OpenStore(g => g["SP"] = 1_000_000);
        using (game)
        {
            // Set after the store has opened, because opening writes 1 here. Rifles run from 1 to
            // 10, so 0 and 11 lie just outside.
            game["BuySniper"] = buySniper;
            shop.Buy();
            Assert.Equal(1_000_000, game["SP"]);
            Assert.False(shop.NotEnoughCash!.ActiveSelf);
        }
    }

    [Fact]
    public void the_prices_and_owned_marks_follow_the_balances_and_purchases_as_they_change()
    {
        var rifle = ShopWeapons.Table.Rifles[4];
        // Credit is exactly enough and gold is one short, so the two price colours must differ
        // from the start.
        var (game, shop) = OpenStore(g => { g["SP"] = rifle.Credit; g["GOLD"] = rifle.Gold - 1; });
        using (game)
        {
            var credit = shop.SP!.Owner.Get<PriceTint>()!;
            var gold = shop.Gold!.Owner.Get<PriceTint>()!;
            game.Press(shop.AZ_Shocker);
            Assert.Equal((credit.Affordable, gold.TooDear), (shop.SP.Color, shop.Gold.Color));
            // no frame in between: the store's change redraws them
            game["GOLD"] = rifle.Gold;
            Assert.Equal(gold.Affordable, shop.Gold.Color);
            game["SP"] = rifle.Credit - 1;
            Assert.Equal(credit.TooDear, shop.SP.Color);
            // The credit balance has not changed since the last check; only the rifle on view has,
            // so the colour must also follow the price shown.
            game.Press(shop.AK_Classic);
            Assert.Equal(credit.Affordable, shop.SP.Color);

            var badge = game.Runtime.FindAll<OwnershipBadge>().Single(b => b.Key == "Sniper5");
            Assert.False(badge.Owned!.ActiveSelf);
            game["Sniper5"] = 1;
            Assert.True(badge.Owned.ActiveSelf);
            Assert.False(badge.NotOwned!.ActiveSelf);
        }
    }

    [Fact]
    public void rifle_prices_rise_within_range()
    {
        var rifles = ShopWeapons.Table.Rifles;
        Assert.Equal(10, rifles.Count);
        // The first rifle is left out of the range check, and the comparison starts with the third
        // against the second, so nothing is required of the first one's price.
        for (var i = 1; i < 10; i++)
        {
            Assert.InRange(rifles[i].Credit, 1, 100_000);
            Assert.InRange(rifles[i].Gold, 1, 100_000);
            if (i > 1) Assert.True(rifles[i].Credit > rifles[i - 1].Credit && rifles[i].Gold > rifles[i - 1].Gold);
        }
    }
}

public sealed class WeaponScreenTests
{
    [Fact]
    public void the_model_on_the_stand_follows_the_chosen_pack_weapon_and_a_left_screen_stops_listening()
    {
        using var game = GameFixture.Menus();
        game.Load("Weapon");
        var display = game.Get<LoadoutDisplay>();
        Assert.True(display.Models[0].ActiveSelf);
        game["Select_Pack"] = 3;
        // Select_Pack is the index of the model: value 3 shows the fourth and hides the first
        // three, with no frame in between.
        Assert.Equal([false, false, false, true], display.Models.Take(4).Select(m => m.ActiveSelf));
        display.Owner.SetActive(false);
        game["Select_Pack"] = 1;
        // While the screen is hidden the change to 1 is ignored, so the old model keeps its own
        // active flag. Activating the screen reads the key again and catches up.
        Assert.True(display.Models[3].ActiveSelf);
        display.Owner.SetActive(true);
        Assert.True(display.Models[1].ActiveSelf);
    }
}

public sealed class HubTests
{
    [Fact]
    public void grenades_grow_on_every_visit_and_the_gift_pays_once()
    {
        // One store outlives three separate games, so each round of the loop acts as a new launch
        // with the earlier progress.
        var store = new Tamsyrn.Engine.Storage.MemoryPreferenceStore();
        for (var visit = 1; visit <= 3; visit++)
        {
            using var game = GameFixture.Menus(store);
            game.Load("MainMenu");
            var menu = game.Get<MainMenu_NewScript>();
            game.Press(menu.Main_DeActive);
            game.Frames(1);
            var hub = game.Get<GameMain>();
            // Each launch adds 5 grenades and the gift adds 5 once, after this check on the first
            // visit. The counts here are therefore 5, 15 and 20, and after the claim the first
            // becomes 10.
            Assert.Equal(5 * visit + (visit > 1 ? 5 : 0), game["Grenade"]);
            Assert.Equal(visit == 1, hub.Claim_Pannel!.ActiveSelf);
            if (visit == 1) game.Press(hub.Claim);
            // Checked on all three visits: the amounts stay the same, so the gift is not paid
            // again.
            Assert.Equal((500, 5, 1), (game["Money"], game["Health"], game["WB"]));
            // leaving the hub and coming back in the same visit adds nothing
            game.Key("Escape");
            game.Press(menu.Main_DeActive);
            game.Frames(2);
            Assert.Equal(5 * visit + 5, game["Grenade"]);
        }
    }

    [Fact]
    public void any_gift_flag_but_one_offers_the_gift()
    {
        using var game = GameFixture.Menus();
        // Only the value 1 counts as claimed, so 2 still offers the gift, and claiming it sets the
        // key to 1.
        game["WB"] = 2;
        game.Load("MainMenu");
        game.Press(game.Get<MainMenu_NewScript>().Main_DeActive);
        game.Frames(1);
        var hub = game.Get<GameMain>();
        Assert.True(hub.Claim_Pannel!.ActiveSelf);
        Assert.Equal("0", hub.Health!.Text);
        // The presses that led here may have clicked already, so only the difference is compared.
        var clicks = game.Audio.CountOf("click");
        game.Press(hub.Claim);
        Assert.Equal(1, game["WB"]);
        // The 10 grenades are 5 for the visit and 5 from the gift.
        Assert.Equal(("500", "10", "5"), (hub.Score!.Text, hub.Grenade!.Text, hub.Health.Text));
        Assert.Equal(clicks + 1, game.Audio.CountOf("click"));
    }
}
