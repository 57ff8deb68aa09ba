using System.Numerics;

namespace Tamsyrn.Engine.Platform;

/// <summary>Opens a web link in the user's browser.</summary>
public interface ILinkOpener
{
    /// <summary>
    /// Hands <paramref name="url"/> to the browser. <paramref name="failed"/> runs, at most once and on any thread,
    /// when the link cannot be opened: at once (no opener, address refused) or later (the opener found no browser).
    /// </summary>
    void Open(string url, Action? failed = null);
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

/// <summary>Decodes video files into RGBA frames of a set size and rate, off the main thread.</summary>
public interface IVideoDecoder
{
    /// <summary>Starts decoding <paramref name="file"/> scaled to <paramref name="width"/> x <paramref name="height"/>.</summary>
    IVideoFrames Open(string file, int width, int height, double framesPerSecond);

    /// <summary>Starts decoding the sound track of <paramref name="file"/>; none where this decoder plays no sound.</summary>
    IVideoSound? OpenSound(string file) => null;
}

/// <summary>
/// The sound track of one video as it is decoded off the main thread: interleaved 16-bit stereo samples at
/// <see cref="SampleRate"/>, a few seconds ahead of what was read; disposing stops the decoder.
/// </summary>
public interface IVideoSound : IDisposable
{
    const int SampleRate = 44100;
    const int Channels = 2;

    /// <summary>Copies decoded samples (whole stereo frames) into <paramref name="into"/>; how many, 0 while none is ready. Never waits.</summary>
    int Read(Span<short> into);

    /// <summary>True once the decoder stopped: the end of the track, a video without sound, or a failure.</summary>
    bool Ended { get; }

    /// <summary>Why the decoder stopped early (a file it could not read, a decoder that died), in one line; none otherwise.</summary>
    string? Failure { get; }
}

/// <summary>A stream of samples playing beside the game's sounds: under the listener's master, outside <see cref="IAudio.GameSoundVolume"/>.</summary>
public interface ISoundStream : IDisposable
{
    /// <summary>Silent while set; its samples still run on, so that it keeps time with its picture.</summary>
    bool Muted { get; set; }

    /// <summary>Stands still while set.</summary>
    bool Paused { get; set; }
}

/// <summary>Plays nothing: holds a stream's state and stops its decoder when disposed.</summary>
public sealed class SilentSoundStream(IVideoSound sound) : ISoundStream
{
    public bool Muted { get; set; }
    public bool Paused { get; set; }
    public bool Disposed { get; private set; }

    public void Dispose()
    {
        Disposed = true;
        sound.Dispose();
    }
}

/// <summary>The frames of one video as they are decoded; disposing stops the decoder.</summary>
public interface IVideoFrames : IDisposable
{
    /// <summary>
    /// Copies the frame for <paramref name="index"/> (the last decoded one at or before it) into <paramref name="rgba"/>;
    /// false while no such frame has been decoded yet. Frames before it are dropped. Main thread.
    /// </summary>
    bool TryCopy(int index, byte[] rgba);

    /// <summary>True once the decoder stopped, at the end of the file or on a failure.</summary>
    bool Ended { get; }

    /// <summary>True when the decoder stopped without a single frame (a file it could not play).</summary>
    bool Failed { get; }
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

/// <summary>Sound output: one-shot clips, looping sources, the volumes, and sample streams beside them.</summary>
public interface IAudio
{
    /// <summary>False when no sound device could be opened: the game runs silent (and may say so).</summary>
    bool HasDevice => true;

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

    /// <summary>
    /// The game's own sounds (every clip and source) under the listener's master, 0 to 1: a full-window ad turns
    /// it down while the ad's own sound stream plays on.
    /// </summary>
    float GameSoundVolume { get; set; }

