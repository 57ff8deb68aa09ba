using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>Turns its object about its own z axis by <see cref="time"/> degrees a second.</summary>
public sealed class Rotate_C : Component
{
    public float time { get; set; } = 1f;

    protected override void OnFrame()
    {
        var delta = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, time * Runtime.Clock.DeltaTime * MathF.PI / 180f);
        Owner.LocalRotation = Quaternion.Normalize(Owner.LocalRotation * delta);
    }
}
