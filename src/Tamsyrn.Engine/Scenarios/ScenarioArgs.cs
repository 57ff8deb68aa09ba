using System.Globalization;

namespace Tamsyrn.Engine.Scenarios;

/// <summary>
/// How scripts write their values, for every command to share: the checks return an error message or null, the
/// parses read what a check let through.
/// </summary>
public static class ScenarioArgs
{
    /// <summary>Null when <paramref name="s"/> is a 32-bit integer.</summary>
    public static string? Int(string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? null : $"\"{s}\" is not a 32-bit integer";

    /// <summary>Null when <paramref name="s"/> is a whole number of 0 or more (a count, an index).</summary>
    public static string? Count(string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= 0 ? null : $"\"{s}\" is not a whole number of 0 or more";

    /// <summary>Null when <paramref name="s"/> is a finite number.</summary>
    public static string? Number(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? null : $"\"{s}\" is not a number";

    /// <summary>The most game time one <c>run</c> or <c>frames</c> may ask for: a day.</summary>
    public const int MaxRunSeconds = 24 * 60 * 60;

    /// <summary>Null when <paramref name="s"/> is a span of game time from 0 to a day, in seconds.</summary>
    public static string? GameSeconds(string s) =>
        Number(s) ?? (ParseDouble(s) is >= 0 and <= MaxRunSeconds ? null : $"\"{s}\" is not a time from 0 to {MaxRunSeconds} seconds (a day)");

    /// <summary>Null when <paramref name="s"/> is a number of frames from 0 to a day's worth at 60 a second.</summary>
    public static string? FrameCount(string s) =>
        Int(s) ?? (ParseInt(s) is >= 0 and <= MaxRunSeconds * 60 ? null : $"\"{s}\" is not a number of frames from 0 to {MaxRunSeconds * 60} (a day)");

    public static int ParseInt(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public static double ParseDouble(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Splits a member reference, <c>Type.field</c> or <c>Type.field[INDEX]</c>; the error says what is wrong with it.</summary>
    public static (string? Type, string? Member, int? Index, string? Error) SplitReference(string reference)
    {
        int? index = null;
        var body = reference;
        var bracket = reference.IndexOf('[');
        if (bracket >= 0)
        {
            if (!reference.EndsWith(']')) return (null, null, null, $"\"{reference}\" has an unclosed index");
            if (!int.TryParse(reference[(bracket + 1)..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var i))
                return (null, null, null, $"\"{reference}\" has an index that is not a whole number");
            index = i;
            body = reference[..bracket];
        }
        var dot = body.IndexOf('.');
        if (dot <= 0 || dot == body.Length - 1) return (null, null, null, $"\"{reference}\" is not Type.field");
        return (body[..dot], body[(dot + 1)..], index, null);
    }

    /// <summary>Reads <c>name=INT</c>.</summary>
    public static bool ParseParam(string s, out string name, out int value)
    {
        var eq = s.IndexOf('=');
        name = eq > 0 ? s[..eq] : "";
        value = 0;
        return eq > 0 && int.TryParse(s[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A number as failures show it: at most four decimals, invariant.</summary>
    public static string Shown(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
