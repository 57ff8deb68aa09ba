using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tamsyrn.Desktop.Host.Rendering;
using Tamsyrn.Engine;
using Tamsyrn.Engine.UI;
using Color = Raylib_cs.Color;
using EngineColor = Tamsyrn.Engine.Rendering.Color;
using TextureData = Tamsyrn.Engine.Rendering.TextureData;

namespace Tamsyrn.Desktop.Host.Ui;

/// <summary>
/// Draws the engine's UI model back to front: rounded translucent panels, images with fill, icons, text,
/// buttons in their normal, hovered, pressed, focused and disabled looks, sliders; then the short notice.
/// </summary>
internal sealed class UiRenderer
{
    private static readonly Color FocusRing = new(255, 214, 120, 255);

    /// <summary>How much of its colour a disabled button's label and icon keep.</summary>
    private const float DisabledDim = 0.4f;
    private readonly GpuResources _gpu;
    private readonly FontSet _fonts;
    private readonly List<string> _lines = new();

    public UiRenderer(GpuResources gpu, FontSet fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
        _textInk = InkOfText;
    }

    /// <summary>A notice of the host itself (shown like the UI's own notice).</summary>
    public string? HostNotice { get; set; }
    /// <summary>
    /// Compared with the now passed to Signature and Draw, while the engine's notice runs on
    /// Clock.RealSeconds. Once this time has passed the text is ignored, though HostNotice still
    /// holds it.
    /// </summary>
    public double HostNoticeUntil { get; set; }

