/*
 * Advances the game from a script by seconds or by an exact number of frames, and checks the
 * clock's time scale. Both run and frames start the game with its first scene if it is not
 * running, then hand a frame count to the context's RunFrames, which waits for due work before
 * each frame. Their checks set ValidatedStart, so a seed line after them is refused.
 */
namespace Tamsyrn.Engine.Scenarios.Commands;

/// <summary>The scenario word <c>run</c>, described by <see cref="Word"/>.</summary>
internal sealed class RunCommand() : BuiltInCommand("run")
{
    public override ScenarioWord? Word { get; } = new(
        "run SECONDS",
        "Runs the game for that much game time, 60 frames a second (starting it if needed); from 0 to 86400 seconds (a day).",
        "run 0.5");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        context.ValidatedStart = true;
        // The limit of a day also keeps the frame count within an int: 86400 * 60 is 5184000.
        return args.Count == 1 ? ScenarioArgs.GameSeconds(args[0]) : "usage: run SECONDS";
    }

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) context.Start();
        // 0.5 seconds give 30 frames, and 0.01 give 0.6, rounded to 1. With 0 the game is still
        // started, but no frame runs.
        context.RunFrames((int)Math.Round(ScenarioArgs.ParseDouble(args[0]) * 60));
        return null;
    }
}

/// <summary>The scenario word <c>frames</c>, described by <see cref="Word"/>.</summary>
internal sealed class FramesCommand() : BuiltInCommand("frames")
{
    public override ScenarioWord? Word { get; } = new(
        "frames N",
        "Runs exactly N frames (starting the game if needed); from 0 to 5184000 (a day at 60 a second).",
        "frames 1");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        context.ValidatedStart = true;
        return args.Count == 1 ? ScenarioArgs.FrameCount(args[0]) : "usage: frames N";
    }

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) context.Start();
        context.RunFrames(ScenarioArgs.ParseInt(args[0]));
        return null;
    }
}

/// <summary>The scenario word <c>expect timescale</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectTimeScaleCommand() : NumberExpectation("timescale", "time scale", "The game clock's time scale.", "expect timescale 1")
{
    /// <summary>
    /// Supplies only the number; checking the arguments and comparing are left to the base class.
    /// </summary>
    protected override double Read(Runtime rt) => rt.Clock.TimeScale;
}
