using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// An outline around its object while enabled: the meshes below it are drawn outlined, and a panel or button gets
/// a bright border. Starts switched off.
/// </summary>
public sealed class OutlineEffect : Component
{
    public Color Color = new(255, 205, 70);

    private readonly List<MeshRenderer> _renderers = new();
    private Color? _border;

    public OutlineEffect() => Enabled = false;

    protected override void OnEnabled()
    {
        if (Owner.Get<UiPanel>() is { } panel)
        {
            _border = panel.BorderColor;
            panel.BorderColor = Color;
        }
    }

    protected override void OnFirstFrame() => Owner.GetAllInChildren(_renderers, includeInactive: false);

    protected override void OnLateFrame()
    {
        foreach (var r in _renderers)
            if (r.IsAlive) r.Outlined = true;
    }

    protected override void OnDisabled()
    {
        if (Owner.Get<UiPanel>() is { } panel) panel.BorderColor = _border;
    }
}
