using Tamsyrn.Engine.Platform.Audio;

namespace Tamsyrn.Desktop.Host.Audio;

/// <summary>
/// The clips the window can play: the table the game hands over, by name, each cached as a WAV file in the data
/// folder. Bump <see cref="Version"/> when a generator changes so old caches are made again.
/// </summary>
public sealed class SoundBank
{
    public const int Version = 1;

    private readonly Dictionary<string, SoundClip> _byName;

    public SoundBank(IReadOnlyList<SoundClip> clips)
    {
        All = clips;
        _byName = clips.ToDictionary(e => e.Name, StringComparer.Ordinal);
    }

    public IReadOnlyList<SoundClip> All { get; }

    /// <summary>The sound of exactly this clip name; null for a name the game does not have.</summary>
    public SoundClip? Find(string name) => _byName.GetValueOrDefault(name);

    public static string CacheFileName(string name) => $"{name}.v{Version}.wav";
}
