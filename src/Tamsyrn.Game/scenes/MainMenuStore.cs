/*
 * Builds the store as a tree of nodes under the menu canvas and wires its buttons to the menu, the
 * rifle shop and the video offers. Build declares the header and two pages, SniperPage creates the
 * shop component that the rows, prices and buy button work through, and FreeCashPage lays out the
 * video offers. Nodes are first described and only later built: a node's Built object exists after
 * its Build call, and functions placed among a node's children run during that call. Wiring that
 * needs real objects therefore stands after the build or inside such a function. The shop, the
 * menu and the offers object share the store's labels and panels through the fields set here.
 */
using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Shops;
using static Tamsyrn.Game.Ui.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>
/// The store over the main menu, covering the whole screen: the rifle page (list, stats, prices, buying) and the
/// free-cash page of video offers, which the hub shows too.
/// </summary>
internal static class MainMenuStore
{
    private static readonly Color CoverColor = new(0, 0, 0, 60);
    private static readonly Color HeaderColor = new(10, 13, 18);
    /// <summary>
    /// The not-enough dialog opens while the store's own dialog is still up, so its priority is set
    /// above the store's.
    /// </summary>
    private const int StorePriority = 10, PoorPriority = 30;

    private static readonly UiRect HeaderBox = new(0, 0, 1280, 64);
    private static readonly UiRect BackBox = new(12, 10, 130, 44);
    /// <summary>
    /// Each marker takes the X and width of its tab, so moving a tab moves its marker too. The tabs
    /// end at 10 + 44 = 54 and the markers run from 56 to 61, inside the 64-high header.
    /// </summary>
    private const float TabY = 10, TabWidth = 150, CashTabWidth = 170, TabHeight = 44, SnipersTabX = 152, CashTabX = 306, MarkerY = 56, MarkerHeight = 5, MarkerRadius = 2;
    private const float HeaderFont = 22, CashTabFont = 20;
    /// <summary>
    /// The two counters stand 8 apart: 980 + 140 + 8 = 1128. The gold one ends at 1268, so a wider
    /// counter needs both X values moved left.
    /// </summary>
    private const float CounterY = 10, CreditX = 980, GoldX = 1128, CounterWidth = 140;

    private static readonly Color ListColor = new(10, 14, 20, 200);
    private static readonly Color GlowColor = new(240, 178, 60, 70);
    private static readonly UiRect ListBox = new(10, 76, 292, 384);
    private const float ListRadius = 14;
    /// <summary>
    /// A row's top is RowY + i * RowStep, so index 3 lies at 84 + 3 * 37 = 195. The glow reaches
    /// GlowMargin beyond the row above and below, which makes it 36 high; that stays under the step
    /// of 37, so neighbouring glows do not overlap.
    /// </summary>
    private const float RowY = 84, RowStep = 37, RowX = 20, RowWidth = 272, RowHeight = 32, GlowX = 16, GlowWidth = 280, GlowMargin = 2, GlowRadius = 8;
    /// <summary>
    /// Focus orders are set in blocks: 1 to 3 for the header, from 10 for the rifle rows, 30 and 31
    /// for select and buy, from 40 for the video offers. The rows count up from 10, so more than
    /// twenty rifles would run into the select button's number.
    /// </summary>
    private const int RowFocus = 10;
    private static readonly UiRect RowNameBox = new(10, 0, 170, 32);
    private static readonly UiRect RowTagBox = new(170, 0, 94, 32);
    private const float RowFont = 20, RowNameFont = 19, RowTagFont = 16;

    // the range card under the list: a title, the column heads and a line for each hundred metres
    private static readonly UiRect CardBox = new(10, 468, 292, 192);
    private const float CardX = 6, CardTitleY = 6, CardHeadY = 25, CardRowY = 42, CardRowStep = 14.6f, CardCellHeight = 15;
    private const float CardTitleFont = 13, CardFont = 12;
    /// <summary>
    /// Widths of the five columns, laid side by side from CardX: 6 + 272 = 278, inside the card's
    /// 292. CardHeads must have an entry for each width, since one index reads both.
    /// </summary>
    private static readonly float[] CardColumns = [48, 60, 48, 56, 60];
    private static readonly string[] CardHeads = ["range", "drop cm", "mil", "time s", "drift cm"];

