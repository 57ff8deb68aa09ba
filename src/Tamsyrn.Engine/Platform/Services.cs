using System.Numerics;

namespace Tamsyrn.Engine.Platform;

/// <summary>Opens a web link in the user's browser.</summary>
public interface ILinkOpener
{
    void Open(string url);
}

/// <summary>Ends the application.</summary>
public interface IAppControl
{
    void Quit();
    bool QuitRequested { get; }
}

/// <summary>How the internet can be reached, as the device sees it.</summary>
public enum InternetReachability
{
    NotReachable,
    ViaCarrierData,
    ViaLocalAreaNetwork,
}

/// <summary>Whether and how the internet can be reached, as the device sees it.</summary>
public interface INetworkStatus
{
    InternetReachability Reachability { get; }

    bool IsReachable => Reachability != InternetReachability.NotReachable;
}

/// <summary>Keeps the screen awake (or lets it sleep) while the game runs.</summary>
public interface IScreenSleep
{
    void KeepAwake(bool keepAwake);
}

/// <summary>Shares a text with the outside world (on the desktop: the clipboard, with a notice).</summary>
public interface IShareService
{
    void Share(string text);
}

/// <summary>Looks up whether another application is installed.</summary>
public interface IInstalledApps
{
    bool IsInstalled(string packageName);
}

/// <summary>Wall-clock time; the only place calendar dates come from.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}

public enum AudioChannel
{
    Effects,
    Music,
}

/// <summary>Sound output: one-shot clips, looping sources and the three volumes.</summary>
public interface IAudio
{
    /// <summary>Plays a clip once at a world position.</summary>
    void PlayOneShot(string clip, Vector3 position, AudioChannel channel = AudioChannel.Effects, float volume = 1f);

    /// <summary>Starts a source; returns a handle for <see cref="StopSource"/>.</summary>
    int PlaySource(string clip, bool loop, AudioChannel channel, float volume);

    void StopSource(int handle);

    void SetSourceVolume(int handle, float volume);

    /// <summary>Global listener volume, the master of both channels (0 to 1).</summary>
    float ListenerVolume { get; set; }

    float MusicVolume { get; set; }
    float EffectsVolume { get; set; }
}

/// <summary>Analytics events: a name, with or without integer parameters.</summary>
public interface IAnalytics
{
    void Send(string name);
    void Send(string name, IReadOnlyDictionary<string, int> parameters);
}

public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, int> Parameters);

/// <summary>The platform services a game uses, each with a recording headless implementation by default.</summary>
public sealed class PlatformServices
{
    public ILinkOpener Links { get; init; } = new RecordingLinkOpener();
    public IAppControl App { get; init; } = new RecordingAppControl();
    public INetworkStatus Network { get; set; } = new FixedNetworkStatus(true);
    public IScreenSleep ScreenSleep { get; init; } = new RecordingScreenSleep();
    public IShareService Share { get; init; } = new RecordingShareService();
    public IInstalledApps InstalledApps { get; set; } = new FixedInstalledApps();
    public IAudio Audio { get; init; } = new RecordingAudio();
    public IAnalytics Analytics { get; init; } = new RecordingAnalytics();
    public IWallClock WallClock { get; init; } = new SystemWallClock();

    /// <summary>Base address of the remote configuration server (http or https); none means every fetch reads defaults.</summary>
    public Uri? RemoteConfigAddress { get; set; }

    /// <summary>File that keeps the last good remote configuration; none means nothing is cached.</summary>
    public string? RemoteConfigCachePath { get; set; }

    /// <summary>Picture downloads (http and https, checked and decoded off the main thread); they fail while the network is down.</summary>
    public Pictures.IPictureSource Pictures
    {
        get => _pictures ??= new Pictures.PictureDownloader(() => Network.IsReachable);
        set => _pictures = value;
    }

    private Pictures.IPictureSource? _pictures;

