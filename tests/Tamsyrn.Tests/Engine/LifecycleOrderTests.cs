/*
 * Pins the order in which the engine calls a component's lifecycle methods. Probe components write
 * a labelled line to a shared list for each call, and the tests compare the whole list, so a
 * missing, extra or misplaced call fails. Scenes are built in callbacks and brought in by Swap,
 * which already runs the creation, enable and first-frame calls; Frames then adds the per-frame
 * ones. Tests clear the list in between to look at one stage alone.
 */
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Tests.Engine;

public sealed class LifecycleOrderTests
{
    /// <summary>
    /// Each method writes its line before running its hook, so calls set off by the hook appear
    /// after the one that caused them.
    /// </summary>
    private sealed class Probe : Component
    {
        public required string Label { get; init; }
        public required List<string> Calls { get; init; }
        public Action<Probe>? OnCreatedDo { get; set; }
        public Action<Probe>? OnEnabledDo { get; set; }
        public Action<Probe>? OnFirstFrameDo { get; set; }

        protected override void OnCreated() { Calls.Add($"{Label}.created"); OnCreatedDo?.Invoke(this); }
        protected override void OnEnabled() { Calls.Add($"{Label}.enabled"); OnEnabledDo?.Invoke(this); }
        protected override void OnFirstFrame() { Calls.Add($"{Label}.first"); OnFirstFrameDo?.Invoke(this); }
        protected override void OnFrame() => Calls.Add($"{Label}.frame");
        protected override void OnLateFrame() => Calls.Add($"{Label}.late");
        protected override void OnDisabled() => Calls.Add($"{Label}.disabled");
        protected override void OnDestroyed() => Calls.Add($"{Label}.destroyed");
    }

    [Fact]
    public void scene_build_runs_creation_and_enable_per_component_depth_first_then_first_frame_before_the_scene_is_drawn()
    {
        var calls = new List<string>();
        using var f = GameFixture.WithScenes(("S", scene =>
        {
            var a = scene.Create("A");
            a.Add(new Probe { Label = "a1", Calls = calls });
            // A disabled component on an active object is still created, but gets no enable,
            // first-frame or frame calls.
            a.Add(new Probe { Label = "a2", Calls = calls, Enabled = false });
            var child = new SceneObject(scene, "B", a);
            child.Add(new Probe { Label = "b", Calls = calls });
            var off = scene.Create("Off");
            // Switched off before the component is added, so not even its creation call runs.
            off.SetActive(false);
            off.Add(new Probe { Label = "off", Calls = calls });
        }
        ));
        f.Swap("S");
        // Each component is created and enabled before the next one is created, a parent's before
        // its child's. First-frame calls wait until the whole scene has been through that.
        Assert.Equal(["a1.created", "a1.enabled", "a2.created", "b.created", "b.enabled", "a1.first", "b.first"], calls);
        calls.Clear();
        f.Frames(1);
        // The late calls form a second round, after all components have had their frame call.
        Assert.Equal(["a1.frame", "b.frame", "a1.late", "b.late"], calls);
    }

    public static TheoryData<string, string[]> MidCallActivation => new()
    {
        // activating another object inside a creation call runs its creation and enable calls before returning
        // (the first-frame calls follow once the scene is in, in the order the components were enabled)
        { "activate-other-in-created", ["a.created", "t.created", "t.enabled", "a.after", "a.enabled", "t.first", "a.first"] },
        // an object that switches itself off in its creation call gets no enable call; its sibling none either
        { "self-off-in-created", ["s.created", "s.after"] },
        // switching itself off in its enable call disables at once; the second component is not reached
        { "self-off-in-enabled", ["s.created", "s.enabled", "s.disabled", "s.after"] },
    };

    [Theory]
    [MemberData(nameof(MidCallActivation))]
    public void activation_in_the_middle_of_a_call_runs_at_once(string caseName, string[] expected)
    {
        var calls = new List<string>();
        using var f = GameFixture.WithScenes(("S", scene =>
        {
            switch (caseName)
            {
                case "activate-other-in-created":
                    {
                        var target = scene.Create("T");
                        // The target must be inactive before its probe is added; otherwise there
                        // would be nothing left for SetActive to start inside the other object's
                        // creation call.
                        target.SetActive(false);
                        target.Add(new Probe { Label = "t", Calls = calls });
                        scene.Create("A").Add(new Probe
                        {
                            Label = "a",
                            Calls = calls,
                            OnCreatedDo = _ => { target.SetActive(true); calls.Add("a.after"); },
                        });
                        break;
                    }
                case "self-off-in-created":
                    {
                        var s = scene.Create("S");
                        s.Add(new Probe { Label = "s", Calls = calls, OnCreatedDo = p => { p.Owner.SetActive(false); calls.Add("s.after"); } });
                        // This second component leaves no line at all in the expected list: once
                        // its object is off, it is not even created.
                        s.Add(new Probe { Label = "s2", Calls = calls });
                        break;
                    }
                case "self-off-in-enabled":
                    {
                        var s = scene.Create("S");
                        // The disabled line comes before s.after, so the disable call runs inside
                        // SetActive and is not put off to the end of the frame.
                        s.Add(new Probe { Label = "s", Calls = calls, OnEnabledDo = p => { p.Owner.SetActive(false); calls.Add("s.after"); } });
                        s.Add(new Probe { Label = "s2", Calls = calls });
                        break;
                    }
            }
        }
        ));
        f.Swap("S");
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void reactivation_runs_enable_again_but_creation_and_first_frame_only_once()
    {
        var calls = new List<string>();
        SceneObject? obj = null;
        using var f = GameFixture.WithScenes(("S", scene =>
        {
            obj = scene.Create("A");
            obj.Add(new Probe { Label = "a", Calls = calls });
        }
        ));
        f.Swap("S");
        f.Frames(1);
        // Off and on again between two frames: this adds one disable and one enable line, and the
        // next frame goes straight to a.frame with no second creation or first-frame line.
        obj!.SetActive(false);
        obj.SetActive(true);
        f.Frames(1);
        Assert.Equal(["a.created", "a.enabled", "a.first", "a.frame", "a.late", "a.disabled", "a.enabled", "a.frame", "a.late"], calls);
    }

    [Fact]
    public void destroy_takes_effect_at_end_of_frame_and_scene_unload_destroys_created_components()
    {
        var calls = new List<string>();
        using var f = GameFixture.WithScenes(
            ("S", scene =>
            {
                scene.Create("A").Add(new Probe { Label = "a", Calls = calls });
                var off = scene.Create("Off");
                off.SetActive(false);
                off.Add(new Probe { Label = "never", Calls = calls });
            }
        ),
            ("T", _ => { }
        ));
        f.Swap("S");
        f.Frames(1);
        calls.Clear();
        var a = f.Scene.Find("A")!;
        // Destroy just marks the object: it stays active for the rest of the frame, and the
        // disable and destroy calls come, in that order, when the frame ends.
        a.Destroy();
        Assert.True(a.ActiveInHierarchy);
        f.Runtime.EndOfFrame(frameEnded: false);
        Assert.Equal(["a.disabled", "a.destroyed"], calls);
        Assert.Null(f.Scene.Find("A"));
        calls.Clear();
        // Unloading adds no lines: "a" is already gone, and the component on the inactive object
        // was not created, so it gets no destroy call either.
        f.Swap("T");
        Assert.Empty(calls);
    }
}
