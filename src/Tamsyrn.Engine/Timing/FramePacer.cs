namespace Tamsyrn.Engine.Timing;

/// <summary>
/// Paces a window's loop: how many fixed game steps each drawn frame runs, and how long to wait after it.
/// With a frame period set (a frame cap, or the screen's refresh when vsync does not hold frames back), frames
/// start on a fixed schedule of slots, slept and then spun up to each slot's start, so the drawn rate equals the
/// period's rate; a frame that starts late still takes its own slot and the next one catches up, so a late wake
/// costs no frame. A frame's game time is the slots it moved on by, not its measured length, so at a period equal
/// to the step each frame runs exactly one step. Far behind the schedule (a stall), the missed slots are skipped.
/// While the screen holds frames back itself, frames follow it and their measured time is rounded to whole
/// periods. Without a period, the measured time between frames feeds the steps, up to a catch-up limit. A frame
/// that falls between two ticks either waits for the later one or, interpolating, runs it and is drawn part way.
/// </summary>
public sealed class FramePacer
{
    /// <summary>A frame period this close to the step (as a share of it) counts as the step itself (a 59.94 Hz screen).</summary>
    public const double StepMatch = 0.005;

    /// <summary>Time spun, not slept, before each slot's start: sleeping wakes late by about this much on a busy machine.</summary>
    public const double SpinSeconds = 0.0015;

    /// <summary>Further behind the schedule than this many periods, the missed slots are skipped instead of caught up.</summary>
    public const int MaxBehind = 4;

    private readonly double _step;
    private readonly int _maxCatchUp;
    private readonly Func<double> _now;
    private readonly Action<double> _sleep;
    private double _accumulator;
    private double _lastStart = double.NaN;
    // the schedule: slot n starts at _origin + n * _originPeriod
    private double _origin = double.NaN;
    private double _originPeriod;
    private long _slot, _nextSlot;
    private bool _following;

    /// <param name="step">Seconds of one game step.</param>
    /// <param name="maxCatchUp">At most this many steps per frame; a larger backlog is dropped.</param>
    /// <param name="now">Seconds on a steady clock.</param>
    /// <param name="sleep">Sleeps about that many seconds (it may wake late).</param>
    public FramePacer(double step, int maxCatchUp, Func<double> now, Action<double> sleep)
    {
        _step = step;
        _maxCatchUp = maxCatchUp;
        _now = now;
        _sleep = sleep;
        // the first frame runs one step
        _accumulator = step;
    }

    /// <summary>Seconds between frame starts; 0 runs unpaced. Set before each frame (settings may change).</summary>
    public double Period { get; set; }

    /// <summary>True when the screen itself may hold frames back (vsync): the pacer then waits only when it evidently does not.</summary>
    public bool ScreenPaces { get; set; }

    /// <summary>
    /// True when the frame is drawn between ticks (<see cref="Fraction"/>): a frame that falls between two ticks
    /// runs the later one and is drawn part way to it. False: a frame runs only the ticks that are whole by its time
    /// and is drawn on the last one.
    /// </summary>
    public bool Interpolates { get; set; }

    /// <summary>
    /// After <see cref="BeginFrame"/>: how far the frame's time is from the tick before the last one (0) to the last
    /// one (1). 1 on a whole tick, and always without <see cref="Interpolates"/>.
    /// </summary>
    public double Fraction { get; private set; } = 1.0;

    /// <summary>At the start of a frame: the game steps it runs.</summary>
    public int BeginFrame()
    {
        var now = _now();
        var first = double.IsNaN(_lastStart);
        var spanned = first ? 0 : Math.Min(now - _lastStart, 0.25);
        _lastStart = now;
        if (Period <= 0)
        {
            _origin = double.NaN;
            _accumulator += spanned;
        }
        else
        {
            long periods;
            if (double.IsNaN(_origin) || Period != _originPeriod || _following)
            {
                // no schedule yet (or the screen's): whole periods of the measured time, and a schedule from here
                periods = first ? 0 : Math.Max(1, (long)Math.Round(spanned / Period));
                _origin = now;
                _originPeriod = Period;
                _slot = _nextSlot = 0;
            }
            else
            {
                periods = _nextSlot - _slot;
                _slot = _nextSlot;
            }
            var slotTime = Math.Abs(Period - _step) <= _step * StepMatch ? _step : Period;
            _accumulator += Math.Min(periods * slotTime, 0.25);
        }
        // a hair under (or over) a whole step counts as one: sums of periods carry rounding
        int ticks;
        if (Interpolates)
        {
            // the game steps on to the first tick at or after the frame's time, and the drawing blends back from it
            ticks = Math.Max(0, (int)Math.Ceiling(_accumulator / _step - 1e-6));
            _accumulator -= ticks * _step;
            Fraction = _accumulator > -_step * 1e-6 ? 1.0 : 1.0 + _accumulator / _step;
        }
        else
        {
            // after interpolating the game may be ahead of the frames: it waits for them
            ticks = Math.Max(0, (int)Math.Floor(_accumulator / _step + 1e-6));
            _accumulator -= ticks * _step;
            Fraction = 1.0;
        }
        return Math.Min(ticks, _maxCatchUp);
    }

    /// <summary>After a frame: waits for the start of the next slot on the schedule.</summary>
    public void EndFrame()
    {
        if (Period <= 0 || double.IsNaN(_origin)) return;
        var now = _now();
        // the screen held this frame back: follow it rather than wait on top of it
        _following = ScreenPaces && now - _lastStart >= Period * 0.75;
        if (_following) return;
        var next = _slot + 1;
        var at = _origin + next * _originPeriod;
        if (now > at + MaxBehind * _originPeriod)
        {
            _nextSlot = (long)Math.Floor((now - _origin) / _originPeriod);
            return;
        }
        _nextSlot = next;
        if (now >= at) return;
        if (at - now > SpinSeconds) _sleep(at - now - SpinSeconds);
        while (_now() < at) Thread.Yield();
    }
}
