namespace Tamsyrn.Game.Ads;

/// <summary>
/// The one place that picks the networks an ad manager talks to (unless a test hands it its own): the sample
/// networks of this game, the second one's placements fillable from VAST tags. Everything else reaches them
/// through the interfaces of <c>AdNetworks.cs</c>.
/// </summary>
internal static class AdNetworkChoice
{
    /// <param name="kindOfUnit">The script's word for the ad of an ad unit (see <see cref="SimulatedFirstNetwork"/>).</param>
    public static IFirstAdNetwork First(AdsEnvironment env, Func<string, string> kindOfUnit) => new SimulatedFirstNetwork(env, kindOfUnit);

    public static ISecondAdNetwork Second(AdsEnvironment env) => new Vast.VastSecondNetwork(new SimulatedSecondNetwork(env), env);
}
