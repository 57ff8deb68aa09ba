/*
 * Checks that queued usage events reach a collector, and that they survive refusals, timeouts,
 * damaged files and the off switch. Queue() writes events to a database file in a temporary
 * folder, Exporter() opens that same file by its path and posts batches to a collector on this
 * machine, and Pending() reopens the file to count what is left. The exporter works in the
 * background, so tests wait on its counters through Until. xUnit makes a new instance for each
 * test, which gives each its own folder and log.
 */
using Tamsyrn.Engine.Platform;
using Tamsyrn.Storage;
using Tamsyrn.Storage.Export;
using Tamsyrn.Tests.Storage;

namespace Tamsyrn.Tests.Promo;

public sealed class AnalyticsExportTests : IDisposable
{
    // guards against a hung upload only; nothing here measures speed
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    /// <summary>
    /// A fixed time for the queue's clock, so the timestamp that arrives can be compared exactly.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2026, 12, 24, 18, 30, 0, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly List<string> _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Numbers the events through level_index, so a lost or repeated one can be told from the rest.
    /// The caller disposes the queue.
    /// </summary>
    private AnalyticsQueue Queue(int events, int from = 0)
    {
        var queue = AnalyticsQueue.Open(_folder.Path, _log.Add, new FixedClock(Moment))!;
        for (var i = from; i < from + events; i++)
            queue.Enqueue(new AnalyticsEvent("level_start", new Dictionary<string, int> { ["level_index"] = i }));
        return queue;
    }

    /// <summary>
    /// Sending is on unless a test passes its own switch. The first retry comes after 100 ms, so
    /// that tests of failed uploads finish well inside Patience. Log lines are added under a lock
    /// because they come from the exporter's side while a test may be reading the list.
    /// </summary>
    private AnalyticsExporter Exporter(LoopbackCollector collector, Func<bool>? enabled = null, TimeSpan? timeout = null) =>
        new(Path.Combine(_folder.Path, AnalyticsQueue.FileName), new ExportOptions
        {
            Endpoint = new Uri(collector.Base),
            GameVersion = "1.0.0",
            InstallId = "0123456789abcdef0123456789abcdef",
            UploadTimeout = timeout ?? TimeSpan.FromSeconds(10),
            FirstRetry = TimeSpan.FromMilliseconds(100),
        }, enabled ?? (() => true), line => { lock (_log) _log.Add(line); });

