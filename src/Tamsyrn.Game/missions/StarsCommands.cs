/*
 * Compares a mission's best star count in the saved store with the number a scenario expects:
 * Validate answers malformed arguments with a message, and Execute, which parses them again
 * without checks of its own, needs arguments that Validate has passed.
 */
using System.Globalization;
using Tamsyrn.Engine.Scenarios;

namespace Tamsyrn.Game.Missions;

/// <summary>The scenario word <c>expect stars</c>, described by <see cref="Word"/>.</summary>
public sealed class ExpectStarsCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "expect stars N K",
        "The best stars of mission N in saved state are K (0 to 3), with or without a running game.",
        "expect stars 1 3");

    public IReadOnlyList<string> Name { get; } = ["expect", "stars"];
    public bool IsExpectation => true;

    // it reads the store, which is there before the game starts
    public bool StartsGameItself => true;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count != 2) return "usage: expect stars MISSION STARS";
        if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > MissionTable.Count)
            return $"\"{args[0]}\" is not a mission from 1 to {MissionTable.Count}";
        // NumberStyles.None admits digits only, so "-1" already fails to parse and just the upper
        // bound is left to test; "0" passes.
        return int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k <= MissionStars.PerMission
            ? null
            : $"\"{args[1]}\" is not a number of stars from 0 to {MissionStars.PerMission}";
    }

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        var mission = int.Parse(args[0], CultureInfo.InvariantCulture);
        var want = int.Parse(args[1], CultureInfo.InvariantCulture);
        var saw = MissionStars.Best(context.Store, mission);
        // Null means the expectation holds. The match is exact, so a saved best of 3 fails "expect
        // stars 1 2".
        return saw == want ? null : $"expected {want} stars for mission {mission}, saw {saw}";
    }
}
