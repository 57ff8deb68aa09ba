namespace Tamsyrn.Game.Kit;

/// <summary>The clip names the kit plays; the host synthesizes them.</summary>
public static class KitSounds
{
    public const string RifleShot = "rifle_shot";
    public const string PistolShot = "pistol_shot";
    public const string Reload = "reload";
    public const string Hit = "hit";
    public const string Explosion = "explosion";
    public const string Click = "click";
    public const string Footstep = "footstep";
}
