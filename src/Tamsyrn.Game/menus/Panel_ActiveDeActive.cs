using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>A one-second cover: hides the sniper display, then shows it again and removes itself.</summary>
public sealed class Panel_ActiveDeActive : Component
{
    public SceneObject? Snipers { get; set; }

    protected override void OnEnabled()
    {
        Snipers?.SetActive(false);
        Invoke(T1, 1f);
    }

    private void T1()
    {
        Snipers?.SetActive(true);
        Owner.SetActive(false);
    }
}
