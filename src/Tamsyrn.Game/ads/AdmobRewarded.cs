using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Ads;

/// <summary>A single-instance placeholder for rewarded ads; its operations do nothing.</summary>
public sealed class AdmobRewarded : Component
{
    private static readonly InstanceSlot<AdmobRewarded> Slot = new(InstancePolicy.FirstWins);

    public static AdmobRewarded? instance => Slot.Value;

    protected override void OnCreated()
    {
        if (!Slot.Set(this)) Runtime.DestroyAtEndOfFrame(Owner);
    }

    public void loadRewardVideo() { }
}
