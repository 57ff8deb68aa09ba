using System.Collections;
using System.Globalization;
using System.Reflection;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Engine.Scenarios;

/// <summary>A command that a game or host adds to the scenario language.</summary>
public interface IScenarioCommand
{
    /// <summary>The words that name it: <c>["aim"]</c>, or <c>["expect", "alive"]</c> for an expectation.</summary>
    IReadOnlyList<string> Name { get; }

    /// <summary>Expectations count towards the passed total.</summary>
    bool IsExpectation { get; }

    /// <summary>Checks the arguments before anything runs; returns an error message or null.</summary>
    string? Validate(IReadOnlyList<string> args, ScenarioContext context);

    /// <summary>Runs the command; returns a failure ("expected …, saw …") or null.</summary>
    string? Execute(IReadOnlyList<string> args, ScenarioContext context);

    /// <summary>False for run-wide settings, which may come before the first start without starting the game.</summary>
    bool StartsGame => true;
}

/// <summary>What a scenario run needs from the game and its host.</summary>
public sealed class ScenarioHost
{
    /// <summary>Creates the engine instance for one launch (the runner loads the first scene).</summary>
    public required Func<IPreferenceStore, PlatformServices, int, Runtime> CreateRuntime { get; init; }

    public required string FirstScene { get; init; }

    /// <summary>Assemblies whose component types scripts may name.</summary>
    public required IReadOnlyList<Assembly> Assemblies { get; init; }

    /// <summary>Opens the store the run uses (a fresh temporary one unless a data folder was given).</summary>
    public required Func<IPreferenceStore> OpenStore { get; init; }

    /// <summary>Extra commands (the shooter kit's, the window host's).</summary>
    public IReadOnlyList<IScenarioCommand> Commands { get; init; } = [];

    /// <summary>Runs one frame; the window host draws too. Default: a headless tick.</summary>
    public Action<Runtime>? Frame { get; init; }

    /// <summary>Initial seed when the script sets none.</summary>
    public int Seed { get; init; }
}

public sealed record ScenarioResult(int ExitCode, int Passed, string Output);

/// <summary>
/// Runs a scenario script against the game headless (or in a window), command by command between frames.
/// Exit codes: 0 every expectation held, 1 an expectation failed (the first failure ends the run), 2 the script
/// names an unknown command, type, handler or field (nothing runs).
/// </summary>
public sealed class ScenarioRunner
{
    private static readonly string[] s_builtIn =
    [
        "seed", "pref", "load", "relaunch", "run", "frames", "wait", "press", "call", "set", "key", "expect",
    ];

    private static readonly string[] s_expectations =
    [
        "pref", "scene", "timescale", "fill", "text", "active", "inactive", "visible", "enabled", "disabled", "button",
        "log", "no", "event", "opened", "shared", "quit", "sound", "volume", "fog",
    ];

    private readonly ScenarioHost _host;
    private readonly TypeIndex _types;

    public ScenarioRunner(ScenarioHost host)
    {
        _host = host;
        _types = new TypeIndex(host.Assemblies);
    }

    public ScenarioResult Run(string path)
    {
        ScenarioScript script;
        try
        {
            script = ScenarioScript.Load(path);
        }
        catch (ScenarioSyntaxException e)
        {
            return new ScenarioResult(2, 0, e.Message);
        }
        catch (IOException e)
        {
            return new ScenarioResult(2, 0, $"{path}: cannot read the script: {e.Message}");
        }
        return Run(script);
    }

    /// <summary>Runs a script given as text (<paramref name="path"/> names it in messages).</summary>
    public ScenarioResult RunText(string path, string text)
    {
        try
        {
            return Run(ScenarioScript.Parse(path, text));
        }
        catch (ScenarioSyntaxException e)
        {
            return new ScenarioResult(2, 0, e.Message);
        }
    }

    public ScenarioResult Run(ScenarioScript script)
    {
        var context = new ScenarioContext(_host, _types) { ScriptFolder = Path.GetDirectoryName(Path.GetFullPath(script.Path)) };
        foreach (var line in script.Lines)
        {
            var error = Validate(line, context);
            if (error is not null) return new ScenarioResult(2, 0, $"{script.Path}:{line.Number}: {error}");
        }
        var passed = 0;
        try
        {
            foreach (var line in script.Lines)
            {
                var (failure, isExpectation) = Execute(line, context);
                if (failure is null) failure = context.TakeError();
                if (failure is not null)
                    return new ScenarioResult(1, passed, $"{script.Path}:{line.Number}: {failure}");
                if (isExpectation) passed++;
            }
            return new ScenarioResult(0, passed, $"{passed} passed, 0 failed");
        }
        finally
        {
            context.Dispose();
        }
    }

