using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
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

/// <summary>Activates an ad placement 1 s after its own activation, then swaps two objects and switches itself off.</summary>
public sealed class Show_Interstitial : Component
{
    public SceneObject? AD_Script;
    public SceneObject? Object_True;
    public SceneObject? Oject_False;

    /// <summary>The animation player an object carries, if any (wired by the scene's builder; none by default).</summary>
    public Func<SceneObject, Component?>? AnimationOf { get; set; }

    protected override void OnEnabled() => Invoke(Delay, 1f);

    private void Delay()
    {
        AD_Script?.SetActive(true);
        Invoke(Delay2, 0.5f);
    }

    private void Delay2()
    {
        if (Object_True is { IsDestroyed: false }) Object_True.SetActive(true);
        if (Oject_False is { IsDestroyed: false }) Oject_False.SetActive(false);
        if (AD_Script is not null && AnimationOf is { } animation)
        {
            if (Object_True is not null && animation(Object_True) is { } on) on.Enabled = true;
            if (Oject_False is not null && animation(Oject_False) is { } off) off.Enabled = false;
        }
        Owner.SetActive(false);
    }
}

/// <summary>The banner rotation: after <see cref="Time"/> seconds, moves from the current slot to the next.</summary>
public sealed class Ad_Refresh : Component
{
    public SceneObject? Parent_Obj_Current;
    public SceneObject? Parent_Obj_Next;
    public SceneObject? NextAD;
    public float Time;

    protected override void OnEnabled() => Invoke(Delay, Time);

    private void Delay()
    {
        if (Parent_Obj_Current?.Get<UiImage>() is { } current) current.Enabled = false;
        if (Parent_Obj_Next?.Get<UiImage>() is { } next) next.Enabled = true;
        NextAD?.SetActive(true);
        Owner.SetActive(false);
    }
}

/// <summary>The ad curtain inside a loading cover: up for 1 s on its first appearance ever, gone at once after.</summary>
public sealed class CloseLoading : Component
{
    /// <summary>The ad curtain, a child of the loading cover (never the cover itself).</summary>
    public SceneObject? BG;

    protected override void OnEnabled()
    {
        if (Prefs.GetInt(Keys.FirstTimeAD1) != 0) LoadAd();
        else Invoke(LoadAd, 1f);
    }

    private void LoadAd()
    {
        Prefs.SetInt(Keys.FirstTimeAD1, 1);
        BG?.SetActive(false);
    }
}

/// <summary>The banner backdrop: shown only while the plan allows the gameplay banner.</summary>
public sealed class BannerBG : Component
{
    public SceneObject? BG;

    protected override void OnEnabled() => BG?.SetActive(Zarvell.Instance?.GamePlayBanner ?? false);
}

/// <summary>A single-instance placeholder for rewarded ads; its operations do nothing.</summary>
public sealed class AdmobRewarded : Component
{
    private static readonly InstanceSlot<AdmobRewarded> s_instance = new(InstancePolicy.FirstWins);

    public static AdmobRewarded? instance => s_instance.Value;

    protected override void OnCreated()
    {
        if (!s_instance.Set(this)) Runtime.DestroyAtEndOfFrame(Owner);
    }

    public void loadRewardVideo() { }
}
