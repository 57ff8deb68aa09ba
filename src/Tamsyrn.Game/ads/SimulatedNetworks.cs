using Tamsyrn.Engine.Timing;

namespace Tamsyrn.Game.Ads;

/// <summary>
/// The first network as sample ads: loads finish after the knobs' latency (a script's fixed time) on a pool
/// thread, fill as the knobs say, and full-window ads go on the game's full-window stack. Nothing leaves the machine.
/// </summary>
public sealed class SimulatedFirstNetwork : IFirstAdNetwork
{
    private readonly AdsEnvironment _env;
    private readonly Func<string, string> _kindOfUnit;

    /// <param name="kindOfUnit">
    /// The script's word for the ad of an ad unit: "interstitial" or "recession" for an interstitial,
    /// "small-banner", "large-banner" or "gameplay-banner" for a banner.
    /// </param>
    public SimulatedFirstNetwork(AdsEnvironment env, Func<string, string> kindOfUnit)
    {
        _env = env;
        _kindOfUnit = kindOfUnit;
    }

    internal NetworkKnobs Knobs => _env.Knobs.First;
    internal AdsEnvironment Env => _env;
    internal MainThreadQueue Queue => _env.Runtime.MainThread;

    public void Initialize(Action onComplete)
    {
        if (Knobs.InitFails) throw new InvalidOperationException("the first ad network did not start");
        Queue.RunOnPoolAt(Queue.NowSeconds, onComplete);
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new SimulatedBannerView(this, adUnitId, size, _kindOfUnit(adUnitId));

    public IInterstitialAd CreateInterstitial(string adUnitId) => new SimulatedInterstitial(this, adUnitId, _kindOfUnit(adUnitId));

    public IRewardedAd CreateRewardedAd(string adUnitId) => new SimulatedRewardedAd(this, adUnitId);

    /// <summary>Runs <paramref name="loaded"/> (filled) or nothing (not filled) on a pool thread once the load time has passed.</summary>
    internal void Load(Action loaded, Action? failed = null)
    {
        var fills = _env.Fills(first: true, Knobs);
        var seconds = _env.LoadSeconds(Knobs);
        if (!fills && Knobs.Failure == "timeout") seconds += 10;
        Queue.RunOnPoolAt(Queue.NowSeconds + seconds, fills ? loaded : failed ?? (static () => { }));
    }
}

/// <summary>A banner view of sample ads: shown while loaded and visible; it never refreshes.</summary>
public sealed class SimulatedBannerView : IBannerView
{
    private readonly SimulatedFirstNetwork _network;
    private volatile bool _loaded;
    private bool _visible = true;
    private bool _destroyed;

    internal SimulatedBannerView(SimulatedFirstNetwork network, string adUnitId, AdSize size, string kind)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Kind = kind;
    }

    public event Action? AdLoaded;

    public string AdUnitId { get; }
    public AdSize Size { get; }

    /// <summary>The script's word for this banner.</summary>
    public string Kind { get; }

    public bool IsLoaded => _loaded;
    public bool IsVisible => _visible && !_destroyed;

    /// <summary>Loaded, visible and not destroyed: what a player can see (if nothing covers it).</summary>
    public bool IsShown => _loaded && _visible && !_destroyed;

    public int Clicks { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        _network.Load(() =>
        {
            _network.Queue.Post(MarkLoaded);
            AdLoaded?.Invoke();
        });
    }

    private void MarkLoaded()
    {
        if (_destroyed || _loaded) return;
        var before = IsShown;
        _loaded = true;
        Changed(before);
    }

    public void Show() => SetVisible(true);

    public void Hide() => SetVisible(false);

    public void Destroy()
    {
        var before = IsShown;
        _destroyed = true;
        Changed(before);
    }

    internal void ReportClick() => Clicks++;

    private void SetVisible(bool visible)
    {
        if (_destroyed) return;
        var before = IsShown;
        _visible = visible;
        Changed(before);
    }

    private void Changed(bool before)
    {
        if (IsShown && !before) _network.Env.Counted(Kind);
        var creatives = _network.Env.FullWindow.Creatives;
        var slot = Kind switch { "large-banner" => creatives.LargeBanner, "gameplay-banner" => creatives.GameplayBanner, _ => creatives.SmallBanner };
        slot.SetActive(IsShown);
        if (IsShown)
        {
            switch (Kind)
            {
                case "large-banner": creatives.LargeClick = ReportClick; break;
                case "gameplay-banner": creatives.GameplayClick = ReportClick; break;
                default: creatives.SmallClick = ReportClick; break;
            }
        }
    }
}

