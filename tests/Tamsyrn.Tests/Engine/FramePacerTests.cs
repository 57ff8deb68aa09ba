using Tamsyrn.Engine.Timing;

namespace Tamsyrn.Tests.Engine;

public sealed class FramePacerTests
{
    private const double Step = 1.0 / 60;

    /// <summary>A loop on a made-up clock: each read moves it on a little (spinning), each sleep wakes late by <see cref="Late"/>.</summary>
    private sealed class Loop
    {
        public double Now;
        public double Late = 0.0008;
        public readonly FramePacer Pacer;
        public readonly List<(double Start, int Ticks, double Fraction)> Frames = new();

        public Loop(double period, bool screenPaces = false, bool interpolates = false)
        {
            Pacer = new FramePacer(Step, 5, () => Now += 0.00002, s => Now += s + Late) { Period = period, ScreenPaces = screenPaces, Interpolates = interpolates };
        }

        /// <summary>Runs frames for <paramref name="seconds"/>; <paramref name="work"/> gives each frame's cost by its index.</summary>
        public Loop Run(double seconds, Func<int, double> work)
        {
            var end = Now + seconds;
            while (Now < end)
            {
                var start = Now;
                var ticks = Pacer.BeginFrame();
                Frames.Add((start, ticks, Pacer.Fraction));
                Now += work(Frames.Count - 1);
                Pacer.EndFrame();
            }
            return this;
        }

        public int Count(int ticks) => Frames.Skip(1).Count(f => f.Ticks == ticks);
    }

    private static double Jitter(int i) => 0.004 + (i * 7919 % 97) / 97.0 * 0.008;

    [Theory]
    // a cap at the step: one tick in every frame
    [InlineData(60, 60, 1)]
    // a cap at half the step: two ticks in every frame
    [InlineData(30, 30, 2)]
    // a cap at twice the step: every other frame ticks
    [InlineData(120, 120, -1)]
    public void frames_that_fit_their_budget_come_at_the_cap_and_carry_the_steps_of_their_slot(int cap, int perSecond, int ticksEach)
    {
        var loop = new Loop(1.0 / cap).Run(10, i => Jitter(i) * 60 / cap);
        Assert.InRange(loop.Frames.Count, perSecond * 10 - 1, perSecond * 10 + 1);
        if (ticksEach > 0) Assert.Equal(loop.Frames.Count - 1, loop.Count(ticksEach));
        else
        {
            Assert.Equal(loop.Frames.Count - 1, loop.Count(0) + loop.Count(1));
            Assert.InRange(loop.Frames.Sum(f => f.Ticks), 599, 601);
        }
    }

    [Fact]
    public void a_late_wake_costs_no_frame_and_no_extra_step()
    {
        // frame 100 takes a period and a half: the next one starts at once and the schedule holds
        var loop = new Loop(Step).Run(10, i => i == 100 ? Step * 1.5 : Jitter(i));
        Assert.InRange(loop.Frames.Count, 599, 601);
        Assert.Equal(loop.Frames.Count - 1, loop.Count(1));
    }

    [Fact]
    public void after_a_stall_the_missed_slots_are_skipped_up_to_the_catch_up_limit()
    {
        var loop = new Loop(Step).Run(3, i => i == 60 ? 0.5 : Jitter(i));
        Assert.Equal(5, loop.Frames[61].Ticks);
        // the schedule picks up again: a second of frames after the stall, one step each
        Assert.All(loop.Frames.Skip(62).Take(60), f => Assert.Equal(1, f.Ticks));
        var after = loop.Frames.Skip(62).ToList();
        Assert.InRange((after.Count - 1) / (after[^1].Start - after[0].Start), 59.4, 60.6);
    }

    [Fact]
    public void a_screen_that_holds_frames_back_is_followed_and_each_of_its_frames_is_one_step()
    {
        // the screen's wait is part of the frame: the pacer adds none of its own
        var loop = new Loop(Step, screenPaces: true) { Late = 1 };
        loop.Run(5, i => Step + (i % 3 - 1) * 0.0005);
        Assert.Equal(loop.Frames.Count - 1, loop.Count(1));
    }

    [Fact]
    public void without_a_period_the_measured_time_feeds_the_steps()
    {
        var loop = new Loop(0).Run(2, _ => 0.025);
        Assert.InRange(loop.Frames.Sum(f => f.Ticks), 119, 121);
        Assert.Equal(loop.Frames.Count - 1, loop.Count(1) + loop.Count(2));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(90)]
    [InlineData(120)]
    [InlineData(144)]
    [InlineData(165)]
    [InlineData(240)]
    [InlineData(0)]
    public void interpolating_each_frame_is_drawn_one_period_on_from_the_last_and_a_frame_on_a_whole_tick_is_drawn_on_it(int cap)
    {
        // with no cap the measured time between frames is the period
        var period = cap > 0 ? 1.0 / cap : 0;
        var loop = new Loop(period, interpolates: true).Run(5, i => Jitter(i) * (cap > 0 ? 60.0 / cap : 1));
        var ticks = 0;
        var drawn = new List<double>();
        foreach (var f in loop.Frames)
        {
            Assert.InRange(f.Fraction, 1e-9, 1.0);
            ticks += f.Ticks;
            // the game time the frame shows: part way from the tick before the last one to the last one
            drawn.Add((ticks - 1 + f.Fraction) * Step);
        }
        for (var i = 1; i < drawn.Count; i++)
        {
            var expected = cap > 0 ? period : loop.Frames[i].Start - loop.Frames[i - 1].Start;
            Assert.True(Math.Abs(drawn[i] - drawn[i - 1] - expected) < 1e-9, $"frame {i}: {drawn[i] - drawn[i - 1]} after the last, not {expected}");
        }
        if (cap is 30 or 60)
        {
            // the frames fall on whole ticks: as many ticks as without interpolation, drawn as they are
            Assert.All(loop.Frames, f => Assert.Equal(1.0, f.Fraction));
            Assert.Equal(loop.Frames.Count - 1, loop.Count(60 / cap));
        }
        else if (cap > 60) Assert.Equal(loop.Frames.Count - 1, loop.Count(0) + loop.Count(1));
    }
}