    /// <summary>
    /// A summary of everything <see cref="Draw"/> would draw now: each element with what it reads, the focus, the
    /// notice and the layout. Two frames with equal summaries draw the same picture (short of a collision).
    /// </summary>
    public int Signature(Runtime runtime, UiLayout layout, double now)
    {
        var ui = runtime.Ui;
        var focused = ui.Focused;
        // HashCode depends on the order of the adds, so two elements that change places alter the
        // sum too. Its seed differs from one process to the next, so summaries can only be
        // compared within one run.
        var hash = new HashCode();
        hash.Add(layout.Scale);
        hash.Add(layout.Offset);
        var list = ui.DrawList();
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i];
            hash.Add(element);
            hash.Add(element.Rect);
            hash.Add(element.Color);
            // Each case adds what Draw reads for that type. A property newly used in drawing
            // belongs here as well, or its change would leave the summary as it was.
            switch (element)
            {
                case UiPanel panel:
                    hash.Add(panel.CornerRadius);
                    hash.Add(panel.BorderColor);
                    break;
                case UiImage image:
                    hash.Add(image.Texture);
                    hash.Add(image.Icon);
                    hash.Add(image.FillMode);
                    hash.Add(image.Fill);
                    hash.Add(image.CornerRadius);
                    break;
                case UiText text:
                    hash.Add(text.Text);
                    hash.Add(text.FontSize);
                    hash.Add(text.Align);
                    hash.Add(text.Bold);
                    hash.Add(text.Wrap);
                    break;
                case Button button:
                    hash.Add(button.Interactable);
                    hash.Add(button.Pressed);
                    hash.Add(button.Hovered);
                    hash.Add(button == focused);
                    hash.Add(button.HoverColor);
                    hash.Add(button.PressedColor);
                    hash.Add(button.DisabledColor);
                    hash.Add(button.CornerRadius);
                    break;
                case Slider slider:
                    hash.Add(slider.Interactable);
                    hash.Add(slider.Normalized);
                    hash.Add(slider.FillColor);
                    hash.Add(slider == focused);
                    break;
            }
        }
        // Here until is the seconds left, not a point in time. With 3 s or 1 s left the fade step
        // below is 255 both times, so a steady notice keeps the summary unchanged; with 0.2 s left
        // it is 127.
        var (notice, until) = CurrentNotice(runtime, now);
        if (notice is not null)
        {
            hash.Add(notice);
            // the notice fades in its last moments, one step of its colour at a time
            hash.Add((int)(255 * Math.Clamp((float)until / 0.4f, 0f, 1f)));
        }
        return hash.ToHashCode();
    }

    /// <summary>
    /// The engine's notice goes first; the host's shows only while the engine has none running, and
    /// its own time goes on meanwhile. Whenever a text is returned, the seconds left are above
    /// zero.
    /// </summary>
    private (string? Text, double Remaining) CurrentNotice(Runtime runtime, double now)
    {
        var ui = runtime.Ui;
        return ui.Notice is { } n && ui.NoticeUntil > runtime.Clock.RealSeconds
            ? (n, ui.NoticeUntil - runtime.Clock.RealSeconds)
            : HostNotice is { } hn && HostNoticeUntil > now ? (hn, HostNoticeUntil - now) : (null, 0);
    }

    /// <summary>
    /// Handed from PrepareFrame to the next Draw, which sets it back to null; null means that no
    /// frame was prepared. The start index has a meaning only while this is set.
    /// </summary>
    private IReadOnlyList<UiElement>? _frameList;
    private int _frameStart;

    /// <summary>
    /// Takes this frame's draw list and looks for an opaque element that covers the whole window (a full-window
    /// cover): what lies beneath it, the world included, cannot be seen. Returns true when there is one.
    /// </summary>
    public bool PrepareFrame(Runtime runtime)
    {
        var list = runtime.Ui.DrawList();
        _frameList = list;
        _frameStart = 0;
        // From the top down, so the first hit is the highest cover and the most elements are
        // skipped: with 40 elements and covers at 10 and 30, Draw handles just 30 to 39. With no
        // hit the start stays 0 and the whole list is drawn.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!CoversWindow(list[i])) continue;
            _frameStart = i;
            return true;
        }
        return false;
    }

    private static bool CoversWindow(UiElement e)
    {
        var r = e.Rect;
        if (r.X > 0 || r.Y > 0 || r.Right < UiSystem.ReferenceWidth || r.Bottom < UiSystem.ReferenceHeight) return false;
        // A rounded corner or an alpha below 255 would let what lies beneath show through. A
        // button must be opaque in all four colours, so the answer holds whichever state Draw
        // picks. Other types, images included, never count as covers.
        return e switch
        {
            UiPanel p => p.Color.A == 255 && p.CornerRadius <= 0,
            Button b => b.CornerRadius <= 0 && b.Color.A == 255 && b.HoverColor.A == 255 && b.PressedColor.A == 255 && b.DisabledColor.A == 255,
            _ => false,
        };
    }

    /// <summary>
    /// Draws this frame's UI, leaving out what cannot be seen (<see cref="UiCovering"/>). <paramref name="world"/>:
    /// where the world was drawn, when the rest of the window is known to be black; a black cover is then painted
    /// only over what was drawn beneath it.
    /// </summary>
    public void Draw(Runtime runtime, UiLayout layout, double now, WorldArea? world = null)
    {
        var ui = runtime.Ui;
        var focused = ui.Focused;
        var list = _frameList ?? ui.DrawList();
        var start = _frameList is null ? 0 : _frameStart;
        _frameList = null;
        var window = new PixelBox(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _covering.Find(list, start, layout, window, focused, _textInk);
        // with black known around the world, what is drawn is kept track of, to paint black only where it is not
        _world = world;
        var track = world is not null;
        _drawn.Clear();
        for (var i = start; i < list.Count; i++)
        {
            if (_covering.IsHidden(i)) continue;
            var element = list[i];
            // faded-out images and texts (a vignette or damage marks waiting to show) cost their whole area but show nothing
            if (element.Color.A == 0 && element is UiImage or UiText) continue;
            var (x, y, w, h) = layout.ToScreen(element.Rect);
            var rect = new Rectangle(x, y, w, h);
            if (track && IsPlainBlack(element, layout, focused))
            {
                PaintBlackOver(rect, world!.Value.Square);
                continue;
            }
            var ink = PixelBox.Touched(x, y, w, h);
            switch (element)
            {
                case UiPanel panel:
                    if (!ClearedOver(panel, layout, focused, window)) Rounded(rect, panel.CornerRadius * layout.Scale, ToRaylib(panel.Color));
                    if (panel.BorderColor is { } border) RoundedLines(rect, panel.CornerRadius * layout.Scale, MathF.Max(1, 2 * layout.Scale), ToRaylib(border));
                    break;
                case UiImage image:
                    if (ClearedOver(image, layout, focused, window)) break;
                    // a picture drawn in pieces keeps track of the pieces it drew
                    if (DrawImage(image, rect, layout.Scale, UiSystem.InDisabledButton(image), i, track)) continue;
                    break;
                case UiText text:
                    ink = DrawText(text, rect, layout.Scale, UiSystem.InDisabledButton(text));
                    break;
                case Button button:
                    if (!ClearedOver(button, layout, focused, window)) Rounded(rect, button.CornerRadius * layout.Scale, ToRaylib(ColourOf(button, focused)));
                    if (button == focused) RoundedLines(Grow(rect, 3 * layout.Scale), (button.CornerRadius + 3) * layout.Scale, MathF.Max(2, 3 * layout.Scale), FocusRing);
                    break;
                case Slider slider:
                    DrawSlider(slider, rect, layout.Scale, slider == focused);
                    break;
            }
            if (track) _drawn.Add(element is UiText ? ink : UiCovering.InkOf(element, ink, layout, element == focused));
        }
        var (notice, until) = CurrentNotice(runtime, now);
        if (notice is not null) DrawNotice(notice, (float)until, layout);
    }

    private readonly UiCovering _covering = new();
    // where this frame's world was drawn when the rest of the window is black, and what the UI has drawn since
    private WorldArea? _world;
    private readonly List<PixelBox> _drawn = new();
    private readonly UiCovering.TextInk _textInk;

    /// <summary>The colour a button shows in its present state.</summary>
    public static EngineColor ColourOf(Button button, UiElement? focused) =>
        !button.Interactable ? button.DisabledColor
        : button.Pressed ? button.PressedColor
        : button.Hovered || button == focused ? button.HoverColor
        : button.Color;

    /// <summary>
    /// An opaque solid rectangle over the whole window is a clear of the window to its colour: the same pixels, for
    /// next to nothing (a rectangle costs a shaded, blended fragment a pixel). True when it was cleared so.
    /// </summary>
    private static bool ClearedOver(UiElement element, UiLayout layout, UiElement? focused, PixelBox window)
    {
        if (UiCovering.CoverOf(element, layout, focused) is not { } cover || !cover.Contains(window)) return false;
        var colour = element is Button button ? ColourOf(button, focused) : element.Color;
        Rlgl.DrawRenderBatchActive();
        BufferClear.Colour(ToRaylib(colour));
        return true;
    }

    /// <summary>A solid, square-cornered rectangle of opaque black, with nothing drawn over it of its own.</summary>
    private static bool IsPlainBlack(UiElement element, UiLayout layout, UiElement? focused) =>
        element is UiImage or UiPanel { BorderColor: null } && element.Color == new EngineColor(0, 0, 0, 255)
        && UiCovering.CoverOf(element, layout, focused) is not null;

    /// <summary>
    /// A black rectangle over a window that is black but where the world and the elements before it were drawn:
    /// painted over those parts only, each cut from the rectangle itself, so its edges fall where they would.
    /// </summary>
    private void PaintBlackOver(Rectangle rect, PixelBox world)
    {
        var box = PixelBox.Touched(rect.X, rect.Y, rect.Width, rect.Height);
        PaintPart(rect, box.Intersect(world));
        foreach (var drawn in _drawn) PaintPart(rect, box.Intersect(drawn));
    }

    /// <summary>True when the window is known to be black all over this rectangle.</summary>
    private bool OverBlack(Rectangle rect)
    {
        if (_world is not { } world) return false;
        var box = PixelBox.Touched(rect.X, rect.Y, rect.Width, rect.Height);
        if (!world.BlackAt(box)) return false;
        foreach (var drawn in _drawn)
            if (drawn.Overlaps(box)) return false;
        return true;
    }

    private static void PaintPart(Rectangle rect, PixelBox part)
    {
        if (part.IsEmpty) return;
        var x0 = MathF.Max(rect.X, part.X0);
        var y0 = MathF.Max(rect.Y, part.Y0);
        var x1 = MathF.Min(rect.X + rect.Width, part.X1);
        var y1 = MathF.Min(rect.Y + rect.Height, part.Y1);
        if (x1 > x0 && y1 > y0) Raylib.DrawRectangleRec(new Rectangle(x0, y0, x1 - x0, y1 - y0), Color.Black);
    }

    /// <summary>
    /// Draws an image, element <paramref name="index"/> of the list; true when it was drawn in pieces and, with
    /// <paramref name="track"/>, has added the pieces it drew to what this frame has drawn.
    /// </summary>
    private bool DrawImage(UiImage image, Rectangle rect, float scale, bool dimmed, int index, bool track)
    {
        var fill = Math.Clamp(image.Fill, 0f, 1f);
        var tint = dimmed ? Fade(ToRaylib(image.Color), DisabledDim) : ToRaylib(image.Color);
        if (image.Icon is { } icon)
        {
            Icons.Draw(icon, rect, tint);
            return false;
        }
        if (image.FillMode == FillMode.Radial)
        {
            var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            Raylib.DrawCircleSector(centre, MathF.Min(rect.Width, rect.Height) / 2, -90, -90 + 360 * fill, 36, tint);
            return false;
        }
        var src = new Rectangle(0, 0, 1, 1);
        var dest = rect;
        if (image.FillMode == FillMode.Horizontal)
        {
            dest.Width *= fill;
            src.Width = fill;
        }
        else if (image.FillMode == FillMode.Vertical)
        {
            // fills from the bottom up
            dest.Y += dest.Height * (1 - fill);
            dest.Height *= fill;
            src.Y = 1 - fill;
            src.Height = fill;
        }
        if (dest.Width <= 0 || dest.Height <= 0) return false;
        if (image.Texture is { } data)
        {
            var texture = _gpu.Get(data);
            if (image.FillMode == FillMode.None && PiecesOf(data) is { } pieces)
            {
                // only the parts that are not clear glass: the clear ones would blend to what is already there, and
                // so would opaque black over a window known to be black there; nor the pieces a later opaque element
                // paints over (a vignette or a damage mark under the black beside the lens)
                var sx = dest.Width / texture.Width;
                var sy = dest.Height / texture.Height;
                foreach (var p in pieces)
                {
                    var to = new Rectangle(dest.X + p.X * sx, dest.Y + p.Y * sy, p.Width * sx, p.Height * sy);
                    if (p.Black && tint.A == 255 && OverBlack(to)) continue;
                    var box = PixelBox.Touched(to.X, to.Y, to.Width, to.Height);
                    if (_covering.Covered(box, index)) continue;
                    Raylib.DrawTexturePro(texture, new Rectangle(p.X, p.Y, p.Width, p.Height), to, Vector2.Zero, 0, tint);
                    if (track) _drawn.Add(box);
                }
                return true;
            }
            if (image.FillMode == FillMode.None && Uncovered(dest, texture.Width, texture.Height, index, out var shown, out var texels))
            {
                // only the part not under later opaque elements (a vignette beside the lens)
                if (texels.Width > 0 && texels.Height > 0) Raylib.DrawTexturePro(texture, texels, shown, Vector2.Zero, 0, tint);
                if (track) _drawn.Add(PixelBox.Touched(shown.X, shown.Y, shown.Width, shown.Height));
                return true;
            }
            var source = new Rectangle(src.X * texture.Width, src.Y * texture.Height, src.Width * texture.Width, src.Height * texture.Height);
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
        }
        else if (image.CornerRadius > 0) Rounded(dest, image.CornerRadius * scale, tint);
        else Raylib.DrawRectangleRec(dest, tint);
        return false;
    }

    /// <summary>
    /// Before a scene's first frame: uploads the small pictures its interface holds, shown or not (damage marks,
    /// the vignette, markers waiting to fade in, a HUD switched on once play starts), and finds their pieces, so
    /// that a first hit or kill does neither mid-frame.
    /// </summary>
    public void Warm(Runtime runtime)
    {
        const int WarmTexels = 256 * 256;
        foreach (var image in runtime.FindAll<UiImage>())
        {
            // small ones only: large pictures (the lens, panels' pictures) wait for their first showing, as uploading
            // them all would lengthen a load by far more
            if (image.Icon is not null || image.Texture is not { } data || data.Width * data.Height > WarmTexels) continue;
            _gpu.Get(data);
            if (image.FillMode == FillMode.None) PiecesOf(data);
        }
    }

    /// <summary>
    /// The part of a picture left showing beside later opaque elements that each paint over whole columns or whole
    /// rows of it, cut at texel edges so smooth scaling reads the same texels at every pixel drawn; false when no
    /// such element takes anything away.
    /// </summary>
    private bool Uncovered(Rectangle dest, int textureWidth, int textureHeight, int index, out Rectangle shown, out Rectangle texels)
    {
        var box = PixelBox.Touched(dest.X, dest.Y, dest.Width, dest.Height);
        var (x0, y0, x1, y1) = (box.X0, box.Y0, box.X1, box.Y1);
        foreach (var (at, c) in _covering.Covers)
        {
            if (at <= index) continue;
            if (c.Y0 <= y0 && c.Y1 >= y1)
            {
                if (c.X0 <= x0 && c.X1 > x0) x0 = c.X1;
                if (c.X1 >= x1 && c.X0 < x1) x1 = c.X0;
            }
            if (c.X0 <= x0 && c.X1 >= x1)
            {
                if (c.Y0 <= y0 && c.Y1 > y0) y0 = c.Y1;
                if (c.Y1 >= y1 && c.Y0 < y1) y1 = c.Y0;
            }
        }
        shown = texels = default;
        if ((x0, y0, x1, y1) == (box.X0, box.Y0, box.X1, box.Y1)) return false;
        if (x1 <= x0 || y1 <= y0) return true;
        var sx = dest.Width / textureWidth;
        var sy = dest.Height / textureHeight;
        var c0 = Math.Max(0, (int)MathF.Floor((x0 - dest.X) / sx));
        var c1 = Math.Min(textureWidth, (int)MathF.Ceiling((x1 - dest.X) / sx));
        var r0 = Math.Max(0, (int)MathF.Floor((y0 - dest.Y) / sy));
        var r1 = Math.Min(textureHeight, (int)MathF.Ceiling((y1 - dest.Y) / sy));
        texels = new Rectangle(c0, r0, c1 - c0, r1 - r0);
        shown = new Rectangle(dest.X + c0 * sx, dest.Y + r0 * sy, (c1 - c0) * sx, (r1 - r0) * sy);
        return true;
    }

    // pictures painted once keep their pieces; pictures written anew (video frames) are drawn whole
    private readonly ConditionalWeakTable<TextureData, TexelRect[]?> _pieces = new();

    private TexelRect[]? PiecesOf(TextureData data)
    {
        if (data.Version != 0) return null;
        if (_pieces.TryGetValue(data, out var pieces)) return pieces;
        pieces = SeeThroughSpans.Find(data);
        _pieces.AddOrUpdate(data, pieces);
        return pieces;
    }

    private readonly List<float> _lineX = new();

    /// <summary>The pixels a text may touch, as laid out for drawing.</summary>
    private PixelBox InkOfText(UiText text, UiLayout layout)
    {
        var (x, y, w, h) = layout.ToScreen(text.Rect);
        return LayOut(text, new Rectangle(x, y, w, h), layout.Scale, out _, out _, out _, out _, out _);
    }

    /// <summary>Breaks a text into its lines (<see cref="_lines"/>, each starting at <see cref="_lineX"/>); the pixels its glyphs may touch.</summary>
    private PixelBox LayOut(UiText text, Rectangle rect, float scale, out Font font, out float size, out float spacing, out float top, out float lineHeight)
    {
        font = text.Bold ? _fonts.Bold : _fonts.Regular;
        size = MathF.Max(1, text.FontSize * scale);
        spacing = size * 0.02f;
        _lines.Clear();
        _lineX.Clear();
        top = 0;
        lineHeight = size * 1.15f;
        if (string.IsNullOrEmpty(text.Text)) return PixelBox.Empty;
        if (text.Wrap) WrapCached(font, text.Bold, text.Text, size, spacing, rect.Width, _lines);
        else if (!text.Text.Contains('\n')) _lines.Add(text.Text);
        else foreach (var line in text.Text.Split('\n')) _lines.Add(line);
        var total = lineHeight * _lines.Count;
        top = rect.Y + (rect.Height - total) / 2f + (lineHeight - size) / 2f;
        float left = float.MaxValue, right = float.MinValue;
        foreach (var line in _lines)
        {
            var width = Raylib.MeasureTextEx(font, line, size, spacing).X;
            var x = text.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) / 2f,
            };
            _lineX.Add(x);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + width);
        }
        // glyphs are placed by their own offsets and padding about each line's box: half a size all round holds them
        var margin = size / 2 + 1;
        return PixelBox.Touched(MathF.Round(left) - margin, MathF.Round(top) - margin, right - left + 2 * margin, lineHeight * _lines.Count + 2 * margin);
    }

    private PixelBox DrawText(UiText text, Rectangle rect, float scale, bool dimmed)
    {
        var ink = LayOut(text, rect, scale, out var font, out var size, out var spacing, out var y, out var lineHeight);
        if (_lines.Count == 0) return ink;
        var colour = dimmed ? Fade(ToRaylib(text.Color), DisabledDim) : ToRaylib(text.Color);
        for (var i = 0; i < _lines.Count; i++)
        {
            Raylib.DrawTextEx(font, _lines[i], new Vector2(MathF.Round(_lineX[i]), MathF.Round(y)), size, spacing, colour);
            y += lineHeight;
        }
        return ink;
    }

    // wrapped texts keep their lines from one frame to the next while text, font, size and width stay the same
    private readonly Dictionary<(string Text, bool Bold, float Size, float Width), string[]> _wrapped = new();

    /// <summary>
    /// Expects into to be empty: on a miss everything in it is stored as the wrapped text. A hit
    /// copies the stored lines and measures nothing.
    /// </summary>
    private void WrapCached(Font font, bool bold, string text, float size, float spacing, float width, List<string> into)
    {
        // Spacing is not in the key because DrawText derives it from the size; a caller with a
        // spacing of its own could get lines wrapped for another one.
        var key = (text, bold, size, width);
        if (!_wrapped.TryGetValue(key, out var lines))
        {
            // texts that change every frame would otherwise keep adding lines
            if (_wrapped.Count >= 512) _wrapped.Clear();
            Wrap(font, text, size, spacing, width, into);
            // Stored as a copy, since into is the shared _lines, which the next text clears.
            _wrapped[key] = into.ToArray();
            return;
        }
        into.AddRange(lines);
    }

    private static void Wrap(Font font, string text, float size, float spacing, float width, List<string> into)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var attempt = line.Length == 0 ? word : line + " " + word;
                // A word wider than the width is not broken: the check needs a non-empty line, so
                // such a word gets a line of its own and runs over.
                if (line.Length > 0 && Raylib.MeasureTextEx(font, attempt, size, spacing).X > width)
                {
                    into.Add(line);
                    line = word;
                }
                else line = attempt;
            }
            // Added even when empty, so two line breaks in a row leave a blank line that keeps its
            // height.
            into.Add(line);
        }
    }

    private static void DrawSlider(Slider slider, Rectangle rect, float scale, bool focused)
    {
        var track = new Rectangle(rect.X, rect.Y + rect.Height * 0.35f, rect.Width, rect.Height * 0.3f);
        var dim = slider.Interactable ? 1f : 0.45f;
        Rounded(track, track.Height / 2, Fade(ToRaylib(slider.Color), dim));
        var filled = track with { Width = track.Width * slider.Normalized };
        if (filled.Width > 0.5f) Rounded(filled, track.Height / 2, Fade(ToRaylib(slider.FillColor), dim));
        var knob = new Vector2(track.X + track.Width * slider.Normalized, rect.Y + rect.Height / 2);
        var radius = MathF.Max(4, rect.Height * 0.42f);
        Raylib.DrawCircleV(knob, radius, Fade(new Color(240, 240, 236, 255), dim));
        Raylib.DrawCircleLinesV(knob, radius, Fade(new Color(40, 40, 40, 200), dim));
        if (focused) RoundedLines(Grow(rect, 4 * scale), rect.Height / 2 + 4 * scale, MathF.Max(2, 3 * scale), FocusRing);
    }

    private void DrawNotice(string text, float remaining, UiLayout layout)
    {
        // Full until the last 0.4 s, then down to zero: with 0.2 s left the text's alpha is 127
        // and the box's 112. Signature repeats this formula, and both need the same 0.4.
        var alpha = Math.Clamp(remaining / 0.4f, 0f, 1f);
        var size = 24 * layout.Scale;
        var measure = Raylib.MeasureTextEx(_fonts.Regular, text, size, size * 0.02f);
        var pad = 18 * layout.Scale;
        var centre = layout.ToScreen(new Vector2(UiSystem.ReferenceWidth / 2, UiSystem.ReferenceHeight - 80));
        var rect = new Rectangle(centre.X - measure.X / 2 - pad, centre.Y - measure.Y / 2 - pad / 2, measure.X + pad * 2, measure.Y + pad);
        Rounded(rect, 14 * layout.Scale, new Color(16, 18, 22, (int)(225 * alpha)));
        Raylib.DrawTextEx(_fonts.Regular, text, new Vector2(rect.X + pad, rect.Y + pad / 2), size, size * 0.02f, new Color(240, 240, 236, (int)(255 * alpha)));
    }

    private static void Rounded(Rectangle rect, float radius, Color colour)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || colour.A == 0) return;
        var shortest = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f || shortest <= 1)
        {
            Raylib.DrawRectangleRec(rect, colour);
            return;
        }
        // Raylib takes the rounding as a share from 0 to 1 of half the shorter side, not in
        // pixels: radius 10 on 200 by 40 gives 2 * 10 / 40 = 0.5. From radius 20 on it stays at 1,
        // a pill.
        Raylib.DrawRectangleRounded(rect, Math.Clamp(2 * radius / shortest, 0, 1), 8, colour);
    }

    private static void RoundedLines(Rectangle rect, float radius, float thickness, Color colour)
    {
        var shortest = MathF.Min(rect.Width, rect.Height);
        if (shortest <= 1) return;
        Raylib.DrawRectangleRoundedLinesEx(rect, Math.Clamp(2 * radius / shortest, 0, 1), 8, thickness, colour);
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>
    /// Scales the alpha alone; f must lie between 0 and 1 for the product to fit a byte. A disabled
    /// slider's knob outline goes from 200 to 90 at 0.45.
    /// </summary>
    private static Color Fade(Color c, float f) => new(c.R, c.G, c.B, (byte)(c.A * f));

    public static Color ToRaylib(EngineColor c) => new(c.R, c.G, c.B, c.A);
}

