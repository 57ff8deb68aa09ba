/*
 * Turns actions and the controls bound to them into short English labels for the player. List
 * picks the bindings of one device kind and joins their labels, and each label comes from the Of
 * overload for bindings, which chooses by device and passes the control's name to Key, Pad or
 * Axis. Names without a label of their own fall through to Words, which splits them at capitals.
 * Control names are matched with exact case against strings such as those in GameBindings, so a
 * name spelled differently gets a fallback label rather than an error. The only shared state is
 * the Keys table, which is filled once and then only read.
 */
using System.Text;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Settings;

namespace Tamsyrn.Game.Core;

/// <summary>How the settings screen names actions and the controls bound to them.</summary>
public static class ControlNames
{
    /// <summary>
    /// An action without a case shows its enum name unsplit, and the catch-all arm means a newly
    /// added action raises no error here.
    /// </summary>
    public static string Of(GameAction action) => action switch
    {
        GameAction.Fire => "Fire",
        GameAction.Scope => "Scope",
        GameAction.ZoomIn => "Zoom in",
        GameAction.ZoomOut => "Zoom out",
        GameAction.BreathHold => "Hold breath",
        GameAction.Reload => "Reload",
        GameAction.Grenade => "Throw grenade",
        GameAction.NextWeapon => "Next weapon",
        GameAction.PreviousWeapon => "Previous weapon",
        GameAction.Crouch => "Crouch",
        GameAction.Sprint => "Sprint",
        GameAction.Jump => "Jump",
        GameAction.UseHealth => "Use health pack",
        GameAction.ToggleAutoFire => "Auto-fire on/off",
        GameAction.Pause => "Pause",
        GameAction.MoveForward => "Move forward",
        GameAction.MoveBack => "Move back",
        GameAction.MoveLeft => "Move left",
        GameAction.MoveRight => "Move right",
        GameAction.LookUp => "Look up",
        GameAction.LookDown => "Look down",
        GameAction.LookLeft => "Look left",
        GameAction.LookRight => "Look right",
        GameAction.ZeroUp => "Zero further",
        GameAction.ZeroDown => "Zero nearer",
        _ => action.ToString(),
    };

    /// <summary>The controls of one kind (keyboard and mouse, or gamepad) bound to an action, or "—" for none.</summary>
    public static string List(IReadOnlyList<InputBinding> bindings, bool keyboardAndMouse)
    {
        var text = new StringBuilder();
        foreach (var b in bindings)
        {
            // Bindings of the other kind are skipped and the rest keep their order: the default
            // Pause controls give "Esc  /  P" for keyboard and mouse, and "Pad Start" for the
            // gamepad.
            if (b.IsKeyboardOrMouse != keyboardAndMouse) continue;
            // Testing the text built so far, not the loop position, avoids a leading separator
            // when the first bindings were skipped.
            if (text.Length > 0) text.Append("  /  ");
            text.Append(Of(b));
        }
        return text.Length == 0 ? "—" : text.ToString();
    }

    /// <summary>
    /// The device is chosen first because names repeat across devices: "Left" is an arrow as a key
    /// but a button on the mouse. Any wheel control other than "Up" reads as down.
    /// </summary>
    public static string Of(InputBinding binding) => binding.Device switch
    {
        InputDevice.Key => Key(binding.Control),
        InputDevice.Mouse => binding.Control switch
        {
            "Left" => "Left mouse",
            "Right" => "Right mouse",
            "Middle" => "Middle mouse",
            "Side" => "Mouse 4",
            "Extra" => "Mouse 5",
            "Forward" => "Mouse forward",
            "Back" => "Mouse back",
            _ => "Mouse " + Words(binding.Control),
        },
        InputDevice.Wheel => binding.Control == "Up" ? "Wheel up" : "Wheel down",
        InputDevice.Pad => Pad(binding.Control),
        InputDevice.Axis => Axis(binding.Control),
        _ => binding.ToString(),
    };

