using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Missions;

/// <summary>The target ray: while auto-fire is on, fires the current weapon whenever the aim is on layer 13.</summary>
public sealed class RayCast_Scr : Component
{
    public const int TargetLayer = 13;
    public const int TargetMask = 1 << TargetLayer;

    /// <summary>The kit whose weapon in hand the ray fires.</summary>
    public KitContext? Kit;

    protected override void OnLateFrame()
    {
        if (Prefs.GetInt(Keys.AutoFire) != 1) return;
        if (Runtime.Physics.Raycast(Owner.Position, Owner.Forward, float.PositiveInfinity, TargetMask, out _))
            Kit?.WeaponInHand?.Fire();
    }
}
