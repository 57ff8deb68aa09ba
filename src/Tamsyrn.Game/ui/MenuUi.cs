using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Ui;

/// <summary>Building blocks of the game's screens, placed by top-left rectangles on the 1280x720 reference; no screen's own parts.</summary>
internal static class MenuUi
{
    public static readonly Color Ink = new(236, 238, 240);
    public static readonly Color Muted = new(160, 170, 180);
    public static readonly Color Amber = new(240, 178, 60);
    public static readonly Color AmberHover = new(255, 200, 90);
    public static readonly Color Good = new(110, 210, 120);
    public static readonly Color Bad = new(235, 90, 80);
    public static readonly Color GoldTint = new(250, 210, 80);
    public static readonly Color Sheet = new(16, 20, 26, 226);
    public static readonly Color SheetLight = new(30, 36, 46, 250);
    public static readonly Color Dim = new(0, 0, 0, 170);
    public static readonly Color Shadow = new(0, 0, 0, 150);

    /// <summary>Reserved for the top banner strip: keep buttons out of it.</summary>
    public static readonly UiRect TopBanner = new(480, 0, 320, 56);

    /// <summary>Reserved for the 300x250 rectangle banner at the bottom left.</summary>
    public static readonly UiRect BottomLeftBanner = new(0, 470, 300, 250);

    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var obj = scene.Create(name);
        obj.Add(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    public static T Place<T>(T element, float x, float y, float w, float h) where T : UiElement
    {
        element.AnchorMin = Vector2.Zero;
        element.AnchorMax = Vector2.Zero;
        element.Position = new Vector2(x + w / 2f, y + h / 2f);
        element.Size = new Vector2(w, h);
        return element;
    }

    public static T Place<T>(T element, UiRect box) where T : UiElement => Place(element, box.X, box.Y, box.Width, box.Height);

    // the same blocks as components for a Node tree: the node gives the name, these give the look and the place

    /// <summary>A clear panel filling its parent, taking no hits: makes a group of a node.</summary>
    public static UiPanel Fill()
    {
        var panel = new UiPanel { Color = Color.Clear, TakesHits = false, CornerRadius = 0 };
        panel.Stretch();
        return panel;
    }

    /// <summary>A panel that covers the whole parent; takes every hit unless told.</summary>
    public static UiPanel Cover(Color color, bool takesHits = true)
    {
        var panel = new UiPanel { Color = color, TakesHits = takesHits, CornerRadius = 0 };
        panel.Stretch();
        return panel;
    }

    public static UiPanel Panel(UiRect box, Color? color = null, bool takesHits = true, float radius = 12f, Color? border = null) =>
        Place(new UiPanel { Color = color ?? Sheet, TakesHits = takesHits, CornerRadius = radius, BorderColor = border }, box);

    public static UiText Text(string text, UiRect box, float size = 24f, TextAlign align = TextAlign.Left, Color? color = null, bool bold = false, bool wrap = false) =>
        Place(new UiText { Text = text, FontSize = size, Align = align, Color = color ?? Ink, Bold = bold, Wrap = wrap }, box);

    public static UiImage Image(UiRect box, Color color, string? icon = null, bool takesHits = false, float radius = 0) =>
        Place(new UiImage { Color = color, Icon = icon, TakesHits = takesHits, CornerRadius = radius }, box);

    /// <summary>A button node: <paramref name="button"/> (made by the caller, so it can capture it) placed, styled and labelled.</summary>
    public static Node Button(string name, Button button, string label, UiRect box, Style style = Style.Normal, float size = 24f, string? icon = null, bool active = true)
    {
        var textColor = Dress(Place(button, box), style);
        var node = new Node(name, active) { button };
        var labelX = 0f;
        if (icon is not null)
        {
            node.Add(new Node("Icon") { Image(new UiRect(10, (box.Height - 28) / 2f, 28, 28), textColor, icon) });
            labelX = 30;
        }
        var text = new UiText { Text = label, FontSize = size, Align = TextAlign.Center, Color = textColor, Bold = style == Style.Primary };
        text.Stretch();
        text.OffsetMin = new Vector2(labelX, 0);
        node.Add(new Node("Label") { text });
        return node;
    }

    /// <summary>A group object that fills its parent (so children place against the whole parent rectangle).</summary>
    public static SceneObject Group(SceneObject parent, string name, bool active = true)
    {
        var obj = new SceneObject(parent.Scene, name, parent);
        var panel = obj.Add(new UiPanel { Color = Color.Clear, TakesHits = false, CornerRadius = 0 });
        panel.Stretch();
        if (!active) obj.SetActive(false);
        return obj;
    }

    public static UiPanel Panel(SceneObject parent, string name, float x, float y, float w, float h, Color? color = null, bool takesHits = true, float radius = 12f, Color? border = null)
    {
        var obj = new SceneObject(parent.Scene, name, parent);
        return obj.Add(Place(new UiPanel { Color = color ?? Sheet, TakesHits = takesHits, CornerRadius = radius, BorderColor = border }, x, y, w, h));
    }

    /// <summary>A panel that covers the whole screen and takes every hit.</summary>
    public static UiPanel Cover(SceneObject parent, string name, Color color)
    {
        var obj = new SceneObject(parent.Scene, name, parent);
        var panel = obj.Add(new UiPanel { Color = color, TakesHits = true, CornerRadius = 0 });
        panel.Stretch();
        return panel;
    }

    public static UiText Text(SceneObject parent, string name, string text, float x, float y, float w, float h, float size = 24f,
        TextAlign align = TextAlign.Left, Color? color = null, bool bold = false, bool wrap = false)
    {
        var obj = new SceneObject(parent.Scene, name, parent);
        return obj.Add(Place(new UiText { Text = text, FontSize = size, Align = align, Color = color ?? Ink, Bold = bold, Wrap = wrap }, x, y, w, h));
    }

    public static UiImage Image(SceneObject parent, string name, float x, float y, float w, float h, Color color, string? icon = null, bool takesHits = false, float radius = 0)
    {
        var obj = new SceneObject(parent.Scene, name, parent);
        return obj.Add(Place(new UiImage { Color = color, Icon = icon, TakesHits = takesHits, CornerRadius = radius }, x, y, w, h));
    }

    public enum Style { Normal, Primary, Danger, Quiet }

    public static Button Button(SceneObject parent, string name, string label, float x, float y, float w, float h, int focus,
        Style style = Style.Normal, float size = 24f, string? icon = null)
    {
        var obj = new SceneObject(parent.Scene, name, parent);
        var button = obj.Add(Place(new Button { FocusOrder = focus }, x, y, w, h));
        var textColor = Dress(button, style);
        var labelX = 0f;
        if (icon is not null)
        {
            Image(obj, "Icon", 10, (h - 28) / 2f, 28, 28, textColor, icon);
            labelX = 30;
        }
        var text = new SceneObject(parent.Scene, "Label", obj).Add(new UiText { Text = label, FontSize = size, Align = TextAlign.Center, Color = textColor, Bold = style == Style.Primary });
        text.Stretch();
        text.OffsetMin = new Vector2(labelX, 0);
        return button;
    }

    /// <summary>Colours a button by its style; returns the colour of its label.</summary>
    private static Color Dress(Button button, Style style)
    {
        switch (style)
        {
            case Style.Primary:
                button.Color = Amber;
                button.HoverColor = AmberHover;
                button.PressedColor = new Color(200, 140, 40);
                return new Color(28, 24, 18);
            case Style.Danger:
                button.Color = new Color(150, 52, 46, 240);
                button.HoverColor = new Color(185, 66, 58, 250);
                break;
            case Style.Quiet:
                button.Color = new Color(40, 48, 60, 200);
                button.HoverColor = new Color(64, 78, 96, 230);
                break;
        }
        return Ink;
    }

    /// <summary>
    /// A counter pill: an icon and a number label, with the word for what it counts under the number when given;
    /// returns the number label.
    /// </summary>
    public static UiText Counter(SceneObject parent, string name, string icon, Color iconColor, float x, float y, float w = 150, string caption = "")
    {
        var pill = Panel(parent, name, x, y, w, 44, new Color(12, 16, 22, 210), takesHits: false, radius: 22);
        Image(pill.Owner, "Icon", 8, 8, 28, 28, iconColor, icon);
        if (caption.Length == 0) return Text(pill.Owner, "Value", "0", 42, 4, w - 52, 36, 26, TextAlign.Left, Ink, bold: true);
        Text(pill.Owner, "Caption", caption, 40, 25, w - 48, 16, 13, TextAlign.Left, Muted);
        return Text(pill.Owner, "Value", "0", 40, 0, w - 48, 28, 21, TextAlign.Left, Ink, bold: true);
    }

    /// <summary>A stat bar with its caption; returns the fill image.</summary>
    public static UiImage Bar(SceneObject parent, string name, string caption, float x, float y, float w, Color fill)
    {
        Text(parent, name + "Caption", caption, x, y, 130, 24, 18, TextAlign.Left, Muted);
        Image(parent, name + "Back", x + 130, y + 6, w - 130, 12, new Color(255, 255, 255, 40), radius: 6);
        var bar = Image(parent, name, x + 130, y + 6, w - 130, 12, fill, radius: 6);
        bar.FillMode = FillMode.Horizontal;
        return bar;
    }

    /// <summary>
    /// A modal dialog: a dimmed cover that takes every hit, with a centred box (none for a width of 0). The root carries the
    /// <see cref="UiDialog"/>; the caller binds its cancel action and first focus.
    /// </summary>
    public static (SceneObject Root, SceneObject Box, UiDialog Dialog) Dialog(SceneObject parent, string name, string title, float w, float h, int priority = 10, bool active = false)
    {
        var root = new SceneObject(parent.Scene, name, parent);
        var cover = root.Add(new UiPanel { Color = Dim, TakesHits = true, CornerRadius = 0 });
        cover.Stretch();
        var dialog = root.Add(new UiDialog { Priority = priority });
        var box = root;
        if (w > 0)
        {
            box = Panel(root, "Box", (1280 - w) / 2f, (720 - h) / 2f, w, h, SheetLight, border: new Color(240, 178, 60, 120), radius: 16).Owner;
            if (title.Length > 0) Text(box, "Title", title, 24, 16, w - 48, 40, 30, TextAlign.Center, Amber, bold: true);
        }
        if (!active) root.SetActive(false);
        return (root, box, dialog);
    }

    /// <summary>
    /// A modal dialog node, as <see cref="Dialog(SceneObject, string, string, float, float, int, bool)"/> makes it: the dimmed
    /// cover carrying <paramref name="dialog"/>, and a centred box with its title and <paramref name="content"/>.
    /// </summary>
    public static Node Dialog(string name, UiDialog dialog, string title, float w, float h, IEnumerable<Node> content, bool active = false)
    {
        var box = new Node("Box") { Panel(new UiRect((1280 - w) / 2f, (720 - h) / 2f, w, h), SheetLight, border: new Color(240, 178, 60, 120), radius: 16) };
        if (title.Length > 0) box.Add(new Node("Title") { Text(title, new UiRect(24, 16, w - 48, 40), 30, TextAlign.Center, Amber, bold: true) });
        box.Add(content);
        return new Node(name, active) { Cover(Dim), dialog, box };
    }
}
