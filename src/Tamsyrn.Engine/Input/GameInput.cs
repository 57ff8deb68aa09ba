using System.Numerics;
using Tamsyrn.Engine.Settings;

namespace Tamsyrn.Engine.Input;

/// <summary>What the player can do, independent of the device that does it.</summary>
public enum GameAction
{
    Fire,
    Scope,
    ZoomIn,
    ZoomOut,
    BreathHold,
    Reload,
    Grenade,
    NextWeapon,
    PreviousWeapon,
    Crouch,
    Sprint,
    Jump,
    UseHealth,
    ToggleAutoFire,
    Pause,
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    LookUp,
    LookDown,
    LookLeft,
    LookRight,
}

/// <summary>
/// Input as the game sees it for the current frame, after the UI has taken what it wants.
/// The host fills it once a frame before the frame's calls; the headless host is driven by scripts.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[Enum.GetValues<GameAction>().Length];
    private readonly bool[] _pressed = new bool[Enum.GetValues<GameAction>().Length];
    private readonly bool[] _released = new bool[Enum.GetValues<GameAction>().Length];
    private readonly HashSet<string> _keysDown = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Look input this frame, in degrees (already scaled by sensitivity); +X right, +Y up.</summary>
    public Vector2 Look { get; set; }

    /// <summary>Movement input this frame, each axis −1 to 1; +X right, +Y forward.</summary>
    public Vector2 Move { get; set; }

    /// <summary>Zoom steps this frame (mouse wheel notches); positive zooms in.</summary>
    public float ZoomSteps { get; set; }

    /// <summary>Multiplier the host applies to look input while scoped (1 = same as unscoped).</summary>
    public float ScopedSensitivity { get; set; } = 1f;

    /// <summary>When set, the scoped sensitivity follows the zoom so that aim feels the same at any zoom.</summary>
    public bool MatchScopedSensitivityToZoom { get; set; } = true;

    public bool ScopeIsToggle { get; set; }
    public bool BreathHoldIsToggle { get; set; }

    /// <summary>Sway multiplier from the comfort settings (0 = off).</summary>
    public float SwayScale { get; set; } = 1f;

    /// <summary>Screen shake multiplier from the comfort settings (0 = off).</summary>
    public float ShakeScale { get; set; } = 1f;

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

    public bool IsDown(GameAction action) => _down[(int)action];
    public bool WasPressed(GameAction action) => _pressed[(int)action];
    public bool WasReleased(GameAction action) => _released[(int)action];

    /// <summary>True when the named key (a host key name such as "Backspace" or "Space") went down this frame.</summary>
    public bool KeyWentDown(string key) => _keysDown.Contains(key);

    /// <summary>Sets an action's held state for this frame; pressed and released follow from the last frame.</summary>
    public void SetDown(GameAction action, bool down)
    {
        var i = (int)action;
        _pressed[i] = down && !_down[i];
        _released[i] = !down && _down[i];
        _down[i] = down;
    }

    /// <summary>A press that lasts only this frame (a tap): down and pressed now, released after the frame.</summary>
    public void Tap(GameAction action)
    {
        var i = (int)action;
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
