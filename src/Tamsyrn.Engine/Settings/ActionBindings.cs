using Tamsyrn.Engine.Input;

namespace Tamsyrn.Engine.Settings;

/// <summary>A binding shared by two actions: pressing it does both.</summary>
public readonly record struct BindingConflict<TAction>(InputBinding Binding, TAction First, TAction Second) where TAction : struct, Enum;

/// <summary>
/// Which controls do each of a game's actions (<typeparamref name="TAction"/>, the game's own enum, with the
/// game's defaults). Every action has its own list; rebinding can add, replace or clear entries and reset one
/// action or all of them. A binding that another action already uses is allowed, and reported as a conflict so
/// the settings screen can warn.
/// </summary>
public sealed class ActionBindings<TAction> where TAction : struct, Enum
{
    private static readonly TAction[] Actions = Enum.GetValues<TAction>();
    private readonly Func<TAction, IReadOnlyList<InputBinding>> _defaults;
    private readonly List<InputBinding>[] _lists;

    /// <param name="defaults">The controls each action has until the player changes them.</param>
    public ActionBindings(Func<TAction, IReadOnlyList<InputBinding>> defaults)
    {
        _defaults = defaults;
        var slots = 0;
        foreach (var action in Actions) slots = Math.Max(slots, ActionSlot<TAction>.Of(action) + 1);
        _lists = new List<InputBinding>[slots];
        foreach (var action in Actions) _lists[Slot(action)] = new List<InputBinding>(defaults(action));
    }

    /// <summary>Every action, in enum order.</summary>
    public static IReadOnlyList<TAction> All => Actions;

    /// <summary>The controls bound to <paramref name="action"/>, in the order the player set them.</summary>
    public IReadOnlyList<InputBinding> Of(TAction action) => _lists[Slot(action)];

    /// <summary>The default controls of an action.</summary>
    public IReadOnlyList<InputBinding> Defaults(TAction action) => _defaults(action);

    /// <summary>Adds a control to an action; returns the other actions that already use it (empty: no conflict).</summary>
    public IReadOnlyList<TAction> Add(TAction action, InputBinding binding)
    {
        var list = _lists[Slot(action)];
        if (!list.Contains(binding)) list.Add(binding);
        return UsersOf(binding, except: action);
    }

    /// <summary>
    /// Replaces the action's controls of the binding's kind (keyboard and mouse, or gamepad) with
    /// <paramref name="binding"/>: the usual "press a key for this action" rebinding. Returns the conflicts.
    /// </summary>
    public IReadOnlyList<TAction> Rebind(TAction action, InputBinding binding)
    {
        var list = _lists[Slot(action)];
        list.RemoveAll(b => b.IsKeyboardOrMouse == binding.IsKeyboardOrMouse);
        list.Add(binding);
        return UsersOf(binding, except: action);
    }

    public void Remove(TAction action, InputBinding binding) => _lists[Slot(action)].Remove(binding);

    /// <summary>Leaves the action with no controls at all.</summary>
    public void Clear(TAction action) => _lists[Slot(action)].Clear();

    public void ResetToDefaults(TAction action)
    {
        var list = _lists[Slot(action)];
        list.Clear();
        list.AddRange(_defaults(action));
    }

    public void ResetAllToDefaults()
    {
        foreach (var action in Actions) ResetToDefaults(action);
    }

    /// <summary>Replaces an action's whole list (used when reading the settings file).</summary>
    public void Set(TAction action, IEnumerable<InputBinding> bindings)
    {
        var list = _lists[Slot(action)];
        list.Clear();
        foreach (var b in bindings)
            if (!list.Contains(b)) list.Add(b);
    }

    /// <summary>Actions other than <paramref name="except"/> that use the binding.</summary>
    public IReadOnlyList<TAction> UsersOf(InputBinding binding, TAction? except = null)
    {
        var users = new List<TAction>();
        foreach (var action in Actions)
            if ((except is not { } e || !EqualityComparer<TAction>.Default.Equals(action, e)) && _lists[Slot(action)].Contains(binding)) users.Add(action);
        return users;
    }

    /// <summary>Every binding that more than one action uses, each pair once.</summary>
    public IReadOnlyList<BindingConflict<TAction>> Conflicts()
    {
        var found = new List<BindingConflict<TAction>>();
        for (var i = 0; i < Actions.Length; i++)
            foreach (var binding in _lists[Slot(Actions[i])])
                for (var j = i + 1; j < Actions.Length; j++)
                    if (_lists[Slot(Actions[j])].Contains(binding)) found.Add(new BindingConflict<TAction>(binding, Actions[i], Actions[j]));
        return found;
    }

    public ActionBindings<TAction> Clone()
    {
        var copy = new ActionBindings<TAction>(_defaults);
        foreach (var action in Actions) copy.Set(action, _lists[Slot(action)]);
        return copy;
    }

    private static int Slot(TAction action) => ActionSlot<TAction>.Of(action);
}
