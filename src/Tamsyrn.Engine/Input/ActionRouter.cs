using System.Numerics;
using Tamsyrn.Engine.Settings;

namespace Tamsyrn.Engine.Input;

/// <summary>The situation a game frame's input arrives in.</summary>
/// <param name="ZoomRatio">How far the main camera is zoomed in: its view's width over the normal view's (1 unzoomed).</param>
public readonly record struct RouteContext(
    bool CursorCaptured,
    bool MayRequestPause,
    float StepSeconds,
    float ZoomRatio);

/// <summary>
/// What a host hands one game frame of device input to: the game's own routing, which knows its actions and what
/// its settings make of them. The host knows no action of the game.
/// </summary>
public interface IInputRouting
{
    /// <summary>True when the UI took the pointer in the last frame (hovering or pressing one of its elements).</summary>
    bool UiHasPointer { get; }

    /// <summary>Set when the last frame asked the game to pause.</summary>
    bool PauseAsked { get; }

    void Route(RawInput raw, Runtime runtime, RouteContext context);

    /// <summary>Forgets controls the UI holds (the window lost focus).</summary>
    void Reset();
}

/// <summary>
/// Hands one game frame of device input first to the UI and then, for what the UI did not take, to a game's actions
/// (<typeparamref name="TAction"/>) by their <see cref="ActionBindings{TAction}"/>. The UI takes the pointer over its
/// elements (unless the cursor is captured for aiming), Tab/Shift+Tab and arrows or the d-pad to move focus, Enter or
/// the gamepad's confirm button to press, and Esc or the gamepad's back button to close the top dialog. A control of
/// the pause action the UI does not take asks the game to pause (when allowed) instead of reaching it as an action.
/// After <see cref="Route"/>, a game reads the analogue side of its actions (<see cref="Analog"/>,
/// <see cref="PressedCount"/>, <see cref="WheelNotches"/>) for the same frame.
/// </summary>
public sealed class ActionRouter<TAction> where TAction : struct, Enum
{
    private static readonly TAction[] Actions = Enum.GetValues<TAction>();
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
    private static readonly string[] StickAxes = ["LeftX", "LeftY", "RightX", "RightY"];

    private readonly TAction? _pause;

    // controls the UI took when they went down stay away from the game until they come up
    private readonly HashSet<InputBinding> _heldByUi = new();
    private readonly HashSet<InputBinding> _takenThisFrame = new();
    private readonly HashSet<string> _axesOut = new(StringComparer.Ordinal);
    private float _wheelRemainder;
    private readonly Predicate<InputBinding> _notDown;
    private RawInput? _routing;
    private ActionBindings<TAction>? _bindings;
    private float _deadzone;

    /// <param name="pause">The action whose controls ask the game to pause, if the game has one.</param>
    public ActionRouter(TAction? pause = null)
    {
        _pause = pause;
        _notDown = c => !_routing!.Down.Contains(c);
    }

    /// <summary>True when the UI took the pointer in the last frame (hovering or pressing one of its elements).</summary>
    public bool UiHasPointer { get; private set; }

    /// <summary>Set when the last frame asked the game to pause.</summary>
    public bool PauseAsked { get; private set; }

    /// <summary>Whole wheel notches of this frame (a touchpad's fractions carry over to the next).</summary>
    public int WheelNotches { get; private set; }

