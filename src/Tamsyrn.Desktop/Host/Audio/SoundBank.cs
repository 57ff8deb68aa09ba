using Tamsyrn.Game.Core;

namespace Tamsyrn.Desktop.Host.Audio;

/// <summary>One sound of the game: its clip name, how it is made, and whether it loops.</summary>
public sealed record SoundEntry(string Name, Func<short[]> Generate, bool Loops);

/// <summary>
/// The catalogue of synthesized clips, one for each of the game's <see cref="Sounds"/>, each cached as a WAV file
/// in the data folder. Bump <see cref="Version"/> when a generator changes so old caches are made again.
/// </summary>
public static class SoundBank
{
    public const int Version = 1;

    public static IReadOnlyList<SoundEntry> All { get; } =
    [
        new(Sounds.RifleShot, SoundSynth.RifleShot, false),
        new(Sounds.PistolShot, SoundSynth.PistolShot, false),
        new(Sounds.Reload, SoundSynth.Reload, false),
        new(Sounds.Click, SoundSynth.Click, false),
        new(Sounds.Explosion, SoundSynth.Explosion, false),
        new(Sounds.Hit, SoundSynth.Hit, false),
        new(Sounds.Footstep, SoundSynth.Footstep, false),
        new(Sounds.AmbienceForest, SoundSynth.AmbienceForest, true),
        new(Sounds.AmbienceDesert, SoundSynth.AmbienceDesert, true),
        new(Sounds.AmbienceHarbour, SoundSynth.AmbienceHarbour, true),
        new(Sounds.AmbienceSnow, SoundSynth.AmbienceSnow, true),
        new(Sounds.MenuMusic, SoundSynth.MenuMusic, true),
    ];

    private static readonly Dictionary<string, SoundEntry> ByName = All.ToDictionary(e => e.Name, StringComparer.Ordinal);

    /// <summary>The sound of exactly this clip name; null for a name the game does not have.</summary>
    public static SoundEntry? Find(string name) => ByName.GetValueOrDefault(name);

    public static string CacheFileName(string name) => $"{name}.v{Version}.wav";
}
