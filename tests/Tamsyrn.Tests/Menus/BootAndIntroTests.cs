/*
 * Times the two scenes that play by themselves, the boot screen and the plane intro, against the
 * game clock. Each test sets the saved numbers before the load, then steps frames and watches
 * which scene is current or loading. The boot tests depend on "FirstTime" being 1, as the boot
 * screen is left at once otherwise. The intro tests cover both ways into the mission, playing to
 * the end and skipping.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Menus;

namespace Tamsyrn.Tests.Menus;

public sealed class BootAndIntroTests
{
    /// <summary>
    /// Only the value 1 waits: 0 and 2 both reach the main menu by the time of the check. The
    /// screen is kept awake in either case.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void only_a_returning_player_waits(int firstTime, bool waits)
    {
        using var game = GameFixture.Menus();
        game["FirstTime"] = firstTime;
        game.Load("Boot");
        game.Frames(1);
        Assert.Equal(waits ? "Boot" : "MainMenu", game.SceneName);
        Assert.True(((HeadlessScreenSleep)game.Services.ScreenSleep).KeptAwake);
    }

    /// <summary>
    /// The loading panel appears at 6 s in both rows, and the recession time is added after it.
    /// With 3 s the notice comes at 6 + 3 = 9, the ad call one second later at 10, and the main
    /// menu half a second after that at 10.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 6.0, 7.0, 7.5)]
    [InlineData(3f, 9.0, 10.0, 10.5)]
    public void the_boot_sequence_steps_follow_the_recession_time(float recession, double adNotice, double adCall, double leave)
    {
        using var game = GameFixture.Menus();
        game["FirstTime"] = 1;
        game.Load("Boot");
        var ads = game.Get<Zarvell>();
        ads.RecessionTime = recession;
        ads.Recession = true;
        var env = AdsEnvironment.For(game.Runtime);
        var shown = new List<double>();
        var boot = game.Get<LoadGame>();
        var start = game.Runtime.Clock.ScaledSeconds;
        double? shownAt = null, loadingAt = null, leftAt = null;
        // The limit of 15 seconds ends the loop if the menu is never reached; the null leftAt then
        // fails the test instead of hanging it.
        while (leftAt is null && game.Runtime.Clock.ScaledSeconds < 15)
        {
            game.Frames(1);
            var t = game.Runtime.Clock.ScaledSeconds - start;
            // The IsAlive test comes first because the boot component goes away with its scene,
            // and its panels must not be read after that.
            if (loadingAt is null && boot.IsAlive && boot.Loading!.ActiveSelf) loadingAt = t;
            if (shownAt is null && boot.IsAlive && boot.LoadingAD!.ActiveSelf) shownAt = t;
            if (game.SceneName == "MainMenu") leftAt = t;
            if (env.FullWindow.Top?.Kind == "recession" && shown.Count == 0) shown.Add(game.Runtime.Clock.ScaledSeconds);
        }
        Assert.InRange(loadingAt!.Value, 5.95, 6.05);
        Assert.InRange(shownAt!.Value, adNotice - 0.05, adNotice + 0.05);
        Assert.Single(shown);
        Assert.InRange(shown[0] - start, adCall - 0.05, adCall + 0.05);
        // The list above stops after its first entry, so this count is what proves the ad was
        // called once and not repeated.
        Assert.Equal(1, env.Count("recession"));
        Assert.InRange(leftAt!.Value, leave - 0.05, leave + 0.05);
    }

    [Fact]
    public void without_a_plan_the_boot_screen_waits_no_recession_time()
    {
        using var game = GameFixture.Menus();
        game["FirstTime"] = 1;
        game.Load("Boot");
        // 7.4 s and then 0.15 s more bracket the 7.5 s leave time, the same as a recession time of
        // 0.
        game.Seconds(7.4);
        Assert.Equal("Boot", game.SceneName);
        game.Seconds(0.15);
        Assert.Equal("MainMenu", game.SceneName);
    }

    [Fact]
    public void the_intro_makes_mission_one_current_and_plays_into_the_mission()
    {
        using var game = GameFixture.Menus();
        // A mission other than 1 is stored first, so the 1 read after the load must have been
        // written by the scene.
        game["CLevel"] = 9;
        game.Load("Plane");
        Assert.Equal(1, game["CLevel"]);
        var player = game.Get<IntroAnimator>();
        game.Seconds(player.Length - 0.1);
        Assert.Null(game.Loading);
        game.Seconds(0.2);
        // Accepts a load still in progress as well as one already finished, so the test does not
        // depend on how many frames loading takes.
        Assert.Equal("Environment", game.Loading ?? game.SceneName);
    }

    [Fact]
    public void skipping_shows_the_loading_screen_and_loads_a_second_later()
    {
        using var game = GameFixture.Menus();
        game.Load("Plane");
        game.Seconds(1);
        var intro = game.Runtime.FindAll<LoadScene>().Single(l => !l.JustLoading);
        var player = game.Get<IntroAnimator>();
        game["CLevel"] = 4;
        game.Key("Escape");
        Assert.False(player.Enabled);
        Assert.True(intro.Loading!.ActiveSelf);
        // A second Escape during the wait must neither cancel the load nor bring it forward:
        // nothing loads at 0.9 s, and the mission is on its way by 1.1 s.
        game.Key("Escape");
        game.Frames(1);
        // the plain loading screen's own copy still runs its first frame
        Assert.Equal(1, game["CLevel"]);
        game.Seconds(0.9);
        Assert.Null(game.Loading);
        game.Seconds(0.2);
        Assert.Equal("Environment", game.Loading ?? game.SceneName);
    }
}
