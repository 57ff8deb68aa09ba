using System.Runtime.CompilerServices;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Platform.RemoteConfig;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Game.Ads.Vast;

namespace Tamsyrn.Game.Ads;

/// <summary>
/// Run-wide settings of a script's remote configuration, network and ads: they may come before the first
/// start, last for the whole run and survive a relaunch. The run's loopback server lives here.
/// </summary>
public sealed class AdsRunSettings : IDisposable, INetworkStatus
{
    private string? _cacheFolder;

    public enum RemoteMode { None, Plan }

    public RemoteMode Remote { get; private set; }

    /// <summary>The run's loopback server, started by the first remote setting.</summary>
    public LoopbackConfigServer? Server { get; private set; }

    public bool Online { get; set; } = true;

    /// <summary>Seconds a simulated load takes in a script run.</summary>
    public double LoadSeconds { get; set; } = 0.5;

    public bool FirstFills { get; set; } = true;

    public bool SecondFills { get; set; } = true;

    /// <summary>The run's VAST tags as written; "{vast}" stands for the run's server.</summary>
    public string? VastInterstitial { get; set; }

    public string? VastRewarded { get; set; }

    /// <summary>The run's VAST tag of a placement, with "{vast}" made the run's server address.</summary>
    public string? VastTag(bool rewarded)
    {
        var tag = rewarded ? VastRewarded : VastInterstitial;
        if (tag is null) return null;
        return tag.Replace(VastFolder.ServerToken, (Server?.Address.ToString() ?? "http://127.0.0.1:9").TrimEnd('/'), StringComparison.Ordinal);
    }

    private readonly Dictionary<string, int> _pings = new(StringComparer.Ordinal);

    /// <summary>How many times the run's server received a ping (<c>impression</c>, <c>start</c>, <c>error:303</c> …).</summary>
    public int Pings(string name)
    {
        lock (_pings) return _pings.GetValueOrDefault(name);
    }

    /// <summary>Serves a folder of VAST files on the run's server, its pings counted.</summary>
    public void ServeVast(VastFolder folder)
    {
        var server = EnsureServer();
        folder.ServeOn(server);
        server.Pinged -= Counted;
        server.Pinged += Counted;
    }

    private void Counted(string target)
    {
        var name = VastFolder.PingName(target);
        lock (_pings) _pings[name] = _pings.GetValueOrDefault(name) + 1;
    }

    public InternetReachability Reachability => Online ? InternetReachability.ViaLocalAreaNetwork : InternetReachability.NotReachable;

    /// <summary>The engine instance of the current launch, or null before the first start.</summary>
    public Runtime? Current { get; private set; }

    /// <summary>The run's settings; a running launch takes them at once.</summary>
    public static AdsRunSettings Of(ScenarioContext context)
    {
        var settings = context.RunSettings.Get<AdsRunSettings>();
        if (context.Started && settings.Current != context.Runtime) settings.Apply(context.Runtime);
        return settings;
    }

    public LoopbackConfigServer EnsureServer()
    {
        if (Server is null)
        {
            Server = new LoopbackConfigServer();
            if (Current is not null) Server.Clock = Current.MainThread;
        }
        return Server;
    }

    public void ServePlan(byte[] plan)
    {
        var server = EnsureServer();
        server.SetPlan(plan);
        server.Failing = false;
        Remote = RemoteMode.Plan;
    }

    public void Fail() => EnsureServer().Failing = true;

    public void NoAddress() => Remote = RemoteMode.None;

    public void Slow(double seconds) => EnsureServer().DelaySeconds = seconds;

    /// <summary>Points a new launch at the run's server, network state, cache and ad settings.</summary>
    public void Apply(Runtime runtime)
    {
        Current = runtime;
        runtime.Services.Network = this;
        if (Server is not null) Server.Clock = runtime.MainThread;
        if (Server is not null)
        {
            // the run's fetch cache outlives its launches
            _cacheFolder ??= Directory.CreateTempSubdirectory("tamsyrn-remote-").FullName;
            runtime.Services.RemoteConfigCachePath = Path.Combine(_cacheFolder, "remote-config.json");
        }
        runtime.Services.RemoteConfigAddress = Remote == RemoteMode.Plan && Server is not null ? Server.Address : null;
        runtime.Services.OnGameClock = IsRunServer;
        AdsEnvironment.For(runtime).Script = this;
    }

    /// <summary>True for an address of the run's own loopback server, whose answers keep game time.</summary>
    public bool IsRunServer(Uri address) =>
        Server is { } server && address.IsLoopback && address.Port == server.Port;

    public void Dispose()
    {
        Server?.Dispose();
        Server = null;
        if (_cacheFolder is not null)
            try { Directory.Delete(_cacheFolder, recursive: true); } catch (IOException) { }
    }
}
