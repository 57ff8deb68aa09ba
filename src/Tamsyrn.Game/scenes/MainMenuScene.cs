using System.Globalization;
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Progression;
using Tamsyrn.Game.Promo;
using Tamsyrn.Game.Shops;
using Tamsyrn.Game.Ui;
using static Tamsyrn.Game.Scenes.MenuParts;
using static Tamsyrn.Game.Ui.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>
/// The main menu scene: the menu with its store, settings, about and exit dialogs, the level map and the hub,
/// in front of the firing range with the character and the rifle on display.
/// </summary>
internal static class MainMenuScene
{
    // the studio's addresses live in the game's link table
    private static string RateUsLink => StudioLinks.Table.RateUs;
    private static string MoreByUsLink => StudioLinks.Table.MoreGames;
    private static string PrivacyLink => StudioLinks.Table.Privacy;

    private sealed class Parts
    {
        public required MainMenu_NewScript Menu;
        public PrivacyPanel? Privacy;
        public required Click Click;
        public required SceneObject Character;
        public required SceneObject Weapons;
        public required List<SceneObject> Rifles;
        public required Admob Offers;
    }

    [SceneBuilder(SceneNames.MainMenu)]
    public static void Build(Scene scene)
    {
        var world = MenuBackdrop.Build(scene);
        var character = MenuBackdrop.Stand(world, "Character", new Vector3(1.45f, 0.1f, 0.2f), 16f, 20f);
        MenuBackdrop.Model(character, "Soldier", Models.Soldier);
        var weapons = MenuBackdrop.Stand(world, "Weapons", new Vector3(-0.15f, 1.05f, 1.4f), 24f, 30f);
        // the rifle turns above a display post standing on the platform
        MenuBackdrop.Model(weapons, "Pedestal", Models.Pedestal, new Vector3(0, -0.95f, 0));
        var rifles = new List<SceneObject>();
        for (var i = 0; i < Sniper_Script.RifleCount; i++) rifles.Add(MenuBackdrop.Model(weapons, "Rifle" + (i + 1), Models.Rifle(i), new Vector3(-0.1f, 0, 0), 1.1f, active: i == 0));

        // the switchboard exists before the screens that call it become active
        var promo = CrossPromotionUi.Container(scene);

        var clickObj = scene.Create("ClickSound");
        clickObj.Add(new AudioSource { Clip = Sounds.Click, PlayWhenEnabled = true, Enabled = false });
        var click = clickObj.Add(new Click());

        var canvas = Canvas(scene, "Canvas");
        var counters = Group(canvas, "Counters");
        var sp = Counter(counters, "Credit", "star", Amber, 16, 10, 140);
        var gold = Counter(counters, "Gold", "coin", new Color(250, 210, 80), 164, 10, 140);
        var health = Counter(counters, "Health", "heart", Bad, 312, 10, 140);

        var mainPanel = Group(canvas, "MainMenu");
        // the small banner on the main menu; the rewarded-video offers of this scene's free-cash pages
        mainPanel.Add(new AdsShow { Small_Banner = true });
        var offers = scene.Create("VideoOffers").Add(new Admob());
        offers.BalancesChanged = () => RedrawBalances(offers.Runtime);
        var menu = mainPanel.Add(new MainMenu_NewScript
        {
            RateUs = RateUsLink,
            MoreByUs = MoreByUsLink,
            PrivacyPolicy = PrivacyLink,
            MainMenu = mainPanel,
            SP = sp,
            Gold = gold,
            Health = health,
            Character = character,
            Weapons = weapons,
        });
        // the counts are drawn again each time the main panel comes back into view (the store spends them)
        mainPanel.Add(new BalanceLabels { Labels = [(sp, Keys.SP), (gold, Keys.GOLD), (health, Keys.Health)] });
        var parts = new Parts { Menu = menu, Click = click, Character = character, Weapons = weapons, Rifles = rifles, Offers = offers };

        var store = BuildStore(canvas, parts);
        var about = BuildAbout(canvas, parts);
        var settings = SettingsPanel.Build(canvas, "Settings");
        settings.Close.OnClick.Call(click.Button_Click).Call(menu.Setting_Close);
        settings.Dialog.OnCancel.Call(menu.Setting_Close);
        var exit = BuildExit(canvas, parts);
        menu.Game_Panel = [store, about, settings.Root, exit];

        // on a canvas of its own over the menus, since the hub opens it too
        var privacy = BuildPrivacy(Canvas(scene, "PrivacyCanvas", 5), parts);
        parts.Privacy = privacy;
        var levelMap = BuildLevelMap(canvas, parts);
        menu.LevelSelection = levelMap;
        var hub = BuildHub(canvas, parts);

        BuildMainPanel(mainPanel, parts, hub, about);

        EventBannerUi.Build(mainPanel);
        mainPanel.Add(new UTM_Status_Check { Check_UTM_ADS = promo });
        mainPanel.Add(new UTM_Show_Hide { MainMenu_Show = true });
        levelMap.Add(new UTM_Status_Check { Check_UTM_ADS = promo });
        levelMap.Add(new UTM_Show_Hide { LevelSelection_Show = true });
        hub.Add(new UTM_Show_Hide { SmallBanner_Show = true });
        // the store covers the whole screen: no group there, so each group checks its app again when its screen returns
        store.Add(new UTM_Show_Hide { No_Banner = true });

        var loading = LoadingOverlay(canvas, "Loading", "Loading the training…",
            "Hold your breath before the shot: the scope steadies.",
            "Head shots end a fight at once.",
            "Visit the hub for five free grenades every time.",
            "Finished missions pay credit, gold and cash.");
        menu.Loading = loading;
    }

