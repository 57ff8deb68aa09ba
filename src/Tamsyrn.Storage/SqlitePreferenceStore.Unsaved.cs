using System.Globalization;
using Microsoft.Data.Sqlite;
using Tamsyrn.Engine.Storage;

namespace Tamsyrn.Storage;

public sealed partial class SqlitePreferenceStore
{
    // values kept in memory whose write has not reached the disk: key → value, or null for a delete (guarded by _writeGate)
    private readonly Dictionary<string, int?> _unsaved = new(StringComparer.Ordinal);
    private volatile SaveProblem? _problem;
    private int _retryFailures;
    private long _nextRetryAt;

    // waits between tries to write what could not be saved, longest last (then repeated)
    private static readonly TimeSpan[] RetryWaits = [TimeSpan.FromSeconds(0.25), TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(8), TimeSpan.FromSeconds(15)];

    /// <summary>
    /// Tries once more to write every value that could not be saved (done on quit); returns those still unsaved,
    /// one "key = value" (or "key deleted") each, empty when everything is saved.
    /// </summary>
    public IReadOnlyList<string> SaveNow()
    {
        lock (_writeGate)
        {
            if (_unsaved.Count == 0) return [];
            TryWriteUnsaved();
            return _unsaved.OrderBy(p => p.Key, StringComparer.Ordinal)
                .Select(p => p.Value is { } v ? $"{p.Key} = {v.ToString(CultureInfo.InvariantCulture)}" : $"{p.Key} deleted")
                .ToList();
        }
    }

    // writes of the open batch, saved together when it ends: key → value, or null for a delete (main thread only)
    private readonly Dictionary<string, int?> _batch = new(StringComparer.Ordinal);
    private int _batchDepth;

    /// <inheritdoc/>
    public void BeginBatch()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _batchDepth++;
    }

    /// <inheritdoc/>
    /// <remarks>
    /// The batch is written in one transaction. When that fails its values stay in memory and join the queued ones,
    /// which the store's thread writes together, so they still reach the disk all at once or not at all.
    /// </remarks>
    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("no batch was begun");
        if (--_batchDepth > 0 || _batch.Count == 0) return;
        lock (_writeGate)
        {
            try
            {
                if (_unsaved.Count > 0)
                {
                    foreach (var (key, value) in _batch) _unsaved[key] = value;
                    _problem = _problem! with { Unsaved = _unsaved.Count };
                    return;
                }
                try
                {
                    WriteAll(_batch);
                }
                catch (SqliteException e)
                {
                    foreach (var (key, value) in _batch) _unsaved[key] = value;
                    StartRetrying(e, string.Join(", ", _batch.Keys), "the values are kept");
                }
            }
            finally
            {
                _batch.Clear();
            }
        }
    }

    private void Save(string key, int? value)
    {
        if (_batchDepth > 0)
        {
            _batch[key] = value;
            return;
        }
        lock (_writeGate)
        {
            if (_unsaved.Count > 0)
            {
                // saving fails just now: the value joins the others, and the store's thread writes them together
                _unsaved[key] = value;
                _problem = _problem! with { Unsaved = _unsaved.Count };
                return;
            }
            try
            {
                WriteOne(key, value);
                NoteWrites(1);
            }
            catch (SqliteException e)
            {
                _unsaved[key] = value;
                StartRetrying(e, $"\"{key}\"", "the value is kept");
            }
        }
    }

    /// <summary>Saving just failed with <paramref name="e"/>: says so once and wakes the store's thread to try again; call holding <see cref="_writeGate"/>.</summary>
    private void StartRetrying(SqliteException e, string what, string kept)
    {
        _retryFailures = 0;
        _nextRetryAt = Environment.TickCount64 + (long)RetryWaits[0].TotalMilliseconds;
        _problem = new SaveProblem(Describe(e), Folder, _unsaved.Count);
        _log($"Saving {what} to \"{DatabasePath}\" failed ({_problem.Reason}): {e.Message}; {kept} and saving is tried again");
        _nudge.Release();
    }

    /// <summary>One try at the queued values; call holding <see cref="_writeGate"/>. True when none is left.</summary>
    private bool TryWriteUnsaved()
    {
        if (_unsaved.Count == 0) return true;
        try
        {
            WriteAll(_unsaved);
        }
        catch (SqliteException e)
        {
            _retryFailures++;
            var wait = RetryWaits[Math.Min(_retryFailures, RetryWaits.Length - 1)];
            _nextRetryAt = Environment.TickCount64 + (long)wait.TotalMilliseconds;
            _problem = new SaveProblem(Describe(e), Folder, _unsaved.Count);
            return false;
        }
        _log($"Saving to \"{DatabasePath}\" works again: {_unsaved.Count} waiting value(s) written");
        _unsaved.Clear();
        _problem = null;
        return true;
    }
}
