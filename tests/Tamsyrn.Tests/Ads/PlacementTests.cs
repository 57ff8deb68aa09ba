using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;

namespace Tamsyrn.Tests.Ads;

public sealed class PlacementTests
{
    /// <summary>An ad game with one extra, inactive screen carrying <paramref name="add"/>.</summary>
    private static (AdGame Game, SceneObject Screen) WithScreen(Action<SceneObject> add, bool online = true)
    {
        SceneObject? screen = null;
        var game = new AdGame(online, z =>
        {
            screen = z.Owner.Scene.Create("Screen");
            add(screen);
            screen.SetActive(false);
        });
        game.Frames(1);
        return (game, screen!);
    }

    [Theory]
    [InlineData(true, 0, true, 1)]
    [InlineData(true, 1, false, 0)]
    [InlineData(false, 0, false, 0)]
    public void the_first_loading_placement_writes_its_keys_once_with_internet_shown_or_not(bool online, int askedBefore, bool writes, int asks)
    {
        var (game, screen) = WithScreen(s => s.Add(new AdsShow { FirstLoading_Interstitial = true }), online);
        using var _ = game;
        game.Prefs.SetInt("FirstTimeAD", askedBefore);
        game.Ads.First_Loading = true;
        var ad = game.First.Interstitials.LastOrDefault(i => i.Unit == game.Ads.admob_InterID);
        if (ad is not null) ad.Loaded = true;
        screen.SetActive(true);
        game.Seconds(0.2);
        Assert.Equal(writes ? 1 : 0, game.Prefs.GetInt("tutorial"));
        Assert.Equal(writes ? 1 : 0, game.Prefs.GetInt("FirstTime"));
        Assert.Equal(writes || askedBefore == 1 ? 1 : 0, game.Prefs.GetInt("FirstTimeAD"));
        Assert.Equal(asks, ad?.Shows ?? 0);
    }

    [Fact]
    public void a_small_banner_screen_shows_it_a_tenth_of_a_second_later_and_hides_the_others()
    {
        var (game, screen) = WithScreen(s => s.Add(new AdsShow { Small_Banner = true }));
        using var _ = game;
        game.LoadBanners();
        game.Ads.Small_Banner = game.Ads.Large_Banner = game.Ads.GamePlayBanner = true;
        var small = game.First.Banner(game.Ads.admob_BannerID);
        var large = game.First.Banner(game.Ads.admob_LargeBannerID);
        small.Visible = false;
        large.Visible = true;
        screen.SetActive(true);
        game.Frames(5);
        Assert.False(small.Visible);
        game.Frames(2);
        Assert.True(small.Visible);
        Assert.False(large.Visible);
    }