    /// <summary>After a payment every balance on screen is drawn again.</summary>
    private static void RedrawBalances(Engine.Runtime runtime)
    {
        CheckCash.RedrawAll(runtime);
        foreach (var labels in runtime.FindAll<BalanceLabels>())
            if (labels.IsAlive) labels.Refresh();
    }

    private static void BuildMainPanel(SceneObject panel, Parts p, SceneObject hub, SceneObject about)
    {
        var menu = p.Menu;
        // a soft shadow keeps the title readable against the bright sky
        Text(panel, "TitleShadow", "TAMSYRN", 43, 84, 600, 90, 80, TextAlign.Left, Shadow, bold: true);
        Text(panel, "Title", "TAMSYRN", 40, 80, 600, 90, 80, TextAlign.Left, Ink, bold: true);
        Text(panel, "SubtitleShadow", "SNIPER MISSIONS", 46, 168, 600, 36, 28, TextAlign.Left, Shadow, bold: true);
        Text(panel, "Subtitle", "SNIPER MISSIONS", 44, 166, 600, 36, 28, TextAlign.Left, Amber, bold: true);

        Panel(panel, "Column", 910, 70, 350, 600, new Color(10, 14, 20, 170), takesHits: false, radius: 18);
        var y = 90f;
        Button Row(string name, string label, Style style, int focus)
        {
            var b = MenuUi.Button(panel, name, label, 930, y, 310, 56, focus, style, 26);
            b.OnClick.Call(p.Click.Button_Click);
            y += 66;
            return b;
        }
        var tutorial = Row("Tutorial", "TUTORIAL", Style.Primary, 1);
        tutorial.OnClick.Call(menu.PlayGame_Tutorial);
        menu.Tutorial_Game = tutorial.Owner;
        // each label says where it leads: the hub (gift, weapon shop, mission picker), the campaign's rifle page and map
        var play = Row("Play", "FIELD HUB", Style.Primary, 2);
        play.OnClick.Call(menu.Main_DeActive).Switch(hub, true);
        var missions = Row("Missions", "CAMPAIGN", Style.Normal, 3);
        // the store covers the whole screen, so the menu behind it goes until the store's back button
        missions.OnClick.Call(menu.Sniper).Call(menu.Shop_Snipers).Switch(panel, false);
        var storeButton = Row("Store", "STORE", Style.Normal, 4);
        storeButton.OnClick.Call(menu.Store).Call(menu.Shop_Snipers).Switch(panel, false);
        var freeCash = Row("FreeCash", "FREE CASH", Style.Normal, 5);
        freeCash.OnClick.Call(menu.Shop_FreeCash).Switch(panel, false);
        var settings = Row("Settings", "SETTINGS", Style.Quiet, 6);
        settings.OnClick.Call(menu.Setting);
        var aboutButton = Row("About", "ABOUT", Style.Quiet, 7);
        aboutButton.OnClick.Call(menu.AboutUs).Switch(about, true);
        var exit = Row("Exit", "EXIT", Style.Danger, 8);
        exit.OnClick.Call(menu.Exit);

        var x = 330f;
        void Link(string name, string label, Action handler, int focus, string address)
        {
            var b = MenuUi.Button(panel, name, label, x, 660, 136, 44, focus, Style.Quiet, 20);
            b.OnClick.Call(p.Click.Button_Click).Call(handler);
            b.Owner.Add(new HiddenWithoutAddress { Address = address });
            x += 144;
        }
        Link("RateUs", "RATE US", menu.RateUs_, 20, RateUsLink);
        Link("MoreGames", "MORE GAMES", menu.MoreByUs_, 21, MoreByUsLink);
        // the privacy text opens in the game, its address beside it
        Link("Privacy", "PRIVACY", p.Privacy!.Open, 22, "privacy text");
        Link("Share", "SHARE", menu.shareText, 23, RateUsLink);

        // the tutorial leads while it is offered; otherwise play
        panel.Add(new FirstShownFocus { Candidates = [tutorial, play] });
        var dialog = panel.Add(new UiDialog { Priority = 0, FirstFocus = tutorial });
        dialog.OnCancel.Call(menu.Exit);
    }

