using Microsoft.Data.Sqlite;

namespace Tamsyrn.Storage;

public sealed partial class SqlitePreferenceStore
{
    // a checkpoint runs this long after the last one when anything was written, or sooner after many writes
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(2);
    private const int CheckpointNudgeWrites = 500;
    private const long CatchUpLogFrames = 2000;

    private void NoteWrites(int count)
    {
        int before = Interlocked.Add(ref _pendingWrites, count) - count;
        if (before < CheckpointNudgeWrites && before + count >= CheckpointNudgeWrites)
            _nudge.Release();
    }

    private void CheckpointLoop()
    {
        using var checkpoint = _checkpointConnection.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        bool reported = false;
        while (true)
        {
            try
            {
                _nudge.Wait(NextWait(), _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            if (_problem is not null)
            {
                lock (_writeGate)
                {
                    if (_unsaved.Count > 0 && Environment.TickCount64 >= _nextRetryAt)
                        TryWriteUnsaved();
                }
            }

            if (Interlocked.Exchange(ref _pendingWrites, 0) == 0)
                continue;
            try
            {
                // the log only starts over once a checkpoint has caught up with it, which steady writing can
                // prevent; then a second, short pass runs with writes held back, so the log stays small
                if (Checkpoint(checkpoint) > CatchUpLogFrames)
                {
                    lock (_writeGate)
                        Checkpoint(checkpoint);
                }
            }
            catch (SqliteException e)
            {
                if (!reported)
                    _log($"Folding the log of \"{DatabasePath}\" into it failed: {e.Message}");
                reported = true;
            }
        }
    }

    private TimeSpan NextWait()
    {
        if (_problem is null) return CheckpointInterval;
        long ms = Math.Clamp(Volatile.Read(ref _nextRetryAt) - Environment.TickCount64, 10, (long)CheckpointInterval.TotalMilliseconds);
        return TimeSpan.FromMilliseconds(ms);
    }

    /// <summary>Runs one checkpoint that never waits for a writer; returns the number of frames in the log.</summary>
    private static long Checkpoint(SqliteCommand checkpoint)
    {
        using var reader = checkpoint.ExecuteReader();
        return reader.Read() ? reader.GetInt64(1) : 0;
    }
}