    private static readonly Color InfoColor = new(10, 14, 20, 215);
    /// <summary>
    /// The panel is placed on the page, while the boxes of its contents are measured from the
    /// panel's own corner: NameBox at 20, 14 appears at 900, 90.
    /// </summary>
    private static readonly UiRect InfoBox = new(880, 76, 390, 584);
    private const float InfoRadius = 16;
    private static readonly UiRect NameBox = new(20, 14, 350, 44);
    private const float BarX = 20, BarY = 70, BarStep = 34, BarWidth = 350;
    /// <summary>
    /// The order is a contract with the end of SniperPage, where bars[0] to bars[6] go to the
    /// shop's stat fields by position. Reordering the captions alone would put values under the
    /// wrong names.
    /// </summary>
    private static readonly string[] BarCaptions = ["Damage", "Reload", "Magazine", "Fire rate", "Zoom", "Accuracy", "Range"];
    private static readonly UiRect PriceCaptionBox = new(20, 320, 350, 28);
    private static readonly UiRect CreditIconBox = new(20, 354, 28, 28);
    private static readonly UiRect CreditPriceBox = new(56, 350, 130, 36);
    private static readonly UiRect GoldIconBox = new(196, 354, 28, 28);
    private static readonly UiRect GoldPriceBox = new(232, 350, 130, 36);
    /// <summary>
    /// Lies across the price boxes on purpose: the ownership badge shows either the prices or this
    /// note.
    /// </summary>
    private static readonly UiRect OwnedBox = new(20, 334, 350, 44);
    private static readonly UiRect HintBox = new(20, 392, 350, 44);
    // select and buy share a place: the one for the rifle on view shows
    private static readonly UiRect ActionBox = new(20, 444, 350, 64);
    private static readonly UiRect WayOnBox = new(20, 512, 350, 22);
    private static readonly UiRect InHandBox = new(20, 536, 350, 42);
    // below the header: the header's middle belongs to the small banner
    private static readonly UiRect TitleBox = new(310, 72, 560, 40);
    private const float NameFont = 32, PriceCaptionFont = 20, PriceFont = 28, HintFont = 17, ActionFont = 26, WayOnFont = 16, InHandFont = 15, TitleFont = 26;
    private const int SelectFocus = 30, BuyFocus = 31;

    private static readonly Color BoughtColor = new(16, 60, 30, 235);
    private static readonly UiRect BoughtBox = new(390, 300, 440, 110);
    private const float BoughtRadius = 16;
    private static readonly UiRect BoughtCaptionBox = new(0, 14, 440, 50);
    private static readonly UiRect BoughtNoteBox = new(0, 62, 440, 32);
    private const float BoughtCaptionFont = 36, BoughtNoteFont = 20;

    /// <summary>
    /// The two buttons fill the width evenly: 40 to 270 and 290 to 520, leaving 40 on the right of
    /// 560.
    /// </summary>
    private const float PoorWidth = 560, PoorHeight = 280;
    private static readonly UiRect PoorBodyBox = new(40, 70, 480, 100);
    private static readonly UiRect PoorOkBox = new(40, 190, 230, 56);
    private static readonly UiRect PoorCashBox = new(290, 190, 230, 56);
    private const float PoorBodyFont = 21;