    private IScenarioCommand? Extension(ScenarioLine line, out int argStart)
    {
        foreach (var command in _host.Commands)
        {
            var name = command.Name;
            if (line.Count < name.Count) continue;
            var matches = true;
            for (var i = 0; i < name.Count; i++)
                if (line[i] != name[i]) { matches = false; break; }
            if (!matches) continue;
            argStart = name.Count;
            return command;
        }
        argStart = 0;
        return null;
    }

    // ---------- validation ----------

    private string? Validate(ScenarioLine line, ScenarioContext ctx)
    {
        var ext = Extension(line, out var argStart);
        if (ext is not null) return ext.Validate(line.Words.Skip(argStart).ToList(), ctx);
        var w = line.Words;
        string? Need(int count, string usage) => w.Count == count ? null : $"usage: {usage}";
        switch (w[0])
        {
            case "seed":
                if (ctx.ValidatedStart) return "seed is allowed only before the first load, run or frames";
                return Need(2, "seed N") ?? Int(w[1]);
            case "pref":
                if (w.Count >= 2 && w[1] == "set") return Need(4, "pref set KEY INT") ?? Int(w[3]);
                if (w.Count >= 2 && w[1] == "delete") return Need(3, "pref delete KEY");
                return "usage: pref set KEY INT | pref delete KEY";
            case "load":
                ctx.ValidatedStart = true;
                return Need(2, "load SCENE");
            case "relaunch":
                ctx.ValidatedStart = true;
                return Need(1, "relaunch");
            case "run":
                ctx.ValidatedStart = true;
                return Need(2, "run SECONDS") ?? Number(w[1]);
            case "frames":
                ctx.ValidatedStart = true;
                return Need(2, "frames N") ?? Int(w[1]);
            case "wait":
                ctx.ValidatedStart = true;
                if (w.Count != 4 || w[1] != "scene") return "usage: wait scene NAME MAXSECONDS";
                return Number(w[3]);
            case "press":
            case "call":
                if (w.Count is < 2 or > 3) return $"usage: {w[0]} Type.Method [ARG]";
                return ValidateMethod(w[1], w.Count == 3 ? w[2] : null, press: w[0] == "press");
            case "set":
                if (w.Count != 3) return "usage: set Type.field VALUE";
                return ValidateMember(w[1], allowIndex: false, out _);
            case "key":
                return Need(2, "key NAME");
            case "expect":
                return ValidateExpect(w);
            default:
                return $"unknown command \"{w[0]}\"";
        }
    }

    private string? ValidateExpect(IReadOnlyList<string> w)
    {
        if (w.Count < 2) return "usage: expect WHAT …";
        switch (w[1])
        {
            case "pref":
                if (w.Count == 4) return Int(w[3]);
                if (w.Count == 6 && w[3] == "between") return Int(w[4]) ?? Int(w[5]);
                return "usage: expect pref KEY INT | expect pref KEY between LO HI";
            case "scene": return w.Count == 3 ? null : "usage: expect scene NAME";
            case "timescale": return w.Count == 3 ? Number(w[2]) : "usage: expect timescale X";
            case "volume": return w.Count == 3 ? Number(w[2]) : "usage: expect volume X";
            case "fill": return w.Count == 4 ? ValidateMember(w[2], false, out _) ?? Number(w[3]) : "usage: expect fill Type.field X";
            case "text": return w.Count == 4 ? ValidateMember(w[2], false, out _) : "usage: expect text Type.field \"TEXT\"";
            case "active":
            case "inactive":
            case "visible":
                return w.Count == 3 ? ValidateMember(w[2], allowIndex: true, out _) : $"usage: expect {w[1]} Type.field[INDEX]";
            case "enabled":
            case "disabled":
                if (w.Count != 4) return $"usage: expect {w[1]} Type.field Kind";
                return ValidateMember(w[2], allowIndex: true, out _) ?? (_types.Find(w[3]) is null ? $"unknown component kind \"{w[3]}\"" : null);
            case "button":
                if (w.Count is < 4 or > 5) return "usage: expect button Type.Handler [ARG] enabled|disabled|missing";
                if (w[^1] is not ("enabled" or "disabled" or "missing")) return "expect button ends with enabled, disabled or missing";
                return ValidateMethod(w[2], w.Count == 5 ? w[3] : null, press: true);
            case "log":
                if (w.Count == 3) return null;
                if (w.Count == 5 && w[2] == "count") return Int(w[3]);
                return "usage: expect log \"LINE\" | expect log count N \"LINE\"";
            case "no":
                if (w.Count == 4 && w[2] is "log" or "event") return null;
                return "usage: expect no log \"LINE\" | expect no event NAME";
            case "event":
                if (w.Count >= 3 && w[2] == "count") return w.Count == 5 ? Int(w[3]) : "usage: expect event count N NAME";
                if (w.Count == 3) return null;
                if (w.Count == 4) return ParseParam(w[3], out _, out _) ? null : $"\"{w[3]}\" is not param=INT";
                return "usage: expect event NAME [param=INT]";
            case "opened": return w.Count == 3 ? null : "usage: expect opened \"URL\"";
            case "shared": return w.Count == 3 ? null : "usage: expect shared \"TEXT\"";
            case "quit": return w.Count == 2 ? null : "usage: expect quit";
            case "sound": return w.Count == 5 && w[3] == "count" ? Int(w[4]) : "usage: expect sound CLIP count N";
            case "fog": return w.Count == 3 && w[2] is "on" or "off" ? null : "usage: expect fog on|off";
            default:
                return $"unknown expectation \"expect {w[1]}\"";
        }
    }

