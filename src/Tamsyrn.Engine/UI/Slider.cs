using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Engine.UI;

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
