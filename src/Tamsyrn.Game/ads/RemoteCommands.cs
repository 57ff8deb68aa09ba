/*
 * Implements the scenario words that set up a run's remote configuration, reachability and
 * simulated ad networks. Each command checks its words in Validate and returns null or an error
 * text, then Execute writes the values to the one AdsRunSettings of the run. Execute indexes its
 * arguments and drops parse results without checking again, so it must be given only arguments
 * that Validate accepted. The remote command also carries those settings into each launched
 * runtime and tells the script runner when background work is due before the next frame.
 */
using System.Globalization;
using Tamsyrn.Engine.Scenarios;

namespace Tamsyrn.Game.Ads;

internal static class ScenarioContextLimits
{
    /// <summary>
    /// Upper limit handed to WaitForDueWork, in real time rather than game time, so a stalled
    /// background job cannot hold a script up without end.
    /// </summary>
    public static readonly TimeSpan DueWork = TimeSpan.FromSeconds(5);
}

/// <summary>Shared checks of the run-wide ad, network and remote settings.</summary>
internal abstract class RunSettingCommand : IScenarioCommand
{
    public abstract IReadOnlyList<string> Name { get; }
    public abstract ScenarioWord? Word { get; }
    public bool IsExpectation => false;

    // a setting may come before the first start and does not start the game
    public bool StartsGameItself => true;
    public abstract string? Validate(IReadOnlyList<string> args, ScenarioContext context);
    public abstract string? Execute(IReadOnlyList<string> args, ScenarioContext context);

    protected static AdsRunSettings Settings(ScenarioContext context) => AdsRunSettings.Of(context);

    /// <summary>
    /// Returns null when the text is usable, otherwise the error to show. Parsing is
    /// culture-invariant, so "0.5" reads the same on any machine, while "-1", "NaN" and "Infinity"
    /// are refused; "0" passes.
    /// </summary>
    protected static string? Seconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && double.IsFinite(seconds) && seconds >= 0
            ? null
            : $"\"{text}\" is not a number of seconds, 0 or more";
}

/// <summary>The scenario word <c>remote</c>, described by <see cref="Word"/>.</summary>
internal sealed class RemoteCommand : RunSettingCommand, IScenarioLaunchHook, IScenarioDueWork
{
    public override ScenarioWord? Word { get; } = new(
        "remote plan FILE | remote fail | remote none | remote slow S",
        "The run's remote configuration server.",
        "remote plan ads_plan.json");

    /// <summary>Every launch of the run takes the run's settings, made or not.</summary>
    public void Launched(ScenarioContext context) => context.RunSettings.Get<AdsRunSettings>().Apply(context.Runtime);

    /// <summary>Background work due by the next frame (a loopback answer, a simulated load) is waited for.</summary>
    public Task? Due(ScenarioContext context)
    {
        // Before the first start there is no running game whose clock or queue could be asked, and
        // null means nothing to wait for.
        if (!context.Started) return null;
        var runtime = context.Runtime;
        // Looks one step past the current clock reading, so work falling due exactly in the coming
        // frame is caught before that frame runs.
        var next = runtime.Clock.RealUnits + runtime.Clock.StepUnits;
        if (!runtime.MainThread.HasDueWork(next)) return null;
        // The wait blocks, so it runs on a pool thread and the caller gets a task to await.
        return Task.Run(() => runtime.MainThread.WaitForDueWork(next, ScenarioContextLimits.DueWork));
    }

