/*
 * Runs the game with a usage event collector set, from the command line and settings down to a
 * killed process. Most tests call CommandLine.Run or AnalyticsUpload.Start inside the test process
 * and then look at the exit code, the log, the collector's records and the queue file. The last
 * one starts the game as a separate process, because it has to be killed halfway. Data and
 * settings live under a temporary folder that is removed after each test.
 */
using System.Diagnostics;
using Tamsyrn.Desktop.Cli;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Game.Core;
using Tamsyrn.Storage;
using Tamsyrn.Tests.Storage;

namespace Tamsyrn.Tests.Promo;

/// <summary>The game's own runs with a collector named: script runs, a bad flag, and a game killed mid-upload.</summary>
public sealed class AnalyticsGameTests : IDisposable
{
    /// <summary>
    /// Ends the waits of the process test if the game never gets as far as sending; it is no
    /// measure of speed.
    /// </summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("ftp://collector.example")]
    [InlineData("file:///tmp/collector")]
    [InlineData("collector")]
    public void A_collector_that_is_not_http_or_https_is_refused_before_the_game_starts(string endpoint)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CommandLine.Run(["--headless", "--data-dir", _folder.Path, "--analytics-endpoint", endpoint], output, error);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("--analytics-endpoint takes an http or https address", error.ToString());
        // No queue file means the address was refused before the run created anything in the data
        // folder.
        Assert.False(File.Exists(_folder.File(AnalyticsQueue.FileName)));
    }

    [Fact]
    public void The_collector_and_the_switch_are_kept_in_the_settings_file()
    {
        // Both values differ from the defaults checked below, so a field lost in writing or
        // reading would show up.
        var settings = new GameSettings { AnalyticsEndpoint = "http://127.0.0.1:4318", SendUsageEvents = false };
        var read = SettingsFile.Parse<GameSettings>(SettingsFile.Serialize(settings), "test", _ => { });
        Assert.Equal("http://127.0.0.1:4318", read.AnalyticsEndpoint);
        Assert.False(read.SendUsageEvents);
        // A file that names neither setting gives no collector and leaves the sending switch on,
        // so nothing is sent until a collector is named.
        var fresh = SettingsFile.Parse<GameSettings>("{\"version\": 1}", "test", _ => { });
        Assert.Null(fresh.AnalyticsEndpoint);
        Assert.True(fresh.SendUsageEvents);
    }

    /// <summary>
    /// No address and an empty one both mean that sending is not wanted, and are passed over in
    /// silence. Only an address that is there but unusable earns the log line.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0)]
    [InlineData("", false, 0)]
    [InlineData("ftp://collector.example", false, 1)]
    [InlineData("http://127.0.0.1:9", true, 0)]
    public void Only_a_named_http_collector_starts_sending_and_a_bad_setting_is_one_log_line(string? endpoint, bool starts, int lines)
    {
        var log = new List<string>();
        using var queue = AnalyticsQueue.Open(_folder.Path, _ => { }, TimeProvider.System);
        // Start returns null when it does not send; a using declaration accepts that and disposes
        // nothing.
        using var upload = AnalyticsUpload.Start(_folder.Path, queue, null, new SettingsStore(new GameSettings { AnalyticsEndpoint = endpoint }), log.Add);
        Assert.Equal(starts, upload is not null);
        Assert.Equal(lines, log.Count(l => l.Contains("analyticsEndpoint", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_script_run_queues_in_its_own_folder_and_sends_to_the_collector_it_is_given()
    {
        using var collector = new LoopbackCollector();
        var script = _folder.File("menu.scn");
        // The last line makes the script itself check that the event was raised, so exit code 0
        // already covers the game's side and the collector's records cover the sending.
        File.WriteAllText(script, "wait scene MainMenu 12\nrun 1\nexpect event main_start\n");
        var data = Path.Combine(_folder.Path, "data");
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CommandLine.Run(["--headless", "--script", script, "--data-dir", data, "--analytics-endpoint", collector.Base], output, error);
        Assert.True(code == 0, error.ToString());
        // quitting flushes for at most a second; the event was sent long before
        Assert.Contains(collector.Records, r => r.Body == "main_start");
        // The install id belongs to the run's own data folder, beside its queue.
        Assert.True(File.Exists(Path.Combine(data, "install-id")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_script_run_honours_the_switch_in_the_player_s_settings(bool send)
    {
        using var collector = new LoopbackCollector();
        var script = _folder.File("menu.scn");
        File.WriteAllText(script, "wait scene MainMenu 12\nrun 1\nexpect event main_start\n");
        var data = Path.Combine(_folder.Path, "data");
        var config = Path.Combine(_folder.Path, "config");
        Directory.CreateDirectory(config);
        // Doubled braces stand for single ones in an interpolated string; the file reads
        // {"version": 1, "sendUsageEvents": false} when send is false.
        File.WriteAllText(Path.Combine(config, SettingsFile.FileName), $"{{\"version\": 1, \"sendUsageEvents\": {(send ? "true" : "false")}}}");
        var error = new StringWriter();
        // The collector is named in both cases, so the switch in the settings is the only
        // difference between the two runs.
        var code = CommandLine.Run(["--headless", "--script", script, "--data-dir", data, "--config-dir", config, "--analytics-endpoint", collector.Base], new StringWriter(), error);
        Assert.True(code == 0, error.ToString());
        Assert.Equal(send, collector.Records.Any(r => r.Body == "main_start"));
        // switched off, the events stay queued on this machine
        using var queue = AnalyticsQueue.Open(data, _ => { }, TimeProvider.System)!;
        // Looked at only when sending is off, since a delivered event has left the queue.
        if (!send) Assert.Contains(queue.Pending(), e => e.Name == "main_start");
    }

    private static Process StartGame(string data, string collector)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Tamsyrn.Desktop.dll");
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs under; without it, the
        // dotnet found on the path is used.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList quotes each argument by itself, so folders with spaces work. The config
        // folder sits inside the data folder, which keeps the settings of whoever runs the tests
        // out of it.
        foreach (var a in new[] { game, "--headless", "--data-dir", data, "--config-dir", Path.Combine(data, "config"), "--scene", "MainMenu", "--analytics-endpoint", collector })
            start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
    }

    [Fact]
    public async Task A_game_killed_mid_upload_loses_no_event_and_sends_them_after_it_restarts()
    {
        using var guard = new CancellationTokenSource(HangGuard);
        var data = Path.Combine(_folder.Path, "data");
        Directory.CreateDirectory(data);
        // The queue is filled and closed before the game opens the same file. 700 events are more
        // than one batch of 512, so the kill leaves both events in flight and events not yet
        // tried.
        using (var queue = AnalyticsQueue.Open(data, _ => { }, TimeProvider.System)!)
            for (var i = 0; i < 700; i++) queue.Enqueue(new AnalyticsEvent("level_complete", new Dictionary<string, int> { ["level_index"] = i }));

        // the first collector takes each upload and never answers it
        using (var stuck = new LoopbackCollector { Answer = _ => (200, TimeSpan.FromMinutes(5)) })
        {
            using var game = StartGame(data, stuck.Base);
            try
            {
                while (stuck.Posts == 0) await Task.Delay(20, guard.Token);
            }
            finally
            {
                // Runs even when the wait above times out, so no game is left behind. Waiting for
                // the exit matters too: the second game must not open the queue while the first
                // still holds it.
                game.Kill();
                await game.WaitForExitAsync(guard.Token);
            }
        }

        using var collector = new LoopbackCollector();
        using var again = StartGame(data, collector.Base);
        try
        {
            // Counts distinct indexes, not records, because a batch taken but never answered may
            // come twice. Records without a level_index give null, which OfType drops.
            while (collector.Records.Select(r => r.Attributes.GetValueOrDefault("level_index")).OfType<long>().Distinct().Count() < 700)
                await Task.Delay(20, guard.Token);
        }
        finally
        {
            again.Kill();
            await again.WaitForExitAsync(guard.Token);
        }
        // Keeps to the events queued by the test, as the running game sends its own too. The
        // indexes 0 to 699 must be there without a gap; repeats are allowed.
        Assert.Equal(Enumerable.Range(0, 700).Select(i => (long)i),
            collector.Records.Where(r => r.Body == "level_complete").Select(r => (long)r.Attributes["level_index"]).Distinct().Order());
    }
}
