/*
 * Checks that drawing between ticks shows each object part way from its pose at the tick before to
 * its pose at the last one, and that a pose which jumps is shown at once instead of sliding. Walk
 * builds a scene of moving objects, turns pose keeping on or off and runs three ticks, so tests
 * start from known positions. From there a test ticks on, sets Fraction and compares the drawn
 * matrix from Poses.World with the object's live WorldMatrix. The order matters: poses are
 * recorded by ticks, while Fraction only affects how they are read.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Tests.Engine;

public sealed class PoseHistoryTests
{
    /// <summary>Walks its object a metre along +X and turns it <see cref="Turn"/>° each tick; <see cref="Then"/> runs once, after the step.</summary>
    private sealed class Walker : Component
    {
        /// <summary>
        /// Degrees of yaw added per tick; the cart sets 0, so its drawn yaw must stay 0 at any
        /// fraction.
        /// </summary>
        public float Turn = 10f;
        public Action<SceneObject>? Then;

        /// <summary>
        /// The step is added to the local position, so it follows the parent's X axis and not the
        /// walker's own heading: a root walker is at x = n after n ticks, however far it has
        /// turned.
        /// </summary>
        protected override void OnFrame()
        {
            Owner.LocalPosition += Vector3.UnitX;
            Owner.LocalEulerAngles += new Vector3(0, Turn, 0);
            if (Then is { } then)
            {
                // Cleared before the call, so the action runs in one tick only and the ticks after
                // it are plain steps again.
                Then = null;
                then(Owner);
            }
        }
    }

    /// <summary>
    /// A walking body with a part two metres ahead of it, a walking camera, a cart that walks without turning, a
    /// switched-off prop, and an empty second scene; poses kept as a window drawing between ticks keeps them.
    /// </summary>
    private sealed class Walk : IDisposable
    {
        public readonly GameFixture F;
        /// <summary>
        /// Null until the scene callback in the constructor has run, which the swap to "Walk"
        /// brings about.
        /// </summary>
        public SceneObject Body = null!, Part = null!, Eye = null!, Cart = null!, Prop = null!, Elsewhere = null!;

        public Walk(bool interpolate = true)
        {
            F = GameFixture.WithScenes(("Walk", scene =>
            {
                Body = scene.Create("Body");
                Body.Add(new MeshRenderer());
                Body.Add(new Walker());
                // Has no Walker of its own, so it moves only because the body carries it; its
                // world pose tests that blending follows the parent.
                Part = new SceneObject(scene, "Part", Body) { LocalPosition = new Vector3(0, 0, 2) };
                Part.Add(new MeshRenderer());
                Eye = scene.Create("Eye");
                Eye.Add(new Camera());
                Eye.Add(new Walker());
                Cart = scene.Create("Cart");
                Cart.Add(new MeshRenderer());
                Cart.Add(new Walker { Turn = 0f });
                Prop = scene.Create("Prop");
                Prop.Add(new MeshRenderer());
                Prop.Add(new Walker());
                Prop.SetActive(false);
                Elsewhere = scene.Create("Elsewhere");
            }
            ), ("Other", _ => { }
            ));
            F.Swap("Walk");
            // Must come before the ticks: with keeping on, the three ticks leave a history to
            // blend from, with the walkers at x = 3 and, where they turn, at 30°.
            Poses.Enabled = interpolate;
            Ticks(3);
        }

        public PoseHistory Poses => F.Runtime.Poses;

        public void Ticks(int n) => F.Frames(n);

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Heading in degrees, read from where the matrix sends +Z: a quarter turn gives (1, 0, 0) and
    /// atan2(1, 0) = 90°. TransformNormal leaves the translation out, so position has no effect.
    /// </summary>
    private static float Yaw(Matrix4x4 m)
    {
        var forward = Vector3.TransformNormal(Vector3.UnitZ, m);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: {actual}, not {expected}");

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void a_drawing_between_ticks_shows_the_blend_of_the_last_two_ticks_poses(float fraction)
    {
        using var w = new Walk();
        var objects = new[] { w.Body, w.Part, w.Eye, w.Cart };
        // World matrices are structs, so these stay as the third tick's poses while the fourth
        // moves the objects.
        var before = objects.Select(o => o.WorldMatrix).ToArray();
        w.Ticks(1);
        w.Poses.Fraction = fraction;
        foreach (var (obj, i) in objects.Select((o, i) => (o, i)))
        {
            var drawn = w.Poses.World(obj);
            // At fraction 0.25 the body goes from x = 3 to 4, so it is drawn at 3.25 and turned
            // 32.5°.
            Near(Vector3.Lerp(before[i].Translation, obj.WorldMatrix.Translation, fraction), drawn.Translation, obj.Name);
            // three ticks turned 30°, the fourth 40°
            Assert.Equal(obj == w.Cart ? 0f : 30f + 10f * fraction, Yaw(drawn), 3);
        }
        // on the last tick the drawing is the live pose itself, as with no blending at all
        if (fraction == 1f) Assert.Equal(w.Body.WorldMatrix, w.Poses.World(w.Body));
        // a drawing's fraction is not a pose of the objects: they stay where the tick left them
        Near(new Vector3(4, 0, 0), w.Body.Position, "the body itself");
    }

    /// <summary>
    /// Each name is also a case label in the test's switch, which has no default: a name without a
    /// case would reach the checks with no jump made.
    /// </summary>
    public static TheoryData<string> Cuts => new()
    {
        "marked as a cut in the tick",
        "placed between ticks",
        "loaded into a new scene",
        "switched on",
        "moved under another object without its pose",
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void a_pose_that_jumps_shows_at_once_and_the_next_tick_blends_again(string cut)
    {
        using var w = new Walk();
        var far = new Vector3(500, 0, 0);
        var moved = cut == "switched on" ? w.Prop : w.Body;
        switch (cut)
        {
            case "marked as a cut in the tick":
                // Runs inside the tick, after the step, so the jump and its cut mark belong to the
                // same recorded pose.
                w.Body.Get<Walker>()!.Then = o =>
                {
                    o.LocalPosition = far;
                    o.CutPose();
                };
                w.Ticks(1);
                break;
            case "placed between ticks":
                w.Ticks(1);
                // Moved after the tick with no CutPose call: the live pose no longer agrees with
                // the one the tick left, and that alone must stop the blend.
                w.Body.LocalPosition = far;
                break;
            case "loaded into a new scene":
                // Only the body, with the part it carries, crosses into "Other"; the camera goes
                // with the old scene, which is why its check is left out for this case.
                w.F.Runtime.KeepAcrossLoads(w.Body);
                w.F.Runtime.Scenes.Load("Other");
                w.Ticks(1);
                Assert.Equal("Other", w.F.SceneName);
                break;
            case "switched on":
                w.Prop.LocalPosition = far;
                // The prop was off during the earlier ticks, so there is no previous pose to blend
                // from.
                w.Prop.SetActive(true);
                w.Ticks(1);
                break;
            case "moved under another object without its pose":
                w.Elsewhere.LocalPosition = far;
                // The local pose is kept, so the body's world position jumps from about x = 4 to
                // 504 with no cut marked.
                w.Body.Get<Walker>()!.Then = o => o.SetParent(w.Elsewhere, keepWorldPose: false);
                w.Ticks(1);
                break;
        }
        // Half way makes a wrong blend obvious: sliding from x = 3 to 500 would draw the body near
        // 251.
        w.Poses.Fraction = 0.5f;
        Assert.Equal(moved.WorldMatrix, w.Poses.World(moved));
        // what the jumping object carries jumps with it
        if (moved == w.Body) Assert.Equal(w.Part.WorldMatrix, w.Poses.World(w.Part));
        // what did not jump blends on
        if (cut != "loaded into a new scene") Near(new Vector3(3.5f, 0, 0), w.Poses.World(w.Eye).Translation, "the camera");

        // The next step is one metre along X and Fraction is still 0.5, so the drawing must be
        // half a metre past the jumped pose. A blend from the pose before the jump would land far
        // off.
        var after = moved.WorldMatrix.Translation;
        w.Ticks(1);
        Near(after + new Vector3(0.5f, 0, 0), w.Poses.World(moved).Translation, "a tick after the jump");
    }

    [Fact]
    public void off_as_in_headless_and_script_runs_nothing_is_kept_and_the_live_pose_is_drawn()
    {
        using var w = new Walk(interpolate: false);
        w.Poses.Fraction = 0.5f;
        Assert.Equal(0, w.Poses.Count);
        Assert.Equal(w.Body.WorldMatrix, w.Poses.World(w.Body));

        // switched off after keeping poses: forgotten, and switched on again nothing slides from back then
        w.Poses.Enabled = true;
        w.Ticks(2);
        // Body, part, eye and cart; the switched-off prop and the bare "Elsewhere" object are not
        // counted.
        Assert.Equal(4, w.Poses.Count);
        w.Poses.Enabled = false;
        Assert.Equal(0, w.Poses.Count);
        // Five metres walked with nothing kept. The single tick after switching on has no earlier
        // pose to blend with, so even at fraction 0.5 the live pose is drawn.
        w.Ticks(5);
        w.Poses.Enabled = true;
        w.Ticks(1);
        Assert.Equal(w.Body.WorldMatrix, w.Poses.World(w.Body));
    }

    [Fact]
    public void keeping_and_blending_poses_allocates_nothing_in_a_steady_scene()
    {
        using var w = new Walk();
        w.Poses.Fraction = 0.5f;
        void Frame()
        {
            w.F.Runtime.Tick();
            _ = w.Poses.World(w.Body);
            _ = w.Poses.World(w.Part);
            _ = w.Poses.World(w.Eye);
        }
        // Warm-up, so that one-time allocations such as buffers growing to size are over before
        // the count starts.
        for (var i = 0; i < 3; i++) Frame();
        // Counts this thread's allocations only; the limit is exactly zero over twenty frames, so
        // a single small object fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
