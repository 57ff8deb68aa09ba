using System.Collections;
using System.Reflection;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Storage;

namespace Tamsyrn.Engine.Scenarios;

/// <summary>The state of one scenario run, shared by every command.</summary>
public sealed class ScenarioContext : IDisposable
{
    /// <summary>The failure of a command that needs the game when no line has started it yet.</summary>
    public const string NotRunning = "expected a running game, saw none (load or run first)";

    private readonly ScenarioHost _host;
    private readonly TypeIndex _types;
    private readonly List<IScenarioDueWork> _dueWork;
    private readonly List<IScenarioLaunchHook> _launchHooks;
    /// <summary>
    /// Tasks that have already used up one full wait. Without it a task that hangs would cost the
    /// whole timeout again before each frame.
    /// </summary>
    private readonly HashSet<Task> _timedOut = new();
    private IPreferenceStore? _store;
    private Runtime? _runtime;
    /// <summary>
    /// The three starts are counts taken by OpenWindow: with 7 events recorded and a start of 5,
    /// EventsSinceSwap returns the last 2.
    /// </summary>
    private int _logStart;
    private int _eventStart;
    private int _soundStart;
    private int _errorsSeen;

    // the player's settings outlive a relaunch, as their file would
    private readonly Settings.SettingsStore _settings;

    internal ScenarioContext(ScenarioHost host, TypeIndex types)
    {
        _host = host;
        _types = types;
        Seed = host.Seed;
        _settings = host.Settings ?? new Settings.SettingsStore(host.NewSettings());
        _dueWork = [.. host.DueWork, .. host.Commands.OfType<IScenarioDueWork>()];
        _launchHooks = [.. host.LaunchHooks, .. host.Commands.OfType<IScenarioLaunchHook>()];
    }

    /// <summary>While checking a script: a line before this one loads, runs or relaunches the game.</summary>
    internal bool ValidatedStart { get; set; }

    /// <summary>
    /// Read by Start when it creates the game, so a change made while one runs takes effect at the
    /// next launch.
    /// </summary>
    public int Seed { get; internal set; }

    /// <summary>
    /// Opened on first read and then reused, so what one launch saves is there for the next.
    /// </summary>
    public IPreferenceStore Store => _store ??= _host.OpenStore();

    /// <summary>The folder of the running script; files a script names are found relative to it.</summary>
    public string? ScriptFolder { get; internal init; }

    /// <summary>A file a script names, relative to its folder.</summary>
    public string ScriptFile(string name) => Path.GetFullPath(Path.Combine(ScriptFolder ?? Directory.GetCurrentDirectory(), name));

    /// <summary>
    /// The player's settings of the run, before the first start too. They live in memory only (a script never
    /// writes a settings file) and outlive a <c>relaunch</c>.
    /// </summary>
    public Settings.SettingsStore PlayerSettings => _settings;

    /// <summary>Settings for the whole run, kept across <c>relaunch</c>.</summary>
    public ScenarioRunSettings RunSettings { get; } = new();

    public bool Started => _runtime is not null;

    /// <summary>
    /// Throws before the first start and after Dispose; test Started where no game is a normal
    /// case.
    /// </summary>
    public Runtime Runtime => _runtime ?? throw new InvalidOperationException("the game has not started");

