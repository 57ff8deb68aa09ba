/*
 * Writes and checks integer preferences from a script, with or without a running game. Both
 * commands use the context's Store, which is opened on first use and kept for the whole run, so a
 * value written before the first launch is there when the game starts and stays through a
 * relaunch. Neither check sets ValidatedStart, so a seed line may still follow these words.
 */
namespace Tamsyrn.Engine.Scenarios.Commands;

/// <summary>The scenario word <c>pref</c>, described by <see cref="Word"/>.</summary>
internal sealed class PrefCommand() : BuiltInCommand("pref")
{
    public override ScenarioWord? Word { get; } = new(
        "pref set KEY INT | pref delete KEY",
        "Writes the store directly, as another program would.",
        "pref set SP 100");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count >= 1 && args[0] == "set") return args.Count == 3 ? ScenarioArgs.Int(args[2]) : "usage: pref set KEY INT";
        if (args.Count >= 1 && args[0] == "delete") return args.Count == 2 ? null : "usage: pref delete KEY";
        return "usage: pref set KEY INT | pref delete KEY";
    }

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        // Validate lets only set and delete through, so the else branch means delete.
        if (args[0] == "set") context.Store.SetInt(args[1], ScenarioArgs.ParseInt(args[2]));
        else context.Store.DeleteKey(args[1]);
        // Does a running game's end-of-frame work without advancing time; before the first start
        // it does nothing.
        context.Flush();
        return null;
    }
}

/// <summary>The scenario word <c>expect pref</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectPrefCommand() : BuiltInCommand("expect", "pref")
{
    public override ScenarioWord? Word { get; } = new(
        "expect pref KEY INT | expect pref KEY between LO HI",
        "Reads the store, with or without a running game.",
        "expect pref CheckAD 1");

    public override bool IsExpectation => true;

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count == 2) return ScenarioArgs.Int(args[1]);
        // The second bound is checked only when the first is fine, so between 1 x complains about
        // x.
        if (args.Count == 4 && args[1] == "between") return ScenarioArgs.Int(args[2]) ?? ScenarioArgs.Int(args[3]);
        return "usage: expect pref KEY INT | expect pref KEY between LO HI";
    }

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        var v = context.Store.GetInt(args[0]);
        // The word count alone tells the forms apart: two are KEY INT, four are KEY between LO HI,
        // and Validate lets no other count through.
        if (args.Count == 2)
        {
            var want = ScenarioArgs.ParseInt(args[1]);
            return v == want ? null : $"expected \"{args[0]}\" = {want}, saw {v}";
        }
        var lo = ScenarioArgs.ParseInt(args[2]);
        var hi = ScenarioArgs.ParseInt(args[3]);
        // Both ends belong to the range: between 1 3 accepts 1, 2 and 3.
        return v >= lo && v <= hi ? null : $"expected \"{args[0]}\" between {lo} and {hi}, saw {v}";
    }
}
