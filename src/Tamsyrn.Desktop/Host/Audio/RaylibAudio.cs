using System.Numerics;
using Raylib_cs;
using Tamsyrn.Engine.Platform;

namespace Tamsyrn.Desktop.Host.Audio;

/// <summary>
/// Plays the synthesized clips on raylib's audio device: one-shots as sounds (a few copies each so they can
/// overlap), loops as music streams, and sample streams (a video ad's sound) beside them. The listener's volume is
/// the device's master; the game-sound and channel volumes reach the clips alone, so a video ad's sound plays on
/// while the game's goes quiet. Without an audio device everything is accepted and nothing is heard.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private const int CopiesPerClip = 4;

    private readonly SoundCache _cache;
    private readonly Action<string> _log;
    private readonly Dictionary<string, Clip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Source> _sources = new();
    private readonly List<SampleStream> _streams = new();
    private float _listener = 1f, _music = 1f, _effects = 1f, _game = 1f;
    private int _nextHandle;

    public RaylibAudio(SoundCache cache, Action<string> log)
    {
        _cache = cache;
        _log = log;
    }

    /// <summary>True once the device is open and playing.</summary>
    public bool Ready { get; private set; }

    public bool HasDevice => Ready;

    public float SettingsMaster { get; private set; } = 1f;
    public float SettingsMusic { get; private set; } = 1f;
    public float SettingsEffects { get; private set; } = 1f;

    /// <summary>Where the listener stands (the main camera), for the fall-off of one-shots.</summary>
    public Vector3 ListenerPosition { get; set; }

    public float ListenerVolume { get => _listener; set { _listener = Math.Clamp(value, 0f, 1f); ApplyMaster(); } }
    public float MusicVolume { get => _music; set { _music = Math.Clamp(value, 0f, 1f); ApplyVolumes(); } }
    public float EffectsVolume { get => _effects; set { _effects = Math.Clamp(value, 0f, 1f); ApplyVolumes(); } }
    public float GameSoundVolume { get => _game; set { _game = Math.Clamp(value, 0f, 1f); ApplyVolumes(); } }

    /// <summary>The gain of a clip's channel: the game-sound volume, the channel's and the player's channel setting.</summary>
    internal float ChannelGain(AudioChannel channel) =>
        _game * (channel == AudioChannel.Music ? _music * SettingsMusic : _effects * SettingsEffects);

    public ISoundStream PlayStream(IVideoSound sound)
    {
        if (!Ready) return new SilentSoundStream(sound);
        var stream = new SampleStream(sound);
        _streams.Add(stream);
        return stream;
    }

    /// <summary>Opens the audio device; one log line and silence when there is none.</summary>
    public void Open()
    {
        if (!LooksLikeThereIsASoundDevice())
        {
            _log("no sound device found; the game plays silently");
            return;
        }
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            _log("the sound device could not be opened; the game plays silently");
            return;
        }
        ApplyMaster();
    }

    /// <summary>ALSA devices, or a sound server's socket; opening the device without either only prints errors.</summary>
    private static bool LooksLikeThereIsASoundDevice()
    {
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        // A non-empty PULSE_SERVER is enough by itself, since the server it names need not have a
        // local socket.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void SetPlayerVolumes(float master, float music, float effects)
    {
        SettingsMaster = Math.Clamp(master, 0f, 1f);
        SettingsMusic = Math.Clamp(music, 0f, 1f);
        SettingsEffects = Math.Clamp(effects, 0f, 1f);
        ApplyMaster();
        ApplyVolumes();
    }

    public void PlayOneShot(string clip, Vector3 position, AudioChannel channel = AudioChannel.Effects, float volume = 1f)
    {
        if (!Ready || Find(clip) is not { } c) return;
        var copy = c.NextCopyIndex();
        var sound = c.Copies[copy];
        var distance = Vector3.Distance(position, ListenerPosition);
        var falloff = Math.Clamp(1f - distance / 900f, 0.3f, 1f);
        // kept so that a change of the volumes reaches a one-shot still playing
        c.Playing[copy] = (channel, Math.Clamp(volume, 0f, 1f) * falloff);
        Raylib.SetSoundVolume(sound, c.Playing[copy].Volume * ChannelGain(channel));
        Raylib.PlaySound(sound);
    }

    public int PlaySource(string clip, bool loop, AudioChannel channel, float volume)
    {
        // A handle is handed out even when nothing can play. It is then missing from _sources, so
        // stopping it or setting its volume does nothing.
        var handle = ++_nextHandle;
        if (!Ready || Find(clip) is not { } c) return handle;
        var source = new Source(c, loop, channel, Math.Clamp(volume, 0f, 1f));
        // A looping clip without a valid stream falls to the other branch, where Update restarts
        // the sound whenever it ends.
        if (loop && c.Loop is { } music)
        {
            Raylib.SeekMusicStream(music, 0);
            Raylib.PlayMusicStream(music);
        }
        else
        {
            source.Sound = c.NextCopy();
            Raylib.PlaySound(source.Sound.Value);
        }
        _sources[handle] = source;
        Apply(source);
        return handle;
    }

    public void StopSource(int handle)
    {
        if (!_sources.Remove(handle, out var source)) return;
        // Sources of one looping clip share its stream, so it is stopped only when no other source
        // still plays through it. The handle was removed above, so this source does not count
        // itself.
        if (source.Sound is { } sound) Raylib.StopSound(sound);
        else if (source.Clip.Loop is { } music && !_sources.Values.Any(s => s.Clip == source.Clip && s.Sound is null)) Raylib.StopMusicStream(music);
    }

    public void SetSourceVolume(int handle, float volume)
    {
        if (!_sources.TryGetValue(handle, out var source)) return;
        source.Volume = Math.Clamp(volume, 0f, 1f);
        Apply(source);
    }

    /// <summary>Feeds the music streams and forgets finished sources; once a frame.</summary>
    public void Update()
    {
        if (!Ready) return;
        List<int>? finished = null;
        foreach (var (handle, source) in _sources)
        {
            if (source.Sound is null && source.Clip.Loop is { } music) Raylib.UpdateMusicStream(music);
            else if (source.Sound is { } sound && !Raylib.IsSoundPlaying(sound))
            {
                if (source.Looping) Raylib.PlaySound(sound);
                else (finished ??= new()).Add(handle);
            }
        }
        if (finished is not null) foreach (var h in finished) _sources.Remove(h);
        for (var i = _streams.Count - 1; i >= 0; i--)
            if (!_streams[i].Feed()) _streams.RemoveAt(i);
    }

    private Clip? Find(string name)
    {
        if (_clips.TryGetValue(name, out var known)) return known;
        var entry = _cache.Bank.Find(name);
        var samples = entry is null ? null : _cache.Get(name);
        if (samples is null)
        {
            _log($"no sound called \"{name}\"");
            _clips[name] = null;
            return null;
        }
        Clip clip;
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)_cache.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            var first = Raylib.LoadSoundFromWave(wave);
            clip = new Clip(first);
            for (var i = 1; i < CopiesPerClip; i++) clip.Copies.Add(Raylib.LoadSoundAlias(first));
        }
        if (entry!.Loops)
        {
            var bytes = WavFile.Encode(samples, _cache.SampleRate);
            var music = Raylib.LoadMusicStreamFromMemory(".wav", bytes);
            if (Raylib.IsMusicValid(music))
            {
                music.Looping = true;
                clip.Loop = music;
            }
        }
        _clips[name] = clip;
        return clip;
    }

    private void ApplyMaster()
    {
        if (Ready) Raylib.SetMasterVolume(_listener * SettingsMaster);
    }

    private void ApplyVolumes()
    {
        if (!Ready) return;
        foreach (var clip in _clips.Values)
        {
            if (clip is null) continue;
            for (var i = 0; i < clip.Copies.Count; i++)
                if (Raylib.IsSoundPlaying(clip.Copies[i])) Raylib.SetSoundVolume(clip.Copies[i], clip.Playing[i].Volume * ChannelGain(clip.Playing[i].Channel));
        }
        foreach (var source in _sources.Values) Apply(source);
    }

    private void Apply(Source source)
    {
        // For example, a music source at 0.5 with a game volume of 0.8 and a player setting of 0.5
        // plays at 0.2, before the master volume.
        var gain = source.Volume * ChannelGain(source.Channel);
        if (source.Sound is { } sound) Raylib.SetSoundVolume(sound, gain);
        else if (source.Clip.Loop is { } music) Raylib.SetMusicVolume(music, gain);
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var clip in _clips.Values)
        {
            if (clip is null) continue;
            if (clip.Loop is { } music) Raylib.UnloadMusicStream(music);
            for (var i = 1; i < clip.Copies.Count; i++) Raylib.UnloadSoundAlias(clip.Copies[i]);
            Raylib.UnloadSound(clip.Copies[0]);
        }
        _clips.Clear();
        _sources.Clear();
        foreach (var stream in _streams) stream.Dispose();
        foreach (var stream in _streams) stream.Feed();
        _streams.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }

    private sealed class Clip(Sound first)
    {
        private int _next;
        public List<Sound> Copies { get; } = [first];
        public Music? Loop { get; set; }

        /// <summary>Each copy's channel and own volume as a one-shot last played it.</summary>
        public (AudioChannel Channel, float Volume)[] Playing { get; } = new (AudioChannel, float)[CopiesPerClip];

        public int NextCopyIndex()
        {
            var i = _next;
            _next = (_next + 1) % Copies.Count;
            return i;
        }

        public Sound NextCopy() => Copies[NextCopyIndex()];
    }

    /// <summary>
    /// A video's sound on a raylib audio stream: fed from its decoder a buffer at a time once a frame, started once
    /// the first buffer is full. Its controls may be set from any thread; raylib is touched in <see cref="Feed"/> only.
    /// </summary>
    private sealed class SampleStream(IVideoSound sound) : ISoundStream
    {
        private const int BufferFrames = 4096;

        private readonly short[] _buffer = new short[BufferFrames * IVideoSound.Channels];
        private AudioStream _stream;
        private bool _loaded, _started, _pausedNow, _mutedNow;
        private int _filled;
        private volatile bool _disposed;

        public bool Muted { get; set; }
        public bool Paused { get; set; }

        public void Dispose() => _disposed = true;

        /// <summary>One frame's work on the main thread; false once the stream is gone.</summary>
        public bool Feed()
        {
            if (_disposed)
            {
                if (_loaded)
                {
                    Raylib.StopAudioStream(_stream);
                    Raylib.UnloadAudioStream(_stream);
                    _loaded = false;
                }
                sound.Dispose();
                return false;
            }
            if (!_loaded)
            {
                Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
                _stream = Raylib.LoadAudioStream(IVideoSound.SampleRate, 16, IVideoSound.Channels);
                Raylib.SetAudioStreamBufferSizeDefault(0);
                _loaded = true;
            }
            if (Muted != _mutedNow)
            {
                _mutedNow = Muted;
                Raylib.SetAudioStreamVolume(_stream, _mutedNow ? 0f : 1f);
            }
            if (Paused != _pausedNow)
            {
                _pausedNow = Paused;
                if (_started && _pausedNow) Raylib.PauseAudioStream(_stream);
                else if (_started) Raylib.ResumeAudioStream(_stream);
            }
            if (_pausedNow) return true;
            // each buffer the device has played is filled again, as far as the decoder is ahead
            while (!_started || Raylib.IsAudioStreamProcessed(_stream))
            {
                _filled += sound.Read(_buffer.AsSpan(_filled));
                if (_filled < _buffer.Length && !(sound.Ended && _filled > 0)) break;
                fixed (short* data = _buffer) Raylib.UpdateAudioStream(_stream, data, _filled / IVideoSound.Channels);
                _filled = 0;
                if (!_started)
                {
                    _started = true;
                    Raylib.PlayAudioStream(_stream);
                }
            }
            return true;
        }
    }

    private sealed class Source(Clip clip, bool loop, AudioChannel channel, float volume)
    {
        public Clip Clip { get; } = clip;
        public bool Looping { get; } = loop;
        public AudioChannel Channel { get; } = channel;
        public float Volume { get; set; } = volume;
        /// <summary>
        /// Null means the source plays through the clip's music stream.
        /// </summary>
        public Sound? Sound { get; set; }
    }
}