    /// <summary>Finds a component type by the name scripts use.</summary>
    [return: System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.All)]
    public Type? FindType(string name) => _types.Find(name);

    /// <summary>Adds work the runner waits for before each frame from now on.</summary>
    public void AddDueWork(IScenarioDueWork work) => _dueWork.Add(work);

    /// <summary>Checks <c>Type.field</c> (or <c>Type.field[INDEX]</c> where <paramref name="allowIndex"/>): an error message or null.</summary>
    public string? ValidateMember(string reference, bool allowIndex)
    {
        // Works on types alone, so it can run before any game exists. "Door.keys[2]" splits into
        // "Door", "keys" and 2.
        var (typeName, memberName, index, error) = ScenarioArgs.SplitReference(reference);
        if (error is not null) return error;
        if (index is not null && !allowIndex) return $"\"{reference}\": an index is not allowed here";
        var type = _types.Find(typeName!);
        if (type is null) return $"unknown type \"{typeName}\"";
        var member = TypeIndex.Member(type, memberName!);
        if (member is null) return $"{type.Name} has no field \"{memberName}\"";
        // The declared type decides: arrays and List<T> pass, but a field declared as
        // IReadOnlyList<T> is refused whatever it holds. The range is left to Value, since the
        // length is known only at run time.
        if (index is not null && !typeof(IList).IsAssignableFrom(TypeIndex.MemberType(member)))
            return $"{type.Name}.{memberName} is not a list";
        return null;
    }

    /// <summary>Checks <c>Type.Method</c> with or without one argument: an error message or null.</summary>
    public string? ValidateMethod(string reference, string? arg)
    {
        // Splits at the first dot, so "Door." yields an empty method name and ends in the "no
        // handler" message.
        var dot = reference.IndexOf('.');
        if (dot <= 0) return $"\"{reference}\" is not Type.Method";
        var type = _types.Find(reference[..dot]);
        if (type is null) return $"unknown type \"{reference[..dot]}\"";
        var name = reference[(dot + 1)..];
        // Inherited instance methods are included, but reflection leaves out private methods of
        // base classes.
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            .Where(m => m.Name == name).ToList();
        if (methods.Count == 0) return $"{type.Name} has no handler \"{name}\"";
        var arity = arg is null ? 0 : 1;
        // One overload with the right number of parameters is enough; the argument's type is not
        // checked here. An optional parameter counts as a parameter.
        if (!methods.Any(m => m.GetParameters().Length == arity))
            return $"{type.Name}.{name} takes {(arity == 0 ? "an argument" : "no argument")}";
        return null;
    }

    /// <summary>
    /// The order matters: the log is watched before hooks and scene loading, so their errors are
    /// caught, and the hooks run before the first scene loads, so it meets what they set up. With
    /// loadFirstScene false the caller has to load a scene itself.
    /// </summary>
    internal void Start(bool loadFirstScene = true)
    {
        var services = ScriptServices.Create(_settings);
        _runtime = _host.CreateRuntime(Store, services, Seed);
        _runtime.Log.ToStandardError = false;
        _runtime.Scenes.Swapping += _ => OpenWindow();
        _runtime.Log.Written += OnLog;
        _errorsSeen = 0;
        // Marks left from an earlier launch count another game's entries, so they are taken afresh
        // even when no scene gets loaded.
        OpenWindow();
        foreach (var hook in _launchHooks) hook.Launched(this);
        if (loadFirstScene)
        {
            _runtime.Scenes.Load(_host.FirstScene);
            // Completes the requested load now, so the next command finds the scene without
            // running a frame.
            Flush();
        }
    }

    /// <summary>
    /// Also works with no game running, when it is a plain Start. Quit comes before Dispose so that
    /// whatever reacts to quitting still has a live game.
    /// </summary>
    internal void Relaunch()
    {
        if (_runtime is not null)
        {
            _runtime.Services.App.Quit();
            _runtime.Dispose();
            // If creating the next game throws, Started is then false and Dispose does not touch
            // the old game again.
            _runtime = null;
        }
        Start();
    }

    private readonly List<string> _errors = new();

    private void OnLog(LogLine line)
    {
        // The match is case-sensitive and limited to the engine channel, so a game's own line that
        // mentions an Exception does not fail the script.
        if (line.Channel == LogChannel.Engine && line.Text.Contains("Exception", StringComparison.Ordinal)) _errors.Add(line.Text);
    }

    /// <summary>
    /// Reports the first new error and marks the rest as seen: with 3 errors and 1 seen, it returns
    /// the second and moves the mark to 3. The runner calls it after a command that reported no
    /// failure itself.
    /// </summary>
    internal string? TakeError()
    {
        if (_errors.Count <= _errorsSeen) return null;
        var e = _errors[_errorsSeen];
        _errorsSeen = _errors.Count;
        return $"expected no errors, saw {e}";
    }

    /// <summary>
    /// A service that is not the recording kind gets a start of 0, and its reader returns an empty
    /// list.
    /// </summary>
    private void OpenWindow()
    {
        if (_runtime is null) return;
        _logStart = _runtime.Log.Count;
        _eventStart = (_runtime.Services.Analytics as RecordingAnalytics)?.Events.Count ?? 0;
        _soundStart = (_runtime.Services.Audio as RecordingAudio)?.Played.Count ?? 0;
    }

    /// <summary>End-of-frame work without advancing time: destroys, loads at once.</summary>
    public void Flush() => _runtime?.EndOfFrame(frameEnded: false);

    /// <summary>Runs fixed-step frames (drawing too when the host draws), each after the work due before it.</summary>
    public void RunFrames(int count)
    {
        var rt = Runtime;
        for (var i = 0; i < count; i++)
        {
            // Asked again for each frame, because a frame may itself begin new work.
            AwaitDueWork();
            if (_host.Frame is { } frame) frame(rt);
            else
            {
                rt.Tick();
                rt.RunRenderHooks();
            }
        }
    }

    private void AwaitDueWork()
    {
        // Due must not call AddDueWork, since changing the list during this loop throws.
        foreach (var work in _dueWork)
        {
            var task = work.Due(this);
            if (task is null || task.IsCompleted || _timedOut.Contains(task)) continue;
            // WaitAny returns -1 on timeout and, unlike Wait, does not rethrow a task's failure.
            // The limit applies per task: three hanging tasks at 5 seconds each hold a frame for
            // 15.
            if (Task.WaitAny([task], _host.DueWorkTimeout) < 0) _timedOut.Add(task);
        }
    }

    public IReadOnlyList<string> GameLogSinceSwap() =>
        Runtime.Log.Since(_logStart).Where(l => l.Channel == LogChannel.Game).Select(l => l.Text).ToList();

    public IReadOnlyList<AnalyticsEvent> EventsSinceSwap() =>
        (Runtime.Services.Analytics as RecordingAnalytics)?.Events.Skip(_eventStart).ToList() ?? [];

    /// <summary>
    /// Repeated clips stay in the list, so plays can be counted.
    /// </summary>
    public IReadOnlyList<string> SoundsSinceSwap() =>
        (Runtime.Services.Audio as RecordingAudio)?.Played.Skip(_soundStart).Select(p => p.Clip).ToList() ?? [];

    /// <summary>
    /// The instance a script means by a type name: its static Instance when set; else the only constructed one;
    /// among several, the one active in the hierarchy.
    /// </summary>
    public (object? Instance, string? Error) Resolve([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.All)] Type type)
    {
        var rt = Runtime;
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        // FlattenHierarchy also finds a public or protected static Instance declared on a base
        // class.
        var instanceMember = (MemberInfo?)type.GetProperty("Instance", statics) ?? type.GetField("Instance", statics);
        var fromStatic = instanceMember switch
        {
            PropertyInfo p when p.GetIndexParameters().Length == 0 => p.GetValue(null),
            FieldInfo f => f.GetValue(null),
            _ => null,
        };
        // A destroyed component left in the static, or one of another type from a shared base,
        // falls through to the scene search.
        if (fromStatic is Component { IsAlive: true } && type.IsInstanceOfType(fromStatic)) return (fromStatic, null);
        var all = new List<Component>();
        foreach (var scene in new[] { rt.Scene, rt.PersistentScene })
        {
            if (scene is null) continue;
            foreach (var obj in scene.AllObjects())
                foreach (var c in obj.Components)
                    if (type.IsInstanceOfType(c) && c.IsAlive) all.Add(c);
        }
        // A sole match is returned even when inactive. Subclasses match too, so a base type's name
        // can find several.
        if (all.Count == 1) return (all[0], null);
        if (all.Count == 0) return (null, $"expected a {type.Name} in scene \"{rt.Scene?.Name}\", saw none");
        var active = all.Where(c => c.Owner.ActiveInHierarchy).ToList();
        if (active.Count == 1) return (active[0], null);
        // Of three matches with two active, the message lists those two; with none active it lists
        // all three.
        return (null, $"expected one {type.Name}, saw several: {string.Join(", ", (active.Count > 0 ? active : all).Select(c => c.Owner.Path))}");
    }

    /// <summary>Resolves "Type.field" to the owning instance and the member.</summary>
    public (object? Owner, MemberInfo? Member, string? Error) ResolveMember(string reference)
    {
        var (typeName, memberName, _, error) = ScenarioArgs.SplitReference(reference);
        if (error is not null) return (null, null, error);
        var type = _types.Find(typeName!);
        if (type is null) return (null, null, $"unknown type \"{typeName}\"");
        var member = TypeIndex.Member(type, memberName!);
        if (member is null) return (null, null, $"{type.Name} has no field \"{memberName}\"");
        // A static member has no owner, so callers must test Error, not Owner, for failure.
        if (member is FieldInfo { IsStatic: true } or PropertyInfo { GetMethod.IsStatic: true }) return (null, member, null);
        var (instance, err) = Resolve(type);
        return instance is null ? (null, null, err) : (instance, member, null);
    }

    /// <summary>The value of "Type.field" or "Type.field[INDEX]".</summary>
    public (object? Value, string? Error) Value(string reference)
    {
        var (owner, member, error) = ResolveMember(reference);
        if (error is not null) return (null, error);
        var value = TypeIndex.GetValue(member!, owner);
        // ResolveMember drops the index, so the reference is split again; that split has already
        // succeeded once.
        var (_, _, index, _) = ScenarioArgs.SplitReference(reference);
        if (index is null) return (value, null);
        if (value is not IList list) return (null, $"expected {reference} to be a list, saw {value}");
        if (index < 0 || index >= list.Count) return (null, $"expected {reference} within the list, saw {list.Count} entries");
        return (list[index.Value], null);
    }

    public void Dispose()
    {
        // The game goes first because it was created with the store and may still use it while
        // shutting down.
        _runtime?.Dispose();
        _runtime = null;
        if (_store is IDisposable d) d.Dispose();
        RunSettings.Dispose();
    }
}
