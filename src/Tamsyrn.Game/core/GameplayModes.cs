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

/// <summary>What each difficulty does to the enemies: regular is the game as it was made.</summary>
public static class DifficultyFactors
{
    /// <summary>The factor of the damage an enemy's hit does: 0.5, 1 or 1.5.</summary>
    public static float EnemyDamage(this DifficultyLevel level) => level switch
    {
        DifficultyLevel.Recruit => 0.5f,
        DifficultyLevel.Veteran => 1.5f,
        _ => 1f,
    };

    /// <summary>The factor of the spread of an enemy's aim: 1.5, 1 or 0.7.</summary>
    public static float EnemySpread(this DifficultyLevel level) => level switch
    {
        DifficultyLevel.Recruit => 1.5f,
        DifficultyLevel.Veteran => 0.7f,
        _ => 1f,
    };

    /// <summary>An enemy hit's damage at this difficulty, rounded to whole hit points (a half away from zero).</summary>
    public static int EnemyHit(this DifficultyLevel level, int damage)
    {
        var factor = level.EnemyDamage();
        return factor == 1f ? damage : (int)MathF.Round(damage * factor, MidpointRounding.AwayFromZero);
    }

    /// <summary>
    /// The chance that an enemy's shot reaches the player when its aim spreads by <see cref="EnemySpread"/>: the
    /// player covers the same patch of a wider cone, so the chance falls with the square of the spread.
    /// </summary>
    public static float EnemyHitChance(this DifficultyLevel level, float chance)
    {
        var spread = level.EnemySpread();
        return spread == 1f ? chance : Math.Clamp(chance / (spread * spread), 0f, 1f);
    }
}
