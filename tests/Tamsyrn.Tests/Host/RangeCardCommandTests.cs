/*
 * Calls the command line's ballistics command in-process, with string writers in place of the
 * console, and checks the exit code and both texts. Run puts the command's name before the
 * arguments, so each test gives only the rifle number and its options.
 */
using Tamsyrn.Desktop.Cli;

namespace Tamsyrn.Tests.Host;

public sealed class RangeCardCommandTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CommandLine.Run(["ballistics", .. args], output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void the_card_lists_every_hundred_metres_with_drop_hold_flight_and_drift()
    {
        var (code, output, error) = Run("1");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("AK Classic: 790 m/s, G7 0.243, sight 3.8 cm; zero 100 m, crosswind 10 km/h", lines[0]);
        // Two lines precede the 100 m row, so 300 m is found at index 4 and the twelfth line is
        // the 1000 m row.
        Assert.Equal(12, lines.Length);
        Assert.Equal(["300", "51", "1.7", "0.430", "14"], lines[4].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // zeroed at 800 m the round crosses the sight line there and rises above it nearer
        var zeroed = Run("10", "--zero", "800", "--wind", "0").Out.Split('\n');
        // The pattern demands exactly five columns and leaves the flight time open; drift is 0
        // because the wind is. In the next check a negative drop means the round is above the
        // sight line.
        Assert.Contains(zeroed, l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries) is ["800", "0", "0.0", _, "0"]);
        Assert.Contains(zeroed, l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries) is ["400", "-157", ..]);
    }

    /// <summary>
    /// The first value is the expected message and the rest become the arguments. Rifles 0 and 11
    /// lie just beyond 1 and 10, which the test above accepts. NaN parses as a number but compares
    /// false with any bound, so it needs its own case.
    /// </summary>
    [Theory]
    [InlineData("not a rifle", "0")]
    [InlineData("not a rifle", "11")]
    [InlineData("not a rifle", "two")]
    [InlineData("--zero takes", "3", "--zero", "150")]
    [InlineData("--zero takes", "3", "--zero", "1100")]
    [InlineData("--wind takes", "3", "--wind", "-1")]
    [InlineData("--wind takes", "3", "--wind", "NaN")]
    [InlineData("--wind takes", "3", "--wind", "40")]
    public void a_wrong_rifle_or_value_is_refused_with_exit_code_2(string message, params string[] args)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(message, error);
    }
}
