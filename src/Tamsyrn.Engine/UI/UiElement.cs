using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Engine.UI;

/// <summary>
/// Base of everything drawn on a canvas. Placement is relative to the nearest UI parent (or the whole canvas):
/// with equal anchors the element is <see cref="Size"/> wide and centred at the anchor point plus
/// <see cref="Position"/>; with different anchors it stretches between them, inset by the offsets.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);

    /// <summary>Insets from the stretched anchors (left/top) when the anchors differ.</summary>
    public Vector2 OffsetMin { get; set; }

    /// <summary>Insets from the stretched anchors (right/bottom, positive inwards) when the anchors differ.</summary>
    public Vector2 OffsetMax { get; set; }

    /// <summary>Whether the element takes pointer hits (and so covers what lies under it).</summary>
    public bool TakesHits { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Keyboard and gamepad focus order among focusable elements; lower first.</summary>
    public int FocusOrder { get; set; }

    /// <summary>The element's rectangle in reference pixels.</summary>
    public UiRect Rect
    {
        get
        {
            var parent = ParentRect();
            if (AnchorMin == AnchorMax)
            {
                var cx = parent.X + AnchorMin.X * parent.Width + Position.X;
                var cy = parent.Y + AnchorMin.Y * parent.Height + Position.Y;
                return new UiRect(cx - Size.X / 2f, cy - Size.Y / 2f, Size.X, Size.Y);
            }
            var x0 = parent.X + AnchorMin.X * parent.Width + OffsetMin.X + Position.X;
            var y0 = parent.Y + AnchorMin.Y * parent.Height + OffsetMin.Y + Position.Y;
            var x1 = parent.X + AnchorMax.X * parent.Width - OffsetMax.X + Position.X;
            var y1 = parent.Y + AnchorMax.Y * parent.Height - OffsetMax.Y + Position.Y;
            return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
    }

    private UiRect ParentRect()
    {
        for (var o = Owner.Parent; o is not null; o = o.Parent)
        {
            if (o.Get<Canvas>() is not null) break;
            var element = o.Get<UiElement>();
            if (element is not null) return element.Rect;
        }
        return new UiRect(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
    }

    /// <summary>Fills the whole parent.</summary>
    public void Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(inset);
        OffsetMax = new Vector2(inset);
    }
}
