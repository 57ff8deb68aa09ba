using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.UI;

/// <summary>One step of a button's binding: a handler call (with its argument, if any) or an object switch.</summary>
public sealed class BindingEntry
{
    internal BindingEntry(Action run, string? typeName, string? method, string? argument, SceneObject? target, bool? switchTo)
    {
        Run = run;
        TypeName = typeName;
        Method = method;
        Argument = argument;
        Target = target;
        SwitchTo = switchTo;
    }

    /// <summary>Type name of the component whose handler is called ("KillDataBase").</summary>
    public string? TypeName { get; }

    /// <summary>Handler name ("Restart").</summary>
    public string? Method { get; }

    /// <summary>The argument, as invariant text, when the handler takes one.</summary>
    public string? Argument { get; }

    /// <summary>For an object switch: the object and the state it is set to.</summary>
    public SceneObject? Target { get; }
    public bool? SwitchTo { get; }

    internal Action Run { get; }

    public bool Matches(string typeName, string method, string? argument) =>
        TypeName == typeName && Method == method && (argument is null || Argument == argument);

    public override string ToString() =>
        Method is not null ? $"{TypeName}.{Method}{(Argument is null ? "" : " " + Argument)}" : $"{Target?.Path} {(SwitchTo == true ? "on" : "off")}";
}

/// <summary>
/// The scene data of a button: an ordered list of handler calls and object switches, run in order on a press.
/// Handlers are bound by method group (<c>Call(check.Continue_Button)</c>), so the compiler checks them.
/// </summary>
public sealed class UiBinding
{
    private readonly List<BindingEntry> _entries = new();

    public IReadOnlyList<BindingEntry> Entries => _entries;

    public UiBinding Call(Action handler)
    {
        _entries.Add(new BindingEntry(handler, handler.Target?.GetType().Name, handler.Method.Name, null, null, null));
        return this;
    }

    public UiBinding Call<T>(Action<T> handler, T argument)
    {
        var text = argument is IFormattable f ? f.ToString(null, System.Globalization.CultureInfo.InvariantCulture) : argument?.ToString();
        _entries.Add(new BindingEntry(() => handler(argument), handler.Target?.GetType().Name, handler.Method.Name, text, null, null));
        return this;
    }

    public UiBinding Switch(SceneObject target, bool on)
    {
        _entries.Add(new BindingEntry(() => target.SetActive(on), null, null, null, target, on));
        return this;
    }

    public bool Includes(string typeName, string method, string? argument) => _entries.Any(e => e.Matches(typeName, method, argument));

    /// <summary>Runs every entry in order; an entry that throws is logged and the rest still run.</summary>
    public void Invoke(Runtime? runtime)
    {
        foreach (var entry in _entries.ToArray())
        {
            if (runtime is null || !runtime.ContainExceptions) { entry.Run(); continue; }
            try { entry.Run(); }
            catch (Exception e) { runtime.Log.Contained($"button step {entry} failed", e); }
        }
    }
}

/// <summary>The scene data of a slider: handlers that take the new value.</summary>
public sealed class SliderBinding
{
    private readonly List<(Action<float> Run, string? TypeName, string Method)> _entries = new();

    public SliderBinding Call(Action<float> handler)
    {
        _entries.Add((handler, handler.Target?.GetType().Name, handler.Method.Name));
        return this;
    }

    /// <summary>Binds a handler that reads the slider itself (it takes no value).</summary>
    public SliderBinding Call(Action handler)
    {
        _entries.Add((_ => handler(), handler.Target?.GetType().Name, handler.Method.Name));
        return this;
    }

    public bool Includes(string typeName, string method) => _entries.Any(e => e.TypeName == typeName && e.Method == method);

    public void Invoke(float value)
    {
        foreach (var e in _entries.ToArray()) e.Run(value);
    }
}
