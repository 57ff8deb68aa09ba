/*
 * Checks how scenes replace one another: when a requested load takes effect, which requests are
 * refused, and what outlives the change. Small components record their lifecycle calls in a shared
 * list or in flags, and GameFixture builds named scenes from callbacks. A load is only a request;
 * the swap happens in end-of-frame work, so tests either run frames or call EndOfFrame before
 * looking at the result. Static instances, cloning and first-frame calls are checked on the same
 * footing.
 */
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Tests.Engine;

public sealed class SceneLoadTests
{
    /// <summary>
    /// Writes its calls under a label; scenes share one list, so the order of calls across a swap
    /// can be compared as a whole.
    /// </summary>
    private sealed class Marker : Component
    {
        public required List<string> Log { get; init; }
        public required string Label { get; init; }
        protected override void OnCreated() => Log.Add($"{Label}.created");
        protected override void OnDestroyed() => Log.Add($"{Label}.destroyed");
        protected override void OnFrame() => Log.Add($"{Label}.frame");
        /// <summary>
        /// Not a lifecycle call: it runs only when something invokes it, here through a delayed
        /// Invoke.
        /// </summary>
        public void Tick() => Log.Add($"{Label}.tick");
    }

    private static GameFixture Fixture(List<string> log) => GameFixture.WithScenes(
        ("A", scene => scene.Create("A").Add(new Marker { Log = log, Label = "a" })),
        ("B", scene => scene.Create("B").Add(new Marker { Log = log, Label = "b" })));

    [Fact]
    public void a_load_at_once_swaps_at_the_end_of_the_frame()
    {
        var log = new List<string>();
        using var f = Fixture(log);
        f.Swap("A");
        f.Frames(1);
        // Drops what building and running A logged, so the comparison below covers just the frame
        // that swaps.
        log.Clear();
        f.Runtime.Scenes.Load("B");
        Assert.Equal("A", f.Scene.Name);
        f.Frames(1);
        // A still gets its full frame, then is destroyed before B is created. B logs no frame yet,
        // since its first one belongs to the next tick.
        Assert.Equal(["a.frame", "a.destroyed", "b.created"], log);
        Assert.Equal("B", f.Scene.Name);
    }

    [Fact]
    public void a_background_load_keeps_the_old_scene_running_for_two_frames_and_refuses_a_second_request()
    {
        var log = new List<string>();
        using var f = Fixture(log);
        f.Swap("A");
        f.Frames(1);
        log.Clear();
        Assert.True(f.Runtime.Scenes.LoadInBackground("B"));
        // A request made while another is pending returns false and leaves the pending one in
        // place: B still arrives below.
        Assert.False(f.Runtime.Scenes.Load("A"));
        Assert.Contains(f.Runtime.Log.Lines, l => l.Text == "scene load of \"A\" refused: \"B\" is already loading");
        f.Frames(1);
        Assert.Equal("A", f.Scene.Name);
        f.Frames(1);
        // Two frames of A, against one for a load at once.
        Assert.Equal(["a.frame", "a.frame", "a.destroyed", "b.created"], log);
        Assert.Equal("B", f.Scene.Name);
    }

    [Fact]
    public void an_unknown_scene_logs_one_line_and_changes_nothing_and_time_scale_survives_loads()
    {
        var log = new List<string>();
        using var f = Fixture(log);
        f.Swap("A");
        // Zero is a value a reset would plainly change, so finding it again after the swap shows
        // that loading leaves the time scale alone.
        f.Runtime.Clock.TimeScale = 0;
        Assert.False(f.Runtime.Scenes.Load("Nowhere"));
        f.Frames(1);
        Assert.Equal("A", f.Scene.Name);
        Assert.Single(f.Runtime.Log.Lines, l => l.Text == "scene \"Nowhere\" is not known; nothing loaded");
        f.Swap("B");
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        Assert.True(f.Runtime.Scenes.Reload());
        // Carries out the pending reload without running a frame.
        f.Runtime.EndOfFrame(frameEnded: false);
        Assert.Equal("B", f.Scene.Name);
    }

    [Fact]
    public void objects_kept_across_loads_keep_running_with_their_delayed_calls()
    {
        var log = new List<string>();
        using var f = Fixture(log);
        f.Swap("A");
        var kept = f.Scene.Find("A")!;
        var marker = kept.Get<Marker>()!;
        f.Runtime.KeepAcrossLoads(kept);
        // Due half a second on, which falls after the swap to B: the call must travel with the
        // kept object.
        marker.Invoke(marker.Tick, 0.5f);
        f.Swap("B");
        f.Seconds(1);
        Assert.DoesNotContain("a.destroyed", log);
        Assert.Contains("a.tick", log);
        Assert.True(marker.IsAlive);
    }