    /// <summary>
    /// Routes one frame: the UI first, then the actions. Returns false when a settings screen waiting for a control
    /// took the whole frame, so that nothing of it reaches the game.
    /// </summary>
    public bool Route(RawInput raw, Runtime runtime, ActionBindings<TAction> bindings, float deadzone, RouteContext context)
    {
        var ui = runtime.Ui;
        var state = runtime.Input;
        _bindings = bindings;
        _deadzone = deadzone;
        _takenThisFrame.Clear();
        PauseAsked = false;
        WheelNotches = 0;
        _routing = raw;
        _heldByUi.RemoveWhere(_notDown);
        _routing = null;
        ui.Refresh();
        NoteDevice(raw, state, deadzone);

        if (state.ControlCapture is not null)
        {
            Capture(raw, state);
            return false;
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

        var dialog = ui.TopDialog();
        if (!context.CursorCaptured) Navigate(raw, ui, dialog);

        // Esc closes the top dialog; otherwise it, like every pause control, asks the game to pause
        if (raw.Pressed.Contains(Escape) && !_takenThisFrame.Contains(Escape))
        {
            if (dialog is not null && ui.Cancel()) Take(Escape, raw);
            else if (AskPause(runtime, context)) Take(Escape, raw);
        }
        if (_pause is { } pause)
        {
            var pauseControls = bindings.Of(pause);
            for (var i = 0; i < pauseControls.Count; i++)
            {
                var control = pauseControls[i];
                if (raw.Pressed.Contains(control) && !_takenThisFrame.Contains(control) && !_heldByUi.Contains(control) && AskPause(runtime, context))
                    Take(control, raw);
            }
        }

        WheelNotches = NextWheelNotches(raw.Wheel);
        foreach (var action in Actions) RouteAction(raw, state, action);
        foreach (var name in raw.KeysPressed)
            if (!IsTaken(InputBinding.Key(name))) state.PressKey(name);
        return true;
    }

    /// <summary>Forgets controls the UI holds (the window lost focus).</summary>
    public void Reset()
    {
        _heldByUi.Clear();
        _wheelRemainder = 0;
    }

    /// <summary>
    /// How far the action is held this frame, 0 to 1: its strongest control the UI did not take (a key or button 1,
    /// a stick past the dead zone by how far, squared when <paramref name="curve"/> for fine aim near the centre).
    /// </summary>
    public float Analog(RawInput raw, TAction action, bool curve)
    {
        var best = 0f;
        var bindings = Bindings.Of(action);
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (IsTaken(b)) continue;
            var v = b.Device == InputDevice.Axis ? AxisValue(raw, b, _deadzone) : raw.Down.Contains(b) ? 1f : 0f;
            if (curve && b.Device == InputDevice.Axis) v *= v;
            best = MathF.Max(best, v);
        }
        return best;
    }

    /// <summary>Controls other than the wheel bound to the action that went down this frame and are not the UI's.</summary>
    public int PressedCount(RawInput raw, TAction action)
    {
        var n = 0;
        var bindings = Bindings.Of(action);
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.Device != InputDevice.Wheel && raw.Pressed.Contains(b) && !IsTaken(b)) n++;
        }
        return n;
    }

    /// <summary>Whether the action has this control.</summary>
    public bool Bound(TAction action, InputBinding control)
    {
        var bindings = Bindings.Of(action);
        for (var i = 0; i < bindings.Count; i++) if (bindings[i] == control) return true;
        return false;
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

    private ActionBindings<TAction> Bindings => _bindings ?? throw new InvalidOperationException("no frame has been routed yet");

    /// <summary>Keyboard and gamepad navigation while the cursor is free.</summary>
    private void Navigate(RawInput raw, UI.UiSystem ui, UI.UiDialog? dialog)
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

    /// <summary>An action is held while any of its free controls is, or tapped for a frame by a press or a wheel notch.</summary>
    private void RouteAction(RawInput raw, InputState state, TAction action)
    {
        var down = false;
        var pressed = false;
        var bindings = Bindings.Of(action);
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (IsTaken(b)) continue;
            switch (b.Device)
            {
                case InputDevice.Wheel:
                    if (b.Control == "Up" ? WheelNotches > 0 : WheelNotches < 0) pressed = true;
                    break;
                case InputDevice.Axis:
                    if (AxisValue(raw, b, _deadzone) > 0.5f) down = true;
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

    private int NextWheelNotches(float wheel)
    {
        // touchpads scroll in fractions; whole notches count, the rest carries over
        _wheelRemainder += wheel;
        var notches = (int)_wheelRemainder;
        _wheelRemainder -= notches;
        if (wheel == 0 && MathF.Abs(_wheelRemainder) < 1e-3f) _wheelRemainder = 0;
        return notches;
    }
}
