using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// A group of enemies, switched on as a whole: its soldiers are the <see cref="Soldier"/>s under it. It gives
/// them their difficulty and the cover points they run to when alerted.
/// </summary>
public sealed class EnemyGroup : Component
{
    private Soldier?[] _coverTaken = [];

    /// <summary>The scene's kit its soldiers report to and find the player through.</summary>
    public KitContext? Kit { get; set; }

    /// <summary>How hard its soldiers fight (a soldier may carry its own).</summary>
    public DifficultyRow? Difficulty { get; set; }

    /// <summary>Places to take cover (world positions); soldiers without one kneel where they stand.</summary>
    public List<Vector3> CoverPoints { get; set; } = new();

    /// <summary>The soldiers under the group, active or not.</summary>
    public List<Soldier> Soldiers()
    {
        var list = new List<Soldier>();
        Owner.GetAllInChildren(list);
        return list;
    }

    protected override void OnCreated() => _coverTaken = new Soldier?[CoverPoints.Count];

    internal int TakeCover(Soldier soldier, Vector3 from, float maxDistance)
    {
        if (_coverTaken.Length != CoverPoints.Count) Array.Resize(ref _coverTaken, CoverPoints.Count);
        var best = -1;
        var bestD = maxDistance * maxDistance;
        for (var i = 0; i < CoverPoints.Count; i++)
        {
            if (_coverTaken[i] is { IsLiving: true }) continue;
            var d = Vector3.DistanceSquared(CoverPoints[i], from);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        if (best >= 0) _coverTaken[best] = soldier;
        return best;
    }

    internal void ReleaseCover(int index)
    {
        if (index >= 0 && index < _coverTaken.Length) _coverTaken[index] = null;
    }
}

/// <summary>Where an enemy stands and what it does, as a mission's table gives it.</summary>
public sealed record EnemyPlacement(Vector3 Position, float Yaw = 0f)
{
    /// <summary>Waypoints walked in a loop; empty: it stands guard.</summary>
    public IReadOnlyList<Vector3> Patrol { get; init; } = [];

    /// <summary>Seconds it stands at each waypoint.</summary>
    public float PatrolWait { get; init; } = 2.5f;

    /// <summary>Which of the three looks (0, 1, 2) it wears.</summary>
    public int Look { get; init; }

    /// <summary>Its own difficulty instead of the group's.</summary>
    public DifficultyRow? Difficulty { get; init; }
}
