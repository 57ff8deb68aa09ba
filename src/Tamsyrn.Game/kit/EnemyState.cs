namespace Tamsyrn.Game.Kit;

/// <summary>What an enemy is doing.</summary>
public enum EnemyState
{
    /// <summary>Standing guard, looking about now and then.</summary>
    Idle,
    /// <summary>Walking its waypoints.</summary>
    Patrol,
    /// <summary>Heard a shot, saw a body or was hit: turns towards the threat and gets ready.</summary>
    Alert,
    /// <summary>Behind cover (or kneeling): ducks, then rises to look and shoot.</summary>
    Cover,
    /// <summary>Standing in the open, firing at the player.</summary>
    Shoot,
    /// <summary>Fallen and staying down.</summary>
    Dead,
}
