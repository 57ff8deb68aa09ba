using System.Globalization;
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Shops;
using static Tamsyrn.Game.Scenes.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>The weapon pack shop: six weapon cards, the purchase dialog, the grenade and health pages.</summary>
internal static class WeaponScene
{
    [SceneBuilder(SceneNames.Weapon)]
    public static void Build(Scene scene)
    {
        var world = MenuBackdrop.Build(scene);
        var stand = MenuBackdrop.Stand(world, "Display", new Vector3(1.75f, 1.85f, 1.6f), 22f, 30f);
        var models = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            // each weapon is shown about 0.8 m long (the pistol a little over twice its size), turning about its middle
            var mesh = Models.PackWeapon(i);
            var length = mesh.BoundsMax.X - mesh.BoundsMin.X;
            var scale = MathF.Min(0.8f, length * 2.2f) / length;
            var middle = (mesh.BoundsMin + mesh.BoundsMax) / 2f * scale;
            models.Add(MenuBackdrop.Model(stand, "Weapon" + i, mesh, -middle, scale, active: i == 0));
        }
        world.Add(new LoadoutDisplay { Key = Keys.SelectGun, Models = models });

        var canvas = Canvas(scene, "Canvas");
        var root = Group(canvas, "Shop");
        var shop = root.Add(new WeaponPack { Click = Sounds.Click });
        // the small banner in the strip between the tabs; no interstitial on a purchase screen
        root.Add(new AdsShow { Small_Banner = true });

