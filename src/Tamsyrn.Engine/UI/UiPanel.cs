using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Engine.UI;

/// <summary>A rounded, possibly translucent rectangle; blocks hits by default.</summary>
public sealed class UiPanel : UiElement
{
    public UiPanel()
    {
        TakesHits = true;
        Color = new Color(20, 24, 30, 220);
    }

    public float CornerRadius { get; set; } = 12f;
    public Color? BorderColor { get; set; }
}
