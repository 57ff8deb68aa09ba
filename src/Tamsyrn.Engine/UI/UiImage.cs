using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Engine.UI;

/// <summary>A colour or texture with a fill fraction (bars, icons, markers); takes no hits unless told.</summary>
public sealed class UiImage : UiElement
{
    public TextureData? Texture { get; set; }
    public FillMode FillMode { get; set; } = FillMode.None;

    /// <summary>Fill fraction 0 to 1, used when <see cref="FillMode"/> is not None.</summary>
    public float Fill { get; set; } = 1f;

    /// <summary>Host-drawn symbol instead of a texture ("lock", "star", "crosshair", "heart"…).</summary>
    public string? Icon { get; set; }

    public float CornerRadius { get; set; }
}
