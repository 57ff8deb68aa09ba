/*
 * Lets a script pick the random seed, move the game between scenes, and check the current scene
 * and its fog. Validate runs before anything is executed, so it judges a line without a running
 * game, and the checks share one fact through the context: load, relaunch and wait set
 * ValidatedStart, which seed reads. Execute then starts the game where needed and drives it
 * through the context's Start, Flush and RunFrames. From either method null means success, and a
 * string is the error or failure to report.
 */
namespace Tamsyrn.Engine.Scenarios.Commands;

/// <summary>The scenario word <c>seed</c>, described by <see cref="Word"/>.</summary>
internal sealed class SeedCommand() : BuiltInCommand("seed")
{
    public override ScenarioWord? Word { get; } = new(
        "seed N",
        "The random seed of the launches to come; only before the game first starts.",
        "seed 7");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        // Nothing has run yet during the check, so Started could not tell; the flag was left by
        // the checks of earlier lines. With run 1 followed by seed 7, the seed line is refused.
        if (context.ValidatedStart) return "seed is allowed only before the first load, run or frames";
        return args.Count == 1 ? ScenarioArgs.Int(args[0]) : "usage: seed N";
    }

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        // Start passes this value to CreateRuntime, so it takes effect at the next launch and
        // still holds after a relaunch.
        context.Seed = ScenarioArgs.ParseInt(args[0]);
        return null;
    }
}

/// <summary>The scenario word <c>load</c>, described by <see cref="Word"/>.</summary>
internal sealed class LoadCommand() : BuiltInCommand("load")
{
    public override ScenarioWord? Word { get; } = new(
        "load SCENE",
        "Loads a scene at once (starting the game without its first scene if needed) and runs a frame.",
        "load Environment");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        context.ValidatedStart = true;
        return args.Count == 1 ? null : "usage: load SCENE";
    }

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        // The first scene is skipped because this line names its own. The registry below belongs
        // to the runtime, so the start has to come before the name check, and an unknown scene
        // fails with the game already started.
        if (!context.Started) context.Start(loadFirstScene: false);
        var rt = context.Runtime;
        if (!rt.Scenes.Registry.Contains(args[0])) return $"expected scene \"{args[0]}\" to exist, saw no such scene";
        rt.Scenes.Load(args[0]);
        // The load is carried out by end-of-frame work, which Flush does at once without advancing
        // time; only then is a frame stepped.
        context.Flush();
        context.RunFrames(1);
        return null;
    }
}

/// <summary>The scenario word <c>relaunch</c>, described by <see cref="Word"/>.</summary>
internal sealed class RelaunchCommand() : BuiltInCommand("relaunch")
{
    public override ScenarioWord? Word { get; } = new(
        "relaunch",
        "Quits the game and starts it again on the same store, at its first scene.",
        "relaunch");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        context.ValidatedStart = true;
        return args.Count == 0 ? null : "usage: relaunch";
    }

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        // With no game running this is a plain start; otherwise the old runtime is told to quit
        // and is disposed first. The context keeps the store, seed and settings, while the
        // recorded links, sounds and events begin empty again.
        context.Relaunch();
        return null;
    }
}

/// <summary>The scenario word <c>wait</c>, described by <see cref="Word"/>.</summary>
internal sealed class WaitSceneCommand() : BuiltInCommand("wait")
{
    public override ScenarioWord? Word { get; } = new(
        "wait scene NAME MAXSECONDS",
        "Runs frames until the scene is loaded, failing after the given game time.",
        "wait scene MainMenu 12");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        context.ValidatedStart = true;
        if (args.Count != 3 || args[0] != "scene") return "usage: wait scene NAME MAXSECONDS";
        return ScenarioArgs.Number(args[2]);
    }

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) context.Start();
        var rt = context.Runtime;
        // Game time is counted in frames at 60 a second, so 12 seconds become 720 frames.
        var max = (int)Math.Round(ScenarioArgs.ParseDouble(args[2]) * 60);
        // There is one more look than there are frames: a limit of 720 looks 721 times, so a scene
        // that arrives with the last frame still counts, and a limit of 0 looks once without
        // running a frame.
        for (var i = 0; i <= max; i++)
        {
            // The name alone is not enough: while a load is under way the wait goes on, even if
            // the current scene already bears the name.
            if (rt.Scene?.Name == args[1] && rt.Scenes.Loading is null) return null;
            if (i < max) context.RunFrames(1);
        }
        return $"expected scene \"{args[1]}\" within {args[2]} s, saw \"{rt.Scene?.Name}\"";
    }
}

/// <summary>The scenario word <c>expect scene</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectSceneCommand() : GameExpectation("scene")
{
    public override ScenarioWord? Word { get; } = new(
        "expect scene NAME",
        "The scene loaded now is NAME.",
        "expect scene MainMenu");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 1 ? null : "usage: expect scene NAME";

    /// <summary>
    /// Looks once and, unlike wait, does not consider a load under way. With no scene the name is
    /// null, which matches no argument, and the failure shows an empty name.
    /// </summary>
    protected override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt) =>
        rt.Scene?.Name == args[0] ? null : $"expected scene \"{args[0]}\", saw \"{rt.Scene?.Name}\"";
}

/// <summary>The scenario word <c>expect fog</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectFogCommand() : GameExpectation("fog")
{
    public override ScenarioWord? Word { get; } = new(
        "expect fog on|off",
        "The running scene's fog.",
        "expect fog on");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 1 && args[0] is "on" or "off" ? null : "usage: expect fog on|off";

    protected override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt)
    {
        // Having no scene counts as fog off, so expect fog off passes then.
        var on = rt.Scene?.Fog.Enabled ?? false;
        return on == (args[0] == "on") ? null : $"expected fog {args[0]}, saw {(on ? "on" : "off")}";
    }
}
