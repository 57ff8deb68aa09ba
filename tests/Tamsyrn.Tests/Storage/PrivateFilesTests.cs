/*
 * Checks Unix modes and link handling by running the real writers in a temporary folder and then
 * inspecting what they left on disk. Two tests cover replacement, through an export and through
 * AtomicFile directly, and one covers a whole session's files. The link test plants symbolic links
 * to a victim file before it runs the chosen writer, then checks the victim, the target and any
 * leftovers. The plan cache is the one writer that needs a running server, which WritePlanCache
 * supplies.
 */
using Tamsyrn.Desktop.Cli;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform.RemoteConfig;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.Timing;
using Tamsyrn.Storage;
using Tamsyrn.Storage.Export;
using Xunit;

namespace Tamsyrn.Tests.Storage;

/// <summary>The data folder is its owner's alone, and files are replaced whole without writing through a planted link.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PrivateFilesTests : IDisposable
{
    /// <summary>
    /// Mode 0600.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void a_new_data_folder_and_every_file_the_game_makes_in_it_are_for_the_owner_only()
    {
        var data = _folder.File("data");
        // The modes are read while the session is open, because SQLite normally removes
        // prefs.db-wal when the last connection closes. GetUnixFileMode throws for a missing path,
        // so the loop also proves that every listed file was made.
        using (var session = GameSession.Open(data, new StringWriter()))
        {
            Assert.NotNull(session);
            session.Store.SetInt("SP", 5);
            session.Log.Engine("a line");
            using var queue = AnalyticsQueue.Open(data, _ => { }, TimeProvider.System);
            InstallId.Get(data);

            Assert.Equal(AtomicFile.PrivateFolder, File.GetUnixFileMode(data));
            foreach (var name in (string[])["prefs.db", "prefs.db-wal", "prefs.lock", "events.db", "install-id", "tamsyrn.log"])
                Assert.True(File.GetUnixFileMode(Path.Combine(data, name)) == OwnerOnly, $"{name} is {File.GetUnixFileMode(Path.Combine(data, name))}");
        }
    }

    /// <summary>
    /// The rows are 0600 and 0644. The second fails if an export always makes its file private, the
    /// first if it falls back to a more open default.
    /// </summary>
    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    public void an_export_keeps_the_mode_of_the_file_it_replaces(UnixFileMode mode)
    {
        var data = _folder.File("data");
        Directory.CreateDirectory(data);
        using (var store = SqlitePreferenceStore.Open(data, _ => { }))
            store.SetInt("SP", 5);
        var target = _folder.File("backup.json");
        File.WriteAllText(target, "old");
        // The mode is set explicitly because the one WriteAllText gives a new file depends on the
        // process umask.
        File.SetUnixFileMode(target, mode);

        Assert.Equal(0, PrefsCommands.Export(data, target, new StringWriter(), new StringWriter()));

        // Without this check, an export that left the old file untouched would pass the mode check
        // too.
        Assert.Contains("\"SP\": 5", File.ReadAllText(target));
        Assert.Equal(mode, File.GetUnixFileMode(target));
    }

    public static TheoryData<string> Writers => ["install-id", "plan cache", "settings", "atomic file"];

    [Theory]
    [MemberData(nameof(Writers))]
    public void a_link_planted_where_a_temporary_file_used_to_go_is_never_written_through(string writer)
    {
        // Both planted links point here, so a writer that opened either name for writing would
        // overwrite this text. For install-id the names are install-id.tmp and
        // .install-id.<process id>.tmp.
        var victim = _folder.File("victim");
        File.WriteAllText(victim, "keep me");
        var target = writer switch
        {
            "install-id" => _folder.File(InstallId.FileName),
            "plan cache" => _folder.File("remote-config.json"),
            "settings" => _folder.File(SettingsFile.FileName),
            _ => _folder.File("thing"),
        };
        // the names these writers once used, and a few guesses at any fixed name beside the target
        foreach (var planted in (string[])[target + ".tmp", Path.Combine(_folder.Path, $".{Path.GetFileName(target)}.{Environment.ProcessId}.tmp")])
            File.CreateSymbolicLink(planted, victim);

        // These names must match Writers and the switch above; any other name, "atomic file"
        // included, takes the default arm of both.
        switch (writer)
        {
            case "install-id":
                InstallId.Get(_folder.Path);
                break;
            case "plan cache":
                WritePlanCache(target);
                break;
            case "settings":
                SettingsFile.Save(target, new DesktopSettings());
                break;
            default:
                AtomicFile.Write(target, "new"u8);
                Assert.Equal("new", File.ReadAllText(target));
                break;
        }

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.True(File.Exists(target));
        // Renaming a planted link into place would leave the victim intact but make the target a
        // link, which this catches. The planted links may remain, so the last check counts only
        // .tmp entries that are not links.
        Assert.Null(new FileInfo(target).LinkTarget);
        // nothing temporary is left beside the target
        Assert.DoesNotContain(Directory.GetFiles(_folder.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal) && new FileInfo(f).LinkTarget is null);
    }

    [Fact]
    public void a_file_replaced_whole_keeps_its_mode_and_a_new_one_is_for_the_owner_only()
    {
        var kept = _folder.File("kept");
        File.WriteAllText(kept, "old");
        // Mode 0640 differs from the owner-only mode of a new file, so a replacement that lost the
        // old mode would show.
        var shared = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead;
        File.SetUnixFileMode(kept, shared);

        AtomicFile.Write(kept, "new"u8);
        AtomicFile.Write(_folder.File("fresh"), "new"u8);

        Assert.Equal(shared, File.GetUnixFileMode(kept));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(_folder.File("fresh")));
    }

    /// <summary>A fetch from a loopback plan server, whose good answer the client keeps in <paramref name="cache"/>.</summary>
    private static void WritePlanCache(string cache)
    {
        using var server = new LoopbackConfigServer();
        server.SetPlan("{\"flags\": [{\"key\": \"k\", \"value\": true}]}"u8.ToArray());
        var queue = new MainThreadQueue();
        var client = new OfrepClient(queue, server.Address, cache, () => true);
        ConfigResponse? got = null;
        client.FetchCompleted += r => got = r;
        client.Fetch(new Dictionary<string, bool>());
        long now = 0;
        // The answer arrives from another thread but is delivered only when this thread runs the
        // queue. Each turn waits up to ten seconds for work due by the next step, moves the game
        // time on by that step and runs what is due; 600 turns bound the loop.
        for (var i = 0; i < 600 && got is null; i++)
        {
            queue.WaitForDueWork(now + GameClock.DefaultStepUnits, TimeSpan.FromSeconds(10));
            now += GameClock.DefaultStepUnits;
            queue.RunDue(now, a => a());
        }
        // If the loop ran out, got is null and the failure shows here instead of as a missing
        // target in the caller.
        Assert.Equal(ConfigOrigin.Remote, got?.Origin);
    }
}
