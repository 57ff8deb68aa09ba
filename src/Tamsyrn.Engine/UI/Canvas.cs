using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Engine.UI;

/// <summary>
/// A UI root. Its <see cref="Component.Enabled"/> flag is the drawing switch: switched off, nothing under it
/// is drawn or takes hits, although the objects stay active.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending sort order; higher is on top.</summary>
    public int SortOrder { get; set; }

    protected override void OnEnabled() => Runtime.Ui.AddCanvas(this);
    protected override void OnDisabled() => Runtime.Ui.RemoveCanvas(this);
}
