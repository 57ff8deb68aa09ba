/*
 * Checks the order in which cameras and canvases are drawn, the quick focus queries of the UI, and
 * that a steady menu frame allocates nothing. The order tests build scenes with many equal keys
 * and compare against a LINQ sort with the creation index as tie-breaker. The focus tests hold a
 * yes-or-no query against the full answer it stands for, and the last test runs warm-up frames
 * before it measures.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Tests.Engine;

public sealed class DrawOrderTests
{
    [Fact]
    public void cameras_draw_by_depth_and_in_enable_order_among_equals()
    {
        // more cameras than a small-list sort handles in order of arrival, with many of equal depth
        var depths = new[] { 3, 1, 2, 1, 3, 0, 2, 1, 0, 3, 2, 1, 0, 2, 3, 1, 0, 2, 1, 3, 0, 2 };
        var cameras = new List<Camera>();
        using var f = GameFixture.WithScenes(("Cams", scene =>
        {
            for (var i = 0; i < depths.Length; i++)
                cameras.Add(scene.Create("Cam" + i).Add(new Camera { Depth = depths[i] }));
        }
        ));
        f.Swap("Cams");

        // The index settles ties: the five cameras of depth 0 come first, as Cam5, Cam8, Cam12,
        // Cam16 and Cam20.
        var expected = cameras.Select((c, i) => (c, i)).OrderBy(p => p.c.Depth).ThenBy(p => p.i).Select(p => p.c).ToList();
        Assert.Equal(expected, f.Runtime.Cameras.InDrawOrder());
        // The list starts with a camera in it, so the copy has to replace the contents; appending
        // would give 23 entries instead of 22.
        var into = new List<Camera> { cameras[0] };
        f.Runtime.Cameras.CopyInDrawOrder(into);
        Assert.Equal(expected, into);
    }

    [Fact]
    public void canvases_draw_by_sort_order_and_in_the_order_made_among_equals()
    {
        var orders = new[] { 2, 0, 1, 0, 2, 1, 0 };
        var panels = new List<UiPanel>();
        using var f = GameFixture.WithScenes(("Ui", scene =>
        {
            for (var i = 0; i < orders.Length; i++)
            {
                var root = scene.Create("Canvas" + i);
                root.Add(new Canvas { SortOrder = orders[i] });
                panels.Add(root.Add(new UiPanel { Size = new(10, 10) }));
            }
        }
        ));
        f.Swap("Ui");

        // For these orders the panels come out as 1, 3, 6, then 2, 5, then 0, 4. The draw list
        // holds the panels alone, so the canvases themselves add no entry.
        var expected = panels.Select((p, i) => (p, i)).OrderBy(x => orders[x.i]).ThenBy(x => x.i).Select(x => (UiElement)x.p).ToList();
        Assert.Equal(expected, f.Runtime.Ui.DrawList());
    }

    /// <summary>
    /// Each name selects a case in the switch below, except nothing, which matches none and leaves
    /// an empty canvas. A new name needs its own case, or it tests that empty canvas again.
    /// </summary>
    public static TheoryData<string> Screens => new() { "free button", "button switched off", "button covered", "slider only", "nothing" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void having_something_to_focus_agrees_with_the_focus_list(string screen)
    {
        using var f = GameFixture.WithScenes(("Ui", scene =>
        {
            var root = scene.Create("Canvas");
            root.Add(new Canvas());
            switch (screen)
            {
                case "free button":
                    new SceneObject(scene, "B", root).Add(new Button { Size = new(100, 40) });
                    break;
                case "button switched off":
                    new SceneObject(scene, "B", root).Add(new Button { Size = new(100, 40), Interactable = false });
                    break;
                case "button covered":
                    new SceneObject(scene, "B", root).Add(new Button { Size = new(100, 40) });
                    // Made after the button and larger than it, so it lies on top and takes the
                    // press.
                    new SceneObject(scene, "Cover", root).Add(new UiPanel { Size = new(300, 300) });
                    break;
                case "slider only":
                    new SceneObject(scene, "S", root).Add(new Slider { Size = new(200, 20) });
                    break;
            }
        }
        ));
        f.Swap("Ui");
        f.Frames(1);

        // The two ways of asking are compared with each other, not with a fixed answer: the short
        // query must be true exactly when the full list has entries.
        Assert.Equal(f.Runtime.Ui.Focusable().Count > 0, f.Runtime.Ui.HasFocusable());
        // Likewise a button is pressable exactly when there is no reason against it. Screens
        // without a button skip this loop.
        foreach (var b in f.Runtime.FindAll<Button>())
            Assert.Equal(f.Runtime.Ui.WhyNotPressable(b) is null, f.Runtime.Ui.IsPressable(b));
    }

    [Fact]
    public void a_steady_menu_frame_routes_input_and_lists_what_to_draw_without_making_garbage()
    {
        using var f = GameFixture.WithScenes(("Menu", scene =>
        {
            var root = scene.Create("Canvas");
            root.Add(new Canvas());
            new SceneObject(scene, "Play", root).Add(new Button { Size = new(200, 60) });
            new SceneObject(scene, "Volume", root).Add(new Slider { Position = new(0, 100), Size = new(200, 20) });
            new SceneObject(scene, "Title", root).Add(new UiText { Text = "Menu", Position = new(0, -200), Size = new(300, 40) });
            scene.Create("Cam").Add(new Camera());
        }
        ));
        f.Swap("Menu");
        var router = new GameInputRouting();
        var raw = new RawInput { Pointer = new Vector2(640, 360) };
        // A stick slightly off centre, so that the axis path is part of the measured frame too.
        raw.Axes["LeftX"] = 0.2f;
        var settings = new GameSettings();
        // Shared by all frames, so its storage grows during the warm-up and is reused afterwards.
        var cameras = new List<Camera>();
        void Frame()
        {
            router.Route(raw, f.Runtime, settings, new RouteContext(false, true, 1 / 60f, 1f));
            raw.ClearEdges();
            f.Runtime.Tick();
            f.Runtime.Ui.DrawList();
            f.Runtime.Cameras.CopyInDrawOrder(cameras);
        }
        // The first frames may allocate while lists grow and one-time setup runs, so they stay
        // outside the measurement.
        for (var i = 0; i < 5; i++) Frame();

        // The counter covers only the current thread, which runs Frame directly. Even one small
        // object in one of the ten frames makes the difference non-zero, so code on this path must
        // reuse its lists and avoid capturing lambdas and boxing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
