using System.Numerics;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Settings;

namespace Tamsyrn.Game.Core;

/// <summary>
/// The game's side of each frame's input: the engine's routing hands the UI what it takes and the game's actions the
/// rest, then this turns the movement and look actions into the walk and the aim, with the player's look speeds,
/// the scope's share of them and the inverted look, and the zoom actions into zoom steps.
/// </summary>
public sealed class GameInputRouting : IInputRouting
{
    /// <summary>Degrees of look per pixel of mouse travel at sensitivity 1.</summary>
    public const float MouseDegreesPerPixel = 0.06f;

    /// <summary>Degrees per second of look with the stick fully over, at sensitivity 1.</summary>
    public const float StickDegreesPerSecond = 140f;

    // a view zoomed in further than this counts as looking through the scope
    private const float ScopedBelowRatio = 0.98f;

    private static readonly InputBinding WheelUp = InputBinding.Wheel("Up"), WheelDown = InputBinding.Wheel("Down");

    private readonly ActionRouter<GameAction> _actions = new(GameAction.Pause);

    public bool UiHasPointer => _actions.UiHasPointer;

    public bool PauseAsked => _actions.PauseAsked;

    public void Route(RawInput raw, Runtime runtime, RouteContext context) => Route(raw, runtime, GameSettings.Of(runtime), context);

    public void Route(RawInput raw, Runtime runtime, GameSettings settings, RouteContext context)
    {
        if (!_actions.Route(raw, runtime, settings.Bindings, settings.GamepadDeadzone, context)) return;
        var state = runtime.Input;

        var move = new Vector2(Held(raw, GameAction.MoveRight) - Held(raw, GameAction.MoveLeft),
            Held(raw, GameAction.MoveForward) - Held(raw, GameAction.MoveBack));
        if (move.LengthSquared() > 1) move = Vector2.Normalize(move);
        state.Move = move;

        var scoped = context.ZoomRatio < ScopedBelowRatio;
        var scopeFactor = !scoped ? 1f : settings.MatchScopedSensitivityToZoom ? context.ZoomRatio : settings.ScopedSensitivity;
        var look = Vector2.Zero;
        if (context.CursorCaptured)
            look += new Vector2(raw.MouseDelta.X, -raw.MouseDelta.Y) * (MouseDegreesPerPixel * settings.MouseSensitivity);
        var stick = new Vector2(Aim(raw, GameAction.LookRight) - Aim(raw, GameAction.LookLeft), Aim(raw, GameAction.LookUp) - Aim(raw, GameAction.LookDown));
        look += stick * (StickDegreesPerSecond * settings.GamepadSensitivity * context.StepSeconds);
        look *= scopeFactor;
        if (settings.InvertY) look.Y = -look.Y;
        state.Look += look;

        var notches = _actions.WheelNotches;
        var zoom = 0f;
        if (_actions.Bound(GameAction.ZoomIn, WheelUp) && notches > 0) zoom += notches;
        if (_actions.Bound(GameAction.ZoomOut, WheelDown) && notches < 0) zoom += notches;
        zoom += _actions.PressedCount(raw, GameAction.ZoomIn) - _actions.PressedCount(raw, GameAction.ZoomOut);
        state.ZoomSteps += zoom;
    }

    public void Reset() => _actions.Reset();

    private float Held(RawInput raw, GameAction action) => _actions.Analog(raw, action, curve: false);

    // the stick's look is curved for fine aim near the centre
    private float Aim(RawInput raw, GameAction action) => _actions.Analog(raw, action, curve: true);
}
