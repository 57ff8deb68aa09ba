/*
 * Gives the code that reads settings, scripts and imports, and the code that writes exports and
 * logs, paths that are not ordinary files, then checks the message, the exit code and what is left
 * on disk. Make creates an entry from a kind word and KindOf turns an entry back into that word,
 * so the words in the theory data must match both exactly. A theory skips a kind the machine
 * cannot make. xUnit makes a new instance for each case, so each has its own folder and its own
 * captured output.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tamsyrn.Desktop.Cli;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Game.Core;
using Tamsyrn.Storage;
using Xunit;

namespace Tamsyrn.Tests.Storage;

/// <summary>Files that are not what they should be (folders, devices, FIFOs, huge files, broken links) give a clear message.</summary>
public sealed class BadFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Passed to the commands in place of the console, so that a test can read back what they said.
    /// </summary>
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Makes the named kind of entry at <paramref name="path"/>; false when this machine cannot.</summary>
    private bool Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); return true;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); return true;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); return true;
            case "link to /dev/full": File.CreateSymbolicLink(path, "/dev/full"); return true;
            // The target is a name in the test's folder that is never created.
            case "dangling link": File.CreateSymbolicLink(path, _folder.File("nowhere")); return true;
            case "huge file":
                // One byte over the limit, 16,777,217 in all, set as a length without writing any
                // content.
                using (var f = File.Create(path)) f.SetLength(BoundedFile.DocumentLimit + 1L);
                return true;
            case "fifo":
                try
                {
                    // Without the shell, a missing mkfifo surfaces as the Win32Exception caught
                    // below.
                    using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
                    p.WaitForExit();
                }
                catch (System.ComponentModel.Win32Exception)
                {
                    // no mkfifo on this machine
                    return false;
                }
                // The tool may start and still fail, for example on a file system without FIFOs,
                // so the entry itself decides.
                return File.Exists(path);
            default: throw new ArgumentException(kind);
        }
    }

    public static TheoryData<string, string> Unreadable => new()
    {
        { "folder", "is a folder" },
        { "link to /dev/zero", "empty or not a regular file" },
        { "link to /dev/urandom", "empty or not a regular file" },
        { "fifo", "empty or not a regular file" },
        { "huge file", "more than the 16,777,216 bytes" },
        { "dangling link", "does not exist" },
    };

    [SkippableTheory]
    [MemberData(nameof(Unreadable))]
    public void a_bounded_read_refuses_what_is_not_a_regular_file_of_bounded_size_without_opening_it(string kind, string message)
    {
        // A check made only after opening would be too late: opening a FIFO for reading blocks
        // until a writer comes, and /dev/zero never ends.
        var path = _folder.File("thing");
        Skip.IfNot(Make(kind, path), $"this machine cannot make a {kind} here");
        // ThrowsAny also accepts subclasses such as FileNotFoundException, which a plain Throws
        // would reject.
        var error = Assert.ThrowsAny<IOException>(() => BoundedFile.Read(path, BoundedFile.DocumentLimit));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void a_bounded_read_follows_a_link_to_a_regular_file()
    {
        File.WriteAllText(_folder.File("real"), "pref set SP 1\n");
        File.CreateSymbolicLink(_folder.File("link"), _folder.File("real"));
        // The text is 14 bytes: it fits the limit of 64 and is refused at 4, so the limit applies
        // to the file behind the link.
        Assert.Equal("pref set SP 1\n"u8.ToArray(), BoundedFile.Read(_folder.File("link"), 64));
        Assert.Throws<IOException>(() => BoundedFile.Read(_folder.File("link"), 4));
    }

    public static TheoryData<string> BadSettings => ["folder", "link to /dev/zero", "link to /dev/urandom", "fifo", "huge file"];

    [SkippableTheory]
    [MemberData(nameof(BadSettings))]
    public void a_settings_file_that_is_not_a_regular_file_gives_the_defaults_and_one_log_line(string kind)
    {
        var path = _folder.File(SettingsFile.FileName);
        Skip.IfNot(Make(kind, path), $"this machine cannot make a {kind} here");
        var log = new List<string>();
        var settings = SettingsFile.Load<GameSettings>(path, log.Add);
        // One field stands for the defaults as a whole. Assert.Single also fails if the problem is
        // logged twice.
        Assert.Equal(new GameSettings().FieldOfView, settings.FieldOfView);
        Assert.Contains("using default settings", Assert.Single(log));
    }

    public static TheoryData<string> BadScripts => ["folder", "link to /dev/zero", "fifo", "huge file", "dangling link"];

    [SkippableTheory]
    [MemberData(nameof(BadScripts))]
    public void a_script_that_is_not_a_regular_file_is_refused_with_exit_2(string kind)
    {
        var path = _folder.File("script.scn");
        Skip.IfNot(Make(kind, path), $"this machine cannot make a {kind} here");
        // The data folder is inside the temporary one, so a run that got past the script would not
        // touch a player's store.
        Assert.Equal(2, CommandLine.Run(["--headless", "--script", path, "--data-dir", _folder.File("data")], _out, _err));
        Assert.Contains("cannot read the script", _err.ToString());
    }

    /// <summary>
    /// An import names a device or a FIFO as such, where the bounded read gives both the same
    /// message.
    /// </summary>
    public static TheoryData<string, string> BadImports => new()
    {
        { "folder", "is a folder" },
        { "link to /dev/zero", "is a device" },
        { "fifo", "is a FIFO" },
        { "huge file", "more than the 16,777,216 bytes" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadImports))]
    public void an_import_that_is_not_a_regular_file_is_refused_and_changes_nothing(string kind, string message)
    {
        var path = _folder.File("import.json");
        Skip.IfNot(Make(kind, path), $"this machine cannot make a {kind} here");
        Assert.Equal(2, PrefsCommands.Import(_folder.File("data"), path, _out, _err));
        Assert.Contains(message, _err.ToString());
        // Nothing was seeded here, so any key in the snapshot would have come from the refused
        // import.
        Assert.Empty(SqlitePreferenceStore.ReadSnapshot(_folder.File("data")));
    }

    public static TheoryData<string, string> BadExportTargets => new()
    {
        { "folder", "is a folder" },
        { "link to /dev/full", "is a device" },
        { "fifo", "is a FIFO" },
        { "dangling link", "which does not exist" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadExportTargets))]
    public void an_export_writes_regular_files_only(string kind, string message)
    {
        // With a value in the store there is something to export, so the refusal must come from
        // the target.
        Seed(("SP", 5));
        var path = _folder.File("out.json");
        Skip.IfNot(Make(kind, path), $"this machine cannot make a {kind} here");
        Assert.Equal(2, PrefsCommands.Export(Data, path, _out, _err));
        Assert.Contains(message, _err.ToString());
        // A refused export must not have put a regular file in place of the folder or link.
        Assert.Equal(kind, KindOf(path));
    }

    [Fact]
    public void an_export_through_a_link_replaces_the_file_it_names_and_keeps_the_link()
    {
        Seed(("SP", 5));
        File.WriteAllText(_folder.File("real.json"), "old");
        File.CreateSymbolicLink(_folder.File("link.json"), _folder.File("real.json"));

        Assert.Equal(0, PrefsCommands.Export(Data, _folder.File("link.json"), _out, _err));

        // The link still points to the same file, which now holds the new JSON; an export that
        // replaced the path it was given would have destroyed the link.
        Assert.Equal(_folder.File("real.json"), new FileInfo(_folder.File("link.json")).LinkTarget);
        Assert.Contains("\"SP\": 5", File.ReadAllText(_folder.File("real.json")));
        // Also catches a leftover temporary file whose name contains the target's, such as
        // "real.json.tmp".
        Assert.Single(Directory.GetFiles(_folder.Path), f => f.Contains("real.json"));
    }

    [Fact]
    public void a_log_file_that_cannot_be_written_is_dropped_and_the_game_exits_cleanly()
    {
        var log = new Log { ToStandardError = false };
        // Linux opens this device normally and fails each write with "no space left", so the error
        // comes while logging and not here.
        log.OpenFile("/dev/full");
        // More than 20,000 characters in all, enough to push a buffered writer to the device
        // before Dispose.
        for (var i = 0; i < 100; i++) log.Engine($"line {i} " + new string('x', 200));
        log.Dispose();
        // The lines are still counted although the file could not take them.
        Assert.Equal(100, log.Count);
    }

    private string Data => _folder.File("data");

    /// <summary>
    /// Tells apart just the four kinds in BadExportTargets. Links come first because
    /// Directory.Exists looks at the target of a link, not at the link.
    /// </summary>
    private string KindOf(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
            return target == "/dev/full" ? "link to /dev/full" : "dangling link";
        if (Directory.Exists(path)) return "folder";
        return "fifo";
    }

    /// <summary>
    /// The store is closed on return, so the command under test opens the data folder by itself and
    /// finds the values there.
    /// </summary>
    private void Seed(params (string Key, int Value)[] values)
    {
        Directory.CreateDirectory(Data);
        using var store = SqlitePreferenceStore.Open(Data, _ => { });
        foreach (var (key, value) in values)
            store.SetInt(key, value);
    }
}
