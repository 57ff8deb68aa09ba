/*
 * Checks how the game behaves when its window cannot open, its display vanishes or a signal asks
 * it to stop. Three tests call the decision code directly: which log lines count as fatal, when
 * another attempt is allowed, and how a silent display is probed. The others run the built game as
 * a child through WindowProcess, against an Xvfb server of their own, and judge it by exit code
 * and stderr. Those that act on a running game first poll its log through LogSays, so its data
 * directory must be the one under _dir where that method looks.
 */
using Tamsyrn.Desktop.Host.Platform;
using Tamsyrn.Game.Scenes;

namespace Tamsyrn.Tests.Host;

/// <summary>A window start that fails ends in the game's own words, never in a signal.</summary>
[Collection("window runs")]
public sealed class WindowStartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every run gets an empty folder and
    /// LogSays cannot match a line left by an earlier game.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tamsyrn-start-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The error number alone does not decide: 65544 is fatal when the window could not be created
    /// and harmless when the clipboard could not be set. Nor do the words "Failed to initialize",
    /// which the audio line has too.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("PLATFORM: Failed to initialize graphics device", true)]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :71", true)]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", true)]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true)]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", true)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to create window", true)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to set clipboard", false)]
    [InlineData("GLFW: Error: 65539 Description: Invalid key 0", false)]
    [InlineData("AUDIO: Failed to initialize playback device", false)]
    [InlineData("TEXTURE: Failed to load texture", false)]
    public void only_the_library_s_failed_start_lines_stop_the_start(string line, bool fatal) =>
        Assert.Equal(fatal, WindowStart.IsFatal(line));

    /// <summary>
    /// Attempts count from 1 and the third is the last, so failures 1 and 2 may be followed by
    /// another start. Each of the last three rows breaks one condition alone, which shows that all
    /// three are needed.
    /// </summary>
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
        // The fake probe fails while its call number, counted from 0, is below failuresFirst: with
        // 2, calls 0 and 1 fail and the third answers after two waits. Passing waited.Add records
        // each requested wait instead of sleeping, so the test takes no real time.
        Assert.Equal(answers, DisplayProbe.Answers(":5", _ => calls++ >= failuresFirst, waited.Add));
        Assert.Equal(waits, waited.Count);
        Assert.True(waited.Sum() < 1000);
    }

    /// <summary>A display that answers but cannot give the window its drawing context: every start fails the same way.</summary>
    [SkippableFact]
    public void a_start_that_keeps_failing_is_made_again_twice_and_then_ends_with_the_game_s_own_line()
    {
        WindowProcess.RequireWindows();
        // Without GLX the server still accepts connections, so the display counts as answering and
        // the retries go on; only the drawing context fails.
        using var display = WindowProcess.VirtualDisplay.Start("-extension", "GLX");
        // The null removes WAYLAND_DISPLAY from the child's environment, so a Wayland session on
        // the developer's machine cannot be picked over the test's X display.
        var (code, _, stderr) = WindowProcess.Finish(WindowProcess.Start(["--scene", RangeScene.Name, "--screenshot", Path.Combine(_dir, "s.png"), "--after", "1",
            "--data-dir", Path.Combine(_dir, "data"), "--config-dir", Path.Combine(_dir, "config")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null }));
        Assert.True(code == 2, $"exit {code}: {stderr}");
        Assert.Contains("window start 1 of 3 failed", stderr);
        Assert.Contains("window start 2 of 3 failed", stderr);
        Assert.Contains("window start 3 of 3 failed", stderr);
        // Trim drops the final newline; nothing else may follow the game's own line on stderr.
        Assert.EndsWith(WindowStart.CouldNotOpen, stderr.Trim());
    }

    /// <summary>
    /// The X server stops once the game's first frame is on screen. (A display gone before the start is the probe's
    /// case, in the window tests; a start the library cannot make is the case above. A server that dies in the
    /// moment the graphics driver sets up its context can still crash the driver; see the bench notes.)
    /// </summary>
    [SkippableFact]
    public void a_display_that_goes_away_after_the_first_frame_ends_the_game_with_its_own_line_not_a_signal()
    {
        WindowProcess.RequireWindows();
        using var display = WindowProcess.VirtualDisplay.Start();
        var game = WindowProcess.Start(["--scene", RangeScene.Name, "--screenshot", Path.Combine(_dir, "s.png"), "--after", "30",
            "--data-dir", Path.Combine(_dir, "data"), "--config-dir", Path.Combine(_dir, "config")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        // The loop also stops when the game exits or a minute passes; neither is asserted here,
        // but the exit code and message checks below then decide.
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (!game.Process.HasExited && !LogSays("first frame drawn") && DateTime.UtcNow < until) Thread.Sleep(20);
        // The using declaration will call Stop again on disposal, which does nothing once the
        // server has exited.
        display.Stop();

        var (code, _, stderr) = WindowProcess.Finish(game);
        // A process killed by a signal would report 128 plus the signal's number, such as 139 for
        // SIGSEGV, so 1 shows that the game ended itself.
        Assert.True(code == 1, $"exit {code}: {stderr}");
        Assert.Contains("went away; the game stops", stderr);
    }

    [SkippableTheory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void ctrl_c_in_the_terminal_or_a_termination_signal_closes_the_game_as_quitting_does(string signal)
    {
        WindowProcess.RequireWindows();
        using var display = WindowProcess.VirtualDisplay.Start();
        var data = Path.Combine(_dir, "data");
        // The game is launched through env, which replaces itself with the program it runs, so the
        // process id signalled below is the game's own.
        var game = WindowProcess.Start(["--scene", RangeScene.Name, "--data-dir", data, "--config-dir", Path.Combine(_dir, "config")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null }, signalsAsInATerminal: true);
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (!game.Process.HasExited && !LogSays("first frame drawn") && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.False(game.Process.HasExited, "the game ended before it was signalled");
        // Process.Kill would send SIGKILL, which no program can handle, so the kill command
        // delivers the named signal instead.
        using (var kill = System.Diagnostics.Process.Start("kill", ["-s", signal, game.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();

        var (code, _, stderr) = WindowProcess.Finish(game);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains($"SIG{signal} received; quitting", stderr);
        // the store was closed as on a normal quit: its log folded into the file and removed
        Assert.False(File.Exists(Path.Combine(data, "prefs.db-wal")));
    }

    /// <summary>
    /// Rereads the whole log on each poll. The game still has the file open for writing, so it must
    /// be opened with FileShare.ReadWrite. A file or folder not yet created raises a kind of
    /// IOException and counts as "not yet".
    /// </summary>
    private bool LogSays(string text)
    {
        try
        {
            using var stream = new FileStream(Path.Combine(_dir, "data", "tamsyrn.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd().Contains(text);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