    private static SceneObject BuildStore(SceneObject canvas, Parts p)
    {
        var menu = p.Menu;
        var root = new SceneObject(canvas.Scene, "Store", canvas);
        var cover = root.Add(new UiPanel { Color = new Color(0, 0, 0, 60), TakesHits = true, CornerRadius = 0 });
        cover.Stretch();
        var dialog = root.Add(new UiDialog { Priority = 10 });
        // the small banner in the header's free middle (coming back from the level map takes its large one away)
        root.Add(new AdsShow { Small_Banner = true });

        Panel(root, "Header", 0, 0, 1280, 64, new Color(10, 13, 18), radius: 0);
        var back = MenuUi.Button(root, "Back", "‹  BACK", 12, 10, 130, 44, 1, Style.Quiet, 22);
        // back to the menu panel with the character on show
        back.OnClick.Call(p.Click.Button_Click).Call(menu.Store_Back).Switch(menu.MainMenu!, true).Call(menu.Main_Active);
        dialog.OnCancel.Call(menu.Store_Back).Switch(menu.MainMenu!, true).Call(menu.Main_Active);

        var snipersTab = MenuUi.Button(root, "TabSnipers", "SNIPERS", 160, 10, 150, 44, 2, Style.Quiet, 22);
        var cashTab = MenuUi.Button(root, "TabFreeCash", "FREE CASH", 318, 10, 150, 44, 3, Style.Quiet, 22);
        var markerSnipers = Image(root, "MarkerSnipers", 160, 56, 150, 5, Amber, radius: 2);
        var markerCash = Image(root, "MarkerFreeCash", 318, 56, 150, 5, Amber, radius: 2);
        markerCash.Owner.SetActive(false);
        snipersTab.OnClick.Call(p.Click.Button_Click).Call(menu.Shop_Snipers);
        cashTab.OnClick.Call(p.Click.Button_Click).Call(menu.Shop_FreeCash);

        var sp2 = Counter(root, "Credit", "star", Amber, 980, 10, 140);
        var gold2 = Counter(root, "Gold", "coin", new Color(250, 210, 80), 1128, 10, 140);
        sp2.Owner.Add(new CheckCash { Data = sp2, Name = Keys.SP });
        gold2.Owner.Add(new CheckCash { Data = gold2, Name = Keys.GOLD });

        var sniperPage = Group(root, "SniperPage");
        var cashPage = Group(root, "FreeCashPage", active: false);
        menu.Store_Panel = [sniperPage, cashPage];
        menu.Select = [markerSnipers.Owner, markerCash.Owner];
        BuildSniperPage(sniperPage, p, sp2, gold2);
        BuildFreeCashPage(cashPage, p.Offers);
        p.Offers.SP_ = sp2;
        p.Offers.Gold_ = gold2;
        dialog.FirstFocus = snipersTab;
        root.SetActive(false);
        return root;
    }

    /// <summary>The rifle the sniper page shows ("BuySniper"), or a free one before any is on view.</summary>
    private static (int Credit, int Gold) OnView(Engine.Storage.IPreferenceStore prefs, IReadOnlyList<ShopRifle> table) =>
        prefs.GetInt(Keys.BuySniper) is var k && k >= 1 && k <= table.Count ? (table[k - 1].Credit, table[k - 1].Gold) : (0, 0);

