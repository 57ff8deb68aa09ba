using System.Numerics;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Desktop.Host.Ui;

/// <summary>A box of whole window pixels: columns <see cref="X0"/> up to <see cref="X1"/>, rows <see cref="Y0"/> up to <see cref="Y1"/>, the ends left out.</summary>
internal readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelBox Empty = new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>Every pixel that drawing inside this rectangle may touch: each one it overlaps at all.</summary>
    public static PixelBox Touched(float x, float y, float w, float h) =>
        w <= 0 || h <= 0 ? Empty : new((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Ceiling(x + w), (int)MathF.Ceiling(y + h));

    /// <summary>
    /// The pixels a filled rectangle surely paints: those whose centres lie inside it, by a margin, so the
    /// rasteriser's own rounding of the edges cannot leave one of them out.
    /// </summary>
    public static PixelBox Filled(float x, float y, float w, float h)
    {
        const float margin = 1f / 64;
        var box = new PixelBox((int)MathF.Ceiling(x + margin - 0.5f), (int)MathF.Ceiling(y + margin - 0.5f),
            (int)MathF.Floor(x + w - margin - 0.5f) + 1, (int)MathF.Floor(y + h - margin - 0.5f) + 1);
        return box.IsEmpty ? Empty : box;
    }

    /// <summary>True when every pixel of <paramref name="other"/> is one of this box's (an empty box lies in any).</summary>
    public bool Contains(PixelBox other) =>
        other.IsEmpty || !IsEmpty && other.X0 >= X0 && other.Y0 >= Y0 && other.X1 <= X1 && other.Y1 <= Y1;

    public PixelBox Intersect(PixelBox other)
    {
        var box = new PixelBox(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));
        return box.IsEmpty ? Empty : box;
    }

    public bool Overlaps(PixelBox other) => !Intersect(other).IsEmpty;

    public PixelBox Grow(float by) => IsEmpty ? Empty : new(X0 - (int)MathF.Ceiling(by), Y0 - (int)MathF.Ceiling(by), X1 + (int)MathF.Ceiling(by), Y1 + (int)MathF.Ceiling(by));
}

/// <summary>
/// Where the world was drawn in this frame's window, when the rest of it holds only the black it was cleared to:
/// the world seen through a circle touches only the circle's square, and inside the square only the circle
/// itself, the corners being painted black (an empty square: no world at all).
/// </summary>
internal readonly record struct WorldArea(PixelBox Square, Vector2 Centre, float Radius)
{
    public static readonly WorldArea None = new(PixelBox.Empty, Vector2.Zero, 0);

    /// <summary>True when every pixel of <paramref name="box"/> holds black: outside the square, or a pixel or more outside the circle.</summary>
    public bool BlackAt(PixelBox box)
    {
        if (!box.Overlaps(Square)) return true;
        var nearest = new Vector2(Math.Clamp(Centre.X, box.X0, box.X1), Math.Clamp(Centre.Y, box.Y0, box.Y1));
        return Vector2.Distance(nearest, Centre) > Radius + 1;
    }
}

/// <summary>
/// Which elements of a frame's draw list cannot be seen: an element is not drawn when every pixel it may touch is
/// painted over by a later opaque element (a solid rectangle of a colour without see-through), or, in a frame with
/// such an element, lies outside the window. Only drawing is left out: where elements are and what takes clicks stays
/// as it is.
/// </summary>
internal sealed class UiCovering
{
    private readonly List<(int Index, PixelBox Box)> _covers = new();
    private bool[] _hidden = new bool[256];
    private int _start, _count;

    /// <summary>The pixels a text may touch, from its laid-out lines.</summary>
    public delegate PixelBox TextInk(UiText text, UiLayout layout);

    /// <summary>True when some element from the start on paints a solid opaque rectangle.</summary>
    public bool HasCovers => _covers.Count > 0;

