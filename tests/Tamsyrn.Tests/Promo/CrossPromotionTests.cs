/*
 * Covers the promotion layer, first in small hand-built scenes and then in the game's menus.
 * UTM_Controller switches three banner groups, UTM_Show_Hide drives it from a screen's flags when
 * that screen is activated, UTM_Status_Check turns a container on or off by the stored Keys.UTM
 * value, and UTM_Banner hides itself for an installed app and opens its link. The controller and
 * the gate are reached through their static Instance. Preferences and services are set before the
 * scene is swapped in or loaded, because the components act on them as they come up.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Promo;
using Tamsyrn.Tests.Engine;
using Tamsyrn.Tests.Menus;

namespace Tamsyrn.Tests.Promo;

public sealed class CrossPromotionTests
{
    /// <summary>
    /// Holds a scene with one controller and its three groups. Their states are written as three
    /// digits in the order main menu, level selection, small banner, so 010 means that only level
    /// selection is on. The second scene, B, gives a test somewhere to go when it checks what
    /// survives a load.
    /// </summary>
    private sealed class Board : IDisposable
    {
        public readonly GameFixture Fx;
        public SceneObject Main = null!, Levels = null!, Small = null!, Container = null!;
        public UTM_Controller Controller = null!;

        public Board(Action<Scene, Board>? more = null)
        {
            Fx = GameFixture.WithScenes(("A", s =>
            {
                var root = s.Create("Promo");
                Container = new SceneObject(s, "Container", root);
                Main = new SceneObject(s, "MainMenu", Container);
                Levels = new SceneObject(s, "LevelSelection", Container);
                Small = new SceneObject(s, "SmallBanner", Container);
                Controller = root.Add(new UTM_Controller { MainMenu = Main, LevelSelection = Levels, SmallBanner = Small });
                more?.Invoke(s, this);
            }
            ), ("B", s => s.Create("Other")));
            Fx.Swap("A");
        }

        public string States => $"{On(Main)}{On(Levels)}{On(Small)}";
        /// <summary>
        /// Reads the object's own switch, so an inactive parent does not change the digits.
        /// </summary>
        private static char On(SceneObject o) => o.ActiveSelf ? '1' : '0';

        public void SetStates(string s)
        {
            Main.SetActive(s[0] == '1');
            Levels.SetActive(s[1] == '1');
            Small.SetActive(s[2] == '1');
        }

        public void Dispose() => Fx.Dispose();
    }

    /// <summary>
    /// Showing a group switches the other two off, while hiding one leaves the others as they were:
    /// from 111, Main_Menu_Show gives 100 but Main_Menu_Hide gives 011.
    /// </summary>
    [Theory]
    [InlineData("Main_Menu_Show", "000", "100")]
    [InlineData("Main_Menu_Show", "111", "100")]
    [InlineData("Main_Menu_Hide", "111", "011")]
    [InlineData("Main_Menu_Hide", "100", "000")]
    [InlineData("LevelSelection_Show", "101", "010")]
    [InlineData("LevelSelection_Hide", "111", "101")]
    [InlineData("SmallBanner_Show", "110", "001")]
    [InlineData("SmallBanner_Hide", "111", "110")]
    [InlineData("No_Banner", "111", "000")]
    public void Switchboard_operations_follow_their_table(string operation, string before, string after)
    {
        using var b = new Board();
        b.SetStates(before);
        // The lookup goes by name and finds public methods only, so renaming an operation fails
        // here at run time and not at compile time.
        typeof(UTM_Controller).GetMethod(operation)!.Invoke(b.Controller, null);
        Assert.Equal(after, b.States);
    }

    /// <summary>
    /// The first row goes 111, 100 after the show, then 000 after No_Banner. The second goes 000,
    /// 100, 010. In the last row the first hide changes nothing, since the main group is already
    /// off in 011, and the second gives 010.
    /// </summary>
    [Theory]
    [InlineData("111", "000", nameof(UTM_Show_Hide.MainMenu_Show), nameof(UTM_Show_Hide.No_Banner))]
    [InlineData("000", "010", nameof(UTM_Show_Hide.MainMenu_Show), nameof(UTM_Show_Hide.LevelSelection_Show))]
    [InlineData("000", "000", nameof(UTM_Show_Hide.SmallBanner_Show), nameof(UTM_Show_Hide.SmallBanner_Hide))]
    [InlineData("011", "010", nameof(UTM_Show_Hide.MainMenu_Hide), nameof(UTM_Show_Hide.SmallBanner_Hide))]
    public void A_screen_applies_its_flags_in_order_so_the_later_one_wins(string before, string after, string first, string second)
    {
        using var b = new Board();
        b.SetStates(before);
        var screen = new SceneObject(b.Fx.Scene, "Screen");
        // The screen is inactive while the component is added and its flags are set. Activating it
        // afterwards is what applies them.
        screen.SetActive(false);
        var showHide = screen.Add(new UTM_Show_Hide());
        typeof(UTM_Show_Hide).GetField(first)!.SetValue(showHide, true);
        typeof(UTM_Show_Hide).GetField(second)!.SetValue(showHide, true);
        screen.SetActive(true);
        Assert.Equal(after, b.States);
    }

    [Fact]
    public void Without_a_switchboard_screens_and_clear_do_nothing()
    {
        // No controller exists in this scene, so the flags have nothing to act on. The test passes
        // if neither the load nor Clear_Banner throws and Instance stays null.
        using var fx = GameFixture.WithScenes(("A", s => s.Create("Screen").Add(new UTM_Show_Hide { MainMenu_Show = true, No_Banner = true })));
        fx.Swap("A");
        fx.Scene.FindFirst<UTM_Show_Hide>()!.Clear_Banner();
        Assert.Null(UTM_Controller.Instance);
    }

    [Fact]
    public void The_first_switchboard_survives_loads_and_a_later_copy_removes_itself()
    {
        using var b = new Board();
        var first = UTM_Controller.Instance;
        Assert.Same(b.Controller, first);
        b.Fx.Swap("B");
        Assert.Same(first, UTM_Controller.Instance);
        // The groups must move to the persistent scene together with the controller's root, or the
        // surviving controller would be left holding objects of an unloaded scene.
        Assert.True(b.Main.Scene == b.Fx.Runtime.PersistentScene);

        var copy = b.Fx.Scene.Create("Copy");
        var second = copy.Add(new UTM_Controller { MainMenu = new SceneObject(b.Fx.Scene, "G", copy) });
        // The copy is judged after a full frame. Its whole object must be gone, not just the
        // component, and Instance must still be the first controller.
        b.Fx.Frames(1);
        Assert.True(copy.IsDestroyed);
        Assert.Same(first, UTM_Controller.Instance);
        Assert.False(second.IsAlive);
    }

    /// <summary>
    /// Null means the preference is never written, and the outcome is then the same as for a stored
    /// 0. For 2 and -1 the container keeps the state it started with.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    [InlineData(-1, true, true)]
    public void The_gate_shows_on_1_hides_on_0_and_leaves_other_values_alone(int? utm, bool startsActive, bool expected)
    {
        UTM_Status_Check? gate = null;
        SceneObject? container = null;
        using var fx = GameFixture.WithScenes(("A", s =>
        {
            container = s.Create("Container");
            container.SetActive(startsActive);
            var holder = s.Create("Gate");
            // The gate is held back until the preference is stored and the scene is in place, so
            // activating it is the step under test.
            holder.SetActive(false);
            gate = holder.Add(new UTM_Status_Check { Check_UTM_ADS = container });
        }
        ));
        if (utm is { } v) fx.Runtime.Prefs.SetInt(Keys.UTM, v);
        fx.Swap("A");
        gate!.Owner.SetActive(true);
        Assert.Equal(expected, container!.ActiveSelf);
        Assert.Same(gate, UTM_Status_Check.Instance);

        // the chain refreshes the gate created last
        fx.Runtime.Prefs.SetInt(Keys.UTM, 1);
        // The stored value is now 1, so the refresh must end with the container on, whichever row
        // came before.
        UTM_Status_Check.Instance!.Refresh_UTM();
        Assert.True(container.ActiveSelf);
    }

    [Fact]
    public void A_gate_without_a_container_does_nothing()
    {
        using var fx = GameFixture.WithScenes(("A", s => s.Create("Gate").Add(new UTM_Status_Check())));
        fx.Runtime.Prefs.SetInt(Keys.UTM, 1);
        fx.Swap("A");
        // Passes by not throwing, even though the stored 1 asks for a container to be shown.
        UTM_Status_Check.Instance!.Refresh_UTM();
    }

    /// <summary>
    /// Stands for a lookup that fails, in which case the banner must stay visible and the load must
    /// not break.
    /// </summary>
    private sealed class ThrowingApps : IInstalledApps
    {
        public bool IsInstalled(string packageName) => throw new IOException("disk gone");
    }

    /// <summary>
    /// Counts the questions asked, so a test can tell an app that was looked up and not found from
    /// an id that was never looked up.
    /// </summary>
    private sealed class CountingApps(params string[] installed) : IInstalledApps
    {
        public int Asked;
        public bool IsInstalled(string packageName) { Asked++; return installed.Contains(packageName); }
    }

    /// <summary>
    /// Only the first row hides the banner. Frostline is looked up once and not found, while an
    /// empty or malformed id keeps the banner without any lookup. In the last row the throwing
    /// service is in use, so the counter stays at 0.
    /// </summary>
    [Theory]
    [InlineData("org.tamsyrn.Ridgeline", true, false, 1)]
    [InlineData("org.tamsyrn.Frostline", true, true, 1)]
    [InlineData("", true, true, 0)]
    [InlineData("../org.tamsyrn.Ridgeline", true, true, 0)]
    [InlineData("org/tamsyrn.Ridgeline", true, true, 0)]
    [InlineData("org.tamsyrn Ridgeline", true, true, 0)]
    [InlineData(".hidden", true, true, 0)]
    [InlineData("org.tamsyrn.Ridgeline", false, true, 0)]
    public void A_banner_hides_only_while_its_app_is_installed(string id, bool appsWork, bool shown, int lookups)
    {
        var apps = new CountingApps("org.tamsyrn.Ridgeline");
        UTM_Banner? banner = null;
        using var fx = GameFixture.WithScenes(("A", s =>
        {
            var holder = s.Create("Holder");
            banner = holder.Add(new UTM_Banner { PackageName = id, Banner = new SceneObject(s, "Banner", holder) });
        }
        ));
        // Replaced before the swap, so the banner's check during the load already goes to this
        // service.
        fx.Runtime.Services.InstalledApps = appsWork ? apps : new ThrowingApps();
        fx.Swap("A");
        Assert.Equal(shown, banner!.Banner!.ActiveSelf);
        Assert.Equal(lookups, apps.Asked);
    }

    [Theory]
    [InlineData("https://tamsyrn.example/apps/ridgeline", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Install_opens_only_http_and_https_links(string link, bool opened)
    {
        UTM_Banner? banner = null;
        using var fx = GameFixture.WithScenes(("A", s => banner = s.Create("B").Add(new UTM_Banner { Link = link })));
        fx.Swap("A");
        banner!.Install();
        var links = (RecordingLinkOpener)fx.Runtime.Services.Links;
        // The whole list is compared, so an accepted link must be opened exactly once and
        // unchanged, and a refused one must leave the list empty.
        Assert.Equal(opened ? [link] : [], links.Opened);
    }

    // ---------- the menus ----------

    private static UTM_Banner BannerOf(GameFixture g, string id) => g.Runtime.FindAll<UTM_Banner>().Single(b => b.PackageName == id);

    /// <summary>
    /// Asks the UI whether the banner is really drawn, because a banner can be switched on itself
    /// while its group or container is off. It is also false when the component has no banner
    /// object.
    /// </summary>
    private static bool Drawn(GameFixture g, string id) => BannerOf(g, id).Banner is { } b && UiSystem.IsDrawn(b);

    [Fact]
    public void Each_menu_screen_shows_its_own_group_when_the_switch_is_on()
    {
        using var g = GameFixture.Menus();
        // The switch has to be stored before the menu loads, as the gate reads it when it comes
        // up.
        g[Keys.UTM] = 1;
        // the welcome gift, a dialog of its own, is taken
        g[Keys.WB] = 1;
        g.Load("MainMenu");
        g.Frames(1);
        // Each app belongs to one group, so checking all three ids shows both that the right group
        // is on and that the others are off.
        Assert.True(Drawn(g, "org.tamsyrn.Ridgeline"));
        Assert.False(Drawn(g, "org.tamsyrn.HarbourWatch"));
        Assert.False(Drawn(g, "org.tamsyrn.Frostline"));

        var menu = g.Get<MainMenu_NewScript>();
        menu.LevelSelection!.SetActive(true);
        g.Frames(1);
        Assert.True(Drawn(g, "org.tamsyrn.HarbourWatch"));
        Assert.False(Drawn(g, "org.tamsyrn.Ridgeline"));

        // Level selection is closed before the main part of the menu is left, so the group that
        // appears next comes from the button press.
        menu.LevelSelection.SetActive(false);
        g.Press(menu.Main_DeActive);
        g.Frames(1);
        Assert.True(Drawn(g, "org.tamsyrn.Frostline"));
        Assert.False(Drawn(g, "org.tamsyrn.Ridgeline"));
    }

    [Fact]
    public void With_the_switch_off_no_group_is_drawn()
    {
        using var g = GameFixture.Menus();
        g[Keys.UTM] = 0;
        g.Load("MainMenu");
        g.Frames(1);
        // Goes through the app table itself, so an app added there is checked here too.
        Assert.All(PromoApps.All, a => Assert.False(Drawn(g, a.Id)));
    }

    [Fact]
    public void The_layer_hides_under_a_dialog_and_outside_the_menus_and_one_switchboard_stays()
    {
        using var g = GameFixture.Menus();
        g[Keys.UTM] = 1;
        g.Load("MainMenu");
        g.Frames(1);
        var menu = g.Get<MainMenu_NewScript>();
        // Opening the exit dialog must hide the banner although the menu beneath it has not
        // changed, and declining the exit closes the dialog again.
        g.Press(menu.Exit);
        g.Frames(1);
        Assert.False(Drawn(g, "org.tamsyrn.Ridgeline"));
        g.Press(menu.Exit_No);
        g.Frames(1);

        var first = UTM_Controller.Instance;
        g.Load("Weapon");
        g.Frames(1);
        Assert.False(Drawn(g, "org.tamsyrn.Ridgeline"));
        // Loading the menu a second time must leave a single controller, the very one from the
        // first load, and it must still be able to show the main group.
        g.Load("MainMenu");
        g.Frames(1);
        Assert.Same(first, UTM_Controller.Instance);
        Assert.Single(g.Runtime.FindAll<UTM_Controller>());
        Assert.True(Drawn(g, "org.tamsyrn.Ridgeline"));
    }

    [Fact]
    public void A_banner_whose_app_is_installed_is_hidden_and_its_button_opens_the_page()
    {
        using var g = GameFixture.Menus();
        ((FixedInstalledApps)g.Services.InstalledApps).Installed.Add("org.tamsyrn.HarbourWatch");
        // HarbourWatch was marked as installed above, before the load. Opening level selection
        // would otherwise draw its banner, as the test of the menu screens shows.
        g[Keys.UTM] = 1;
        g.Load("MainMenu");
        g.Frames(1);
        var ridgeline = BannerOf(g, "org.tamsyrn.Ridgeline");
        g.Press(ridgeline.Install);
        Assert.Equal(["https://tamsyrn.example/apps/ridgeline"], ((RecordingLinkOpener)g.Services.Links).Opened);
        g.Get<MainMenu_NewScript>().LevelSelection!.SetActive(true);
        g.Frames(1);
        Assert.False(Drawn(g, "org.tamsyrn.HarbourWatch"));
    }

    [Fact]
    public void The_app_table_has_one_app_per_group_with_ids_and_links_that_pass_the_checks()
    {
        var table = PromoApps.Parse(PromoApps.ReadEmbedded());
        // The comparison is by order as well as content, so moving an app within the table fails
        // the test.
        Assert.Equal(["org.tamsyrn.Ridgeline", "org.tamsyrn.HarbourWatch", "org.tamsyrn.Frostline"], table.Apps.Select(a => a.Id));
        Assert.Throws<InvalidDataException>(() => PromoApps.Parse("""{"apps": [{"id": "a/b", "name": "x", "group": "mainMenu", "tagline": "", "link": "ftp://x"}]}"""));
        // An unknown property is an error and is not skipped, so a misspelt key in the table
        // cannot pass unnoticed.
        Assert.Throws<InvalidDataException>(() => PromoApps.Parse("""{"apps": [], "extra": 1}"""));
    }
}
