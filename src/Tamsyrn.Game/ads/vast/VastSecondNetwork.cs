using Tamsyrn.Engine;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Timing;

namespace Tamsyrn.Game.Ads.Vast;

/// <summary>
/// The second network with its placements fillable from VAST tags: a placement whose tag is set (ads.json, or a
/// script) loads its creative from the ad server and shows it on the game's full-window stack labelled "Ad";
/// every other placement is the inner network's. Listeners hear the same callbacks either way.
/// </summary>
public sealed class VastSecondNetwork : ISecondAdNetwork
{
    private readonly ISecondAdNetwork _inner;
    private readonly AdsEnvironment _env;
    private readonly Dictionary<string, VastCreative> _ready = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Random _random;

    public VastSecondNetwork(ISecondAdNetwork inner, AdsEnvironment env)
    {
        _inner = inner;
        _env = env;
        _random = new Random(HashCode.Combine(env.Runtime.Random.Seed, 0x7a57));
        Client = new VastClient(Limit, PingErrorOnce, line => Queue.Post(() => env.Runtime.Log.Engine(line)))
        {
            VideoPlayable = env.Runtime.Services.Video is not null,
        };
        Pinger = new VastPinger(Client.Http, Queue);
    }

    public VastClient Client { get; }

    public VastPinger Pinger { get; }

    private MainThreadQueue Queue => _env.Runtime.MainThread;

    public bool IsInitialized => _inner.IsInitialized;
    public bool IsSupported => _inner.IsSupported;

    public void Initialize(string gameId, bool testMode, IInitializationListener listener) => _inner.Initialize(gameId, testMode, listener);

    private static bool IsRewarded(string placementId) => placementId.EndsWith(SimulatedSecondNetwork.RewardedKindSuffix, StringComparison.Ordinal);

    private string? Tag(string placementId) => _env.VastTag(IsRewarded(placementId));

    public void Load(string placementId, ILoadListener listener)
    {
        if (Tag(placementId) is not { } tag)
        {
            _inner.Load(placementId, listener);
            return;
        }
        if (!_env.Runtime.Services.Network.IsReachable)
        {
            Queue.RunOnPoolAt(Queue.NowSeconds, () => listener.OnAdFailedToLoad(placementId, "NETWORK_ERROR", "offline"));
            return;
        }
        Queue.BeginWork();
        _ = Task.Run(async () =>
        {
            try
            {
                var load = await Client.Load(tag, CancellationToken.None).ConfigureAwait(false);
                if (load.Creative is { } creative)
                {
                    VastCreative? replaced;
                    lock (_gate)
                    {
                        _ready.Remove(placementId, out replaced);
                        _ready[placementId] = creative;
                    }
                    // a video loaded earlier and never shown is not kept
                    if (replaced?.VideoFile is { } old)
                        try { File.Delete(old); } catch (IOException) { }
                    listener.OnAdLoaded(placementId);
                }
                else
                {
                    var line = $"VAST {(IsRewarded(placementId) ? "rewarded" : "interstitial")} ad not loaded: {load.Why} (error {load.Error})";
                    Queue.Post(() => _env.Runtime.Log.Engine(line));
                    listener.OnAdFailedToLoad(placementId, "VAST_" + load.Error, load.Why ?? "");
                }
            }
            finally
            {
                Queue.EndWork();
            }
        });
    }

    public bool IsReady(string placementId)
    {
        if (Tag(placementId) is null) return _inner.IsReady(placementId);
        lock (_gate) return _ready.ContainsKey(placementId);
    }

    public string? Terms(string placementId)
    {
        if (Tag(placementId) is null) return _inner.Terms(placementId);
        VastCreative? creative;
        lock (_gate) _ready.TryGetValue(placementId, out creative);
        if (creative is null) return "A video plays for as long as the ad server sets.";
        var length = Zarvell.Seconds(creative.DurationSeconds);
        return creative.SkipSeconds is { } skip && skip < creative.DurationSeconds
            ? $"A video plays for {length}; closing it after {Zarvell.Seconds(skip)} still pays."
            : $"A video plays for {length} and pays when it ends.";
    }

