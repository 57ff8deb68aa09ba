/*
 * Checks the difficulty first as plain arithmetic on damage and hit chance, then in play, where an
 * enemy shoots at a player who stands still. The setting is changed before the enemy is spawned,
 * and the health lost is what the tests measure. The last test loads whole missions and checks the
 * floor that the training puts under the player's health.
 */
using System.Numerics;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

/// <summary>The difficulty scales how hard the enemies hit and how wide they aim; the training spares the player.</summary>
public sealed class DifficultyTests
{
    [Theory]
    [InlineData(DifficultyLevel.Recruit, 13, 7, 0.32f, 0.1422f)]
    [InlineData(DifficultyLevel.Regular, 13, 13, 0.32f, 0.32f)]
    [InlineData(DifficultyLevel.Veteran, 13, 20, 0.32f, 0.6531f)]
    [InlineData(DifficultyLevel.Veteran, 16, 24, 0.9f, 1f)]   // a sure shot stays sure, never surer
    public void each_difficulty_scales_an_enemy_hits_damage_and_its_chance_to_land(DifficultyLevel level, int damage, int hit, float chance, float lands)
    {
        Assert.Equal(hit, level.EnemyHit(damage));
        Assert.Equal(lands, level.EnemyHitChance(chance), 3);
    }

    [Theory]
    [InlineData(DifficultyLevel.Recruit, 5)]
    [InlineData(DifficultyLevel.Regular, 10)]
    [InlineData(DifficultyLevel.Veteran, 15)]
    public void an_enemy_round_takes_the_difficultys_share_of_its_damage_from_the_player(DifficultyLevel level, int taken)
    {
        using var kit = GameFixture.Kit();
        kit.Services.Settings.Change<GameSettings>(s => s.Difficulty = level);
        kit.Enemy(new Vector3(0, 0, 20));
        var player = kit.Parts.Player;
        // Stops at the first tick that costs health, so the loss is that of one round; 600 ticks
        // bound the wait to 10 s.
        for (var frame = 0; frame < 600 && player.HitPoints == FpsPlayer.MaxHitPoints; frame++) kit.Frames(1);
        Assert.Equal(FpsPlayer.MaxHitPoints - taken, player.HitPoints);
    }

    [Fact]
    public void a_recruits_wider_aim_lands_fewer_rounds_than_a_regulars()
    {
        int Hits(DifficultyLevel level)
        {
            using var kit = GameFixture.Kit();
            kit.Services.Settings.Change<GameSettings>(s => s.Difficulty = level);
            kit.Enemy(new Vector3(0, 0, 20));
            kit.Seconds(3);
            // Dividing by the damage of one hit gives the rounds landed, so a recruit's weaker
            // hits do not pass for fewer ones.
            return (FpsPlayer.MaxHitPoints - kit.Parts.Player.HitPoints) / level.EnemyHit(GameFixture.Deadly.Damage);
        }
        var (recruit, regular) = (Hits(DifficultyLevel.Recruit), Hits(DifficultyLevel.Regular));
        Assert.True(regular >= 5, $"a regular landed {regular}");
        Assert.True(recruit < regular * 0.75, $"a recruit landed {recruit}, a regular {regular}");
    }

    [Theory]
    [InlineData(1, 0, 50)]    // the training, not yet passed: a quarter of the health is kept
    [InlineData(1, 1, 0)]     // passed once: it hurts as any mission does
    [InlineData(3, 0, 0)]
    public void the_training_never_takes_the_player_below_a_quarter_of_their_health_until_it_is_passed(int mission, int lock2, int left)
    {
        using var f = GameFixture.Missions(("CLevel", mission), ("Lock2", lock2));
        f.Load();
        f.Services.Settings.Change<GameSettings>(s => s.Difficulty = DifficultyLevel.Veteran);
        f.Press("MissionScript", "Objective_Continue");
        f.Seconds(0.5);
        var player = f.Runtime.FindAll<FpsPlayer>().Single(p => p.IsActiveAndEnabled);
        player.TakeDamage(120);
        // The two blows add up to 620, far more than full health, so what is left is the floor, or
        // zero where there is none.
        player.TakeDamage(500);
        Assert.Equal(left, player.HitPoints);
        Assert.Equal(left == 0, player.IsDead);
    }
}
