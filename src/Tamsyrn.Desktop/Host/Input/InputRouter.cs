using System.Numerics;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Desktop.Host.Input;

/// <summary>The situation a game frame's input arrives in.</summary>
public readonly record struct RouteContext(
    bool CursorCaptured,
    bool MayRequestPause,
    float StepSeconds,
    float ZoomRatio);

/// <summary>
/// Hands one game frame of device input first to the UI and then, for what the UI did not take, to the game
/// as actions. The UI takes the pointer over its elements (unless the cursor is captured for aiming),
/// Tab/Shift+Tab and arrows or the d-pad to move focus, Enter or the gamepad's confirm button to press, and
/// Esc or the gamepad's back button to close the top dialog. A pause control the UI does not take asks the
/// game to pause (when allowed) instead of reaching it as an action.
/// </summary>
public sealed class InputRouter
{
    /// <summary>Degrees of look per pixel of mouse travel at sensitivity 1.</summary>
    public const float MouseDegreesPerPixel = 0.06f;

    /// <summary>Degrees per second of look with the stick fully over, at sensitivity 1.</summary>
    public const float StickDegreesPerSecond = 140f;

    private static readonly GameAction[] Actions = Enum.GetValues<GameAction>();
    private static readonly InputBinding MouseLeft = InputBinding.Mouse("Left");
    private static readonly InputBinding Escape = InputBinding.Key("Escape");
    private static readonly InputBinding Tab = InputBinding.Key("Tab");
    private static readonly InputBinding PadConfirm = InputBinding.Pad("RightFaceDown");
    private static readonly InputBinding PadBack = InputBinding.Pad("RightFaceRight");
    private static readonly (InputBinding Control, Vector2 Direction)[] Navigation =
    [
        (InputBinding.Key("Up"), new(0, -1)), (InputBinding.Key("Down"), new(0, 1)),
        (InputBinding.Key("Left"), new(-1, 0)), (InputBinding.Key("Right"), new(1, 0)),
        (InputBinding.Pad("LeftFaceUp"), new(0, -1)), (InputBinding.Pad("LeftFaceDown"), new(0, 1)),
        (InputBinding.Pad("LeftFaceLeft"), new(-1, 0)), (InputBinding.Pad("LeftFaceRight"), new(1, 0)),
    ];
    private static readonly InputBinding[] Confirm = [InputBinding.Key("Enter"), InputBinding.Key("KpEnter"), PadConfirm];

    // controls the UI took when they went down stay away from the game until they come up
    private readonly HashSet<InputBinding> _heldByUi = new();
    private readonly HashSet<InputBinding> _takenThisFrame = new();
    private float _wheelRemainder;
    private readonly Predicate<InputBinding> _notDown;
    private RawInput? _routing;

    public InputRouter() => _notDown = c => !_routing!.Down.Contains(c);

    /// <summary>True when the UI took the pointer in the last frame (hovering or pressing one of its elements).</summary>
    public bool UiHasPointer { get; private set; }

    /// <summary>Set when the last frame asked the game to pause.</summary>
    public bool PauseAsked { get; private set; }

