/*
 * Checks the analytics queue on disk in a temporary folder, with a fixed clock so that time stamps
 * and file names can be compared exactly. One test reads back what was queued, the other opens a
 * queue over a damaged file.
 */
using Microsoft.Data.Sqlite;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Storage;
using Xunit;

namespace Tamsyrn.Tests.Storage;

public sealed class AnalyticsQueueTests : IDisposable
{
    private static readonly DateTimeOffset Moment = new(2026, 12, 23, 1, 15, 0, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly LogLines _log = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Queued_events_keep_their_parameters_and_are_stamped_by_the_given_clock()
    {
        // The block closes the queue before the file is opened directly below.
        using (var queue = AnalyticsQueue.Open(_folder.Path, _log.Add, new FixedClock(Moment))!)
        {
            queue.Enqueue(new AnalyticsEvent("level_start", new Dictionary<string, int> { ["level_index"] = 12 }));
            queue.Enqueue(new AnalyticsEvent("main_start", new Dictionary<string, int>()));
            Assert.Equal([("level_start", """{"level_index":12}"""), ("main_start", "{}")], queue.Pending());
        }

        // Without pooling, disposing the connection releases the file, so the folder can be
        // deleted.
        using var connection = new SqliteConnection($"Data Source={_folder.File(AnalyticsQueue.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // Both events were queued at the same fixed moment, so they share one value.
        command.CommandText = "SELECT DISTINCT queued_at FROM events";
        Assert.Equal("2026-12-23T01:15:00.0000000Z", command.ExecuteScalar());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_damaged_queue_is_moved_aside_under_the_clock_s_time_and_started_afresh()
    {
        File.WriteAllText(_folder.File(AnalyticsQueue.FileName), "these bytes are no database at all, not even close to one");

        using var queue = AnalyticsQueue.Open(_folder.Path, _log.Add, new FixedClock(Moment));

        Assert.NotNull(queue);
        Assert.Empty(queue.Pending());
        Assert.True(File.Exists(_folder.File(AnalyticsQueue.FileName + ".corrupt-20261223T011500Z")));
        // Moving the damaged file aside is reported, in exactly one log line.
        Assert.Single(_log.Lines);
    }
}
