using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;

namespace Tamsyrn.Desktop.Host.Platform;

/// <summary>
/// Internet reachability as the machine sees it: some network interface other than loopback is up and has an
/// address, which reads as the local area network (a desktop has no carrier data). <c>--offline</c> forces
/// "not reachable". The answer is refreshed at most every few seconds.
/// </summary>
public sealed class NetworkReachability : Tamsyrn.Engine.Platform.INetworkStatus
{
    private static readonly long RefreshTicks = Stopwatch.Frequency * 3;
    private readonly bool _forcedOffline;
    private readonly Func<bool> _probe;
    private long _checkedAt = long.MinValue;
    private bool _reachable;

    public NetworkReachability(bool forcedOffline, Func<bool>? probe = null)
    {
        _forcedOffline = forcedOffline;
        _probe = probe ?? ProbeInterfaces;
    }

    public Tamsyrn.Engine.Platform.InternetReachability Reachability =>
        IsReachable ? Tamsyrn.Engine.Platform.InternetReachability.ViaLocalAreaNetwork : Tamsyrn.Engine.Platform.InternetReachability.NotReachable;

    public bool IsReachable
    {
        get
        {
            if (_forcedOffline) return false;
            var now = Stopwatch.GetTimestamp();
            if (_checkedAt == long.MinValue || now - _checkedAt > RefreshTicks)
            {
                _reachable = _probe();
                _checkedAt = now;
            }
            return _reachable;
        }
    }

    /// <summary>One interface as far as reachability cares.</summary>
    public readonly record struct InterfaceInfo(bool Up, bool Loopback, IReadOnlyList<IPAddress> Addresses);

    /// <summary>True when any interface is up, is not loopback and has a non-loopback address.</summary>
    public static bool AnyUsable(IEnumerable<InterfaceInfo> interfaces) =>
        interfaces.Any(i => i.Up && !i.Loopback && i.Addresses.Any(a => !IPAddress.IsLoopback(a)));

    private static bool ProbeInterfaces()
    {
        try
        {
            return AnyUsable(NetworkInterface.GetAllNetworkInterfaces().Select(n => new InterfaceInfo(
                n.OperationalStatus == OperationalStatus.Up || n.OperationalStatus == OperationalStatus.Unknown && n.NetworkInterfaceType != NetworkInterfaceType.Loopback,
                n.NetworkInterfaceType == NetworkInterfaceType.Loopback,
                n.GetIPProperties().UnicastAddresses.Select(u => u.Address).ToArray())));
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
