/*
 * Runs the real game as a child process and judges it from outside, by exit code, output and the
 * pixels of its screenshots. One theory starts it with no usable display and expects a single line
 * of explanation; the other tests run it under Xvfb and compare mean colour and brightness spread
 * over fixed rectangles of a 1280 by 720 picture. Tolerances are wide because the checks look for
 * sky, grass, panel and fog, not exact pixels.
 */
using Tamsyrn.Desktop.Host.Platform;
using Tamsyrn.Game.Scenes;

namespace Tamsyrn.Tests.Host;

/// <summary>The real window under Xvfb, and the real game without any display.</summary>
[Collection("window runs")]
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamsyrn-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Spread into each command line, so that the game's data and config stay inside this test's
    /// temporary folder.
    /// </summary>
    private string[] Folders => ["--data-dir", Path.Combine(_dir, "data"), "--config-dir", Path.Combine(_dir, "config")];

    /// <summary>
    /// A null display means DISPLAY is removed from the child's environment; \":987\" is set but
    /// has no server behind it. Each case expects its own wording.
    /// </summary>
    public static TheoryData<string, string?, string> NoDisplays => new()
    {
        { "neither variable set", null, "No display found" },
        { "a display nobody serves", ":987", "could not be opened" },
    };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void without_a_display_the_game_says_so_in_one_line_and_exits_with_2(string caseName, string? display, string expected)
    {
        var (code, stdout, stderr) = WindowProcess.Run(["--scene", RangeScene.Name, .. Folders], underXvfb: false,
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(code == DisplayProbe.NoDisplayExitCode, $"{caseName}: exit {code}; {stderr}");
        // Single fails on no line as well as on two, so a stack trace or library chatter on stderr
        // breaks the test.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
        Assert.Contains("--headless", line);
        Assert.Equal("", stdout.Trim());
    }

    [SkippableFact]
    public void the_range_draws_sky_above_terrain_below_and_its_panel_on_the_right()
    {
        WindowProcess.RequireWindows();
        // The shots folder does not exist yet, so the game has to create it for the picture to be
        // readable below.
        var shot = Path.Combine(_dir, "shots", "range.png");
        var (code, _, stderr) = WindowProcess.Run(["--scene", RangeScene.Name, "--screenshot", shot, "--after", "1", .. Folders], underXvfb: true);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var image = WindowProcess.ReadPng(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // A picture of one flat colour has a spread of 0, so this catches a window that opened but
        // drew nothing.
        var whole = WindowProcess.Mean(image, 0, 0, 1280, 720);
        Assert.True(whole.Spread > 20, $"the picture is nearly blank (spread {whole.Spread:0.0})");

        // The sky and ground samples stop at x 800, clear of the panel, which is sampled from x
        // 870.
        var sky = WindowProcess.Mean(image, 0, 0, 800, 60);
        Assert.True(sky.B > sky.R + 40 && sky.B > 150, $"the top is not sky: {sky}");

        var ground = WindowProcess.Mean(image, 0, 640, 800, 720);
        Assert.True(ground.G > ground.R + 20 && ground.G > ground.B + 20, $"the bottom is not grass: {ground}");

        // the panel: dark and grey where the view beside it is bright, with light title text on it
        var panel = WindowProcess.Mean(image, 870, 556, 1210, 582);
        // Uses the same rows as the panel sample, so that only the horizontal position differs
        // between the two.
        var beside = WindowProcess.Mean(image, 500, 556, 800, 582);
        Assert.True(panel.G < beside.G - 50 && Math.Abs(panel.B - panel.R) < 40, $"no panel at the right: {panel} beside {beside}");
        var title = WindowProcess.Mean(image, 980, 92, 1100, 128);
        Assert.True(title.Spread > 40, $"no title text on the panel (spread {title.Spread:0.0})");
    }

    [SkippableFact]
    public void a_window_script_presses_the_fog_button_and_saves_a_screenshot_where_it_says()
    {
        WindowProcess.RequireWindows();
        var clear = Path.Combine(_dir, "clear.png");
        // Neither the folder nor a .png ending is there to help: the path must be used as written.
        // ReadPng goes by the file's content, so the odd ending does not matter to it.
        var fog = Path.Combine(_dir, "deep", "fog.shot");
        var script = Path.Combine(_dir, "fog.scn");
        // The raw string drops the indentation of its closing quotes, so each command starts at
        // the first column of the script.
        File.WriteAllText(script, $"""
            load {RangeScene.Name}
            frames 3
            screenshot {clear}
            press RangeControls.Fog
            frames 3
            screenshot {fog}
            expect fog on
            """);
        var (code, stdout, stderr) = WindowProcess.Run(["--script", script, .. Folders], underXvfb: true);
        Assert.True(code == 0, $"exit {code}: {stdout} {stderr}");

        // beyond the range the mountains and the forest edge fade into an even grey
        var before = WindowProcess.Mean(WindowProcess.ReadPng(clear), 0, 240, 800, 330);
        var after = WindowProcess.Mean(WindowProcess.ReadPng(fog), 0, 240, 800, 330);
        // Fog flattens contrast: a spread of 30 before must fall below 15 after. Comparing with
        // the clear picture avoids a fixed limit that depends on the scenery.
        Assert.True(after.Spread < before.Spread / 2, $"no fog: spread {before.Spread:0.0} before, {after.Spread:0.0} after");
        Assert.True(Math.Abs(after.B - after.R) < Math.Abs(before.B - before.R), $"the far view did not turn grey: {before} then {after}");
    }
}