    /// <summary>The desktop player's settings (controls, view, window, sound); in memory only unless the host gives its file.</summary>
    public Settings.SettingsStore Settings { get; init; } = new(new Settings.DesktopSettings());
}

public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>Where links go after being recorded (the desktop's browser), if anywhere.</summary>
    public ILinkOpener? Output { get; init; }

    public void Open(string url)
    {
        Opened.Add(url);
        Output?.Open(url);
    }
}

public sealed class RecordingAppControl : IAppControl
{
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}

public sealed class FixedNetworkStatus(bool reachable) : INetworkStatus
{
    public bool IsReachable { get; set; } = reachable;

    public InternetReachability Reachability => IsReachable ? InternetReachability.ViaLocalAreaNetwork : InternetReachability.NotReachable;
}

public sealed class RecordingScreenSleep : IScreenSleep
{
    public bool? KeptAwake { get; private set; }
    public void KeepAwake(bool keepAwake) => KeptAwake = keepAwake;
}

public sealed class RecordingShareService : IShareService
{
    public List<string> Shared { get; } = new();

    /// <summary>Where shares go after being recorded (the desktop's clipboard), if anywhere.</summary>
    public IShareService? Output { get; init; }

    public void Share(string text)
    {
        Shared.Add(text);
        Output?.Share(text);
    }
}

public sealed class FixedInstalledApps : IInstalledApps
{
    public HashSet<string> Installed { get; } = new(StringComparer.Ordinal);
    public bool IsInstalled(string packageName) => Installed.Contains(packageName);
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>Remembers what was played (for checks); hands everything on to a real output when it has one.</summary>
public sealed class RecordingAudio : IAudio
{
    private int _next;
    private float _listener = 1f, _music = 1f, _effects = 1f;

    /// <summary>The device that really plays (the window host's), if any.</summary>
    public IAudio? Output { get; init; }

    public List<(string Clip, AudioChannel Channel)> Played { get; } = new();
    public HashSet<int> Playing { get; } = new();

    public float ListenerVolume
    {
        get => _listener;
        set { _listener = value; if (Output is not null) Output.ListenerVolume = value; }
    }

    public float MusicVolume
    {
        get => _music;
        set { _music = value; if (Output is not null) Output.MusicVolume = value; }
    }

    public float EffectsVolume
    {
        get => _effects;
        set { _effects = value; if (Output is not null) Output.EffectsVolume = value; }
    }

    public void PlayOneShot(string clip, Vector3 position, AudioChannel channel = AudioChannel.Effects, float volume = 1f)
    {
        Played.Add((clip, channel));
        Output?.PlayOneShot(clip, position, channel, volume);
    }

    public int PlaySource(string clip, bool loop, AudioChannel channel, float volume)
    {
        Played.Add((clip, channel));
        var handle = Output?.PlaySource(clip, loop, channel, volume) ?? ++_next;
        Playing.Add(handle);
        return handle;
    }

    public void StopSource(int handle)
    {
        Playing.Remove(handle);
        Output?.StopSource(handle);
    }

    public void SetSourceVolume(int handle, float volume) => Output?.SetSourceVolume(handle, volume);
    public int CountOf(string clip) => Played.Count(p => p.Clip == clip);
}

/// <summary>Keeps events in memory, in order, and hands each to an optional durable sink.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private static readonly IReadOnlyDictionary<string, int> NoParameters = new Dictionary<string, int>();

    public List<AnalyticsEvent> Events { get; } = new();

    /// <summary>Durable sink (a local queue on disk), if any.</summary>
    public Action<AnalyticsEvent>? Sink { get; set; }

    public void Send(string name) => Add(new AnalyticsEvent(name, NoParameters));

    public void Send(string name, IReadOnlyDictionary<string, int> parameters) =>
        Add(new AnalyticsEvent(name, new Dictionary<string, int>(parameters)));

    private void Add(AnalyticsEvent e)
    {
        Events.Add(e);
        Sink?.Invoke(e);
    }
}
