/*
 * Runs the ad manager, Zarvell, inside a real Runtime against fake networks and checks what it
 * asks of them. AdGame builds a scene whose manager already has both fakes, and a test then runs a
 * frame so the manager can start before its banners and ads are looked up. The fakes do nothing by
 * themselves: a test finishes a load, raises a callback or sets a flag, then runs frames until the
 * manager reacts. Assertions read the state the fakes recorded, the manager's own flags and the
 * game's log.
 */
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Scenes;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game.Ads;

namespace Tamsyrn.Tests.Ads;

/// <summary>
/// Stand-in networks (not the game's sample ones) that record what the ad manager asks, load only when a test
/// says so, and throw where a test asks them to.
/// </summary>
internal sealed class FakeFirst : IFirstAdNetwork
{
    /// <summary>
    /// Has to be set before the scene is built to make the first start fail; clearing it later lets
    /// the next attempt through.
    /// </summary>
    public bool InitFails;
    /// <summary>
    /// Counts only the calls that did not throw, so a failed start leaves it at zero.
    /// </summary>
    public int Initialized;
    public readonly List<FakeBanner> Banners = new();
    public readonly List<FakeInterstitial> Interstitials = new();
    public readonly List<FakeRewarded> Rewarded = new();

    /// <summary>
    /// The completion callback is not invoked, so the manager counts as initialised in these tests
    /// once the call returns without throwing.
    /// </summary>
    public void Initialize(Action onComplete)
    {
        if (InitFails) throw new InvalidOperationException("no start");
        Initialized++;
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new FakeBanner(adUnitId);
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var i = new FakeInterstitial(adUnitId);
        Interstitials.Add(i);
        return i;
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        var r = new FakeRewarded();
        Rewarded.Add(r);
        return r;
    }

    /// <summary>
    /// Takes the newest view for the unit and throws when none was created, so the manager must
    /// have initialised first.
    /// </summary>
    public FakeBanner Banner(string unit) => Banners.Last(b => b.Unit == unit);
    /// <summary>
    /// The manager replaces an interstitial after showing it, so a test that wants the old one must
    /// keep its reference before the show.
    /// </summary>
    public FakeInterstitial Latest(string unit) => Interstitials.Last(i => i.Unit == unit);
}

internal sealed class FakeBanner(string unit) : IBannerView
{
    public string Unit { get; } = unit;
    /// <summary>
    /// Starts true, so a new banner is up unless the manager hides it; the large and gameplay
    /// banners have to be hidden explicitly.
    /// </summary>
    public bool Visible = true;
    public bool Loaded;
    public bool Destroyed;
    public bool Throws;
    public int Loads;
    public event Action? AdLoaded;
    /// <summary>
    /// A banner counts as shown only when it is loaded, visible and not destroyed, and Throws is
    /// tested before any of these.
    /// </summary>
    public bool IsShown => Throws ? throw new InvalidOperationException("banner view gone") : Loaded && Visible && !Destroyed;
    public void LoadAd(AdRequest request) => Loads++;
    public void Show() => Visible = true;
    public void Hide() => Visible = false;
    public void Destroy() => Destroyed = true;

    /// <summary>
    /// Loaded is set before the event so that a handler already sees the finished load. Visible is
    /// left alone, so any change of visibility after a load comes from the manager.
    /// </summary>
    public void FinishLoad()
    {
        Loaded = true;
        AdLoaded?.Invoke();
    }
}

internal sealed class FakeInterstitial(string unit) : IInterstitialAd
{
    public string Unit { get; } = unit;
    public bool Loaded;
    public int Shows;
    public void LoadAd(AdRequest request) { }
    public bool IsLoaded() => Loaded;
    /// <summary>
    /// Showing uses the ad up, so another show needs a new load. The call is counted even when
    /// nothing was loaded, which lets a test catch a show that came too early.
    /// </summary>
    public void Show() { Shows++; Loaded = false; }
}

