using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Promo;
using Tamsyrn.Game.Shops;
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

    // the character stands beside the rifle's display post, each turning slowly (degrees a second) from its own start
    private static readonly Vector3 CharacterPlace = new(1.45f, 0.1f, 0.2f);
    private static readonly Vector3 WeaponsPlace = new(-0.15f, 1.05f, 1.4f);
    private static readonly Vector3 PedestalOffset = new(0, -0.95f, 0);
    private static readonly Vector3 RifleOffset = new(-0.1f, 0, 0);
    private const float CharacterTurnSpeed = 16f, CharacterStartYaw = 20f, WeaponsTurnSpeed = 24f, WeaponsStartYaw = 30f, RifleScale = 1.1f;

    // four counters left of the small banner's place at the top
    private const float CounterX = 8, CounterY = 10, CounterGap = 4, CreditWidth = 108, GoldWidth = 100, HealthWidth = 130, CashWidth = 118;

    [SceneBuilder(SceneNames.MainMenu)]
    public static void Build(Scene scene)
    {
        var (character, weapons, rifles) = Stage(scene);

        // the switchboard exists before the screens that call it become active
        var promo = CrossPromotionUi.Container(scene);

        var clickObj = scene.Create("ClickSound");
        clickObj.Add(new AudioSource { Clip = Sounds.Click, PlayWhenEnabled = true, Enabled = false });
        var click = clickObj.Add(new Click());

        var canvas = Canvas(scene, "Canvas");
        var (sp, gold, health, cash) = Counters(canvas);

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
        mainPanel.Add(new BalanceLabels { Labels = [(sp, Keys.SP), (gold, Keys.GOLD), (health, Keys.Health), (cash, Keys.Money)] });

        var store = MainMenuStore.Build(canvas, click, menu, offers, rifles, weapons);
        var about = MainMenuDialogs.About(canvas, click, menu);
        var settings = SettingsPanel.Build(canvas, "Settings");
        settings.Close.OnClick.Call(click.Button_Click).Call(menu.Setting_Close);
        settings.Dialog.OnCancel.Call(menu.Setting_Close);
        var exit = MainMenuDialogs.Exit(canvas, "Exit", menu.Exit_Yes, menu.Exit_No, click);
        menu.Game_Panel = [store, about, settings.Root, exit];

        // on a canvas of its own over the menus, since the hub opens it too
        var privacy = MainMenuDialogs.Privacy(Canvas(scene, "PrivacyCanvas", 5), click, menu, PrivacyLink);
        var levelMap = MainMenuLevelMap.Build(canvas, click, menu);
        menu.LevelSelection = levelMap;
        // on a canvas of its own over the menu and the hub, which both open it
        var serviceRecord = MainMenuDialogs.ServiceRecord(Canvas(scene, "RecordCanvas", 4), click);
        var hub = MainMenuHub.Build(canvas, click, menu, privacy, offers, serviceRecord, RateUsLink, MoreByUsLink, PrivacyLink);

        MainMenuPanel.Build(mainPanel, click, menu, privacy, hub, about, serviceRecord, RateUsLink, MoreByUsLink);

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

    /// <summary>The backdrop's two turning stands: the soldier, and the rifles over their display post (the first one shown).</summary>
    private static (SceneObject Character, SceneObject Weapons, List<SceneObject> Rifles) Stage(Scene scene)
    {
        var world = MenuBackdrop.Build(scene);
        var character = MenuBackdrop.Stand(world, "Character", CharacterPlace, CharacterTurnSpeed, CharacterStartYaw);
        MenuBackdrop.Model(character, "Soldier", Models.Soldier);
        var weapons = MenuBackdrop.Stand(world, "Weapons", WeaponsPlace, WeaponsTurnSpeed, WeaponsStartYaw);
        // the rifle turns above a display post standing on the platform
        MenuBackdrop.Model(weapons, "Pedestal", Models.Pedestal, PedestalOffset);
        var rifles = new List<SceneObject>();
        for (var i = 0; i < Sniper_Script.RifleCount; i++) rifles.Add(MenuBackdrop.Model(weapons, "Rifle" + (i + 1), Models.Rifle(i), RifleOffset, RifleScale, active: i == 0));
        return (character, weapons, rifles);
    }

    /// <summary>The four balance counters across the top, left of the small banner's place.</summary>
    private static (UiText Credit, UiText Gold, UiText Health, UiText Cash) Counters(SceneObject canvas)
    {
        var counters = Group(canvas, "Counters");
        var x = CounterX;
        UiText Next(string name, string icon, Color tint, float width, string caption)
        {
            var label = Counter(counters, name, icon, tint, x, CounterY, width, caption);
            x += width + CounterGap;
            return label;
        }
        return (Next("Credit", "star", Amber, CreditWidth, "credit"), Next("Gold", "coin", GoldTint, GoldWidth, "gold"),
            Next("Health", "heart", Bad, HealthWidth, "health packs"), Next("Cash", "cash", Good, CashWidth, "cash"));
    }

    /// <summary>After a payment every balance on screen is drawn again.</summary>
    private static void RedrawBalances(Engine.Runtime runtime)
    {
        CheckCash.RedrawAll(runtime);
        foreach (var labels in runtime.FindAll<BalanceLabels>())
            if (labels.IsAlive) labels.Refresh();
    }
}
