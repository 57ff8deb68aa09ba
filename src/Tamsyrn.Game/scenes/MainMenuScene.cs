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
using static Tamsyrn.Game.Scenes.MenuUi;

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

        var store = MainMenuStore.Build(canvas, click, menu, offers, rifles, weapons);
        var about = MainMenuDialogs.About(canvas, click, menu);
        var settings = SettingsPanel.Build(canvas, "Settings");
        settings.Close.OnClick.Call(click.Button_Click).Call(menu.Setting_Close);
        settings.Dialog.OnCancel.Call(menu.Setting_Close);
        var exit = MainMenuDialogs.Exit(canvas, "Exit", menu.Exit_Yes, menu.Exit_No, click);
        menu.Game_Panel = [store, about, settings.Root, exit];

        // on a canvas of its own over the menus, since the hub opens it too
        var privacy = MainMenuDialogs.Privacy(Canvas(scene, "PrivacyCanvas", 5), click, menu, PrivacyLink);
        parts.Privacy = privacy;
        var levelMap = MainMenuLevelMap.Build(canvas, click, menu);
        menu.LevelSelection = levelMap;
        var hub = MainMenuHub.Build(canvas, click, menu, privacy, offers, RateUsLink, MoreByUsLink, PrivacyLink);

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
}