    /// <summary>
    /// Registers itself in one slot of each policy. The slots are static, so they outlive scenes
    /// and fixtures, and a slot's value counts only while its component is alive.
    /// </summary>
    private sealed class Single : Component
    {
        private static readonly InstanceSlot<Single> FirstSlot = new(InstancePolicy.FirstWins);
        private static readonly InstanceSlot<Single> LastSlot = new(InstancePolicy.LastWins);
        public static Single? First => FirstSlot.Value;
        public static Single? Last => LastSlot.Value;
        public required string Label { get; init; }

        protected override void OnCreated()
        {
            // Set before the other slot is tried, so a copy that is about to destroy itself still
            // becomes "last" for a while.
            LastSlot.Set(this);
            if (!FirstSlot.Set(this)) Owner.Destroy();
        }
    }

    [Fact]
    public void static_instances_count_only_while_alive_with_either_policy()
    {
        using var f = GameFixture.WithScenes(
            ("A", scene => scene.Create("One").Add(new Single { Label = "one" })),
            ("B", scene => scene.Create("Two").Add(new Single { Label = "two" })));
        f.Swap("A");
        var one = Single.First!;
        // Keeps "one" alive while "two" is created; otherwise the first slot would be free and the
        // later copy would not be refused.
        f.Runtime.KeepAcrossLoads(one.Owner);
        f.Swap("B");
        // the later copy destroys itself: it is still "last" until the end of the frame, then gone
        Assert.NotNull(Single.Last);
        f.Runtime.EndOfFrame(frameEnded: false);
        Assert.Same(one, Single.First);
        // The slot does not fall back to "one", although that is still alive: it remembers just
        // the latest component set.
        Assert.Null(Single.Last);
        one.Owner.Destroy();
        f.Runtime.EndOfFrame(frameEnded: false);
        Assert.Null(Single.First);
    }

    [Fact]
    public void cloning_copies_objects_and_redirects_references_inside_the_copy()
    {
        using var f = GameFixture.WithScenes(("A", _ => { }));
        f.Swap("A");
        var template = f.Scene.Create("Enemy");
        var head = new SceneObject(f.Scene, "Head", template);
        var outside = f.Scene.Create("Outside");
        // Parts mixes an object inside the template with one outside it, so the copied list must
        // redirect its first entry and keep its second.
        var link = template.Add(new Linker { Inside = head, Outside = outside, Parts = [head, outside] });
        var copy = SceneObjects.Clone(template);
        var copied = copy.Get<Linker>()!;
        Assert.NotSame(link, copied);
        Assert.Same(copy.Find("Head"), copied.Inside);
        Assert.Same(outside, copied.Outside);
        Assert.Equal([copy.Find("Head")!, outside], copied.Parts);
        // The list itself must be a new one, or a change to the copy's parts would also change the
        // template's.
        Assert.NotSame(link.Parts, copied.Parts);
        Assert.True(copied.WasCreated);
    }

    private sealed class FirstFrameFlag : Component
    {
        public bool Ran;
        protected override void OnFirstFrame() => Ran = true;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_scene_that_comes_in_has_run_its_first_frame_calls_when_it_is_first_drawn(bool inBackground)
    {
        var seenAtDraw = new List<bool>();
        FirstFrameFlag? flag = null;
        using var f = GameFixture.WithScenes(
            ("A", _ => { }
        ),
            ("B", scene =>
            {
                var o = scene.Create("Cam");
                var camera = o.Add(new Tamsyrn.Engine.Rendering.Camera());
                flag = o.Add(new FirstFrameFlag());
                // Notes at each drawing whether the first-frame call has already happened. The
                // flag component is added first, so the hook has it to read.
                camera.BeforeRender += _ => seenAtDraw.Add(flag.Ran);
            }
        ));
        f.Swap("A");
        f.Frames(1);
        // At once, B comes in at the end of the first tick below; in the background, at the end of
        // the second. Four rounds leave drawings of B either way.
        if (inBackground) f.Runtime.Scenes.LoadInBackground("B"); else f.Runtime.Scenes.Load("B");
        // each frame is followed by its drawing, as the window does
        for (var i = 0; i < 4; i++)
        {
            // In the round that swaps, the hooks run straight after the tick that brought B in,
            // before B has had a tick of its own. That is the drawing where the flag could still
            // be false.
            f.Runtime.Tick();
            f.Runtime.RunRenderHooks();
        }
        Assert.Equal("B", f.Scene.Name);
        // Without this, a camera that was never drawn would pass the check below on an empty list.
        Assert.NotEmpty(seenAtDraw);
        Assert.All(seenAtDraw, Assert.True);
    }

    /// <summary>
    /// Holds references in single fields and in a list, the shapes a clone has to redirect.
    /// </summary>
    private sealed class Linker : Component
    {
        public SceneObject? Inside;
        public SceneObject? Outside;
        public List<SceneObject> Parts = new();
        public bool WasCreated;
        protected override void OnCreated() => WasCreated = true;
    }
}
