namespace Tamsyrn.Game.Kit;

/// <summary>How an enemy begins.</summary>
public enum EnemyStart
{
    Idle,
    Patrol,
}
