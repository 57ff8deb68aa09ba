namespace Tamsyrn.Game.Kit;

/// <summary>Layers the kit uses for its colliders and rays.</summary>
public static class KitLayers
{
    /// <summary>Scenery that stops bullets and sight (walls, cover, targets' posts).</summary>
    public const int World = 0;

    /// <summary>Enemy body parts and range targets: the auto-fire ray's layer.</summary>
    public const int Hitbox = 13;

    public const int HitboxMask = 1 << Hitbox;
    public const int WorldMask = 1 << World;

    /// <summary>What a bullet can hit.</summary>
    public const int BulletMask = WorldMask | HitboxMask;
}
