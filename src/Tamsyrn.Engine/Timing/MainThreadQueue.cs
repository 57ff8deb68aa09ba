using System.Diagnostics;

namespace Tamsyrn.Engine.Timing;

/// <summary>
/// Work handed to the main thread from anywhere: background callbacks post here and run at the start of a frame,
/// before delayed calls and component frames. Times are on the unscaled clock, so they run on while the time
/// scale is 0.
/// </summary>
/// <remarks>
/// Background work that the main thread is waiting on (an HTTP request, a simulated ad load) is counted with
/// <see cref="BeginWork"/>; a host that steps time itself (a script run) calls <see cref="WaitForDueWork"/>
/// before each frame so that work which is due by then has arrived, and the frame sees it at its start.
/// </remarks>
public sealed class MainThreadQueue
{
    private readonly object _gate = new();
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _poolWork = new();
    private readonly List<Entry> _running = new();
    private long _sequence;
    private long _nowUnits;
    private int _open;
    private int _parked;
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The unscaled clock as the last frame left it, readable from any thread.</summary>
    public long NowUnits => Interlocked.Read(ref _nowUnits);

    public double NowSeconds => NowUnits / (double)GameClock.UnitsPerSecond;

    /// <summary>True on the thread that runs the frames.</summary>
    public bool OnMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    /// <summary>Background work begun and not yet ended.</summary>
    public int OpenWork => Volatile.Read(ref _open);

    /// <summary>Runs <paramref name="action"/> at the start of the next frame. Any thread.</summary>
    public void Post(Action action) => PostAtUnits(0, action);

    /// <summary>Runs <paramref name="action"/> at the start of the first frame at or after <paramref name="seconds"/> of unscaled time. Any thread.</summary>
    public void PostAt(double seconds, Action action) => PostAtUnits(GameClock.ToUnits(seconds), action);

    public void PostAtUnits(long units, Action action)
    {
        lock (_gate) _entries.Add(new Entry(units, _sequence++, action));
    }

    /// <summary>
    /// Runs <paramref name="action"/> on a thread-pool thread once the unscaled clock reaches <paramref name="seconds"/>
    /// (dispatched at the start of that frame); it counts as open work until it returns.
    /// </summary>
    public void RunOnPoolAt(double seconds, Action action)
    {
        lock (_gate) _poolWork.Add(new Entry(GameClock.ToUnits(seconds), _sequence++, action));
    }

    /// <summary>Counts one piece of background work whose result the main thread will get; end it with <see cref="EndWork"/>.</summary>
    public void BeginWork() => Interlocked.Increment(ref _open);

    public void EndWork() => Interlocked.Decrement(ref _open);

    /// <summary>Marks one open piece of work as waiting on the clock (a server holding its answer), so waiting for it now is pointless.</summary>
    public void Park() => Interlocked.Increment(ref _parked);

    public void Unpark() => Interlocked.Decrement(ref _parked);

    /// <summary>True when some pool work is due by <paramref name="units"/> or some open work is neither done nor parked.</summary>
    public bool HasDueWork(long units)
    {
        lock (_gate)
            foreach (var e in _poolWork)
                if (e.Due <= units) return true;
        return Volatile.Read(ref _open) > Volatile.Read(ref _parked);
    }

    /// <summary>
    /// For hosts that step time themselves: dispatches pool work due by <paramref name="units"/> and waits (at most
    /// <paramref name="maxWall"/> of wall time) until every open piece of work has ended or parked. Returns false on the limit.
    /// </summary>
    public bool WaitForDueWork(long units, TimeSpan maxWall)
    {
        var start = Stopwatch.GetTimestamp();
        DispatchPool(units);
        var spins = 0;
        while (Volatile.Read(ref _open) > Volatile.Read(ref _parked))
        {
            if (Stopwatch.GetElapsedTime(start) > maxWall) return false;
            if (++spins < 20) Thread.Yield();
            else Thread.Sleep(1);
            DispatchPool(units);
        }
        return true;
    }

    /// <summary>Called by the frame after the clock advanced: dispatches due pool work, then runs every due entry in posting order.</summary>
    internal void RunDue(long nowUnits, Action<Action> guard)
    {
        Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);
        Interlocked.Exchange(ref _nowUnits, nowUnits);
        DispatchPool(nowUnits);
        // entries posted while these run wait for the next frame
        lock (_gate)
        {
            if (_entries.Count == 0) return;
            for (var i = 0; i < _entries.Count; i++)
            {
                if (_entries[i].Due > nowUnits) continue;
                _running.Add(_entries[i]);
                _entries.RemoveAt(i--);
            }
        }
        if (_running.Count == 0) return;
        _running.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var e in _running) guard(e.Action);
        _running.Clear();
    }

    /// <summary>Publishes the clock without running anything (a host between frames).</summary>
    internal void SetNow(long nowUnits) => Interlocked.Exchange(ref _nowUnits, nowUnits);

    private void DispatchPool(long units)
    {
        lock (_gate)
        {
            if (_poolWork.Count == 0) return;
            for (var i = 0; i < _poolWork.Count; i++)
            {
                var e = _poolWork[i];
                if (e.Due > units) continue;
                _poolWork.RemoveAt(i--);
                Interlocked.Increment(ref _open);
                ThreadPool.UnsafeQueueUserWorkItem(static state =>
                {
                    var (queue, action) = state;
                    try { action(); }
                    catch (Exception error) { queue.Post(() => throw new BackgroundWorkException(error)); }
                    finally { queue.EndWork(); }
                }, (this, e.Action), preferLocal: false);
            }
        }
    }

    private readonly record struct Entry(long Due, long Sequence, Action Action);
}

/// <summary>A failure of background work, rethrown on the main thread so the frame's guard logs it.</summary>
public sealed class BackgroundWorkException(Exception inner) : Exception($"background work failed: {inner.GetType().Name}: {inner.Message}", inner);