internal sealed class FakeRewarded : IRewardedAd
{
    public event Action? UserEarnedReward;
    public event Action? AdClosed;
    public event Action<string>? AdFailedToShow;
    public void LoadAd(AdRequest request) { }
    public bool IsLoaded() => false;
    public void Show() { }
    /// <summary>
    /// The reward is raised before the close, so a listener that settles up on closing already
    /// knows that it was earned.
    /// </summary>
    public void Earn() { UserEarnedReward?.Invoke(); AdClosed?.Invoke(); }
    public void Fail() => AdFailedToShow?.Invoke("x");
}

internal sealed class FakeSecond : ISecondAdNetwork
{
    /// <summary>
    /// Initialize does not change this; it stays false until a test sets it.
    /// </summary>
    public bool IsInitialized { get; set; }
    public bool IsSupported => true;
    /// <summary>
    /// Keeps the requests in order as a verb and an id, such as "load Android_Rewarded", so tests
    /// can check both sequence and count.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly HashSet<string> Ready = new();
    public bool ShowThrows;
    /// <summary>
    /// The listener is kept so that a test can raise the callback when it likes and from the thread
    /// it likes.
    /// </summary>
    public IInitializationListener? Init;
    public ILoadListener? LoadListener;
    public IShowListener? ShowListener;

    public void Initialize(string gameId, bool testMode, IInitializationListener listener)
    {
        Calls.Add("init " + gameId);
        Init = listener;
    }

    public void Load(string placementId, ILoadListener listener)
    {
        Calls.Add("load " + placementId);
        LoadListener = listener;
    }

    public bool IsReady(string placementId) => Ready.Contains(placementId);

    /// <summary>
    /// The request is recorded before the possible throw, so a failing show still appears in Calls,
    /// but its listener is not kept.
    /// </summary>
    public void Show(string placementId, IShowListener listener)
    {
        Calls.Add("show " + placementId);
        if (ShowThrows) throw new InvalidOperationException("the network fell over");
        ShowListener = listener;
    }
}

/// <summary>A game with one scene holding the ad manager over fake networks.</summary>
internal sealed class AdGame : IDisposable
{
    public readonly FakeFirst First = new();
    public readonly FakeSecond Second = new();
    public readonly FixedNetworkStatus Network = new(true);
    public Runtime Runtime { get; }
    /// <summary>
    /// Filled by the scene builder in the constructor, hence the null-forgiving start value.
    /// </summary>
    public Zarvell Ads { get; private set; } = null!;

    /// <summary>
    /// Reachability and the failure flag are set before the scene is requested, because the manager
    /// acts on them when it starts. The setup callback runs right after the manager is added, which
    /// lets a test set plan flags ahead of its first frame.
    /// </summary>
    public AdGame(bool online = true, Action<Zarvell>? setup = null, bool firstInitFails = false, IAudio? audio = null)
    {
        Network.IsReachable = online;
        First.InitFails = firstInitFails;
        var registry = new SceneRegistry();
        registry.Register("Ads", scene =>
        {
            Ads = scene.Create("AdManager").Add(new Zarvell { FirstNetwork = First, SecondNetwork = Second });
            setup?.Invoke(Ads);
        });
        // Holds no manager, so one found after loading this scene must have survived the change.
        registry.Register("Other", scene => scene.Create("Nothing"));
        Runtime = new Runtime(Prefs, registry, new PlatformServices { Network = Network, Audio = audio ?? new HeadlessAudio() }, log: new Tamsyrn.Engine.Diagnostics.Log { ToStandardError = false })
        {
            ContainExceptions = false,
        };
        Runtime.Scenes.Load("Ads");
        Runtime.EndOfFrame(frameEnded: false);
    }

    public MemoryPreferenceStore Prefs { get; } = new();