    public void Route(RawInput raw, Runtime runtime, GameSettings settings, RouteContext context)
    {
        var ui = runtime.Ui;
        var state = runtime.Input;
        _takenThisFrame.Clear();
        PauseAsked = false;
        _routing = raw;
        _heldByUi.RemoveWhere(_notDown);
        _routing = null;
        ui.Refresh();
        NoteDevice(raw, state, settings.GamepadDeadzone);

        if (state.ControlCapture is not null)
        {
            Capture(raw, state);
            return;
        }
        foreach (var axis in StickAxes) StickOut(raw, axis);

        // pointer
        UiHasPointer = false;
        if (!context.CursorCaptured && raw.Pointer is { } pointer)
        {
            var pressed = raw.Pressed.Contains(MouseLeft);
            var hitBefore = pressed && ui.HitTest(pointer) is not null;
            UiHasPointer = ui.HandlePointer(pointer, raw.Down.Contains(MouseLeft), pressed, raw.Released.Contains(MouseLeft));
            if (hitBefore) Take(MouseLeft, raw);
        }

        // keyboard and gamepad navigation while the cursor is free
        var dialog = ui.TopDialog();
        if (!context.CursorCaptured)
        {
            var canFocus = ui.HasFocusable();
            if (canFocus && raw.Pressed.Contains(Tab))
            {
                ui.MoveFocus(raw.Shift ? -1 : 1);
                Take(Tab, raw);
            }
            if (canFocus)
                foreach (var (control, direction) in Navigation)
                    if (raw.Pressed.Contains(control))
                    {
                        ui.MoveFocusSpatial(direction);
                        Take(control, raw);
                    }
            foreach (var control in Confirm)
                if (raw.Pressed.Contains(control) && ui.Focused is not null && ui.Submit())
                    Take(control, raw);
            if (dialog is not null && raw.Pressed.Contains(PadBack) && ui.Cancel()) Take(PadBack, raw);
        }

        // Esc closes the top dialog; otherwise it, like every pause control, asks the game to pause
        if (raw.Pressed.Contains(Escape) && !_takenThisFrame.Contains(Escape))
        {
            if (dialog is not null && ui.Cancel()) Take(Escape, raw);
            else if (AskPause(runtime, context)) Take(Escape, raw);
        }
        var pauseControls = settings.Bindings.Of(GameAction.Pause);
        for (var i = 0; i < pauseControls.Count; i++)
        {
            var control = pauseControls[i];
            if (raw.Pressed.Contains(control) && !_takenThisFrame.Contains(control) && !_heldByUi.Contains(control) && AskPause(runtime, context))
                Take(control, raw);
        }

        // the game's actions from what is left
        var wheelNotches = WheelNotches(raw.Wheel);
        foreach (var action in Actions)
        {
            var down = false;
            var pressed = false;
            var bindings = settings.Bindings.Of(action);
            for (var i = 0; i < bindings.Count; i++)
            {
                var b = bindings[i];
                if (IsTaken(b)) continue;
                switch (b.Device)
                {
                    case InputDevice.Wheel:
                        if (b.Control == "Up" ? wheelNotches > 0 : wheelNotches < 0) pressed = true;
                        break;
                    case InputDevice.Axis:
                        if (AxisValue(raw, b, settings.GamepadDeadzone) > 0.5f) down = true;
                        break;
                    default:
                        if (raw.Down.Contains(b)) down = true;
                        if (raw.Pressed.Contains(b)) pressed = true;
                        break;
                }
            }
            if (down) state.SetDown(action, true);
            else if (pressed) state.Tap(action);
            else state.SetDown(action, false);
        }

        // analogue parts
        var move = new Vector2(Analog(raw, settings, GameAction.MoveRight, false) - Analog(raw, settings, GameAction.MoveLeft, false),
            Analog(raw, settings, GameAction.MoveForward, false) - Analog(raw, settings, GameAction.MoveBack, false));
        if (move.LengthSquared() > 1) move = Vector2.Normalize(move);
        state.Move = move;

        var scoped = context.ZoomRatio < 0.98f;
        var scopeFactor = !scoped ? 1f : settings.MatchScopedSensitivityToZoom ? context.ZoomRatio : settings.ScopedSensitivity;
        var look = Vector2.Zero;
        if (context.CursorCaptured)
            look += new Vector2(raw.MouseDelta.X, -raw.MouseDelta.Y) * (MouseDegreesPerPixel * settings.MouseSensitivity);
        var stick = new Vector2(Analog(raw, settings, GameAction.LookRight, true) - Analog(raw, settings, GameAction.LookLeft, true),
            Analog(raw, settings, GameAction.LookUp, true) - Analog(raw, settings, GameAction.LookDown, true));
        look += stick * (StickDegreesPerSecond * settings.GamepadSensitivity * context.StepSeconds);
        look *= scopeFactor;
        if (settings.InvertY) look.Y = -look.Y;
        state.Look += look;

        var zoom = 0f;
        if (Bound(settings, GameAction.ZoomIn, InputBinding.Wheel("Up")) && wheelNotches > 0) zoom += wheelNotches;
        if (Bound(settings, GameAction.ZoomOut, InputBinding.Wheel("Down")) && wheelNotches < 0) zoom += wheelNotches;
        zoom += PressedCount(raw, settings, GameAction.ZoomIn) - PressedCount(raw, settings, GameAction.ZoomOut);
        state.ZoomSteps += zoom;

        foreach (var name in raw.KeysPressed)
            if (!IsTaken(InputBinding.Key(name))) state.PressKey(name);

    }

    private static readonly string[] StickAxes = ["LeftX", "LeftY", "RightX", "RightY"];

    /// <summary>The device of the last press (or stick push past the deadzone) is the one labels name.</summary>
    private static void NoteDevice(RawInput raw, InputState state, float deadzone)
    {
        var pad = false;
        var keyboard = raw.Wheel != 0;
        foreach (var c in raw.Pressed)
        {
            if (c.Device is InputDevice.Pad or InputDevice.Axis) pad = true;
            else keyboard = true;
        }
        foreach (var axis in StickAxes)
            if (raw.Axes.TryGetValue(axis, out var v) && MathF.Abs(v) > deadzone) pad = true;
        if (pad && !keyboard) state.GamepadInUse = true;
        else if (keyboard && !pad) state.GamepadInUse = false;
    }
    private readonly HashSet<string> _axesOut = new(StringComparer.Ordinal);

