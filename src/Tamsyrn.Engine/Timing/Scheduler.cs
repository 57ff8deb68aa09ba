using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.Timing;

/// <summary>Handle of one pending delayed call.</summary>
public readonly struct DelayedCall
{
    private readonly ScheduledCall? _call;
    internal DelayedCall(ScheduledCall call) => _call = call;

    public bool IsPending => _call is { Cancelled: false, Fired: false } c && c.Owner.IsAlive && c.Epoch == c.Owner.InvokeEpoch;

    public void Cancel()
    {
        if (_call is not null) _call.Cancelled = true;
    }
}

internal sealed class ScheduledCall
{
    public required Component Owner;
    public required Action Method;
    public required int Epoch;
    public required long Due;
    public bool Cancelled;
    public bool Fired;
}

/// <summary>
/// The one central scheduler of delayed calls, on scaled game time. Calls due in the same frame fire in
/// order of due time, then of scheduling. A call scheduled while the scheduler is firing never fires
/// before the next frame.
/// </summary>
public sealed class Scheduler
{
    private readonly GameClock _clock;
    private readonly PriorityQueue<ScheduledCall, (long Due, long Seq)> _queue = new();
    private long _seq;
    private bool _running;

    public Scheduler(GameClock clock) => _clock = clock;

    public int PendingCount => _queue.Count;

    public DelayedCall Schedule(Component owner, Action method, float seconds)
    {
        ArgumentNullException.ThrowIfNull(method);
        var now = _clock.ScaledUnits;
        var due = now + GameClock.ToUnits(seconds);
        if (_running && due <= now) due = now + 1;
        var call = new ScheduledCall { Owner = owner, Method = method, Epoch = owner.InvokeEpoch, Due = due };
        _queue.Enqueue(call, (due, _seq++));
        return new DelayedCall(call);
    }

    public bool IsPending(Component owner, Action method)
    {
        foreach (var (call, _) in _queue.UnorderedItems)
            if (call.Owner == owner && !call.Cancelled && call.Epoch == owner.InvokeEpoch && call.Method.Equals(method))
                return true;
        return false;
    }

    /// <summary>Fires every call whose due time the scaled clock has reached.</summary>
    public void RunDue()
    {
        var now = _clock.ScaledUnits;
        _running = true;
        try
        {
            while (_queue.TryPeek(out var call, out var key) && key.Due <= now)
            {
                _queue.Dequeue();
                if (call.Cancelled || !call.Owner.IsAlive || call.Epoch != call.Owner.InvokeEpoch) continue;
                call.Fired = true;
                call.Owner.Runtime.Guard(call.Method, call.Owner);
            }
        }
        finally
        {
            _running = false;
        }
    }

    /// <summary>Drops calls whose owners are gone, so an unloaded scene leaves nothing behind.</summary>
    internal void Prune()
    {
        if (_queue.Count == 0) return;
        var keep = new List<(ScheduledCall, (long, long))>(_queue.Count);
        foreach (var item in _queue.UnorderedItems)
            if (!item.Element.Cancelled && item.Element.Owner.IsAlive && item.Element.Epoch == item.Element.Owner.InvokeEpoch)
                keep.Add(item);
        if (keep.Count == _queue.Count) return;
        _queue.Clear();
        foreach (var (c, k) in keep) _queue.Enqueue(c, k);
    }
}
