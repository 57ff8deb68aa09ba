using Tamsyrn.Engine.Settings;

namespace Tamsyrn.Game.Core;

/// <summary>The controls each action has until the player changes them.</summary>
public static class GameBindings
{
    /// <summary>The default mouse and keyboard and gamepad controls of an action (no two actions share one).</summary>
    public static IReadOnlyList<InputBinding> Defaults(GameAction action) => action switch
    {
        GameAction.Fire => [InputBinding.Mouse("Left"), InputBinding.Pad("RightTrigger2")],
        GameAction.Scope => [InputBinding.Mouse("Right"), InputBinding.Pad("LeftTrigger2")],
        GameAction.ZoomIn => [InputBinding.Wheel("Up"), InputBinding.Key("Equal"), InputBinding.Pad("LeftFaceUp")],
        GameAction.ZoomOut => [InputBinding.Wheel("Down"), InputBinding.Key("Minus"), InputBinding.Pad("LeftFaceDown")],
        GameAction.BreathHold => [InputBinding.Key("LeftShift"), InputBinding.Pad("RightThumb")],
        GameAction.Reload => [InputBinding.Key("R"), InputBinding.Pad("RightFaceLeft")],
        GameAction.Grenade => [InputBinding.Key("G"), InputBinding.Pad("RightFaceUp")],
        GameAction.NextWeapon => [InputBinding.Key("E"), InputBinding.Pad("RightTrigger1")],
        GameAction.PreviousWeapon => [InputBinding.Key("Q"), InputBinding.Pad("LeftTrigger1")],
        GameAction.Crouch => [InputBinding.Key("C"), InputBinding.Pad("RightFaceRight")],
        GameAction.Sprint => [InputBinding.Key("LeftControl"), InputBinding.Pad("LeftThumb")],
        GameAction.Jump => [InputBinding.Key("Space"), InputBinding.Pad("RightFaceDown")],
        GameAction.UseHealth => [InputBinding.Key("H"), InputBinding.Pad("LeftFaceLeft")],
        GameAction.ToggleAutoFire => [InputBinding.Key("F"), InputBinding.Pad("LeftFaceRight")],
        GameAction.Pause => [InputBinding.Key("Escape"), InputBinding.Key("P"), InputBinding.Pad("MiddleRight")],
        GameAction.MoveForward => [InputBinding.Key("W"), InputBinding.Axis("LeftY-")],
        GameAction.MoveBack => [InputBinding.Key("S"), InputBinding.Axis("LeftY+")],
        GameAction.MoveLeft => [InputBinding.Key("A"), InputBinding.Axis("LeftX-")],
        GameAction.MoveRight => [InputBinding.Key("D"), InputBinding.Axis("LeftX+")],
        GameAction.LookUp => [InputBinding.Key("Up"), InputBinding.Axis("RightY-")],
        GameAction.LookDown => [InputBinding.Key("Down"), InputBinding.Axis("RightY+")],
        GameAction.LookLeft => [InputBinding.Key("Left"), InputBinding.Axis("RightX-")],
        GameAction.LookRight => [InputBinding.Key("Right"), InputBinding.Axis("RightX+")],
        // every pad control is taken: zeroing has keys only, and a pad player may bind one
        GameAction.ZeroUp => [InputBinding.Key("PageUp")],
        GameAction.ZeroDown => [InputBinding.Key("PageDown")],
        _ => [],
    };

    /// <summary>A fresh set of the game's bindings at their defaults.</summary>
    public static ActionBindings<GameAction> Create() => new(Defaults);
}
