using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Platform.RemoteConfig;
using Tamsyrn.Engine.Timing;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Game.Ads;

/// <summary>The three banners of the first network.</summary>
public enum BannerSlot { Small, Large, Gameplay }

/// <summary>
/// The ad manager, the only component that talks to the two ad networks. It lives from the boot scene on,
/// kept across loads; a later copy destroys itself. The remote ad plan decides what may show; the networks'
/// events reach it on the main thread through the engine's main-thread queue.
/// </summary>
public sealed partial class Zarvell : Component, IInitializationListener, ILoadListener, IShowListener
{
    private static readonly InstanceSlot<Zarvell> Slot = new(InstancePolicy.FirstWins);

    public static Zarvell? Instance => Slot.Value;

    // ad unit ids and the second network's game id: scene data
    public string admob_InterID = "sample-interstitial";
    public string RecessionID = "sample-recession-interstitial";
    public string admob_BannerID = "sample-small-banner";
    public string admob_LargeBannerID = "sample-large-banner";
    public string gameplay_banner = "sample-gameplay-banner";
    public IRewardedAd? rewardedAd;
    public string unityID = "sample-game";
    public string rewardedAd_ID = "sample-rewarded";
    /// <summary>
    /// Set once InitializeAds has run to its end. It means that the requests were issued, not that
    /// an ad has loaded; the banner flags and IsLoaded tell that.
    /// </summary>
    public bool isAdsInitialized;
    /// <summary>
    /// Each flag turns true when the load event of its banner is handled. Until then the show and
    /// hide methods of that banner do nothing. The flags of the large and the gameplay banner also
    /// record that the hide on first load is done.
    /// </summary>
    public bool bannerOnce, bannerOnce2, bannerOnceGameplay;
    public IBannerView? smallBannerView, smallBannerGameplayView, largeBannerView;
    public IInterstitialAd? interstitial, Recessioninterstitial;
    public bool unityTestAds = true;
    public string unityRewardedId = "Android_Rewarded";
    public string unityInterstetialId = "Android_Interstitial";

    /// <summary>The first network; when unset at creation, the sample network of this game.</summary>
    public IFirstAdNetwork? FirstNetwork { get; set; }

    /// <summary>The second network; when unset at creation, the sample network of this game.</summary>
    public ISecondAdNetwork? SecondNetwork { get; set; }

    private MainThreadQueue _queue = null!;
    private AdsEnvironment _env = null!;
    private readonly Queue<(string Call, Action Show)> _heldShows = new();
    private readonly HashSet<string> _failuresLogged = new(StringComparer.Ordinal);
    private IRemoteConfig? _remote;
    private bool _smallDestroyed;
    private bool _duplicate;
    private double _rewardedRetrySeconds = 1;
    private bool _rewardedRetryPending;

    /// <summary>Longest wait between retries of a failed rewarded-placement load.</summary>
    public const double MaxRewardedRetrySeconds = 60;

    protected override void OnCreated()
    {
        _queue = Runtime.MainThread;
        var env = AdsEnvironment.For(Runtime);
        _env = env;
        FirstNetwork ??= AdNetworkChoice.First(env, KindOfUnit);
        SecondNetwork ??= AdNetworkChoice.Second(env);
        if (!Slot.Set(this))
        {
            _duplicate = true;
            Runtime.DestroyAtEndOfFrame(Owner);
        }
        else if (Owner.Parent is null)
        {
            Runtime.KeepAcrossLoads(Owner);
        }
        StartFetch();
    }

    /// <summary>
    /// The small banner gets two tries, at 0.5 s and at 2 s. If the networks are not initialised at
    /// 0.5 s, Gate spends that try on initialising them, and the one at 2 s can then show the
    /// banner.
    /// </summary>
    protected override void OnFirstFrame()
    {
        if (_duplicate) return;
        Invoke(ShowAd, 0.5f);
        // Cleared before InitializeAds requests the banners; clearing them afterwards could wipe
        // out a load that had already been reported.
        bannerOnce = false;
        bannerOnce2 = false;
        bannerOnceGameplay = false;
        Invoke(T1, 2f);
        if (IsInternetConnection()) InitializeAds();
        else isAdsInitialized = false;
        Invoke(UTM, 4f);
    }

    /// <summary>Full-window shows asked for during live play go to their network once play stops.</summary>
    protected override void OnFrame()
    {
        while (_heldShows.Count > 0 && !_env.IsLivePlay)
        {
            var (call, show) = _heldShows.Dequeue();
            Guarded(call, show);
        }
    }

