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

/// <summary>One bullet or blast reaching a target.</summary>
public readonly record struct HitInfo(float Damage, BodyPart Part, Vector3 Point, Vector3 Direction, float Distance, HitSource Source);
