using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Ads;

/// <summary>
/// The general ad placement of a screen: 0.1 s after the screen shows, the banner and interstitial its flags
/// name; also the same actions as button handlers. Without an ad manager (a scene started on its own) it does nothing.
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

    protected override void OnEnabled() => Invoke(Delay, 0.1f);

    private void Delay()
    {
        using var batch = Prefs.Batch();
        if (!Runtime.Services.Network.IsReachable) return;
        var ads = Zarvell.Instance;
        if (ads is null) return;
        if (Small_Banner) { ads.ShowSmallAdmobBanner(); ads.HideLargeAdmobBanner(); ads.HideGameplayAdmobBanner(); }
        if (Gameplay_Small_Banner) { ads.HideSmallAdmobBanner(); ads.ShowGameplayAdmobBanner(); ads.HideLargeAdmobBanner(); }
        if (Medium_Banner) { ads.HideGameplayAdmobBanner(); ads.ShowLargeAdmobBanner(); ads.HideSmallAdmobBanner(); }
        if (Generic_Interstitial) ads.Generic_INT_ADS();
        if (Quit_Interstitial) ads.ShowQuitInterstitial();
        if (FirstLoading_Interstitial && Prefs.GetInt(Keys.FirstTimeAD) == 0)
        {
            Prefs.SetInt(Keys.Tutorial, 1);
            ads.Show_First_LoadingInterstitial();
            Prefs.SetInt(Keys.FirstTimeAD, 1);
            Prefs.SetInt(Keys.FirstTime, 1);
        }
        if (Hide_Small_Banner) ads.HideSmallAdmobBanner();
        if (Hide_Medium_Banner) ads.HideLargeAdmobBanner();
        // as the screens expect: this flag asks to show the gameplay banner
        if (Hide_Gameplay_Banner) ads.ShowGameplayAdmobBanner();
    }

    public void ShowSmallBanner() => With(a => { a.ShowSmallAdmobBanner(); a.HideLargeAdmobBanner(); a.HideGameplayAdmobBanner(); });
    public void ShowLargeBanner() => With(a => { a.HideGameplayAdmobBanner(); a.ShowLargeAdmobBanner(); a.HideSmallAdmobBanner(); });
    public void ShowGameplayBanner() => With(a => { a.HideSmallAdmobBanner(); a.HideLargeAdmobBanner(); a.ShowGameplayAdmobBanner(); });
    public void NoBanner() => With(a => { a.HideSmallAdmobBanner(); a.HideLargeAdmobBanner(); a.HideGameplayAdmobBanner(); });
    public void HideSmallBanner() => With(a => a.HideSmallAdmobBanner());
    public void HideLargeBanner() => With(a => a.HideLargeAdmobBanner());
    public void HideGameplayBanner() => With(a => a.ShowGameplayAdmobBanner());
    public void Show_Generic_Interstitial() => With(a => a.Generic_INT_ADS());
    public void Show_Quit_Interstitial() => With(a => a.ShowQuitInterstitial());
    public void Show_First_Loading_Interstitial() => With(a => a.Show_First_LoadingInterstitial());

    private static void With(Action<Zarvell> call)
    {
        if (Zarvell.Instance is { } ads) call(ads);
    }
}
