using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Ads;

/// <summary>
/// The caption of a "watch" button: what it offers while a video is ready, "No video right now" while the
/// second network's rewarded placement is not loaded. The button stays pressable either way.
/// </summary>
public sealed class VideoOfferLabel : Component
{
    public const string NoVideo = "No video right now";

    /// <summary>The first button's caption (the one scripts read).</summary>
    public UiText? Label => Labels.Length > 0 ? Labels[0] : null;

    /// <summary>The captions of the page's watch buttons.</summary>
    public UiText[] Labels { get; set; } = [];

    /// <summary>The caption while a video is ready.</summary>
    public string Ready { get; set; } = "WATCH VIDEO";

    private int _state = -1;

    protected override void OnEnabled() => Draw();

    protected override void OnFrame() => Draw();

    private void Draw()
    {
        var state = Zarvell.Instance is { RewardedReady: true } ? 1 : 0;
        if (state == _state) return;
        _state = state;
        foreach (var label in Labels) label.Text = state == 1 ? Ready : NoVideo;
    }
}

/// <summary>
/// Keeps ads off live play: while <see cref="IsLive"/> holds (player and enemies active, time running) no banner
/// shows and a full-window ad asked for waits until play stops.
/// </summary>
public sealed class LivePlayAds : Component
{
    /// <summary>True while the mission is being played (set by the scene's builder).</summary>
    public Func<bool>? IsLive { get; set; }

    private AdsEnvironment? _env;

    protected override void OnEnabled()
    {
        _env = AdsEnvironment.For(Runtime);
        _env.LivePlay = IsLive;
    }

    protected override void OnDisabled() => Release();

    // the scene's objects must not outlive it through the ad layer
    protected override void OnDestroyed() => Release();

    private void Release()
    {
        if (_env is not null && _env.LivePlay == IsLive) _env.LivePlay = null;
        _env = null;
    }

    protected override void OnFrame()
    {
        if (IsLive is null || !IsLive()) return;
        if (Zarvell.Instance is not { } ads) return;
        if (Shown(ads.smallBannerView) || Shown(ads.largeBannerView) || Shown(ads.smallBannerGameplayView))
        {
            ads.HideSmallAdmobBanner();
            ads.HideLargeAdmobBanner();
            ads.HideGameplayAdmobBanner();
        }
    }

    private static bool Shown(IBannerView? view) => view is SimulatedBannerView { Shown: true };
}

/// <summary>Hides objects (the HUD's top row) while the gameplay banner shows, so the banner covers nothing.</summary>
public sealed class GameplayBannerRoom : Component
{
    public SceneObject[] Targets { get; set; } = [];

    private int _state = -1;

    protected override void OnFrame()
    {
        var shown = Zarvell.Instance?.smallBannerGameplayView is SimulatedBannerView { Shown: true } ? 1 : 0;
        if (shown == _state) return;
        _state = shown;
        foreach (var target in Targets) target.SetActive(shown == 0);
    }
}
