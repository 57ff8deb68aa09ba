using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Tests.Missions;

/// <summary>What a player sees on the mission screens: no button touched by another element, hints only during play.</summary>
public sealed class HudLayoutTests
{

    public static TheoryData<int, string, double> Screens => new()
    {
        { 1, "play", 1.0 },
        { 12, "play", 1.0 },
        { 10, "cut-scene", 1.0 },
        { 40, "play", 1.0 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void no_button_is_touched_by_a_label_or_panel_that_is_not_its_own(int mission, string screen, double seconds)
    {
        using var f = new MissionFixture(("CLevel", mission)).Load();
        if (screen == "play") f.Press("MissionScript", "Objective_Continue");
        f.Seconds(seconds);
        var drawn = f.Runtime.Ui.DrawList().Where(e => !IsBackdrop(e)).ToList();
        var clashes = new List<string>();
        foreach (var button in drawn.OfType<Button>())
        {
            var ring = button.Rect;
            foreach (var other in drawn)
            {
                if (other == button || Related(other.Owner, button.Owner) || !Intersects(ring, other.Rect)) continue;
                clashes.Add($"{button.Owner.Path} touches {other.Owner.Path}");
            }
        }
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    [Fact]
    public void the_tutorial_hints_show_only_during_play()
    {
        using var f = new MissionFixture(("CLevel", 1)).Load();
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

    private static bool IsBackdrop(UiElement e) => e.Rect.Width >= 1200 || (e is UiText t && string.IsNullOrEmpty(t.Text));

    private static bool Related(SceneObject a, SceneObject b) => IsUnder(a, b) || IsUnder(b, a);

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    private static bool Intersects(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