    private static void BuildSniperPage(SceneObject page, Parts p, UiText sp2, UiText gold2)
    {
        var menu = p.Menu;
        var table = ShopWeapons.Table.Rifles;
        var shop = page.Add(new Sniper_Script
        {
            SP2 = sp2,
            Gold2 = gold2,
            Sniper_Name = table.Select(r => r.Name).ToList(),
            Snipers = p.Rifles,
            Damage_Value = table.Select(r => r.Bars.Damage).ToList(),
            ReloadTime_Value = table.Select(r => r.Bars.ReloadTime).ToList(),
            MagSize_Value = table.Select(r => r.Bars.MagSize).ToList(),
            FireRate_Value = table.Select(r => r.Bars.FireRate).ToList(),
            Zoom_Value = table.Select(r => r.Bars.Zoom).ToList(),
            Accuracy_Value = table.Select(r => r.Bars.Accuracy).ToList(),
            Range_Value = table.Select(r => r.Bars.Range).ToList(),
            SP_Value = table.Select(r => r.Credit).ToList(),
            Gold_Value = table.Select(r => r.Gold).ToList(),
        });

        Panel(page, "ListBack", 10, 76, 292, 384, new Color(10, 14, 20, 200), takesHits: false, radius: 14);
        var handlers = shop.ViewHandlers();
        var glow = new List<SceneObject>();
        for (var i = 0; i < table.Count; i++)
        {
            var y = 84 + i * 37f;
            var g = Panel(page, "Glow" + (i + 1), 16, y - 2, 280, 36, new Color(240, 178, 60, 70), takesHits: false, radius: 8, border: Amber);
            g.Owner.SetActive(i == 0);
            glow.Add(g.Owner);
            var b = MenuUi.Button(page, "Rifle" + (i + 1), "", 20, y, 272, 32, 10 + i, Style.Quiet, 20);
            b.OnClick.Call(handlers[i]);
            Text(b.Owner, "Name", (i + 1) + ".  " + table[i].Name, 10, 0, 170, 32, 19, TextAlign.Left, Ink);
            var owned = Text(b.Owner, "Owned", "OWNED", 170, 0, 94, 32, 16, TextAlign.Right, Good, bold: true);
            var price = Text(b.Owner, "Price", table[i].Credit.ToString("N0", CultureInfo.InvariantCulture), 170, 0, 94, 32, 16, TextAlign.Right, Muted);
            b.Owner.Add(new OwnershipBadge { Key = i == 0 ? "" : Keys.Sniper(i + 1), Owned = owned.Owner, NotOwned = price.Owner });
        }
        shop.Glow = glow;

        var info = Panel(page, "Info", 880, 76, 390, 584, new Color(10, 14, 20, 215), radius: 16).Owner;
        shop.SniperName = Text(info, "Name", table[0].Name, 20, 14, 350, 44, 32, TextAlign.Left, Amber, bold: true);
        string[] captions = ["Damage", "Reload", "Magazine", "Fire rate", "Zoom", "Accuracy", "Range"];
        var bars = new UiImage[7];
        for (var i = 0; i < 7; i++) bars[i] = Bar(info, "Bar" + captions[i].Replace(" ", ""), captions[i], 20, 70 + i * 34, 350, Amber);
        (shop.Damage, shop.ReloadTime, shop.MagSize, shop.FireRate, shop.Zoom, shop.Accuracy, shop.Range) = (bars[0], bars[1], bars[2], bars[3], bars[4], bars[5], bars[6]);

        Text(info, "PriceCaption", "PRICE", 20, 320, 350, 28, 20, TextAlign.Left, Muted);
        Image(info, "CreditIcon", 20, 354, 28, 28, Amber, "star");
        shop.SP = Text(info, "CreditPrice", "0", 56, 350, 130, 36, 28, TextAlign.Left, Ink, bold: true);
        // the prices on show are those of the rifle on view
        shop.SP.Owner.Add(new PriceTint { Label = shop.SP, Key = Keys.SP, PriceOf = prefs => OnView(prefs, table).Credit });
        Image(info, "GoldIcon", 196, 354, 28, 28, new Color(250, 210, 80), "coin");
        shop.Gold = Text(info, "GoldPrice", "0", 232, 350, 130, 36, 28, TextAlign.Left, Ink, bold: true);
        shop.Gold.Owner.Add(new PriceTint { Label = shop.Gold, Key = Keys.GOLD, PriceOf = prefs => OnView(prefs, table).Gold });
        Text(info, "Hint", "Green prices you can pay now, red ones need more. An owned rifle is chosen as soon as you view it.", 20, 396, 350, 60, 17, TextAlign.Left, Muted, wrap: true);

        var select = MenuUi.Button(info, "Select", "SELECT & PLAY  ›", 20, 480, 350, 64, 30, Style.Primary, 26);
        select.OnClick.Call(p.Click.Button_Click).Call(menu.Select_);
        shop.Select = select.Owner;
        Text(info, "WayOn", "Next: the campaign map, where you choose the mission.", 20, 552, 350, 44, 16, TextAlign.Center, Muted, wrap: true);
        Text(page, "Title", "CHOOSE YOUR RIFLE", 490, 10, 470, 44, 26, TextAlign.Center, Amber, bold: true);
        var buy = MenuUi.Button(info, "Buy", "BUY RIFLE", 20, 480, 350, 64, 31, Style.Primary, 26);
        buy.OnClick.Call(p.Click.Button_Click).Call(shop.Buy);
        buy.Owner.SetActive(false);
        shop.UnlockAllSniper_Button = buy.Owner;

        // a short cover while the bought rifle is brought out
        var bought = new SceneObject(page.Scene, "SuccessfullyPurchase", page);
        bought.Add(Place(new UiPanel { Color = new Color(16, 60, 30, 235), TakesHits = false, CornerRadius = 16, BorderColor = Good }, 390, 300, 440, 110));
        Text(bought, "Caption", "RIFLE PURCHASED", 0, 14, 440, 50, 36, TextAlign.Center, Good, bold: true);
        Text(bought, "Note", "It is selected for your next mission.", 0, 62, 440, 32, 20, TextAlign.Center, Ink);
        bought.Add(new Panel_ActiveDeActive { Snipers = p.Weapons });
        bought.SetActive(false);
        shop.SuccessfullyPurchase = bought;

        var (poor, box, poorDialog) = Dialog(page, "NotEnoughCash", "NOT ENOUGH CREDIT OR GOLD", 560, 280, 30);
        Text(box, "Body", "This rifle costs more than you have. Finish missions to earn credit and gold, or watch a video on the free-cash page.", 40, 70, 480, 100, 21, TextAlign.Center, Ink, wrap: true);
        var ok = MenuUi.Button(box, "Ok", "OK", 40, 190, 230, 56, 1, Style.Primary);
        ok.OnClick.Call(p.Click.Button_Click).Switch(poor, false);
        var toCash = MenuUi.Button(box, "FreeCash", "FREE CASH", 290, 190, 230, 56, 2);
        toCash.OnClick.Call(p.Click.Button_Click).Switch(poor, false).Call(menu.Shop_FreeCash);
        poorDialog.FirstFocus = ok;
        poorDialog.OnCancel.Switch(poor, false);
        shop.NotEnoughCash = poor;
    }