    protected override void OnDestroyed()
    {
        if (_remote is not null) _remote.FetchCompleted -= ApplyRemoteSettings;
        _remote = null;
        Slot.Clear(this);
    }

    // ---------- set-up ----------

    /// <summary>Reads reachability: any way in is enough; else carrier data on a second reading, else the local network on a third.</summary>
    public bool IsInternetConnection()
    {
        var network = Runtime.Services.Network;
        if (network.Reachability != InternetReachability.NotReachable) return true;
        // Reachability is read afresh for each test, so this one and the next can succeed only if
        // the connection came up after the first reading.
        if (network.Reachability == InternetReachability.ViaCarrierData) return true;
        return network.Reachability == InternetReachability.ViaLocalAreaNetwork;
    }

    public void InitializeAds()
    {
        try
        {
            InitUnityAds();
            FirstNetwork!.Initialize(static () => { });
            RequestBanner();
            RequestLargeBanner();
            RequestGameplayBanner();
            RequestInterstitial();
            RequestRecessionInterstitial();
            isAdsInitialized = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the next gated operation tries again
            Failed(nameof(InitializeAds), e);
        }
    }

    /// <summary>Initialises the second network if it is not yet; a throw ends <see cref="InitializeAds"/> there.</summary>
    public void InitUnityAds()
    {
        var second = SecondNetwork!;
        // This component is passed as the listener, so completion comes back through
        // OnInitializationComplete, which starts the loads.
        if (!second.IsInitialized && second.IsSupported) second.Initialize(unityID, unityTestAds, this);
    }

    /// <summary>
    /// Returns false even when the InitializeAds call made here succeeds; only the next call
    /// returns true.
    /// </summary>
    public bool CheckInitialization()
    {
        if (isAdsInitialized) return true;
        InitializeAds();
        return false;
    }

    /// <summary>Ad gate: false ends the operation (no internet, or the networks were just asked to initialise).</summary>
    private bool Gate()
    {
        // Tested first so that no initialisation is attempted without a connection.
        if (!IsInternetConnection()) return false;
        if (!isAdsInitialized)
        {
            InitializeAds();
            return false;
        }
        return true;
    }

    private static AdRequest CreateAdRequest() => new();

    // ---------- banners ----------

    private void RequestBanner()
    {
        Guarded(nameof(RequestBanner), () =>
        {
            if (smallBannerView is not null) return;
            smallBannerView = MakeBanner(admob_BannerID, AdSize.Banner, AdPosition.Top, HandleAdLoaded);
            smallBannerView.LoadAd(CreateAdRequest());
            // a network may show a fresh view by itself: none shows before the plan allows it
            if (!Small_Banner) smallBannerView.Hide();
        });
    }

    private void RequestLargeBanner()
    {
        Guarded(nameof(RequestLargeBanner), () =>
        {
            if (largeBannerView is not null) return;
            largeBannerView = MakeBanner(admob_LargeBannerID, AdSize.MediumRectangle, AdPosition.BottomLeft, HandleLargeBannerAdLoaded);
            largeBannerView.LoadAd(CreateAdRequest());
            largeBannerView.Hide();
        });
    }

    private void RequestGameplayBanner()
    {
        Guarded(nameof(RequestGameplayBanner), () =>
        {
            if (smallBannerGameplayView is not null) return;
            smallBannerGameplayView = MakeBanner(gameplay_banner, AdSize.Banner, AdPosition.Top, HandleGameplayAdLoaded);
            smallBannerGameplayView.LoadAd(CreateAdRequest());
            smallBannerGameplayView.Hide();
        });
    }

    private IBannerView MakeBanner(string unit, AdSize size, AdPosition position, Action loaded)
    {
        var view = FirstNetwork!.CreateBannerView(unit, size, position);
        view.AdLoaded += () => OnMain(loaded);
        return view;
    }

    /// <summary>The script's word for the ad of an ad unit, which the sample networks report under.</summary>
    private string KindOfUnit(string unit) =>
        unit == admob_BannerID ? "small-banner"
        : unit == admob_LargeBannerID ? "large-banner"
        : unit == gameplay_banner ? "gameplay-banner"
        : unit == RecessionID ? "recession"
        : "interstitial";

    public void HandleAdLoaded()
    {
        // the first load of a view the plan does not allow yet stays out of sight
        if (!bannerOnce && !Small_Banner && !_smallDestroyed) Guarded(nameof(HandleAdLoaded), () => smallBannerView?.Hide());
        bannerOnce = true;
    }

