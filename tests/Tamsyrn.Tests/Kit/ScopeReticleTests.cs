/*
 * Checks the scope's reticle, zero setting and wind display under the different ballistics modes.
 * Each test gets its game from Scoped, which returns it with the rifle held and the scope already
 * up, then changes a setting or taps a key. A frame must run after each change before the HUD is
 * read. The mil test works backwards from drawn positions to angles, so it depends on the camera's
 * field of view and on the UI scale together.
 */
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

/// <summary>The scope while rounds fly: mil marks a milliradian apart at every zoom, the zero on its keys, the wind.</summary>
public sealed class ScopeReticleTests
{
    /// <summary>
    /// The mode is set before the weapon is activated and the scope raised. The scope key stays
    /// down, and 30 frames, half a second, let the view settle. The caller owns the returned game
    /// and must dispose it.
    /// </summary>
    private static GameFixture Scoped(BallisticsMode mode)
    {
        var kit = GameFixture.Kit();
        kit.Parts.Kit.Ballistics = mode;
        kit.Parts.Weapon10_1.SetActive(true);
        kit.Hold(7);
        kit.Input.SetDown(GameAction.Scope, true);
        kit.Frames(30);
        return kit;
    }

    [Fact]
    public void the_drawn_mil_marks_lie_a_milliradian_apart_at_every_zoom_and_ui_scale()
    {
        using var kit = Scoped(BallisticsMode.Marksman);
        var hud = kit.Parts.Hud;
        var camera = kit.Parts.Look.Camera!;
        var seen = new HashSet<float>();
        // Each round measures the current zoom at both UI scales and only then steps the zoom, so
        // the starting zoom is covered too.
        for (var step = 0; step < 12; step++)
        {
            foreach (var percent in new[] { 100, 150 })
            {
                kit.Services.Settings.Change(s => s.UiScalePercent = percent, save: false);
                kit.Frames(1);
                var scale = percent / 100f;
                // 360 drawn units from the sight line correspond to the tangent of half the field
                // of view. With a 10 degree view that tangent is about 0.0875, so the 1 mil mark
                // is drawn about 4.11 units out. At 150 percent its canvas position must then be
                // about 2.74.
                var halfTan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
                foreach (var mark in hud.MilMarks.Where(m => m.Image.Color.A > 0))
                {
                    Assert.True(mark.Image.Owner.ActiveInHierarchy);
                    // back from the drawn canvas position (scaled as the window draws it) to the angle off the sight line
                    var drawn = (mark.Vertical ? mark.Image.Position.Y : mark.Image.Position.X) * scale;
                    Assert.Equal(mark.Sign, MathF.Sign(drawn));
                    var angle = MathF.Atan(MathF.Abs(drawn) / 360f * halfTan);
                    Assert.Equal(mark.Mils * 0.001f, angle, 1e-6f);
                    Assert.Equal(0f, mark.Vertical ? mark.Image.Position.X : mark.Image.Position.Y);
                }
                // the marks shown reach as far as the lens allows, and none beyond it
                var shown = hud.MilMarks.Where(m => m.Vertical && m.Sign > 0 && m.Image.Color.A > 0).Max(m => m.Mils);
                // The cast cuts down to whole mils: a lens reaching 7.8 mils shows marks up to 7,
                // and one reaching 23 stops at 10. Max throws on an empty sequence, so a reticle
                // with no visible marks fails here, although the loop above would have had nothing
                // to check.
                Assert.Equal(Math.Min(10, (int)(MathF.Atan(MilReticle.LensReach * scale / 360f * halfTan) * 1000f)), shown);
            }
            seen.Add(kit.Weapons.Zoom);
            kit.Input.ZoomSteps = 1f;
            kit.Frames(1);
        }
        Assert.True(seen.Count >= 5, $"only zooms {string.Join(", ", seen)}");
        Assert.Contains(16f, seen);
    }

    [Fact]
    public void page_up_and_down_step_the_zero_between_100_and_1000_m_shown_in_the_scope()
    {
        using var kit = Scoped(BallisticsMode.Marksman);
        var hud = kit.Parts.Hud;
        Assert.Equal(100, kit.Parts.Kit.Zero);
        Assert.Equal("ZERO 100 m", hud.ZeroText!.Text);
        // At 100 m a step, nine taps reach 1000, so the last three must leave the zero at its
        // upper end. Each tap has its own frame so that it is read as a separate press.
        for (var i = 0; i < 12; i++)
        {
            kit.Input.Tap(GameAction.ZeroUp);
            kit.Frames(1);
        }
        Assert.Equal(1000, kit.Parts.Kit.Zero);
        Assert.Equal("ZERO 1000 m", hud.ZeroText.Text);
        kit.Input.Tap(GameAction.ZeroDown);
        kit.Frames(1);
        Assert.Equal(900, kit.Parts.Kit.Zero);
        Assert.Equal(new[] { "Key:PageUp" }, InputBindingsOf(GameAction.ZeroUp));
        Assert.Equal(new[] { "Key:PageDown" }, InputBindingsOf(GameAction.ZeroDown));
    }

    [Fact]
    public void the_wind_shows_where_it_blows_and_arcade_and_expert_keep_to_their_scope()
    {
        using (var kit = Scoped(BallisticsMode.Marksman))
        {
            kit.Parts.Kit.Wind.Set(12f, 90f, headingYaw: 0f);
            kit.Frames(1);
            var hud = kit.Parts.Hud;
            // Assert.Same compares references, so the arrow check below also needs WindArrow to
            // hand back the same texture for the same angle.
            Assert.Equal("WIND 12 km/h", hud.ScopeWindText!.Text);
            // from the left, so it blows to the right of the view: the arrow painted a quarter turn clockwise
            Assert.Same(KitTextures.WindArrow(90f), hud.ScopeWindArrow!.Texture);
            Assert.True(hud.RangeText!.Owner.ActiveInHierarchy);
            Assert.Same(KitTextures.ScopeLines, hud.Lens!.Texture);
        }
        using (var kit = Scoped(BallisticsMode.Arcade))
        {
            // arcade: today's scope, with no zero, wind or mil marks of its own
            var hud = kit.Parts.Hud;
            Assert.Same(KitTextures.Scope, hud.Lens!.Texture);
            Assert.False(hud.ZeroText!.Owner.ActiveSelf);
            Assert.False(hud.WindText!.Owner.ActiveSelf);
            Assert.All(hud.MilMarks, m => Assert.False(m.Image.Owner.ActiveSelf));
            // The key is tapped in arcade as well, to show that the zero itself stays put and not
            // just its hidden text.
            kit.Input.Tap(GameAction.ZeroUp);
            kit.Frames(1);
            Assert.Equal(100, kit.Parts.Kit.Zero);
        }
        using (var kit = Scoped(BallisticsMode.Expert))
            Assert.False(kit.Parts.Hud.RangeText!.Owner.ActiveInHierarchy);
    }

    private static string[] InputBindingsOf(GameAction action) => GameBindings.Defaults(action).Select(b => b.ToString()).ToArray();
}