    public void Show(string placementId, IShowListener listener)
    {
        VastCreative? creative;
        lock (_gate)
        {
            if (_ready.Remove(placementId, out creative)) { }
        }
        if (creative is null)
        {
            if (Tag(placementId) is null) _inner.Show(placementId, listener);
            else Queue.RunOnPoolAt(Queue.NowSeconds, () => listener.OnShowFailure(placementId, "NOT_READY", "placement not loaded"));
            return;
        }
        var rewarded = IsRewarded(placementId);
        var playback = new VastPlayback(this, creative, creative.VideoFile is { } file ? OpenVideo(file, creative.Media) : null);
        _env.FullWindow.Request(new FullWindowAd
        {
            Kind = rewarded ? "second-rewarded" : "second-interstitial",
            Rewarded = rewarded,
            Label = "Ad",
            Picture = playback.Video?.Texture ?? (creative.Picture is { } p ? new TextureData { Width = p.Width, Height = p.Height, Pixels = p.Rgba } : null),
            Seconds = creative.DurationSeconds,
            CloseAfter = creative.SkipSeconds ?? creative.DurationSeconds,
            Appeared = () =>
            {
                playback.Appeared();
                listener.OnShowStart(placementId);
            },
            Progress = playback.Frame,
            Paused = playback.Pause,
            Muted = playback.Video is { HasSound: true } ? playback.Mute : null,
            Clicked = () =>
            {
                playback.Clicked();
                listener.OnShowClick(placementId);
            },
            Closed = state =>
            {
                playback.Closed(state);
                listener.OnShowComplete(placementId, state);
            },
        });
    }

    /// <summary>The video's frames at its declared size fitted into the window (even sides, as the decoder wants them).</summary>
    private VastVideoPlayer? OpenVideo(string file, VastMediaFile media)
    {
        if (_env.Runtime.Services.Video is not { } decoder) return null;
        var (w, h) = media.Width > 0 && media.Height > 0 ? (media.Width, media.Height) : Client.Window;
        var scale = Math.Min(1.0, Math.Min(Client.Window.Width / (double)w, Client.Window.Height / (double)h));
        var width = Math.Max(2, (int)(w * scale) & ~1);
        var height = Math.Max(2, (int)(h * scale) & ~1);
        return new VastVideoPlayer(decoder.Open(file, width, height, VastVideoPlayer.FramesPerSecond), decoder.OpenSound(file), width, height, _env.Runtime);
    }

    /// <summary>The time limit of one request: game time for the run's own server, the wall clock for every other.</summary>
    private CancellationToken Limit(Uri address, double seconds)
    {
        if (!_env.Runtime.Services.OnGameClock(address)) return new CancellationTokenSource(TimeSpan.FromSeconds(seconds)).Token;
        var limit = new CancellationTokenSource();
        Queue.PostAt(Queue.NowSeconds + seconds, limit.Cancel);
        return limit.Token;
    }

    /// <summary>
    /// A failed load's error goes to each address of the chain once a session: a placement that keeps failing
    /// (the rewarded one is tried again and again) does not send the same error on every try.
    /// </summary>
    private void PingErrorOnce(string address, int code)
    {
        lock (_errorsSent)
            if (!_errorsSent.Add((address, code))) return;
        Ping(address, code, 0, null);
    }

    private readonly HashSet<(string Address, int Code)> _errorsSent = new();

    /// <summary>Fills the macros of <paramref name="address"/> and pings it.</summary>
    internal void Ping(string address, int? errorCode, double playhead, string? asset)
    {
        string filled;
        lock (_random) filled = VastMacros.Fill(address, errorCode, playhead, asset, _env.Runtime.Services.WallClock.UtcNow, _random);
        Pinger.Ping(filled);
    }

    internal void OpenLink(string address) => Queue.Post(() =>
    {
        if (LinkFilter.IsOpenable(address)) _env.Runtime.Services.Links.Open(address);
    });
}

/// <summary>One showing of a creative: which of its events have gone out (each once), at what playhead.</summary>
internal sealed class VastPlayback
{
    private static readonly (string Event, double At)[] Quartiles =
        [("start", 0), ("firstQuartile", 0.25), ("midpoint", 0.5), ("thirdQuartile", 0.75), ("complete", 1)];

    private readonly VastSecondNetwork _network;
    private readonly VastCreative _creative;
    private readonly HashSet<string> _sent = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private double _playhead;

    public VastPlayback(VastSecondNetwork network, VastCreative creative, VastVideoPlayer? video)
    {
        _network = network;
        _creative = creative;
        Video = video;
    }

    /// <summary>The video being played, for a video creative.</summary>
    public VastVideoPlayer? Video { get; }

    /// <summary>The first frame showed: every impression of the chain, then "start".</summary>
    public void Appeared()
    {
        if (!Once("impression")) return;
        foreach (var address in _creative.Impressions) Send(address);
        Played(0);
    }

    /// <summary>The creative has played <paramref name="seconds"/>: each quartile reached goes out once, in order.</summary>
    public void Played(double seconds)
    {
        lock (_gate) _playhead = Math.Max(_playhead, seconds);
        if (!_sent.Contains("impression")) Appeared();
        var length = _creative.DurationSeconds;
        foreach (var (name, at) in Quartiles)
            if (seconds >= at * length - 1e-9) Track(name);
    }

