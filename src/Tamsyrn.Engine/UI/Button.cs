using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Engine.UI;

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
