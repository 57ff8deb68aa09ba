/*
 * Checks what the game has sent outward: log lines, analytics events, sounds, opened links, shared
 * texts, the request to quit and the volumes. Each command only reads, and GameExpectation has
 * already made sure the game is started before Check runs. Logs, events and sounds come from the
 * context, limited to the time since the last scene swap; links, shared texts and the quit flag
 * come straight from the runtime's services with no such limit applied here. Validate fixes the
 * argument shapes, and Check tells the forms apart by count or first word without checking again.
 */
using Tamsyrn.Engine.Platform;

namespace Tamsyrn.Engine.Scenarios.Commands;

/// <summary>The scenario word <c>expect log</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectLogCommand() : GameExpectation("log")
{
    public override ScenarioWord? Word { get; } = new(
        "expect log \"LINE\" | expect log count N \"LINE\"",
        "The game's log since the last scene swap.",
        "expect log \"New settings loaded this session; update values accordingly.\"");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        // A single argument is always the line to look for, even the word count; the counting form
        // needs all three arguments.
        if (args.Count == 1) return null;
        if (args.Count == 3 && args[0] == "count") return ScenarioArgs.Int(args[1]);
        return "usage: expect log \"LINE\" | expect log count N \"LINE\"";
    }

    protected override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt)
    {
        var lines = context.GameLogSinceSwap();
        // The entire line must match, not a part of it. The whole log since the swap is searched,
        // though the message quotes only its last eight lines.
        if (args.Count == 1)
            return lines.Contains(args[0]) ? null : $"expected log \"{args[0]}\", saw {BuiltInCommands.Lines(lines)}";
        var want = ScenarioArgs.ParseInt(args[1]);
        // The count must be met exactly: with N of 1, a line logged twice fails with "saw 2", and
        // N of 0 demands that it is absent.
        var count = lines.Count(l => l == args[2]);
        return count == want ? null : $"expected log \"{args[2]}\" {want} times, saw {count}";
    }
}

/// <summary>The scenario word <c>expect no</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectNoCommand() : GameExpectation("no")
{
    public override ScenarioWord? Word { get; } = new(
        "expect no log \"LINE\" | expect no event NAME",
        "Nothing of the kind since the last scene swap: no such line in the game's log, or no such analytics event.",
        "expect no log \"No settings loaded this session; using cached values from a previous session.\"");

    /// <summary>
    /// The two words form one pattern, so the count of two applies to both "log" and "event".
    /// </summary>
    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 2 && args[0] is "log" or "event" ? null : "usage: expect no log \"LINE\" | expect no event NAME";

    protected override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt)
    {
        if (args[0] == "log")
        {
            var lines = context.GameLogSinceSwap();
            return lines.Contains(args[1]) ? $"expected no log \"{args[1]}\", saw it" : null;
        }
        // Validate lets only "log" and "event" through, so what gets here is an event name. One
        // event of that name fails the line, whatever its parameters.
        var events = context.EventsSinceSwap();
        return events.Any(e => e.Name == args[1]) ? $"expected no event \"{args[1]}\", saw {events.Count(e => e.Name == args[1])}" : null;
    }
}

/// <summary>The scenario word <c>expect event</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectEventCommand() : GameExpectation("event")
{
    public override ScenarioWord? Word { get; } = new(
        "expect event NAME [param=INT] | expect event count N NAME",
        "Analytics sent since the last scene swap.",
        "expect event count 1 main_start");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        // The word count is tested first and therefore reserved: an event with that name can be
        // checked only through the counting form, as in "expect event count 1 count".
        if (args.Count >= 1 && args[0] == "count") return args.Count == 3 ? ScenarioArgs.Int(args[1]) : "usage: expect event count N NAME";
        if (args.Count == 1) return null;
        if (args.Count == 2) return ScenarioArgs.ParseParam(args[1], out _, out _) ? null : $"\"{args[1]}\" is not param=INT";
        return "usage: expect event NAME [param=INT]";
    }

    protected override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt)
    {
        var events = context.EventsSinceSwap();
        if (args[0] == "count")
        {
            var want = ScenarioArgs.ParseInt(args[1]);
            var count = events.Count(e => e.Name == args[2]);
            return count == want ? null : $"expected event \"{args[2]}\" {want} times, saw {count}";
        }
        var named = events.Where(e => e.Name == args[0]).ToList();
        // When the name never occurred, the message lists the latest events of any name; a wrong
        // parameter further down lists only those that share the name.
        if (named.Count == 0) return $"expected event \"{args[0]}\", saw {BuiltInCommands.EventList(events)}";
        if (args.Count == 1) return null;
        // The result can be ignored because Validate has already parsed the same text; only the
        // two out values are needed.
        ScenarioArgs.ParseParam(args[1], out var p, out var v);
        // One matching event is enough, and its other parameters are ignored. If the same event
        // was sent with n=1 and then with n=2, asking for n=2 holds through the second.
        return named.Any(e => e.Parameters.TryGetValue(p, out var pv) && pv == v)
            ? null
            : $"expected event \"{args[0]}\" with {p}={v}, saw {BuiltInCommands.EventList(named)}";
    }
}

