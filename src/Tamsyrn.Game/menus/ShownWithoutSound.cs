using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>Shows its object only when no sound device was found.</summary>
public sealed class ShownWithoutSound : Component
{
    protected override void OnEnabled()
    {
        if (Runtime.Audio.HasDevice) Owner.SetActive(false);
    }
}
