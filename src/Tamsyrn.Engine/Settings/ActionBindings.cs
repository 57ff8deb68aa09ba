using Tamsyrn.Engine.Input;

namespace Tamsyrn.Engine.Settings;

/// <summary>A binding shared by two actions: pressing it does both.</summary>
public readonly record struct BindingConflict(InputBinding Binding, GameAction First, GameAction Second);

/// <summary>
/// Which controls do each action. Every action has its own list; rebinding can add, replace or clear
/// entries and reset one action or all of them. A binding that another action already uses is allowed,
/// and reported as a conflict so the settings screen can warn.
/// </summary>
public sealed class ActionBindings
{
    private static readonly GameAction[] Actions = Enum.GetValues<GameAction>();
    private readonly Dictionary<GameAction, List<InputBinding>> _map = new();

    public ActionBindings()
    {
        foreach (var action in Actions) _map[action] = new List<InputBinding>(Defaults(action));
    }

    /// <summary>The controls bound to <paramref name="action"/>, in the order the player set them.</summary>
    public IReadOnlyList<InputBinding> Of(GameAction action) => _map[action];

    /// <summary>Adds a control to an action; returns the other actions that already use it (empty: no conflict).</summary>
    public IReadOnlyList<GameAction> Add(GameAction action, InputBinding binding)
    {
        var list = _map[action];
        if (!list.Contains(binding)) list.Add(binding);
        return UsersOf(binding, except: action);
    }

    /// <summary>
    /// Replaces the action's controls of the binding's kind (keyboard and mouse, or gamepad) with
    /// <paramref name="binding"/>: the usual "press a key for this action" rebinding. Returns the conflicts.
    /// </summary>
    public IReadOnlyList<GameAction> Rebind(GameAction action, InputBinding binding)
    {
        var list = _map[action];
        list.RemoveAll(b => b.IsKeyboardOrMouse == binding.IsKeyboardOrMouse);
        list.Add(binding);
        return UsersOf(binding, except: action);
    }

    public void Remove(GameAction action, InputBinding binding) => _map[action].Remove(binding);

    /// <summary>Leaves the action with no controls at all.</summary>
    public void Clear(GameAction action) => _map[action].Clear();

    public void ResetToDefaults(GameAction action)
    {
        var list = _map[action];
        list.Clear();
        list.AddRange(Defaults(action));
    }

    public void ResetAllToDefaults()
    {
        foreach (var action in Actions) ResetToDefaults(action);
    }

    /// <summary>Replaces an action's whole list (used when reading the settings file).</summary>
    public void Set(GameAction action, IEnumerable<InputBinding> bindings)
    {
        var list = _map[action];
        list.Clear();
        foreach (var b in bindings)
            if (!list.Contains(b)) list.Add(b);
    }

    /// <summary>Actions other than <paramref name="except"/> that use the binding.</summary>
    public IReadOnlyList<GameAction> UsersOf(InputBinding binding, GameAction? except = null)
    {
        var users = new List<GameAction>();
        foreach (var action in Actions)
            if (action != except && _map[action].Contains(binding)) users.Add(action);
        return users;
    }

    /// <summary>Every binding that more than one action uses, each pair once.</summary>
    public IReadOnlyList<BindingConflict> Conflicts()
    {
        var found = new List<BindingConflict>();
        for (var i = 0; i < Actions.Length; i++)
        foreach (var binding in _map[Actions[i]])
            for (var j = i + 1; j < Actions.Length; j++)
                if (_map[Actions[j]].Contains(binding)) found.Add(new BindingConflict(binding, Actions[i], Actions[j]));
        return found;
    }

    /// <summary>Every action bound to the control, in enum order (the host's lookup when a control changes).</summary>
    public void ActionsFor(InputBinding binding, List<GameAction> into)
    {
        foreach (var action in Actions)
            if (_map[action].Contains(binding)) into.Add(action);
    }

    public ActionBindings Clone()
    {
        var copy = new ActionBindings();
        foreach (var action in Actions) copy.Set(action, _map[action]);
        return copy;
    }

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
        _ => [],
    };
}
