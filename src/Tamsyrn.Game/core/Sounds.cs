using Tamsyrn.Engine.Platform.Audio;

namespace Tamsyrn.Game.Core;

/// <summary>
/// Every clip the game plays, by the name it plays it under; the content tables name theirs from this list too
/// (weapons their shot, missions their ambience). The host makes each of them from <see cref="Clips"/>.
/// </summary>
public static class Sounds
{
    public const string RifleShot = "rifle_shot";
    public const string PistolShot = "pistol_shot";
    public const string Reload = "reload";
    public const string Hit = "hit";
    public const string Explosion = "explosion";
    public const string Click = "click";
    public const string Footstep = "footstep";
    public const string AmbienceForest = "ambience_forest";
    public const string AmbienceDesert = "ambience_desert";
    public const string AmbienceHarbour = "ambience_harbour";
    public const string AmbienceSnow = "ambience_snow";
    public const string MenuMusic = "music_menu";

    /// <summary>How each clip above is made and whether it loops: the table the host makes the sounds from.</summary>
    public static IReadOnlyList<SoundClip> Clips { get; } =
    [
        new(RifleShot, SoundSynth.RifleShot, false),
        new(PistolShot, SoundSynth.PistolShot, false),
        new(Reload, SoundSynth.Reload, false),
        new(Click, SoundSynth.Click, false),
        new(Explosion, SoundSynth.Explosion, false),
        new(Hit, SoundSynth.Hit, false),
        new(Footstep, SoundSynth.Footstep, false),
        new(AmbienceForest, SoundSynth.AmbienceForest, true),
        new(AmbienceDesert, SoundSynth.AmbienceDesert, true),
        new(AmbienceHarbour, SoundSynth.AmbienceHarbour, true),
        new(AmbienceSnow, SoundSynth.AmbienceSnow, true),
        new(MenuMusic, SoundSynth.MenuMusic, true),
    ];

    /// <summary>Every clip above, once.</summary>
    public static IReadOnlyList<string> All { get; } = Clips.Select(c => c.Name).ToArray();
}