/// <summary>The scenario word <c>expect opened</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectOpenedCommand() : GameExpectation("opened")
{
    public override ScenarioWord? Word { get; } = new(
        "expect opened \"URL\"",
        "A link the game opened.",
        "expect opened \"https://tamsyrn.example/apps/ridgeline\"");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 1 ? null : "usage: expect opened \"URL\"";

    protected override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt)
    {
        // Links are known only if the service is the recording one; with any other the list is
        // empty and the line fails with "saw none".
        var opened = (rt.Services.Links as RecordingLinkOpener)?.Opened ?? [];
        return opened.Contains(args[0]) ? null : $"expected opened \"{args[0]}\", saw {BuiltInCommands.Lines(opened)}";
    }
}

/// <summary>The scenario word <c>expect shared</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectSharedCommand() : GameExpectation("shared")
{
    public override ScenarioWord? Word { get; } = new(
        "expect shared \"TEXT\"",
        "A text the game shared.",
        "expect shared \"https://tamsyrn.example/events/regatta?week=52&refer=utm_source=Tamsyrn\"");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 1 ? null : "usage: expect shared \"TEXT\"";

    protected override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt)
    {
        // Works like the link check: without the recording service there is nothing to search, and
        // the text must match in full.
        var shared = (rt.Services.Share as RecordingShareService)?.Shared ?? [];
        return shared.Contains(args[0]) ? null : $"expected shared \"{args[0]}\", saw {BuiltInCommands.Lines(shared)}";
    }
}

/// <summary>The scenario word <c>expect quit</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectQuitCommand() : GameExpectation("quit")
{
    public override ScenarioWord? Word { get; } = new(
        "expect quit",
        "The game asked to end.",
        "expect quit");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 0 ? null : "usage: expect quit";

    /// <summary>
    /// Reads a flag, so it tells that an end was requested, not when.
    /// </summary>
    protected override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt) =>
        rt.Services.App.QuitRequested ? null : "expected quit, saw the game still running";
}

/// <summary>The scenario word <c>expect sound</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectSoundCommand() : GameExpectation("sound")
{
    public override ScenarioWord? Word { get; } = new(
        "expect sound CLIP count N",
        "Times a clip was played since the last scene swap.",
        "expect sound click count 1");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 3 && args[1] == "count" ? ScenarioArgs.Int(args[2]) : "usage: expect sound CLIP count N";

    protected override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt)
    {
        var want = ScenarioArgs.ParseInt(args[2]);
        // Clip names must match exactly, and a clip that was not played since the swap counts 0,
        // so "count 0" asserts silence for it.
        var count = context.SoundsSinceSwap().Count(s => s == args[0]);
        return count == want ? null : $"expected sound \"{args[0]}\" {want} times, saw {count}";
    }
}

/// <summary>The scenario word <c>expect volume</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectVolumeCommand() : NumberExpectation("volume", "volume", "The listener's master volume.", "expect volume 0")
{
    /// <summary>
    /// Read when the line runs, so it gives the present volume and no history. NumberExpectation
    /// compares it: for "expect volume 0", 0.00005 holds and 0.001 fails.
    /// </summary>
    protected override double Read(Runtime rt) => rt.Audio.ListenerVolume;
}

/// <summary>The scenario word <c>expect game-sound</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectGameSoundCommand() : NumberExpectation("game-sound", "game-sound",
    "The volume of the game's own sounds under the master: 0 while a full-window ad plays its own sound.", "expect game-sound 0")
{
    /// <summary>
    /// A separate reading from the listener's volume, so the two lines can hold different numbers
    /// at the same moment.
    /// </summary>
    protected override double Read(Runtime rt) => rt.Audio.GameSoundVolume;
}