    private static readonly Color CashSheetColor = new(10, 14, 20, 225);
    private static readonly Color OfferColor = new(30, 36, 46, 240);
    private static readonly UiRect CashSheetBox = new(310, 90, 660, 420);
    private const float CashSheetRadius = 18;
    private static readonly UiRect CashTitleBox = new(330, 104, 620, 44);
    private static readonly UiRect CashBodyBox = new(350, 150, 580, 60);
    /// <summary>
    /// The cards start at 340 + i * 204, so at 340, 544 and 748. The last ends at 938, leaving 32
    /// inside the sheet, which ends at 970; a fourth card would not fit at this step.
    /// </summary>
    private const float OfferX = 340, OfferStep = 204, OfferY = 230, OfferWidth = 190, OfferHeight = 210, OfferRadius = 14;
    private static readonly UiRect OfferIconBox = new(65, 20, 60, 60);
    private static readonly UiRect OfferCaptionBox = new(0, 90, 190, 36);
    private static readonly UiRect WatchBox = new(15, 140, 160, 50);
    private const int WatchFocus = 40;
    private static readonly UiRect CashNoteBox = new(330, 456, 620, 36);
    private const float CashTitleFont = 34, CashBodyFont = 21, OfferCaptionFont = 20, WatchFont = 17, CashNoteFont = 19;

    /// <summary>
    /// Returns the store switched off; the caller puts it first among menu.Game_Panel.
    /// menu.MainMenu must be set before the call, because the back and cancel wiring reads it at
    /// once. The rifle models go to the shop, and their stand goes to the purchase cover.
    /// </summary>
    public static SceneObject Build(SceneObject canvas, Click click, MainMenu_NewScript menu, Admob offers, List<SceneObject> rifles, SceneObject weapons)
    {
        UiDialog dialog;
        Button back, snipersTab, cashTab;
        Node markerSnipers, markerCash, sniperPage, cashPage;
        // Assigned by functions that run inside the Build call below, which the compiler cannot
        // see, hence the null placeholders. Reading them before that call returns would give null.
        UiText sp2 = null!, gold2 = null!;
        Sniper_Script shop = null!;
        var root = new Node("Store", active: false)
        {
            Cover(CoverColor),
            (dialog = new UiDialog { Priority = StorePriority }),
            // the small banner in the header's free middle (coming back from the level map takes its large one away)
            new AdsShow { Small_Banner = true },
            new Node("Header") { Panel(HeaderBox, HeaderColor, radius: 0) },
            Button("Back", back = new Button { FocusOrder = 1 }, "‹  BACK", BackBox, Style.Quiet, HeaderFont),
            Button("TabSnipers", snipersTab = new Button { FocusOrder = 2 }, "SNIPERS", new UiRect(SnipersTabX, TabY, TabWidth, TabHeight), Style.Quiet, HeaderFont),
            // the videos pay credit, gold and health packs, never cash
            Button("TabFreeCash", cashTab = new Button { FocusOrder = 3 }, "CREDIT & GOLD", new UiRect(CashTabX, TabY, CashTabWidth, TabHeight), Style.Quiet, CashTabFont),
            (markerSnipers = new Node("MarkerSnipers") { Image(new UiRect(SnipersTabX, MarkerY, TabWidth, MarkerHeight), Amber, radius: MarkerRadius) }),
            (markerCash = new Node("MarkerFreeCash", active: false) { Image(new UiRect(CashTabX, MarkerY, CashTabWidth, MarkerHeight), Amber, radius: MarkerRadius) }),
            parent =>
            {
                sp2 = Counter(parent, "Credit", "star", Amber, CreditX, CounterY, CounterWidth, "credit");
                gold2 = Counter(parent, "Gold", "coin", GoldTint, GoldX, CounterY, CounterWidth, "gold");
                // CheckCash ties a label to the stored balance it shows. The scene's payment
                // callback calls CheckCash.RedrawAll, so these two need no redraw call of their
                // own.
                sp2.Owner.Add(new CheckCash { Data = sp2, Name = Keys.SP });
                gold2.Owner.Add(new CheckCash { Data = gold2, Name = Keys.GOLD });
            },
            (sniperPage = new Node("SniperPage") { Fill(), parent => shop = SniperPage(parent, click, menu, rifles, weapons) }),
            (cashPage = new Node("FreeCashPage", active: false) { Fill(), parent => FreeCashPage(parent, offers) }),
        }.Build(canvas);

        // back to the menu panel with the character on show
        back.OnClick.Call(click.Button_Click).Call(menu.Store_Back).Switch(menu.MainMenu!, true).Call(menu.Main_Active);
        // Cancel takes the same steps in the same order as BACK, only without the click sound. A
        // change to one path belongs in the other as well.
        dialog.OnCancel.Call(menu.Store_Back).Switch(menu.MainMenu!, true).Call(menu.Main_Active);
        snipersTab.OnClick.Call(click.Button_Click).Call(menu.Shop_Snipers);
        cashTab.OnClick.Call(click.Button_Click).Call(menu.Shop_FreeCash);
        // Both lists run in tab order, rifles first and free cash second, so one index names a
        // page and its marker. A new tab needs an entry at the same position in each.
        menu.Store_Panel = [sniperPage.Built!, cashPage.Built!];
        menu.Select = [markerSnipers.Built!, markerCash.Built!];
        (shop.SP2, shop.Gold2) = (sp2, gold2);
        // The offers object gets the store's own labels, which exist only now that the tree is
        // built.
        offers.SP_ = sp2;
        offers.Gold_ = gold2;
        // Focus starts on the rifle tab, although BACK has the lower focus order.
        dialog.FirstFocus = snipersTab;
        return root;
    }

