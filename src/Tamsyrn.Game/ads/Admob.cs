using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Ads;

/// <summary>
/// The rewarded-ad currency offers of a screen: one health pack, 50 credit or 2 gold for a watched video. The
/// button writes what to pay; the ad manager's reward routing calls <see cref="Reward"/> when the video ends.
/// </summary>
public sealed class Admob : Component
{
    private static readonly InstanceSlot<Admob> Slot = new(InstancePolicy.LastWins);

    /// <summary>The offers created last, while alive.</summary>
    public static Admob? Instance => Slot.Value;

    /// <summary>Shows the credit balance after a credit reward.</summary>
    public UiText? SP_;

    /// <summary>Shows the gold balance after a gold reward.</summary>
    public UiText? Gold_;

    /// <summary>Redraws every balance label of the screen after a payment (set by the screen's builder).</summary>
    public Action? BalancesChanged { get; set; }

    protected override void OnCreated() => Slot.Set(this);

    protected override void OnDestroyed() => Slot.Clear(this);

    public void ShowRewardAd_Health() => Offer(1);

    public void ShowRewardAd_SP() => Offer(3);

    public void ShowRewardAd_GOLD() => Offer(4);

    private void Offer(int currency)
    {
        using var batch = Prefs.Batch();
        Prefs.SetInt(Keys.CheckAD, 1);
        Prefs.SetInt(Keys.Currency, currency);
        Zarvell.Instance?.ShowUnityRewarded();
    }

    /// <summary>Pays the pending offer once and clears it.</summary>
    public void Reward()
    {
        using var batch = Prefs.Batch();
        if (Prefs.GetInt(Keys.Currency) == 1)
        {
            Prefs.SetInt(Keys.Health, Prefs.GetInt(Keys.Health) + 1);
            Prefs.SetInt(Keys.Currency, 0);
        }
        if (Prefs.GetInt(Keys.Currency) == 2) Prefs.SetInt(Keys.Currency, 0);
        if (Prefs.GetInt(Keys.Currency) == 3)
        {
            Prefs.SetInt(Keys.SP, Prefs.GetInt(Keys.SP) + 50);
            if (SP_ is not null) SP_.Text = Prefs.GetInt(Keys.SP).ToString(CultureInfo.InvariantCulture);
            Prefs.SetInt(Keys.Currency, 0);
        }
        if (Prefs.GetInt(Keys.Currency) == 4)
        {
            Prefs.SetInt(Keys.GOLD, Prefs.GetInt(Keys.GOLD) + 2);
            if (Gold_ is not null) Gold_.Text = Prefs.GetInt(Keys.GOLD).ToString(CultureInfo.InvariantCulture);
            Prefs.SetInt(Keys.Currency, 0);
        }
        BalancesChanged?.Invoke();
    }
}