/// <summary>A sample interstitial: loads once, shows once on the full-window stack.</summary>
public sealed class SimulatedInterstitial : IInterstitialAd
{
    private readonly SimulatedFirstNetwork _network;
    private volatile bool _loaded;
    private bool _loading;

    internal SimulatedInterstitial(SimulatedFirstNetwork network, string adUnitId, string kind)
    {
        _network = network;
        AdUnitId = adUnitId;
        Kind = kind;
    }

    public string AdUnitId { get; }
    public string Kind { get; }

    public void LoadAd(AdRequest request)
    {
        if (_loading || _loaded) return;
        _loading = true;
        _network.Load(() => _loaded = true);
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded) return;
        _loaded = false;
        _network.Env.FullWindow.Request(new FullWindowAd { Kind = Kind, Rewarded = false });
    }
}

/// <summary>A sample rewarded ad of the first network; closing it after the countdown earns the reward.</summary>
public sealed class SimulatedRewardedAd : IRewardedAd
{
    private readonly SimulatedFirstNetwork _network;
    private volatile bool _loaded;

    internal SimulatedRewardedAd(SimulatedFirstNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    public event Action? UserEarnedReward;
    public event Action? AdClosed;
    public event Action<string>? AdFailedToShow;

    public string AdUnitId { get; }

    public void LoadAd(AdRequest request) => _network.Load(() => _loaded = true);

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded)
        {
            _network.Queue.RunOnPoolAt(_network.Queue.NowSeconds, () => AdFailedToShow?.Invoke("not loaded"));
            return;
        }
        _loaded = false;
        _network.Env.FullWindow.Request(new FullWindowAd
        {
            Kind = "rewarded",
            Rewarded = true,
            Closed = state =>
            {
                if (state == ShowCompletionState.Completed) UserEarnedReward?.Invoke();
                AdClosed?.Invoke();
            },
        });
    }
}

/// <summary>
/// The second network as sample ads: placements load after the knobs' latency (a script's fixed time) and
/// report through their listeners on a pool thread; a show of a placement that is not loaded reports a show failure.
/// </summary>
public sealed class SimulatedSecondNetwork : ISecondAdNetwork
{
    public const string RewardedKindSuffix = "Rewarded";

    private readonly AdsEnvironment _env;
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private volatile bool _initialized;

    public SimulatedSecondNetwork(AdsEnvironment env) => _env = env;

    private NetworkKnobs Knobs => _env.Knobs.Second;
    private MainThreadQueue Queue => _env.Runtime.MainThread;

    public bool IsInitialized => _initialized;
    public bool IsSupported => true;

    /// <summary>True while a placement is loaded and not yet shown (read on the main thread, e.g. by offer buttons).</summary>
    public bool IsReady(string placementId)
    {
        lock (_gate) return _loaded.Contains(placementId);
    }

    public void Initialize(string gameId, bool testMode, IInitializationListener listener)
    {
        var fails = Knobs.InitFails;
        // starting up is not a load: it reports at the start of the next frame
        Queue.RunOnPoolAt(Queue.NowSeconds, () =>
        {
            if (fails)
            {
                listener.OnInitializationFailed("INTERNAL_ERROR", "the second ad network did not start");
                return;
            }
            _initialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string placementId, ILoadListener listener)
    {
        var fills = _initialized && _env.Fills(first: false, Knobs);
        var seconds = _env.LoadSeconds(Knobs);
        if (!fills && Knobs.Failure == "timeout") seconds += 10;
        var error = !_initialized ? "NOT_INITIALIZED" : Knobs.Failure == "network-error" ? "NETWORK_ERROR" : "NO_FILL";
        Queue.RunOnPoolAt(Queue.NowSeconds + seconds, () =>
        {
            if (!fills)
            {
                listener.OnAdFailedToLoad(placementId, error, "no sample ad for this placement");
                return;
            }
            lock (_gate) _loaded.Add(placementId);
            listener.OnAdLoaded(placementId);
        });
    }

    public void Show(string placementId, IShowListener listener)
    {
        bool loaded;
        lock (_gate) loaded = _loaded.Remove(placementId);
        if (!loaded)
        {
            Queue.RunOnPoolAt(Queue.NowSeconds, () => listener.OnShowFailure(placementId, "NOT_READY", "placement not loaded"));
            return;
        }
        var rewarded = placementId.EndsWith(RewardedKindSuffix, StringComparison.Ordinal);
        _env.FullWindow.Request(new FullWindowAd
        {
            Kind = rewarded ? "second-rewarded" : "second-interstitial",
            Rewarded = rewarded,
            Appeared = () => listener.OnShowStart(placementId),
            Clicked = () => listener.OnShowClick(placementId),
            Closed = state => listener.OnShowComplete(placementId, state),
        });
    }
}
