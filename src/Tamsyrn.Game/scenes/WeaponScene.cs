/*
 * Builds the shop in three steps: a 3D stand with one model per weapon, a canvas tree with the
 * tabs, cards, pages and dialogs, and finally the links between the buttons and the WeaponPack
 * component. Parts that need existing scene objects, such as the dialogs, are made by callbacks
 * while the tree is built. The links come last, since they look up built objects by name and store
 * them in the shop's fields. Models, cards, chosen markers and handlers are matched by position in
 * the weapon table, so their orders have to agree.
 */
using System.Globalization;
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Shops;
using static Tamsyrn.Game.Scenes.MenuParts;
using static Tamsyrn.Game.Ui.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>The weapon pack shop: six weapon cards, the purchase dialog, the grenade and health pages.</summary>
internal static class WeaponScene
{
    /// <summary>
    /// The order is shared with the tab handlers in Build: entry i is the caption of the button
    /// that calls handler i.
    /// </summary>
    private static readonly string[] TabNames = ["WEAPONS", "GRENADES", "HEALTH"];
    private static readonly Color HeaderColor = new(10, 13, 18);
    private static readonly Color SheetDark = new(10, 14, 20, 215);
    private static readonly Color CardColor = new(12, 16, 22, 225);
    private static readonly Color ChosenColor = new(240, 178, 60, 30);
    private static readonly Color TagInk = new(28, 24, 18);
    private static readonly Color GrenadeTint = new(150, 190, 110);
    private static readonly Color CongratsColor = new(16, 60, 30, 235);
    private static readonly Color PageSheet = new(12, 16, 22, 215);
    // a price out of reach shows on a dark button in red, one within reach on the amber one
    private static readonly Color TooDearInk = new(250, 130, 110);
    private static readonly Color TooDearButton = new(70, 36, 34, 240);

    private static readonly UiRect HeaderBox = new(0, 0, 1280, 64);
    private static readonly UiRect BackBox = new(12, 10, 130, 44);
    private static readonly UiRect FreeCashBox = new(970, 10, 100, 44);
    private const float CashX = 1080, CashY = 10, CashWidth = 190;
    // two tabs left of the top banner strip, one right of it
    private const float TabX = 150, TabStep = 160, RightTabX = 810, TabY = 10, TabWidth = 150, TabHeight = 44, TabMarkerY = 56, TabMarkerHeight = 5;
    private const float TabFont = 22, FreeCashFont = 20;

    private const int CardColumns = 3;
    /// <summary>
    /// Three columns end at 340 + 2 * 310 + 300 = 1260 and two rows at 80 + 204 + 196 = 480, ten
    /// above the hint. A seventh card would start a third row at 488, over the hint.
    /// </summary>
    private const float CardX = 340, CardY = 80, CardStepX = 310, CardStepY = 204, CardWidth = 300, CardHeight = 196, ChosenMargin = 3;
    private static readonly UiRect TagBox = new(206, 8, 88, 24);
    private static readonly UiRect NameBox = new(16, 8, 190, 36);
    /// <summary>
    /// Measured from the card's corner. Four bars 23 apart take up 46 to 138, which leaves six
    /// before the button at 144.
    /// </summary>
    private const float StatX = 16, StatY = 46, StatStep = 23, StatWidth = 268;
    private const float ActionX = 16, ActionY = 144, ActionWidth = 268, ActionHeight = 40;
    private const float NameFont = 26, TagFont = 15, SelectFont = 20, BuyFont = 21;

    private static readonly UiRect HintBox = new(340, 490, 920, 36);
    private static readonly UiRect WayOnBackBox = new(330, 630, 708, 66);
    private static readonly UiRect WayOnBox = new(20, 634, 1006, 30);
    private static readonly UiRect InHandBox = new(20, 662, 1006, 28);
    private static readonly UiRect NextBox = new(1050, 640, 210, 64);
    private const float HintFont = 19, WayOnFont = 19, InHandFont = 17, NextFont = 28;

    // between the hint and the way-on line, covering neither
    private static readonly UiRect CongratsBox = new(440, 532, 400, 90);
    private static readonly UiRect CongratsCaptionBox = new(0, 10, 400, 44);
    private static readonly UiRect CongratsNoteBox = new(0, 52, 400, 30);
    private const float CongratsCaptionFont = 32;

