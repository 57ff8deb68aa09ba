namespace Tamsyrn.Engine.Scenarios.Commands;

/// <summary><c>run SECONDS</c>: runs the game for that much game time, 60 frames a second (starting it if needed).</summary>
internal sealed class RunCommand() : BuiltInCommand("run")
{
    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        context.ValidatedStart = true;
        return args.Count == 1 ? ScenarioArgs.GameSeconds(args[0]) : "usage: run SECONDS";
    }

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) context.Start();
        context.RunFrames((int)Math.Round(ScenarioArgs.ParseDouble(args[0]) * 60));
        return null;
    }
}

/// <summary><c>frames N</c>: runs exactly N frames (starting the game if needed).</summary>
internal sealed class FramesCommand() : BuiltInCommand("frames")
{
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

/// <summary><c>expect timescale X</c>: the game clock's time scale.</summary>
internal sealed class ExpectTimeScaleCommand() : GameExpectation("timescale")
{
    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 1 ? ScenarioArgs.Number(args[0]) : "usage: expect timescale X";

    protected override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt)
    {
        var want = ScenarioArgs.ParseDouble(args[0]);
        return Math.Abs(rt.Clock.TimeScale - want) <= Tolerance ? null : $"expected time scale {args[0]}, saw {ScenarioArgs.Shown(rt.Clock.TimeScale)}";
    }
}
