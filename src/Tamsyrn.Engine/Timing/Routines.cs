/*
 * Runs iterator bodies as cooperative routines, each owned by a component. Start runs a body at
 * once up to its first wait and parks it in a list of newcomers; each Step takes the newcomers in,
 * resumes the routines whose wait is over and drops the finished ones. Advance does the resuming
 * for both: it moves the innermost iterator on a routine's stack and turns what it yields into a
 * wait or a nested iterator. Stopping only clears a flag, which these loops check.
 */
using System.Collections;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.Timing;

/// <summary>Things a routine can wait for.</summary>
public abstract class Wait
{
    internal Wait() { }

    /// <summary>Waits this many seconds of scaled game time (frozen while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, scaled: true);

    /// <summary>Waits this many real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, scaled: false);

    /// <summary>Waits until the task has completed (successfully or not).</summary>
    public static Wait ForTask(Task task) => new WaitTask(task);

    /// <summary>Waits until the condition holds, checked once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    internal abstract void Begin(GameClock clock);
    internal abstract bool IsDone(GameClock clock);
}

internal sealed class WaitSeconds(float seconds, bool scaled) : Wait
{
    /// <summary>
    /// Set anew by each Begin, so one instance can serve only one waiting routine at a time. At
    /// time scale 1, 0.05 s is 30,000 units, or three default steps; zero, negative or NaN seconds
    /// are due at once, yet still wait for a Step to check them.
    /// </summary>
    private long _due;
    internal override void Begin(GameClock clock) => _due = (scaled ? clock.ScaledUnits : clock.RealUnits) + GameClock.ToUnits(seconds);
    internal override bool IsDone(GameClock clock) => (scaled ? clock.ScaledUnits : clock.RealUnits) >= _due;
}

internal sealed class WaitTask(Task task) : Wait
{
    internal override void Begin(GameClock clock) { }
    internal override bool IsDone(GameClock clock) => task.IsCompleted;
}

internal sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override void Begin(GameClock clock) { }
    internal override bool IsDone(GameClock clock) => condition();
}

/// <summary>A running background routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal Wait? Waiting;
    internal Routine(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Resumes routines once a frame, after the frame calls of components.</summary>
public sealed class RoutineRunner
{
    private readonly GameClock _clock;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Kept apart so that a routine started by another one during Step does not grow the list being
    /// walked; it is first resumed by the following Step.
    /// </summary>
    private readonly List<Routine> _added = new();

    public RoutineRunner(GameClock clock) => _clock = clock;

    public int Count => _routines.Count + _added.Count;

    public Routine? Start(Component owner, IEnumerator body)
    {
        if (!owner.IsAlive || !owner.Owner.ActiveInHierarchy)
        {
            owner.Runtime.Log.Engine($"routine of {owner} not started: its object is inactive");
            return null;
        }
        var routine = new Routine(owner);
        routine.Frames.Push(body);
        Advance(routine);
        // A body that ended, failed or stopped itself before its first wait is returned but not
        // queued.
        if (routine.IsRunning) _added.Add(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner == owner) r.IsRunning = false;
    }

    public void Step()
    {
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }
        // Survivors are moved down over the dropped entries, keeping their order; write never
        // passes i, so no unread entry is overwritten.
        var write = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && (r.Waiting is null || r.Waiting.IsDone(_clock)))
            {
                // Cleared first, because a plain yield sets no new wait and the routine must then
                // resume on the next Step.
                r.Waiting = null;
                Advance(r);
            }
            if (r.IsRunning && r.Owner.IsAlive) _routines[write++] = r;
        }
        _routines.RemoveRange(write, _routines.Count - write);
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.Frames.Count == 0) { r.IsRunning = false; return; }
            var top = r.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failure in a nested iterator ends the whole routine; the iterators that
                // yielded it are not resumed.
                r.Owner.Runtime.Log.Contained($"routine of {r.Owner} failed", e);
                r.IsRunning = false;
                return;
            }
            // The body may have stopped its own routine while it ran; what it yielded is then
            // ignored.
            if (!r.IsRunning) return;
            // The outer iterator goes on in the same call, so the end of a nested one costs no
            // frame.
            if (!moved) { r.Frames.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    return;
                case Wait w:
                    w.Begin(_clock);
                    r.Waiting = w;
                    return;
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                case Task t:
                    r.Waiting = Wait.ForTask(t);
                    return;
                // Any other yielded value counts like null: resume on the next Step.
                default:
                    return;
            }
        }
    }
}