    private string? ValidateMethod(string reference, string? arg, bool press)
    {
        var dot = reference.IndexOf('.');
        if (dot <= 0) return $"\"{reference}\" is not Type.Method";
        var type = _types.Find(reference[..dot]);
        if (type is null) return $"unknown type \"{reference[..dot]}\"";
        var name = reference[(dot + 1)..];
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            .Where(m => m.Name == name).ToList();
        if (methods.Count == 0) return $"{type.Name} has no handler \"{name}\"";
        var arity = arg is null ? 0 : 1;
        if (!methods.Any(m => m.GetParameters().Length == arity))
            return $"{type.Name}.{name} takes {(arity == 0 ? "an argument" : "no argument")}";
        return null;
    }

    private string? ValidateMember(string reference, bool allowIndex, out MemberInfo? member)
    {
        member = null;
        var (typeName, memberName, index, error) = SplitReference(reference);
        if (error is not null) return error;
        if (index is not null && !allowIndex) return $"\"{reference}\": an index is not allowed here";
        var type = _types.Find(typeName!);
        if (type is null) return $"unknown type \"{typeName}\"";
        member = TypeIndex.Member(type, memberName!);
        if (member is null) return $"{type.Name} has no field \"{memberName}\"";
        if (index is not null && !typeof(IList).IsAssignableFrom(TypeIndex.MemberType(member)))
            return $"{type.Name}.{memberName} is not a list";
        return null;
    }

