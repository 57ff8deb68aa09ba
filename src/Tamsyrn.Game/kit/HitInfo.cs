using System.Numerics;

namespace Tamsyrn.Game.Kit;

public enum BodyPart
{
    Torso,
    Head,
    Legs,
}

public enum HitSource
{
    Bullet,
    Explosion,
}

/// <summary>What one hit did, best first when several are compared.</summary>
public enum HitResult
{
    None,
    Hit,
    Kill,
    HeadshotKill,
}

/// <summary>One bullet or blast reaching a target; <paramref name="Weapon"/> is the player's weapon that sent it (none for a script's hit).</summary>
public readonly record struct HitInfo(float Damage, BodyPart Part, Vector3 Point, Vector3 Direction, float Distance, HitSource Source, WeaponRow? Weapon = null);

/// <summary>
/// One enemy's death: by a bullet on the head or not, from how far (metres from the shooter, or from the blast),
/// what killed it, and the player's weapon that did (none when no weapon of the player's did, as a script's kill).
/// </summary>
public readonly record struct KillReport(bool Head, float Distance, HitSource Source, WeaponRow? Weapon);
