/*
 * Checks the text arguments in order (rifle, zero, wind), and the first bad one ends the run with
 * a line on the error writer and the usage exit code. The card is written only once all three have
 * passed.
 */
using System.Globalization;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Desktop.Cli;

/// <summary>"ballistics N [--zero M] [--wind KMH]": prints rifle N's range card; a wrong rifle or value is exit code 2.</summary>
internal static class RangeCardCommand
{
    public static int Run(string rifle, string? zero, string? wind, TextWriter output, TextWriter error)
    {
        // NumberStyles.None takes bare digits, so "+3", " 3" and an overflowing number fail in the
        // parse, before the range test.
        if (!int.TryParse(rifle, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number is < 1 or > WeaponTable.RifleCount)
        {
            error.WriteLine($"ballistics: \"{rifle}\" is not a rifle; the rifles are numbered 1 to {WeaponTable.RifleCount}.");
            return CommandLine.UsageError;
        }
        var metres = RangeCard.MinZero;
        if (zero is not null && (!int.TryParse(zero, NumberStyles.None, CultureInfo.InvariantCulture, out metres) || !RangeCard.IsZero(metres)))
        {
            error.WriteLine($"ballistics: --zero takes 100 to 1000 metres in steps of 100, not \"{zero}\".");
            return CommandLine.UsageError;
        }
        var kmh = RangeCard.DefaultWindKmh;
        // The float parser accepts "NaN", which fails both range comparisons and would pass as
        // valid; IsFinite stops it.
        if (wind is not null && (!float.TryParse(wind, NumberStyles.Float, CultureInfo.InvariantCulture, out kmh) || !float.IsFinite(kmh) || kmh is < 0 or > RangeCard.MaxWindKmh))
        {
            error.WriteLine($"ballistics: --wind takes a crosswind of 0 to {RangeCard.MaxWindKmh} km/h, not \"{wind}\".");
            return CommandLine.UsageError;
        }
        output.Write(RangeCard.Format(WeaponTable.Default.Rifle(number), metres, kmh));
        return 0;
    }
}
