using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>Turns its object to the main camera's rotation every frame.</summary>
public sealed class BillBoard : Component
{
    protected override void OnFrame()
    {
        if (Runtime.Cameras.Main is { } camera) Owner.Rotation = camera.Owner.Rotation;
    }
}