    /// <summary>The free-cash offers: currency for a watched video, reached once videos can be shown.</summary>
    internal static void BuildFreeCashPage(SceneObject page, Admob offersAds)
    {
        Panel(page, "Sheet", 310, 90, 660, 420, new Color(10, 14, 20, 225), radius: 18);
        Text(page, "Title", "FREE CASH", 330, 104, 620, 44, 34, TextAlign.Center, Amber, bold: true);
        Text(page, "Body", "Watch a short video for a reward. Every finished mission pays cash as well.", 350, 150, 580, 60, 21, TextAlign.Center, Ink, wrap: true);
        (string Name, string Caption, string Icon, Color Tint, Action Watch)[] offers =
        [
            ("OfferHealth", "+1 HEALTH PACK", "heart", Bad, offersAds.ShowRewardAd_Health),
            ("OfferCredit", "+50 CREDIT", "star", Amber, offersAds.ShowRewardAd_SP),
            ("OfferGold", "+2 GOLD", "coin", new Color(250, 210, 80), offersAds.ShowRewardAd_GOLD),
        ];
        var labels = new List<UiText>();
        for (var i = 0; i < offers.Length; i++)
        {
            var x = 340 + i * 204f;
            var card = Panel(page, offers[i].Name, x, 230, 190, 210, new Color(30, 36, 46, 240), takesHits: false, radius: 14).Owner;
            Image(card, "Icon", 65, 20, 60, 60, offers[i].Tint, offers[i].Icon);
            Text(card, "Caption", offers[i].Caption, 0, 90, 190, 36, 20, TextAlign.Center, Ink, bold: true);
            var watch = MenuUi.Button(card, "Watch", "WATCH VIDEO", 15, 140, 160, 50, 40 + i, Style.Normal, 17);
            watch.OnClick.Call(offers[i].Watch);
            if (watch.Owner.Find("Label")?.Get<UiText>() is { } caption) labels.Add(caption);
        }
        page.Add(new VideoOfferLabel { Labels = [.. labels], Ready = "WATCH VIDEO" });
        Text(page, "Note", "A video plays for 15 seconds; closing it early still pays.", 330, 456, 620, 36, 19, TextAlign.Center, Muted);
    }

    private static SceneObject BuildAbout(SceneObject canvas, Parts p)
    {
        var (root, box, dialog) = Dialog(canvas, "About", "ABOUT TAMSYRN", 960, 600, 20);
        Text(box, "Body",
            "Tamsyrn is a sniper mission game: forty missions across valleys, harbours, deserts and snow. " +
            "Earn credit and gold to buy better rifles, cash for the weapon pack, and clear every mission.",
            40, 60, 880, 60, 19, TextAlign.Left, Ink, wrap: true);
        Text(box, "CreditsHead", "CREDITS", 40, 128, 420, 28, 19, TextAlign.Left, Amber, bold: true);
        Text(box, "Credits",
            "Made by the Tamsyrn team.\nWritten in C# on a small engine of its own, drawn with Raylib (zlib licence).\n" +
            "Text in DejaVu Sans (free licence). Sounds made by the game itself as it starts.\n" +
            "The other libraries and their licences are listed in THIRD-PARTY-NOTICES.md with the game's source.",
            40, 160, 420, 130, 17, TextAlign.Left, Ink, wrap: true);
        Text(box, "ControlsHead", "CONTROLS", 500, 128, 420, 28, 19, TextAlign.Left, Amber, bold: true);
        var controls = Text(box, "Controls", "", 500, 160, 420, 200, 17, TextAlign.Left, Ink, wrap: true);
        controls.Owner.Add(new BoundKeyText
        {
            Text = controls,
            Template = "Aim: {Aim}\nFire: {Fire}     Scope: {Scope}\nZoom: {Zoom}     Hold breath: {BreathHold}\n" +
                       "Reload: {Reload}     Grenade: {Grenade}\nWeapon: {PreviousWeapon} / {NextWeapon}\n" +
                       "Move: {MoveForward} {MoveLeft} {MoveBack} {MoveRight}     Crouch: {Crouch}\n" +
                       "Health pack: {UseHealth}     Auto-fire: {ToggleAutoFire}\nPause, back: {Pause}\nMenus: Tab, arrows, {Confirm}\n" +
                       "Every control can be changed in Settings.",
        });
        Text(box, "Version", "Version " + GameVersion.Text, 40, 470, 880, 30, 17, TextAlign.Center, Muted);
        var close = MenuUi.Button(box, "Close", "CLOSE", 380, 516, 200, 56, 1, Style.Primary);
        close.OnClick.Call(p.Click.Button_Click).Call(p.Menu.AboutUs_Close);
        dialog.FirstFocus = close;
        dialog.OnCancel.Call(p.Menu.AboutUs_Close);
        return root;
    }

