using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Ads;

/// <summary>Placeholder for the ad manager until it is built: the static instance and the rewarded-ad request.</summary>
public sealed class Zarvell : Component
{
    private static readonly InstanceSlot<Zarvell> s_instance = new(InstancePolicy.FirstWins);

    public static Zarvell? Instance => s_instance.Value;

    protected override void OnCreated() => s_instance.Set(this);

    /// <summary>Shows the second network's rewarded placement.</summary>
    public void ShowUnityRewarded() { }
}
