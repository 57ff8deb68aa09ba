using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Missions;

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

/// <summary>Something bullets can hurt through its hit boxes: an enemy or a range target.</summary>
public interface IShootable
{
    /// <summary>Still standing: hits count.</summary>
    bool IsLiving { get; }

    HitResult TakeHit(in HitInfo hit);
}

/// <summary>A body part's collider (on layer 13): routes hits to the enemy or target it belongs to.</summary>
public sealed class EnemyHitbox : Component
{
    public BodyPart Part { get; set; }

    /// <summary>The enemy or target hurt by hits on this part.</summary>
    public Component? Target { get; set; }

    public IShootable? Shootable => Target as IShootable;

    public static float Multiplier(BodyPart part) => part switch
    {
        BodyPart.Head => 3f,
        BodyPart.Legs => 0.7f,
        _ => 1f,
    };
}

/// <summary>The one place the kit reports deaths to the kill tally and head shots to the head-shot panel.</summary>
internal static class KillReport
{
    public static void EnemyDied(Soldier soldier, bool byHeadHit, float distance)
    {
        var state = KitSceneState.For(soldier.Owner.Scene);
        state.Stats.Kills++;
        if (byHeadHit) state.Stats.Headshots++;
        if (distance > state.Stats.LongestKill) state.Stats.LongestKill = distance;
        KillDataBase.Instance?.OnceKill();
        if (byHeadHit) ClosePanel.Instance?.Headshot();
    }
}
