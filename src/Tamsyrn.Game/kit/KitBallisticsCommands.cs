/*
 * Three scenario commands that let a script set the wind, set the scope's zero and check how many
 * of the player's rounds are in the air. Validate judges the arguments alone and returns an error
 * text, or null when they are good. Execute parses the same arguments again without checking them,
 * so it relies on Validate having passed. It then looks up the running scene's kit through
 * KitScript and returns null on success or a text saying what it saw instead.
 */
using System.Globalization;
using Tamsyrn.Engine.Scenarios;

namespace Tamsyrn.Game.Kit;

/// <summary>The scenario word <c>wind</c>, described by <see cref="Word"/>.</summary>
public sealed class KitWindCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "wind KMH DEGREES",
        "The running scene's wind (a mission's or the firing range's) blows at KMH km/h (0 to 25) from DEGREES off the player's start heading (0 = from behind, 90 = from the left). Flown rounds feel it.",
        "wind 20 90");

    public IReadOnlyList<string> Name { get; } = ["wind"];
    public bool IsExpectation => false;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count != 2) return "usage: wind KMH DEGREES";
        // Number gives null for a good argument, so the second is checked only when the first
        // passes, and the first bad one is reported.
        if ((ScenarioArgs.Number(args[0]) ?? ScenarioArgs.Number(args[1])) is { } error) return error;
        var kmh = ScenarioArgs.ParseDouble(args[0]);
        // Only the speed has a range; any number of degrees is accepted.
        return kmh is < 0 or > KitWind.MaxKmh ? $"\"{args[0]}\" is not a wind of 0 to 25 km/h" : null;
    }

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        var kit = KitScript.Kit(context);
        if (kit is null) return "expected a scene with a player, saw none";
        // The current heading is handed back unchanged, so the new angle is still measured from
        // the player's start heading.
        kit.Wind.Set((float)ScenarioArgs.ParseDouble(args[0]), (float)ScenarioArgs.ParseDouble(args[1]), kit.Wind.HeadingYaw);
        return null;
    }
}

/// <summary>The scenario word <c>zero</c>, described by <see cref="Word"/>.</summary>
public sealed class KitZeroCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "zero METRES",
        "The scope's zero (100 to 1,000 m in 100 m steps), as the zeroing keys set it.",
        "zero 800");

    public IReadOnlyList<string> Name { get; } = ["zero"];
    public bool IsExpectation => false;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count != 1) return "usage: zero METRES";
        if (ScenarioArgs.Int(args[0]) is { } error) return error;
        return RangeCard.IsZero(ScenarioArgs.ParseInt(args[0])) ? null : $"\"{args[0]}\" is not a zero of 100 to 1000 m in 100 m steps";
    }

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        var kit = KitScript.Kit(context);
        if (kit is null) return "expected a scene with a player, saw none";
        kit.SetZero(ScenarioArgs.ParseInt(args[0]));
        return null;
    }
}

/// <summary>The scenario word <c>expect bullets</c>, described by <see cref="Word"/>.</summary>
public sealed class KitExpectBulletsCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "expect bullets N",
        "The player's rounds in flight (a shotgun blast counts once).",
        "expect bullets 1");

    public IReadOnlyList<string> Name { get; } = ["expect", "bullets"];
    public bool IsExpectation => true;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) => args.Count == 1 ? ScenarioArgs.Count(args[0]) : "usage: expect bullets N";

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        // Without this check a scenario that is not running could pass "expect bullets 0".
        if (!context.Started) return ScenarioContext.NotRunning;
        var want = ScenarioArgs.ParseInt(args[0]);
        // No kit, or a kit without KitBullets, counts as 0 rounds. A round leaves the count when
        // its last pellet finishes, so a blast of eight pellets reads 1 until then.
        var saw = KitScript.Kit(context)?.Bullets?.RoundsInFlight ?? 0;
        return saw == want ? null : string.Create(CultureInfo.InvariantCulture, $"expected {want} bullets in flight, saw {saw}");
    }
}
