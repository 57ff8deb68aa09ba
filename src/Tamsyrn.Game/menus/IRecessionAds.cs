namespace Tamsyrn.Game.Menus;

/// <summary>
/// What the boot screen needs from the ad manager: the recession wait and the recession interstitial.
/// The ad manager implements it; while none exists the boot screen waits 0 s and makes no ad call.
/// </summary>
public interface IRecessionAds
{
    float RecessionTime { get; }
    void ShowRecessionInterstitial();
}
