/*
 * Checks the layout of the mission HUD, the scope view, the reward screen and the failure panel by
 * measuring rectangles in the UI's reference coordinates. Each test brings a mission to the state
 * in question, by pressing Objective_Continue, scoping, killing or taking damage, then waits for
 * panels to settle and reads rectangles from the draw list or from the components. The helpers at
 * the end decide what counts as visible, what belongs to which panel and how rectangles meet. Y
 * grows downward, so a small Y lies near the top.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Tests.Missions;

/// <summary>What is drawn where over the scope, around the reticle and on the reward screen.</summary>
public sealed class HudOverScopeTests
{
    private static readonly Vector2 ScreenCentre = new(UiSystem.ReferenceWidth / 2f, UiSystem.ReferenceHeight / 2f);

    // the lens texture is drawn 720 px square at the centre, its clear circle 0.49 of that across
    private const float LensRadius = 720f * 0.49f;

    /// <summary>
    /// Brings a mission to the point where the scope is up, with headshot messages on request. The
    /// order matters: the objective panel has to be dismissed and closed before the camera look is
    /// used, and the messages are raised after scoping so that they are laid out over the lens.
    /// </summary>
    private static GameFixture Scoped(int mission, bool kill)
    {
        // the first rifle in hand, chosen on the rifle page
        var f = GameFixture.Missions(("CLevel", mission), ("Select", 0)).Load();
        f.Press("MissionScript", "Objective_Continue");
        f.Seconds(1.2);
        var look = f.Runtime.FindAll<CameraLook>().Single(l => l.IsActiveAndEnabled);
        look.Weapons!.ScopeInstantly();
        f.Frames(2);
        if (kill)
        {
            f.Only<KitHud>().ShowHit(HitResult.HeadshotKill);
            ClosePanel.Instance!.Headshot();
        }
        f.Frames(2);
        // Guards the callers: with the scope down, a search for things inside the lens would say
        // nothing about the scoped view.
        Assert.True(f.Only<KitHud>().Scope!.ActiveInHierarchy, "the scope is not up");
        return f;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(12, true)]
    public void over_the_scope_nothing_but_the_scope_itself_and_the_shot_markers_sits_inside_the_lens(int mission, bool kill)
    {
        using var f = Scoped(mission, kill);
        var hud = f.Only<KitHud>();
        var markers = new UiElement?[] { hud.Crosshair, hud.HitMarker, hud.KillMarker, hud.HeadshotMarker };
        // Gathers offenders with path and text or rectangle instead of asserting one by one, so a
        // failure lists them all.
        var inside = f.Runtime.Ui.DrawList()
            .Where(e => Visible(e) && !IsUnder(e.Owner, hud.Scope!) && !markers.Contains(e) && TouchesDisc(e.Rect, ScreenCentre, LensRadius))
            .Select(e => $"{e.Owner.Path} {Describe(e)}").ToList();
        Assert.True(inside.Count == 0, "inside the lens: " + string.Join(", ", inside));
        // and the counts a player needs are drawn all the same
        var texts = f.Runtime.Ui.DrawList().OfType<UiText>().Where(Visible).Select(t => t.Text).ToList();
        Assert.Contains("KILLS", texts);
        if (kill) Assert.Contains("HEADSHOT", texts);
    }

    [Fact]
    public void the_damage_glow_sits_at_the_screen_edge_on_the_shooters_side_and_never_over_the_reticle()
    {
        using var f = GameFixture.Missions(("CLevel", 3)).Load();
        var hud = f.Only<KitHud>();
        var reticle = hud.Crosshair!.Rect;
        // The arcs are 45 degrees apart, clockwise from the top: k = 0 gives the direction (0,
        // -1), up the screen, and k = 2 gives (1, 0), to the right.
        for (var k = 0; k < 8; k++)
        {
            var wedge = hud.Wedges[k].Rect;
            Assert.False(Intersects(wedge, reticle), $"arc {k} covers the reticle");
            var angle = k * MathF.PI / 4f;
            var towards = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var offset = wedge.Center - ScreenCentre;
            Assert.True(Vector2.Dot(Vector2.Normalize(offset), towards) > 0.99f, $"arc {k} is not on its side of the screen");
            // the arc itself lies at 0.34-0.47 of its box from the box's centre, towards its side
            var outer = wedge.Center + towards * wedge.Width * 0.47f;
            Assert.True(outer.X is >= 0 and <= UiSystem.ReferenceWidth && outer.Y is >= 0 and <= UiSystem.ReferenceHeight, $"arc {k} runs off the screen");
            // The arc's outer rim must lie beyond 80 per cent of the way from the centre to the
            // screen's edge in its own direction.
            Assert.True(Vector2.Distance(outer, ScreenCentre) > 0.8f * Vector2.Distance(ScreenCentre, EdgeTowards(towards)), $"arc {k} is not near the edge");
        }
    }

    [Fact]
    public void grenades_are_counted_once_in_a_mission()
    {
        using var f = GameFixture.Missions(("CLevel", 3), ("Grenade", 4)).Load();
        f.Press("MissionScript", "Objective_Continue");
        f.Seconds(0.5);
        // Searches for the digit 4 anywhere in a visible text, so a second counter or any other
        // number containing a 4 breaks the test as well.
        var counts = f.Runtime.Ui.DrawList().OfType<UiText>().Where(t => Visible(t) && t.Text.Contains('4')).Select(t => t.Owner.Path).ToList();
        Assert.Single(counts);
    }

    [Fact]
    public void a_weapon_without_a_scope_keeps_a_reticle_when_aimed()
    {
        using var f = GameFixture.Missions(("CLevel", 3), ("Select_Hand", 1)).Load();
        f.Press("MissionScript", "Objective_Continue");
        f.Seconds(0.5);
        var look = f.Runtime.FindAll<CameraLook>().Single(l => l.IsActiveAndEnabled);
        // Confirms the precondition: with a scoped weapon in hand the reticle check below would be
        // about another case.
        Assert.False(look.Weapons!.CurrentWeapon!.Row!.HasScope);
        look.Weapons.ScopeInstantly();
        f.Frames(3);
        Assert.True(look.Weapons.IsScoped);
        Assert.True(f.Only<KitHud>().Crosshair!.Color.A > 0, "no reticle while aiming the pistol");
    }

    [Fact]
    public void the_auto_fire_switch_says_on_and_off_in_full_inside_its_button()
    {
        using var f = GameFixture.Missions(("CLevel", 3)).Load();
        f.Press("MissionScript", "Objective_Continue");
        f.Seconds(0.5);
        var button = f.Bound("AUTOFIRE", "Autofire_fire").Single();
        var words = new List<string>();
        var texts = new List<UiText>();
        button.Owner.GetAllInChildren(texts);
        foreach (var text in texts)
        {
            if (text.Text is not ("ON" or "OFF")) continue;
            words.Add(text.Text);
            var r = text.Rect;
            Assert.True(r.X >= button.Rect.X && r.X + r.Width <= button.Rect.X + button.Rect.Width, $"\"{text.Text}\" runs out of its button");
        }
        // Order sorts the words, so their order in the scene does not matter, but each must occur
        // exactly once.
        Assert.Equal(["OFF", "ON"], words.Order());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void the_reward_screen_keeps_its_top_60_px_free_and_shows_nothing_outside_its_card(int mission)
    {
        using var f = GameFixture.Missions(("CLevel", mission)).Load();
        f.Press("MissionScript", "Objective_Continue");
        // The kill total is read once and counted down, one OnceKill for each kill the mission
        // asks for, which completes it.
        for (var i = CheckLevel.Instance!.Total_Kill_Value; i > 0; i--) KillDataBase.Instance!.OnceKill();
        f.Seconds(2.3);
        var screen = f.Only<LevelComplete>().Owner;
        Assert.True(screen.ActiveInHierarchy);
        var card = screen.Find("Card")!.Get<UiPanel>()!.Rect;
        Assert.True(card.Y >= 60, $"the card starts at {card.Y}");
        // The screen's own element is left out because it may be larger than the card; whatever
        // visible lies beneath it must fit.
        var outside = f.Runtime.Ui.DrawList()
            .Where(e => Visible(e) && IsUnder(e.Owner, screen) && e.Owner != screen && !Inside(e.Rect, card))
            .Select(e => $"{e.Owner.Path} {Describe(e)}").ToList();
        Assert.True(outside.Count == 0, "outside the card: " + string.Join(", ", outside));
    }

    [Fact]
    public void the_training_tag_on_the_first_reward_is_a_word_and_not_shaped_like_a_button()
    {
        using var f = GameFixture.Missions(("CLevel", 1)).Load();
        f.Press("MissionScript", "Objective_Continue");
        for (var i = CheckLevel.Instance!.Total_Kill_Value; i > 0; i--) KillDataBase.Instance!.OnceKill();
        f.Seconds(2.3);
        var screen = f.Only<LevelComplete>().Owner;
        var tag = f.Runtime.Ui.DrawList().OfType<UiText>().Single(t => t.Text == "TRAINING" && IsUnder(t.Owner, screen));
        // Climbs from the tag up to the screen, which is not itself examined. The tag was picked
        // by IsUnder, so the climb is sure to meet the screen before Parent runs out. The panel
        // named Card is the one box allowed on the way.
        for (var o = tag.Owner; o != screen; o = o.Parent!)
        {
            Assert.Null(o.Get<Button>());
            if (o.Get<UiPanel>() is { } box && o.Name != "Card") Assert.Fail($"{o.Path} puts a box round the tag ({box.Color})");
        }
    }

    [Fact]
    public void the_failure_panel_keeps_its_top_60_px_free()
    {
        using var f = GameFixture.Missions(("CLevel", 3)).Load();
        f.Press("MissionScript", "Objective_Continue");
        f.Seconds(0.5);
        f.Runtime.FindAll<FpsPlayer>().Single(p => p.IsActiveAndEnabled).TakeDamage(500);
        f.Seconds(3);
        var panel = f.Only<FpsPlayer>().FailurePanel!;
        Assert.True(panel.ActiveInHierarchy);
        // Elements 1200 px wide or more are passed over, so a backdrop across the screen may begin
        // at the top.
        var low = f.Runtime.Ui.DrawList().Where(e => Visible(e) && IsUnder(e.Owner, panel) && e.Rect.Width < 1200 && e.Rect.Y < 60).Select(e => e.Owner.Path).ToList();
        Assert.Empty(low);
    }

    /// <summary>
    /// Finds where a ray from the screen's centre along d leaves the screen, by taking the nearer
    /// of the vertical and the horizontal edge. For d = (1, 0) that is the middle of the right
    /// edge. d must not be zero, or neither edge bounds the distance.
    /// </summary>
    private static Vector2 EdgeTowards(Vector2 d)
    {
        // The 1e-4 threshold is needed because the cosine of a quarter turn comes out in floats as
        // a tiny number, not 0; such an axis is treated as never reaching its edge.
        var t = MathF.Min(MathF.Abs(d.X) > 1e-4f ? ScreenCentre.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-4f ? ScreenCentre.Y / MathF.Abs(d.Y) : float.MaxValue);
        return ScreenCentre + d * t;
    }

    /// <summary>
    /// A fully transparent element and a text of nothing but white space draw nothing, so the
    /// layout checks ignore both.
    /// </summary>
    private static bool Visible(UiElement e) => e.Color.A > 0 && !(e is UiText t && string.IsNullOrWhiteSpace(t.Text));

    private static string Describe(UiElement e) => e is UiText t ? $"\"{t.Text}\"" : $"{e.Rect}";

    /// <summary>
    /// Clamping the centre to the rectangle gives the rectangle's nearest point. If the centre lies
    /// inside, the distance is 0 and they touch; a box beginning 360 px to the right clears the
    /// lens, whose radius is 352.8.
    /// </summary>
    private static bool TouchesDisc(UiRect r, Vector2 centre, float radius)
    {
        var x = Math.Clamp(centre.X, r.X, r.X + r.Width);
        var y = Math.Clamp(centre.Y, r.Y, r.Y + r.Height);
        return Vector2.Distance(new Vector2(x, y), centre) < radius;
    }

    /// <summary>
    /// Half a pixel of slack on each side keeps rounding in the layout from counting as an overrun.
    /// </summary>
    private static bool Inside(UiRect r, UiRect outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.X + r.Width <= outer.X + outer.Width + 0.5f && r.Y + r.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not intersect.
    /// </summary>
    private static bool Intersects(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// The object itself counts as being under the ancestor, so callers that want children alone
    /// must exclude it.
    /// </summary>
    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }
}
