/*
 * Runs the real install.sh through bash against a throwaway release folder and judges it by exit
 * code, output and the files left on disk. xunit builds a new instance for each test case, so the
 * constructor lays out a new release folder under its own temp directory, and Dispose deletes it
 * with whatever was installed there. Install adds the script's path to the arguments and hands
 * over to Run, which starts the process and returns its exit code and both streams without judging
 * them. The uninstall cases that expect success need an install first, because they work on what
 * it left under Prefix.
 */
using System.Diagnostics;

namespace Tamsyrn.Tests.Host;

/// <summary>
/// install.sh on a stand-in release folder (a small script in place of the game): what it places, what the launcher
/// starts, and that an uninstall removes exactly its own files, whatever its list of files says.
/// </summary>
public sealed class InstallScriptTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamsyrn-install-").FullName;

    /// <summary>
    /// The game is replaced by a shell script that echoes its arguments, so a test can read from
    /// stdout what the launcher passed on. WriteAllText sets no execute bit, so a launch that works
    /// cannot owe it to this folder.
    /// </summary>
    public InstallScriptTests()
    {
        var root = RepoRoot();
        var release = Path.Combine(_dir, "release");
        Directory.CreateDirectory(Path.Combine(release, "game"));
        File.Copy(Path.Combine(root, "install.sh"), Path.Combine(release, "install.sh"));
        CopyTree(Path.Combine(root, "packaging"), Path.Combine(release, "packaging"));
        var game = Path.Combine(release, "game", "tamsyrn");
        File.WriteAllText(game, "#!/bin/sh\necho \"game started with: $*\"\n");
        File.WriteAllText(Path.Combine(release, "game", "libraylib.so"), "stand-in");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The constructor doesn't create this folder, so its absence after a refused call shows that
    /// nothing was written there.
    /// </summary>
    private string Prefix => Path.Combine(_dir, "prefix");

    [Fact]
    public void an_install_places_the_game_launcher_entry_icons_and_metadata_and_an_uninstall_takes_only_those_away()
    {
        // what the player already had under the prefix
        var save = Path.Combine(Prefix, "share", "tamsyrn", "prefs.db");
        var otherEntry = Path.Combine(Prefix, "share", "applications", "someone-else.desktop");
        // These files also make share/applications exist before the install, while lib does not.
        // That is why the end of the test expects the first folder to stay and the second to be
        // gone.
        foreach (var f in new[] { save, otherEntry })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(f)!);
            File.WriteAllText(f, "kept");
        }

        var (code, stdout, stderr) = Install("--prefix", Prefix);
        Assert.True(code == 0, stdout + stderr);
        // the package that brings xdg-open is named only where it is missing
        var xdgOpen = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xdg-open")));
        Assert.Equal(!xdgOpen, stdout.Contains("sudo apt-get install xdg-utils", StringComparison.Ordinal));
        foreach (var rel in new[] { "lib/tamsyrn/tamsyrn", "lib/tamsyrn/libraylib.so", "bin/tamsyrn", "share/applications/org.tamsyrn.Tamsyrn.desktop",
                     "share/icons/hicolor/256x256/apps/org.tamsyrn.Tamsyrn.png", "share/icons/hicolor/128x128/apps/org.tamsyrn.Tamsyrn.png",
                     "share/metainfo/org.tamsyrn.Tamsyrn.metainfo.xml" })
            Assert.True(File.Exists(Path.Combine(Prefix, rel)), $"{rel} was not installed");
        var entry = File.ReadAllLines(Path.Combine(Prefix, "share", "applications", "org.tamsyrn.Tamsyrn.desktop"));
        // The entry was read as an array of lines, so this asks for one whole line equal to the
        // text, quotes included, not for a fragment of a longer line.
        Assert.Contains($"Exec=\"{Prefix}/bin/tamsyrn\"", entry);

        var launched = Run(Path.Combine(Prefix, "bin", "tamsyrn"), "--headless", "a b");
        Assert.Equal("game started with: --headless a b", launched.Stdout.Trim());

        // installing again over the first install is a clean replacement
        Assert.Equal(0, Install("--prefix", Prefix).ExitCode);
        (code, stdout, stderr) = Install("--uninstall", "--prefix", Prefix);
        Assert.True(code == 0, stdout + stderr);
        // GetFiles promises no order, so the relative paths are sorted before the comparison. The
        // comparison is with the full list: one leftover file of the game fails it just as a
        // missing file of the player does.
        var left = Directory.GetFiles(Prefix, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Prefix, f)).Order(StringComparer.Ordinal);
        Assert.Equal(["share/applications/someone-else.desktop", "share/tamsyrn/prefs.db"], left);
        Assert.False(Directory.Exists(Path.Combine(Prefix, "lib")), "the folders the install made are still there");
        Assert.True(Directory.Exists(Path.Combine(Prefix, "share", "applications")), "a folder the player had was removed");
    }

    /// <summary>
    /// All three entries lead to the same file beside the prefix: one climbs out directly, one
    /// passes through a folder inside the prefix first, and one is absolute. Attribute values must
    /// be constants, so /OUTSIDE stands for the temp path that is known only at run time.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("lib/../../outside.txt")]
    [InlineData("/OUTSIDE")]
    public void an_uninstall_never_removes_a_file_outside_the_prefix_whatever_its_list_says(string entry)
    {
        var outside = Path.Combine(_dir, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        Assert.Equal(0, Install("--prefix", Prefix).ExitCode);
        var manifest = Path.Combine(Prefix, "lib", "tamsyrn", "installed-files");
        // The entry goes after those the install wrote, as a line of its own. The uninstall must
        // therefore skip it and still do the rest of its work, which the exit code 0 and the
        // vanished launcher confirm.
        File.AppendAllText(manifest, entry.Replace("/OUTSIDE", outside) + "\n");

        var (code, _, stderr) = Install("--uninstall", "--prefix", Prefix);
        Assert.Equal(0, code);
        Assert.True(File.Exists(outside), "a file outside the prefix was removed");
        Assert.Contains("skipping unexpected entry", stderr);
        Assert.False(File.Exists(Path.Combine(Prefix, "bin", "tamsyrn")));
    }

    /// <summary>
    /// The option is the only argument given, so --prefix is tested with its value missing.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--prefix")]
    public void a_wrong_option_is_refused_with_exit_2_and_installs_nothing(string option)
    {
        var (code, _, stderr) = Install(option);
        Assert.Equal(2, code);
        Assert.Contains("install.sh:", stderr);
        Assert.False(Directory.Exists(Prefix));
    }

    [Fact]
    public void uninstalling_where_nothing_was_installed_says_so_and_fails()
    {
        var (code, _, stderr) = Install("--uninstall", "--prefix", Prefix);
        Assert.Equal(1, code);
        Assert.Contains("not installed", stderr);
    }

    private (int ExitCode, string Stdout, string Stderr) Install(params string[] args) =>
        Run("bash", [Path.Combine(_dir, "release", "install.sh"), .. args]);

    /// <summary>
    /// Arguments go through ArgumentList with no shell between, so "a b" reaches the program as one
    /// argument.
    /// </summary>
    private (int ExitCode, string Stdout, string Stderr) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        // the default prefix is under HOME: never the real one here
        start.Environment["HOME"] = Path.Combine(_dir, "home");
        using var p = Process.Start(start)!;
        // Both pipes are read while the process runs. If reading began only after the wait, a
        // child that filled a pipe's buffer would block on its write and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // WaitForExit returns false once the minute is over. The whole process tree is killed
        // because bash may have started children, and Assert.Fail throws, so the exit code below
        // is read only from a process that has ended.
        if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{program} did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Folders are created only on the way to a file, so empty ones are not carried over. File.Copy
    /// without its overwrite flag throws on an existing target, so the destination must be new.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries towards the root and takes the nearest folder holding
        // install.sh. Parent is null above the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "install.sh"))) return dir.FullName;
        throw new InvalidOperationException("install.sh not found above the test folder");
    }
}
