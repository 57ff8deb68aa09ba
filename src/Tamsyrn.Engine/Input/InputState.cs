using System.Numerics;
using System.Runtime.CompilerServices;
using Tamsyrn.Engine.Settings;

namespace Tamsyrn.Engine.Input;

/// <summary>
/// Input as the game sees it for the current frame, after the UI has taken what it wants.
/// The host fills it once a frame before the frame's calls; the headless host is driven by scripts.
/// Actions are the game's own enum (<c>int</c>-based, values 0 to <see cref="MaxActions"/> − 1); the state
/// keeps one slot per value.
/// </summary>
public sealed class InputState
{
    /// <summary>The most actions a game can have.</summary>
    public const int MaxActions = 64;

    private readonly bool[] _down = new bool[MaxActions];
    private readonly bool[] _pressed = new bool[MaxActions];
    private readonly bool[] _released = new bool[MaxActions];
    private readonly HashSet<string> _keysDown = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Look input this frame, in degrees (already scaled by sensitivity); +X right, +Y up.</summary>
    public Vector2 Look { get; set; }

    /// <summary>Movement input this frame, each axis −1 to 1; +X right, +Y forward.</summary>
    public Vector2 Move { get; set; }

    /// <summary>
    /// The device the player used last: true after a gamepad button press or a stick pushed past the deadzone,
    /// false after a key, a mouse button or the wheel (the mouse counts as the keyboard). Texts that name controls
    /// follow it. The host sets it.
    /// </summary>
    public bool GamepadInUse { get; set; }

    /// <summary>Zoom steps this frame (mouse wheel notches); positive zooms in.</summary>
    public float ZoomSteps { get; set; }

    /// <summary>
    /// Set while a settings screen waits for "press a control for this action": the host hands the next control
    /// that goes down (a key, mouse button, wheel notch, gamepad button or stick push) to it instead of to the UI
    /// and the game, and clears it. Scripts and tests hand one over with <see cref="OfferControl"/>.
    /// </summary>
    public Action<InputBinding>? ControlCapture { get; set; }

    /// <summary>Hands a control to the waiting capture; false when nothing waits for one.</summary>
    public bool OfferControl(InputBinding control)
    {
        if (ControlCapture is not { } capture) return false;
        ControlCapture = null;
        capture(control);
        return true;
    }

    public bool IsDown<TAction>(TAction action) where TAction : struct, Enum => _down[ActionSlot<TAction>.Of(action)];
    public bool WasPressed<TAction>(TAction action) where TAction : struct, Enum => _pressed[ActionSlot<TAction>.Of(action)];
    public bool WasReleased<TAction>(TAction action) where TAction : struct, Enum => _released[ActionSlot<TAction>.Of(action)];

    /// <summary>True when the named key (a host key name such as "Backspace" or "Space") went down this frame.</summary>
    public bool KeyWentDown(string key) => _keysDown.Contains(key);

    /// <summary>Sets an action's held state for this frame; pressed and released follow from the last frame.</summary>
    public void SetDown<TAction>(TAction action, bool down) where TAction : struct, Enum
    {
        var i = ActionSlot<TAction>.Of(action);
        _pressed[i] = down && !_down[i];
        _released[i] = !down && _down[i];
        _down[i] = down;
    }

    /// <summary>A press that lasts only this frame (a tap): down and pressed now, released after the frame.</summary>
    public void Tap<TAction>(TAction action) where TAction : struct, Enum
    {
        var i = ActionSlot<TAction>.Of(action);
        _pressed[i] = !_down[i];
        _down[i] = true;
        _taps |= 1UL << i;
    }

    public void PressKey(string key) => _keysDown.Add(key);

    /// <summary>Called by the engine after each frame: clears per-frame edges and deltas, and lifts taps.</summary>
    public void EndFrame()
    {
        for (var i = 0; i < _pressed.Length; i++)
        {
            if ((_taps & (1UL << i)) != 0) _down[i] = false;
            _pressed[i] = false;
            _released[i] = false;
        }
        _taps = 0;
        _keysDown.Clear();
        Look = Vector2.Zero;
        ZoomSteps = 0;
    }

    private ulong _taps;

    public void Clear()
    {
        Array.Clear(_down);
        Array.Clear(_pressed);
        Array.Clear(_released);
        _keysDown.Clear();
        Look = Vector2.Zero;
        Move = Vector2.Zero;
        ZoomSteps = 0;
    }
}

/// <summary>The slot of a game's action value in <see cref="InputState"/>, read without boxing.</summary>
public static class ActionSlot<TAction> where TAction : struct, Enum
{
    static ActionSlot()
    {
        if (Enum.GetUnderlyingType(typeof(TAction)) != typeof(int))
            throw new NotSupportedException($"{typeof(TAction).Name}: actions must be an int-based enum");
    }

    public static int Of(TAction action)
    {
        var slot = Unsafe.As<TAction, int>(ref action);
        if ((uint)slot >= InputState.MaxActions) throw new ArgumentOutOfRangeException(nameof(action), $"{action} is outside 0 to {InputState.MaxActions - 1}");
        return slot;
    }
}