    /// <summary>
    /// Each round waits up to five seconds for due work before ticking, so a frame is not spent
    /// before work that is about to fall due.
    /// </summary>
    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Runtime.WaitForDueWork(TimeSpan.FromSeconds(5));
            Runtime.Tick();
        }
    }

    /// <summary>
    /// Converts at 60 frames a second: 1.1 seconds become 66 frames.
    /// </summary>
    public void Seconds(double s) => Frames((int)Math.Round(s * 60));

    /// <summary>Turns every banner's load into a finished one and lets the manager hear of it.</summary>
    public void LoadBanners()
    {
        // A second call raises the loaded event again on the same views, which is how a test
        // imitates a later refresh.
        foreach (var b in First.Banners) b.FinishLoad();
        Frames(1);
    }

    /// <summary>
    /// Each read builds a new list from the game channel alone, so engine messages do not disturb
    /// the counts.
    /// </summary>
    public IReadOnlyList<string> GameLog => Runtime.Log.Lines.Where(l => l.Channel == Tamsyrn.Engine.Diagnostics.LogChannel.Game).Select(l => l.Text).ToList();

    public void Dispose() => Runtime.Dispose();
}

public sealed class AdManagerTests
{
    /// <summary>
    /// Turns on all three plan flags unless told otherwise, so a test names only the banner it
    /// wants refused.
    /// </summary>
    private static void Plan(Zarvell z, bool small = true, bool large = true, bool gameplay = true)
    {
        z.Small_Banner = small;
        z.Large_Banner = large;
        z.GamePlayBanner = gameplay;
    }

    [Fact]
    public void showing_a_banner_before_initialisation_initialises_and_shows_nothing_then_a_later_call_shows_it()
    {
        // Being offline keeps the manager from initialising on its first frame, which leaves that
        // to the show call below.
        using var game = new AdGame(online: false);
        game.Frames(1);
        Assert.False(game.Ads.isAdsInitialized);
        game.Network.IsReachable = true;
        Plan(game.Ads);
        game.Ads.ShowLargeAdmobBanner();
        Assert.True(game.Ads.isAdsInitialized);
        var large = game.First.Banner(game.Ads.admob_LargeBannerID);
        Assert.False(large.Visible);
        // The first request is not remembered: finishing the load leaves the banner hidden, and
        // only the second call shows it.
        game.LoadBanners();
        Assert.False(large.Visible);
        game.Ads.ShowLargeAdmobBanner();
        Assert.True(large.Visible);
    }

    [Theory]
    [InlineData("small")]
    [InlineData("large")]
    [InlineData("gameplay")]
    public void a_banner_whose_plan_flag_is_off_is_hidden_when_asked_to_show(string which)
    {
        using var game = new AdGame();
        game.Frames(1);
        game.LoadBanners();
        // Everything is initialised and loaded by now and only one flag is off, so that flag alone
        // can explain a refusal.
        Plan(game.Ads, small: which != "small", large: which != "large", gameplay: which != "gameplay");
        var (show, unit) = which switch
        {
            "small" => ((Action)game.Ads.ShowSmallAdmobBanner, game.Ads.admob_BannerID),
            "large" => (game.Ads.ShowLargeAdmobBanner, game.Ads.admob_LargeBannerID),
            _ => (game.Ads.ShowGameplayAdmobBanner, game.Ads.gameplay_banner),
        };
        var view = game.First.Banner(unit);
        // Forced up by hand, because the large and gameplay banners start hidden and would pass
        // even if the show call did nothing.
        view.Visible = true;
        show();
        Assert.False(view.Visible);
    }

    [Fact]
    public void the_large_and_gameplay_banners_start_hidden_and_a_later_load_keeps_their_visibility()
    {
        using var game = new AdGame(setup: z => Plan(z));
        game.Frames(1);
        var small = game.First.Banner(game.Ads.admob_BannerID);
        var large = game.First.Banner(game.Ads.admob_LargeBannerID);
        Assert.True(small.Visible);
        Assert.False(large.Visible);
        game.LoadBanners();
        game.Ads.ShowLargeAdmobBanner();
        // The large banner is up when the second load finishes, so this catches a load handler
        // that hides it again.
        game.LoadBanners();
        Assert.True(large.Visible);
    }