    private async Task Until(Func<bool> done)
    {
        var start = DateTime.UtcNow;
        while (!done())
        {
            // The lock is held while the lines are joined, since a line added meanwhile would
            // break the enumeration.
            if (DateTime.UtcNow - start > Patience)
                lock (_log) Assert.Fail("the collector did not get what was expected in time; log: " + string.Join(" | ", _log));
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Opens the file afresh, so the count is what is stored on disk and not what some open queue
    /// object remembers.
    /// </summary>
    private long Pending()
    {
        using var q = AnalyticsQueue.Open(_folder.Path, _ => { }, TimeProvider.System)!;
        return q.Pending().Count;
    }

    [Fact]
    public async Task Every_event_reaches_the_collector_once_with_its_fields_in_batches_of_at_most_512()
    {
        using var collector = new LoopbackCollector();
        // 1100 events need at least three batches, for example 512, 512 and 76. The exporter, as
        // the inner using, is disposed before the queue.
        using (Queue(1100))
        using (var exporter = Exporter(collector))
            await Until(() => exporter.Sent == 1100);

        var records = collector.Records;
        Assert.Equal(1100, records.Count);
        Assert.All(collector.BatchSizes, n => Assert.InRange(n, 1, 512));
        // Sorted first, because arrival order is not promised. Together with the count of 1100,
        // equality with 0 to 1099 rules out both losses and repeats.
        Assert.Equal(Enumerable.Range(0, 1100).Select(i => (long)i), records.Select(r => (long)r.Attributes["level_index"]).Order());
        var first = records.OrderBy(r => (long)r.Attributes[AnalyticsExporter.QueueIdAttribute]).First();
        Assert.Equal("level_start", first.Body);
        // A tick is 100 ns, so ticks since the Unix epoch times 100 gives nanoseconds.
        Assert.Equal((ulong)(Moment - DateTimeOffset.UnixEpoch).Ticks * 100, first.TimeUnixNano);
        // nothing else leaves: the parameters, the queue id and generation, the version and the install id
        Assert.Equal(["level_index", "tamsyrn.install_id", "tamsyrn.queue_generation", "tamsyrn.queue_id", "tamsyrn.version"], first.Attributes.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("1.0.0", first.Attributes[AnalyticsExporter.VersionAttribute]);
        Assert.Equal(["service.name", "service.version"], collector.ResourceKeys.Distinct().Order(StringComparer.Ordinal));
        Assert.Equal(0, Pending());
    }

    [Fact]
    public async Task Records_a_collector_takes_but_rejects_are_one_log_line_with_their_count_per_answer()
    {
        // partial_success { rejected_log_records: 3, error_message: "bad attribute" }
        byte[] message = [.. "bad attribute"u8];
        // Protobuf by hand: 0x08 opens field 1 as a number, 0x12 opens field 2 as bytes with their
        // length. One byte is enough for a length below 128; here the message has 13 and the whole
        // 17.
        byte[] partial = [0x08, 3, 0x12, (byte)message.Length, .. message];
        using var collector = new LoopbackCollector { SuccessBody = [0x0A, (byte)partial.Length, .. partial] };
        using (Queue(10))
        using (var exporter = Exporter(collector))
            await Until(() => exporter.Sent == 10);
        lock (_log)
            Assert.Equal("the collector rejected 3 usage event record(s): bad attribute", Assert.Single(_log, l => l.Contains("rejected", StringComparison.Ordinal)));
        // A rejected record is finished with: it counts as sent and leaves the queue, so it is not
        // offered again.
        Assert.Equal(0, Pending());
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("another program's database")]
    [InlineData("damaged file")]
    public void A_queue_set_aside_and_started_afresh_keeps_its_ids_apart_from_the_old_ones_and_leaves_the_old_file_alone(string kind)
    {
        int before;
        // The baseline: opening an intact file again keeps its generation and logs nothing. A new
        // number further down therefore comes from the fresh start, not from the mere reopening.
        using (var queue = Queue(3))
            before = queue.Generation;
        using (var again = AnalyticsQueue.Open(_folder.Path, _log.Add, TimeProvider.System)!)
            Assert.Equal(before, again.Generation);
        Assert.Empty(_log);

        var path = Path.Combine(_folder.Path, AnalyticsQueue.FileName);
        File.Delete(path);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "damaged file":
                // Zeros lack the header a SQLite file begins with, so this cannot be read as a
                // database.
                File.WriteAllBytes(path, new byte[8192]);
                break;
            default:
                // Without pooling, disposing the connection really closes the file; a pooled
                // handle could hinder moving it aside.
                using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    other.Open();
                    using var command = other.CreateCommand();
                    command.CommandText = "CREATE TABLE invoices (id INTEGER PRIMARY KEY, total INTEGER)";
                    command.ExecuteNonQuery();
                }
                break;
        }

        using (var fresh = AnalyticsQueue.Open(_folder.Path, _log.Add, TimeProvider.System)!)
        {
            Assert.NotEqual(0, fresh.Generation);
            Assert.NotEqual(before, fresh.Generation);
            Assert.Empty(fresh.Pending());
        }
        Assert.Contains("moved aside", Assert.Single(_log));
        // Lists files and folders alike, because in the "folder" case it is a directory that was
        // moved.
        var aside = Assert.Single(Directory.GetFileSystemEntries(_folder.Path, AnalyticsQueue.FileName + ".corrupt-*"));
        if (kind == "another program's database")
        {
            using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={aside};Mode=ReadOnly;Pooling=False");
            other.Open();
            using var command = other.CreateCommand();
            // Lists the names in the schema. "invoices" alone shows that the queue added no table
            // of its own to the other program's database.
            command.CommandText = "SELECT group_concat(name) FROM sqlite_master";
            Assert.Equal("invoices", command.ExecuteScalar());
        }
    }

    [Theory]
    [InlineData("500")]
    [InlineData("slow")]
    public async Task A_refused_or_unanswered_upload_is_sent_again_until_it_is_taken(string trouble)
    {
        using var collector = new LoopbackCollector();
        // Answers numbered below 2 cause the trouble, later ones succeed. The slow answer takes 3
        // s against an upload timeout of 1 s, so the exporter gives up on it.
        collector.Answer = n => n < 2 ? (trouble == "500" ? (500, TimeSpan.Zero) : (200, TimeSpan.FromSeconds(3))) : (200, TimeSpan.Zero);
        using (Queue(300))
        using (var exporter = Exporter(collector, timeout: TimeSpan.FromSeconds(1)))
            await Until(() => exporter.Sent == 300);
        // a slow answer may still have been taken: duplicates are allowed, losses are not
        Assert.Equal(Enumerable.Range(0, 300).Select(i => (long)i), collector.Records.Select(r => (long)r.Attributes["level_index"]).Distinct().Order());
        Assert.True(collector.Posts >= 3);
        Assert.Equal(0, Pending());
        // Repeated failures must not fill the log: several attempts go wrong, yet one line
        // mentions it.
        Assert.Single(_log, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task With_no_collector_listening_nothing_leaves_the_queue()
    {
        var endpoint = $"http://127.0.0.1:{LoopbackHttp.RefusedPort()}";
        // Nothing can be sent here, so the wait is on Uploads, which counts attempts. Two of them
        // show that the events outlast a failure and the retry after it.
        using (Queue(50))
        using (var exporter = new AnalyticsExporter(Path.Combine(_folder.Path, AnalyticsQueue.FileName),
            new ExportOptions { Endpoint = new Uri(endpoint), GameVersion = "1", InstallId = "x", FirstRetry = TimeSpan.FromMilliseconds(50) },
            () => true, _log.Add))
            await Until(() => exporter.Uploads >= 2);
        Assert.Equal(50, Pending());
    }

    [Fact]
    public async Task Switching_sending_off_stops_uploads_at_once_and_on_again_sends_the_rest()
    {
        using var collector = new LoopbackCollector();
        var enabled = true;
        using var queue = Queue(10);
        // The switch is flipped by the test while the exporter reads it in the background, hence
        // the volatile access on both sides.
        using var exporter = Exporter(collector, () => Volatile.Read(ref enabled));
        queue.Queued = exporter.Wake;
        await Until(() => exporter.Sent == 10);
        Volatile.Write(ref enabled, false);
        // Taken once the first 10 are through, so no upload is under way that could still raise
        // the count.
        var posts = collector.Posts;
        for (var i = 0; i < 20; i++) queue.Enqueue(new AnalyticsEvent("main_start", new Dictionary<string, int>()));
        // two more passes of the exporter's loop: at least one whole pass has looked at the switch since it went off
        var rounds = exporter.Rounds;
        for (var pass = 1; pass <= 2; pass++)
        {
            // Wakes the loop once per pass and waits for that pass to be counted: from 7 rounds,
            // first for 8, then for 9.
            exporter.Wake();
            await Until(() => exporter.Rounds >= rounds + pass);
        }
        Assert.Equal(posts, collector.Posts);
        Assert.Equal(20, Pending());
        Volatile.Write(ref enabled, true);
        exporter.Wake();
        await Until(() => exporter.Sent == 30);
    }

    [Fact]
    public void The_queue_keeps_the_newest_10000_events_and_says_so_once()
    {
        // The 25 events over capacity push out as many old ones, with a single log line rather
        // than 25.
        using (var queue = Queue(AnalyticsQueue.Capacity + 25)) Assert.Equal(AnalyticsQueue.Capacity, queue.Pending().Count);
        Assert.Single(_log, l => l.Contains("oldest are dropped", StringComparison.Ordinal));
        // Opened again to show that the limit holds in the file, not just in memory.
        using var again = AnalyticsQueue.Open(_folder.Path, _log.Add, TimeProvider.System)!;
        Assert.Equal(AnalyticsQueue.Capacity, again.Pending().Count);
    }

    /// <summary>
    /// Apart from the scheme, an address with a user name in it is refused, and so is a bare host
    /// and port without http in front.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:4318", true)]
    [InlineData("https://collector.example/otel/", true)]
    [InlineData("ftp://collector.example", false)]
    [InlineData("file:///tmp/x", false)]
    [InlineData("https://user@collector.example", false)]
    [InlineData("collector.example:4318", false)]
    [InlineData("", false)]
    public void Only_http_and_https_collectors_are_used(string text, bool usable)
    {
        Assert.Equal(usable, ExportOptions.IsUsableEndpoint(text, out _));
    }

    [Fact]
    public void The_install_id_is_made_once_and_kept()
    {
        var first = InstallId.Get(_folder.Path);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, InstallId.Get(_folder.Path));
        // Text that is not a valid id is replaced by a new one instead of being sent as it stands.
        File.WriteAllText(_folder.File(InstallId.FileName), "not an id");
        Assert.NotEqual(first, InstallId.Get(_folder.Path));
    }
}
