/*
 * Checks what a release shows to players: the version number, the icon, the desktop entry and the
 * metainfo. The expected version is read from Directory.Build.props, which is found by walking up
 * from the test binaries, and is then compared with the game's own text, the command line, the
 * About panel and the newest release entry. Drawn icons come from running the game as a child
 * process, while the packaged ones are read straight from the repository.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;
using Tamsyrn.Tests.Menus;

namespace Tamsyrn.Tests.Host;

/// <summary>One version everywhere a player sees one, and desktop files that agree with the game.</summary>
[Collection("window runs")]
public sealed class ReleaseFilesTests
{
    /// <summary>
    /// The nearest folder upwards that holds Directory.Build.props wins, so the tests must run from
    /// a build output inside the checkout. Parent is null at the drive root, which ends the loop
    /// and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
        throw new InvalidOperationException("Directory.Build.props not found above the test folder");
    }

    /// <summary>
    /// Single throws unless the file holds exactly one Version element, so adding a second one,
    /// even under a condition, breaks the tests that ask for the version.
    /// </summary>
    private static string PropsVersion() =>
        XDocument.Load(Path.Combine(RepoRoot(), "Directory.Build.props")).Descendants("Version").Single().Value;

    [Fact]
    public void the_game_the_command_line_and_the_about_panel_show_the_version_of_the_build_props()
    {
        var version = PropsVersion();
        // Three plain numbers only: 1.2.0 passes, 1.2.0-beta does not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Equal(version, GameVersion.Text);

        var (code, stdout, stderr) = WindowProcess.Run(["--version"], underXvfb: false);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Equal(version, stdout.Trim());

        using var game = GameFixture.Menus();
        game.Load(SceneNames.MainMenu);
        game.Press(game.Get<MainMenu_NewScript>().AboutUs);
        // The label counts only while it is active in the hierarchy, so the About panel has to be
        // opened first. Single also fails if two active objects are named Version.
        var shown = game.Runtime.FindAll<UiText>().Single(t => t.Owner.Name == "Version" && t.Owner.ActiveInHierarchy);
        Assert.Equal("Version " + version, shown.Text);
    }

    [SkippableFact]
    public void the_game_draws_its_icon_at_the_size_asked_and_refuses_a_size_out_of_range()
    {
        // This half comes before RequireWindows and does not start Xvfb, so size 8 must be refused
        // with exit code 2 before any display is asked for.
        var (refused, _, why) = WindowProcess.Run(["--render-icon", Path.Combine(Path.GetTempPath(), "never.png"), "--icon-size", "8"], underXvfb: false);
        Assert.True(refused == 2, $"exit {refused}: {why}");
        Assert.Contains("--icon-size", why);

        WindowProcess.RequireWindows();
        var folder = Directory.CreateTempSubdirectory("tamsyrn-icon-").FullName;
        try
        {
            // The icons subfolder is not created here, so the command has to make it.
            var path = Path.Combine(folder, "icons", "icon.png");
            var (code, stdout, stderr) = WindowProcess.Run(["--render-icon", path, "--icon-size", "64"], underXvfb: true);
            Assert.True(code == 0, $"exit {code}: {stdout}{stderr}");
            var icon = WindowProcess.ReadPng(path);
            Assert.Equal((64, 64), (icon.Width, icon.Height));
            Assert.True(WindowProcess.Mean(icon, 0, 0, 64, 64).Spread > 20, "the icon is nearly blank");
            // the target's red ring is in the middle of the picture
            var middle = WindowProcess.Mean(icon, 24, 24, 40, 40);
            // Grey and white have equal red and green, so a lead of more than 30 needs real red.
            Assert.True(middle.R > middle.G + 30, $"no red target in the middle: {middle}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void the_desktop_entry_starts_the_launcher_with_the_icon_the_installer_places()
    {
        var entry = File.ReadAllLines(Path.Combine(RepoRoot(), "packaging", "org.tamsyrn.Tamsyrn.desktop"));
        // Returns the text after "k=": for Icon it skips five characters. Single throws when the
        // key is missing or stands twice, for instance in a second group of the entry.
        string Key(string k) => entry.Single(l => l.StartsWith(k + "=", StringComparison.Ordinal))[(k.Length + 1)..];
        Assert.Equal("tamsyrn", Key("Exec"));
        Assert.Equal("org.tamsyrn.Tamsyrn", Key("Icon"));
        Assert.Equal("Game;ActionGame;", Key("Categories"));
        foreach (var size in new[] { 128, 256 })
        {
            var icon = WindowProcess.ReadPng(Path.Combine(RepoRoot(), "packaging", "icons", $"{size}x{size}", "org.tamsyrn.Tamsyrn.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            Assert.True(WindowProcess.Mean(icon, 0, 0, size, size).Spread > 20, $"the {size} icon is nearly blank");
        }
    }

    [Fact]
    public void the_metainfo_names_the_desktop_entry_and_its_newest_release_is_this_version()
    {
        var doc = XDocument.Load(Path.Combine(RepoRoot(), "packaging", "org.tamsyrn.Tamsyrn.metainfo.xml"));
        var component = doc.Root!;
        Assert.Equal("org.tamsyrn.Tamsyrn", component.Element("id")!.Value);
        Assert.Equal("org.tamsyrn.Tamsyrn.desktop", component.Element("launchable")!.Value);
        // First takes document order, so a new release has to be put above the older ones.
        Assert.Equal(PropsVersion(), component.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
        Assert.Contains(component.Element("content_rating")!.Elements("content_attribute"), a => a.Attribute("id")!.Value.StartsWith("violence-", StringComparison.Ordinal));
        // every screenshot named is one the repository keeps
        foreach (var image in component.Descendants("image"))
        {
            // Keeps the last path segment if it ends in .png. Another ending matches nothing, the
            // path then names the folder itself, and File.Exists fails the test.
            var name = Regex.Match(image.Value, @"[^/]+\.png$").Value;
            Assert.True(File.Exists(Path.Combine(RepoRoot(), "docs", "screenshots", name)), $"{image.Value} is not in docs/screenshots");
        }
    }
}
