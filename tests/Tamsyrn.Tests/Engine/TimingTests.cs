/*
 * Checks when delayed calls and routines fire, counted in frames. A small component logs each
 * firing with the frame number, so a wrong frame and a wrong order both show up as a different
 * list. The clock moves a sixtieth of a second per frame, which makes one second 60 frames.
 */
using System.Collections;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Timing;

namespace Tamsyrn.Tests.Engine;

public sealed class TimingTests
{
    private sealed class Timer : Component
    {
        public List<string> Fired { get; } = new();
        public void Schedule(float seconds) => Invoke(Ring, seconds);
        public void Ring() => Fired.Add($"ring@{Runtime.Clock.FrameCount}");
        public IEnumerator Waits(Wait wait, string label)
        {
            yield return wait;
            Fired.Add($"{label}@{Runtime.Clock.FrameCount}");
        }
    }

    /// <summary>
    /// Swaps without running a frame, so the numbers logged count from the test's first call to
    /// Frames.
    /// </summary>
    private static (GameFixture F, Timer T, SceneObject Obj) Setup()
    {
        Timer? timer = null;
        var f = GameFixture.WithScenes(("S", scene => timer = scene.Create("T").Add(new Timer())));
        f.Swap("S");
        return (f, timer!, timer!.Owner);
    }

    /// <summary>
    /// The frame is the delay times 60, rounded up and at least 1: 0.3 s gives 18, and 1/120 s
    /// gives half a step, hence 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 120)]     // due at exactly 2 s: the 120th frame reaches it
    [InlineData(0.3f, 18)]
    [InlineData(0f, 1)]       // no delay: the next frame's scheduler pass
    [InlineData(1f / 120, 1)] // less than a step: the first frame whose clock has reached it
    public void a_delayed_call_fires_in_the_first_frame_whose_scaled_clock_reached_it(float delay, int frame)
    {
        var (f, t, _) = Setup();
        // The fixture arrives inside a tuple, so this local is what disposes it when the test
        // ends.
        using var _ = f;
        t.Schedule(delay);
        // Five frames beyond the due one would reveal a call that fires twice.
        f.Frames(frame + 5);
        Assert.Equal([$"ring@{frame}"], t.Fired);
    }

    [Fact]
    public void time_scale_zero_freezes_delayed_calls_and_scaled_waits_but_not_real_waits()
    {
        var (f, t, _) = Setup();
        using var _ = f;
        f.Runtime.Clock.TimeScale = 0;
        t.Schedule(1f);
        t.StartRoutine(t.Waits(Wait.Seconds(1f), "scaled"));
        t.StartRoutine(t.Waits(Wait.RealSeconds(1f), "real"));
        f.Frames(120);
        Assert.Equal(["real@60"], t.Fired);
        f.Runtime.Clock.TimeScale = 1;
        f.Frames(60);
        // The 120 frozen frames count for nothing, so the scaled second starts at frame 120 and is
        // over at 180; the real one was over at 60.
        Assert.Equal(["real@60", "ring@180", "scaled@180"], t.Fired);
    }

    [Fact]
    public void delayed_calls_fire_while_the_object_is_off_but_routines_stop()
    {
        var (f, t, obj) = Setup();
        using var _ = f;
        t.Schedule(0.5f);
        t.StartRoutine(t.Waits(Wait.Seconds(0.5f), "routine"));
        obj.SetActive(false);
        f.Frames(60);
        Assert.Equal(["ring@30"], t.Fired);
        obj.SetActive(true);
        f.Frames(60);
        // Switching the object back on does not resume the routine, though its half second has
        // long passed.
        Assert.Equal(["ring@30"], t.Fired);
    }

    [Fact]
    public void cancelling_and_destroying_drop_pending_calls()
    {
        var (f, t, obj) = Setup();
        using var _ = f;
        t.Schedule(0.5f);
        t.CancelInvoke();
        t.Schedule(1f);
        var handle = t.Invoke(t.Ring, 1.5f);
        // Cancels this one call only; the one-second call to the same method stays pending, as the
        // next line checks.
        handle.Cancel();
        Assert.True(t.IsInvoking(t.Ring));
        f.Frames(61);
        Assert.Equal(["ring@60"], t.Fired);
        t.Schedule(1f);
        obj.Destroy();
        f.Frames(120);
        Assert.Equal(["ring@60"], t.Fired);
    }

    [Fact]
    public void a_routine_waits_for_a_task()
    {
        var (f, t, _) = Setup();
        using var _ = f;
        var source = new TaskCompletionSource();
        t.StartRoutine(t.Waits(Wait.ForTask(source.Task), "task"));
        f.Frames(10);
        Assert.Empty(t.Fired);
        source.SetResult();
        f.Frames(1);
        // The task finishes between frames 10 and 11, and the routine goes on in the next frame to
        // run.
        Assert.Equal(["task@11"], t.Fired);
    }
}
