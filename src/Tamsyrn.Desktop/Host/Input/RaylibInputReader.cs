using System.Numerics;
using Raylib_cs;
using Tamsyrn.Desktop.Host.Ui;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Settings;

namespace Tamsyrn.Desktop.Host.Input;

/// <summary>
/// Reads raylib's keyboard, mouse and gamepad state into <see cref="RawInput"/>, and notices gamepads coming and
/// going. A press that is released again before the next poll still arrives, as a tap: keys through raylib's queue
/// of keys pressed, the three mouse buttons through the X server's own button events where there are any. Such a
/// press is judged where the pointer was when it happened: the window's polled pointer can still be where it was
/// before a quick move, so the frame of the press takes the pointer's position from the X server.
/// </summary>
internal sealed class RaylibInputReader : IDisposable
{
    // X button numbers 1-3 and the raylib buttons they are
    private static readonly (int X, MouseButton Button)[] XButtons = [(1, MouseButton.Left), (2, MouseButton.Middle), (3, MouseButton.Right)];

    private static readonly KeyboardKey[] Keys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).ToArray();
    private static readonly Dictionary<KeyboardKey, InputBinding> KeyBindings = Keys.ToDictionary(k => k, k => InputBinding.Key(k.ToString()));
    private static readonly MouseButton[] MouseButtons = Enum.GetValues<MouseButton>();
    private static readonly InputBinding[] MouseBindings = MouseButtons.Select(b => InputBinding.Mouse(b.ToString())).ToArray();
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();
    private static readonly InputBinding[] PadBindings = PadButtons.Select(b => InputBinding.Pad(b.ToString())).ToArray();
    private static readonly GamepadAxis[] PadAxes = Enum.GetValues<GamepadAxis>();
    private static readonly string[] PadAxisNames = PadAxes.Select(a => a.ToString()).ToArray();

    private readonly Action<string> _log;
    private readonly Action<int, bool> _onXButton;
    private int _pad = -1;
    private string? _padName;
    private bool _xTried;
    private X11ButtonEvents? _xButtons;
    private RawInput? _reading;
    private bool _focused;
    private bool _captured;
    private Vector2? _pressedAt;

    public RaylibInputReader(Action<string> log)
    {
        _log = log;
        _onXButton = OnXButton;
    }

    public void Dispose() => _xButtons?.Dispose();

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
        {
            if (!Enum.IsDefined((KeyboardKey)code) || (KeyboardKey)code == KeyboardKey.Null) continue;
            var key = (KeyboardKey)code;
            raw.KeysPressed.Add(key.ToString());
            // down and up again within one poll: the polled state never saw it, the queue did
            if (!Raylib.IsKeyDown(key) && KeyBindings.TryGetValue(key, out var tapped)) raw.Tap(tapped);
        }
        raw.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

        if (!_xTried)
        {
            _xTried = true;
            _xButtons = X11ButtonEvents.TryOpen(out var why);
            if (_xButtons is null) _log($"mouse buttons read from the polled state only ({why}): a click shorter than a frame may be missed");
        }
        for (var i = 0; i < MouseButtons.Length; i++)
        {
            if (_xButtons is not null && MouseButtons[i] is MouseButton.Left or MouseButton.Middle or MouseButton.Right) continue;
            if (Raylib.IsMouseButtonPressed(MouseButtons[i])) raw.Press(MouseBindings[i]);
            if (Raylib.IsMouseButtonReleased(MouseButtons[i]) || !Raylib.IsMouseButtonDown(MouseButtons[i])) raw.Release(MouseBindings[i]);
        }
        _pressedAt = null;
        if (_xButtons is not null)
        {
            _reading = raw;
            _focused = Raylib.IsWindowFocused();
            _captured = cursorCaptured;
            _xButtons.Drain(_onXButton);
            _reading = null;
        }
        raw.Wheel += Raylib.GetMouseWheelMove();
        raw.MouseDelta += Raylib.GetMouseDelta();
        var pointer = _pressedAt ?? (Raylib.IsCursorOnScreen() ? Raylib.GetMousePosition() : null);
        raw.Pointer = !cursorCaptured && pointer is { } at ? layout.ToReference(at) : null;

        ReadGamepad(raw);
    }

    private void OnXButton(int xButton, bool down)
    {
        foreach (var (x, button) in XButtons)
        {
            if (x != xButton) continue;
            var binding = MouseBindings[Array.IndexOf(MouseButtons, button)];
            if (!down) _reading!.Release(binding);
            else if (AcceptPress()) _reading!.Press(binding);
            return;
        }
    }

    /// <summary>
    /// A press counts only while the window has focus and the pointer is over it (or held for aiming); the first
    /// press of the frame fixes where the frame's pointer is.
    /// </summary>
    private bool AcceptPress()
    {
        if (!_focused) return false;
        if (_captured) return true;
        if (_pressedAt is not null) return true;
        if (_xButtons!.PointerOnScreen() is not { } screen) return false;
        var inWindow = screen - Raylib.GetWindowPosition();
        if (inWindow.X < 0 || inWindow.Y < 0 || inWindow.X >= Raylib.GetScreenWidth() || inWindow.Y >= Raylib.GetScreenHeight()) return false;
        _pressedAt = inWindow;
        return true;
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
