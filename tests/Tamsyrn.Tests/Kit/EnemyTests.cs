/*
 * Plays enemies against the player rig in a running scene and checks how they see, shoot, get
 * alerted, take cover and die. Each test builds its own kit, places soldiers or scenery, then
 * advances the simulation with Seconds or Frames and reads the outcome from the soldier, the
 * player, the HUD or the statistics. Scenery goes in through the build callback, so it stands
 * before the first soldier is spawned. Health is often read midway and compared later, which
 * separates hits taken before a change from hits taken after it.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

public sealed class EnemyTests
{
    [Fact]
    public void an_enemy_that_sees_the_player_shoots_him_and_the_arc_points_at_it()
    {
        using var kit = GameFixture.Kit();
        // ahead and to the right (+X is on the right of the screen when looking along +Z)
        kit.Enemy(new Vector3(30, 0, 30));
        // Four seconds leave time to notice the player, react and land a hit. The check asks for
        // any loss of health, so the number of hits does not matter.
        kit.Seconds(4);
        Assert.True(kit.Parts.Player.HitPoints < FpsPlayer.MaxHitPoints);
        // The enemy stands at 45 degrees to the right, so wedge 1 must be lit while wedge 6 stays
        // at exactly zero. An arc drawn on the wrong side fails one of the two.
        Assert.True(kit.Parts.Hud.WedgeTimeLeft(1) > 0f);
        Assert.Equal(0f, kit.Parts.Hud.WedgeTimeLeft(6));
    }

    [Fact]
    public void after_the_cease_fire_the_survivors_never_shoot_again()
    {
        using var kit = GameFixture.Kit();
        var s = kit.Enemy(new Vector3(0, 0, 40));
        kit.Seconds(1);
        kit.Parts.Kit.CeaseFire();
        // Read after the cease-fire and not assumed to be full, because the enemy may already have
        // hit the player during the first second.
        var hp = kit.Parts.Player.HitPoints;
        kit.Seconds(8);
        Assert.Equal(hp, kit.Parts.Player.HitPoints);
        // A cease-fire stops the shooting but not the seeing: the soldier still holds its target.
        Assert.True(s.HasTarget);
        Assert.True(kit.Parts.Kit.IsCeaseFire);
    }

    [Fact]
    public void while_the_player_object_is_off_enemies_lose_their_target()
    {
        using var kit = GameFixture.Kit();
        var s = kit.Enemy(new Vector3(0, 0, 40));
        // The target must be gained first. Without this step the later check would also pass for
        // an enemy that had never seen the player.
        kit.Seconds(2);
        Assert.True(s.HasTarget);
        kit.Parts.FPS_Player.SetActive(false);
        kit.Seconds(0.5);
        Assert.False(s.HasTarget);
        // Taken once the target is lost, so damage from the first two seconds does not count
        // against the enemy.
        var hp = kit.Parts.Player.HitPoints;
        kit.Seconds(5);
        Assert.Equal(hp, kit.Parts.Player.HitPoints);
        // the scene still draws behind the pause panel
        Assert.True(kit.Scene.Find("PlayerRig/BackdropCamera")!.Get<Tamsyrn.Engine.Rendering.Camera>()!.Enabled);
    }

    [Fact]
    public void scenery_between_them_hides_the_player()
    {
        using var kit = GameFixture.Kit(build: scene =>
        {
            var wall = new SceneObject(scene, "Wall") { Layer = KitLayers.World };
            // Spans X -10 to 10, Y -0.5 to 3.5 and Z 19.5 to 20.5, which cuts the straight line
            // from the player at the origin to the enemy at Z 40.
            wall.Add(new BoxCollider { Center = new Vector3(0, 1.5f, 20), Size = new Vector3(20, 4, 1) });
        });
        var s = kit.Enemy(new Vector3(0, 0, 40));
        kit.Seconds(5);
        Assert.False(s.HasTarget);
        Assert.Equal(FpsPlayer.MaxHitPoints, kit.Parts.Player.HitPoints);
    }

    [Fact]
    public void a_shot_alerts_enemies_in_earshot_and_a_patrol_walks_its_waypoints_until_then()
    {
        using var kit = GameFixture.Kit(build: scene =>
        {
            var wall = new SceneObject(scene, "Wall") { Layer = KitLayers.World };
            // Stands at Z 60 between the player and the patrol at Z 100, 400 wide, so the alert
            // further down has to come from the sound and not from sight.
            wall.Add(new BoxCollider { Center = new Vector3(0, 2f, 60), Size = new Vector3(400, 6, 1) });
        });
        var calm = kit.Group;
        // Spawned through the factory because the placement needs a patrol route. The route runs
        // 10 m along X and the walker waits half a second at its waypoints.
        var walker = EnemyFactory.Spawn(calm, new EnemyPlacement(new Vector3(0, 0, 100), 90f) { Patrol = [new Vector3(0, 0, 100), new Vector3(10, 0, 100)], PatrolWait = 0.5f });
        kit.Seconds(3);
        Assert.Equal(EnemyState.Patrol, walker.State);
        // Being in the patrol state is not enough: the walker must really have left its starting
        // point at X 0.
        Assert.True(walker.Owner.Position.X > 1f);
        var rifle = kit.Hold(3);
        rifle.PullTrigger();
        kit.Frames(1);
        // the sound takes a moment to carry 100 m
        Assert.False(walker.IsAlerted);
        // Sound at roughly 340 m/s needs about 0.3 s for 100 m, so one frame is too early and 0.6
        // s is enough.
        kit.Seconds(0.6);
        Assert.True(walker.IsAlerted);
        kit.Seconds(2);
        Assert.Equal(EnemyState.Cover, walker.State);
    }

    [Fact]
    public void an_alerted_enemy_runs_to_the_nearest_free_cover_point()
    {
        var point = new Vector3(6, 0, 50);
        using var kit = GameFixture.Kit(build: scene => { });
        // The point is 6 m from the first soldier and 4 m from the second, so both have reason to
        // want it.
        kit.Group.CoverPoints.Add(point);
        var a = kit.Enemy(new Vector3(0, 0, 50));
        var b = kit.Enemy(new Vector3(2, 0, 50));
        kit.Seconds(5);
        // Counts the soldiers within 0.3 m of the point without caring which one won. Two would
        // mean that the point was not reserved for one of them.
        var atPoint = new[] { a, b }.Count(s => Vector3.Distance(s.Owner.Position, point) < 0.3f);
        Assert.Equal(1, atPoint);
    }

    [Fact]
    public void player_death_shows_the_failure_panel_with_the_missions_own_buttons()
    {
        var calls = new List<string>();
        var handlers = new Handlers(calls);
        using var kit = GameFixture.Kit(options: new PlayerRigOptions { Restart = handlers.Restart, MainMenu = handlers.MainMenu });
        kit.Ready();
        // 200 minus 150 leaves 50, so the player lives and the panel must stay hidden.
        kit.Parts.Player.TakeDamage(150);
        Assert.Equal(50, kit.Parts.Player.HitPoints);
        Assert.False(kit.Parts.FailurePanel.ActiveSelf);
        kit.Parts.Player.HitPoints = FpsPlayer.MaxHitPoints;
        Assert.Equal(200, kit.Parts.Player.HitPoints);
        // More damage than the 200 points he has, so this also covers a hit that overshoots zero.
        kit.Parts.Player.TakeDamage(250);
        Assert.True(kit.Parts.Player.IsDead);
        // The panel comes up with a delay: still hidden half a second after death, showing by two
        // and a half seconds.
        kit.Seconds(0.5);
        Assert.False(kit.Parts.FailurePanel.ActiveSelf);
        kit.Seconds(2);
        Assert.True(kit.Parts.FailurePanel.ActiveSelf);
        Assert.False(kit.Runtime.WantsCursorCaptured);
        // dead stays dead: a health pack does not bring him back
        kit.Parts.Player.HitPoints = FpsPlayer.MaxHitPoints;
        Assert.True(kit.Parts.Player.IsDead);

        // The button is searched by type name and method name, which is why the handlers are named
        // methods of a class.
        Assert.True(kit.Parts.RestartButton.OnClick.Includes(nameof(Handlers), nameof(Handlers.Restart), null));
        Assert.True(kit.Parts.MainMenuButton.OnClick.Includes(nameof(Handlers), nameof(Handlers.MainMenu), null));
        // Null means that nothing keeps the button from being pressed.
        Assert.Null(kit.Runtime.Ui.WhyNotPressable(kit.Parts.RestartButton));
        // The buttons are clicked in a set order, so the recorded list shows that each one calls
        // its own handler and calls it once.
        kit.Runtime.Ui.Click(kit.Parts.MainMenuButton.Rect.Center);
        kit.Runtime.Ui.Click(kit.Parts.RestartButton.Rect.Center);
        Assert.Equal(["MainMenu", "Restart"], calls);
    }

    private sealed class Handlers(List<string> calls)
    {
        public void Restart() => calls.Add("Restart");
        public void MainMenu() => calls.Add("MainMenu");
    }

    [Fact]
    public void a_respawned_copy_of_a_template_fights_on_its_own()
    {
        using var kit = GameFixture.Kit();
        // Objects are built directly here and not through the kit's Enemy helper, so the runtime
        // is made current by hand first.
        kit.Runtime.MakeCurrent();
        var template = EnemyFactory.BuildTemplate(kit.Scene, kit.Group.Owner, 1, "Template");
        var copy = SceneObjects.Instantiate(template, new Vector3(0, 0, 30), Quaternion.Identity, kit.Group.Owner);
        var soldier = copy.Get<Soldier>()!;
        Assert.NotSame(template.Get<Soldier>(), soldier);
        // Walking up from each hitbox must end at the copy. A hitbox still tied to the template
        // would send hits on the copy to the wrong soldier.
        Assert.All(soldier.Hitboxes, c => Assert.Same(copy, c.Owner.GetInParents<Soldier>()!.Owner));
        soldier.Kill(head: true);
        Assert.Equal(1, kit.Stats.Headshots);
        // The kill counts in the shared statistics, yet the template's own state must not change
        // with it.
        Assert.False(template.Get<Soldier>()!.IsDead);
    }
}
