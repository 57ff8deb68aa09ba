namespace Tamsyrn.Game.Core;

/// <summary>
/// Every clip the game plays, by the name it plays it under; the content tables name theirs from this list too
/// (weapons their shot, missions their ambience). The host makes each of them.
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

    /// <summary>Every clip above, once.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        RifleShot, PistolShot, Reload, Hit, Explosion, Click, Footstep,
        AmbienceForest, AmbienceDesert, AmbienceHarbour, AmbienceSnow, MenuMusic,
    ];
}