    /// <summary>The rifle the sniper page shows ("BuySniper"), or a free one before any is on view.</summary>
    private static (int Credit, int Gold) OnView(Engine.Storage.IPreferenceStore prefs, IReadOnlyList<ShopRifle> table) =>
        prefs.GetInt(Keys.BuySniper) is var k && k >= 1 && k <= table.Count ? (table[k - 1].Credit, table[k - 1].Gold) : (0, 0);

    /// <summary>Whether the rifle the sniper page shows is owned (rifle 1 always is).</summary>
    private static bool OnViewOwned(Engine.Storage.IPreferenceStore prefs) =>
        prefs.GetInt(Keys.BuySniper) is var k && (k == 1 || (k is >= 2 and <= Sniper_Script.RifleCount && prefs.GetInt(Keys.Sniper(k)) == 1));

    /// <summary>The rifle list, the stats and prices of the rifle on view, its select or buy button, and what follows a purchase.</summary>
    private static Sniper_Script SniperPage(SceneObject page, Click click, MainMenu_NewScript menu, List<SceneObject> rifles, SceneObject weapons)
    {
        // The table's order numbers the rifles throughout: index i here is rifle i + 1 in the
        // preference keys, and it also indexes the models, rows, glows and view handlers.
        var table = ShopWeapons.Table.Rifles;
        // The shop is created before the nodes because the not-enough dialog takes it as an
        // argument and the rows need its handlers. Its references to labels and buttons are filled
        // in at the end of this method.
        var shop = page.Add(RifleShop(table, rifles));
        var handlers = shop.ViewHandlers();
        // RifleRow is an iterator, so this list and the next fill only while the spread in the
        // node array below runs through it. That happens once, before either list is read.
        var glow = new List<Node>();
        var rows = new List<(Button Button, OwnershipBadge Badge, Node Owned, Node Price)>();
        UiText name, creditPrice, goldPrice;
        // The slots stay empty until the Info node is built, when its inner function creates the
        // bars.
        var bars = new UiImage[BarCaptions.Length];
        Button select, buy;
        Node selectNode, buyNode, bought, prices, ownedNote, wayOn;
        OwnershipBadge priceBadge, wayOnBadge;
        Node[] nodes =
        [
            new("ListBack") { Panel(ListBox, ListColor, takesHits: false, radius: ListRadius) },
            .. Enumerable.Range(0, table.Count).SelectMany(i => RifleRow(i, table[i], glow, rows)),
            new("Info")
            {
                Panel(InfoBox, InfoColor, radius: InfoRadius),
                new Node("Name") { (name = Text(table[0].Name, NameBox, NameFont, TextAlign.Left, Amber, bold: true)) },
                info =>
                {
                    // The node name is the caption without spaces, so "Fire rate" becomes
                    // BarFirerate. The bars step down by 34: Zoom, at index 4, sits at 70 + 4 * 34
                    // = 206.
                    for (var i = 0; i < bars.Length; i++)
                        bars[i] = Bar(info, "Bar" + BarCaptions[i].Replace(" ", ""), BarCaptions[i], BarX, BarY + i * BarStep, BarWidth, Amber);
                },
                // the prices on show are those of the rifle on view; a rifle already owned says so instead
                (prices = new Node("Prices")
                {
                    new Node("PriceCaption") { Text("PRICE", PriceCaptionBox, PriceCaptionFont, TextAlign.Left, Muted) },
                    new Node("CreditIcon") { Image(CreditIconBox, Amber, "star") },
                    new Node("CreditPrice")
                    {
                        (creditPrice = Text("0", CreditPriceBox, PriceFont, TextAlign.Left, Ink, bold: true)),
                        new PriceTint { Label = creditPrice, Key = Keys.SP, PriceOf = prefs => OnView(prefs, table).Credit },
                    },
                    new Node("GoldIcon") { Image(GoldIconBox, GoldTint, "coin") },
                    new Node("GoldPrice")
                    {
                        (goldPrice = Text("0", GoldPriceBox, PriceFont, TextAlign.Left, Ink, bold: true)),
                        new PriceTint { Label = goldPrice, Key = Keys.GOLD, PriceOf = prefs => OnView(prefs, table).Gold },
                    },
                }),
                (ownedNote = new Node("OwnedNote", active: false) { Text("OWNED", OwnedBox, PriceFont, TextAlign.Left, Good, bold: true) }),
                (priceBadge = new OwnershipBadge { IsOwned = OnViewOwned }),
                (wayOnBadge = new OwnershipBadge { IsOwned = OnViewOwned }),
                new Node("Hint") { Text("Green prices you can pay now, red ones need more. Viewing an owned rifle chooses it.", HintBox, HintFont, TextAlign.Left, Muted, wrap: true) },
                (selectNode = Button("Select", select = new Button { FocusOrder = SelectFocus }, "SELECT & PLAY  ›", ActionBox, Style.Primary, ActionFont)),
                // where SELECT & PLAY leads and what the mission then hands over; not beside a buy button
                (wayOn = new Node("WayOn")
                {
                    new Node("Line") { Text("Then the campaign map: choose the mission.", WayOnBox, WayOnFont, TextAlign.Center, Muted) },
                    InHandNote(),
                }),
                (buyNode = Button("Buy", buy = new Button { FocusOrder = BuyFocus }, "BUY RIFLE", ActionBox, Style.Primary, ActionFont, active: false)),
            },
            RangeCardNode(),
            new("Title") { Text("CHOOSE YOUR RIFLE", TitleBox, TitleFont, TextAlign.Center, Amber, bold: true) },
            (bought = PurchasedCover(weapons)),
            NotEnoughCash(click, menu, shop),
        ];
        // From here on Built and the bars can be read. Assignments that use them must stay below
        // this loop, or they would store null.
        foreach (var node in nodes) node.Build(page);
        (priceBadge.Owned, priceBadge.NotOwned) = (ownedNote.Built, prices.Built);
        // Only the owned side is set: for a rifle not yet owned the lines under the button have
        // nothing to replace them. A second badge is needed because the first already holds the
        // note and the prices as its pair.
        wayOnBadge.Owned = wayOn.Built;

        for (var i = 0; i < rows.Count; i++)
        {
            // Handlers and rows are matched by index, so the shop must supply a handler for each
            // rifle in the table.
            rows[i].Button.OnClick.Call(handlers[i]);
            (rows[i].Badge.Owned, rows[i].Badge.NotOwned) = (rows[i].Owned.Built, rows[i].Price.Built);
        }
        // One glow for each rifle, in table order. The first starts active, matching the first
        // rifle model, which the scene also starts as the visible one.
        shop.Glow = glow.Select(g => g.Built!).ToList();
        shop.SniperName = name;
        (shop.Damage, shop.ReloadTime, shop.MagSize, shop.FireRate, shop.Zoom, shop.Accuracy, shop.Range) = (bars[0], bars[1], bars[2], bars[3], bars[4], bars[5], bars[6]);
        (shop.SP, shop.Gold) = (creditPrice, goldPrice);
        select.OnClick.Call(click.Button_Click).Call(menu.Select_);
        // Select starts active and buy inactive, which suits rifle 1, owned from the start. Both
        // nodes go to the shop because they fill the same box and must not show together.
        shop.Select = selectNode.Built;
        // The button only asks. The shop holds both possible answers: the purchased cover set
        // below and the not-enough dialog, which sets itself when built.
        buy.OnClick.Call(click.Button_Click).Call(shop.Buy);
        // The node given to this field is the BUY RIFLE button, which buys through shop.Buy.
        shop.UnlockAllSniper_Button = buyNode.Built;
        shop.SuccessfullyPurchase = bought.Built;
        return shop;
    }

