/*
 * Supplies the rectangle, held as top-left corner plus size, that layout and hit testing use, and
 * the alignment and fill choices.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Engine.UI;

/// <summary>A rectangle in reference pixels (1280x720, y down).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public float Right => X + Width;
    public float Bottom => Y + Height;
    /// <summary>
    /// Edges count as inside: X 0 with Width 10 accepts both 0 and 10, so touching rectangles share
    /// border points.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

public enum TextAlign { Left, Center, Right }

public enum FillMode { None, Horizontal, Vertical, Radial }
