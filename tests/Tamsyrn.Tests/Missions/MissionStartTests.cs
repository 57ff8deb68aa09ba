/*
 * Tests how a mission begins: which level entry, weapons and enemy group are switched on, and what
 * the Continue button of the objective panel does. The first half builds small scenes in code,
 * with preferences stored before the swap because the components act on them as the scene starts.
 * The second half mostly loads the real mission scene for a given CLevel and works through
 * CheckLevel.Instance. Most checks compare the objects' own active flags with an expected list of
 * indices or names.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;
using Tamsyrn.Tests.Engine;

namespace Tamsyrn.Tests.Missions;

public sealed class MissionStartTests
{
    /// <summary>A scene of 40 level entries (entry 0 optionally active) and a RestartCode that runs after them.</summary>
    private static (GameFixture F, List<SceneObject> Levels) LevelScene(int cLevel, bool firstActive = false, int entries = 40)
    {
        // The scene callback fills this list and the caller gets the same instance, so the tests
        // can look at the entries after the swap. The caller must dispose the returned fixture.
        var levels = new List<SceneObject>();
        var f = GameFixture.WithScenes(("T", scene =>
        {
            var root = scene.Create("Levels");
            for (var i = 0; i < entries; i++)
            {
                var o = new SceneObject(scene, "Level" + (i + 1), root);
                o.SetActive(firstActive && i == 0);
                levels.Add(o);
            }
            scene.Create("Manager").Add(new RestartCode { Levels = levels.Cast<SceneObject?>().ToList() });
        }
        ));
        f.Runtime.Prefs.SetInt("CLevel", cLevel);
        f.Swap("T");
        return (f, levels);
    }

    /// <summary>
    /// Mission numbers count from 1 and entries from 0, so CLevel 27 turns on entry 26. Values
    /// outside 1 to 40 turn on nothing.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 1 })]
    [InlineData(3, new[] { 2 })]
    [InlineData(4, new[] { 3 })]
    [InlineData(27, new[] { 26 })]
    [InlineData(39, new[] { 38 })]
    [InlineData(40, new[] { 39 })]
    [InlineData(0, new int[0])]
    [InlineData(41, new int[0])]
    [InlineData(-1, new int[0])]
    public void the_level_switch_turns_on_the_entry_of_the_mission_only(int cLevel, int[] on)
    {
        var (f, levels) = LevelScene(cLevel);
        using (f)
            Assert.Equal(on, Enumerable.Range(0, 40).Where(i => levels[i].ActiveSelf).ToArray());
    }

    /// <summary>
    /// With CLevel 5, entry 0 is switched off and only entry 4 is on. CLevel 0 names no mission, so
    /// entry 0 stays on as built.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 2 })] // the pass for mission 3 starts at entry 2 and leaves entry 0 as built
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 1 })]
    [InlineData(5, new[] { 4 })]
    [InlineData(0, new[] { 0 })]
    public void with_entry_0_built_active_only_mission_3_leaves_it_on(int cLevel, int[] on)
    {
        var (f, levels) = LevelScene(cLevel, firstActive: true);
        using (f)
            Assert.Equal(on, Enumerable.Range(0, 40).Where(i => levels[i].ActiveSelf).ToArray());
    }

    [Fact]
    public void entries_past_the_fortieth_are_never_touched()
    {
        // The list has 42 entries, so index 40 exists and could be switched on by a loop that ran
        // too far.
        var (f, levels) = LevelScene(40, entries: 42);
        using (f)
        {
            Assert.True(levels[39].ActiveSelf);
            Assert.False(levels[40].ActiveSelf);
        }
    }

    /// <summary>
    /// "Select" counts from 0 and the rifle keys from 1: Select=7 needs Sniper8 and turns on
    /// Weapon8_1. The pack choice works the same way, as Select_Pack=1 needs UnlockCar2 and gives
    /// the ShortGun. Select_Hand decides which of the two is in hand: the same rifle and pack
    /// weapon give index 6 with 1 and index 4 with 0.
    /// </summary>
    [Theory]
    // a fresh store: rifle 1 in hand, the pistol a switch away
    [InlineData("", new string[0], new[] { "M1911", "AK_Classic" }, 3)]
    [InlineData("Select=7 Sniper8=1", new[] { "Weapon8_1" }, new[] { "M1911" }, 7)]
    // a rifle not owned is never handed over: rifle 1 instead
    [InlineData("Select=7", new string[0], new[] { "M1911", "AK_Classic" }, 3)]
    // the pack weapon chosen last is in hand; rifle 6 brings its ammunition pouch
    [InlineData("Select=5 Sniper6=1 Select_Pack=1 UnlockCar2=1 Select_Hand=1", new[] { "Weapon6_1", "Weapon6_2" }, new[] { "ShortGun" }, 1)]
    [InlineData("Select=1 Sniper2=1 Select_Pack=3 UnlockCar4=1 Select_Hand=1", new[] { "Weapon2_1", "Weapon3_2" }, new string[0], 6)]
    // the same with the rifle chosen last
    [InlineData("Select=1 Sniper2=1 Select_Pack=3 UnlockCar4=1 Select_Hand=0", new[] { "Weapon2_1", "Weapon3_2" }, new string[0], 4)]
    // an AK47 not bought stays in the shop: the pistol comes instead, in hand as chosen
    [InlineData("Select_Pack=3 Select_Hand=1", new string[0], new[] { "M1911", "AK_Classic" }, 0)]
    // a save from before the pack choice was kept: "Select" still names the rifle, whatever "Select_Gun" says
    [InlineData("Select_Gun=10 Select=9 Sniper10=1", new[] { "Weapon10_1" }, new[] { "M1911" }, 7)]
    [InlineData("Select_Gun=3", new string[0], new[] { "M1911", "AK_Classic" }, 3)]
    public void the_mission_carries_the_chosen_rifle_and_pack_weapon_and_only_what_is_owned(string prefs, string[] on, string[] builtInOn, int index)
    {
        // The weapon slots are found by reflection, and the underscore keeps out the plain Weapon
        // field. The count of 15 makes the test fail if a field is renamed or added, instead of
        // quietly leaving it out. Expected names must be listed in the order of this list.
        var names = typeof(ActiveGun).GetFields().Where(fi => fi.Name.StartsWith("Weapon", StringComparison.Ordinal) && fi.Name.Contains('_')).Select(fi => fi.Name).ToList();
        Assert.Equal(15, names.Count);
        string[] builtIn = ["M1911", "ShortGun", "AK_Classic"];
        var objects = new Dictionary<string, SceneObject>();
        PlayerWeapons? weapons = null;
        using var f = GameFixture.WithScenes(("T", scene =>
        {
            var weapon = scene.Create("Weapon");
            weapon.SetActive(false);
            // No case expects index 9, so a component that failed to set the index would be
            // caught.
            weapons = weapon.Add(new PlayerWeapons { Kit = new(), FirstWeaponIndex = 9 });
            var gun = new ActiveGun { Weapon = weapon };
            foreach (var n in names.Concat(builtIn))
            {
                var o = new SceneObject(scene, n, weapon);
                // The built-in weapons start on and the others off, so the cases cover switching
                // in both directions.
                o.SetActive(builtIn.Contains(n));
                objects[n] = o;
                if (builtIn.Contains(n)) gun.BaseWeapons.Add(o);
                else typeof(ActiveGun).GetField(n)!.SetValue(gun, o);
            }
            scene.Create("Manager").Add(gun);
        }
        ));
        // Splits pairs such as "Select=7" into key and number. An empty string yields no pairs,
        // which leaves the store fresh.
        foreach (var pair in prefs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = (pair[..pair.IndexOf('=')], int.Parse(pair[(pair.IndexOf('=') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
            f.Runtime.Prefs.SetInt(key, value);
        }
        f.Swap("T");
        Assert.Equal(on, names.Where(n => objects[n].ActiveSelf).ToArray());
        Assert.Equal(builtInOn, builtIn.Where(n => objects[n].ActiveSelf).ToArray());
        Assert.Equal(index, weapons!.FirstWeaponIndex);
    }

    /// <summary>
    /// The groups are built active, so choosing one means switching the others off, including a
    /// fourth. A refused menu leaves them all on, and in both outcomes the menu disables itself.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true, 0)]
    [InlineData(3, 2, true, 2)]
    [InlineData(4, 1, true, 1)]
    [InlineData(3, 5, true, -1)] // a game type that is no index switches no group on
    [InlineData(2, 0, false, -1)] // fewer than three groups: refused
    public void the_enemy_group_choice(int count, int gameType, bool accepted, int on)
    {
        var groups = new List<SceneObject?>();
        MainMenu? menu = null;
        using var f = GameFixture.WithScenes(("T", scene =>
        {
            for (var i = 0; i < count; i++) groups.Add(scene.Create("Group" + i));
            menu = scene.Create("Menu").Add(new MainMenu { NpcGroups = groups });
        }
        ));
        f.Runtime.Prefs.SetInt("Game Type", gameType);
        f.Swap("T");
        f.Frames(1);
        Assert.Equal(!accepted, menu!.Refused);
        if (accepted) Assert.Equal(on < 0 ? [] : new[] { on }, Enumerable.Range(0, count).Where(i => groups[i]!.ActiveSelf).ToArray());
        else Assert.All(groups, g => Assert.True(g!.ActiveSelf));
        Assert.False(menu.Enabled);
    }

    [Fact]
    public void a_gap_among_the_first_three_groups_is_refused()
    {
        MainMenu? menu = null;
        SceneObject? a = null;
        using var f = GameFixture.WithScenes(("T", scene =>
        {
            a = scene.Create("A");
            // The list has three places, so its length alone would pass; the empty second place
            // causes the refusal. A is still on afterwards, so nothing was switched before the
            // refusal.
            menu = scene.Create("Menu").Add(new MainMenu { NpcGroups = [a, null, scene.Create("C")] });
        }
        ));
        f.Swap("T");
        f.Frames(1);
        Assert.True(menu!.Refused);
        Assert.True(a!.ActiveSelf);
    }

    [Fact]
    public void level_start_is_sent_each_time_the_mission_start_becomes_active()
    {
        using var f = GameFixture.Missions(("CLevel", 8)).Load();
        var start = CheckLevel.Instance!;
        // Loading has already sent the event for mission 8. Switching the object off and on sends
        // another, and changing CLevel in between shows that the number is read at each
        // activation.
        start.Owner.SetActive(false);
        f.Prefs.SetInt("CLevel", 33);
        start.Owner.SetActive(true);
        var starts = f.Analytics.Events.Where(e => e.Name == "level_start").Select(e => e.Parameters["level_index"]).ToArray();
        Assert.Equal([8, 33], starts);
    }

    [Fact]
    public void continue_places_the_player_and_hands_over_the_target_and_key()
    {
        using var f = GameFixture.Missions(("CLevel", 21)).Load();
        var start = CheckLevel.Instance!;
        // The camera already faces the start direction before Continue is pressed.
        Assert.Equal(start.Rotation_Y, start.PlayerCam!.Get<CameraLook>()!.StartYaw);
        var kit = start.Kit!;
        // Turned off by hand, so the later check proves that Continue turns all three back on.
        kit.LookEnabled = kit.AimEnabled = kit.SwayEnabled = false;
        start.Continue_Button();
        Assert.Equal(new System.Numerics.Vector3(start.Transform_X, start.Transform_Y, start.Transform_Z), start.Player!.LocalPosition);
        Assert.Equal(start.Rotation_Y, start.Player.LocalEulerAngles.Y, 3);
        Assert.True(kit.LookEnabled && kit.AimEnabled && kit.SwayEnabled);
        Assert.Equal(21, f.Prefs.GetInt("Progress"));
        Assert.Equal(start.Total_Kill_Value, f.Prefs.GetInt("TotalKill"));
        // The tally receives the key of the following mission, so mission 21 hands over Lock22.
        Assert.Equal("Lock22", KillDataBase.Instance!.UnlockLevel);
        Assert.True(start.Player_!.ActiveSelf);
        Assert.True(start.Enemy!.ActiveSelf);
    }

    [Fact]
    public void without_a_kill_tally_continue_still_begins_play()
    {
        using var f = GameFixture.Missions(("CLevel", 6)).Load();
        // Removes the tally and ends the frame, so that Instance is null before Continue runs.
        // Play must still begin: time runs at normal speed and the enemies are active.
        KillDataBase.Instance!.Owner.Destroy();
        f.Runtime.EndOfFrame(frameEnded: false);
        Assert.Null(KillDataBase.Instance);
        CheckLevel.Instance!.Continue_Button();
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
        Assert.True(CheckLevel.Instance.Enemy!.ActiveSelf);
    }

    [Fact]
    public void the_objective_scripts_continue_once_and_close_the_panel_later()
    {
        using var f = GameFixture.Missions(("CLevel", 9)).Load();
        var script = f.Only<MissionScript>();
        script.Objective_Continue();
        Assert.Equal(CheckLevel.Instance!.Total_Kill_Value, f.Prefs.GetInt("TotalKill"));
        // The panel is still open after 17 frames and closed by the 19th, so the target is stored
        // at once while the closing is delayed.
        f.Frames(17);
        Assert.True(script.Objective_Pannel!.ActiveSelf);
        f.Frames(2);
        Assert.False(script.Objective_Pannel.ActiveSelf);
    }

    [Fact]
    public void the_resume_only_panel_gives_back_time_and_look()
    {
        SceneObject? panel = null;
        ForestScript? script = null;
        var kit = new KitContext();
        using var f = GameFixture.WithScenes(("T", scene =>
        {
            panel = scene.Create("Panel");
            script = panel.Add(new ForestScript { Objective_Pannel = panel, Kit = kit });
        }
        ));
        f.Swap("T");
        // Time and look are stopped by hand, as there is no mission start in this scene. The panel
        // must close within the call itself, since no frame is run before the checks.
        f.Runtime.Clock.TimeScale = 0f;
        kit.LookEnabled = false;
        script!.Objective_Continue();
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
        Assert.False(panel!.ActiveSelf);
        Assert.True(kit.LookEnabled);
    }
}
