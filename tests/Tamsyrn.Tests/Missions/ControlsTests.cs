/*
 * Drives the mission scene's buttons, pause, cursor, auto-fire ray and auto-fire toggle, and
 * checks the stored settings and object states that result. Most tests load a mission with chosen
 * preference values, call a handler directly or press a bound button, let frames or seconds pass,
 * and read the preferences, the clock or the active flags. The auto-fire tests use Range instead,
 * which builds a small scene with a ray, a counting weapon, a toggle and colliders. Preferences
 * have to be in place before the scene loads, because components take their starting values from
 * them.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;
using Tamsyrn.Tests.Engine;

namespace Tamsyrn.Tests.Missions;

public sealed class ControlsTests
{
    /// <summary>
    /// Next adds one to the stored mission (7 to 8, 40 to 41), while NextLast writes 20 both from 7
    /// and from 33.
    /// </summary>
    [Theory]
    [InlineData(7, "Next", 8)]
    [InlineData(40, "Next", 41)]
    [InlineData(7, "NextLast", 20)]
    [InlineData(33, "NextLast", 20)]
    public void the_next_buttons_write_the_mission_and_reload(int cLevel, string handler, int next)
    {
        // Levels starts at 5 so that the 0 read below shows a reset and not merely a missing key.
        using var f = GameFixture.Missions(("CLevel", cLevel), ("Levels", 5)).Load();
        var buttons = f.Only<ButtonsCode>();
        if (handler == "Next") buttons.Next(); else buttons.NextLast();
        Assert.True(buttons.Loading!.ActiveSelf);
        Assert.Equal(next, f.Prefs.GetInt("CLevel"));
        Assert.Equal(0, f.Prefs.GetInt("Levels"));
        // No frame has run since the button, so the reload is still pending and its scene name can
        // be read here.
        Assert.Equal("Environment", f.Runtime.Scenes.Loading);
    }

    [Fact]
    public void the_next_tutorial_button_logs_and_moves_on_two_seconds_later()
    {
        using var f = GameFixture.Missions(("CLevel", 1)).Load();
        CheckLevel.Instance!.Continue_Button();
        var buttons = f.Only<ButtonsCode>();
        buttons.Next_Tutorial();
        Assert.Contains(f.Runtime.Log.Lines, l => l.Text == "Nexttutorial" && l.Channel == Tamsyrn.Engine.Diagnostics.LogChannel.Game);
        Assert.Equal(2, f.Prefs.GetInt("Select_Gun"));
        Assert.True(buttons.Tutorial_Panel!.ActiveSelf);
        // 1.95 s and then 0.1 s more bracket the two-second delay: the mission is still 1 just
        // before it and 2 at 2.05 s. The gun choice and the panel, by contrast, change at once.
        f.Seconds(1.95);
        Assert.Equal(1, f.Prefs.GetInt("CLevel"));
        f.Seconds(0.1);
        Assert.Equal(2, f.Prefs.GetInt("CLevel"));
    }

    /// <summary>
    /// Four handlers are called but two clicks are expected when Sound is 0. Both 1 and -2 silence
    /// them, so the rule is equality with zero and not a sign or threshold.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-2, false)]
    public void the_click_plays_only_while_sound_reads_zero(int sound, bool audible)
    {
        using var f = GameFixture.Missions(("CLevel", 3), ("Sound", sound)).Load();
        var buttons = f.Only<ButtonsCode>();
        buttons.Pause();
        buttons.Resume();
        buttons.Weapon();
        buttons.HealthClick();
        Assert.Equal(audible ? 2 : 0, f.Audio.CountOf("click"));
    }

    /// <summary>
    /// A pack is spent only from a count of 1 or more: 3 becomes 2 and hit points go from 40 to
    /// 200. With 0 or -1 the count is left as it was and the player stays at 40.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 40)]
    [InlineData(1, 0, 200)]
    [InlineData(3, 2, 200)]
    [InlineData(-1, -1, 40)]
    public void a_health_pack_heals_to_200_when_there_is_one(int packs, int left, int hitPoints)
    {
        using var f = GameFixture.Missions(("CLevel", 3), ("Health", packs)).Load();
        var buttons = f.Only<ButtonsCode>();
        var player = buttons.FPS_Player!.Get<FpsPlayer>()!;
        player.HitPoints = 40;
        buttons.HealthClick();
        Assert.Equal(left, f.Prefs.GetInt("Health"));
        Assert.Equal(hitPoints, player.HitPoints);
        // The label has to agree with the stored count, even a negative one: 3 packs end as "2",
        // and -1 stays "-1".
        Assert.Equal((packs >= 1 ? left : packs).ToString(), buttons.Health!.Text);
    }

    [Fact]
    public void pausing_leaves_time_running_and_resuming_sets_it_to_one()
    {
        using var f = GameFixture.Missions(("CLevel", 3)).Load();
        var buttons = f.Only<ButtonsCode>();
        // A freshly loaded mission already stands at time scale 0, so the 0 after Pause is the
        // value from before it. Resume writes 1 even though the objective panel was not dismissed
        // here.
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        buttons.Pause();
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        buttons.Resume();
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void the_counters_and_grenade_ammunition_take_the_stored_values_and_the_hud_follows_the_grenade_key()
    {
        using var f = GameFixture.Missions(("CLevel", 3), ("Grenade", 7), ("Health", 4)).Load();
        var buttons = f.Only<ButtonsCode>();
        Assert.Equal("7", buttons.Grenade!.Text);
        Assert.Equal("4", buttons.Health!.Text);
        Assert.Equal(7, buttons.ThrowGrenade!.Get<KitWeapon>()!.Ammo);
        f.Prefs.SetInt("Grenade", 2);
        f.Frames(5);
        // the weapon took its ammunition once; the HUD counter keeps in step with the key (pins pulled)
        Assert.Equal(7, buttons.ThrowGrenade!.Get<KitWeapon>()!.Ammo);
        Assert.Equal("2", buttons.Grenade.Text);
    }

    [Fact]
    public void esc_presses_pause_only_while_the_pause_button_can_be_pressed()
    {
        using var f = GameFixture.Missions(("CLevel", 14)).Load();
        var buttons = f.Only<ButtonsCode>();
        // Calls the pause hook directly in place of the key. While the objective panel is up the
        // request is ignored; 0.5 s after Objective_Continue, once the panel has closed, the same
        // call opens the pause panel.
        f.Runtime.PauseRequested!();
        Assert.False(buttons.PausePannel!.ActiveSelf);
        f.Press("MissionScript", "Objective_Continue");
        f.Seconds(0.5);
        f.Runtime.PauseRequested!();
        Assert.True(buttons.PausePannel.ActiveSelf);
        // Fails only when the cursor is wanted captured while the player object is still active;
        // either one being off is enough.
        Assert.False(f.Runtime.WantsCursorCaptured is true && buttons.FPS_Player!.ActiveSelf);
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(26, false)]
    public void the_wide_view_behind_the_objective_panel_gives_way_to_the_player(int mission, bool shown)
    {
        using var f = GameFixture.Missions(("CLevel", mission)).Load();
        var view = f.Only<IntroView>().Owner;
        Assert.Equal(shown, view.ActiveSelf);
        // Mission 26 starts with the view inactive, so there is no placement or hand-over left to
        // check.
        if (!shown) return;
        var start = CheckLevel.Instance!;
        Assert.Equal(start.Transform_X, view.Position.X, 3);
        Assert.Equal(start.Transform_Z, view.Position.Z, 3);
        // The view must be gone one frame after the button, without waiting for the objective
        // panel to close.
        start.Continue_Button();
        f.Frames(1);
        Assert.False(view.ActiveSelf);
    }

    [Fact]
    public void the_cursor_is_captured_only_while_playing()
    {
        using var f = GameFixture.Missions(("CLevel", 14)).Load();
        f.Frames(2);
        Assert.False(f.Runtime.WantsCursorCaptured);
        f.Press("MissionScript", "Objective_Continue");
        f.Frames(2);
        Assert.False(f.Runtime.WantsCursorCaptured); // the objective panel closes 0.3 s after its button
        f.Seconds(0.5);
        Assert.True(f.Runtime.WantsCursorCaptured);
        f.Only<ButtonsCode>().Pause();
        f.Frames(1);
        Assert.False(f.Runtime.WantsCursorCaptured);
    }

    /// <summary>
    /// A weapon that takes itself in hand when enabled and counts the calls to Fire. The override
    /// does not call the base method, so ammunition, reloading or fire rate in KitWeapon cannot
    /// hold a shot back, and the count equals the number of times the ray asked for one.
    /// </summary>
    private sealed class CountingWeapon : KitWeapon
    {
        public int Fired;
        /// <summary>
        /// Must be set before the component is enabled, since OnEnabled uses it at once; Range does
        /// so in the object initialiser.
        /// </summary>
        public KitContext Kit = null!;
        protected override void OnEnabled() => Kit.TakeInHand(this);
        public override void Fire() => Fired++;
    }

    /// <summary>A ray along +Z from the origin, a weapon in hand, and colliders placed by the case.</summary>
    private static (GameFixture F, CountingWeapon W, AUTOFIRE Toggle, SceneObject Y) Range(int autoFire, params (float Z, int Layer)[] colliders)
    {
        // These three are filled in by the scene callback, which must have run by the time they
        // are returned as non-null.
        CountingWeapon? weapon = null;
        AUTOFIRE? toggle = null;
        SceneObject? y = null;
        var f = GameFixture.WithScenes(("T", scene =>
        {
            var kit = new KitContext();
            scene.Create("Aim").Add(new RayCast_Scr { Kit = kit });
            var gun = scene.Create("Gun");
            weapon = gun.Add(new CountingWeapon { Kit = kit, ViewModel = new SceneObject(scene, "Model", gun), MuzzleFlash = null });
            var t = scene.Create("Toggle");
            y = new SceneObject(scene, "Y", t);
            // Starts Y opposite to what 0 and 1 call for: active for 0, inactive for 1. A correct
            // state later therefore shows that the toggle set it. With 2 it starts active and is
            // expected to be active still.
            y.SetActive(autoFire != 1);
            toggle = t.Add(new AUTOFIRE { Y = y });
            foreach (var (z, layer) in colliders)
            {
                var o = scene.Create("Box");
                o.Layer = layer;
                o.LocalPosition = new Vector3(0, 0, z);
                // Two units wide and high and centred on the Z axis, so a ray along that axis
                // meets each box placed ahead of it.
                o.Add(new BoxCollider { Size = new Vector3(2, 2, 1) });
            }
        }
        ));
        // Stored before the scene is swapped in, so the ray and the toggle begin with this value.
        f.Runtime.Prefs.SetInt("AutoFire", autoFire);
        f.Swap("T");
        return (f, weapon!, toggle!, y!);
    }

    /// <summary>
    /// Ten frames give ten shots at 1 and none at 0 or 2, so any value but 1 counts as off for the
    /// ray.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void the_ray_fires_every_frame_it_hits_while_auto_fire_reads_one(int autoFire, int perFrame)
    {
        var (f, w, _, _) = Range(autoFire, (300f, 13));
        using (f)
        {
            f.Frames(10);
            Assert.Equal(10 * perFrame, w.Fired);
        }
    }

    [Fact]
    public void the_ray_sees_layer_13_through_other_layers_and_nothing_else()
    {
        // The boxes at 20 and 50 stand in front of the layer 13 box at 900, and still each of the
        // three frames fires.
        var (f, w, _, _) = Range(1, (20f, 0), (50f, 12), (900f, 13));
        using (f)
        {
            f.Frames(3);
            Assert.Equal(3, w.Fired);
        }
        // The same two boxes, but the layer 13 box is now behind the origin: 30 frames without a
        // shot show that neither the other layers nor a target behind the ray sets it off.
        var (g, v, _, _) = Range(1, (20f, 0), (50f, 12), (-40f, 13));
        using (g)
        {
            g.Frames(30);
            Assert.Equal(0, v.Fired);
        }
    }

    /// <summary>
    /// Each press flips the setting: 0 goes 1, 0, 1 and 1 goes 0, 1, 0. A stored 2 goes to 0 first,
    /// so the toggle treats it as on, unlike the ray. The middle column is read only for the row
    /// with 2.
    /// </summary>
    [Theory]
    [InlineData(0, false, new[] { 1, 0, 1 })]
    [InlineData(1, true, new[] { 0, 1, 0 })]
    [InlineData(2, true, new[] { 0, 1, 0 })]
    public void the_toggle_follows_and_writes_the_setting(int stored, bool indicatorAfterActivation, int[] writes)
    {
        var (f, _, toggle, y) = Range(stored);
        using (f)
        {
            Assert.Equal(stored switch { 0 => false, 1 => true, _ => indicatorAfterActivation }, y.ActiveSelf);
            foreach (var expected in writes)
            {
                toggle.Autofire_fire();
                Assert.Equal(expected, f.Runtime.Prefs.GetInt("AutoFire"));
                Assert.Equal(expected == 1, y.ActiveSelf);
            }
        }
    }

    [Fact]
    public void the_auto_fire_indicator_and_the_ad_cover_take_no_hits()
    {
        using var f = GameFixture.Missions(("CLevel", 2)).Load();
        var y = f.Only<AUTOFIRE>().Y!;
        var elements = new List<UiElement>();
        y.GetAllInChildren(elements);
        // Without this check the Assert.All below would pass on an empty list and prove nothing.
        Assert.NotEmpty(elements);
        Assert.All(elements, e => Assert.False(e.TakesHits));
        var cover = new List<UiElement>();
        f.Only<ButtonsCode>().LoadingAD!.GetAllInChildren(cover);
        Assert.All(cover, e => Assert.False(e.TakesHits));
    }

    [Fact]
    public void the_objective_panel_and_the_skip_button_are_not_under_the_hud()
    {
        using var f = GameFixture.Missions(("CLevel", 10)).Load();
        var hud = f.Only<MissionInputGate>().Hud!;
        // Climbs the parents starting with the object itself, so the HUD counts as being under
        // itself.
        bool Under(SceneObject o) { for (var p = o; p is not null; p = p.Parent) if (p == hud) return true; return false; }
        var cut = CheckLevel_CutScene.Instance!;
        Assert.False(Under(cut.Objective_Pannel!));
        Assert.All(f.Bound("MissionScript", "Objective_Continue"), b => Assert.False(Under(b.Owner)));
        Assert.All(f.Bound("CheckLevel_CutScene", "Skip"), b => Assert.False(Under(b.Owner)));
    }
}