    [Fact]
    public void hiding_a_banner_that_never_loaded_does_nothing_even_offline_and_uninitialised()
    {
        using var game = new AdGame(online: false);
        game.Frames(1);
        // Unlike the show calls, hiding must not start the network, so there are neither views nor
        // initialisations afterwards.
        game.Ads.HideSmallAdmobBanner();
        game.Ads.HideLargeAdmobBanner();
        game.Ads.HideGameplayAdmobBanner();
        Assert.Empty(game.First.Banners);
        Assert.Equal(0, game.First.Initialized);
    }

    [Fact]
    public void after_destroying_the_small_banner_it_counts_as_absent()
    {
        using var game = new AdGame();
        game.Frames(1);
        game.LoadBanners();
        Plan(game.Ads);
        var small = game.First.Banner(game.Ads.admob_BannerID);
        game.Ads.DestroySmallBanner();
        Assert.True(small.Destroyed);
        Assert.False(game.Ads.SmallBannerPresent);
        // The fake's Destroy leaves Visible as it was, so it is cleared here; a show that still
        // reached the old view would set it again.
        small.Visible = false;
        game.Ads.ShowSmallAdmobBanner();
        Assert.False(small.Visible);
    }

    [Fact]
    public void an_interstitial_still_loading_shows_nothing_and_a_shown_one_is_replaced_by_a_new_request()
    {
        using var game = new AdGame();
        game.Frames(1);
        // Already requested during the manager's start, and the show below must neither use it nor
        // replace it while it is loading.
        var first = game.First.Latest(game.Ads.admob_InterID);
        game.Ads.ShowInterstitial();
        Assert.Equal(0, first.Shows);
        Assert.Same(first, game.First.Latest(game.Ads.admob_InterID));
        first.Loaded = true;
        game.Ads.ShowInterstitial();
        Assert.Equal(1, first.Shows);
        var second = game.First.Latest(game.Ads.admob_InterID);
        Assert.NotSame(first, second);
        // the quit, first-loading and cash interstitials share it, so they find it loading
        game.Ads.Quit_Game = true;
        game.Ads.ShowQuitInterstitial();
        game.Ads.ShowInterstitialCash();
        Assert.Equal(0, second.Shows);
    }

    /// <summary>
    /// The rows add one condition at a time; only the flag together with a loaded ad gives a show.
    /// This ad has its own unit, separate from the shared interstitial.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 1)]
    public void the_recession_interstitial_needs_its_plan_flag_and_a_loaded_ad(bool recession, bool loaded, int shows)
    {
        using var game = new AdGame();
        game.Frames(1);
        game.Ads.Recession = recession;
        var ad = game.First.Latest(game.Ads.RecessionID);
        ad.Loaded = loaded;
        game.Ads.ShowRecessionInterstitial();
        Assert.Equal(shows, ad.Shows);
    }

    [Fact]
    public void a_failed_initialisation_stays_uninitialised_and_the_next_gated_call_tries_again()
    {
        using var game = new AdGame(firstInitFails: true);
        game.Frames(1);
        Assert.Empty(game.First.Banners);
        Assert.False(game.Ads.isAdsInitialized);
        // Nothing retries by itself here: the network now works, but it takes the next show call
        // to initialise.
        game.First.InitFails = false;
        game.Ads.ShowInterstitial();
        Assert.True(game.Ads.isAdsInitialized);
    }

    [Fact]
    public async Task the_second_networks_callbacks_reach_the_manager_on_the_main_thread_next_frame()
    {
        using var game = new AdGame();
        game.Frames(1);
        Assert.Contains("init sample-game", game.Second.Calls);
        // Raised from a pool thread; no load may be requested until a frame has run on the main
        // thread.
        await Task.Run(() => game.Second.Init!.OnInitializationComplete());
        Assert.DoesNotContain("load Android_Interstitial", game.Second.Calls);
        game.Frames(1);
        // Skips the first entry, which is the init request, and expects the interstitial load
        // before the rewarded one.
        Assert.Equal(["load Android_Interstitial", "load Android_Rewarded"], game.Second.Calls.Skip(1).Take(2));
    }

