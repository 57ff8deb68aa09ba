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
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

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

public enum TextAlign { Left, Center, Right }

public enum FillMode { None, Horizontal, Vertical, Radial }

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

/// <summary>A text label.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    public bool Wrap { get; set; }
}

/// <summary>A pressable button; its <see cref="OnClick"/> binding is scene data.</summary>
public sealed class Button : UiElement
{
    public Button()
    {
        TakesHits = true;
        Color = new Color(52, 64, 80, 235);
    }

    public UiBinding OnClick { get; } = new();

    /// <summary>False: drawn dimmed and ignores presses.</summary>
    public bool Interactable { get; set; } = true;

    public Color HoverColor { get; set; } = new(70, 88, 110, 245);
    public Color PressedColor { get; set; } = new(40, 50, 62, 255);
    public Color DisabledColor { get; set; } = new(50, 50, 50, 160);
    public float CornerRadius { get; set; } = 10f;

    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }

    /// <summary>Runs the binding if the button is interactable.</summary>
    public void Press()
    {
        if (!Interactable) return;
        OnClick.Invoke(Runtime);
    }
}

/// <summary>A horizontal slider; its <see cref="OnValueChanged"/> binding is scene data.</summary>
public sealed class Slider : UiElement
{
    private float _value;

    public Slider()
    {
        TakesHits = true;
        Color = new Color(60, 70, 84, 235);
    }

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public float Step { get; set; } = 0.05f;
    public bool Interactable { get; set; } = true;
    public Color FillColor { get; set; } = new(230, 170, 60);

    public SliderBinding OnValueChanged { get; } = new();

    /// <summary>Sets the value (clamped) and runs the binding when it changed.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, MinValue, MaxValue);
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Sets the value without running the binding (when a screen shows a stored value).</summary>
    public void SetValueWithoutNotify(float value) => _value = Math.Clamp(value, MinValue, MaxValue);

    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
}

/// <summary>
/// Marks a panel as a dialog: while it is the top-most open one, focus stays inside it and the cancel
/// action (Esc, the gamepad's back button) runs <see cref="OnCancel"/>.
/// </summary>
public sealed class UiDialog : Component
{
    public UiBinding OnCancel { get; } = new();

    /// <summary>The button focused when the dialog opens.</summary>
    public UiElement? FirstFocus { get; set; }

    /// <summary>Higher priority dialogs win when several are open.</summary>
    public int Priority { get; set; }

    internal long OpenedAt;

    protected override void OnEnabled()
    {
        OpenedAt = Runtime.Ui.NextOpenStamp();
        Runtime.Ui.DialogOpened(this);
    }
}