    [Theory]
    // the screen that asked for the large banner goes: the banner goes with it
    [InlineData(false, false, false)]
    // its scene object is destroyed (a scene unloads): the same
    [InlineData(false, true, false)]
    // another screen still up wants the same banner: it stays
    [InlineData(true, false, true)]
    public void a_banner_leaves_with_the_screen_that_asked_for_it_unless_a_screen_still_up_wants_it(bool otherWants, bool destroy, bool stays)
    {
        SceneObject? other = null;
        var (game, screen) = WithScreen(s =>
        {
            s.Add(new AdsShow { Medium_Banner = true });
            other = s.Scene.Create("Other");
            other.Add(new AdsShow { Medium_Banner = otherWants });
        });
        using var _ = game;
        game.LoadBanners();
        game.Ads.Large_Banner = true;
        var large = game.First.Banner(game.Ads.admob_LargeBannerID);
        screen.SetActive(true);
        game.Seconds(0.2);
        Assert.True(large.Visible);
        if (destroy) screen.Destroy();
        else screen.SetActive(false);
        game.Frames(2);
        Assert.Equal(stays, large.Visible);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void the_hide_gameplay_flag_asks_to_show_the_gameplay_banner(bool planAllows, bool shown)
    {
        var (game, screen) = WithScreen(s => s.Add(new AdsShow { Hide_Gameplay_Banner = true }));
        using var _ = game;
        game.LoadBanners();
        game.Ads.GamePlayBanner = planAllows;
        var view = game.First.Banner(game.Ads.gameplay_banner);
        screen.SetActive(true);
        game.Seconds(0.2);
        Assert.Equal(shown, view.Visible);
    }

    [Fact]
    public void the_loading_curtain_stays_a_second_the_first_time_ever_and_goes_at_once_after()
    {
        SceneObject? curtain = null;
        var (game, screen) = WithScreen(s =>
        {
            curtain = new SceneObject(s.Scene, "Curtain", s);
            s.Add(new CloseLoading { BG = curtain });
        });
        using var _ = game;
        screen.SetActive(true);
        game.Seconds(0.9);
        Assert.True(curtain!.ActiveSelf);
        game.Seconds(0.2);
        Assert.False(curtain.ActiveSelf);
        Assert.Equal(1, game.Prefs.GetInt("FirstTimeAD1"));
        screen.SetActive(false);
        curtain.SetActive(true);
        screen.SetActive(true);
        Assert.False(curtain.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void the_banner_backdrop_follows_the_plans_gameplay_banner(bool allowed)
    {
        SceneObject? backdrop = null;
        var (game, screen) = WithScreen(s =>
        {
            backdrop = new SceneObject(s.Scene, "Backdrop", s);
            s.Add(new BannerBG { BG = backdrop });
        });
        using var _ = game;
        game.Ads.GamePlayBanner = allowed;
        screen.SetActive(true);
        Assert.Equal(allowed, backdrop!.ActiveSelf);
    }

    [Fact]
    public void show_interstitial_wakes_its_placement_after_a_second_and_swaps_after_one_and_a_half()
    {
        SceneObject? ad = null, on = null, off = null;
        var (game, screen) = WithScreen(s =>
        {
            ad = new SceneObject(s.Scene, "Ad", s);
            on = new SceneObject(s.Scene, "On", s);
            off = new SceneObject(s.Scene, "Off", s);
            ad.SetActive(false);
            on.SetActive(false);
            s.Add(new Show_Interstitial { AD_Script = ad, Object_True = on, Oject_False = off });
        });
        using var _ = game;
        screen.SetActive(true);
        game.Seconds(0.95);
        Assert.False(ad!.ActiveSelf);
        game.Seconds(0.1);
        Assert.True(ad.ActiveSelf);
        Assert.False(on!.ActiveSelf);
        game.Seconds(0.5);
        Assert.True(on.ActiveSelf);
        Assert.False(off!.ActiveSelf);
        Assert.False(screen.ActiveSelf);
    }

    [Fact]
    public void the_rotation_moves_to_the_next_slot_after_its_time()
    {
        SceneObject? current = null, next = null, nextAd = null;
        var (game, screen) = WithScreen(s =>
        {
            current = new SceneObject(s.Scene, "Current", s);
            current.Add(new UiImage());
            next = new SceneObject(s.Scene, "Next", s);
            next.Add(new UiImage { Enabled = false });
            nextAd = new SceneObject(s.Scene, "NextAd", s);
            nextAd.SetActive(false);
            s.Add(new Ad_Refresh { Parent_Obj_Current = current, Parent_Obj_Next = next, NextAD = nextAd, Time = 0 });
        });
        using var _ = game;
        screen.SetActive(true);
        game.Frames(2);
        Assert.False(current!.Get<UiImage>()!.Enabled);
        Assert.True(next!.Get<UiImage>()!.Enabled);
        Assert.True(nextAd!.ActiveSelf);
        Assert.False(screen.ActiveSelf);
    }

    [Fact]
    public void without_an_ad_manager_a_placement_does_nothing()
    {
        var runtime = new Tamsyrn.Engine.Runtime(new Tamsyrn.Engine.Storage.MemoryPreferenceStore(), new Tamsyrn.Engine.Scenes.SceneRegistry(),
            log: new Tamsyrn.Engine.Diagnostics.Log { ToStandardError = false })
        { ContainExceptions = false };
        using var _ = runtime;
        runtime.Scenes.Registry.Register("Alone", s => s.Create("Screen").Add(new AdsShow { Small_Banner = true, FirstLoading_Interstitial = true }));
        runtime.Scenes.Load("Alone");
        runtime.EndOfFrame(false);
        for (var i = 0; i < 30; i++) runtime.Tick();
        Assert.Equal(0, runtime.Prefs.GetInt("FirstTimeAD"));
    }
}