    private static PrivacyPanel BuildPrivacy(SceneObject canvas, Parts p)
    {
        var (root, box, dialog) = Dialog(canvas, "Privacy", "PRIVACY", 900, 560, 45);
        var panel = root.Add(new PrivacyPanel());
        Text(box, "Body", StudioLinks.PrivacyText, 40, 64, 820, 360, 18, TextAlign.Left, Ink, wrap: true);
        var address = Text(box, "Address", PrivacyLink.Length > 0 ? "On the web: " + PrivacyLink : "", 40, 430, 820, 28, 17, TextAlign.Left, Muted);
        _ = address;
        var open = MenuUi.Button(box, "Open", "OPEN IN BROWSER", 200, 478, 240, 56, 2);
        open.OnClick.Call(p.Click.Button_Click).Call(p.Menu.PrivacyPolicy_);
        open.Owner.Add(new HiddenWithoutAddress { Address = PrivacyLink });
        var close = MenuUi.Button(box, "Close", "CLOSE", 460, 478, 240, 56, 1, Style.Primary);
        close.OnClick.Call(p.Click.Button_Click).Call(panel.Close);
        dialog.FirstFocus = close;
        dialog.OnCancel.Call(panel.Close);
        return panel;
    }

    private static SceneObject BuildExit(SceneObject canvas, Parts p)
    {
        var (root, box, dialog) = Dialog(canvas, "Exit", "LEAVE THE GAME?", 520, 260, 40);
        root.Add(new AdsShow { Quit_Interstitial = true });
        Text(box, "Body", "Your progress is saved.", 40, 70, 440, 40, 22, TextAlign.Center, Ink);
        var yes = MenuUi.Button(box, "Yes", "YES, QUIT", 40, 170, 210, 56, 2, Style.Danger);
        yes.OnClick.Call(p.Click.Button_Click).Call(p.Menu.Exit_Yes);
        var no = MenuUi.Button(box, "No", "STAY", 270, 170, 210, 56, 1, Style.Primary);
        no.OnClick.Call(p.Click.Button_Click).Call(p.Menu.Exit_No);
        dialog.FirstFocus = no;
        dialog.OnCancel.Call(p.Menu.Exit_No);
        return root;
    }

