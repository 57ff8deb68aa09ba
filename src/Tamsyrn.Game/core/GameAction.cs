namespace Tamsyrn.Game.Core;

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
    /// <summary>The scope's zero 100 m further.</summary>
    ZeroUp,
    /// <summary>The scope's zero 100 m nearer.</summary>
    ZeroDown,
}