    internal static (string? Type, string? Member, int? Index, string? Error) SplitReference(string reference)
    {
        int? index = null;
        var body = reference;
        var bracket = reference.IndexOf('[');
        if (bracket >= 0)
        {
            if (!reference.EndsWith(']')) return (null, null, null, $"\"{reference}\" has an unclosed index");
            if (!int.TryParse(reference[(bracket + 1)..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var i))
                return (null, null, null, $"\"{reference}\" has an index that is not a whole number");
            index = i;
            body = reference[..bracket];
        }
        var dot = body.IndexOf('.');
        if (dot <= 0 || dot == body.Length - 1) return (null, null, null, $"\"{reference}\" is not Type.field");
        return (body[..dot], body[(dot + 1)..], index, null);
    }

    private static string? Int(string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? null : $"\"{s}\" is not a 32-bit integer";

    private static string? Number(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? null : $"\"{s}\" is not a number";

    internal static bool ParseParam(string s, out string name, out int value)
    {
        var eq = s.IndexOf('=');
        name = eq > 0 ? s[..eq] : "";
        value = 0;
        return eq > 0 && int.TryParse(s[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    // ---------- execution ----------

    private (string? Failure, bool IsExpectation) Execute(ScenarioLine line, ScenarioContext ctx)
    {
        var ext = Extension(line, out var argStart);
        if (ext is not null)
        {
            if (ext.Name[0] != "expect" && !ctx.Started && ext.StartsGame) ctx.Start();
            var result = ext.Execute(line.Words.Skip(argStart).ToList(), ctx);
            if (!ext.IsExpectation) ctx.Flush();
            return (result, ext.IsExpectation);
        }
        var w = line.Words;
        switch (w[0])
        {
            case "seed":
                ctx.Seed = ParseInt(w[1]);
                return (null, false);
            case "pref":
                if (w[1] == "set") ctx.Store.SetInt(w[2], ParseInt(w[3]));
                else ctx.Store.DeleteKey(w[2]);
                ctx.Flush();
                return (null, false);
            case "load":
                if (!ctx.Started) ctx.Start(loadFirstScene: false);
                if (!ctx.Runtime.Scenes.Registry.Contains(w[1])) return ($"expected scene \"{w[1]}\" to exist, saw no such scene", false);
                ctx.Runtime.Scenes.Load(w[1]);
                ctx.Flush();
                ctx.RunFrames(1);
                return (null, false);
            case "relaunch":
                ctx.Relaunch();
                return (null, false);
            case "run":
                if (!ctx.Started) ctx.Start();
                ctx.RunFrames((int)Math.Round(ParseDouble(w[1]) * 60));
                return (null, false);
            case "frames":
                if (!ctx.Started) ctx.Start();
                ctx.RunFrames(ParseInt(w[1]));
                return (null, false);
            case "wait":
            {
                if (!ctx.Started) ctx.Start();
                var max = (int)Math.Round(ParseDouble(w[3]) * 60);
                for (var i = 0; i <= max; i++)
                {
                    if (ctx.Runtime.Scene?.Name == w[2] && ctx.Runtime.Scenes.Loading is null) return (null, false);
                    if (i < max) ctx.RunFrames(1);
                }
                return ($"expected scene \"{w[2]}\" within {w[3]} s, saw \"{ctx.Runtime.Scene?.Name}\"", false);
            }
            case "press":
                return (Press(w[1], w.Count == 3 ? w[2] : null, ctx), false);
            case "call":
                return (Call(w[1], w.Count == 3 ? w[2] : null, ctx), false);
            case "set":
                return (Set(w[1], w[2], ctx), false);
            case "key":
                if (!ctx.Started) return ("expected a running game, saw none (load or run first)", false);
                ctx.Runtime.Ui.HandleKey(w[1]);
                ctx.Flush();
                return (null, false);
            case "expect":
                return (Expect(w, ctx), true);
        }
        return ($"unknown command \"{w[0]}\"", false);
    }

    private string? Press(string reference, string? arg, ScenarioContext ctx)
    {
        if (!ctx.Started) return "expected a running game, saw none (load or run first)";
        var dot = reference.IndexOf('.');
        var typeName = _types.Find(reference[..dot])!.Name;
        var method = reference[(dot + 1)..];
        var buttons = ctx.Runtime.Ui.ButtonsBoundTo(typeName, method, arg);
        if (buttons.Count == 0) return $"expected a button bound to {reference}{(arg is null ? "" : " " + arg)}, saw none";
        string? firstReason = null;
        foreach (var button in buttons)
        {
            var why = ctx.Runtime.Ui.WhyNotPressable(button);
            if (why is null)
            {
                ctx.Runtime.MakeCurrent();
                var hit = ctx.Runtime.Ui.Click(button.Rect.Center);
                ctx.Flush();
                return hit is null ? $"expected the click to hit {button.Owner.Path}, saw nothing" : null;
            }
            firstReason ??= why;
        }
        return $"expected a pressable button bound to {reference}{(arg is null ? "" : " " + arg)}, saw {firstReason}";
    }

    private string? Call(string reference, string? arg, ScenarioContext ctx)
    {
        if (!ctx.Started) return "expected a running game, saw none (load or run first)";
        var dot = reference.IndexOf('.');
        var type = _types.Find(reference[..dot])!;
        var name = reference[(dot + 1)..];
        var method = type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            .First(m => m.Name == name && m.GetParameters().Length == (arg is null ? 0 : 1));
        object? target = null;
        if (!method.IsStatic)
        {
            var (instance, error) = ctx.Resolve(type);
            if (instance is null) return error;
            target = instance;
        }
        object?[] args = arg is null ? [] : [TypeIndex.Convert(arg, method.GetParameters()[0].ParameterType)];
        ctx.Runtime.MakeCurrent();
        try
        {
            method.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            return $"expected {reference} to run, saw {e.InnerException.GetType().Name}: {e.InnerException.Message}";
        }
        ctx.Flush();
        return null;
    }

    private static string? Set(string reference, string value, ScenarioContext ctx)
    {
        if (!ctx.Started) return "expected a running game, saw none (load or run first)";
        var (owner, member, error) = ctx.ResolveMember(reference);
        if (error is not null) return error;
        try
        {
            TypeIndex.SetValue(member!, owner!, TypeIndex.Convert(value, TypeIndex.MemberType(member!)));
        }
        catch (FormatException e)
        {
            return $"expected a value for {reference}, saw \"{value}\": {e.Message}";
        }
        ctx.Flush();
        return null;
    }

    private string? Expect(IReadOnlyList<string> w, ScenarioContext ctx)
    {
        const double tolerance = 1e-4;
        switch (w[1])
        {
            case "pref":
            {
                var v = ctx.Store.GetInt(w[2]);
                if (w.Count == 4)
                {
                    var want = ParseInt(w[3]);
                    return v == want ? null : $"expected \"{w[2]}\" = {want}, saw {v}";
                }
                var lo = ParseInt(w[4]);
                var hi = ParseInt(w[5]);
                return v >= lo && v <= hi ? null : $"expected \"{w[2]}\" between {lo} and {hi}, saw {v}";
            }
        }
        if (!ctx.Started) return "expected a running game, saw none (load or run first)";
        var rt = ctx.Runtime;
        switch (w[1])
        {
            case "scene":
                return rt.Scene?.Name == w[2] ? null : $"expected scene \"{w[2]}\", saw \"{rt.Scene?.Name}\"";
            case "timescale":
            {
                var want = ParseDouble(w[2]);
                return Math.Abs(rt.Clock.TimeScale - want) <= tolerance ? null : $"expected time scale {w[2]}, saw {F(rt.Clock.TimeScale)}";
            }
            case "volume":
            {
                var want = ParseDouble(w[2]);
                var v = rt.Audio.ListenerVolume;
                return Math.Abs(v - want) <= tolerance ? null : $"expected volume {w[2]}, saw {F(v)}";
            }
            case "fog":
            {
                var on = rt.Scene?.Fog.Enabled ?? false;
                return on == (w[2] == "on") ? null : $"expected fog {w[2]}, saw {(on ? "on" : "off")}";
            }
            case "fill":
            {
                var (value, error) = ctx.Value(w[2]);
                if (error is not null) return error;
                float? fill = value switch { UiImage i => i.Fill, SceneObject o => o.Get<UiImage>()?.Fill, float f => f, double d => (float)d, _ => null };
                if (fill is null) return $"expected {w[2]} to be an image, saw {Describe(value)}";
                var want = ParseDouble(w[3]);
                return Math.Abs(fill.Value - want) <= tolerance ? null : $"expected fill {w[3]} on {w[2]}, saw {F(fill.Value)}";
            }
            case "text":
            {
                var (value, error) = ctx.Value(w[2]);
                if (error is not null) return error;
                var text = value switch { UiText t => t.Text, SceneObject o => o.Get<UiText>()?.Text, string s => s, _ => null };
                if (text is null) return $"expected {w[2]} to be a text label, saw {Describe(value)}";
                return text == w[3] ? null : $"expected text \"{w[3]}\" in {w[2]}, saw \"{text}\"";
            }
            case "active":
            case "inactive":
            case "visible":
            {
                var (value, error) = ctx.Value(w[2]);
                if (error is not null) return error;
                var obj = AsObject(value);
                if (obj is null) return $"expected {w[2]} to be a scene object, saw {Describe(value)}";
                bool state;
                if (w[1] == "visible") state = IsVisible(obj, rt);
                else state = obj.ActiveSelf && !obj.IsDestroyed;
                var want = w[1] != "inactive";
                var word = w[1] == "visible" ? (state ? "visible" : "not visible") : (state ? "active" : "inactive");
                return state == want ? null : $"expected {w[2]} ({obj.Path}) {w[1]}, saw {word}";
            }
            case "enabled":
            case "disabled":
            {
                var (value, error) = ctx.Value(w[2]);
                if (error is not null) return error;
                var obj = AsObject(value);
                if (obj is null) return $"expected {w[2]} to be a scene object, saw {Describe(value)}";
                var kind = _types.Find(w[3])!;
                var component = obj.Components.FirstOrDefault(c => kind.IsInstanceOfType(c) && c.IsAlive);
                if (component is null) return $"expected a {w[3]} on {obj.Path}, saw none";
                var want = w[1] == "enabled";
                return component.Enabled == want ? null : $"expected {w[3]} on {obj.Path} {w[1]}, saw {(component.Enabled ? "enabled" : "disabled")}";
            }
            case "button":
            {
                var reference = w[2];
                var arg = w.Count == 5 ? w[3] : null;
                var want = w[^1];
                var dot = reference.IndexOf('.');
                var typeName = _types.Find(reference[..dot])!.Name;
                var buttons = rt.Ui.ButtonsBoundTo(typeName, reference[(dot + 1)..], arg);
                string saw;
                string? reason = null;
                if (buttons.Count == 0) saw = "missing";
                else
                {
                    var pressable = buttons.FirstOrDefault(b => rt.Ui.WhyNotPressable(b) is null);
                    saw = pressable is null ? "disabled" : "enabled";
                    if (pressable is null) reason = rt.Ui.WhyNotPressable(buttons[0]);
                }
                return saw == want ? null : $"expected button {reference}{(arg is null ? "" : " " + arg)} {want}, saw {saw}{(reason is null ? "" : $" ({reason})")}";
            }
            case "log":
            {
                var lines = ctx.GameLogSinceSwap();
                if (w.Count == 3)
                    return lines.Contains(w[2]) ? null : $"expected log \"{w[2]}\", saw {Lines(lines)}";
                var want = ParseInt(w[3]);
                var count = lines.Count(l => l == w[4]);
                return count == want ? null : $"expected log \"{w[4]}\" {want} times, saw {count}";
            }
            case "no":
            {
                if (w[2] == "log")
                {
                    var lines = ctx.GameLogSinceSwap();
                    return lines.Contains(w[3]) ? $"expected no log \"{w[3]}\", saw it" : null;
                }
                var events = ctx.EventsSinceSwap();
                return events.Any(e => e.Name == w[3]) ? $"expected no event \"{w[3]}\", saw {events.Count(e => e.Name == w[3])}" : null;
            }
            case "event":
            {
                var events = ctx.EventsSinceSwap();
                if (w[2] == "count")
                {
                    var want = ParseInt(w[3]);
                    var count = events.Count(e => e.Name == w[4]);
                    return count == want ? null : $"expected event \"{w[4]}\" {want} times, saw {count}";
                }
                var named = events.Where(e => e.Name == w[2]).ToList();
                if (named.Count == 0) return $"expected event \"{w[2]}\", saw {EventList(events)}";
                if (w.Count == 3) return null;
                ParseParam(w[3], out var p, out var v);
                return named.Any(e => e.Parameters.TryGetValue(p, out var pv) && pv == v)
                    ? null
                    : $"expected event \"{w[2]}\" with {p}={v}, saw {EventList(named)}";
            }
            case "opened":
            {
                var opened = (rt.Services.Links as RecordingLinkOpener)?.Opened ?? [];
                return opened.Contains(w[2]) ? null : $"expected opened \"{w[2]}\", saw {Lines(opened)}";
            }
            case "shared":
            {
                var shared = (rt.Services.Share as RecordingShareService)?.Shared ?? [];
                return shared.Contains(w[2]) ? null : $"expected shared \"{w[2]}\", saw {Lines(shared)}";
            }
            case "quit":
                return rt.Services.App.QuitRequested ? null : "expected quit, saw the game still running";
            case "sound":
            {
                var want = ParseInt(w[4]);
                var count = ctx.SoundsSinceSwap().Count(s => s == w[2]);
                return count == want ? null : $"expected sound \"{w[2]}\" {want} times, saw {count}";
            }
        }
        return $"unknown expectation \"expect {w[1]}\"";
    }

    private static bool IsVisible(SceneObject obj, Runtime rt)
    {
        if (!obj.ActiveInHierarchy) return false;
        for (var o = obj; o is not null; o = o.Parent)
            if (o.Get<Canvas>() is not null) return UiSystem.IsDrawn(obj);
        return rt.Cameras.Count > 0;
    }

    internal static SceneObject? AsObject(object? value) => value switch
    {
        SceneObject o => o,
        Component c => c.IsAlive ? c.Owner : null,
        _ => null,
    };

    private static string Describe(object? value) => value switch
    {
        null => "null (not set)",
        SceneObject o => o.Path,
        Component c => c.ToString(),
        _ => $"{value} ({value.GetType().Name})",
    };

    private static string Lines(IReadOnlyCollection<string> lines) =>
        lines.Count == 0 ? "none" : string.Join(" | ", lines.TakeLast(8).Select(l => $"\"{l}\""));

    private static string EventList(IEnumerable<AnalyticsEvent> events)
    {
        var list = events.TakeLast(8).Select(e => e.Parameters.Count == 0 ? e.Name : $"{e.Name}({string.Join(",", e.Parameters.Select(p => $"{p.Key}={p.Value}"))})").ToList();
        return list.Count == 0 ? "none" : string.Join(" | ", list);
    }

    private static string F(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
    internal static int ParseInt(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    internal static double ParseDouble(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}

/// <summary>The state of one scenario run, shared with extension commands.</summary>
public sealed class ScenarioContext : IDisposable
{
    private readonly ScenarioHost _host;
    private readonly TypeIndex _types;
    private IPreferenceStore? _store;
    private Runtime? _runtime;
    private int _logStart;
    private int _eventStart;
    private int _soundStart;
    private int _errorsSeen;

    internal ScenarioContext(ScenarioHost host, TypeIndex types)
    {
        _host = host;
        _types = types;
        Seed = host.Seed;
    }

    internal bool ValidatedStart { get; set; }

    /// <summary>The folder of the running script; files a script names are found relative to it.</summary>
    public string? ScriptFolder { get; internal init; }

    /// <summary>A file a script names, relative to its folder.</summary>
    public string ScriptFile(string name) => Path.GetFullPath(Path.Combine(ScriptFolder ?? Directory.GetCurrentDirectory(), name));

    public int Seed { get; internal set; }

    public IPreferenceStore Store => _store ??= _host.OpenStore();

    public bool Started => _runtime is not null;

    public Runtime Runtime => _runtime ?? throw new InvalidOperationException("the game has not started");

    /// <summary>Finds a component type by the name scripts use.</summary>
    public Type? FindType(string name) => _types.Find(name);

    // the player's settings outlive a relaunch, as their file would
    private readonly Settings.SettingsStore _settings = new(new Settings.DesktopSettings());

    private readonly Dictionary<Type, object> _shared = new();

    /// <summary>Run-wide state of extension commands, one per type, kept across relaunches and disposed with the run.</summary>
    public T Shared<T>() where T : class, new()
    {
        if (!_shared.TryGetValue(typeof(T), out var value)) _shared[typeof(T)] = value = new T();
        return (T)value;
    }

    /// <summary>Called for every launch, after the engine instance is made and before the first scene loads.</summary>
    public event Action<Runtime>? Launching;

    /// <summary>Longest wall time a frame waits for background work that is due by then.</summary>
    public static readonly TimeSpan DueWorkLimit = TimeSpan.FromSeconds(5);

    internal void Start(bool loadFirstScene = true)
    {
        var services = new PlatformServices { Settings = _settings };
        _runtime = _host.CreateRuntime(Store, services, Seed);
        Launching?.Invoke(_runtime);
        _runtime.Log.ToStandardError = false;
        _runtime.Scenes.Swapping += _ => OpenWindow();
        _runtime.Log.Written += OnLog;
        _errorsSeen = 0;
        OpenWindow();
        if (loadFirstScene)
        {
            _runtime.Scenes.Load(_host.FirstScene);
            Flush();
        }
    }

    internal void Relaunch()
    {
        if (_runtime is not null)
        {
            _runtime.Services.App.Quit();
            _runtime.Dispose();
            _runtime = null;
        }
        Start();
    }

    private readonly List<string> _errors = new();

    private void OnLog(LogLine line)
    {
        if (line.Channel == LogChannel.Engine && line.Text.Contains("Exception", StringComparison.Ordinal)) _errors.Add(line.Text);
    }

    internal string? TakeError()
    {
        if (_errors.Count <= _errorsSeen) return null;
        var e = _errors[_errorsSeen];
        _errorsSeen = _errors.Count;
        return $"expected no errors, saw {e}";
    }

    private void OpenWindow()
    {
        if (_runtime is null) return;
        _logStart = _runtime.Log.Count;
        _eventStart = (_runtime.Services.Analytics as RecordingAnalytics)?.Events.Count ?? 0;
        _soundStart = (_runtime.Services.Audio as RecordingAudio)?.Played.Count ?? 0;
    }

    /// <summary>End-of-frame work without advancing time: destroys, loads at once.</summary>
    public void Flush() => _runtime?.EndOfFrame(frameEnded: false);

    /// <summary>Runs fixed-step frames (drawing too when the host draws).</summary>
    public void RunFrames(int count)
    {
        var rt = Runtime;
        for (var i = 0; i < count; i++)
        {
            rt.WaitForDueWork(DueWorkLimit);
            if (_host.Frame is { } frame) frame(rt);
            else
            {
                rt.Tick();
                rt.RunRenderHooks();
            }
        }
    }

    public IReadOnlyList<string> GameLogSinceSwap() =>
        Runtime.Log.Since(_logStart).Where(l => l.Channel == LogChannel.Game).Select(l => l.Text).ToList();

    public IReadOnlyList<AnalyticsEvent> EventsSinceSwap() =>
        (Runtime.Services.Analytics as RecordingAnalytics)?.Events.Skip(_eventStart).ToList() ?? [];

    public IReadOnlyList<string> SoundsSinceSwap() =>
        (Runtime.Services.Audio as RecordingAudio)?.Played.Skip(_soundStart).Select(p => p.Clip).ToList() ?? [];

    /// <summary>
    /// The instance a script means by a type name: its static Instance when set; else the only constructed one;
    /// among several, the one active in the hierarchy.
    /// </summary>
    public (object? Instance, string? Error) Resolve(Type type)
    {
        var rt = Runtime;
        rt.MakeCurrent();
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        var instanceMember = (MemberInfo?)type.GetProperty("Instance", statics) ?? type.GetField("Instance", statics);
        var fromStatic = instanceMember switch
        {
            PropertyInfo p when p.GetIndexParameters().Length == 0 => p.GetValue(null),
            FieldInfo f => f.GetValue(null),
            _ => null,
        };
        if (fromStatic is Component { IsAlive: true } && type.IsInstanceOfType(fromStatic)) return (fromStatic, null);
        var all = new List<Component>();
        foreach (var scene in new[] { rt.Scene, rt.PersistentScene })
        {
            if (scene is null) continue;
            foreach (var obj in scene.AllObjects())
            foreach (var c in obj.Components)
                if (type.IsInstanceOfType(c) && c.IsAlive) all.Add(c);
        }
        if (all.Count == 1) return (all[0], null);
        if (all.Count == 0) return (null, $"expected a {type.Name} in scene \"{rt.Scene?.Name}\", saw none");
        var active = all.Where(c => c.Owner.ActiveInHierarchy).ToList();
        if (active.Count == 1) return (active[0], null);
        return (null, $"expected one {type.Name}, saw several: {string.Join(", ", (active.Count > 0 ? active : all).Select(c => c.Owner.Path))}");
    }

    /// <summary>Resolves "Type.field" to the owning instance and the member.</summary>
    public (object? Owner, MemberInfo? Member, string? Error) ResolveMember(string reference)
    {
        var (typeName, memberName, _, error) = ScenarioRunner.SplitReference(reference);
        if (error is not null) return (null, null, error);
        var type = _types.Find(typeName!);
        if (type is null) return (null, null, $"unknown type \"{typeName}\"");
        var member = TypeIndex.Member(type, memberName!);
        if (member is null) return (null, null, $"{type.Name} has no field \"{memberName}\"");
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
        var (_, _, index, _) = ScenarioRunner.SplitReference(reference);
        if (index is null) return (value, null);
        if (value is not IList list) return (null, $"expected {reference} to be a list, saw {value}");
        if (index < 0 || index >= list.Count) return (null, $"expected {reference} within the list, saw {list.Count} entries");
        return (list[index.Value], null);
    }

    public void Dispose()
    {
        _runtime?.Dispose();
        _runtime = null;
        if (_store is IDisposable d) d.Dispose();
        foreach (var value in _shared.Values)
            if (value is IDisposable disposable) disposable.Dispose();
        _shared.Clear();
    }
}

/// <summary>Component types by the names scripts use, and member access by exact name.</summary>
internal sealed class TypeIndex
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public TypeIndex(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        foreach (var type in SafeTypes(assembly))
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract && !type.IsSealed) continue;
            _types.TryAdd(type.Name, type);
        }
        foreach (var assembly in assemblies)
        foreach (var type in SafeTypes(assembly))
            if (typeof(Component).IsAssignableFrom(type)) _types.TryAdd(type.Name, type);
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    public Type? Find(string name) => _types.GetValueOrDefault(name);

    public static MemberInfo? Member(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null; t = t.BaseType)
        {
            var field = t.GetField(name, flags);
            if (field is not null) return field;
            var property = t.GetProperty(name, flags);
            if (property is not null && property.GetIndexParameters().Length == 0) return property;
        }
        return null;
    }

    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static object? GetValue(MemberInfo m, object? owner) => m is FieldInfo f ? f.GetValue(owner) : ((PropertyInfo)m).GetValue(owner);

    public static void SetValue(MemberInfo m, object? owner, object? value)
    {
        if (m is FieldInfo f) f.SetValue(owner, value);
        else ((PropertyInfo)m).SetValue(owner, value);
    }

    public static object? Convert(string text, Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(string)) return text;
        if (t == typeof(int)) return int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (t == typeof(long)) return long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (t == typeof(float)) return float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (t == typeof(double)) return double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (t == typeof(bool))
            return text switch
            {
                "true" or "True" or "1" => true,
                "false" or "False" or "0" => false,
                _ => throw new FormatException("not true or false"),
            };
        if (t.IsEnum) return Enum.Parse(t, text, ignoreCase: false);
        throw new FormatException($"values of type {t.Name} cannot be set from a script");
    }
}
