/*
 * Checks when a weapon fires and when it refuses, and with which reason, for both the trigger and
 * auto-fire. PullTrigger returns its refusal directly, while Fire, the auto-fire call, leaves its
 * answer in LastRefusal. Each test puts a weapon in hand with Hold, brings about one condition and
 * then compares the refusal with the ammunition and the shot count. Conditions have to be
 * isolated, so several tests first wait out the shot interval or the raising of the weapon, since
 * another refusal would otherwise hide the one under test.
 */
using System.Numerics;
using Tamsyrn.Engine.Input;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

/// <summary>The fire operation refuses a shot while the weapon is not ready, and keeps auto-fire fair.</summary>
public sealed class FireTests
{
    public enum Situation
    {
        Ready,
        BetweenShots,
        Reloading,
        Empty,
        JustSwitched,
        PlayerDead,
        TimeStopped,
        PanelUp,
    }

    /// <summary>
    /// Pairs each situation with the refusal it must give. A stopped clock and an open panel share
    /// PlayerDown, while a dead player gives NotInHand.
    /// </summary>
    public static TheoryData<Situation, FireRefusal> TriggerCases() => new()
    {
        { Situation.Ready, FireRefusal.None },
        { Situation.BetweenShots, FireRefusal.BetweenShots },
        { Situation.Reloading, FireRefusal.Reloading },
        { Situation.Empty, FireRefusal.Empty },
        { Situation.JustSwitched, FireRefusal.Raising },
        { Situation.PlayerDead, FireRefusal.NotInHand },
        { Situation.TimeStopped, FireRefusal.PlayerDown },
        { Situation.PanelUp, FireRefusal.PlayerDown },
    };

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void a_shot_is_refused_while_the_weapon_is_not_ready(Situation situation, FireRefusal expected)
    {
        // Filled by the build callback while the kit is being created, so it is set by the time
        // the constructor call returns.
        SceneObjectHolder? panel = null;
        using var kit = GameFixture.Kit(build: scene => panel = new SceneObjectHolder(new Tamsyrn.Engine.Core.SceneObject(scene, "Pause")));
        var rifle = kit.Hold(3);
        // Switched off before the modal is added, so the panel blocks nothing until the PanelUp
        // case turns it on.
        panel!.Object.SetActive(false);
        panel.Object.Add(new Tamsyrn.Engine.UI.UiModal());
        var weapon = rifle;
        // Ready has no case of its own: the rifle from Hold is already fit to fire.
        switch (situation)
        {
            case Situation.BetweenShots:
                // The first pull must succeed, so that the pull under test falls inside the shot
                // interval.
                Assert.Equal(FireRefusal.None, rifle.PullTrigger());
                break;
            case Situation.Reloading:
                Assert.Equal(FireRefusal.None, rifle.PullTrigger());
                // The shot makes room in the magazine and the wait lets its interval pass, so the
                // reload is what refuses the next pull.
                kit.Seconds(rifle.Row!.ShotInterval + 0.05);
                Assert.True(rifle.Reload());
                break;
            case Situation.Empty:
                rifle.Ammo = 0;
                rifle.Reserve = 0;
                break;
            case Situation.JustSwitched:
                // Select is called without the wait that Hold includes, which leaves the new
                // weapon still coming up. The pull must then go to that weapon and not to the
                // rifle.
                kit.Weapons.Select(0);
                weapon = kit.Weapons.CurrentWeapon!;
                break;
            case Situation.PlayerDead:
                kit.Parts.Player.HitPoints = 0;
                break;
            case Situation.TimeStopped:
                kit.Runtime.Clock.TimeScale = 0f;
                break;
            case Situation.PanelUp:
                panel.Object.SetActive(true);
                break;
        }
        // Read after the set-up, because two of the cases have already fired a shot by now.
        var ammo = weapon.Ammo;
        var shots = kit.Stats.Shots;
        var result = weapon.PullTrigger();
        Assert.Equal(expected, result);
        // An accepted shot costs exactly one round and adds one to the shot count; a refused one
        // leaves both alone.
        Assert.Equal(expected == FireRefusal.None ? ammo - 1 : ammo, weapon.Ammo);
        Assert.Equal(expected == FireRefusal.None ? shots + 1 : shots, kit.Stats.Shots);
    }

    private sealed record SceneObjectHolder(Tamsyrn.Engine.Core.SceneObject Object);

    [Fact]
    public void an_empty_trigger_clicks_and_reloads_from_the_spare_rounds()
    {
        using var kit = GameFixture.Kit();
        var rifle = kit.Hold(3);
        rifle.Ammo = 0;
        var reserve = rifle.Reserve;
        // The pull itself is refused, but it starts the reload without a call to Reload.
        Assert.Equal(FireRefusal.Empty, rifle.PullTrigger());
        Assert.True(rifle.IsReloading);
        kit.Seconds(rifle.Row!.ReloadTime + 0.1);
        Assert.Equal(rifle.Row.MagSize, rifle.Ammo);
        // The magazine was empty, so filling it takes a whole magazine from the reserve.
        Assert.Equal(reserve - rifle.Row.MagSize, rifle.Reserve);
        Assert.Equal(1, ((Tamsyrn.Engine.Scenarios.RecordingAudio)kit.Runtime.Audio).CountOf(Sounds.Click));
    }

