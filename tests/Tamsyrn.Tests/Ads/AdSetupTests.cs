/*
 * Checks how the ad settings file and the remote configuration address are read: good input is
 * used, bad input falls back to a default or to no address, and a list stands in for the log so
 * that the lines can be counted.
 */
using Tamsyrn.Desktop;
using Tamsyrn.Game.Ads;

namespace Tamsyrn.Tests.Ads;

public sealed class AdSetupTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so each one gets an empty folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tamsyrn-adsjson-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail a test that has passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(null, true, 1.0, "none")]
    [InlineData("""{"first": {"fillRate": 0.5, "latencyMs": [10, 20], "failure": "no-fill"}, "rewardedSeconds": 3}""", false, 0.5, "no-fill")]
    [InlineData("""{"first": {"fillRate": 2}}""", true, 1.0, "none")]
    [InlineData("""{"first": {"latencyMs": [50, 10]}}""", true, 1.0, "none")]
    [InlineData("""{"first": {"failure": "sometimes"}}""", true, 1.0, "none")]
    [InlineData("""{"frist": {}}""", true, 1.0, "none")]
    [InlineData("""{"first": """, true, 1.0, "none")]
    [InlineData("""[]""", true, 1.0, "none")]
    [InlineData("""{"vast": {"interstitial": "http://127.0.0.1:8090/wrapper-1.xml", "rewarded": "https://ads.example/tag?x=1"}}""", false, 1.0, "none")]
    [InlineData("""{"vast": {"rewarded": "file:///etc/passwd"}}""", true, 1.0, "none")]
    [InlineData("""{"vast": {"interstitial": "http://127.0.0.1/", "video": "x"}}""", true, 1.0, "none")]
    public void ads_json_is_read_or_gives_the_defaults_with_one_line(string? text, bool logged, double fillRate, string failure)
    {
        // A null text writes no file, and a missing file is also expected to log one line.
        var path = Path.Combine(_folder, AdsKnobs.FileName);
        if (text is not null) File.WriteAllText(path, text);
        var lines = new List<string>();
        var knobs = AdsKnobs.Load(path, lines.Add);
        Assert.Equal(logged ? 1 : 0, lines.Count);
        // One bad value discards its setting: a fill rate of 2 gives 1.0, not a clamped or kept
        // number.
        Assert.Equal(fillRate, knobs.First.FillRate);
        Assert.Equal(failure, knobs.First.Failure);
        // Only the row that sets it expects 3; the others expect the default of 15.
        Assert.Equal(text?.Contains("rewardedSeconds") == true ? 3 : 15, knobs.RewardedSeconds);
    }

    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData(null, "http://127.0.0.1:9000", "http://127.0.0.1:9000/", false)]
    [InlineData(null, "gopher://old", null, true)]
    [InlineData(null, "not a url", null, true)]
    [InlineData("https://flags.example/", "gopher://old", "https://flags.example/", false)]
    public void the_command_line_wins_over_the_setting_and_a_bad_setting_is_one_line_and_no_address(string? flag, string? setting, string? expected, bool logged)
    {
        var lines = new List<string>();
        // A given flag settles the matter, so a bad setting beside it is not even logged.
        var address = RemoteConfigSetup.Address(flag is null ? null : new Uri(flag), setting, lines.Add);
        // Uri adds the closing slash, which is why the expected text has one where the setting has
        // none.
        Assert.Equal(expected, address?.ToString());
        Assert.Equal(logged ? 1 : 0, lines.Count);
    }
}
