using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>Moves its object along its own x axis by <see cref="speed"/> every frame.</summary>
public sealed class PlaneMove : Component
{
    public float speed { get; set; }

    protected override void OnFrame() => Owner.Position += Owner.Right * speed;
}
