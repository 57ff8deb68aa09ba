namespace Tamsyrn.Game.Ads;

// The two ad networks as the ad manager sees them: every network, sample or not, is reached through these
// alone. Events and callbacks may arrive on any thread, as a real network's do; the manager hands them to the
// main thread. Any call may throw: the manager counts a throw as that call's failure.

/// <summary>An ad request; it carries no options.</summary>
public sealed class AdRequest;

public enum AdSize { Banner, MediumRectangle }

public enum AdPosition { Top, BottomLeft }

/// <summary>The first network: initialise, then banner views, interstitials and rewarded ads made by ad unit id.</summary>
public interface IFirstAdNetwork
{
    /// <summary>Initialises the network; <paramref name="onComplete"/> runs when it is done. Throws when it cannot start.</summary>
    void Initialize(Action onComplete);

    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewardedAd(string adUnitId);
}

public interface IBannerView
{
    /// <summary>A load finished with an ad.</summary>
    event Action? AdLoaded;

    /// <summary>True while the player can see the banner: loaded, visible and not destroyed.</summary>
    bool IsShown { get; }

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>A full-window ad of the first network.</summary>
public interface IInterstitialAd
{
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>A full-window rewarded ad of the first network.</summary>
public interface IRewardedAd
{
    event Action? UserEarnedReward;
    event Action? AdClosed;
    event Action<string>? AdFailedToShow;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

public enum ShowCompletionState { Completed, Skipped, Unknown }

public interface IInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error, string message);
}

public interface ILoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, string error, string message);
}

public interface IShowListener
{
    void OnShowFailure(string placementId, string error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, ShowCompletionState state);
}

/// <summary>The second network: initialise with a game id, then load and show by placement id.</summary>
public interface ISecondAdNetwork
{
    bool IsInitialized { get; }
    bool IsSupported { get; }
    void Initialize(string gameId, bool testMode, IInitializationListener listener);
    void Load(string placementId, ILoadListener listener);

    /// <summary>True while the placement holds a loaded ad that a show would play (a video is ready).</summary>
    bool IsReady(string placementId);

    /// <summary>Shows the placement full-window; its end comes through the show listener.</summary>
    void Show(string placementId, IShowListener listener);

    /// <summary>
    /// What the player is told about the placement's loaded ad before it plays (how long it runs, whether closing
    /// it early still pays); none where the game's own creative fills it.
    /// </summary>
    string? Terms(string placementId) => null;
}