    public void HandleLargeBannerAdLoaded()
    {
        if (!bannerOnce2) Guarded(nameof(HandleLargeBannerAdLoaded), () => largeBannerView?.Hide());
        bannerOnce2 = true;
    }

    public void HandleGameplayAdLoaded()
    {
        if (!bannerOnceGameplay) Guarded(nameof(HandleGameplayAdLoaded), () => smallBannerGameplayView?.Hide());
        bannerOnceGameplay = true;
    }

    public void ShowSmallAdmobBanner()
    {
        if (!Gate()) return;
        if (!Small_Banner) { HideSmallAdmobBanner(); return; }
        if (bannerOnce && !_smallDestroyed) Guarded(nameof(ShowSmallAdmobBanner), () => smallBannerView!.Show());
    }

    public void HideSmallAdmobBanner()
    {
        if (!bannerOnce) return;
        if (!isAdsInitialized) { InitializeAds(); return; }
        if (!_smallDestroyed) Guarded(nameof(HideSmallAdmobBanner), () => smallBannerView!.Hide());
    }

    public void ShowLargeAdmobBanner()
    {
        if (!Gate()) return;
        if (!Large_Banner) { HideLargeAdmobBanner(); return; }
        if (bannerOnce2) Guarded(nameof(ShowLargeAdmobBanner), () => largeBannerView!.Show());
    }

    public void HideLargeAdmobBanner()
    {
        if (!bannerOnce2) return;
        if (!isAdsInitialized) { InitializeAds(); return; }
        Guarded(nameof(HideLargeAdmobBanner), () => largeBannerView!.Hide());
    }

    public void ShowGameplayAdmobBanner()
    {
        if (!Gate()) return;
        if (!GamePlayBanner) { HideGameplayAdmobBanner(); return; }
        if (bannerOnceGameplay) Guarded(nameof(ShowGameplayAdmobBanner), () => smallBannerGameplayView!.Show());
    }

    public void HideGameplayAdmobBanner()
    {
        if (!bannerOnceGameplay) return;
        if (!isAdsInitialized) { InitializeAds(); return; }
        Guarded(nameof(HideGameplayAdmobBanner), () => smallBannerGameplayView!.Hide());
    }

    /// <summary>Destroys the small banner; from then on it counts as absent.</summary>
    public void DestroySmallBanner()
    {
        if (!isAdsInitialized) { InitializeAds(); return; }
        if (_smallDestroyed) return;
        Guarded(nameof(DestroySmallBanner), () =>
        {
            smallBannerView?.Destroy();
            _smallDestroyed = true;
        });
    }

    /// <summary>True while the small banner's view exists and has not been destroyed.</summary>
    public bool SmallBannerPresent => smallBannerView is not null && !_smallDestroyed;

    /// <summary>Whether the player can see the small, large or gameplay banner; a view that throws counts as not shown.</summary>
    public bool BannerShown(BannerSlot slot)
    {
        var view = slot switch
        {
            BannerSlot.Small => SmallBannerPresent ? smallBannerView : null,
            BannerSlot.Large => largeBannerView,
            _ => smallBannerGameplayView,
        };
        return view is not null && Asked(nameof(IBannerView.IsShown), () => view.IsShown, false);
    }

    // ---------- interstitials of the first network ----------

    private void RequestInterstitial() => Guarded(nameof(RequestInterstitial), () =>
    {
        interstitial = FirstNetwork!.CreateInterstitial(admob_InterID);
        interstitial.LoadAd(CreateAdRequest());
    });

    private void RequestRecessionInterstitial() => Guarded(nameof(RequestRecessionInterstitial), () =>
    {
        Recessioninterstitial = FirstNetwork!.CreateInterstitial(RecessionID);
        Recessioninterstitial.LoadAd(CreateAdRequest());
    });

    public void ShowInterstitial()
    {
        if (!Gate()) return;
        ShowRegular();
    }

    public void ShowQuitInterstitial()
    {
        // Gate comes first, so the networks may be initialised here even when Quit_Game is off.
        if (!Gate() || !Quit_Game) return;
        ShowRegular();
    }

    public void Show_First_LoadingInterstitial()
    {
        if (!Gate() || !First_Loading) return;
        ShowRegular();
    }

    public void ShowRecessionInterstitial()
    {
        if (!Gate() || !Recession) return;
        Guarded(nameof(ShowRecessionInterstitial), () =>
        {
            if (Recessioninterstitial is null || !Recessioninterstitial.IsLoaded()) return;
            var ad = Recessioninterstitial;
            FullWindow(nameof(ShowRecessionInterstitial), ad.Show);
            RequestRecessionInterstitial();
        });
    }

