using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Ads;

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