    /// <summary>The sniper shop over the rifle table: names, stat bars and prices, rifle by rifle.</summary>
    private static Sniper_Script RifleShop(IReadOnlyList<ShopRifle> table, List<SceneObject> rifles) => new()
    {
        Sniper_Name = table.Select(r => r.Name).ToList(),
        Snipers = rifles,
        Damage_Value = table.Select(r => r.Bars.Damage).ToList(),
        ReloadTime_Value = table.Select(r => r.Bars.ReloadTime).ToList(),
        MagSize_Value = table.Select(r => r.Bars.MagSize).ToList(),
        FireRate_Value = table.Select(r => r.Bars.FireRate).ToList(),
        Zoom_Value = table.Select(r => r.Bars.Zoom).ToList(),
        Accuracy_Value = table.Select(r => r.Bars.Accuracy).ToList(),
        Range_Value = table.Select(r => r.Bars.Range).ToList(),
        SP_Value = table.Select(r => r.Credit).ToList(),
        Gold_Value = table.Select(r => r.Gold).ToList(),
    };

    /// <summary>A short cover while the bought rifle is brought out.</summary>
    private static Node PurchasedCover(SceneObject weapons) => new("SuccessfullyPurchase", active: false)
    {
        Panel(BoughtBox, BoughtColor, takesHits: false, radius: BoughtRadius, border: Good),
        new Panel_ActiveDeActive { Snipers = weapons },
        new Node("Caption") { Text("RIFLE PURCHASED", BoughtCaptionBox, BoughtCaptionFont, TextAlign.Center, Good, bold: true) },
        new Node("Note") { Text("It is selected for your next mission.", BoughtNoteBox, BoughtNoteFont, TextAlign.Center, Ink) },
    };