    /// <summary>
    /// A settings screen waits for a control: the first that went down goes to it, and nothing reaches the UI or
    /// the game this frame; what is held stays away from both until it comes up.
    /// </summary>
    private void Capture(RawInput raw, InputState state)
    {
        var control = FirstPressed(raw);
        foreach (var c in raw.Down) _heldByUi.Add(c);
        foreach (var action in Actions) state.SetDown(action, false);
        state.Move = Vector2.Zero;
        UiHasPointer = false;
        if (control is { } found) state.OfferControl(found);
    }

    private InputBinding? FirstPressed(RawInput raw)
    {
        InputBinding? best = null;
        foreach (var c in raw.Pressed)
            if (best is not { } b || c.Device < b.Device || c.Device == b.Device && string.CompareOrdinal(c.Control, b.Control) < 0)
                best = c;
        if (best is not null) return best;
        if (raw.Wheel >= 0.5f) return InputBinding.Wheel("Up");
        if (raw.Wheel <= -0.5f) return InputBinding.Wheel("Down");
        // a stick counts when it is pushed well over, not while it stays where it was when the wait began
        foreach (var axis in StickAxes)
            if (StickOut(raw, axis) is { } direction) return InputBinding.Axis(axis + direction);
        return null;
    }

    /// <summary>Follows whether a stick axis is pushed over; returns "+" or "-" on the frame it gets there.</summary>
    private string? StickOut(RawInput raw, string axis)
    {
        var v = raw.Axes.TryGetValue(axis, out var value) ? value : 0f;
        if (MathF.Abs(v) < 0.3f) _axesOut.Remove(axis);
        else if (MathF.Abs(v) > 0.6f && _axesOut.Add(axis)) return v > 0 ? "+" : "-";
        return null;
    }

    /// <summary>Forgets controls the UI holds (the window lost focus).</summary>
    public void Reset()
    {
        _heldByUi.Clear();
        _wheelRemainder = 0;
    }

    private bool AskPause(Runtime runtime, RouteContext context)
    {
        if (!context.MayRequestPause || runtime.PauseRequested is not { } pause) return false;
        pause();
        PauseAsked = true;
        return true;
    }

    private void Take(InputBinding control, RawInput raw)
    {
        _takenThisFrame.Add(control);
        if (raw.Down.Contains(control)) _heldByUi.Add(control);
    }

    private bool IsTaken(InputBinding control) => _takenThisFrame.Contains(control) || _heldByUi.Contains(control);

    private int WheelNotches(float wheel)
    {
        // touchpads scroll in fractions; whole notches count, the rest carries over
        _wheelRemainder += wheel;
        var notches = (int)_wheelRemainder;
        _wheelRemainder -= notches;
        if (wheel == 0 && MathF.Abs(_wheelRemainder) < 1e-3f) _wheelRemainder = 0;
        return notches;
    }

    /// <summary>Controls other than the wheel bound to the action that went down this frame and are not the UI's.</summary>
    private int PressedCount(RawInput raw, GameSettings settings, GameAction action)
    {
        var n = 0;
        var bindings = settings.Bindings.Of(action);
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.Device != InputDevice.Wheel && raw.Pressed.Contains(b) && !IsTaken(b)) n++;
        }
        return n;
    }

    private float Analog(RawInput raw, GameSettings settings, GameAction action, bool curve)
    {
        var best = 0f;
        var bindings = settings.Bindings.Of(action);
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (IsTaken(b)) continue;
            var v = b.Device == InputDevice.Axis ? AxisValue(raw, b, settings.GamepadDeadzone) : raw.Down.Contains(b) ? 1f : 0f;
            if (curve && b.Device == InputDevice.Axis) v *= v;
            best = MathF.Max(best, v);
        }
        return best;
    }

    /// <summary>How far a stick is pushed the binding's way, 0 to 1, past the dead zone.</summary>
    public static float AxisValue(RawInput raw, InputBinding binding, float deadzone)
    {
        // the axis name without its "+" or "-", looked up without making a new string
        if (!raw.Axes.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(binding.Control.AsSpan(0, binding.Control.Length - 1), out var v)) return 0;
        var along = binding.Control[^1] == '+' ? v : -v;
        if (along <= deadzone) return 0;
        return Math.Clamp((along - deadzone) / (1 - deadzone), 0f, 1f);
    }

    private static bool Bound(GameSettings settings, GameAction action, InputBinding control)
    {
        var bindings = settings.Bindings.Of(action);
        for (var i = 0; i < bindings.Count; i++) if (bindings[i] == control) return true;
        return false;
    }
}
