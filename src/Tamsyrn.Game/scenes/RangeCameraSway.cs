using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Scenes;

/// <summary>Turns the Range camera a few degrees left and right, slowly, on game time.</summary>
public sealed class RangeCameraSway : Component
{
    public const float Degrees = 6f, PeriodSeconds = 30f;

    protected override void OnFrame()
    {
        var t = (float)Runtime.Clock.ScaledSeconds;
        Owner.LocalEulerAngles = new Vector3(RangeScene.CameraPitch, 180f + Degrees * MathF.Sin(t * MathF.Tau / PeriodSeconds), 0);
    }
}