    [Fact]
    public void shots_follow_the_fire_rate_when_the_trigger_is_held()
    {
        using var kit = GameFixture.Kit();
        // Slot 6 holds the AK47 once this object is on, so it has to be switched on before Hold.
        kit.Parts.Weapon3_2.SetActive(true);
        var ak = kit.Hold(6);
        Assert.Equal("AK47", ak.Row!.Id);
        kit.Input.SetDown(GameAction.Fire, true);
        // The button goes down once and stays down, so the later shots come from the weapon
        // repeating. The accepted range allows one shot either way for where the first and last
        // frames fall.
        kit.Seconds(1.0);
        kit.Input.SetDown(GameAction.Fire, false);
        // 600 rounds a minute: ten in a second
        Assert.InRange(kit.Stats.Shots, 9, 11);
    }

    [Fact]
    public void auto_fire_on_a_rifle_waits_for_a_raised_scope_a_steady_view_and_a_settled_aim()
    {
        using var kit = GameFixture.Kit();
        var rifle = kit.Hold(3);

        // With the scope down, the missing scope is the reason reported, ahead of the aim that has
        // not settled either.
        rifle.Fire();
        Assert.Equal(FireRefusal.NotScoped, rifle.LastRefusal);

        kit.Weapons.ScopeInstantly();
        kit.Input.SetDown(GameAction.Scope, true);
        rifle.Fire();
        Assert.Equal(FireRefusal.NotSettled, rifle.LastRefusal);

        // the ray rests on the target for a few frames: then it fires, once
        var fired = 0;
        // Fire is asked anew after each frame. Counting the accepted calls catches a second shot
        // as well as a missing one.
        for (var i = 0; i < 12; i++)
        {
            kit.Frames(1);
            rifle.Fire();
            if (rifle.LastRefusal == FireRefusal.None) fired++;
        }
        Assert.Equal(1, fired);
        Assert.Equal(1, kit.Stats.Shots);

        // swinging the view across targets fires nothing
        kit.Seconds(rifle.Row!.ShotInterval + 0.1);
        for (var i = 0; i < 10; i++)
        {
            // Set again before each frame to keep the view turning throughout the loop.
            kit.Input.Look = new Vector2(3f, 0f);
            kit.Frames(1);
            rifle.Fire();
        }
        Assert.Equal(FireRefusal.NotSteady, rifle.LastRefusal);
        // LastRefusal shows just the final call; the unchanged shot count covers the nine before
        // it.
        Assert.Equal(1, kit.Stats.Shots);
    }

    [Fact]
    public void auto_fire_from_the_hip_needs_the_aim_to_settle_first()
    {
        using var kit = GameFixture.Kit();
        var pistol = kit.Hold(0);
        pistol.Fire();
        Assert.Equal(FireRefusal.NotSettled, pistol.LastRefusal);
        // Stops at the first accepted call, within 14 frames at most, so a single shot is expected
        // afterwards.
        for (var i = 0; i < 14 && pistol.LastRefusal != FireRefusal.None; i++)
        {
            kit.Frames(1);
            pistol.Fire();
        }
        Assert.Equal(FireRefusal.None, pistol.LastRefusal);
        Assert.Equal(1, kit.Stats.Shots);
    }

    [Fact]
    public void the_scope_closes_on_a_switch_a_reload_a_panel_and_death()
    {
        SceneObjectHolder? panel = null;
        using var kit = GameFixture.Kit(build: scene => panel = new SceneObjectHolder(new Tamsyrn.Engine.Core.SceneObject(scene, "Panel")));
        panel!.Object.SetActive(false);
        panel.Object.Add(new Tamsyrn.Engine.UI.UiModal());
        var rifle = kit.Hold(3);
        var camera = kit.Parts.MainCamera.Get<Tamsyrn.Engine.Rendering.Camera>()!;

        // Raises the scope from a fresh press. The button may still be down from the round before,
        // so it is released for one frame first.
        void Scope()
        {
            kit.Input.SetDown(GameAction.Scope, false);
            kit.Frames(1);
            kit.Input.SetDown(GameAction.Scope, true);
            kit.Seconds(0.4);
            Assert.True(kit.Weapons.IsScopeReady);
            Assert.True(camera.FieldOfView < 20f);
        }

        Scope();
        kit.Weapons.Select(0);
        kit.Frames(1);
        Assert.False(kit.Weapons.IsScoped);
        // Releases the button and brings the rifle back up, so the next round starts from the same
        // state as the first.
        kit.Input.SetDown(GameAction.Scope, false);
        kit.Frames(1);
        kit.Weapons.Select(3);
        kit.Ready();

        Scope();
        // A magazine with one round left has room, so the reload can start.
        rifle.Ammo = 1;
        rifle.Reload();
        kit.Frames(1);
        Assert.False(kit.Weapons.IsScoped);
        // Waits the reload out before the scope is raised again.
        kit.Seconds(rifle.Row!.ReloadTime + 0.2);

        Scope();
        panel.Object.SetActive(true);
        kit.Frames(1);
        Assert.False(kit.Weapons.IsScoped);
        // The panel has to be off again before the last round can raise the scope.
        panel.Object.SetActive(false);

        Scope();
        // Far more than full health, so this hit kills. The field of view must then be back at its
        // unscoped 60.
        kit.Parts.Player.TakeDamage(500);
        kit.Seconds(0.5);
        Assert.False(kit.Weapons.IsScoped);
        Assert.Equal(60f, camera.FieldOfView, 0.01f);
    }
}