    private static SceneObject BuildLevelMap(SceneObject canvas, Parts p)
    {
        var scene = canvas.Scene;
        var root = new SceneObject(scene, "LevelMap", canvas);
        var cover = root.Add(new UiPanel { Color = new Color(8, 12, 18, 236), TakesHits = true, CornerRadius = 0 });
        cover.Stretch();
        var map = root.Add(new LevelSelection());
        // the large banner sits in the level map's bottom-left corner
        root.Add(new AdsShow { Medium_Banner = true });
        var focus = root.Add(new LevelMapFocus());
        var dialog = root.Add(new UiDialog { Priority = 10 });

        Panel(root, "Header", 0, 0, 1280, 64, new Color(10, 13, 18), radius: 0);
        var back = MenuUi.Button(root, "Back", "‹  BACK", 12, 10, 130, 44, 1, Style.Quiet, 22);
        back.OnClick.Call(p.Click.Button_Click).Call(p.Menu.Back);
        dialog.OnCancel.Call(p.Menu.Back);
        Text(root, "Title", "CAMPAIGN MAP", 160, 10, 300, 44, 28, TextAlign.Left, Amber, bold: true);
        var training = MenuUi.Button(root, "Training", "TRAINING FLIGHT", 1040, 10, 228, 44, 2, Style.Normal, 20);
        training.OnClick.Call(p.Click.Button_Click).Call(map.FirstLevel);

        var pages = new SceneObject[3];
        (int First, int Last, string Caption)[] ranges = [(1, 14, "MISSIONS 1 – 14"), (15, 28, "MISSIONS 15 – 28"), (29, 40, "MISSIONS 29 – 40")];
        var locks = new List<SceneObject>();
        var yellow = new List<SceneObject>();
        var buttons = new List<Button>();
        for (var pg = 0; pg < 3; pg++)
        {
            var page = Group(root, "Panel_" + ranges[pg].First + "_" + ranges[pg].Last, active: pg == 0);
            pages[pg] = page;
            Text(page, "PageTitle", ranges[pg].Caption, 340, 110, 600, 40, 28, TextAlign.Center, Ink, bold: true);
            Text(page, "PageNumber", "PAGE " + (pg + 1) + " OF 3", 340, 150, 600, 28, 18, TextAlign.Center, Muted);
            for (var n = ranges[pg].First; n <= ranges[pg].Last; n++)
            {
                var k = n - ranges[pg].First;
                var x = 198 + (k % 7) * 128f;
                var y = 200 + (k / 7) * 130f;
                var b = MenuUi.Button(page, "Mission" + n, "", x, y, 116, 112, 10 + n, Style.Normal);
                b.OnClick.Call(p.Click.Button_Click).Call(map.Level, n);
                MissionTile(b.Owner, n, withNextTag: false);
                buttons.Add(b);
                // yellow marker i marks the mission after the one last begun ("Progress" = i)
                var mark = Panel(page, "Yellow" + (n - 1), x - 4, y - 4, 124, 120, new Color(240, 178, 60, 40), takesHits: false, radius: 12, border: Amber);
                Panel(mark.Owner, "TagBack", 30, -14, 64, 24, Amber, takesHits: false, radius: 8);
                Text(mark.Owner, "Tag", "NEXT", 30, -14, 64, 24, 16, TextAlign.Center, new Color(28, 24, 18), bold: true);
                mark.Owner.SetActive(false);
                yellow.Add(mark.Owner);
                if (n >= 2)
                {
                    // the lock marker covers the button, so a locked mission cannot be started
                    // opaque, so the number and caption of the button under it do not show through
                    var lk = Panel(page, "Lock" + n, x, y, 116, 112, new Color(24, 28, 35), takesHits: true, radius: 10, border: new Color(60, 66, 76));
                    Image(lk.Owner, "Icon", 38, 22, 40, 40, Muted, "lock");
                    Text(lk.Owner, "Number", n.ToString(CultureInfo.InvariantCulture), 0, 70, 116, 30, 20, TextAlign.Center, Muted);
                    locks.Add(lk.Owner);
                }
            }
            if (pg > 0)
            {
                var left = MenuUi.Button(page, "Left", "‹", 118, 250, 64, 120, 80, Style.Quiet, 56);
                left.OnClick.Call(p.Click.Button_Click).Call(pg == 1 ? map.Left_15_28 : map.Left_29_40);
            }
            if (pg < 2)
            {
                var right = MenuUi.Button(page, "Right", "›", 1098, 250, 64, 120, 81, Style.Quiet, 56);
                right.OnClick.Call(p.Click.Button_Click).Call(pg == 0 ? map.Right_1_14 : map.Right_15_28);
            }
        }
        Text(root, "Legend", "All 40 missions of the campaign, with your rifle. Finish a mission to unlock the next one; the hub's mission picker offers 1 – 28 of them.", 190, 470, 900, 50, 18, TextAlign.Center, Muted, wrap: true);
        map.Lock = locks;
        map.Yellow = yellow;
        (map.Panel_1_14, map.Panel_15_28, map.Panel_29_40) = (pages[0], pages[1], pages[2]);
        map.Loading = LoadingOverlay(root, "Loading", "Loading mission…",
            "Hold your breath before the shot: the scope steadies.",
            "Head shots end a fight at once.",
            "Health packs heal you fully in a mission.",
            "Auto-fire shoots as soon as the crosshair is on a target.");
        focus.Buttons = buttons;
        dialog.FirstFocus = buttons[0];
        root.SetActive(false);
        return root;
    }