    /// <summary>The dialog over a purchase the player cannot pay: OK closes it, FREE CREDIT leads to the free cash.</summary>
    private static Node NotEnoughCash(Click click, MainMenu_NewScript menu, Sniper_Script shop)
    {
        // Created outside the node so that the function added below can set its first focus and
        // cancel action.
        var dialog = new UiDialog { Priority = PoorPriority };
        Button ok = new() { FocusOrder = 1 }, toCash = new() { FocusOrder = 2 };
        var node = Dialog("NotEnoughCash", dialog, "NOT ENOUGH CREDIT OR GOLD", PoorWidth, PoorHeight,
        [
            new Node("Body") { Text("This rifle costs more than you have. Finish missions to earn credit and gold, or watch a video for free credit and gold.", PoorBodyBox, PoorBodyFont, TextAlign.Center, Ink, wrap: true) },
            Button("Ok", ok, "OK", PoorOkBox, Style.Primary),
            Button("FreeCash", toCash, "FREE CREDIT", PoorCashBox),
        ]);
        // The buttons must switch off the dialog's built object, which exists only during the
        // build, so the wiring waits in this function. The shop gets its reference to the dialog
        // at the same moment.
        node.Add(root =>
        {
            ok.OnClick.Call(click.Button_Click).Switch(root, false);
            // The dialog closes before the free-cash page opens, so it does not stay in front of
            // it.
            toCash.OnClick.Call(click.Button_Click).Switch(root, false).Call(menu.Shop_FreeCash);
            dialog.FirstFocus = ok;
            dialog.OnCancel.Switch(root, false);
            shop.NotEnoughCash = root;
        });
        return node;
    }

