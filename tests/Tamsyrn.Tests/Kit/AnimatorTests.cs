/*
 * Plays a two-second animation on a real scene and checks object motion, event times, switching
 * off, looping and restarting. Build makes the scene, with one linear track and events at 1 and 2
 * seconds; each test then advances the fixture's clock and reads the target's position and the
 * times Recorder noted.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Kit;
using Tamsyrn.Tests.Engine;

namespace Tamsyrn.Tests.Kit;

public sealed class AnimatorTests
{
    private sealed class Recorder : Component
    {
        public List<double> Calls { get; } = new();
        public void Mark() => Calls.Add(Runtime.Clock.ScaledSeconds);
    }

    /// <summary>
    /// The locals are filled inside the scene callback, so the null-forgiving returns hold only
    /// once Swap has built the scene.
    /// </summary>
    private static (GameFixture Fixture, Animator Animator, Recorder Recorder, SceneObject Target) Build(bool loop = false)
    {
        Animator? animator = null;
        Recorder? recorder = null;
        SceneObject? target = null;
        var fixture = GameFixture.WithScenes(("Anim", scene =>
        {
            var obj = scene.Create("Cutscene");
            target = new SceneObject(scene, "Camera", obj);
            recorder = obj.Add(new Recorder());
            animator = obj.Add(new Animator { Loop = loop });
            // Ten units in two seconds makes x five times the elapsed seconds, which gives the
            // positions expected below.
            animator.Track(target, Interpolation.Linear).Key(0f, position: Vector3.Zero).Key(2f, position: new Vector3(10, 0, 0));
            animator.At(1f).Call(recorder.Mark);
            animator.At(2f).Call(recorder.Mark);
        }
        ));
        fixture.Swap("Anim");
        return (fixture, animator!, recorder!, target!);
    }

    [Fact]
    public void keys_move_the_object_and_events_run_once_at_their_times()
    {
        var (fixture, animator, recorder, target) = Build();
        using var _ = fixture;
        fixture.Seconds(1.0);
        // At 5 units a second, the 0.2 tolerance allows 0.04 seconds of frame rounding.
        Assert.Equal(5f, target.LocalPosition.X, 0.2f);
        Assert.Single(recorder.Calls);
        Assert.Equal(1.0, recorder.Calls[0], 0.02);
        fixture.Seconds(2.0);
        Assert.Equal(10f, target.LocalPosition.X, 0.001f);
        Assert.Equal(2, recorder.Calls.Count);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void a_switched_off_player_stops_and_nothing_more_fires()
    {
        var (fixture, animator, recorder, target) = Build();
        using var _ = fixture;
        fixture.Seconds(0.5);
        animator.Enabled = false;
        // Read at about 2.5, before the first event is due, so later movement or a call would
        // show.
        var x = target.LocalPosition.X;
        fixture.Seconds(3);
        Assert.Equal(x, target.LocalPosition.X);
        Assert.Empty(recorder.Calls);
    }

    [Fact]
    public void a_looping_player_fires_its_events_on_every_pass()
    {
        var (fixture, _, recorder, _) = Build(loop: true);
        using var __ = fixture;
        // Three passes of 2 seconds with two events each make 6 calls; the extra 0.1 lets the
        // event at 6.0 fire, well before the next at 7.0.
        fixture.Seconds(6.1);
        Assert.Equal(6, recorder.Calls.Count);
    }

    [Fact]
    public void the_object_switched_on_again_plays_from_the_start()
    {
        var (fixture, animator, recorder, target) = Build();
        using var _ = fixture;
        fixture.Seconds(3);
        animator.Owner.SetActive(false);
        animator.Owner.SetActive(true);
        fixture.Seconds(1.05);
        // Two calls from the first run and one from the second, whose position is near 5.25. A
        // player that stayed at its end would show 2 calls and x at 10.
        Assert.Equal(3, recorder.Calls.Count);
        Assert.InRange(target.LocalPosition.X, 4.5f, 5.8f);
    }
}