    private static SceneObject BuildHub(SceneObject canvas, Parts p)
    {
        var scene = canvas.Scene;
        var root = new SceneObject(scene, "Hub", canvas);
        var cover = root.Add(new UiPanel { Color = new Color(0, 0, 0, 90), TakesHits = true, CornerRadius = 0 });
        cover.Stretch();
        var hub = root.Add(new GameMain
        {
            Click = Sounds.Click,
            PrivacyPolicy_Link = PrivacyLink,
            Rate_us_Link = RateUsLink,
            More_Games_Link = MoreByUsLink,
        });
        var hubDialog = root.Add(new UiDialog { Priority = 5 });
        root.Add(new AdsShow { Small_Banner = true });

        Panel(root, "Header", 0, 0, 1280, 64, new Color(10, 13, 18), radius: 0);
        var back = MenuUi.Button(root, "Back", "‹  BACK", 12, 10, 130, 44, 9, Style.Quiet, 22);
        back.OnClick.Call(p.Click.Button_Click).Switch(root, false).Switch(p.Menu.MainMenu!, true);
        hubDialog.OnCancel.Switch(root, false).Switch(p.Menu.MainMenu!, true);
        Text(root, "Title", "FIELD HUB", 160, 10, 300, 44, 28, TextAlign.Left, Amber, bold: true);

        hub.Score = Counter(root, "Cash", "cash", Good, 830, 10, 150);
        hub.Score.Owner.Add(new CheckCash { Data = hub.Score, Name = Keys.Money });
        hub.Grenade = Counter(root, "Grenades", "grenade", new Color(150, 190, 110), 988, 10, 136);
        hub.Grenade.Owner.Add(new CheckCash { Data = hub.Grenade, Name = Keys.Grenade });
        hub.Health = Counter(root, "Health", "heart", Bad, 1132, 10, 136);
        hub.Health.Owner.Add(new CheckCash { Data = hub.Health, Name = Keys.Health });

        Panel(root, "Column", 910, 90, 350, 414, new Color(10, 14, 20, 200), takesHits: false, radius: 18);
        var play = MenuUi.Button(root, "Play", "PLAY A MISSION  ›", 930, 110, 310, 64, 1, Style.Primary, 26);
        play.OnClick.Call(hub.Play);
        Text(root, "PlayNote", "Through the weapon shop: choose a weapon, then a mission.", 930, 178, 310, 44, 16, TextAlign.Center, Muted, wrap: true);
        var freeCash = MenuUi.Button(root, "FreeCash", "FREE CASH", 930, 236, 310, 56, 2);
        freeCash.OnClick.Call(hub.FreeCash);
        var settingsButton = MenuUi.Button(root, "Settings", "SETTINGS", 930, 302, 310, 56, 3, Style.Quiet);
        settingsButton.OnClick.Call(hub.Setting);
        var exitButton = MenuUi.Button(root, "Exit", "EXIT", 930, 368, 310, 56, 4, Style.Danger);
        exitButton.OnClick.Call(hub.Exit);
        (string Name, string Label, Action Handler, string Address)[] links =
            [("Privacy", "PRIVACY", p.Privacy!.Open, "privacy text"), ("RateUs", "RATE US", hub.Rate_us, RateUsLink), ("MoreGames", "MORE", hub.More_Games, MoreByUsLink)];
        for (var i = 0; i < links.Length; i++)
        {
            var link = MenuUi.Button(root, links[i].Name, links[i].Label, 930 + i * 106, 440, 98, 44, 5 + i, Style.Quiet, 17);
            link.OnClick.Call(links[i].Handler);
            link.Owner.Add(new HiddenWithoutAddress { Address = links[i].Address });
        }
        hubDialog.FirstFocus = play;

        var (cash, _, cashDialog) = Dialog(root, "Free_Cash", "", 0, 0, 20);
        BuildFreeCashPage(cash, p.Offers);
        var cashBack = MenuUi.Button(cash, "Back", "CLOSE", 540, 524, 200, 52, 1, Style.Primary);
        cashBack.OnClick.Call(hub.FreeCash_Back);
        cashDialog.FirstFocus = cashBack;
        cashDialog.OnCancel.Call(hub.FreeCash_Back);
        hub.Free_Cash = cash;

        var settings = SettingsPanel.Build(root, "SettingPannel");
        settings.Close.OnClick.Call(hub.Setting_Exit);
        settings.Dialog.OnCancel.Call(hub.Setting_Exit);
        hub.SettingPannel = settings.Root;

        var (exit, exitBox, exitDialog) = Dialog(root, "ExitPannel", "LEAVE THE GAME?", 520, 260, 40);
        exit.Add(new AdsShow { Quit_Interstitial = true });
        Text(exitBox, "Body", "Your progress is saved.", 40, 70, 440, 40, 22, TextAlign.Center, Ink);
        var yes = MenuUi.Button(exitBox, "Yes", "YES, QUIT", 40, 170, 210, 56, 2, Style.Danger);
        yes.OnClick.Call(hub.Exit_Yes);
        var no = MenuUi.Button(exitBox, "No", "STAY", 270, 170, 210, 56, 1, Style.Primary);
        no.OnClick.Call(hub.Exit_No);
        exitDialog.FirstFocus = no;
        exitDialog.OnCancel.Call(hub.Exit_No);
        hub.ExitPannel = exit;

        var (gift, giftBox, giftDialog) = Dialog(root, "Claim_Pannel", "WELCOME GIFT", 560, 340, 30);
        Text(giftBox, "Body", "A one-time gift for your first operation:", 40, 70, 480, 30, 21, TextAlign.Center, Ink);
        (string Icon, Color Tint, string Caption)[] items = [("cash", Good, "500 cash"), ("grenade", new Color(150, 190, 110), "5 grenades"), ("heart", Bad, "5 health packs")];
        for (var i = 0; i < items.Length; i++)
        {
            Image(giftBox, "Icon" + i, 70 + i * 150, 118, 50, 50, items[i].Tint, items[i].Icon);
            Text(giftBox, "Item" + i, items[i].Caption, 20 + i * 150, 172, 150, 30, 19, TextAlign.Center, Ink, bold: true);
        }
        var claim = MenuUi.Button(giftBox, "Claim", "CLAIM", 160, 250, 240, 60, 1, Style.Primary, 28);
        claim.OnClick.Call(hub.Claim);
        giftDialog.FirstFocus = claim;
        hub.Claim_Pannel = gift;

        hub.LoadingPannel = LoadingOverlay(root, "LoadingPannel", "Opening the weapon shop…",
            "Weapons bought with cash stay yours for good.",
            "Select a weapon, then press play to pick a mission.",
            "Visit the hub for five free grenades every time.",
            "Finished missions pay cash on the reward screen.");
        root.SetActive(false);
        return root;
    }
}
