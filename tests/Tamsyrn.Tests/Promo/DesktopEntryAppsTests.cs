/*
 * Tests DesktopEntryApps, which calls an app installed when a data root holds <id>.desktop in its
 * applications directory, and DesktopDataRoots, which builds the ordered list of roots from
 * environment variables. Root lays out fake data roots under one temporary directory, and the
 * tests hand them over either directly or through a factory that can count calls or throw. xUnit
 * creates a new instance for each test case, so the directory starts empty each time and Dispose
 * removes it.
 */
using Tamsyrn.Engine.Platform;

namespace Tamsyrn.Tests.Promo;

public sealed class DesktopEntryAppsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamsyrn-apps-").FullName;

    public void Dispose()
    {
        // A clean-up that meets an IOException leaves the directory behind rather than failing a
        // test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Root(string name, params string[] ids)
    {
        var root = Path.Combine(_dir, name);
        Directory.CreateDirectory(Path.Combine(root, "applications"));
        // With no ids the applications directory is still created, so a caller can write an entry
        // with its own text.
        foreach (var id in ids) File.WriteAllText(Path.Combine(root, "applications", id + ".desktop"), "[Desktop Entry]\nName=x\n");
        return root;
    }

    [Fact]
    public void An_app_is_installed_when_any_root_holds_its_desktop_entry()
    {
        var home = Root("home", "org.tamsyrn.Ridgeline");
        var system = Root("system", "org.tamsyrn.Frostline");
        // The missing root stands between the two real ones, so finding Frostline in the last
        // shows that an absent directory does not end the search.
        var apps = new DesktopEntryApps(new DesktopDataRoots([home, Path.Combine(_dir, "missing"), system]));
        Assert.True(apps.IsInstalled("org.tamsyrn.Ridgeline"));
        Assert.True(apps.IsInstalled("org.tamsyrn.Frostline"));
        Assert.False(apps.IsInstalled("org.tamsyrn.HarbourWatch"));
        // an entry must be a file named exactly after the id
        Directory.CreateDirectory(Path.Combine(home, "applications", "org.tamsyrn.HarbourWatch.desktop"));
        Assert.False(apps.IsInstalled("org.tamsyrn.HarbourWatch"));
        Assert.False(apps.IsInstalled("org.tamsyrn.ridgeline"));
    }

    [Theory]
    [InlineData("[Desktop Entry]\nName=x\nHidden=true\n", false)]
    [InlineData("[Desktop Entry]\nName=x\nHidden = true\r\n", false)]
    [InlineData("[Desktop Entry]\nName=x\nHidden=false\n", true)]
    [InlineData("[Desktop Entry]\nName=x\n[Desktop Action New]\nHidden=true\n", true)]
    [InlineData("[Desktop Entry]\nHiddenFromMenu=true\n", true)]
    public void An_entry_the_user_hid_counts_as_not_installed_and_hides_the_same_entry_further_down(string home, bool installed)
    {
        // The user root is searched first, and its entry decides: with Hidden=true there, the
        // plain entry in the system root must not bring the app back. Hidden counts only as a
        // whole key inside the [Desktop Entry] group.
        var user = Root("home");
        File.WriteAllText(Path.Combine(user, "applications", "org.tamsyrn.Ridgeline.desktop"), home);
        var system = Root("system", "org.tamsyrn.Ridgeline");
        Assert.Equal(installed, new DesktopEntryApps(new DesktopDataRoots([user, system])).IsInstalled("org.tamsyrn.Ridgeline"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../home/applications/org.tamsyrn.Ridgeline")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("a b")]
    [InlineData(".org.tamsyrn.Ridgeline")]
    [InlineData("org..tamsyrn")]
    [InlineData("org.tamsyrn.Ridgeline\0")]
    [InlineData("ørg.tamsyrn")]
    public void Ids_that_break_the_rules_are_not_installed_and_touch_no_file(string id)
    {
        var asked = 0;
        // The factory counts its calls, so zero shows that a bad id is turned down before the
        // roots are even asked for.
        var apps = new DesktopEntryApps(() => { asked++; return new DesktopDataRoots([Root("home", "org.tamsyrn.Ridgeline")]); });
        Assert.False(apps.IsInstalled(id));
        Assert.Equal(0, asked);
        Assert.False(DesktopEntryApps.IsValidId(id));
    }

    [Fact]
    public void A_root_that_cannot_be_read_counts_as_not_installed()
    {
        var apps = new DesktopEntryApps(() => throw new UnauthorizedAccessException("no"));
        Assert.False(apps.IsInstalled("org.tamsyrn.Ridgeline"));
    }

    [Theory]
    [InlineData(null, null, "/home/p/.local/share|/usr/local/share|/usr/share|/var/lib/flatpak/exports/share|/home/p/.local/share/flatpak/exports/share")]
    [InlineData("/data", "/opt/share:relative:/usr/share", "/data|/opt/share|/usr/share|/var/lib/flatpak/exports/share|/home/p/.local/share/flatpak/exports/share")]
    [InlineData("relative", "", "/home/p/.local/share|/usr/local/share|/usr/share|/var/lib/flatpak/exports/share|/home/p/.local/share/flatpak/exports/share")]
    public void The_search_roots_follow_the_base_directory_rules(string? dataHome, string? dataDirs, string expected)
    {
        // A relative path is dropped: "/opt/share:relative:/usr/share" gives two roots, and a
        // relative data home falls back to .local/share under HOME. An empty XDG_DATA_DIRS acts
        // like an unset one.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = dataHome, ["XDG_DATA_DIRS"] = dataDirs };
        var roots = DesktopDataRoots.FromEnvironment(k => env.GetValueOrDefault(k));
        Assert.Equal(expected, string.Join("|", roots.Roots));
    }
}