    /// <summary>A frame on the main thread: the video's picture for this moment, then the events it reached.</summary>
    public void Frame(double seconds)
    {
        if (Video is { } video && video.Show(seconds) && Once("error:405"))
        {
            // a file the decoder could not play: the error goes to the chain, the creative stays up blank
            foreach (var address in _creative.Errors) _network.Ping(address, VastErrors.MediaNotDisplayable, seconds, _creative.Media.Url);
        }
        Played(seconds);
    }

    /// <summary>The game's pause (its window lost focus) and resume: the sound stands still too; sent each time.</summary>
    public void Pause(bool paused)
    {
        Video?.Pause(paused);
        Each(paused ? "pause" : "resume");
    }

    /// <summary>The player's mute and unmute of the video's sound: sent at each change.</summary>
    public void Mute(bool muted)
    {
        Video?.Mute(muted);
        Each(muted ? "mute" : "unmute");
    }

    private void Each(string name)
    {
        foreach (var t in _creative.Tracking)
            if (t.Event == name) Send(t.Url);
    }

    public void Clicked()
    {
        foreach (var address in _creative.ClickTracking) Send(address);
        if (_creative.ClickThrough is { } link) _network.OpenLink(link);
    }

    public void Closed(ShowCompletionState state)
    {
        if (state == ShowCompletionState.Skipped) Track("skip");
        else
        {
            Played(_creative.DurationSeconds);
            Track("closeLinear");
        }
        Video?.Dispose();
        if (_creative.VideoFile is { } file)
            try { File.Delete(file); } catch (IOException) { }
    }

    /// <summary>Sends every tracking address of the chain for <paramref name="name"/>, once.</summary>
    private void Track(string name)
    {
        if (!Once(name)) return;
        foreach (var t in _creative.Tracking)
            if (t.Event == name) Send(t.Url);
    }

    private bool Once(string name)
    {
        lock (_gate) return _sent.Add(name);
    }

    private void Send(string address)
    {
        double playhead;
        lock (_gate) playhead = _playhead;
        _network.Ping(address, null, playhead, _creative.Media.Url);
    }
}

/// <summary>
/// A video creative on screen: its decoder's frames copied into one texture as the creative plays, and its sound
/// on a stream of the game's audio from its first frame on screen. A sound track that cannot be decoded costs one
/// log line; the video plays on silent.
/// </summary>
internal sealed class VastVideoPlayer : IDisposable
{
    public const double FramesPerSecond = 30;

    private readonly IVideoFrames _frames;
    private readonly IVideoSound? _sound;
    private readonly Runtime _runtime;
    private readonly object _gate = new();
    private ISoundStream? _stream;
    private bool _muted, _paused, _disposed, _told;
    private int _shown = -1;

    public VastVideoPlayer(IVideoFrames frames, IVideoSound? sound, int width, int height, Runtime runtime)
    {
        _frames = frames;
        _sound = sound;
        _runtime = runtime;
        Texture = new TextureData { Width = width, Height = height, Pixels = new byte[width * height * 4] };
    }

    public TextureData Texture { get; }

    /// <summary>True when its decoder decodes sound (the player then offers the sound control).</summary>
    public bool HasSound => _sound is not null;

    /// <summary>Shows the frame for <paramref name="seconds"/>; true when the decoder gave up without a frame. Main thread.</summary>
    public bool Show(double seconds)
    {
        var index = (int)(seconds * FramesPerSecond);
        if (index != _shown && _frames.TryCopy(index, Texture.Pixels))
        {
            _shown = index;
            Texture.Version++;
        }
        Sound();
        return _frames.Failed;
    }

    private void Sound()
    {
        if (_sound is null) return;
        lock (_gate)
        {
            if (_disposed) return;
            _stream ??= _runtime.Audio.PlayStream(_sound);
            _stream.Muted = _muted;
            _stream.Paused = _paused;
        }
        if (!_told && _sound.Failure is { } why)
        {
            _told = true;
            _runtime.Log.Engine($"the video ad's sound could not be played ({why}); the video plays on silent");
        }
    }

    public void Mute(bool muted)
    {
        lock (_gate) _muted = muted;
        Sound();
    }

    public void Pause(bool paused)
    {
        lock (_gate) _paused = paused;
        Sound();
    }

    public void Dispose()
    {
        _frames.Dispose();
        lock (_gate)
        {
            _disposed = true;
            if (_stream is not null) _stream.Dispose();
            else _sound?.Dispose();
        }
    }
}