        Panel(root, "Header", 0, 0, 1280, 64, new Color(10, 13, 18), radius: 0);
        var back = MenuUi.Button(root, "Back", "‹  MENU", 12, 10, 130, 44, 1, Style.Quiet, 22);
        back.OnClick.Call(shop.Back);
        string[] tabNames = ["WEAPONS", "GRENADES", "HEALTH"];
        Action[] tabHandlers = [shop.WeaponClick, shop.GrnadeClick, shop.HealthClick];
        var markers = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            // two tabs left of the top banner strip, one right of it
            var x = i < 2 ? 150 + i * 160f : 810f;
            MenuUi.Button(root, "Tab" + i, tabNames[i], x, 10, 150, 44, 2 + i, Style.Quiet, 22).OnClick.Call(tabHandlers[i]);
            var marker = Image(root, "TabMarker" + i, x, 56, 150, 5, Amber, radius: 2);
            marker.Owner.SetActive(i == 0);
            markers.Add(marker.Owner);
        }
        shop.YellowClick = markers;
        var freeCash = MenuUi.Button(root, "FreeCash", "+ CASH", 970, 10, 100, 44, 5, Style.Normal, 20);
        freeCash.OnClick.Call(shop.FreeCash);
        shop.Money = Counter(root, "Cash", "cash", Good, 1080, 10, 190);

        var weaponPage = Group(root, "Weapon_Pack");
        var grenadePage = Group(root, "Grenade_Pack", active: false);
        var healthPage = Group(root, "Health_Pack", active: false);
        (shop.Weapon_Pack, shop.Grenade_Pack, shop.Health_Pack) = (weaponPage, grenadePage, healthPage);

        var pack = ShopWeapons.Table.Pack;
        Action[] selects = [shop.Select_M1911, shop.Select_ShortGun, shop.Select_MP5, shop.Select_AK47, shop.Select_M4, shop.Select_Snipper];
        Action[] buys = [shop.Buy_ShortGun, shop.Buy_MP5, shop.Buy_AK47, shop.Buy_M4, shop.Buy_Snipper];
        var selectMarkers = new List<SceneObject>();
        var buyButtons = new List<SceneObject>();
        Button? firstFocus = null;
        for (var i = 0; i < pack.Count; i++)
        {
            var x = 340 + (i % 3) * 310f;
            var y = 80 + (i / 3) * 204f;
            var card = Panel(weaponPage, "Card" + i, x, y, 300, 196, new Color(12, 16, 22, 225), takesHits: false, radius: 14).Owner;
            var marker = Panel(weaponPage, "Selected" + i, x - 3, y - 3, 306, 202, new Color(240, 178, 60, 30), takesHits: false, radius: 16, border: Amber);
            Panel(marker.Owner, "TagBack", 206, 8, 88, 24, Amber, takesHits: false, radius: 8);
            Text(marker.Owner, "Tag", "CHOSEN", 206, 8, 88, 24, 15, TextAlign.Center, new Color(28, 24, 18), bold: true);
            marker.Owner.SetActive(false);
            selectMarkers.Add(marker.Owner);
            Text(card, "Name", pack[i].Name, 16, 8, 190, 36, 26, TextAlign.Left, Ink, bold: true);
            var bars = pack[i].Bars;
            (string Caption, float Value)[] stats = [("Damage", bars.Damage), ("Fire rate", bars.FireRate), ("Accuracy", bars.Accuracy), ("Range", bars.Range)];
            for (var s = 0; s < stats.Length; s++)
                Bar(card, "Stat" + s, stats[s].Caption, 16, 46 + s * 23, 268, Amber).Fill = stats[s].Value;
            var select = MenuUi.Button(weaponPage, "Select" + i, "SELECT", x + 16, y + 144, 268, 40, 10 + i * 2, Style.Normal, 20);
            select.OnClick.Call(selects[i]);
            firstFocus ??= select;
            if (i == 0) continue;
            // the buy button lies over the select button until the weapon is bought
            var buy = MenuUi.Button(weaponPage, "Buy" + i, "BUY  " + pack[i].Price.ToString("N0", CultureInfo.InvariantCulture), x + 16, y + 144, 268, 40, 11 + i * 2, Style.Primary, 21);
            buy.OnClick.Call(buys[i - 1]);
            var label = buy.Owner.Find("Label")!.Get<UiText>()!;
            // a price out of reach shows on a dark button in red, one within reach on the amber one
            buy.Owner.Add(new PriceTint
            {
                Label = label, Key = Keys.Money, Price = pack[i].Price, Affordable = new Color(28, 24, 18), TooDear = new Color(250, 130, 110),
                Button = buy, AffordableButton = Amber, TooDearButton = new Color(70, 36, 34, 240),
            });
            buyButtons.Add(buy.Owner);
        }
        shop.Select = selectMarkers;
        shop.BuyButtons = buyButtons;
        var hint = Panel(weaponPage, "HintBack", 340, 490, 920, 36, new Color(10, 14, 20, 215), takesHits: false, radius: 10).Owner;
        Text(hint, "Hint", "Buy with cash, then select the weapon for your next mission.", 0, 0, 920, 36, 19, TextAlign.Center, Ink);

        BuildConsumablePage(grenadePage, "GRENADES", "grenade", new Color(150, 190, 110), Keys.Grenade,
            "Every visit to the hub adds five grenades. Throw them in a mission to clear a group of enemies at once.");
        BuildConsumablePage(healthPage, "HEALTH PACKS", "heart", Bad, Keys.Health,
            "A health pack heals you fully during a mission. The hub's welcome gift and video offers add more.");

        // how to go on from here, and what the mission will put in the player's hands
        Panel(root, "WayOnBack", 330, 630, 708, 66, new Color(10, 14, 20, 215), takesHits: false, radius: 10);
        var road = Text(root, "WayOn", "Choose a weapon with SELECT, then PLAY  ›  opens the mission picker.", 20, 634, 1006, 30, 19, TextAlign.Right, Ink);
        _ = road;
        var note = Text(root, "InHand", "", 20, 662, 1006, 28, 17, TextAlign.Right, Ink);
        note.Owner.Add(new LoadoutNote { Text = note });
        var next = MenuUi.Button(root, "Next", "PLAY  ›", 1050, 640, 210, 64, 40, Style.Primary, 28);
        next.OnClick.Call(shop.Play);
        next.Owner.SetActive(false);
        shop.Next = next.Owner;

        var (purchase, box, purchaseDialog) = Dialog(root, "PurchaseGunPannel", "CONFIRM PURCHASE", 560, 260, 20);
        var question = Text(box, "Question", "", 30, 76, 500, 60, 24, TextAlign.Center, Ink, wrap: true);
        purchase.Add(new PurchaseQuestion { Label = question });
        var accept = MenuUi.Button(box, "Accept", "BUY", 40, 170, 230, 56, 1, Style.Primary);
        accept.OnClick.Call(shop.ConfirmCash_Accepted);
        var cancel = MenuUi.Button(box, "Back", "CANCEL", 290, 170, 230, 56, 2);
        cancel.OnClick.Call(shop.PurchaseGunPannel_Back);
        purchaseDialog.FirstFocus = accept;
        purchaseDialog.OnCancel.Call(shop.PurchaseGunPannel_Back);
        shop.PurchaseGunPannel = purchase;

        var congrats = Panel(root, "CongratsPannel", 440, 560, 400, 90, new Color(16, 60, 30, 235), takesHits: false, radius: 16, border: Good).Owner;
        Text(congrats, "Caption", "WEAPON BOUGHT!", 0, 10, 400, 44, 32, TextAlign.Center, Good, bold: true);
        Text(congrats, "Note", "Select it for your next mission.", 0, 52, 400, 30, 19, TextAlign.Center, Ink);
        congrats.SetActive(false);
        shop.CongratsPannel = congrats;

        var (cash, cashBox, cashDialog) = Dialog(root, "FreeCash_Pannel", "NEED MORE CASH?", 600, 320, 20);
        Text(cashBox, "Body", "Every finished mission pays cash on the reward screen, more for later missions. " +
            "The hub's welcome gift adds 500 once.", 40, 70, 520, 110, 22, TextAlign.Center, Ink, wrap: true);
        var cashClose = MenuUi.Button(cashBox, "Close", "GOT IT", 180, 236, 240, 56, 1, Style.Primary);
        cashClose.OnClick.Call(shop.FreeCashClose);
        cashDialog.FirstFocus = cashClose;
        cashDialog.OnCancel.Call(shop.FreeCashClose);
        shop.FreeCash_Pannel = cash;

        shop.Loading2 = LoadingOverlay(root, "Loading2", "Back to the main menu…");
        var dialog = root.Add(new UiDialog { FirstFocus = firstFocus });
        dialog.OnCancel.Call(shop.Back);
    }

    private static void BuildConsumablePage(SceneObject page, string title, string icon, Color tint, string key, string body)
    {
        Panel(page, "Sheet", 340, 80, 920, 400, new Color(12, 16, 22, 215), takesHits: false, radius: 16);
        Image(page, "Icon", 380, 120, 90, 90, tint, icon);
        Text(page, "Title", title, 500, 120, 600, 50, 36, TextAlign.Left, Amber, bold: true);
        var count = Text(page, "Count", "0", 500, 170, 600, 44, 30, TextAlign.Left, Ink, bold: true);
        count.Owner.Add(new CheckCash { Data = count, Name = key });
        Text(page, "Carried", "carried into your missions", 600, 178, 500, 30, 20, TextAlign.Left, Muted);
        Text(page, "Body", body, 380, 260, 840, 80, 22, TextAlign.Left, Ink, wrap: true);
    }
}
