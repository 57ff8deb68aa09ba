using System.Numerics;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Desktop.Host.Ui;

/// <summary>
/// Where the 1280x720 reference canvas sits in the window: scaled evenly to fit, centred, then scaled by the
/// player's UI scale about the window centre.
/// </summary>
public readonly record struct UiLayout(float Scale, Vector2 Offset)
{
    public static UiLayout For(int width, int height, int uiScalePercent)
    {
        var fit = MathF.Min(width / UiSystem.ReferenceWidth, height / UiSystem.ReferenceHeight);
        var scale = fit * Math.Clamp(uiScalePercent, 10, 400) / 100f;
        var offset = new Vector2((width - UiSystem.ReferenceWidth * scale) / 2f, (height - UiSystem.ReferenceHeight * scale) / 2f);
        return new UiLayout(scale, offset);
    }

    public Vector2 ToScreen(Vector2 reference) => Offset + reference * Scale;

    public Vector2 ToReference(Vector2 screen) => (screen - Offset) / Scale;

    public (float X, float Y, float W, float H) ToScreen(UiRect r) =>
        (Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);
}