    private const float PurchaseWidth = 560, PurchaseHeight = 260, CashDialogWidth = 600, CashDialogHeight = 320;
    /// <summary>
    /// Shared by the purchase and the free cash dialog; the shop's own dialog keeps its default
    /// priority.
    /// </summary>
    private const int DialogPriority = 20;
    private static readonly UiRect QuestionBox = new(30, 76, 500, 60);
    private static readonly UiRect AcceptBox = new(40, 170, 230, 56);
    private static readonly UiRect CancelBox = new(290, 170, 230, 56);
    private static readonly UiRect CashBodyBox = new(40, 70, 520, 110);
    private static readonly UiRect CashCloseBox = new(180, 236, 240, 56);
    private const float DialogFont = 22, QuestionFont = 24;

    /// <summary>
    /// Covers the same area as the card grid, 340 to 1260 across and 80 to 480 down, so switching
    /// tabs swaps one for the other. The boxes below are measured from the page, not from this
    /// sheet.
    /// </summary>
    private static readonly UiRect PageSheetBox = new(340, 80, 920, 400);
    private static readonly UiRect PageIconBox = new(380, 120, 90, 90);
    private static readonly UiRect PageTitleBox = new(500, 120, 600, 50);
    private static readonly UiRect PageCountBox = new(500, 170, 600, 44);
    /// <summary>
    /// Starts 100 to the right of the count, on the same line, so a count wider than that would run
    /// into the words.
    /// </summary>
    private static readonly UiRect PageCarriedBox = new(600, 178, 500, 30);
    private static readonly UiRect PageBodyBox = new(380, 260, 840, 80);
    private const float PageTitleFont = 36, PageCountFont = 30, PageCarriedFont = 20, PageBodyFont = 22;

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
            // Weapons are measured along X, so a mesh must have some extent on that axis: a length
            // of zero would make the scale not a number.
            var length = mesh.BoundsMax.X - mesh.BoundsMin.X;
            // A mesh of 1.0 is scaled by 0.8. One of 0.2 would need a factor of 4 to reach 0.8,
            // but the cap holds it at 2.2, which shows it 0.44 long. The cap applies to lengths
            // below about 0.36.
            var scale = MathF.Min(0.8f, length * 2.2f) / length;
            // Scaled as well, because the offset is applied to the model at its shown size. A mesh
            // from -0.1 to 0.5 has its middle at 0.2, and at scale 1.33 it must move back by 0.27.
            var middle = (mesh.BoundsMin + mesh.BoundsMax) / 2f * scale;
            models.Add(MenuBackdrop.Model(stand, "Weapon" + i, mesh, -middle, scale, active: i == 0));
        }
        // Gets the models in weapon table order, so a list position stands for the same weapon as
        // on the cards.
        world.Add(new LoadoutDisplay { Key = Keys.SelectPack, Models = models });

        // These are assigned inside the tree expression below and used after it. The shop entry
        // must stay ahead of the callbacks that mention shop, because a lambda may capture a local
        // only once it is assigned.
        WeaponPack shop;
        UiDialog dialog;
        Node weaponPage, grenadePage, healthPage, next, congrats;
        // Tab and WeaponCard are iterators: the array and the two lists stay empty until the tree
        // enumerates them, so read them after the build.
        var tabs = new Button[TabNames.Length];
        var markers = new List<Node>();
        var chosen = new List<Node>();
        Button back, freeCash;
        new Node("Canvas")
        {
            new Canvas(),
            new Node("Shop")
            {
                Fill(),
                (shop = new WeaponPack { Click = Sounds.Click }),
                // the small banner in the strip between the tabs; no interstitial on a purchase screen
                new AdsShow { Small_Banner = true },
                (dialog = new UiDialog()),
                new Node("Header") { Panel(HeaderBox, HeaderColor, radius: 0) },
                Button("Back", back = new Button { FocusOrder = 1 }, "‹  MENU", BackBox, Style.Quiet, TabFont),
                Enumerable.Range(0, TabNames.Length).SelectMany(i => Tab(i, tabs, markers)),
                Button("FreeCash", freeCash = new Button { FocusOrder = 5 }, "+ CASH", FreeCashBox, Style.Normal, FreeCashFont),
                parent => shop.Money = Counter(parent, "Cash", "cash", Good, CashX, CashY, CashWidth, "cash"),
                (weaponPage = new Node("Weapon_Pack")
                {
                    Fill(),
                    Enumerable.Range(0, ShopWeapons.Table.Pack.Count).SelectMany(i => WeaponCard(i, chosen)),
                    new Node("HintBack")
                    {
                        Panel(HintBox, SheetDark, takesHits: false, radius: 10),
                        new Node("Hint") { Text("Buy with cash, then select the weapon for your next mission.", HintBox with { X = 0, Y = 0 }, HintFont, TextAlign.Center, Ink) },
                    },
                }),
                (grenadePage = ConsumablePage("Grenade_Pack", "GRENADES", "grenade", GrenadeTint, Keys.Grenade,
                    "Every visit to the hub adds five grenades. Throw them in a mission to clear a group of enemies at once.")),
                (healthPage = ConsumablePage("Health_Pack", "HEALTH PACKS", "heart", Bad, Keys.Health,
                    "A health pack heals you fully during a mission. The hub's welcome gift and video offers add more.")),
                // how to go on from here, and what the mission will put in the player's hands
                new Node("WayOnBack") { Panel(WayOnBackBox, SheetDark, takesHits: false, radius: 10) },
                new Node("WayOn") { Text("Choose a weapon with SELECT, then PLAY  ›  opens the mission picker.", WayOnBox, WayOnFont, TextAlign.Right, Ink) },
                InHandNote(),
                (next = Button("Next", new Button { FocusOrder = 40 }, "PLAY  ›", NextBox, Style.Primary, NextFont, active: false)),
                parent => shop.PurchaseGunPannel = PurchaseDialog(parent, shop),
                (congrats = new Node("CongratsPannel", active: false)
                {
                    Panel(CongratsBox, CongratsColor, takesHits: false, radius: 16, border: Good),
                    new Node("Caption") { Text("WEAPON BOUGHT!", CongratsCaptionBox, CongratsCaptionFont, TextAlign.Center, Good, bold: true) },
                    new Node("Note") { Text("Select it for your next mission.", CongratsNoteBox, HintFont, TextAlign.Center, Ink) },
                }),
                parent => shop.FreeCash_Pannel = FreeCashDialog(parent, shop),
                parent => shop.Loading2 = LoadingOverlay(parent, "Loading2", "Back to the main menu…"),
            },
        }.Build(scene);

        back.OnClick.Call(shop.Back);
        // Same order as TabNames; a new tab needs an entry in both, or the loop runs past the end
        // of this array.
        Action[] tabHandlers = [shop.WeaponClick, shop.GrnadeClick, shop.HealthClick];
        for (var i = 0; i < tabs.Length; i++) tabs[i].OnClick.Call(tabHandlers[i]);
        // Turns the marker nodes into their scene objects, in tab order.
        shop.YellowClick = markers.Select(m => m.Built!).ToList();
        freeCash.OnClick.Call(shop.FreeCash);
        (shop.Weapon_Pack, shop.Grenade_Pack, shop.Health_Pack) = (weaponPage.Built!, grenadePage.Built!, healthPage.Built!);

        var pack = ShopWeapons.Table.Pack;
        // One entry per weapon in table order. A table longer than this list would fail in the
        // loop below, so a new weapon needs a select and a buy handler here and a model on the
        // stand.
        Action[] selects = [shop.Select_M1911, shop.Select_ShortGun, shop.Select_MP5, shop.Select_AK47, shop.Select_M4, shop.Select_Snipper];
        // Starts at the second weapon, because the first has no buy button. Weapon i therefore
        // uses buys[i - 1]: i = 3, the AK47, takes entry 2.
        Action[] buys = [shop.Buy_ShortGun, shop.Buy_MP5, shop.Buy_AK47, shop.Buy_M4, shop.Buy_Snipper];
        var page = weaponPage.Built!;
        var buyButtons = new List<SceneObject>();
        for (var i = 0; i < pack.Count; i++)
        {
            // The names Select and Buy plus the index are given in WeaponCard; renaming them there
            // breaks this lookup.
            page.Find("Select" + i)!.Get<Button>()!.OnClick.Call(selects[i]);
            if (i == 0) continue;
            var buy = page.Find("Buy" + i)!;
            buy.Get<Button>()!.OnClick.Call(buys[i - 1]);
            // Shifted by one like the handlers: position 0 in this list belongs to weapon 1.
            buyButtons.Add(buy);
        }
        // Holds a marker for the first weapon too, so here position i is weapon i, unlike in
        // BuyButtons.
        shop.Select = chosen.Select(c => c.Built!).ToList();
        shop.BuyButtons = buyButtons;
        next.Built!.Get<Button>()!.OnClick.Call(shop.Play);
        // The button was built switched off, and the shop gets the object so that it can show it.
        shop.Next = next.Built;
        shop.CongratsPannel = congrats.Built;
        // A sure starting point, since the first weapon's select button is the one that is built
        // switched on.
        dialog.FirstFocus = page.Find("Select0")!.Get<Button>();
        dialog.OnCancel.Call(shop.Back);
    }

    /// <summary>
    /// Yields a tab button and its marker, and stores both for Build. The three tabs start at 150,
    /// 310 and 810, which leaves 460 to 810 free for the banner.
    /// </summary>
    private static IEnumerable<Node> Tab(int i, Button[] tabs, List<Node> markers)
    {
        var x = i < 2 ? TabX + i * TabStep : RightTabX;
        // Gives 2 to 4, between the back button at 1 and the free cash button at 5.
        yield return Button("Tab" + i, tabs[i] = new Button { FocusOrder = 2 + i }, TabNames[i], new UiRect(x, TabY, TabWidth, TabHeight), Style.Quiet, TabFont);
        var marker = new Node("TabMarker" + i, active: i == 0) { Image(new UiRect(x, TabMarkerY, TabWidth, TabMarkerHeight), Amber, radius: 2) };
        markers.Add(marker);
        yield return marker;
    }

    /// <summary>A weapon's card, its chosen marker, and its select button with the buy button over it until bought.</summary>
    private static IEnumerable<Node> WeaponCard(int i, List<Node> chosen)
    {
        var row = ShopWeapons.Table.Pack[i];
        // Fills the grid row by row: i = 4 is column 1, row 1, so the card stands at x = 340 + 310
        // = 650 and y = 80 + 204 = 284.
        var x = CardX + (i % CardColumns) * CardStepX;
        var y = CardY + (i / CardColumns) * CardStepY;
        var bars = row.Bars;
        (string Caption, float Value)[] stats = [("Damage", bars.Damage), ("Fire rate", bars.FireRate), ("Accuracy", bars.Accuracy), ("Range", bars.Range)];
        yield return new Node("Card" + i)
        {
            Panel(new UiRect(x, y, CardWidth, CardHeight), CardColor, takesHits: false, radius: 14),
            new Node("Name") { Text(row.Name, NameBox, NameFont, TextAlign.Left, Ink, bold: true) },
            card =>
            {
                // Runs in a callback because Bar adds to an existing object and returns the bar,
                // whose fill is then set from the weapon table.
                for (var s = 0; s < stats.Length; s++)
                    Bar(card, "Stat" + s, stats[s].Caption, StatX, StatY + s * StatStep, StatWidth, Amber).Fill = stats[s].Value;
            },
        };
        // A sibling of the card, three larger on each side, so it is placed in page coordinates:
        // for the card at 650, 284 it starts at 647, 281. It can be switched without touching the
        // card.
        var marker = new Node("Selected" + i, active: false)
        {
            Panel(new UiRect(x - ChosenMargin, y - ChosenMargin, CardWidth + 2 * ChosenMargin, CardHeight + 2 * ChosenMargin), ChosenColor, takesHits: false, radius: 16, border: Amber),
            new Node("TagBack") { Panel(TagBox, Amber, takesHits: false, radius: 8) },
            new Node("Tag") { Text("CHOSEN", TagBox, TagFont, TextAlign.Center, TagInk, bold: true) },
        };
        chosen.Add(marker);
        yield return marker;
        // The buttons are siblings of the card as well, so the card's position has to be added
        // here.
        var action = new UiRect(x + ActionX, y + ActionY, ActionWidth, ActionHeight);
        // one control in the card's place: its buy button until bought, then its select button
        var select = Button("Select" + i, new Button { FocusOrder = 10 + i * 2 }, "SELECT", action, Style.Normal, SelectFont, active: i == 0);
        // The key counts weapons from 1 while i counts from 0, so card 1 uses UnlockCar(2). The
        // badge goes on the page, not on the select button, which itself starts switched off and
        // is what the badge controls.
        if (i > 0) select.Add(obj => obj.Parent!.Add(new OwnershipBadge { Key = Keys.UnlockCar(i + 1), Owned = obj }));
        yield return select;
        // The first weapon needs no purchase: it gets neither a badge nor a buy button.
        if (i == 0) yield break;
        // The invariant culture keeps the price the same on every system: 12500 reads 12,500. The
        // focus order is one above the select button's, so card 1 has 12 and 13.
        var buy = Button("Buy" + i, new Button { FocusOrder = 11 + i * 2 }, "BUY  " + row.Price.ToString("N0", CultureInfo.InvariantCulture), action, Style.Primary, BuyFont);
        // The tint needs the button's label, a child that exists once the button is built, hence
        // the callback.
        buy.Add(obj => obj.Add(new PriceTint
        {
            Label = obj.Find("Label")!.Get<UiText>()!,
            Key = Keys.Money,
            Price = row.Price,
            Affordable = TagInk,
            TooDear = TooDearInk,
            Button = obj.Get<Button>()!,
            AffordableButton = Amber,
            TooDearButton = TooDearButton,
        }));
        yield return buy;
    }

    /// <summary>
    /// The same text object is shown by the node and given to LoadoutNote, which writes into it; it
    /// starts empty.
    /// </summary>
    private static Node InHandNote()
    {
        var note = Text("", InHandBox, InHandFont, TextAlign.Right, Ink);
        return new Node("InHand") { note, new LoadoutNote { Text = note } };
    }

    /// <summary>
    /// Called while the canvas tree is being built, when the parent already exists, so the dialog
    /// is built at once and its root object returned for the shop to keep.
    /// </summary>
    private static SceneObject PurchaseDialog(SceneObject parent, WeaponPack shop)
    {
        var (purchase, box, dialog) = Dialog(parent, "PurchaseGunPannel", "CONFIRM PURCHASE", PurchaseWidth, PurchaseHeight, DialogPriority);
        var question = Text(box, "Question", "", QuestionBox.X, QuestionBox.Y, QuestionBox.Width, QuestionBox.Height, QuestionFont, TextAlign.Center, Ink, wrap: true);
        purchase.Add(new PurchaseQuestion { Label = question });
        Button accept, cancel;
        Button("Accept", accept = new Button { FocusOrder = 1 }, "BUY", AcceptBox, Style.Primary).Build(box);
        Button("Back", cancel = new Button { FocusOrder = 2 }, "CANCEL", CancelBox).Build(box);
        accept.OnClick.Call(shop.ConfirmCash_Accepted);
        cancel.OnClick.Call(shop.PurchaseGunPannel_Back);
        // Focus starts on BUY, so confirming straight away accepts the purchase.
        dialog.FirstFocus = accept;
        // Cancelling the dialog takes the same path as the CANCEL button, so the two cannot drift
        // apart.
        dialog.OnCancel.Call(shop.PurchaseGunPannel_Back);
        return purchase;
    }

    /// <summary>
    /// Purely informative: the button and the cancel action both lead to FreeCashClose, and no cash
    /// is paid from here.
    /// </summary>
    private static SceneObject FreeCashDialog(SceneObject parent, WeaponPack shop)
    {
        var (cash, box, dialog) = Dialog(parent, "FreeCash_Pannel", "NEED MORE CASH?", CashDialogWidth, CashDialogHeight, DialogPriority);
        new Node("Body")
        {
            Text("Every finished mission pays cash on the reward screen, more for later missions. " +
                 "The hub's welcome gift adds 500 once.", CashBodyBox, DialogFont, TextAlign.Center, Ink, wrap: true),
        }.Build(box);
        Button close;
        Button("Close", close = new Button { FocusOrder = 1 }, "GOT IT", CashCloseBox, Style.Primary).Build(box);
        close.OnClick.Call(shop.FreeCashClose);
        dialog.FirstFocus = close;
        dialog.OnCancel.Call(shop.FreeCashClose);
        return cash;
    }

    /// <summary>
    /// Shared by the grenade and health pages, which differ in their texts, icon, tint and the key
    /// of the count. It starts switched off, as the weapon page is the one shown first.
    /// </summary>
    private static Node ConsumablePage(string name, string title, string icon, Color tint, string key, string body)
    {
        // Shows 0 until CheckCash, which receives this text together with the key, replaces it.
        var count = Text("0", PageCountBox, PageCountFont, TextAlign.Left, Ink, bold: true);
        return new Node(name, active: false)
        {
            Fill(),
            new Node("Sheet") { Panel(PageSheetBox, PageSheet, takesHits: false, radius: 16) },
            new Node("Icon") { Image(PageIconBox, tint, icon) },
            new Node("Title") { Text(title, PageTitleBox, PageTitleFont, TextAlign.Left, Amber, bold: true) },
            new Node("Count") { count, new CheckCash { Data = count, Name = key } },
            new Node("Carried") { Text("carried into your missions", PageCarriedBox, PageCarriedFont, TextAlign.Left, Muted) },
            new Node("Body") { Text(body, PageBodyBox, PageBodyFont, TextAlign.Left, Ink, wrap: true) },
        };
    }
}
