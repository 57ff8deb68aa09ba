/*
 * Makes the mission UI's elements in one shared look. Panels, texts, images and buttons each have
 * two makers: the one that takes a parent creates a child object, attaches the configured
 * component and returns it, while the other only prepares a component, or a Node for a button, for
 * the caller to put in a tree and build. Nothing is kept between calls, but the twins repeat the
 * same settings, so a look changed in one must be changed in the other.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Scenes.Areas;

/// <summary>The mission scene's UI look: colours, and small makers for panels, labels and buttons.</summary>
internal static class UiParts
{
    /// <summary>
    /// Anchors are fractions of the parent area, x running right and y running down, so (0, 1) is
    /// the bottom left corner. Positions are offsets from that point, which is why elements on a
    /// bottom anchor are given a negative y.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>
    /// The fourth number is opacity out of 255: a card at 236 hides nearly all that is behind it,
    /// while the backdrop at 170, about two thirds, lets the scene show through.
    /// </summary>
    public static readonly Color Card = new(16, 20, 27, 236);
    public static readonly Color Backdrop = new(6, 8, 12, 170);
    public static readonly Color Accent = new(236, 172, 52);
    public static readonly Color AccentDark = new(176, 116, 26, 245);
    public static readonly Color TextLight = new(238, 240, 242);
    public static readonly Color TextMuted = new(158, 170, 182);
    public static readonly Color ButtonColor = new(46, 58, 74, 240);
    public static readonly Color Good = new(120, 214, 120);

    /// <summary>
    /// With no parent the scene itself creates the object. The object is returned rather than the
    /// Canvas component, because the parts that go on it need an object as their parent.
    /// </summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder, SceneObject? parent = null)
    {
        var obj = parent is null ? scene.Create(name) : new SceneObject(scene, name, parent);
        obj.Add(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    public static SceneObject Group(SceneObject parent, string name) => new(parent.Scene, name, parent);

    /// <summary>
    /// Both anchors get the same point, so the panel keeps its given size instead of spanning part
    /// of its parent. It takes hits by default; a purely decorative panel should pass false.
    /// </summary>
    public static UiPanel Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool hits = true, float radius = 12f)
    {
        var obj = new SceneObject(parent.Scene, name, parent);
        return obj.Add(new UiPanel { AnchorMin = anchor, AnchorMax = anchor, Position = position, Size = size, Color = color, TakesHits = hits, CornerRadius = radius });
    }

    public static UiPanel FullScreen(SceneObject parent, string name, Color color, bool hits)
    {
        var obj = new SceneObject(parent.Scene, name, parent);
        var panel = obj.Add(new UiPanel { Color = color, TakesHits = hits, CornerRadius = 0f });
        panel.Stretch();
        return panel;
    }

    public static UiText Text(SceneObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, TextAlign align = TextAlign.Center, bool bold = false, bool wrap = false, Vector2? anchor = null)
    {
        var obj = new SceneObject(parent.Scene, name, parent);
        // A default argument must be a compile-time constant, which a Vector2 of halves is not, so
        // null stands for the centre here, as a null color stands for TextLight.
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        return obj.Add(new UiText
        {
            Text = text,
            AnchorMin = a,
            AnchorMax = a,
            Position = position,
            Size = size,
            FontSize = fontSize,
            Color = color ?? TextLight,
            Align = align,
            Bold = bold,
            Wrap = wrap,
        });
    }

    /// <summary>
    /// Unlike a panel, an image takes no hits by default, so an icon laid on a button leaves the
    /// click to the button.
    /// </summary>
    public static UiImage Image(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, string? icon = null, Vector2? anchor = null, bool hits = false)
    {
        var obj = new SceneObject(parent.Scene, name, parent);
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        return obj.Add(new UiImage { AnchorMin = a, AnchorMax = a, Position = position, Size = size, Color = color, Icon = icon, TakesHits = hits });
    }

    public static Button Button(SceneObject parent, string name, string label, Vector2 position, Vector2 size, bool primary = false,
        Vector2? anchor = null, float fontSize = 24f, int focusOrder = 0)
    {
        var obj = new SceneObject(parent.Scene, name, parent);
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        var button = obj.Add(new Button
        {
            AnchorMin = a,
            AnchorMax = a,
            Position = position,
            Size = size,
            FocusOrder = focusOrder,
            Color = primary ? AccentDark : ButtonColor,
            HoverColor = primary ? new Color(214, 146, 40, 250) : new Color(68, 86, 108, 250),
        });
        // The label is a child object stretched over the button, so it needs no size of its own
        // and fits whatever size was asked for.
        var text = new SceneObject(parent.Scene, "Label", obj);
        var t = text.Add(new UiText { Text = label, FontSize = fontSize, Bold = true, Color = TextLight });
        t.Stretch();
        return button;
    }

    // the same parts as components for a Node tree: the node gives the name, these give the look and the place

    public static UiPanel Panel(Vector2 anchor, Vector2 position, Vector2 size, Color color, bool hits = true, float radius = 12f) =>
        new() { AnchorMin = anchor, AnchorMax = anchor, Position = position, Size = size, Color = color, TakesHits = hits, CornerRadius = radius };

    public static UiPanel FullScreen(Color color, bool hits)
    {
        var panel = new UiPanel { Color = color, TakesHits = hits, CornerRadius = 0f };
        panel.Stretch();
        return panel;
    }

    public static UiText Text(string text, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, TextAlign align = TextAlign.Center, bool bold = false, bool wrap = false, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        return new UiText
        {
            Text = text,
            AnchorMin = a,
            AnchorMax = a,
            Position = position,
            Size = size,
            FontSize = fontSize,
            Color = color ?? TextLight,
            Align = align,
            Bold = bold,
            Wrap = wrap,
        };
    }

    public static UiImage Image(Vector2 position, Vector2 size, Color color, string? icon = null, Vector2? anchor = null, bool hits = false)
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        return new UiImage { AnchorMin = a, AnchorMax = a, Position = position, Size = size, Color = color, Icon = icon, TakesHits = hits };
    }

    /// <summary>A button node: <paramref name="button"/> (made by the caller, so it can capture it) placed, coloured and labelled.</summary>
    public static Node Button(string name, Button button, string label, Vector2 position, Vector2 size, bool primary = false,
        Vector2? anchor = null, float fontSize = 24f)
    {
        // The caller's instance is changed in place. Its FocusOrder is left alone, so the caller
        // sets it, unlike in the overload that takes a parent.
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        (button.AnchorMin, button.AnchorMax, button.Position, button.Size) = (a, a, position, size);
        button.Color = primary ? AccentDark : ButtonColor;
        button.HoverColor = primary ? new Color(214, 146, 40, 250) : new Color(68, 86, 108, 250);
        var text = new UiText { Text = label, FontSize = fontSize, Bold = true, Color = TextLight };
        text.Stretch();
        // The node is not built yet, so the caller can still add components and child nodes, which
        // then come after the label.
        return new Node(name) { button, new Node("Label") { text } };
    }
}
