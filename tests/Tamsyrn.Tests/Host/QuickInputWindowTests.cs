namespace Tamsyrn.Tests.Host;

/// <summary>Real presses from the X server into the window: a press released again within one frame still counts.</summary>
[Collection("window runs")]
public sealed class QuickInputWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamsyrn-quick-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string[] Folders => ["--data-dir", Path.Combine(_dir, "data"), "--config-dir", Path.Combine(_dir, "config")];

    // each script gives up well inside the run's hang guard, so a press that went astray fails with the script's own line
    public static TheoryData<string, string, string[][]> QuickPresses => new()
    {
        // a zero-length click on SETTINGS opens the settings (the soldier leaves the stage)
        {
            "click", """
            pref set FirstTime 1
            load MainMenu
            screenshot {ready}
            wait until inactive MainMenu_NewScript.Character 60
            """,
            [["mousemove", "1085", "447"], ["click", "1"]]
        },
        // a key tapped with no delay while a rebinding waits is taken as the new control
        {
            "key while rebinding", """
            pref set FirstTime 1
            load MainMenu
            press MainMenu_NewScript.Setting
            set SettingsMenu.CaptureSeconds 600
            press SettingsMenu.Rebind Fire
            screenshot {ready}
            wait until inactive SettingsMenu.Capture 60
            expect setting Bindings.Fire Key:T,Pad:RightTrigger2
            """,
            [["key", "--delay", "0", "t"]]
        },
    };

    [SkippableTheory]
    [MemberData(nameof(QuickPresses))]
    public void a_press_shorter_than_a_frame_reaches_the_game(string caseName, string script, string[][] player)
    {
        WindowProcess.RequireWindows(player: true);
        var path = Path.Combine(_dir, "quick.scn");
        // the script's screenshot tells the player the game is ready for the press
        var ready = Path.Combine(_dir, "ready.png");
        File.WriteAllText(path, script.Replace("{ready}", ready, StringComparison.Ordinal));
        var (code, stdout, stderr) = WindowProcess.RunWithPlayer(["--script", path, .. Folders], player, ready);
        Assert.True(code == 0, $"{caseName}: exit {code}: {stdout} {stderr}");
    }

    /// <summary>
    /// A player who moves onto ABOUT and clicks at once, in the game's own loop (which waits between frames and
    /// reads the window's pointer once a frame), gets ABOUT: the click is judged where it happened, not where the
    /// window last saw the pointer (the stage, where it rested before). The player grabs the screen afterwards.
    /// </summary>
    [SkippableFact]
    public void a_click_straight_after_a_quick_move_presses_what_is_under_the_pointer()
    {
        WindowProcess.RequireWindows(player: true);
        RequireFfmpeg();
        var shot = Path.Combine(_dir, "after.png");
        var log = Path.Combine(_dir, "data", "tamsyrn.log");
        string[][] player = [["mousemove", "400", "600"], ["sleep", "1"], ["mousemove", "1085", "513", "click", "1"], ["sleep", "3"]];
        string[][] grab = [["ffmpeg", "-loglevel", "error", "-y", "-f", "x11grab", "-video_size", "1280x720", "-i", "\"$DISPLAY\"", "-frames:v", "1", shot]];
        var (code, stdout, stderr) = WindowProcess.RunWithPlayer(["--scene", "MainMenu", .. Folders], player, log, readyText: "first frame drawn", beforeQuitting: grab);
        Assert.True(code == 0, $"exit {code}: {stdout} {stderr}");
        // the About dialog's dark panel covers the stage left of the menu
        var (r, g, b, _) = WindowProcess.Mean(WindowProcess.ReadPng(shot), 250, 420, 350, 480);
        Assert.True(r < 60 && g < 60 && b < 70, $"the About dialog is not open: the stage shows ({r:0}, {g:0}, {b:0})");
    }

    private static void RequireFfmpeg()
    {
        var found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, "ffmpeg")));
        if (found) return;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail("ffmpeg is not installed, and this window test grabs the screen with it under CI (.ci/packages.txt installs it)");
        Skip.If(true, "ffmpeg is not installed: this window test grabs the screen with it (.ci/packages.txt installs it)");
    }
}
