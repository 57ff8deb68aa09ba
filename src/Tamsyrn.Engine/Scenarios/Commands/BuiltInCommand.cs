using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Engine.Scenarios.Commands;

/// <summary>A command of the runner's own language; it starts the game and flushes frame work itself where it should.</summary>
internal abstract class BuiltInCommand(params string[] name) : IScenarioCommand
{
    public IReadOnlyList<string> Name { get; } = name;
    public abstract ScenarioWord? Word { get; }
    public virtual bool IsExpectation => false;
    public bool StartsGameItself => true;
    public abstract string? Validate(IReadOnlyList<string> args, ScenarioContext context);
    public abstract string? Execute(IReadOnlyList<string> args, ScenarioContext context);
}

/// <summary>An <c>expect …</c> line about the running game: it fails plainly when no line has started the game.</summary>
internal abstract class GameExpectation(string what) : BuiltInCommand("expect", what)
{
    /// <summary>Float comparisons hold within this.</summary>
    protected const double Tolerance = 1e-4;

    public override bool IsExpectation => true;

    public sealed override string? Execute(IReadOnlyList<string> args, ScenarioContext context) =>
        context.Started ? Check(args, context, context.Runtime) : ScenarioContext.NotRunning;

    protected abstract string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt);
}

/// <summary>An <c>expect WHAT X</c> line about one number of the running game, which holds within <see cref="GameExpectation.Tolerance"/>.</summary>
/// <param name="what">The word after <c>expect</c>.</param>
/// <param name="shownAs">How a failure names the number.</param>
internal abstract class NumberExpectation(string what, string shownAs, string meaning, string example) : GameExpectation(what)
{
    private readonly string _usage = $"usage: expect {what} X";

    public sealed override ScenarioWord? Word { get; } = new($"expect {what} X", meaning, example);

    public sealed override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 1 ? ScenarioArgs.Number(args[0]) : _usage;

    /// <summary>The number as the running game has it now.</summary>
    protected abstract double Read(Runtime rt);

    protected sealed override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt)
    {
        var want = ScenarioArgs.ParseDouble(args[0]);
        var v = Read(rt);
        return Math.Abs(v - want) <= Tolerance ? null : $"expected {shownAs} {args[0]}, saw {ScenarioArgs.Shown(v)}";
    }
}

/// <summary>Every built-in command, family by family.</summary>
internal static class BuiltInCommands
{
    public static IReadOnlyList<IScenarioCommand> All { get; } =
    [
        // store
        new PrefCommand(), new ExpectPrefCommand(),
        // launch and scenes
        new SeedCommand(), new LoadCommand(), new RelaunchCommand(), new WaitSceneCommand(), new ExpectSceneCommand(), new ExpectFogCommand(),
        // time
        new RunCommand(), new FramesCommand(), new ExpectTimeScaleCommand(),
        // input
        new PressCommand(), new KeyCommand(), new ExpectButtonCommand(),
        // members of components
        new CallCommand(), new SetCommand(), new ExpectFillCommand(), new ExpectTextCommand(),
        new ExpectObjectStateCommand("active"), new ExpectObjectStateCommand("inactive"), new ExpectObjectStateCommand("visible"),
        new ExpectComponentStateCommand("enabled"), new ExpectComponentStateCommand("disabled"),
        // what the game handed to the outside
        new ExpectLogCommand(), new ExpectNoCommand(), new ExpectEventCommand(), new ExpectOpenedCommand(), new ExpectSharedCommand(),
        new ExpectQuitCommand(), new ExpectSoundCommand(), new ExpectVolumeCommand(), new ExpectGameSoundCommand(),
    ];

    /// <summary>The scene object a value stands for: itself, or a living component's owner.</summary>
    public static SceneObject? AsObject(object? value) => value switch
    {
        SceneObject o => o,
        Component c => c.IsAlive ? c.Owner : null,
        _ => null,
    };

    /// <summary>A value as failures show it.</summary>
    public static string Describe(object? value) => value switch
    {
        null => "null (not set)",
        SceneObject o => o.Path,
        Component c => c.ToString(),
        _ => $"{value} ({value.GetType().Name})",
    };

    /// <summary>The last few lines, quoted, or "none".</summary>
    public static string Lines(IReadOnlyCollection<string> lines) =>
        lines.Count == 0 ? "none" : string.Join(" | ", lines.TakeLast(8).Select(l => $"\"{l}\""));

    public static string EventList(IEnumerable<AnalyticsEvent> events)
    {
        var list = events.TakeLast(8).Select(e => e.Parameters.Count == 0 ? e.Name : $"{e.Name}({string.Join(",", e.Parameters.Select(p => $"{p.Key}={p.Value}"))})").ToList();
        return list.Count == 0 ? "none" : string.Join(" | ", list);
    }
}
