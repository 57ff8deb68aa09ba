using System.Runtime.CompilerServices;
using Tamsyrn.Engine;

namespace Tamsyrn.Game.Kit;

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

    /// <summary>Iron-sight and scope camera handling is on: with it off the scope cannot be raised (and closes).</summary>
    public static bool AimEnabled { get => Current.Aim; set => Current.Aim = value; }
}