    /// <summary>
    /// Goes past Gate: it neither checks the connection nor initialises, and shows only what is
    /// already loaded.
    /// </summary>
    public void ShowInterstitialCash() => ShowRegular();

    /// <summary>Shows the regular interstitial if it is loaded; false when a network call threw.</summary>
    private bool ShowRegular() => Guarded(nameof(ShowInterstitial), () =>
    {
        if (interstitial is null || !interstitial.IsLoaded()) return;
        var ad = interstitial;
        FullWindow(nameof(ShowInterstitial), ad.Show);
        RequestInterstitial();
    });

    // ---------- the second network ----------

    public void LoadUnityInterstetial() => Guarded(nameof(LoadUnityInterstetial), () => SecondNetwork!.Load(unityInterstetialId, this));

    public void LoadUnityRewarded() => Guarded(nameof(LoadUnityRewarded), () => SecondNetwork!.Load(unityRewardedId, this));

    public void ShowUnityInterstetial() => ShowSecond("1", unityInterstetialId, nameof(ShowUnityInterstetial));

    public void ShowUnityRewarded() => ShowSecond("2", unityRewardedId, nameof(ShowUnityRewarded));

    /// <summary>Logs the show's line and asks the second network; false when the call threw.</summary>
    private bool ShowSecond(string line, string placementId, string call)
    {
        Runtime.Log.Game(line);
        return Guarded(call, () => FullWindow(call, () => SecondNetwork!.Show(placementId, this)));
    }

    /// <summary>True while the second network holds a loaded rewarded placement (the offers read it).</summary>
    public bool RewardedReady => SecondNetwork is { } second && Asked(nameof(ISecondAdNetwork.IsReady), () => second.IsReady(unityRewardedId), false);

    /// <summary>What the offers say of the rewarded video that a watch button plays: the network's words for its ad, else the sample's.</summary>
    public string RewardedTerms =>
        (SecondNetwork is { } second ? Asked(nameof(ISecondAdNetwork.Terms), () => second.Terms(unityRewardedId), null) : null)
        ?? SampleRewardedTerms(AdsEnvironment.For(Runtime).Knobs.RewardedSeconds);

    /// <summary>The sample rewarded video runs the knobs' time and pays when closed early.</summary>
    public static string SampleRewardedTerms(double seconds) =>
        $"A video plays for {Seconds(seconds)}; closing it early still pays.";

    /// <summary>"15 seconds", "1 second", "6.5 seconds".</summary>
    public static string Seconds(double seconds) =>
        seconds == 1 ? "1 second" : $"{Math.Round(seconds, 1).ToString(CultureInfo.InvariantCulture)} seconds";

    // callbacks arrive on the network's thread and are handled on the main thread
    void IInitializationListener.OnInitializationComplete() => OnMain(HandleUnityInitialized);
    void IInitializationListener.OnInitializationFailed(string error, string message) { }
    void ILoadListener.OnAdLoaded(string placementId) => OnMain(() => HandleUnityLoaded(placementId));
    void ILoadListener.OnAdFailedToLoad(string placementId, string error, string message) => OnMain(() => HandleUnityLoadFailed(placementId));
    void IShowListener.OnShowFailure(string placementId, string error, string message) { }
    void IShowListener.OnShowStart(string placementId) { }
    void IShowListener.OnShowClick(string placementId) { }
    void IShowListener.OnShowComplete(string placementId, ShowCompletionState state) => OnMain(() => HandleUnityShowComplete(placementId));

    /// <summary>
    /// The first loads wait for this callback, since the placements belong to a network that must
    /// be initialised before it can serve them.
    /// </summary>
    private void HandleUnityInitialized()
    {
        LoadUnityInterstetial();
        LoadUnityRewarded();
    }

    private void HandleUnityLoaded(string placementId)
    {
        if (placementId == unityRewardedId) _rewardedRetrySeconds = 1;
    }

