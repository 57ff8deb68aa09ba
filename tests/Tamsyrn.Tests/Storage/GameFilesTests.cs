/*
 * Crosses six file names with five kinds of bad entry and runs each pair as its own test. Plant
 * first puts the entry where the reader will look, then Read calls that file's production reader
 * on a pool thread and asserts on the value and message it gives, while the test method races that
 * thread against HangGuard. xunit builds a new instance for each row, so rows share no folder and
 * one planted entry cannot affect another.
 */
using System.Diagnostics;
using Tamsyrn.Desktop.Cli;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform.RemoteConfig;
using Tamsyrn.Engine.Timing;
using Tamsyrn.Game.Ads;
using Tamsyrn.Storage;
using Tamsyrn.Storage.Export;
using Xunit;

namespace Tamsyrn.Tests.Storage;

/// <summary>
/// Every file the game reads by itself, planted as something other than a regular file of sensible size: each read
/// ends at once with one log line (or a clear refusal) and the file's default, never a hang or an out-of-memory crash.
/// </summary>
public sealed class GameFilesTests : IDisposable
{
    // turns a hang into a failure; nothing here measures speed
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        // Six names times five kinds make 30 pairs, less the two oversized databases, so 28 rows.
        // The `or` belongs to the `is` pattern and binds before the &&, so a fifo at events.db is
        // still a case.
        foreach (var file in (string[])["ads.json", "remote-config.json", "install-id", "prefs.db", "events.db", "served plan"])
            foreach (var kind in (string[])["fifo", "link to /dev/zero", "folder", "link loop", "oversized"])
                if (!(kind == "oversized" && file is "prefs.db" or "events.db"))
                    data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task a_file_that_is_not_a_regular_file_of_bounded_size_gives_its_default_at_once(string file, string kind)
    {
        var name = file == "served plan" ? "plan.json" : file;
        var path = _folder.File(name);
        // The size only matters for the oversized kind: install-id is planted with 4097 bytes, the
        // others with one byte more than BoundedFile.SmallLimit.
        Assert.True(Plant(kind, path, file == "install-id" ? 4096 : BoundedFile.SmallLimit), $"could not make a {kind}");

        var log = new List<string>();
        // A reader stuck on a fifo blocks its thread and cannot be cancelled, so it runs apart
        // from the test. WhenAny returns whichever task ends first, and only the read itself
        // passes the check; awaiting it again then rethrows an assertion that failed inside Read.
        var read = Task.Run(() => Read(file, path, log));
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(HangGuard)));
        await read;
    }

    private void Read(string file, string path, List<string> log)
    {
        // A name added to Cases needs its own branch here, since an unmatched name would leave the
        // switch with nothing asserted.
        switch (file)
        {
            case "ads.json":
                var knobs = AdsKnobs.Load(path, log.Add);
                Assert.Equal(new AdsKnobs().RewardedSeconds, knobs.RewardedSeconds);
                Assert.Contains("use their defaults", Assert.Single(log));
                break;
            case "remote-config.json":
                var queue = new MainThreadQueue();
                var client = new OfrepClient(queue, new Uri("http://127.0.0.1:9/"), path, () => false, log.Add);
                ConfigResponse? got = null;
                client.FetchCompleted += r => got = r;
                client.Fetch(new Dictionary<string, bool>());
                // The queued completion runs inline on this thread, so got is set before the next
                // line reads it. If no answer came, got stays null and the comparison with Default
                // fails.
                queue.RunDue(GameClock.DefaultStepUnits, a => a());
                Assert.Equal(ConfigOrigin.Default, got?.Origin);
                Assert.Single(log, l => l.Contains("unreadable", StringComparison.Ordinal));
                break;
            case "install-id":
                var id = InstallId.Get(_folder.Path);
                Assert.Matches("^[0-9a-f]{32}$", id);
                // An id that could be stored must come back the same on a second call. Where a
                // folder still occupies the path, only the form of the id is checked.
                if (!Directory.Exists(path)) Assert.Equal(id, InstallId.Get(_folder.Path));
                break;
            case "prefs.db":
                // a command that only reads sees an empty or unreadable store, and the game sets the entry aside
                try { SqlitePreferenceStore.ReadSnapshot(_folder.Path); }
                catch (DataFolderUnavailableException) { }
                // Listing has to come before Open, which moves the planted entry away. Any exit
                // code from 0 to 3 will do, as the point is that the command returns.
                var err = new StringWriter();
                Assert.Contains(PrefsCommands.List(_folder.Path, new StringWriter(), err), (int[])[0, 1, 2, 3]);
                using (var store = SqlitePreferenceStore.Open(_folder.Path, log.Add))
                {
                    store.SetInt("SP", 5);
                    Assert.Equal(5, store.GetInt("SP"));
                }
                Assert.Contains("moved to", Assert.Single(log));
                break;
            case "events.db":
                using (var events = AnalyticsQueue.Open(_folder.Path, log.Add, TimeProvider.System))
                    Assert.NotNull(events);
                Assert.Contains("moved aside", Assert.Single(log));
                // After the move a new events.db must stand at the same path.
                Assert.True(File.Exists(path));
                break;
            case "served plan":
                var error = new StringWriter();
                // The token is never cancelled, so the call must return by itself with the
                // refusal.
                Assert.Equal(CommandLine.UsageError, RemoteConfigServe.Run(path, 0, new StringWriter(), error, CancellationToken.None));
                Assert.Contains("Cannot read the plan", error.ToString());
                break;
        }
    }

    /// <summary>Makes the named kind of entry at <paramref name="path"/>; an oversized file is one byte past <paramref name="limit"/>, and sparse.</summary>
    internal static bool Plant(string kind, string path, long limit)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); return true;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); return true;
            case "link loop":
                File.CreateSymbolicLink(path, path + ".other");
                File.CreateSymbolicLink(path + ".other", path);
                return true;
            case "oversized":
                using (var f = File.Create(path)) f.SetLength(limit + 1);
                return true;
            case "fifo":
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) p.WaitForExit();
                // The path's existence decides success, so a failed mkfifo stops the test at its
                // Assert.True.
                return File.Exists(path);
            default: throw new ArgumentException(kind);
        }
    }
}