    /// <summary>The range card of the rifle on view: zeroed at 100 m, drift for a full 10 km/h crosswind.</summary>
    private static Node RangeCardNode()
    {
        // The component sits on the card's node and is given the cells through Rows; this method
        // only lays out the grid and writes no range figures.
        var card = new RangeCardDisplay();
        return new Node("RangeCard")
        {
            Panel(CardBox, ListColor, takesHits: false, radius: ListRadius),
            card,
            parent =>
            {
                Text(parent, "Title", "RANGE CARD  ·  ZERO 100 m  ·  WIND 10 km/h", CardX, CardTitleY, CardBox.Width - 16, CardCellHeight + 2, CardTitleFont, TextAlign.Left, Amber, bold: true);
                // Row -1 is the line of column heads and rows 0 to 9 are the body. The last row
                // starts at 42 + 9 * 14.6 = 173.4 and ends at 188.4, just inside the card's 192,
                // so an eleventh needs a smaller step or a taller card.
                for (var row = -1; row < 10; row++)
                {
                    var x = CardX;
                    var cells = new UiText[CardColumns.Length];
                    for (var col = 0; col < CardColumns.Length; col++)
                    {
                        var y = row < 0 ? CardHeadY : CardRowY + row * CardRowStep;
                        // Names count rows from 1 but columns from 0: the first body cell is R1C0.
                        var name = row < 0 ? "Head" + col : $"R{row + 1}C{col}";
                        cells[col] = Text(parent, name, row < 0 ? CardHeads[col] : "", x, y, CardColumns[col], CardCellHeight, CardFont, TextAlign.Right, row < 0 ? Muted : Ink);
                        // x moves on by the width just used, so the columns start at 6, 54, 114,
                        // 162 and 218.
                        x += CardColumns[col];
                    }
                    // The heads are left out, so Rows[0] is the first body line and the heads keep
                    // their text.
                    if (row >= 0) card.Rows.Add(cells);
                }
            },
        };
    }

    /// <summary>A rifle's row in the list: the glow of the one on view, and its button with name and price, or "owned".</summary>
    private static Node InHandNote()
    {
        // The same text object is placed in the node and handed to LoadoutNote, which therefore
        // works on the line the player sees.
        var note = Text("", InHandBox, InHandFont, TextAlign.Center, Ink, wrap: true);
        return new Node("InHand") { note, new LoadoutNote { Text = note, RifleSelected = true } };
    }

    /// <summary>
    /// Yields two nodes for each rifle, the glow and then the row, and appends to both lists on the
    /// way. Since it is lazy, nothing is added until a caller enumerates it, and enumerating twice
    /// would add everything twice.
    /// </summary>
    private static IEnumerable<Node> RifleRow(int i, ShopRifle rifle, List<Node> glow, List<(Button, OwnershipBadge, Node, Node)> rows)
    {
        var y = RowY + i * RowStep;
        var g = new Node("Glow" + (i + 1), active: i == 0)
        {
            Panel(new UiRect(GlowX, y - GlowMargin, GlowWidth, RowHeight + 2 * GlowMargin), GlowColor, takesHits: false, radius: GlowRadius, border: Amber),
        };
        glow.Add(g);
        yield return g;
        Button button;
        OwnershipBadge badge;
        Node owned, price;
        // The button carries no caption of its own; the name on the left and the tag on the right
        // are child nodes, so each has its own font and colour.
        var row = Button("Rifle" + (i + 1), button = new Button { FocusOrder = RowFocus + i }, "", new UiRect(RowX, y, RowWidth, RowHeight), Style.Quiet, RowFont);
        row.Add(new Node("Name") { Text((i + 1) + ".  " + rifle.Name, RowNameBox, RowNameFont, TextAlign.Left, Ink) });
        row.Add(owned = new Node("Owned") { Text("OWNED", RowTagBox, RowTagFont, TextAlign.Right, Good, bold: true) });
        // Shares its box with the OWNED tag, and the row's badge decides between them. Only the
        // credit price fits here; the gold price is in the info panel. The invariant culture keeps
        // the grouping the same on all devices: 1500 reads 1,500.
        row.Add(price = new Node("Price") { Text(rifle.Credit.ToString("N0", CultureInfo.InvariantCulture), RowTagBox, RowTagFont, TextAlign.Right, Muted) });
        // Keys.Sniper counts from 1 and i from 0, so the fifth row uses Keys.Sniper(5). The first
        // row is given no such key, just as OnViewOwned treats rifle 1 as owned without reading
        // one.
        row.Add(badge = new OwnershipBadge { Key = i == 0 ? "" : Keys.Sniper(i + 1) });
        // The badge's two targets are not built yet, so they are passed back here and joined to it
        // by SniperPage after the build.
        rows.Add((button, badge, owned, price));
        yield return row;
    }

