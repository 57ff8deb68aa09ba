using System.Diagnostics.CodeAnalysis;

namespace Tamsyrn.Engine.Settings;

/// <summary>The kind of control a binding names.</summary>
public enum InputDevice
{
    /// <summary>A keyboard key, by the host's key name ("W", "Space", "LeftShift").</summary>
    Key,

    /// <summary>A mouse button: "Left", "Right", "Middle", "Side", "Extra", "Forward", "Back".</summary>
    Mouse,

    /// <summary>A mouse wheel direction: "Up" or "Down" (one notch is one press).</summary>
    Wheel,

    /// <summary>A gamepad button, by the host's button name ("RightFaceDown", "RightTrigger2").</summary>
    Pad,

    /// <summary>A gamepad axis direction: an axis name with "+" or "−" ("LeftY-", "RightX+").</summary>
    Axis,
}

/// <summary>One control bound to an action, written as "Device:Control" in the settings file.</summary>
public readonly record struct InputBinding(InputDevice Device, string Control)
{
    public static InputBinding Key(string name) => new(InputDevice.Key, name);
    public static InputBinding Mouse(string name) => new(InputDevice.Mouse, name);
    public static InputBinding Wheel(string name) => new(InputDevice.Wheel, name);
    public static InputBinding Pad(string name) => new(InputDevice.Pad, name);
    public static InputBinding Axis(string name) => new(InputDevice.Axis, name);

    /// <summary>True for the controls a mouse and keyboard player uses.</summary>
    public bool IsKeyboardOrMouse => Device is InputDevice.Key or InputDevice.Mouse or InputDevice.Wheel;

    public override string ToString() => $"{Device}:{Control}";

    /// <summary>Reads "Device:Control"; false for anything else (unknown device, empty or odd control name).</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out InputBinding? binding)
    {
        binding = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) return false;
        if (!char.IsAsciiLetterUpper(text[0]) || !Enum.TryParse<InputDevice>(text[..colon], ignoreCase: false, out var device)) return false;
        var control = text[(colon + 1)..];
        var body = device == InputDevice.Axis ? control[..^1] : control;
        if (device == InputDevice.Axis && control[^1] is not ('+' or '-')) return false;
        if (body.Length == 0 || body.Length > 40 || !body.All(char.IsAsciiLetterOrDigit)) return false;
        if (device == InputDevice.Wheel && body is not ("Up" or "Down")) return false;
        binding = new InputBinding(device, control);
        return true;
    }
}
