using System.Numerics;
using Raylib_cs;
using Tamsyrn.Desktop.Host.Ui;
using Tamsyrn.Engine.Settings;

namespace Tamsyrn.Desktop.Host.Input;

/// <summary>Reads raylib's keyboard, mouse and gamepad state into <see cref="RawInput"/>, and notices gamepads coming and going.</summary>
internal sealed class RaylibInputReader
{
    private static readonly KeyboardKey[] Keys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).ToArray();
    private static readonly Dictionary<KeyboardKey, InputBinding> KeyBindings = Keys.ToDictionary(k => k, k => InputBinding.Key(k.ToString()));
    private static readonly MouseButton[] MouseButtons = Enum.GetValues<MouseButton>();
    private static readonly InputBinding[] MouseBindings = MouseButtons.Select(b => InputBinding.Mouse(b.ToString())).ToArray();
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();
    private static readonly InputBinding[] PadBindings = PadButtons.Select(b => InputBinding.Pad(b.ToString())).ToArray();
    private static readonly GamepadAxis[] PadAxes = Enum.GetValues<GamepadAxis>();
    private static readonly string[] PadAxisNames = PadAxes.Select(a => a.ToString()).ToArray();

    private readonly Action<string> _log;
    private int _pad = -1;
    private string? _padName;

    public RaylibInputReader(Action<string> log) => _log = log;

    /// <summary>Adds what happened since the last read; <paramref name="layout"/> maps window pixels to UI pixels.</summary>
    public void Read(RawInput raw, bool cursorCaptured, UiLayout layout)
    {
        foreach (var key in Keys)
        {
            var binding = KeyBindings[key];
            if (Raylib.IsKeyPressed(key)) raw.Press(binding);
            else if (Raylib.IsKeyDown(key)) raw.Down.Add(binding);
            if (Raylib.IsKeyReleased(key) || !Raylib.IsKeyDown(key) && raw.Down.Contains(binding)) raw.Release(binding);
        }
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (Enum.IsDefined((KeyboardKey)code)) raw.KeysPressed.Add(((KeyboardKey)code).ToString());
        raw.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

        for (var i = 0; i < MouseButtons.Length; i++)
        {
            if (Raylib.IsMouseButtonPressed(MouseButtons[i])) raw.Press(MouseBindings[i]);
            if (Raylib.IsMouseButtonReleased(MouseButtons[i]) || !Raylib.IsMouseButtonDown(MouseButtons[i])) raw.Release(MouseBindings[i]);
        }
        raw.Wheel += Raylib.GetMouseWheelMove();
        raw.MouseDelta += Raylib.GetMouseDelta();
        raw.Pointer = !cursorCaptured && Raylib.IsCursorOnScreen() ? layout.ToReference(Raylib.GetMousePosition()) : null;

        ReadGamepad(raw);
    }

    private void ReadGamepad(RawInput raw)
    {
        var pad = -1;
        for (var i = 0; i < 4; i++)
            if (Raylib.IsGamepadAvailable(i)) { pad = i; break; }
        if (pad != _pad)
        {
            if (pad >= 0)
            {
                _padName = Raylib.GetGamepadName_(pad);
                _log($"gamepad connected: {_padName}");
            }
            else if (_pad >= 0)
            {
                _log($"gamepad disconnected: {_padName}");
                foreach (var b in PadBindings) raw.Release(b);
                raw.Axes.Clear();
            }
            _pad = pad;
        }
        if (pad < 0) return;
        for (var i = 0; i < PadButtons.Length; i++)
        {
            if (Raylib.IsGamepadButtonPressed(pad, PadButtons[i])) raw.Press(PadBindings[i]);
            if (!Raylib.IsGamepadButtonDown(pad, PadButtons[i])) raw.Release(PadBindings[i]);
        }
        for (var i = 0; i < PadAxes.Length; i++) raw.Axes[PadAxisNames[i]] = Raylib.GetGamepadAxisMovement(pad, PadAxes[i]);
    }
}
