using System.Runtime.CompilerServices;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Kit;

// The shooter kit's surface that the missions rely on. The kit fills in the behaviour behind it.

/// <summary>The player's body: hit points (200 is a living, healed player).</summary>
public sealed partial class FpsPlayer : Component
{
    public const int MaxHitPoints = 200;

    /// <summary>Hit points; setting them to 200 heals the player.</summary>
    public int HitPoints { get; set; } = MaxHitPoints;

    public bool IsDead => HitPoints <= 0;
}

/// <summary>The player's weapons, in the kit's weapon order.</summary>
public sealed partial class PlayerWeapons : Component
{
    /// <summary>Position in the kit's weapon order of the weapon in hand when play begins.</summary>
    public int FirstWeaponIndex { get; set; }
}

/// <summary>A weapon; the one in hand is <see cref="Current"/>.</summary>
public partial class KitWeapon : Component
{
    private static readonly InstanceSlot<KitWeapon> s_current = new();

    /// <summary>The weapon in the player's hand, or null.</summary>
    public static KitWeapon? Current => s_current.Value;

    /// <summary>Rounds (or grenades) left.</summary>
    public int Ammo { get; set; }

    protected static void MakeCurrent(KitWeapon weapon) => s_current.Set(weapon);
    protected static void ClearCurrent(KitWeapon weapon) => s_current.Clear(weapon);
}

/// <summary>Turns the camera with look input; <see cref="StartYaw"/> is the heading when play begins.</summary>
public sealed partial class CameraLook : Component
{
    /// <summary>Starting horizontal look angle in degrees.</summary>
    public float StartYaw { get; set; }
}

/// <summary>A group of enemies, switched on as a whole.</summary>
public sealed partial class EnemyGroup : Component
{
}

/// <summary>The kit's global switches, one set per running game.</summary>
public static class KitSwitches
{
    private sealed class State
    {
        public bool Look = true;
        public bool Sway = true;
        public bool Aim = true;
    }

    private static readonly ConditionalWeakTable<Runtime, State> s_states = new();

    private static State Current => Runtime.Current is { } r ? s_states.GetOrCreateValue(r) : new State();

    /// <summary>The camera follows look input.</summary>
    public static bool LookEnabled { get => Current.Look; set => Current.Look = value; }

    /// <summary>Weapon sway is applied.</summary>
    public static bool SwayEnabled { get => Current.Sway; set => Current.Sway = value; }

    /// <summary>Iron-sight and scope camera handling is on.</summary>
    public static bool AimEnabled { get => Current.Aim; set => Current.Aim = value; }
}

/// <summary>The on-screen controls kit: key queries for menus.</summary>
public static class TouchControls
{
    /// <summary>True when the named key went down in this frame ("Backspace", "Space", "Escape"…).</summary>
    public static bool KeyWentDown(string key) => Runtime.Current?.Input.KeyWentDown(key) ?? false;
}