    [Fact]
    public void the_show_requests_log_1_and_2_and_a_failed_interstitial_load_asks_for_a_show()
    {
        using var game = new AdGame();
        game.Frames(1);
        game.Ads.ShowUnityInterstetial();
        game.Ads.ShowRewardedVideo();
        Assert.Equal(["1", "2"], game.GameLog.Where(l => l is "1" or "2"));
        Assert.Equal("show Android_Rewarded", game.Second.Calls[^1]);
        game.Second.LoadListener = game.Ads;
        ((ILoadListener)game.Ads).OnAdFailedToLoad("Android_Interstitial", "NO_FILL", "");
        game.Frames(1);
        Assert.Equal("show Android_Interstitial", game.Second.Calls[^1]);
    }

    [Fact]
    public void a_failed_rewarded_load_is_retried_after_a_wait_that_doubles_up_to_a_minute_and_resets_on_success()
    {
        using var game = new AdGame();
        game.Frames(1);
        var listener = (ILoadListener)game.Ads;
        // Counts the rewarded load requests so far; the loop compares this before and after each
        // failure to see the retry happen.
        int Loads() => game.Second.Calls.Count(c => c == "load Android_Rewarded");
        var waits = new List<double>();
        // Eight failures in a row pass the cap twice: the waits go 1, 2, 4 and so on to 32, and
        // the next doubling, 64, is cut to 60.
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var before = Loads();
            listener.OnAdFailedToLoad("Android_Rewarded", "NO_FILL", "");
            // a second failure report meanwhile makes no second retry
            listener.OnAdFailedToLoad("Android_Rewarded", "NO_FILL", "");
            var start = game.Runtime.Clock.RealSeconds;
            while (Loads() == before) game.Frames(1);
            Assert.Equal(before + 1, Loads());
            // Rounded to whole seconds, since a retry can only be noticed at the end of a frame.
            waits.Add(Math.Round(game.Runtime.Clock.RealSeconds - start));
        }
        Assert.Equal([1, 2, 4, 8, 16, 32, 60, 60], waits);
        listener.OnAdLoaded("Android_Rewarded");
        game.Frames(1);
        var at = Loads();
        listener.OnAdFailedToLoad("Android_Rewarded", "NO_FILL", "");
        // Long enough for a one-second wait only; without the reset by the successful load the
        // retry would still be up to a minute away.
        game.Seconds(1.1);
        Assert.Equal(at + 1, Loads());
    }

    [Fact]
    public void a_second_manager_destroys_itself_and_leaves_no_live_subscription()
    {
        using var game = new AdGame();
        game.Frames(1);
        var first = game.Ads;
        // The copy gets fakes of its own, so nothing it asks for can mix with the first manager's
        // records.
        var copy = game.Runtime.Scene!.Create("Copy").Add(new Zarvell { FirstNetwork = new FakeFirst(), SecondNetwork = new FakeSecond() });
        game.Frames(2);
        Assert.False(copy.IsAlive);
        Assert.Same(first, Zarvell.Instance);
        // both fetches complete (no address): each reaches only the live manager, once
        Assert.Equal(2, game.GameLog.Count(l => l == Zarvell.DefaultLine));
        // One more fetch may add only one line, from 2 to 3; a subscription left behind by the
        // copy would make it 4.
        game.Runtime.RemoteConfig.Fetch(Zarvell.userAttributes);
        game.Frames(1);
        Assert.Equal(3, game.GameLog.Count(l => l == Zarvell.DefaultLine));
    }

    [Fact]
    public void the_manager_outlives_scene_loads()
    {
        using var game = new AdGame();
        game.Frames(1);
        game.Runtime.Scenes.Load("Other");
        game.Frames(2);
        Assert.True(game.Ads.IsAlive);
        Assert.Same(game.Ads, Zarvell.Instance);
    }
}
