using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>Hides its button while its address is empty (the studio has no page there yet).</summary>
public sealed class HiddenWithoutAddress : Component
{
    public string Address { get; set; } = "";

    protected override void OnEnabled()
    {
        if (Address.Length == 0) Owner.SetActive(false);
    }
}