    public override IReadOnlyList<string> Name { get; } = ["remote"];

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        const string usage = "usage: remote plan FILE | remote fail | remote none | remote slow SECONDS";
        if (args.Count == 0) return usage;
        switch (args[0])
        {
            case "plan":
                if (args.Count != 2) return usage;
                // The path goes through ScriptFile here and in Execute alike, so the file checked
                // is the file read.
                var file = context.ScriptFile(args[1]);
                return File.Exists(file) ? null : $"no plan file \"{args[1]}\" (looked for {file})";
            case "fail":
            case "none":
                return args.Count == 1 ? null : usage;
            case "slow":
                return args.Count == 2 ? Seconds(args[1], out _) : usage;
            default:
                return usage;
        }
    }

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        var settings = Settings(context);
        switch (args[0])
        {
            case "plan":
                var file = context.ScriptFile(args[1]);
                byte[] plan;
                try
                {
                    // The file may vanish or become unreadable after Validate saw it. An
                    // IOException then becomes the step's failure text, and the return comes
                    // before ServePlan, so the earlier settings stay in force.
                    plan = Engine.Core.BoundedFile.Read(file, Engine.Core.BoundedFile.SmallLimit);
                }
                catch (IOException e)
                {
                    return $"expected to read the plan {file}, saw {e.Message}";
                }
                settings.ServePlan(plan);
                break;
            case "fail": settings.Fail(); break;
            case "none": settings.NoAddress(); break;
            case "slow":
                // The returned error is ignored because Validate has already parsed this same
                // text; only the number is needed.
                Seconds(args[1], out var seconds);
                settings.Slow(seconds);
                break;
        }
        return null;
    }
}

/// <summary>The scenario word <c>network</c>, described by <see cref="Word"/>.</summary>
internal sealed class NetworkCommand : RunSettingCommand
{
    public override ScenarioWord? Word { get; } = new(
        "network offline|online",
        "Reachability as the game sees it, from now on and across relaunches.",
        "network offline");

    public override IReadOnlyList<string> Name { get; } = ["network"];

    /// <summary>
    /// The "or" joins the two patterns, not two conditions, so the count check covers both words.
    /// </summary>
    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 1 && args[0] is "offline" or "online" ? null : "usage: network offline|online";

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        // Written to the run's settings rather than the current runtime, so it can be set before a
        // game exists.
        Settings(context).Online = args[0] == "online";
        return null;
    }
}

/// <summary>The scenario word <c>ads</c>, described by <see cref="Word"/>.</summary>
internal sealed class AdsSettingCommand : RunSettingCommand
{
    public override ScenarioWord? Word { get; } = new(
        "ads fill first|second on|off | ads latency S | ads vast interstitial|rewarded URL",
        "The simulated ad networks of a script run: whether each fills and how long a load takes; `ads vast` fills that placement of the second network from a VAST tag.",
        "ads fill second off");

    public override IReadOnlyList<string> Name { get; } = ["ads"];

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        const string usage = "usage: ads fill first|second on|off | ads latency SECONDS | ads vast interstitial|rewarded URL";
        if (args.Count == 3 && args[0] == "fill") return args[1] is "first" or "second" && args[2] is "on" or "off" ? null : usage;
        if (args.Count == 3 && args[0] == "vast")
        {
            if (args[1] is not ("interstitial" or "rewarded")) return usage;
            // The server token is not a usable address by itself, so it is swapped for a loopback
            // one for this check only. Execute stores the text as typed, token included.
            var address = args[2].Replace(Vast.VastFolder.ServerToken, "http://127.0.0.1:9", StringComparison.Ordinal);
            return Engine.Platform.RemoteConfig.OfrepClient.IsUsableAddress(address, out _) ? null : $"\"{args[2]}\" is not an http or https address";
        }
        if (args.Count == 2 && args[0] == "latency") return Seconds(args[1], out _);
        return usage;
    }

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        var settings = Settings(context);
        if (args[0] == "vast")
        {
            if (args[1] == "rewarded") settings.VastRewarded = args[2];
            else settings.VastInterstitial = args[2];
            return null;
        }
        if (args[0] == "latency")
        {
            Seconds(args[1], out var seconds);
            settings.LoadSeconds = seconds;
            return null;
        }
        // Only "fill" gets this far, as the other two forms have returned. For example, "fill
        // second off" sets SecondFills to false and leaves FirstFills as it was.
        if (args[1] == "first") settings.FirstFills = args[2] == "on";
        else settings.SecondFills = args[2] == "on";
        return null;
    }
}
