namespace Tamsyrn.Engine.Scenarios;

/// <summary>
/// Settings that hold for a whole script run and survive <c>relaunch</c> (a simulated network's answers, an ad
/// network's fill): one instance per type, made on first use. Commands set them; an <see cref="IScenarioLaunchHook"/>
/// applies them to each new launch.
/// </summary>
public sealed class ScenarioRunSettings : IDisposable
{
    private readonly Dictionary<Type, object> _values = new();

    /// <summary>The run's instance of <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        if (!_values.TryGetValue(typeof(T), out var value)) _values[typeof(T)] = value = new T();
        return (T)value;
    }

    /// <summary>The run's instance of <typeparamref name="T"/> if a command made one.</summary>
    public T? Find<T>() where T : class => _values.GetValueOrDefault(typeof(T)) as T;

    /// <summary>Ends the run: settings that hold resources (a loopback server) release them.</summary>
    public void Dispose()
    {
        foreach (var value in _values.Values)
            if (value is IDisposable disposable) disposable.Dispose();
        _values.Clear();
    }
}
