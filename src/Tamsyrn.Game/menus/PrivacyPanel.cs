using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>The privacy text in a panel of the game, with its web address beside it (and a button to open it there).</summary>
public sealed class PrivacyPanel : Component
{
    public void Open() => Owner.SetActive(true);
    public void Close() => Owner.SetActive(false);
}
