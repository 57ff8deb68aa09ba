using System.Diagnostics;
using Tamsyrn.Desktop.Host.Platform;
using Tamsyrn.Game.Scenes;

namespace Tamsyrn.Tests.Host;

/// <summary>A window start that fails ends in the game's own words, never in a signal.</summary>
public sealed class WindowStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamsyrn-start-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("PLATFORM: Failed to initialize graphics device", true)]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :71", false)]
    [InlineData("AUDIO: Failed to initialize playback device", false)]
    [InlineData("TEXTURE: Failed to load texture", false)]
    public void only_the_library_s_failed_start_lines_stop_the_start(string line, bool fatal) =>
        Assert.Equal(fatal, WindowStart.IsFatal(line));

    [Theory]
    [InlineData(true, 1, true, true)]
    [InlineData(true, 2, true, true)]
    [InlineData(true, 3, true, false)]
    [InlineData(true, 1, false, false)]
    [InlineData(false, 1, true, false)]
    public void a_failed_start_is_made_again_only_by_the_game_s_own_process_while_the_display_answers(bool mayRestart, int attempt, bool answers, bool retry) =>
        Assert.Equal(retry, WindowStart.ShouldRetry(mayRestart, attempt, answers));

    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(2, true, 2)]
    [InlineData(3, true, 3)]
    [InlineData(99, false, 3)]
    public void the_display_counts_as_gone_only_after_a_few_tries(int failuresFirst, bool answers, int waits)
    {
        var calls = 0;
        var waited = new List<int>();
        Assert.Equal(answers, DisplayProbe.Answers(":5", _ => calls++ >= failuresFirst, waited.Add));
        Assert.Equal(waits, waited.Count);
        Assert.True(waited.Sum() < 1000);
    }

    public static TheoryData<double> KillMoments => [0.05, 0.3, 0.6, 0.9, 1.5];

    /// <summary>The X server stops at a moment of the start: before the window, while it opens, after the first frame.</summary>
    [SkippableTheory]
    [MemberData(nameof(KillMoments))]
    public void a_display_that_goes_away_during_the_start_ends_the_game_with_its_own_line_not_a_signal(double seconds)
    {
        WindowProcess.RequireWindows();
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        Skip.If(xvfb is null, "Xvfb is not installed: this test starts a display of its own");
        var number = 300 + Random.Shared.Next(600);
        while (File.Exists($"/tmp/.X{number}-lock")) number++;
        using var server = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            for (var i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{number}"); i++) Thread.Sleep(50);
            var game = WindowProcess.Start(["--scene", RangeScene.Name, "--screenshot", Path.Combine(_dir, "s.png"), "--after", "3",
                "--data-dir", Path.Combine(_dir, "data"), "--config-dir", Path.Combine(_dir, "config")],
                new Dictionary<string, string?> { ["DISPLAY"] = $":{number}", ["WAYLAND_DISPLAY"] = null });
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            server.Kill();
            var (code, _, stderr) = WindowProcess.Finish(game);
            Assert.True(code is 1 or 2, $"exit {code} after the display went at {seconds} s: {stderr}");
            Assert.Contains(code == 2 ? "could not be opened" : "went away", stderr);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }
}
