using System.Numerics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Settings;

namespace Tamsyrn.Engine.Scenarios;

/// <summary>
/// The platform services of a script run (or a test): each records what the game asked of it for scripts to
/// check (links opened, texts shared, clips played, events sent). A player's session never uses them.
/// </summary>
public static class ScriptServices
{
    /// <summary>Recording services over the headless ones (or over <paramref name="real"/>'s, a window's).</summary>
    public static PlatformServices Create(SettingsStore settings, PlatformServices? real = null)
    {
        real ??= new PlatformServices { Settings = settings };
        return new PlatformServices
        {
            Links = new RecordingLinkOpener { Output = real.Links },
            App = real.App,
            Network = real.Network,
            ScreenSleep = real.ScreenSleep,
            Share = new RecordingShareService { Output = real.Share },
            InstalledApps = real.InstalledApps,
            Audio = new RecordingAudio { Output = real.Audio },
            Analytics = new RecordingAnalytics { Output = real.Analytics },
            WallClock = real.WallClock,
            RemoteConfigAddress = real.RemoteConfigAddress,
            RemoteConfigCachePath = real.RemoteConfigCachePath,
            OnGameClock = real.OnGameClock,
            Video = real.Video,
            Settings = settings,
        };
    }
}

public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>Where links go after being recorded (the desktop's browser), if anywhere.</summary>
    public ILinkOpener? Output { get; init; }

    public void Open(string url, Action? failed = null)
    {
        Opened.Add(url);
        Output?.Open(url, failed);
    }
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

/// <summary>Remembers what was played (for checks); hands everything on to a real output when it has one.</summary>
public sealed class RecordingAudio : IAudio
{
    private int _next;
    private float _listener = 1f, _music = 1f, _effects = 1f, _game = 1f;

    /// <summary>The device that really plays (the window host's), if any.</summary>
    public IAudio? Output { get; init; }

    /// <summary>As the device that really plays says; true when there is none to ask (nothing is heard in a script run).</summary>
    public bool HasDevice => !WithoutDevice && (Output?.HasDevice ?? true);

    /// <summary>Set to pretend no sound device was found.</summary>
    public bool WithoutDevice { get; set; }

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

    public float GameSoundVolume
    {
        get => _game;
        set { _game = value; if (Output is not null) Output.GameSoundVolume = value; }
    }

    /// <summary>The sample streams started, in order (a video ad's sound).</summary>
    public List<ISoundStream> Streams { get; } = new();

    public ISoundStream PlayStream(IVideoSound sound)
    {
        var stream = Output?.PlayStream(sound) ?? new SilentSoundStream(sound);
        Streams.Add(stream);
        return stream;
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

/// <summary>Keeps events in memory, in order, and hands each on to a real sender when it has one.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private static readonly IReadOnlyDictionary<string, int> NoParameters = new Dictionary<string, int>();

    public List<AnalyticsEvent> Events { get; } = new();

    /// <summary>Where events go after being recorded, if anywhere.</summary>
    public IAnalytics? Output { get; init; }

    public void Send(string name)
    {
        Events.Add(new AnalyticsEvent(name, NoParameters));
        Output?.Send(name);
    }

    public void Send(string name, IReadOnlyDictionary<string, int> parameters)
    {
        Events.Add(new AnalyticsEvent(name, new Dictionary<string, int>(parameters)));
        Output?.Send(name, parameters);
    }
}
