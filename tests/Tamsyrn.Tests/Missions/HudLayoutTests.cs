/*
 * Loads real missions, brings them to a named screen and checks what is drawn there. The overlap
 * test takes the UI's draw list, drops backdrops and buttons that cannot be pressed, and compares
 * the rectangle of every remaining button with the other elements on the same outermost canvas.
 * The hints test follows one object through objective, play, pause and resume. The small helpers
 * at the end work on rectangles and on the parent chain.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Tests.Missions;

/// <summary>What a player sees on the mission screens: no button touched by another element, hints only during play.</summary>
public sealed class HudLayoutTests
{

    public static TheoryData<int, string, double> Screens => new()
    {
        { 1, "objective", 1.0 },
        { 1, "play", 1.0 },
        { 12, "play", 1.0 },
        { 10, "cut-scene", 1.0 },
        { 40, "play", 1.0 },
        { 3, "pause", 0.5 },
        { 3, "reward", 2.1 },
        { 40, "reward", 2.1 },
        { 1, "reward", 2.1 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void no_button_is_touched_by_a_label_or_panel_that_is_not_its_own(int mission, string screen, double seconds)
    {
        using var f = GameFixture.Missions(("CLevel", mission)).Load();
        // The objective and cut-scene cases keep the screen that the mission opens with; the
        // others need play to have begun.
        if (screen != "objective" && screen != "cut-scene") f.Press("MissionScript", "Objective_Continue");
        if (screen == "reward")
            for (var i = CheckLevel.Instance!.Total_Kill_Value; i > 0; i--) KillDataBase.Instance!.OnceKill();
        f.Seconds(seconds);
        if (screen == "pause") f.Press("ButtonsCode", "Pause");
        var ui = f.Runtime.Ui;
        var drawn = ui.DrawList().Where(e => !IsBackdrop(e)).ToList();
        // a button the screen covers with another one in its place is not shown to the player
        var hidden = drawn.OfType<Button>().Where(b => ui.WhyNotPressable(b) is not null).Select(b => b.Owner).ToList();
        var shown = drawn.Where(e => !hidden.Any(h => IsUnder(e.Owner, h))).ToList();
        var clashes = new List<string>();
        foreach (var button in shown.OfType<Button>())
        {
            // the focused button wears a ring around it
            var ring = ui.Focused == button ? Grow(button.Rect, Ring) : button.Rect;
            foreach (var other in shown)
            {
                // Skips the button itself, its own labels and the panels it sits in, and elements
                // on another outermost canvas.
                if (other == button || Related(other.Owner, button.Owner) || Root(other.Owner) != Root(button.Owner)) continue;
                if (Intersects(ring, other.Rect)) clashes.Add($"{button.Owner.Path} touches {other.Owner.Path}");
            }
        }
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    [Fact]
    public void the_tutorial_hints_show_only_during_play()
    {
        using var f = GameFixture.Missions(("CLevel", 1)).Load();
        var hints = f.Runtime.FindAll<DrawsWithHud>().Single().Owner;
        Assert.False(UiSystem.IsDrawn(hints), "hints under the objective panel");
        f.Press("MissionScript", "Objective_Continue");
        f.Seconds(0.5);
        Assert.True(UiSystem.IsDrawn(hints), "hints during play");
        f.Press("ButtonsCode", "Pause");
        f.Frames(1);
        Assert.False(UiSystem.IsDrawn(hints), "hints under the pause panel");
        f.Press("ButtonsCode", "Resume");
        f.Frames(1);
        Assert.True(UiSystem.IsDrawn(hints), "hints after resume");
    }

    private const float Ring = 4f;

    /// <summary>
    /// Widens by the same amount on all four sides: a 100 by 40 button with a ring of 4 becomes 108
    /// by 48, its corner moved by -4 on both axes.
    /// </summary>
    private static UiRect Grow(UiRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>
    /// Very wide elements lie behind everything and would clash with every button; an empty text
    /// has a rectangle but shows nothing.
    /// </summary>
    private static bool IsBackdrop(UiElement e) => e.Rect.Width >= 1200 || (e is UiText t && string.IsNullOrEmpty(t.Text));

    // the outermost canvas an element is drawn on: screens on top of each other are checked apart
    private static SceneObject Root(SceneObject obj)
    {
        // Keeps overwriting the result on the way up, so the last canvas found is the outermost.
        // Without a canvas in the chain the object stands as its own root.
        var root = obj;
        for (var o = obj; o is not null; o = o.Parent)
            if (o.Get<Canvas>() is not null) root = o;
        return root;
    }

    private static bool Related(SceneObject a, SceneObject b) => IsUnder(a, b) || IsUnder(b, a);

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not clash: one ending
    /// at 100 and one starting at 100 are apart.
    /// </summary>
    private static bool Intersects(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