/// <summary>The small symbols the UI names instead of textures.</summary>
internal static class Icons
{
    /// <summary>
    /// Shapes are measured from the centre in s, half the shorter side, so an icon keeps its
    /// proportions in a rectangle of any shape. Names are matched exactly, case included; an
    /// unknown one gives a plain disc.
    /// </summary>
    public static void Draw(string name, Rectangle r, Color c)
    {
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var s = MathF.Min(r.Width, r.Height) / 2;
        switch (name)
        {
            case "lock":
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - s * 0.7f, centre.Y - s * 0.1f, s * 1.4f, s * 1.05f), 0.25f, 6, c);
                Raylib.DrawRing(new Vector2(centre.X, centre.Y - s * 0.1f), s * 0.32f, s * 0.5f, 180, 360, 16, c);
                break;
            case "star":
                Star(centre, s, c);
                break;
            case "crosshair":
                var t = MathF.Max(1.5f, s * 0.08f);
                Raylib.DrawRing(centre, s * 0.55f, s * 0.55f + t, 0, 360, 32, c);
                Raylib.DrawLineEx(new Vector2(centre.X - s, centre.Y), new Vector2(centre.X - s * 0.2f, centre.Y), t, c);
                Raylib.DrawLineEx(new Vector2(centre.X + s * 0.2f, centre.Y), new Vector2(centre.X + s, centre.Y), t, c);
                Raylib.DrawLineEx(new Vector2(centre.X, centre.Y - s), new Vector2(centre.X, centre.Y - s * 0.2f), t, c);
                Raylib.DrawLineEx(new Vector2(centre.X, centre.Y + s * 0.2f), new Vector2(centre.X, centre.Y + s), t, c);
                break;
            case "heart":
                Raylib.DrawCircleV(new Vector2(centre.X - s * 0.38f, centre.Y - s * 0.2f), s * 0.42f, c);
                Raylib.DrawCircleV(new Vector2(centre.X + s * 0.38f, centre.Y - s * 0.2f), s * 0.42f, c);
                // Raylib shows a triangle only with its corners in counter-clockwise order on
                // screen: here left, bottom, right. Swapping two would make it vanish.
                Raylib.DrawTriangle(new Vector2(centre.X - s * 0.78f, centre.Y - s * 0.05f), new Vector2(centre.X, centre.Y + s * 0.85f), new Vector2(centre.X + s * 0.78f, centre.Y - s * 0.05f), c);
                break;
            case "grenade":
                Raylib.DrawEllipse((int)centre.X, (int)(centre.Y + s * 0.15f), s * 0.6f, s * 0.75f, c);
                Raylib.DrawRectangleRec(new Rectangle(centre.X - s * 0.25f, centre.Y - s * 0.85f, s * 0.5f, s * 0.3f), c);
                break;
            case "check":
                var w = MathF.Max(2, s * 0.2f);
                Raylib.DrawLineEx(new Vector2(centre.X - s * 0.7f, centre.Y), new Vector2(centre.X - s * 0.2f, centre.Y + s * 0.55f), w, c);
                Raylib.DrawLineEx(new Vector2(centre.X - s * 0.2f, centre.Y + s * 0.55f), new Vector2(centre.X + s * 0.75f, centre.Y - s * 0.6f), w, c);
                break;
            case "cross":
                var k = MathF.Max(2, s * 0.2f);
                Raylib.DrawLineEx(new Vector2(centre.X - s * 0.6f, centre.Y - s * 0.6f), new Vector2(centre.X + s * 0.6f, centre.Y + s * 0.6f), k, c);
                Raylib.DrawLineEx(new Vector2(centre.X + s * 0.6f, centre.Y - s * 0.6f), new Vector2(centre.X - s * 0.6f, centre.Y + s * 0.6f), k, c);
                break;
            case "coin":
                Raylib.DrawCircleV(centre, s * 0.85f, c);
                Raylib.DrawRing(centre, s * 0.5f, s * 0.62f, 0, 360, 24, Darker(c));
                break;
            case "cash":
                // a banknote: the note, and a darker oval in its middle
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - s * 0.95f, centre.Y - s * 0.58f, s * 1.9f, s * 1.16f), 0.25f, 6, c);
                Raylib.DrawEllipse((int)centre.X, (int)centre.Y, s * 0.32f, s * 0.38f, Darker(c));
                break;
            default:
                Raylib.DrawCircleV(centre, s * 0.8f, c);
                break;
        }
    }

    private static Color Darker(Color c) => new((byte)(c.R * 0.6f), (byte)(c.G * 0.6f), (byte)(c.B * 0.6f), c.A);

    private static void Star(Vector2 centre, float s, Color c)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, beginning at the top (-90 degrees). Even ones are
            // tips at radius s, odd ones the notches at 0.42 of it.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var radius = i % 2 == 0 ? s : s * 0.42f;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        // Steps through the five tips. (i + 9) % 10 is the corner before i without going negative:
        // for tip 0 it is 9.
        for (var i = 0; i < 10; i += 2)
        {
            // each point of the star, plus the inner pentagon as a fan from the centre
            Raylib.DrawTriangle(points[i], points[(i + 9) % 10], points[(i + 1) % 10], c);
            // The two notches come in the other order than above because the centre lies on the
            // other side of them, which keeps the winding counter-clockwise.
            Raylib.DrawTriangle(centre, points[(i + 1) % 10], points[(i + 9) % 10], c);
        }
    }
}
