using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Promo;

/// <summary>
/// Keeps the kept-across-loads cross-promotion layer to the screens that ask for a group: it draws only while
/// the screen on top (the open dialog with the highest priority) carries a <see cref="UTM_Show_Hide"/>, so the
/// banners never lie over a mission, a dialog, a loading cover or a screen that shows no group.
/// </summary>
public sealed class PromoLayer : Component
{
    /// <summary>The layer's canvas, switched on and off.</summary>
    public Canvas? Layer;

    /// <summary>The container of the three groups (what the gates show or hide).</summary>
    public SceneObject? Container;

    protected override void OnFirstFrame() => Refresh();

    protected override void OnLateFrame() => Refresh();

    public void Refresh()
    {
        if (Layer is null) return;
        var top = Runtime.Ui.TopDialog();
        var wanted = top is not null && top.Owner.Get<UTM_Show_Hide>() is not null;
        if (Layer.Enabled != wanted) Layer.Enabled = wanted;
    }
}
