using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Ads;

/// <summary>
/// The general ad placement of a screen: 0.1 s after the screen shows, the banner and interstitial its flags
/// name; also the same actions as button handlers. Without an ad manager (a scene started on its own) it does nothing.
/// A banner leaves with the screen that asked for it: when the screen goes (hidden, or its scene unloaded), the
/// banners it showed are hidden, unless a screen still showing wants the same banner.
/// </summary>
public sealed class AdsShow : Component
{
    public bool Small_Banner;
    public bool Gameplay_Small_Banner;
    public bool Medium_Banner;
    public bool Generic_Interstitial;
    public bool Quit_Interstitial;
    public bool FirstLoading_Interstitial;
    public bool Hide_Small_Banner;
    public bool Hide_Medium_Banner;
    public bool Hide_Gameplay_Banner;

    // the banners this placement asked to show, one bit per slot
    private int _shown;

    protected override void OnEnabled() => Invoke(Delay, 0.1f);

    protected override void OnDisabled() => Leave();

    protected override void OnDestroyed() => Leave();

    private void Delay()
    {
        using var batch = Prefs.Batch();
        if (!Runtime.Services.Network.IsReachable) return;
        var ads = Zarvell.Instance;
        if (ads is null) return;
        if (Small_Banner) { ads.ShowSmallAdmobBanner(); ads.HideLargeAdmobBanner(); ads.HideGameplayAdmobBanner(); Showed(BannerSlot.Small); }
        if (Gameplay_Small_Banner) { ads.HideSmallAdmobBanner(); ads.ShowGameplayAdmobBanner(); ads.HideLargeAdmobBanner(); Showed(BannerSlot.Gameplay); }
        if (Medium_Banner) { ads.HideGameplayAdmobBanner(); ads.ShowLargeAdmobBanner(); ads.HideSmallAdmobBanner(); Showed(BannerSlot.Large); }
        if (Generic_Interstitial) ads.Generic_INT_ADS();
        if (Quit_Interstitial) ads.ShowQuitInterstitial();
        if (FirstLoading_Interstitial && Prefs.GetInt(Keys.FirstTimeAD) == 0)
        {
            Prefs.SetInt(Keys.Tutorial, 1);
            ads.Show_First_LoadingInterstitial();
            Prefs.SetInt(Keys.FirstTimeAD, 1);
            Prefs.SetInt(Keys.FirstTime, 1);
        }
        if (Hide_Small_Banner) { ads.HideSmallAdmobBanner(); Hid(BannerSlot.Small); }
        if (Hide_Medium_Banner) { ads.HideLargeAdmobBanner(); Hid(BannerSlot.Large); }
        // as the screens expect: this flag asks to show the gameplay banner
        if (Hide_Gameplay_Banner) { ads.ShowGameplayAdmobBanner(); Showed(BannerSlot.Gameplay); }
    }

    public void ShowSmallBanner() => With(a => { a.ShowSmallAdmobBanner(); a.HideLargeAdmobBanner(); a.HideGameplayAdmobBanner(); }, shows: BannerSlot.Small);
    public void ShowLargeBanner() => With(a => { a.HideGameplayAdmobBanner(); a.ShowLargeAdmobBanner(); a.HideSmallAdmobBanner(); }, shows: BannerSlot.Large);
    public void ShowGameplayBanner() => With(a => { a.HideSmallAdmobBanner(); a.HideLargeAdmobBanner(); a.ShowGameplayAdmobBanner(); }, shows: BannerSlot.Gameplay);
    public void NoBanner() => With(a => { a.HideSmallAdmobBanner(); a.HideLargeAdmobBanner(); a.HideGameplayAdmobBanner(); _shown = 0; });
    public void HideSmallBanner() => With(a => { a.HideSmallAdmobBanner(); Hid(BannerSlot.Small); });
    public void HideLargeBanner() => With(a => { a.HideLargeAdmobBanner(); Hid(BannerSlot.Large); });
    public void HideGameplayBanner() => With(a => a.ShowGameplayAdmobBanner(), shows: BannerSlot.Gameplay);
    public void Show_Generic_Interstitial() => With(a => a.Generic_INT_ADS());
    public void Show_Quit_Interstitial() => With(a => a.ShowQuitInterstitial());
    public void Show_First_Loading_Interstitial() => With(a => a.Show_First_LoadingInterstitial());

    /// <summary>True while this placement's screen shows and it wants <paramref name="slot"/> up, by its flags or a button.</summary>
    public bool Wants(BannerSlot slot)
    {
        if (!IsActiveAndEnabled) return false;
        if ((_shown & Bit(slot)) != 0) return true;
        return slot switch
        {
            BannerSlot.Small => Small_Banner,
            BannerSlot.Large => Medium_Banner,
            _ => Gameplay_Small_Banner || Hide_Gameplay_Banner,
        };
    }

    private void With(Action<Zarvell> call, BannerSlot? shows = null)
    {
        if (Zarvell.Instance is not { } ads) return;
        call(ads);
        if (shows is { } slot) Showed(slot);
    }

    private static int Bit(BannerSlot slot) => 1 << (int)slot;

    // each show of one banner hides the other two
    private void Showed(BannerSlot slot) => _shown = Bit(slot);

    private void Hid(BannerSlot slot) => _shown &= ~Bit(slot);

    // the screen has gone: its banners go with it, once the screens shown in its place have had their say
    private void Leave()
    {
        if (_shown == 0) return;
        var left = _shown;
        _shown = 0;
        var runtime = Runtime;
        runtime.MainThread.Post(() =>
        {
            if (Zarvell.Instance is not { } ads) return;
            foreach (var slot in (BannerSlot[])[BannerSlot.Small, BannerSlot.Large, BannerSlot.Gameplay])
            {
                if ((left & Bit(slot)) == 0 || runtime.FindAll<AdsShow>().Any(a => a.IsAlive && a.Wants(slot))) continue;
                if (slot == BannerSlot.Small) ads.HideSmallAdmobBanner();
                else if (slot == BannerSlot.Large) ads.HideLargeAdmobBanner();
                else ads.HideGameplayAdmobBanner();
            }
        });
    }
}
