/*
 * Lets scenario scripts act on the game's ads and check ad and field state. Validate looks at a
 * command's words without needing a running game, and Execute then indexes and parses the same
 * arguments unguarded, so it must only get arguments that passed. Both return null for success and
 * a message otherwise. The ad commands reach the full-window ads and counts through the
 * AdsEnvironment of the context's runtime, while banner state comes from the Zarvell instance. The
 * field check resolves its Type.field reference through the scenario context.
 */
using System.Globalization;
using System.Reflection;
using Tamsyrn.Engine.Scenarios;

namespace Tamsyrn.Game.Ads;

/// <summary>The scenario word <c>ad</c>, described by <see cref="Word"/>.</summary>
internal sealed class AdCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "ad complete | ad skip | ad click",
        "Acts on the full-window ad on top.",
        "ad complete");

    public IReadOnlyList<string> Name { get; } = ["ad"];
    public bool IsExpectation => false;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 1 && args[0] is "complete" or "skip" or "click" ? null : "usage: ad complete|skip|click";

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        var ads = AdsEnvironment.For(context.Runtime).FullWindow;
        if (ads.Top is not { } top) return "expected a full-window ad, saw none";
        switch (args[0])
        {
            case "complete": ads.Complete(); break;
            case "skip":
                // Skipping needs a rewarded ad or one with a CloseAfter value; for any other ad
                // the step fails here, before Skip is called.
                if (!top.Rewarded && top.CloseAfter is null) return $"expected a rewarded ad or a creative from an ad server on top, saw {top.Kind}";
                ads.Skip();
                break;
            case "click": ads.Click(); break;
        }
        context.Flush();
        return null;
    }
}

/// <summary>The scenario word <c>expect ad</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectAdCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "expect ad BANNER shown|hidden | expect ad fullscreen KIND|none | expect ad count KIND N",
        "A banner is shown or hidden, the full-window ad on top is of that kind (or there is none), or that many full-window ads of a kind have been shown.",
        "expect ad fullscreen second-rewarded");

    private static readonly string[] Banners = ["small-banner", "large-banner", "gameplay-banner"];
    /// <summary>
    /// Count checks accept these kinds and the banner names. A misspelt kind is rejected in
    /// Validate; otherwise its count would read 0 and "count KIND 0" would pass wrongly.
    /// </summary>
    private static readonly string[] FullWindow = ["interstitial", "recession", "rewarded", "second-interstitial", "second-rewarded"];

    public IReadOnlyList<string> Name { get; } = ["expect", "ad"];
    public bool IsExpectation => true;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        const string usage = "usage: expect ad BANNER shown|hidden | expect ad fullscreen KIND|none | expect ad count KIND N";
        if (args.Count == 2 && Banners.Contains(args[0])) return args[1] is "shown" or "hidden" ? null : usage;
        if (args.Count == 2 && args[0] == "fullscreen") return FullWindow.Contains(args[1]) || args[1] == "none" ? null : $"unknown full-window ad \"{args[1]}\"";
        if (args.Count == 3 && args[0] == "count")
        {
            if (!Banners.Contains(args[1]) && !FullWindow.Contains(args[1])) return $"unknown ad \"{args[1]}\"";
            // NumberStyles.None allows digits alone, so "-1", "+2" and " 3" are refused, as is a
            // number too large for int. That is what lets Execute call int.Parse without a guard.
            return int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"\"{args[2]}\" is not a count";
        }
        return usage;
    }

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) return "expected a running game, saw none (load or run first)";
        var rt = context.Runtime;
        var env = AdsEnvironment.For(rt);
        if (args[0] == "fullscreen")
        {
            // With no ad on top the kind reads "none", so the script's word "none" needs no case
            // of its own.
            var saw = env.FullWindow.Top?.Kind ?? "none";
            return saw == args[1] ? null : $"expected ad fullscreen {args[1]}, saw {saw}";
        }
        if (args[0] == "count")
        {
            var want = int.Parse(args[2], CultureInfo.InvariantCulture);
            var count = env.Count(args[1]);
            return count == want ? null : $"expected {want} appearances of {args[1]}, saw {count}";
        }
        var shown = BannerShown(args[0]);
        var state = shown ? "shown" : "hidden";
        return state == args[1] ? null : $"expected ad {args[0]} {args[1]}, saw {state}";
    }

    /// <summary>
    /// Without an ad manager a banner counts as hidden, so "hidden" passes and "shown" fails. The
    /// last arm takes whatever name is left, which is only gameplay-banner while Validate limits
    /// the names; a name added to Banners needs its own arm here.
    /// </summary>
    private static bool BannerShown(string kind) => Zarvell.Instance is { } ads && ads.BannerShown(kind switch
    {
        "small-banner" => BannerSlot.Small,
        "large-banner" => BannerSlot.Large,
        _ => BannerSlot.Gameplay,
    });
}

/// <summary>The scenario word <c>expect field</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectFieldCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "expect field Type.field VALUE",
        "A field's value, converted as `set` converts it.",
        "expect field Zarvell.Small_Banner false");

    public IReadOnlyList<string> Name { get; } = ["expect", "field"];
    public bool IsExpectation => true;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count != 2) return "usage: expect field Type.field VALUE";
        var reference = args[0];
        var dot = reference.IndexOf('.');
        // The first dot splits the reference: "Zarvell.Small_Banner" has it at index 7, giving
        // type "Zarvell" and member "Small_Banner". A missing dot (-1), a leading one or one at
        // the very end leaves a side empty and is refused.
        if (dot <= 0 || dot == reference.Length - 1) return $"\"{reference}\" is not Type.field";
        var type = context.FindType(reference[..dot]);
        if (type is null) return $"unknown type \"{reference[..dot]}\"";
        return TypeIndex.Member(type, reference[(dot + 1)..]) is null ? $"{type.Name} has no field \"{reference[(dot + 1)..]}\"" : null;
    }

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) return "expected a running game, saw none (load or run first)";
        var (value, error) = context.Value(args[0]);
        if (error is not null) return error;
        var (_, member, _) = context.ResolveMember(args[0]);
        // The declared type, not the current value's, drives the conversion, so it is known even
        // when the value is null. A member that is not a field is taken to be a property.
        var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member!).PropertyType;
        object? want;
        try
        {
            // the same conversions a script's set makes
            want = TypeIndex.Convert(args[1], type);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            return $"expected a value for {args[0]}, saw \"{args[1]}\": {e.Message}";
        }
        // Floating-point values match within 0.0001, so 2.5 matches "2.50005" but not "2.501"; NaN
        // matches nothing, itself included. Other pairs need exact equality, and two nulls are
        // equal.
        var equal = (value, want) switch
        {
            (float a, float b) => Math.Abs(a - b) <= 1e-4,
            (double a, double b) => Math.Abs(a - b) <= 1e-4,
            _ => Equals(value, want),
        };
        return equal ? null : $"expected {args[0]} {args[1]}, saw {Show(value)}";
    }

    /// <summary>
    /// Booleans print in lower case and numbers with the invariant culture, so a failure message
    /// reads the same on every machine.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
