/*
 * Builds the hub screen as one inactive node tree under the canvas, then wires its buttons to the
 * menu objects passed in and to the GameMain it creates. GameMain is what the parts share:
 * callbacks in the tree hand it finished panels and labels while the tree is being built, so it
 * has to stand ahead of them. Button handlers and the free-cash page are connected once the tree
 * exists. The returned root stays hidden until its holder switches it on.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Progression;
using Tamsyrn.Game.Promo;
using Tamsyrn.Game.Shops;
using static Tamsyrn.Game.Scenes.MenuParts;
using static Tamsyrn.Game.Ui.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>
/// The field hub over the main menu: the way to the weapon shop, free cash, the service record, settings and leaving, the welcome gift,
/// and the counters of cash, grenades and health packs.
/// </summary>
internal static class MainMenuHub
{
    private static readonly Color CoverColor = new(0, 0, 0, 90);
    private static readonly Color HeaderColor = new(10, 13, 18);
    private static readonly Color ColumnColor = new(10, 14, 20, 200);
    private static readonly Color GrenadeTint = new(150, 190, 110);
    /// <summary>
    /// The free-cash page and the gift are children of the hub and open over it, so their numbers
    /// stay above its 5: 20 for the page, 30 for the gift.
    /// </summary>
    private const int HubPriority = 5, FreeCashPriority = 20, GiftPriority = 30;

    private static readonly UiRect HeaderBox = new(0, 0, 1280, 64);
    private static readonly UiRect BackBox = new(12, 10, 130, 44);
    private static readonly UiRect TitleBox = new(160, 10, 170, 44);
    private const float HeaderFont = 22, TitleFont = 28;
    // grenades left of the small banner's place at the top, the four balances right of it
    private const float CounterY = 10, GrenadesX = 336, GrenadesWidth = 138, CountersX = 808, CounterGap = 4;
    /// <summary>
    /// The header is nearly full: from 808, cash ends at 926, credit spans 930 to 1040, gold 1044
    /// to 1142 and health 1146 to 1276, out of 1280. Widening one counter pushes the later ones
    /// right.
    /// </summary>
    private const float CashWidth = 118, CreditWidth = 110, GoldWidth = 98, HealthWidth = 130;

    /// <summary>
    /// The backing keeps a margin of 20 around the boxes below, from PLAY at y 110 to the links'
    /// foot at 550, so another row means a taller box.
    /// </summary>
    private static readonly UiRect ColumnBox = new(910, 90, 350, 480);
    private static readonly UiRect PlayBox = new(930, 110, 310, 64);
    private static readonly UiRect PlayNoteBox = new(930, 178, 310, 44);
    private static readonly UiRect FreeCashBox = new(930, 236, 310, 56);
    private static readonly UiRect RecordBox = new(930, 302, 310, 56);
    private static readonly UiRect SettingsBox = new(930, 368, 310, 56);
    private static readonly UiRect ExitBox = new(930, 434, 310, 56);
    /// <summary>
    /// Three links start at 930, 1036 and 1142 and end at 1240, flush with the wide buttons above.
    /// A fourth would run out of the column.
    /// </summary>
    private const float LinkX = 930, LinkStep = 106, LinkY = 506, LinkWidth = 98, LinkHeight = 44;
    private const float PlayFont = 26, PlayNoteFont = 16, LinkFont = 17;
    /// <summary>
    /// The links take focus orders 6, 7 and 8 after the column's 1 to 5. BACK follows at 10, so a
    /// fifth link would collide with it.
    /// </summary>
    private const int LinkFocus = 6, BackFocus = 10;

    private static readonly UiRect FreeCashCloseBox = new(540, 524, 200, 52);

    private const float GiftWidth = 560, GiftHeight = 340;
    private static readonly UiRect GiftBodyBox = new(40, 70, 480, 30);
    /// <summary>
    /// Icon and caption share a centre, as 70 + 25 and 20 + 75 both give 95; the step then puts the
    /// next two items at 245 and 395. Changing a width means moving its X by half the difference.
    /// </summary>
    private const float GiftIconX = 70, GiftIconY = 118, GiftIconSize = 50, GiftItemX = 20, GiftItemY = 172, GiftItemWidth = 150, GiftItemHeight = 30, GiftStep = 150;
    private static readonly UiRect ClaimBox = new(160, 250, 240, 60);
    private const float GiftBodyFont = 21, GiftItemFont = 19, ClaimFont = 28;

    /// <summary>
    /// menu.MainMenu has to be set before this call, because its value is read while wiring and not
    /// at the press. The rate-us and more-games addresses go both to GameMain and to the components
    /// on their link buttons, so the two agree.
    /// </summary>
    public static SceneObject Build(SceneObject canvas, Click click, MainMenu_NewScript menu, PrivacyPanel privacy, Admob offers, ServiceRecordPage serviceRecord,
        string rateUsLink, string moreGamesLink, string privacyLink)
    {
        // Assigned inside the initializer below, before the lambdas that capture it. C# rejects a
        // lambda that uses a local not yet assigned, so that element cannot move beneath them.
        GameMain hub;
        UiDialog hubDialog, cashDialog;
        Button back, play, freeCash, recordButton, settingsButton, exitButton, cashBack;
        Node cash;
        (string Name, string Label, string Address)[] links =
            [("Privacy", "PRIVACY", "privacy text"), ("RateUs", "RATE US", rateUsLink), ("MoreGames", "MORE", moreGamesLink)];
        // Filled by the Select lambda when the tree enumerates the links; until then its entries
        // are null.
        var linkButtons = new Button[links.Length];
        var root = new Node("Hub", active: false)
        {
            Cover(CoverColor),
            (hub = new GameMain
            {
                Click = Sounds.Click,
                PrivacyPolicy_Link = privacyLink,
                Rate_us_Link = rateUsLink,
                More_Games_Link = moreGamesLink,
            }),
            (hubDialog = new UiDialog { Priority = HubPriority }),
            new AdsShow { Small_Banner = true },
            new Node("Header") { Panel(HeaderBox, HeaderColor, radius: 0) },
            Button("Back", back = new Button { FocusOrder = BackFocus }, "‹  BACK", BackBox, Style.Quiet, HeaderFont),
            new Node("Title") { Text("FIELD HUB", TitleBox, TitleFont, TextAlign.Left, Amber, bold: true) },
            parent => Counters(parent, hub),
            new Node("Column") { Panel(ColumnBox, ColumnColor, takesHits: false, radius: 18) },
            Button("Play", play = new Button { FocusOrder = 1 }, "PLAY A MISSION  ›", PlayBox, Style.Primary, PlayFont),
            new Node("PlayNote") { Text("Through the weapon shop: choose a weapon, then a mission.", PlayNoteBox, PlayNoteFont, TextAlign.Center, Muted, wrap: true) },
            Button("FreeCash", freeCash = new Button { FocusOrder = 2 }, "FREE CREDIT & GOLD", FreeCashBox),
            Button("Record", recordButton = new Button { FocusOrder = 3 }, "SERVICE RECORD", RecordBox, Style.Quiet),
            Button("Settings", settingsButton = new Button { FocusOrder = 4 }, "SETTINGS", SettingsBox, Style.Quiet),
            Button("Exit", exitButton = new Button { FocusOrder = 5 }, "EXIT", ExitBox, Style.Danger),
            links.Select((link, i) => MainMenuDialogs.With(
                Button(link.Name, linkButtons[i] = new Button { FocusOrder = LinkFocus + i }, link.Label, new UiRect(LinkX + i * LinkStep, LinkY, LinkWidth, LinkHeight), Style.Quiet, LinkFont),
                new HiddenWithoutAddress { Address = link.Address })),
            // the free-cash offers fill the screen without a box of their own
            (cash = new Node("Free_Cash", active: false)
            {
                Cover(Dim),
                (cashDialog = new UiDialog { Priority = FreeCashPriority }),
                parent => MainMenuStore.FreeCashPage(parent, offers),
                Button("Back", cashBack = new Button { FocusOrder = 1 }, "CLOSE", FreeCashCloseBox, Style.Primary),
            }),
            parent =>
            {
                // Built in a callback because the panel needs the real parent object. Its close
                // button and its cancel both end in hub.Setting_Exit, so the two ways out behave
                // alike.
                var settings = SettingsPanel.Build(parent, "SettingPannel");
                settings.Close.OnClick.Call(hub.Setting_Exit);
                settings.Dialog.OnCancel.Call(hub.Setting_Exit);
                hub.SettingPannel = settings.Root;
            },
            parent => hub.ExitPannel = MainMenuDialogs.Exit(parent, "ExitPannel", hub.Exit_Yes, hub.Exit_No),
            WelcomeGift(hub),
            parent => hub.LoadingPannel = LoadingOverlay(parent, "LoadingPannel", "Opening the weapon shop…",
                "Weapons bought with cash stay yours for good.",
                "Select a weapon, then press play to pick a mission.",
                "Visit the hub for five free grenades every time.",
                "Finished missions pay cash on the reward screen."),
        }.Build(canvas);

        back.OnClick.Call(click.Button_Click).Switch(root, false).Switch(menu.MainMenu!, true);
        // Cancel leads the same way as BACK, minus the click call, so a change of destination
        // belongs in both lines.
        hubDialog.OnCancel.Switch(root, false).Switch(menu.MainMenu!, true);
        play.OnClick.Call(hub.Play);
        freeCash.OnClick.Call(hub.FreeCash);
        recordButton.OnClick.Call(click.Button_Click).Call(serviceRecord.Open);
        settingsButton.OnClick.Call(hub.Setting);
        exitButton.OnClick.Call(hub.Exit);
        // Matched to links by position: privacy, rate us, more games. Reordering one array alone
        // would put a handler under the wrong label, and a shorter one would throw in the loop.
        Action[] linkHandlers = [privacy.Open, hub.Rate_us, hub.More_Games];
        for (var i = 0; i < links.Length; i++) linkButtons[i].OnClick.Call(linkHandlers[i]);
        hubDialog.FirstFocus = play;

        cashBack.OnClick.Call(hub.FreeCash_Back);
        cashDialog.FirstFocus = cashBack;
        cashDialog.OnCancel.Call(hub.FreeCash_Back);
        // Built is read here because the object exists only after Build(canvas); the other panels
        // reach GameMain through callbacks during the build.
        hub.Free_Cash = cash.Built;
        return root;
    }

    /// <summary>The counters across the header, each showing its key: grenades apart, then cash, credit, gold and health packs.</summary>
    private static void Counters(SceneObject parent, GameMain hub)
    {
        // Binds a label to its key by adding a CheckCash to the label's own object, then returns
        // the same label so that it can be stored in one expression.
        UiText Shows(UiText label, string key)
        {
            label.Owner.Add(new CheckCash { Data = label, Name = key });
            return label;
        }
        hub.Grenade = Shows(Counter(parent, "Grenades", "grenade", GrenadeTint, GrenadesX, CounterY, GrenadesWidth, "grenades"), Keys.Grenade);
        // The left edge of the next counter. Next captures the variable itself, so each call moves
        // it on for the one after: 808 + 118 + 4 puts credit at 930.
        var x = CountersX;
        UiText Next(string name, string icon, Color tint, float width, string caption, string key)
        {
            var label = Shows(Counter(parent, name, icon, tint, x, CounterY, width, caption), key);
            x += width + CounterGap;
            return label;
        }
        // Call order is screen order. GameMain receives the cash and health labels; those of
        // credit and gold are held by their CheckCash alone.
        hub.Score = Next("Cash", "cash", Good, CashWidth, "cash", Keys.Money);
        Next("Credit", "star", Amber, CreditWidth, "credit", Keys.SP);
        Next("Gold", "coin", GoldTint, GoldWidth, "gold", Keys.GOLD);
        hub.Health = Next("Health", "heart", Bad, HealthWidth, "health packs", Keys.Health);
    }

    /// <summary>The one-time welcome gift: what it holds and its CLAIM button.</summary>
    private static Node WelcomeGift(GameMain hub)
    {
        (string Icon, Color Tint, string Caption)[] items = [("cash", Good, "500 cash"), ("grenade", GrenadeTint, "5 grenades"), ("heart", Bad, "5 health packs")];
        // Created ahead of the dialog because the same object serves there as first focus and as
        // the CLAIM button.
        var claim = new Button { FocusOrder = 1 };
        var gift = Dialog("Claim_Pannel", new UiDialog { Priority = GiftPriority, FirstFocus = claim }, "WELCOME GIFT", GiftWidth, GiftHeight,
        [
            new Node("Body") { Text("A one-time gift for your first operation:", GiftBodyBox, GiftBodyFont, TextAlign.Center, Ink) },
            .. items.SelectMany((item, i) => new[]
            {
                new Node("Icon" + i) { Image(new UiRect(GiftIconX + i * GiftStep, GiftIconY, GiftIconSize, GiftIconSize), item.Tint, item.Icon) },
                new Node("Item" + i) { Text(item.Caption, new UiRect(GiftItemX + i * GiftStep, GiftItemY, GiftItemWidth, GiftItemHeight), GiftItemFont, TextAlign.Center, Ink, bold: true) },
            }),
            Button("Claim", claim, "CLAIM", ClaimBox, Style.Primary, ClaimFont),
        ]);
        // hub.Claim receives no amounts: the captions above are plain text and have to be kept in
        // step with it by hand.
        claim.OnClick.Call(hub.Claim);
        // Runs when the gift is built, since until then there is a node but no scene object to
        // hand over.
        gift.Add(obj => hub.Claim_Pannel = obj);
        return gift;
    }
}
