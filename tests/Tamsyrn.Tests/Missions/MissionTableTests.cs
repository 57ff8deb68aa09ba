/*
 * Checks the mission table's data and the parser that guards it. The first tests read the loaded
 * table and hold it to campaign rules: forty missions, winnable kill targets, rising difficulty
 * and enemies in view of the start. The remaining tests feed bad JSON to MissionTable.Parse,
 * either as a whole broken text or as the embedded table with one value spoiled, and expect a
 * MissionTableException whose message names the fault.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Missions;
using Tamsyrn.Game.Scenes.Areas;

namespace Tamsyrn.Tests.Missions;

public sealed class MissionTableTests
{
    private static MissionTableData Table => MissionTable.Data;

    [Fact]
    public void the_table_loads_with_forty_missions_that_pass_their_checks()
    {
        Assert.Equal(40, Table.Missions.Length);
        Assert.Equal(40, MissionTable.Count);
        Assert.Empty(MissionTable.Check(Table));
    }

    [Fact]
    public void every_mission_has_enough_enemies_a_lock_key_and_known_references()
    {
        foreach (var m in Table.Missions)
        {
            // Placed enemies and respawns together must cover the kill target, or the mission
            // could not be won.
            Assert.True(m.Enemies.Length + m.Respawns.Length >= m.KillTarget, $"mission {m.Nb}");
            Assert.True(Keys.IsLockKey(m.Unlock), m.Unlock);
            // Each mission unlocks the one after it, so mission 12 must hold Lock13. The rule
            // covers mission 40 too, which holds Lock41.
            Assert.Equal("Lock" + (m.Nb + 1), m.Unlock);
            Assert.Contains(Table.Areas, a => a.Id == m.Area);
            Assert.Contains(Tamsyrn.Game.Kit.EnemyTable.Default.Difficulties, d => d.Id == m.Difficulty);
            Assert.True(m.Reward.ScoreStart >= 80 && m.Reward.ScoreEnd > m.Reward.ScoreStart && m.Reward.Gold > 1, $"mission {m.Nb}");
        }
    }

    [Fact]
    public void the_campaign_has_its_tutorial_cut_scenes_and_last_mission_where_they_belong()
    {
        Assert.Equal([1], Table.Missions.Where(m => m.Tutorial).Select(m => m.Nb));
        Assert.Equal([10, 18, 26, 34], Table.Missions.Where(m => m.CutScene is not null).Select(m => m.Nb));
        Assert.Equal([40], Table.Missions.Where(m => m.Last).Select(m => m.Nb));
        Assert.True(Table.Areas.Length >= 4);
        // Each area must be used by at least one mission, and the next check requires that no two
        // missions share an objective text.
        Assert.All(Table.Areas, a => Assert.Contains(Table.Missions, m => m.Area == a.Id));
        Assert.Equal(Table.Missions.Length, Table.Missions.Select(m => m.Objective).Distinct().Count());
    }

    [Fact]
    public void kill_targets_and_distances_rise_to_the_last_mission()
    {
        var targets = Table.Missions.Select(m => m.KillTarget).ToArray();
        for (var i = 1; i < targets.Length; i++) Assert.True(targets[i] >= targets[i - 1], $"mission {i + 1} asks fewer kills than mission {i}");
        // Average distance over the ground from the start to the placed enemies; height and
        // respawns are left out. A mission without placed enemies would throw here, because an
        // empty sequence has no average.
        float Mean(MissionRow m) => m.Enemies.Average(e => Vector2.Distance(new(e.X, e.Z), new(m.Start.X, m.Start.Z)));
        var distances = Table.Missions.Select(Mean).ToArray();
        Assert.True(distances[1] < 120f, $"mission 2 averages {distances[1]} m");
        Assert.True(distances[39] > 350f, $"mission 40 averages {distances[39]} m");
        // rising in steps of five missions, allowing for the placement's spread
        for (var i = 5; i < 40; i += 5) Assert.True(distances.Skip(i).Take(5).Average() > distances.Skip(i - 5).Take(5).Average());
        // This is whole-number arithmetic: a target of 5 for mission 2 gives 15 / 2 = 7, so the
        // last mission would need at least 8.
        Assert.True(targets[39] > 3 * targets[1] / 2);
        // The position in the difficulty list serves as the rank, so that list must run from
        // easiest to hardest. Equal neighbours are allowed, and the last mission must use the
        // final entry.
        var order = Tamsyrn.Game.Kit.EnemyTable.Default.Difficulties.Select(d => d.Id).ToList();
        var levels = Table.Missions.Select(m => order.IndexOf(m.Difficulty)).ToArray();
        for (var i = 1; i < levels.Length; i++) Assert.True(levels[i] >= levels[i - 1], $"mission {i + 1} is easier than mission {i}");
        Assert.Equal(order[^1], Table.Missions[39].Difficulty);
    }

    [Fact]
    public void every_enemy_can_be_seen_from_the_mission_start_over_the_ground()
    {
        foreach (var m in Table.Missions)
        {
            // The eye is 1.6 above the start's own height over the ground, and the target point is
            // 1.2 above the ground at the enemy. Moving a start or an enemy, or reshaping the
            // terrain, can break this line of sight.
            var eye = new Vector3(m.Start.X, AreaTerrain.Surface(m.Area, m.Start.X, m.Start.Z) + m.Start.Height + 1.6f, m.Start.Z);
            foreach (var (x, z) in m.Enemies.Select(e => (e.X, e.Z)).Concat(m.Respawns.Select(r => (r.X, r.Z))))
            {
                var chest = new Vector3(x, AreaTerrain.Surface(m.Area, x, z) + 1.2f, z);
                Assert.True(AreaTerrain.ClearLine(m.Area, eye, chest, margin: 0.2f), $"mission {m.Nb}: enemy at ({x}, {z}) hidden by the ground");
            }
        }
    }

    public static TheoryData<string, string> BrokenTables => new()
    {
        { "unknown field", """{"areas":[],"missions":[],"colour":1}""" },
        { "missing field", """{"areas":[]}""" },
        { "not json", "{ missions: " },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void a_malformed_table_is_refused_with_a_message(string what, string json)
    {
        // Even text that is not JSON must surface as this exception with the table's own prefix,
        // not as a raw JSON error.
        var e = Assert.Throws<MissionTableException>(() => MissionTable.Parse(json));
        Assert.StartsWith("mission table:", e.Message);
        _ = what;
    }

    /// <summary>
    /// Each entry holds a label, a change to one mission row and a part of the message it must
    /// cause. "Lock1" fails as a lock key at all, while "Lock30" is a lock key but not the one that
    /// follows the spoiled mission.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Faults => new()
    {
        { "too few enemies", m => m["killTarget"] = 99, "enemies for a kill target of 99" },
        { "no kill target", m => m["killTarget"] = 0, "kill target 0 is below 1" },
        { "negative kill target", m => m["killTarget"] = -2, "kill target -2 is below 1" },
        { "unlock key", m => m["unlock"] = "Lock1", "is not a lock key" },
        { "not the next key", m => m["unlock"] = "Lock30", "not the next mission's Lock13" },
        { "area", m => m["area"] = "moon", "unknown area \"moon\"" },
        { "difficulty", m => m["difficulty"] = "god", "unknown difficulty \"god\"" },
        { "enemy kind", m => m["enemies"]![0]!["kind"] = "tank", "unknown enemy kind \"tank\"" },
        { "credit", m => m["reward"]!["scoreStart"] = 50, "scoreStart below 80" },
        { "gold", m => m["reward"]!["gold"] = 1, "empty gold range" },
        { "unknown mission field", m => m["boss"] = true, "boss" },
        { "par of no time", m => m["parSeconds"] = 0, "parSeconds 0 is not a time above 0" },
        { "negative par", m => m["parSeconds"] = -30, "parSeconds -30 is not a time above 0" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void a_fault_in_a_mission_row_is_named(string what, Action<JsonObject> spoil, string message)
    {
        // The table is parsed afresh for each case, so a spoiled row cannot leak into the shared
        // data or another case. Comments are skipped because the JSON parser rejects them by
        // default.
        var root = JsonNode.Parse(MissionTable.ReadEmbedded(), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        // Index 11 is mission 12, which is why the unlock fault expects Lock13.
        spoil(root["missions"]![11]!.AsObject());
        var e = Assert.Throws<MissionTableException>(() => MissionTable.Parse(root.ToJsonString()));
        Assert.Contains(message, e.Message);
        _ = what;
    }
}
