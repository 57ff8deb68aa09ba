/*
 * Follows the grenade count through the stored "Grenade" key, the weapon's Ammo, the projectiles
 * in flight and the throw statistics. A throw from the hand has two steps: pulling the pin takes
 * one from the key, and the release or the hold limit sends the projectile off. A throw from the
 * off-hand does both at once and leaves the other weapon in hand. The tests check the key before
 * and after each step, so a grenade charged twice, or charged merely for being selected, fails.
 */
using System.Numerics;
using Tamsyrn.Engine.Input;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

/// <summary>The grenade weapon keeps "Grenade" in step: one less for every pin pulled, from the hand or the off-hand.</summary>
public sealed class GrenadeTests
{
    /// <summary>
    /// Counts the weapon's projectiles that are flying now, which tells a grenade still in the hand
    /// from one that has left it.
    /// </summary>
    private static int InFlight(GameFixture kit) => kit.Parts.Grenade.Projectiles.Count(p => p.InFlight);

    [Fact]
    public void its_ammunition_comes_from_the_key_when_the_player_starts()
    {
        using var kit = GameFixture.Kit(grenades: 4, options: new PlayerRigOptions { StartActive = false });
        // The kit was built with 4 and the player is still off. Reading 7 afterwards shows that
        // the key is read when he is switched on and not when the rig is built.
        kit.Prefs.SetInt("Grenade", 7);
        kit.Parts.FPS_Player.SetActive(true);
        Assert.Equal(7, kit.Parts.Grenade.Ammo);
    }

    [Fact]
    public void from_the_hand_the_key_drops_when_the_pin_is_pulled_and_the_grenade_flies_on_release()
    {
        using var kit = GameFixture.Kit(grenades: 5);
        var grenade = kit.Hold(2);
        Assert.Same(kit.Parts.Grenade, grenade);
        // switching to the grenade costs nothing
        Assert.Equal(5, kit.Prefs.GetInt("Grenade"));

        // Pressing pulls the pin: the key drops from 5 to 4 at once, although nothing is flying
        // yet.
        kit.Input.SetDown(GameAction.Fire, true);
        kit.Frames(1);
        Assert.Equal(4, kit.Prefs.GetInt("Grenade"));
        Assert.Equal(4, grenade.Ammo);
        Assert.True(kit.Parts.Grenade.IsCooking);
        Assert.Equal(0, InFlight(kit));

        kit.Input.SetDown(GameAction.Fire, false);
        kit.Frames(1);
        Assert.Equal(1, InFlight(kit));
        Assert.Equal(4, kit.Prefs.GetInt("Grenade"));
        // Long enough for the grenade to be gone. The key is checked again because neither the
        // release nor the blast may charge a second time.
        kit.Seconds(4);
        Assert.Equal(0, InFlight(kit));
        Assert.Equal(4, kit.Prefs.GetInt("Grenade"));
        Assert.Equal(1, kit.Stats.GrenadesThrown);
    }

    [Fact]
    public void from_the_off_hand_the_key_drops_once_and_nothing_readies_another_after_it()
    {
        using var kit = GameFixture.Kit(grenades: 5);
        kit.Hold(3);
        // One tap makes the whole throw, and the AK_Classic must still be in hand after it.
        kit.Input.Tap(GameAction.Grenade);
        kit.Frames(1);
        Assert.Equal(4, kit.Prefs.GetInt("Grenade"));
        Assert.Equal(1, InFlight(kit));
        Assert.Equal("AK_Classic", kit.Parts.Kit.WeaponInHand!.Row!.Id);

        // taking the grenade in hand right after is free; its own throw costs one more
        kit.Hold(2);
        kit.Seconds(1);
        Assert.Equal(4, kit.Prefs.GetInt("Grenade"));
        // The second throw takes the key from 4 to 3 and the throw count from 1 to 2.
        kit.Parts.Grenade.PullTrigger();
        kit.Parts.Grenade.ReleaseTrigger();
        Assert.Equal(3, kit.Prefs.GetInt("Grenade"));
        Assert.Equal(3, kit.Parts.Grenade.Ammo);
        Assert.Equal(2, kit.Stats.GrenadesThrown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void with_no_grenades_nothing_is_thrown_and_the_key_stays(bool offHand)
    {
        using var kit = GameFixture.Kit(grenades: 0);
        if (offHand)
        {
            // The off-hand throw is tried with a rifle in hand, the other case with the grenade
            // itself.
            kit.Hold(3);
            Assert.Equal(FireRefusal.Empty, kit.Parts.Grenade.ThrowOffHand());
        }
        else
        {
            kit.Hold(2);
            Assert.Equal(FireRefusal.Empty, kit.Parts.Grenade.PullTrigger());
            // Releasing after a refused pull must not launch anything either.
            kit.Parts.Grenade.ReleaseTrigger();
        }
        kit.Frames(2);
        Assert.Equal(0, kit.Prefs.GetInt("Grenade"));
        Assert.Equal(0, InFlight(kit));
    }

    [Fact]
    public void auto_fire_never_throws_a_grenade()
    {
        using var kit = GameFixture.Kit(grenades: 3);
        var grenade = kit.Hold(2);
        // Half a minute of rounds is not needed: thirty calls, each followed by a frame, give
        // auto-fire time to settle and still must not pull a pin.
        for (var i = 0; i < 30; i++)
        {
            grenade.Fire();
            kit.Frames(1);
        }
        Assert.Equal(3, kit.Prefs.GetInt("Grenade"));
        Assert.Equal(0, InFlight(kit));
    }

    [Fact]
    public void a_grenade_held_too_long_leaves_the_hand_by_itself()
    {
        using var kit = GameFixture.Kit(grenades: 2);
        kit.Hold(2);
        kit.Parts.Grenade.PullTrigger();
        // ReleaseTrigger is not called here, so passing the hold limit is what sends the grenade
        // off.
        kit.Seconds(kit.Parts.Grenade.HoldLimit + 0.1);
        Assert.False(kit.Parts.Grenade.IsCooking);
        Assert.Equal(1, InFlight(kit));
        Assert.Equal(1, kit.Prefs.GetInt("Grenade"));
    }

    [Fact]
    public void the_blast_kills_enemies_near_it_and_spares_those_far_away()
    {
        using var kit = GameFixture.Kit(grenades: 1);
        var near = kit.Enemy(new Vector3(0, 0, 15));
        // Level with the near enemy but 30 m to the side.
        var far = kit.Enemy(new Vector3(30, 0, 15));
        kit.Ready();
        // Launched straight from the projectile, half a metre beside the near enemy, so neither
        // the hand nor the key takes part.
        kit.Parts.Grenade.Projectiles[0].Launch(near.CenterOfMass + new Vector3(0.5f, 0, 0), Vector3.Zero, 0.1f, WeaponTable.Default.Get("Grenade"), kit.Parts.Player);
        kit.Seconds(0.7);
        Assert.True(near.IsDead);
        Assert.False(far.IsDead);
        // The far enemy survives but must have noticed the blast.
        Assert.True(far.IsAlerted);
        Assert.Equal(1, kit.Stats.Kills);
    }
}
