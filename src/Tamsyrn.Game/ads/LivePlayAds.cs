using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Ads;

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
        if (ads.BannerShown(BannerSlot.Small) || ads.BannerShown(BannerSlot.Large) || ads.BannerShown(BannerSlot.Gameplay))
        {
            ads.HideSmallAdmobBanner();
            ads.HideLargeAdmobBanner();
            ads.HideGameplayAdmobBanner();
        }
    }
}
