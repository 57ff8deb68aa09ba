/*
 * Two scenario words let a script serve a folder of VAST files and then check which pings arrived.
 * In each command Validate checks the arguments and Execute acts on them; Execute indexes and
 * parses without checking again, so Validate must have passed first. Both return null for success
 * and otherwise a message. The commands keep no state between calls: one hands the folder to the
 * run's settings, the other reads counts from AdsRunSettings.
 */
using System.Globalization;
using Tamsyrn.Engine.Scenarios;

namespace Tamsyrn.Game.Ads.Vast;

/// <summary>The scenario word <c>vast serve</c>, described by <see cref="Word"/>.</summary>
internal sealed class VastServeCommand : RunSettingCommand
{
    public override ScenarioWord? Word { get; } = new(
        "vast serve FOLDER",
        "The run's loopback server serves a folder of VAST files; \"{vast}\" in a tag is its address.",
        "vast serve vast");

    public override IReadOnlyList<string> Name { get; } = ["vast", "serve"];

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count != 1) return "usage: vast serve FOLDER";
        var folder = context.ScriptFile(args[0]);
        // Only existence is checked here; the contents are judged by VastFolder.Read in Execute.
        return Directory.Exists(folder) ? null : $"no folder \"{args[0]}\" (looked for {folder})";
    }

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        // Read gives no folder when nothing in it can be served or a file exceeds its type's cap,
        // such as an .xml over 1 MiB.
        var (folder, error) = VastFolder.Read(context.ScriptFile(args[0]));
        if (folder is null) return $"expected a folder of VAST files, saw: {error}";
        Settings(context).ServeVast(folder);
        return null;
    }
}

/// <summary>The scenario word <c>expect vast</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectVastCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "expect vast PING N",
        "How many times the run's server received a ping, summed over the whole chain.",
        "expect vast error:303 2");

    public IReadOnlyList<string> Name { get; } = ["expect", "vast"];
    public bool IsExpectation => true;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        const string usage = "usage: expect vast PING N (PING: impression, click, a tracking event such as complete, or error:CODE)";
        if (args.Count != 2 || args[0].Length == 0) return usage;
        // "error:303" leaves "303" after the six-character prefix, while "error:" leaves nothing
        // and is refused; other names pass unchecked.
        if (args[0].StartsWith("error:", StringComparison.Ordinal) && !int.TryParse(args[0][6..], NumberStyles.None, CultureInfo.InvariantCulture, out _))
            return $"\"{args[0]}\" is not error:CODE";
        // Digits only: "-1", "+2" and numbers beyond int are refused, but 0 is valid and asserts
        // that no such ping came.
        return int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"\"{args[1]}\" is not a count";
    }

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        var want = int.Parse(args[1], CultureInfo.InvariantCulture);
        var saw = AdsRunSettings.Of(context).Pings(args[0]);
        // The match is exact, so surplus pings fail too.
        return saw == want ? null : $"expected {want} {args[0]} ping(s) at the run's VAST server, saw {saw}";
    }
}