    /// <summary>The free-cash offers: currency for a watched video, reached once videos can be shown.</summary>
    internal static void FreeCashPage(SceneObject page, Admob ads)
    {
        (string Name, string Caption, string Icon, Color Tint, Action Watch)[] offers =
        [
            ("OfferHealth", "+1 HEALTH PACK", "heart", Bad, ads.ShowRewardAd_Health),
            ("OfferCredit", "+50 CREDIT", "star", Amber, ads.ShowRewardAd_SP),
            ("OfferGold", "+2 GOLD", "coin", GoldTint, ads.ShowRewardAd_GOLD),
        ];
        var watch = new Button[offers.Length];
        UiText terms;
        // The projection also stores each button in watch. ToList runs it exactly once, here, so
        // the slots are filled before the wiring loop and the buttons in the array are the ones in
        // the tree.
        var cards = offers.Select((offer, i) => new Node(offer.Name)
        {
            Panel(new UiRect(OfferX + i * OfferStep, OfferY, OfferWidth, OfferHeight), OfferColor, takesHits: false, radius: OfferRadius),
            new Node("Icon") { Image(OfferIconBox, offer.Tint, offer.Icon) },
            new Node("Caption") { Text(offer.Caption, OfferCaptionBox, OfferCaptionFont, TextAlign.Center, Ink, bold: true) },
            Button("Watch", watch[i] = new Button { FocusOrder = WatchFocus + i }, "WATCH VIDEO", WatchBox, Style.Normal, WatchFont),
        }).ToList();
        Node[] nodes =
        [
            new("Sheet") { Panel(CashSheetBox, CashSheetColor, radius: CashSheetRadius) },
            new("Title") { Text("FREE CREDIT, GOLD & HEALTH", CashTitleBox, CashTitleFont, TextAlign.Center, Amber, bold: true) },
            new("Body") { Text("Watch a short video for a reward. Every finished mission pays cash as well.", CashBodyBox, CashBodyFont, TextAlign.Center, Ink, wrap: true) },
            .. cards,
            new("Note") { (terms = Text("", CashNoteBox, CashNoteFont, TextAlign.Center, Muted)) },
        ];
        // Must come before the loop below, which looks up each button's owner and its label child.
        foreach (var node in nodes) node.Build(page);
        var labels = new List<UiText>();
        for (var i = 0; i < offers.Length; i++)
        {
            // Each button calls its own method on the Admob object passed in; the page itself
            // changes no balance.
            watch[i].OnClick.Call(offers[i].Watch);
            // The caption is looked up by the child name "Label". A button without one is skipped,
            // so Labels can be shorter than Buttons and the two should not be paired by index.
            if (watch[i].Owner.Find("Label")?.Get<UiText>() is { } caption) labels.Add(caption);
        }
        // Added last, as it needs the finished captions, the buttons and the note line. Its Ready
        // text matches the caption the buttons were built with, so both should change together.
        page.Add(new VideoOfferLabel { Labels = [.. labels], Buttons = watch, Ready = "WATCH VIDEO", Terms = terms });
    }
}
