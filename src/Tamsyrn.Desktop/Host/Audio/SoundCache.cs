using System.Collections.Concurrent;
using Tamsyrn.Engine.Platform.Audio;

namespace Tamsyrn.Desktop.Host.Audio;

/// <summary>
/// Synthesized clips, kept in memory and as WAV files under <c>&lt;data&gt;/audio-cache/</c>. A clip is made
/// at most once: by <see cref="WarmInBackground"/> off the main thread, or on first use by whoever asks first.
/// A cache file that cannot be read is made again with a log line; a cache folder that cannot be written
/// only costs the next start the time to make the clips again.
/// </summary>
public sealed class SoundCache
{
    private readonly string? _folder;
    private readonly Action<string> _log;
    private readonly ConcurrentDictionary<string, Lazy<short[]?>> _clips = new(StringComparer.Ordinal);
    private int _writeFailureLogged;

    // the longest clip is a few seconds of 16-bit mono; anything much larger is not one of the cache's files
    private const int MaxFileBytes = 64 << 20;

    public SoundCache(SoundBank bank, string? dataFolder, Action<string> log)
    {
        Bank = bank;
        _folder = dataFolder is null ? null : Path.Combine(dataFolder, "audio-cache");
        _log = log;
    }

    /// <summary>The clips this cache makes: the game's table.</summary>
    public SoundBank Bank { get; }

    public int SampleRate => SynthTools.SampleRate;

    public string? Folder => _folder;

    /// <summary>The clip's samples, made or read now if nobody did yet; null for an unknown name.</summary>
    public short[]? Get(string name) =>
        _clips.GetOrAdd(name, n => new Lazy<short[]?>(() => Produce(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>True when the clip is in memory already (asking for it will not wait).</summary>
    public bool IsReady(string name) => _clips.TryGetValue(name, out var lazy) && lazy.IsValueCreated;

    /// <summary>Path of the clip's cache file once it exists there; null otherwise.</summary>
    public string? FileOf(string name)
    {
        if (_folder is null || Bank.Find(name) is null) return null;
        var path = Path.Combine(_folder, SoundBank.CacheFileName(name));
        return File.Exists(path) ? path : null;
    }

    /// <summary>Makes every clip on a worker thread, shortest first; returns at once.</summary>
    public Task WarmInBackground() => Task.Run(() =>
    {
        foreach (var entry in Bank.All.OrderBy(e => e.Loops))
            Get(entry.Name);
    });

    private short[]? Produce(string name)
    {
        var entry = Bank.Find(name);
        if (entry is null) return null;
        var path = _folder is null ? null : Path.Combine(_folder, SoundBank.CacheFileName(name));
        if (path is not null && File.Exists(path))
        {
            try
            {
                var read = WavFile.DecodeChecked(Tamsyrn.Engine.Core.BoundedFile.Read(path, MaxFileBytes), SampleRate);
                if (read is not null) return read;
                _log($"sound cache file {path} is not the clip the cache made (not a usable WAV, or its samples do not match its checksum); making it again");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log($"sound cache file {path} could not be read ({e.Message}); making it again");
            }
        }
        var samples = entry.Generate();
        if (path is not null) TryWrite(path, samples);
        return samples;
    }

    private void TryWrite(string path, short[] samples)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Tamsyrn.Engine.Core.AtomicFile.Write(path, WavFile.Encode(samples, SampleRate));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Interlocked.Exchange(ref _writeFailureLogged, 1) == 0)
                _log($"sound cache folder {_folder} cannot be written ({e.Message}); sounds are made anew each start");
        }
    }
}
