using System.Text;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Core;

/// <summary>
/// Names the controls the player has bound, for the device used last. In a text, <c>{Reload}</c> (any action's
/// name) becomes its first control on that device ("R", "Pad X"); <c>{Aim}</c> becomes "Mouse" or "Right stick",
/// <c>{Zoom}</c> the two zoom controls ("Wheel" for the wheel), <c>{Confirm}</c> "Enter" or "Pad A" and <c>{Back}</c>
/// "Esc" or "Pad B" (the menus' own keys).
/// </summary>
public static class KeyLabels
{
    public static string Of(Runtime runtime, GameAction action)
    {
        var bindings = GameSettings.Of(runtime).Bindings.Of(action);
        var pad = runtime.Input.GamepadInUse;
        foreach (var b in bindings)
            if (b.IsKeyboardOrMouse != pad) return Short(b);
        return bindings.Count > 0 ? Short(bindings[0]) : "—";
    }

    /// <summary>The text with every <c>{Name}</c> replaced; unknown names stay as written.</summary>
    public static string Fill(Runtime runtime, string template)
    {
        if (!template.Contains('{')) return template;
        var text = new StringBuilder(template.Length + 16);
        var i = 0;
        while (i < template.Length)
        {
            var open = template.IndexOf('{', i);
            var close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                text.Append(template, i, template.Length - i);
                break;
            }
            text.Append(template, i, open - i);
            var name = template.Substring(open + 1, close - open - 1);
            text.Append(Token(runtime, name) ?? template.Substring(open, close - open + 1));
            i = close + 1;
        }
        return text.ToString();
    }

    private static string? Token(Runtime runtime, string name) => name switch
    {
        "Aim" => runtime.Input.GamepadInUse ? "Right stick" : "Mouse",
        "Confirm" => runtime.Input.GamepadInUse ? "Pad A" : "Enter",
        "Back" => runtime.Input.GamepadInUse ? "Pad B" : "Esc",
        "Zoom" => Zoom(Of(runtime, GameAction.ZoomIn), Of(runtime, GameAction.ZoomOut)),
        _ => Enum.TryParse<GameAction>(name, ignoreCase: false, out var action) && Enum.IsDefined(action) ? Of(runtime, action) : null,
    };

    private static string Zoom(string zoomIn, string zoomOut) =>
        zoomIn.StartsWith("Wheel", StringComparison.Ordinal) && zoomOut.StartsWith("Wheel", StringComparison.Ordinal) ? "Wheel" : zoomIn + "/" + zoomOut;

    private static string Short(InputBinding b) => ControlNames.Of(b);
}
