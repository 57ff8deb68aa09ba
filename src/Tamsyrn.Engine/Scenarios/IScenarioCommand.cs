namespace Tamsyrn.Engine.Scenarios;

/// <summary>
/// What the scenario reference (<c>docs/SCENARIOS.md</c>) says of a word: how it is written (forms apart by
/// <c> | </c>), what it does, and a line of a script that uses it.
/// </summary>
public sealed record ScenarioWord(string Syntax, string Meaning, string Example);

/// <summary>
/// A command of the scenario language: the runner's own (store, scenes, time, input, members, recorded output) and
/// the ones a game or host adds are all of this kind. A line runs the first command whose <see cref="Name"/> its
/// first words spell, the host's commands before the built-in ones.
/// </summary>
public interface IScenarioCommand
{
    /// <summary>The words that name it: <c>["aim"]</c>, or <c>["expect", "alive"]</c> for an expectation.</summary>
    IReadOnlyList<string> Name { get; }

    /// <summary>The word's own description, from which the scenario reference is made; every command has one.</summary>
    ScenarioWord? Word => null;

    /// <summary>Expectations count towards the passed total.</summary>
    bool IsExpectation { get; }

    /// <summary>
    /// False (the default) lets the runner start the game (with its first scene) before a command whose name does
    /// not begin with <c>expect</c>, and flush end-of-frame work after any command that is not an expectation.
    /// True when the command decides both itself, as the built-in ones do.
    /// </summary>
    bool StartsGameItself => false;

    /// <summary>Checks the arguments (the words after the name) before anything runs; returns an error message or null.</summary>
    string? Validate(IReadOnlyList<string> args, ScenarioContext context);

    /// <summary>Runs the command; returns a failure ("expected …, saw …") or null.</summary>
    string? Execute(IReadOnlyList<string> args, ScenarioContext context);
}

/// <summary>
/// Work outside the frame loop that a script waits for before each frame: a loopback server's answer in flight, a
/// simulated load that is due. Register it on the host (<see cref="ScenarioHost.DueWork"/>), or from a command with
/// <see cref="ScenarioContext.AddDueWork"/>; a host command that implements this interface is registered too.
/// </summary>
public interface IScenarioDueWork
{
    /// <summary>
    /// The work due now, or null when none is. Before it steps a frame the runner waits for the task, at most
    /// <see cref="ScenarioHost.DueWorkTimeout"/> of wall time (5 s); a task that ran out of time is not waited for again.
    /// </summary>
    Task? Due(ScenarioContext context);
}

/// <summary>
/// Called after every launch of the game in a script run (the first start and each <c>relaunch</c>), once the engine
/// exists and before its first scene loads: the place to apply run-wide settings (<see cref="ScenarioContext.RunSettings"/>)
/// to the new instance. Register it like <see cref="IScenarioDueWork"/>.
/// </summary>
public interface IScenarioLaunchHook
{
    void Launched(ScenarioContext context);
}
