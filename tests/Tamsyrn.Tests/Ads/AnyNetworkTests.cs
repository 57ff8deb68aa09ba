using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;

namespace Tamsyrn.Tests.Ads;

/// <summary>The ad manager's rules hold for a network that is not one of the game's sample networks.</summary>
public sealed class AnyNetworkTests
{
    private static void AllowAll(Zarvell z) => z.Small_Banner = z.Large_Banner = z.GamePlayBanner = true;

    [Fact]
    public void during_live_play_shown_banners_are_hidden_and_full_window_shows_wait_until_play_stops()
    {
        var live = false;
        using var game = new AdGame(setup: z =>
        {
            AllowAll(z);
            z.Owner.Scene.Create("Mission").Add(new LivePlayAds { IsLive = () => live });
        });
        game.Frames(1);
        game.LoadBanners();
        var small = game.First.Banner(game.Ads.admob_BannerID);
        Assert.True(small.IsShown);
        var interstitial = game.First.Latest(game.Ads.admob_InterID);
        interstitial.Loaded = true;

        live = true;
        game.Frames(1);
        Assert.False(small.IsShown);
        game.Ads.ShowInterstitial();
        game.Ads.ShowUnityRewarded();
        game.Frames(30);
        Assert.Equal(0, interstitial.Shows);
        Assert.DoesNotContain("show Android_Rewarded", game.Second.Calls);
        // the shown interstitial is replaced at once, as outside play
        Assert.NotSame(interstitial, game.First.Latest(game.Ads.admob_InterID));

        live = false;
        game.Frames(1);
        Assert.Equal(1, interstitial.Shows);
        Assert.Equal("show Android_Rewarded", game.Second.Calls[^1]);
    }

    [Fact]
    public void the_gameplay_banner_room_hides_its_targets_only_while_that_banner_is_seen()
    {
        SceneObject? topRow = null;
        using var game = new AdGame(setup: z =>
        {
            AllowAll(z);
            var hud = z.Owner.Scene.Create("Hud");
            topRow = new SceneObject(hud.Scene, "TopRow", hud);
            hud.Add(new GameplayBannerRoom { Targets = [topRow] });
        });
        game.Frames(1);
        var view = game.First.Banner(game.Ads.gameplay_banner);
        Assert.True(topRow!.ActiveSelf);
        game.LoadBanners();
        game.Ads.ShowGameplayAdmobBanner();
        game.Frames(1);
        Assert.False(topRow.ActiveSelf);
        game.Ads.HideGameplayAdmobBanner();
        game.Frames(1);
        Assert.True(topRow.ActiveSelf);
        // a view that throws when asked counts as not shown
        game.Ads.ShowGameplayAdmobBanner();
        view.Throws = true;
        game.Frames(1);
        Assert.True(topRow.ActiveSelf);
    }

    [Fact]
    public void the_offer_label_follows_whether_the_second_network_has_a_video_ready()
    {
        UiText? label = null;
        using var game = new AdGame(setup: z =>
        {
            var page = z.Owner.Scene.Create("Offers");
            label = page.Add(new UiText());
            page.Add(new VideoOfferLabel { Labels = [label], Ready = "WATCH VIDEO" });
        });
        game.Frames(1);
        Assert.Equal(VideoOfferLabel.NoVideo, label!.Text);
        game.Second.Ready.Add(game.Ads.unityRewardedId);
        game.Frames(1);
        Assert.Equal("WATCH VIDEO", label.Text);
        game.Second.Ready.Clear();
        game.Frames(1);
        Assert.Equal(VideoOfferLabel.NoVideo, label.Text);
    }

    [Fact]
    public void a_throwing_show_is_logged_once_with_its_stack_and_the_placement_goes_on_to_write_its_keys()
    {
        SceneObject? screen = null;
        using var game = new AdGame(setup: z =>
        {
            z.Just_Unity = true;
            z.Delay_1_Unity = true;
            z.First_Loading = true;
            screen = z.Owner.Scene.Create("Screen");
            screen.Add(new AdsShow { Generic_Interstitial = true, FirstLoading_Interstitial = true });
            screen.SetActive(false);
        });
        game.Frames(1);
        game.Second.ShowThrows = true;
        screen!.SetActive(true);
        game.Seconds(0.2);

        Assert.Equal(1, game.Prefs.GetInt("FirstTimeAD"));
        Assert.Equal(1, game.Prefs.GetInt("FirstTime"));
        Assert.Equal(1, game.Prefs.GetInt("tutorial"));
        // the failed show ended the generic interstitial before its next mode counted
        Assert.Equal(0, game.Prefs.GetInt("Delay_1_Unity_"));
        Assert.Single(game.Second.Calls, c => c == "show Android_Interstitial");

        game.Ads.ShowUnityInterstetial();
        var failures = game.Runtime.Log.Lines.Where(l => l.Channel == LogChannel.Engine && l.Text.Contains("the network fell over")).ToList();
        var line = Assert.Single(failures);
        Assert.Contains(nameof(FakeSecond.Show), line.Text);
        Assert.Contains(" at ", line.Text);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void the_small_banner_stays_out_of_sight_until_the_plan_allows_it(bool planAtStart, bool shownOnLoad)
    {
        using var game = new AdGame(setup: z => z.Small_Banner = planAtStart);
        game.Frames(1);
        var small = game.First.Banner(game.Ads.admob_BannerID);
        game.LoadBanners();
        Assert.Equal(shownOnLoad, small.IsShown);
        game.Ads.Small_Banner = true;
        game.Ads.ShowSmallAdmobBanner();
        Assert.True(small.IsShown);
    }
}