    /// <summary>Plays <paramref name="sound"/> as it is decoded, beside the game's sounds; disposing the stream stops it and its decoder. Main thread.</summary>
    ISoundStream PlayStream(IVideoSound sound) => new SilentSoundStream(sound);
}

/// <summary>Analytics events: a name, with or without integer parameters.</summary>
public interface IAnalytics
{
    void Send(string name);
    void Send(string name, IReadOnlyDictionary<string, int> parameters);
}

public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, int> Parameters);

/// <summary>
/// The platform services a game uses. The defaults are headless and keep nothing that grows: links and shares go
/// nowhere, sounds are not played, analytics go to <see cref="HeadlessAnalytics.Sink"/> if anything is listening.
/// Script runs wrap them in the recorders of <c>Tamsyrn.Engine.Scenarios</c>.
/// </summary>
public sealed class PlatformServices
{
    public ILinkOpener Links { get; init; } = new HeadlessLinkOpener();
    public IAppControl App { get; init; } = new HeadlessAppControl();
    public INetworkStatus Network { get; set; } = new FixedNetworkStatus(true);
    public IScreenSleep ScreenSleep { get; init; } = new HeadlessScreenSleep();
    public IShareService Share { get; init; } = new HeadlessShare();
    public IInstalledApps InstalledApps { get; set; } = new FixedInstalledApps();
    public IAudio Audio { get; init; } = new HeadlessAudio();
    public IAnalytics Analytics { get; init; } = new HeadlessAnalytics();
    public IWallClock WallClock { get; init; } = new SystemWallClock();

    /// <summary>Base address of the remote configuration server (http or https); none means every fetch reads defaults.</summary>
    public Uri? RemoteConfigAddress { get; set; }

    /// <summary>The folder of the player's settings, where tuning files such as ads.json live; none in tests.</summary>
    public string? ConfigFolder { get; set; }

    /// <summary>
    /// True for the address of a server the run started itself (a script's loopback server): time limits on its
    /// answers run on the game's clock. Every other server's limits run on the wall clock, also in headless runs.
    /// </summary>
    public Func<Uri, bool> OnGameClock { get; set; } = static _ => false;

    /// <summary>File that keeps the last good remote configuration; none means nothing is cached.</summary>
    public string? RemoteConfigCachePath { get; set; }

    /// <summary>Video decoding, where the system can do it (the desktop's, over ffmpeg); none plays no video.</summary>
    public IVideoDecoder? Video { get; set; }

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

/// <summary>Opens nothing (no browser without a desktop): every link fails.</summary>
public sealed class HeadlessLinkOpener : ILinkOpener
{
    public void Open(string url, Action? failed = null) => failed?.Invoke();
}

public sealed class HeadlessAppControl : IAppControl
{
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}

public sealed class FixedNetworkStatus(bool reachable) : INetworkStatus
{
    public bool IsReachable { get; set; } = reachable;

    public InternetReachability Reachability => IsReachable ? InternetReachability.ViaLocalAreaNetwork : InternetReachability.NotReachable;
}

/// <summary>Remembers the last request only.</summary>
public sealed class HeadlessScreenSleep : IScreenSleep
{
    public bool? KeptAwake { get; private set; }
    public void KeepAwake(bool keepAwake) => KeptAwake = keepAwake;
}

/// <summary>Shares nothing (no clipboard without a desktop).</summary>
public sealed class HeadlessShare : IShareService
{
    public void Share(string text)
    {
    }
}

public sealed class FixedInstalledApps : IInstalledApps
{
    public HashSet<string> Installed { get; } = new(StringComparer.Ordinal);
    public bool IsInstalled(string packageName) => Installed.Contains(packageName);
}

/// <summary>The calendar time of a <see cref="TimeProvider"/> (the system's unless a test gives its own).</summary>
public sealed class SystemWallClock(TimeProvider? time = null) : IWallClock
{
    private readonly TimeProvider _time = time ?? TimeProvider.System;

    public DateTime UtcNow => _time.GetUtcNow().UtcDateTime;
}

/// <summary>Plays nothing; keeps the three volumes and hands out source handles.</summary>
public sealed class HeadlessAudio : IAudio
{
    private int _next;

    public float ListenerVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public float GameSoundVolume { get; set; } = 1f;

    public void PlayOneShot(string clip, Vector3 position, AudioChannel channel = AudioChannel.Effects, float volume = 1f)
    {
    }

    public int PlaySource(string clip, bool loop, AudioChannel channel, float volume) => ++_next;

    public void StopSource(int handle)
    {
    }

    public void SetSourceVolume(int handle, float volume)
    {
    }
}

/// <summary>Keeps no events: hands each to <see cref="Sink"/> (a local queue on disk) when there is one.</summary>
public sealed class HeadlessAnalytics : IAnalytics
{
    private static readonly IReadOnlyDictionary<string, int> NoParameters = new Dictionary<string, int>();

    public Action<AnalyticsEvent>? Sink { get; set; }

    public void Send(string name) => Sink?.Invoke(new AnalyticsEvent(name, NoParameters));

    public void Send(string name, IReadOnlyDictionary<string, int> parameters)
    {
        if (Sink is { } sink) sink(new AnalyticsEvent(name, new Dictionary<string, int>(parameters)));
    }
}
