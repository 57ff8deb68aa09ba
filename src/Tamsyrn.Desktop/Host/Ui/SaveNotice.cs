using System.Numerics;
using Raylib_cs;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Storage;

namespace Tamsyrn.Desktop.Host.Ui;

/// <summary>
/// The lasting notice over everything while progress cannot be saved: a bar at the top of the window that stays
/// until the store has written every waiting value, then goes.
/// </summary>
internal sealed class SaveNotice
{
    // below the currency counters along the top edge
    private const float TextSize = 20f, Spacing = 0.3f, PadX = 18f, PadY = 9f, Top = 64f;
    private static readonly Color Back = new(120, 30, 26, 235);
    private static readonly Color Edge = new(240, 150, 120, 255);

    private readonly FontSet _fonts;
    private SaveProblem? _shown;
    private string _text = "";

    public SaveNotice(FontSet fonts) => _fonts = fonts;

    /// <summary>The text on screen now, or null when saving works.</summary>
    public string? Showing => _shown is null ? null : _text;

    public void Draw(Runtime runtime, int width, float uiScale)
    {
        var problem = (runtime.Prefs as ISaveStatus)?.Problem;
        if (problem is null)
        {
            _shown = null;
            return;
        }
        if (!ReferenceEquals(problem, _shown))
        {
            _shown = problem;
            _text = problem.Notice;
        }
        var size = MathF.Max(14f, TextSize * uiScale);
        var measured = Raylib.MeasureTextEx(_fonts.Bold, _text, size, Spacing);
        var w = MathF.Min(measured.X + 2 * PadX, width - 20);
        var h = measured.Y + 2 * PadY;
        var rect = new Rectangle((width - w) / 2, Top * uiScale, w, h);
        Raylib.DrawRectangleRounded(rect, 0.3f, 8, Back);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 8, 2f, Edge);
        Raylib.DrawTextEx(_fonts.Bold, _text, new Vector2(rect.X + PadX, rect.Y + PadY), size, Spacing, Color.White);
    }
}
