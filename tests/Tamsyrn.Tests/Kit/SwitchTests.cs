/*
 * Checks the switches for looking, aiming and sway, together with the start heading, breath
 * holding and scope zoom. Each test sets a switch or an input, runs frames so that the rig takes
 * it in, and reads the view angles, the field of view or the weapon state. The switch tests run
 * once on and once off with the same input, so the difference can only come from the switch. Scope
 * tests hold the button down throughout, since the scope is tied to it.
 */
using System.Numerics;
using Tamsyrn.Engine.Input;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

/// <summary>The global look switch and the two aim switches.</summary>
public sealed class SwitchTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void the_look_switch_decides_whether_the_view_follows_look_input(bool on)
    {
        using var kit = GameFixture.Kit();
        kit.Ready();
        kit.Parts.Kit.LookEnabled = on;
        // Both angles are read before the input, as the test measures the change and not the
        // heading itself.
        var yaw = kit.Parts.Look.Yaw;
        var pitch = kit.Parts.Look.Pitch;
        kit.Input.Look = new Vector2(10f, 5f);
        kit.Frames(1);
        if (on)
        {
            // right raises the heading, up raises the view
            Assert.Equal(yaw + 10f, kit.Parts.Look.Yaw, 0.01f);
            Assert.Equal(pitch + 5f, kit.Parts.Look.Pitch, 0.01f);
            Assert.True(kit.Parts.PlayerCam.Forward.Y > 0.05f);
            // The player object carries the heading, while the pitch shows in the camera's forward
            // direction.
            Assert.Equal(kit.Parts.Look.Yaw, kit.Parts.FPS_Player.LocalEulerAngles.Y, 0.01f);
        }
        else
        {
            // No tolerance here: with the switch off the angles must not move at all.
            Assert.Equal(yaw, kit.Parts.Look.Yaw);
            Assert.Equal(pitch, kit.Parts.Look.Pitch);
        }
    }

    [Fact]
    public void the_start_yaw_turns_the_view_to_the_heading_play_begins_with()
    {
        using var kit = GameFixture.Kit(options: new PlayerRigOptions { StartActive = false });
        // Set while the player is still off, because the heading is taken over when play begins.
        kit.Parts.Look.StartYaw = 90f;
        kit.Parts.FPS_Player.SetActive(true);
        kit.Frames(1);
        Assert.Equal(90f, kit.Parts.FPS_Player.LocalEulerAngles.Y, 0.01f);
        // A heading of 90 degrees looks along +X, so the X part of the forward direction is close
        // to 1.
        Assert.True(kit.Parts.PlayerCam.Forward.X > 0.99f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void the_aim_switch_decides_whether_the_scope_can_be_raised(bool on)
    {
        using var kit = GameFixture.Kit();
        kit.Hold(3);
        kit.Parts.Kit.AimEnabled = on;
        kit.Input.SetDown(GameAction.Scope, true);
        kit.Seconds(0.4);
        Assert.Equal(on, kit.Weapons.IsScopeReady);
        var fov = kit.Parts.MainCamera.Get<Tamsyrn.Engine.Rendering.Camera>()!.FieldOfView;
        // The narrow field of view must agree with the ready flag, so a scope that zooms without
        // being ready fails, as does the reverse.
        Assert.Equal(on, fov < 30f);
        if (on)
        {
            // switched off while scoped: the scope closes
            kit.Parts.Kit.AimEnabled = false;
            kit.Frames(1);
            Assert.False(kit.Weapons.IsScoped);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void the_sway_switch_decides_whether_the_scoped_view_sways(bool on)
    {
        using var kit = GameFixture.Kit();
        kit.Hold(3);
        kit.Parts.Kit.SwayEnabled = on;
        kit.Input.SetDown(GameAction.Scope, true);
        var yawOffsets = new List<float>();
        // Starts with the press itself, so the frames in which the scope comes up are sampled too.
        for (var i = 0; i < 90; i++)
        {
            kit.Frames(1);
            yawOffsets.Add(kit.Parts.PlayerCam.LocalEulerAngles.Y);
        }
        // The distance between the extremes is measured, so a constant offset of the camera does
        // not count as sway.
        var spread = yawOffsets.Max() - yawOffsets.Min();
        if (on) Assert.True(spread > 0.05f, $"sway {spread}");
        else Assert.True(spread < 0.0001f, string.Join(",", yawOffsets.Take(20)));
    }

    [Fact]
    public void holding_the_breath_steadies_the_scope_for_a_while_then_the_sway_is_worse()
    {
        using var kit = GameFixture.Kit();
        kit.Hold(3);
        kit.Input.SetDown(GameAction.Scope, true);
        kit.Seconds(0.5);
        var row = kit.Weapons.CurrentWeapon!.Row!;
        // The amplitude with free breath is the measure for both later checks: below a fifth of it
        // while holding, above one and a half times it afterwards.
        var free = kit.Weapons.SwayAmplitude(row);
        kit.Input.SetDown(GameAction.BreathHold, true);
        kit.Frames(2);
        Assert.True(kit.Weapons.IsHoldingBreath);
        Assert.True(kit.Weapons.SwayAmplitude(row) < free * 0.2f);
        // The button stays down past the limit, so the breath runs out by itself and not through a
        // release.
        kit.Seconds(PlayerWeapons.BreathHoldSeconds + 0.2);
        Assert.False(kit.Weapons.IsHoldingBreath);
        Assert.True(kit.Weapons.SwayAmplitude(row) > free * 1.5f);
    }

    [Fact]
    public void the_mouse_wheel_steps_the_zoom_within_the_rifle_range()
    {
        using var kit = GameFixture.Kit();
        kit.Parts.Weapon8_1.SetActive(true);
        kit.Hold(7);
        kit.Input.SetDown(GameAction.Scope, true);
        kit.Frames(2);
        var start = kit.Weapons.Zoom;
        // Twenty steps up are more than the range allows, so the zoom must stop at 14. The same
        // number down must stop at 2.
        for (var i = 0; i < 20; i++)
        {
            kit.Input.ZoomSteps = 1f;
            kit.Frames(1);
        }
        Assert.Equal(14f, kit.Weapons.Zoom);
        for (var i = 0; i < 20; i++)
        {
            kit.Input.ZoomSteps = -1f;
            kit.Frames(1);
        }
        Assert.Equal(2f, kit.Weapons.Zoom);
        // The zoom the scope opened with must already lie within the same range.
        Assert.True(start is >= 2f and <= 14f);
    }
}
