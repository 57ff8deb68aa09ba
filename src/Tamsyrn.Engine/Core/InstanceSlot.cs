using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Tamsyrn.Engine.Core;

public enum InstancePolicy
{
    /// <summary>The instance registered last is the one reached.</summary>
    LastWins,

    /// <summary>The first live instance stays; later ones are refused (and usually destroy themselves).</summary>
    FirstWins,
}

/// <summary>
/// Backing store of a component's static <c>Instance</c>: the reference counts as present only while its
/// component is alive. Each engine instance has its own value, so parallel games never see each other's.
/// The slot holds its component weakly: a destroyed one, with its scene, is not kept in memory by it.
/// </summary>
// the per-engine table may create a value on its own (it never does here), so it asks that T can be created
public sealed class InstanceSlot<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T> where T : Component
{
    private readonly ConditionalWeakTable<Runtime, WeakReference<T>> _values = new();

    public InstanceSlot(InstancePolicy policy = InstancePolicy.LastWins) => Policy = policy;

    public InstancePolicy Policy { get; }

    /// <summary>The live instance of the engine running on this thread, or null.</summary>
    public T? Value
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime is null || !_values.TryGetValue(runtime, out var slot) || !slot.TryGetTarget(out var value)) return null;
            return value.IsAlive ? value : null;
        }
    }

    /// <summary>Registers <paramref name="component"/>; returns false when the policy keeps an earlier live one.</summary>
    public bool Set(T component)
    {
        var runtime = component.Runtime;
        if (Policy == InstancePolicy.FirstWins && Held(runtime) is { IsAlive: true } existing && existing != component)
            return false;
        _values.AddOrUpdate(runtime, new WeakReference<T>(component));
        return true;
    }

    /// <summary>Clears the slot if it holds <paramref name="component"/>.</summary>
    public void Clear(T component)
    {
        var runtime = component.Runtime;
        if (Held(runtime) == component) _values.Remove(runtime);
    }

    private T? Held(Runtime runtime) =>
        _values.TryGetValue(runtime, out var slot) && slot.TryGetTarget(out var value) ? value : null;
}
