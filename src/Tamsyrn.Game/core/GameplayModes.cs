namespace Tamsyrn.Game.Core;

/// <summary>How a round flies: the ray of the arcade, or a bullet under gravity and drag.</summary>
public enum BallisticsMode
{
    /// <summary>A round lands the instant it is fired, wherever the reticle rests, within the weapon's range.</summary>
    Arcade,
    /// <summary>Each round is a bullet with the weapon's muzzle speed, falling and slowing as it flies.</summary>
    Marksman,
    /// <summary>As marksman, with gusting wind and no range readout in the scope.</summary>
    Expert,
}

/// <summary>When the camera follows a round to its target.</summary>
public enum BulletCameraMode
{
    Off,
    /// <summary>The kill that completes a mission.</summary>
    LastKill,
    /// <summary>The completing kill, every head shot and every kill beyond 200 m.</summary>
    LongShots,
}

/// <summary>How hard the enemies hit and how well they aim.</summary>
public enum DifficultyLevel
{
    Recruit,
    Regular,
    Veteran,
}
