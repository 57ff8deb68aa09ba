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
}