    /// <summary>Looks at the elements from <paramref name="start"/> on, as they will be drawn this frame.</summary>
    public void Find(IReadOnlyList<UiElement> list, int start, UiLayout layout, PixelBox window, UiElement? focused, TextInk textInk)
    {
        _covers.Clear();
        _start = start;
        _count = list.Count;
        if (_hidden.Length < list.Count) _hidden = new bool[Math.Max(list.Count, _hidden.Length * 2)];
        Array.Clear(_hidden, 0, list.Count);
        for (var i = start; i < list.Count; i++)
            if (CoverOf(list[i], layout, focused) is { } cover) _covers.Add((i, cover));
        // with nothing opaque to cover them, elements are drawn as they come (those off the window cost next to nothing)
        if (_covers.Count == 0) return;
        for (var i = start; i < list.Count; i++)
        {
            var element = list[i];
            var (x, y, w, h) = layout.ToScreen(element.Rect);
            var box = PixelBox.Touched(x, y, w, h);
            if (element is UiText text)
            {
                // a text's lines may reach past its rectangle: measured only where that could decide anything
                if (box.Overlaps(window) && !UnderLaterCover(box, i, overlapOnly: true)) continue;
                box = textInk(text, layout);
            }
            else box = InkOf(element, box, layout, element == focused);
            _hidden[i] = !box.Overlaps(window) || UnderLaterCover(box, i, overlapOnly: false);
        }
    }

    /// <summary>True when element <paramref name="index"/> of the list last looked at is not to be drawn.</summary>
    public bool IsHidden(int index) => index >= _start && index < _count && _hidden[index];

    /// <summary>The opaque elements of the list last looked at, in drawing order, with the pixels each surely paints.</summary>
    public ReadOnlySpan<(int Index, PixelBox Box)> Covers => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_covers);

    /// <summary>True when an opaque element drawn after element <paramref name="index"/> paints every pixel of <paramref name="box"/>.</summary>
    public bool Covered(PixelBox box, int index) => UnderLaterCover(box, index, overlapOnly: false);

    private bool UnderLaterCover(PixelBox box, int index, bool overlapOnly)
    {
        foreach (var (at, cover) in _covers)
            if (at > index && (overlapOnly ? cover.Overlaps(box) : cover.Contains(box))) return true;
        return false;
    }

    /// <summary>
    /// The pixels an element paints with a colour that hides what lies beneath, whatever it was; null for an element
    /// with see-through, rounded corners, a picture or anything else that lets the pixels beneath count.
    /// </summary>
    public static PixelBox? CoverOf(UiElement element, UiLayout layout, UiElement? focused)
    {
        var colour = element switch
        {
            UiPanel panel when panel.CornerRadius * layout.Scale <= 0.5f => panel.Color,
            Button button when button.CornerRadius * layout.Scale <= 0.5f => UiRenderer.ColourOf(button, focused),
            UiImage image when image.Texture is null && image.Icon is null && image.CornerRadius * layout.Scale <= 0.5f
                && (image.FillMode == FillMode.None || image.FillMode != FillMode.Radial && image.Fill >= 1f)
                && !UiSystem.InDisabledButton(image) => image.Color,
            _ => default(Tamsyrn.Engine.Rendering.Color?),
        };
        if (colour is not { A: 255 }) return null;
        var (x, y, w, h) = layout.ToScreen(element.Rect);
        var box = PixelBox.Filled(x, y, w, h);
        return box.IsEmpty ? null : box;
    }

    /// <summary>The pixels an element other than a text may touch, given those of its rectangle.</summary>
    public static PixelBox InkOf(UiElement element, PixelBox rect, UiLayout layout, bool focused) => element switch
    {
        // rings and outlines are drawn about the rectangle's edge
        UiPanel { BorderColor: not null } => rect.Grow(MathF.Max(1, 2 * layout.Scale) + 1),
        Button => focused ? rect.Grow(3 * layout.Scale + MathF.Max(2, 3 * layout.Scale) + 1) : rect,
        // an icon's strokes have a width of their own
        UiImage { Icon: not null } => rect.Grow(MathF.Max(2, (rect.X1 - rect.X0 + rect.Y1 - rect.Y0) / 4f)),
        // the knob stands out of the track, and the focus ring out of both
        Slider => rect.Grow(MathF.Max(4, (rect.Y1 - rect.Y0) * 0.42f) + 7 * layout.Scale + 1),
        UiPanel or UiImage => rect,
        _ => PixelBox.Empty,
    };
}
