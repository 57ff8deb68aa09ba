using Tamsyrn.Engine.Scenarios.Commands;

namespace Tamsyrn.Engine.Scenarios;

/// <summary>
/// Runs a scenario script against the game headless (or in a window), command by command between frames.
/// Exit codes: 0 every expectation held, 1 an expectation failed (the first failure ends the run), 2 the script
/// names an unknown command, type, handler or field (nothing runs).
/// </summary>
public sealed class ScenarioRunner
{
    private readonly ScenarioHost _host;
    private readonly TypeIndex _types;
    private readonly IReadOnlyList<IScenarioCommand> _commands;

    /// <summary>The runner's own words (store, scenes, time, input, members, what the game handed out).</summary>
    public static IReadOnlyList<IScenarioCommand> BuiltIn => BuiltInCommands.All;

    public ScenarioRunner(ScenarioHost host)
    {
        _host = host;
        _types = new TypeIndex(host.Assemblies);
        _commands = [.. host.Commands, .. BuiltInCommands.All];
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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

    /// <summary>Checks every line, then runs them in order until one fails.</summary>
    public ScenarioResult Run(ScenarioScript script)
    {
        var context = new ScenarioContext(_host, _types) { ScriptFolder = Path.GetDirectoryName(Path.GetFullPath(script.Path)) };
        var steps = new List<(ScenarioLine Line, IScenarioCommand Command, IReadOnlyList<string> Args)>();
        foreach (var line in script.Lines)
        {
            var command = Find(line);
            if (command is null) return new ScenarioResult(2, 0, $"{script.Path}:{line.Number}: {Unknown(line)}");
            var args = line.Words.Skip(command.Name.Count).ToList();
            var error = command.Validate(args, context);
            if (error is not null) return new ScenarioResult(2, 0, $"{script.Path}:{line.Number}: {error}");
            steps.Add((line, command, args));
        }
        var passed = 0;
        try
        {
            foreach (var (line, command, args) in steps)
            {
                var failure = Execute(command, args, context) ?? context.TakeError();
                if (failure is not null)
                    return new ScenarioResult(1, passed, $"{script.Path}:{line.Number}: {failure}");
                if (command.IsExpectation) passed++;
            }
            return new ScenarioResult(0, passed, $"{passed} passed, 0 failed");
        }
        finally
        {
            context.Dispose();
        }
    }

    private static string? Execute(IScenarioCommand command, IReadOnlyList<string> args, ScenarioContext context)
    {
        if (command.StartsGameItself) return command.Execute(args, context);
        if (command.Name[0] != "expect" && !context.Started) context.Start();
        // a step enters its game as the host's frame does, so what it reaches through static instances is this game's
        if (context.Started) context.Runtime.MakeCurrent();
        var failure = command.Execute(args, context);
        if (!command.IsExpectation) context.Flush();
        return failure;
    }

    /// <summary>The first command whose name the line's first words spell.</summary>
    private IScenarioCommand? Find(ScenarioLine line)
    {
        foreach (var command in _commands)
        {
            var name = command.Name;
            if (line.Count < name.Count) continue;
            var matches = true;
            for (var i = 0; i < name.Count && matches; i++) matches = line[i] == name[i];
            if (matches) return command;
        }
        return null;
    }

    private static string Unknown(ScenarioLine line) =>
        line[0] != "expect" ? $"unknown command \"{line[0]}\""
        : line.Count < 2 ? "usage: expect WHAT …"
        : $"unknown expectation \"expect {line[1]}\"";
}
