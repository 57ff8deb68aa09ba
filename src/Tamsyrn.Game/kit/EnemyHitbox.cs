using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Kit;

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