    private void HandleUnityLoadFailed(string placementId)
    {
        if (placementId == unityRewardedId)
        {
            // retried after 1, 2, 4 … 60 s rather than at once, which would spin
            if (_rewardedRetryPending) return;
            _rewardedRetryPending = true;
            var wait = _rewardedRetrySeconds;
            // The wait was read before the doubling, so the first retry comes after 1 s. The
            // values run 1, 2, 4, 8, 16, 32, and then 64 is cut to 60.
            _rewardedRetrySeconds = Math.Min(MaxRewardedRetrySeconds, _rewardedRetrySeconds * 2);
            _queue.PostAt(_queue.NowSeconds + wait, () =>
            {
                // The component may have been destroyed during the wait, which can last up to a
                // minute.
                if (!IsAlive) return;
                // Cleared before the load, so that a failure of this very load can queue the next
                // retry.
                _rewardedRetryPending = false;
                LoadUnityRewarded();
            });
        }
        else if (placementId == unityInterstetialId)
        {
            ShowUnityInterstetial();
        }
    }

    private void HandleUnityShowComplete(string placementId)
    {
        if (placementId == unityRewardedId) RewardRouting();
        else if (placementId == unityInterstetialId) LoadUnityInterstetial();
    }

    // ---------- the first network's rewarded ad ----------

    private void RequestRewardedVideo() => Guarded(nameof(RequestRewardedVideo), () =>
    {
        var ad = FirstNetwork!.CreateRewardedAd(rewardedAd_ID);
        rewardedAd = ad;
        ad.UserEarnedReward += () => OnMain(HandleUserEarnedReward);
        ad.AdClosed += () => OnMain(HandleRewardedAdClosed);
        ad.AdFailedToShow += _ => OnMain(HandleRewardedAdFailedToShow);
        ad.LoadAd(CreateAdRequest());
    });

    public void ShowRewardedVideo()
    {
        if (rewardedAd is { } ad && Asked(nameof(IRewardedAd.IsLoaded), ad.IsLoaded, false)) Guarded(nameof(ShowRewardedVideo), () => FullWindow(nameof(ShowRewardedVideo), ad.Show));
        else ShowUnityRewarded();
    }

    public void HandleUserEarnedReward()
    {
        RewardRouting();
        RequestRewardedVideo();
    }

    public void HandleRewardedAdClosed() => RequestRewardedVideo();

    public void HandleRewardedAdFailedToShow() => RequestRewardedVideo();

    /// <summary>Pays a finished rewarded ad: the offer that asked for it, or the reward screen's double.</summary>
    private void RewardRouting()
    {
        // The stored CheckAD value picks the receiver, 1 for the offers and 2 for the reward
        // screen, so whoever starts a rewarded ad must set it beforehand. A receiver without a
        // live instance is passed over. Each branch also requests the next rewarded ad.
        if (Prefs.GetInt(Keys.CheckAD) == 1 && Admob.Instance is { } offers)
        {
            offers.Reward();
            LoadUnityRewarded();
        }
        if (Prefs.GetInt(Keys.CheckAD) == 2 && LevelComplete.Instance is { } screen)
        {
            screen.Reward();
            LoadUnityRewarded();
        }
    }

    // ---------- start-up steps ----------

    private void ShowAd()
    {
        // Goes through Instance rather than this object, and does nothing when no instance is
        // registered.
        if (Runtime.Services.Network.IsReachable) Instance?.ShowSmallAdmobBanner();
    }

    private void T1() => ShowSmallAdmobBanner();

    public void Main_() => Owner.Position = new System.Numerics.Vector3(0, 0, -20);

    public void Levels_() => Owner.Position = System.Numerics.Vector3.Zero;

    // ---------- helpers ----------

    private void OnMain(Action handler)
    {
        var queue = _queue;
        queue.Post(() =>
        {
            // Checked when the queued action runs, not when it is posted, because the component
            // can be destroyed in between.
            if (IsAlive) handler();
        });
    }

    /// <summary>
    /// The manager's edge: a network call that throws counts as that call's failure (false) and ends the
    /// operation silently for the player; the log gets it once, with its stack trace.
    /// </summary>
    private bool Guarded(string call, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failed(call, e);
            return false;
        }
    }

    /// <summary>A question to a network; a throw answers <paramref name="failed"/>.</summary>
    private T Asked<T>(string call, Func<T> ask, T failed)
    {
        try
        {
            return ask();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failed(call, e);
            return failed;
        }
    }

    /// <summary>One log line per call and kind of failure, so a question asked every frame does not flood the log.</summary>
    private void Failed(string call, Exception e)
    {
        if (_failuresLogged.Add(call + " " + e.GetType().FullName)) Runtime.Log.Engine($"ad network call {call} failed: {e}");
    }

    /// <summary>Hands a full-window show to its network now, or once play stops when it was asked for during live play.</summary>
    private void FullWindow(string call, Action show)
    {
        if (_env.IsLivePlay) _heldShows.Enqueue((call, show));
        else show();
    }
}
