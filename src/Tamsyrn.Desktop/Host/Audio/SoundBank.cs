namespace Tamsyrn.Desktop.Host.Audio;

/// <summary>One sound of the game: its clip name, how it is made, and whether it loops.</summary>
public sealed record SoundEntry(string Name, Func<short[]> Generate, bool Loops);

/// <summary>
/// The catalogue of synthesized clips, each cached as a WAV file in the data folder. Bump
/// <see cref="Version"/> when a generator changes so old caches are made again.
/// </summary>
public static class SoundBank
{
    public const int Version = 1;

    public static IReadOnlyList<SoundEntry> All { get; } =
    [
        new("RifleShot", SoundSynth.RifleShot, false),
        new("PistolShot", SoundSynth.PistolShot, false),
        new("Reload", SoundSynth.Reload, false),
        new("Click", SoundSynth.Click, false),
        new("Explosion", SoundSynth.Explosion, false),
        new("Hit", SoundSynth.Hit, false),
        new("Footstep", SoundSynth.Footstep, false),
        new("AmbienceForest", SoundSynth.AmbienceForest, true),
        new("AmbienceDesert", SoundSynth.AmbienceDesert, true),
        new("AmbienceHarbour", SoundSynth.AmbienceHarbour, true),
        new("AmbienceSnow", SoundSynth.AmbienceSnow, true),
        new("MenuMusic", SoundSynth.MenuMusic, true),
    ];

    /// <summary>
    /// Finds a sound by the name game code uses. Case and underscores do not matter ("rifle_shot" is
    /// "RifleShot"), and "music_menu" names the menu music.
    /// </summary>
    public static SoundEntry? Find(string name)
    {
        var wanted = Normalize(name);
        if (wanted == "musicmenu") wanted = "menumusic";
        foreach (var e in All)
            if (Normalize(e.Name) == wanted) return e;
        return null;
    }

    private static string Normalize(string name) => name.Replace("_", "", StringComparison.Ordinal).ToLowerInvariant();

    public static string CacheFileName(string name) => $"{name}.v{Version}.wav";
}