    /// <summary>
    /// Holds only keys that Words would not label as wanted; letters and names like "PageUp" need
    /// no entry.
    /// </summary>
    private static readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal)
    {
        ["Apostrophe"] = "'",
        ["Comma"] = ",",
        ["Minus"] = "-",
        ["Period"] = ".",
        ["Slash"] = "/",
        ["Semicolon"] = ";",
        ["Equal"] = "=",
        ["LeftBracket"] = "[",
        ["Backslash"] = "\\",
        ["RightBracket"] = "]",
        ["Grave"] = "`",
        ["Zero"] = "0",
        ["One"] = "1",
        ["Two"] = "2",
        ["Three"] = "3",
        ["Four"] = "4",
        ["Five"] = "5",
        ["Six"] = "6",
        ["Seven"] = "7",
        ["Eight"] = "8",
        ["Nine"] = "9",
        ["Up"] = "↑",
        ["Down"] = "↓",
        ["Left"] = "←",
        ["Right"] = "→",
        ["Escape"] = "Esc",
        ["LeftControl"] = "Left Ctrl",
        ["RightControl"] = "Right Ctrl",
        ["KpDecimal"] = "Num .",
        ["KpDivide"] = "Num /",
        ["KpMultiply"] = "Num *",
        ["KpSubtract"] = "Num -",
        ["KpAdd"] = "Num +",
        ["KpEnter"] = "Num Enter",
        ["KpEqual"] = "Num =",
    };

    private static string Key(string name)
    {
        if (Keys.TryGetValue(name, out var shown)) return shown;
        // Keypad digits follow a pattern, so "Kp7" becomes "Num 7" without a table entry; the
        // length test comes first and keeps index 2 in range.
        if (name.Length == 3 && name.StartsWith("Kp", StringComparison.Ordinal) && char.IsAsciiDigit(name[2])) return "Num " + name[2];
        return Words(name);
    }

    private static string Pad(string name) => name switch
    {
        "RightFaceDown" => "Pad A",
        "RightFaceRight" => "Pad B",
        "RightFaceLeft" => "Pad X",
        "RightFaceUp" => "Pad Y",
        "LeftTrigger1" => "Pad LB",
        "RightTrigger1" => "Pad RB",
        "LeftTrigger2" => "Pad LT",
        "RightTrigger2" => "Pad RT",
        "LeftThumb" => "Left stick press",
        "RightThumb" => "Right stick press",
        "MiddleLeft" => "Pad Back",
        "MiddleRight" => "Pad Start",
        "Middle" => "Pad Guide",
        "LeftFaceUp" => "D-pad up",
        "LeftFaceDown" => "D-pad down",
        "LeftFaceLeft" => "D-pad left",
        "LeftFaceRight" => "D-pad right",
        _ => "Pad " + Words(name),
    };

    private static string Axis(string control)
    {
        // The last character is the direction and the rest names the axis, so the control must not
        // be empty. "LeftY-" splits into "LeftY" and a negative direction, giving "Left stick up".
        var axis = control[..^1];
        var positive = control[^1] == '+';
        var stick = axis.StartsWith("Left", StringComparison.Ordinal) ? "Left stick" : axis.StartsWith("Right", StringComparison.Ordinal) ? "Right stick" : Words(axis);
        // stick Y grows downwards
        var way = axis.EndsWith('X') ? (positive ? "right" : "left") : axis.EndsWith('Y') ? (positive ? "down" : "up") : (positive ? "+" : "−");
        return stick + " " + way;
    }

    /// <summary>"LeftShift" → "Left Shift", "PageUp" → "Page Up", "F11" stays.</summary>
    private static string Words(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            // A space goes in only where a capital follows something other than a capital, so runs
            // of capitals stay together; the index test keeps the look back in range.
            if (i > 0 && char.IsAsciiLetterUpper(name[i]) && !char.IsAsciiLetterUpper(name[i - 1])) text.Append(' ');
            text.Append(name[i]);
        }
        return text.ToString();
    }
}
