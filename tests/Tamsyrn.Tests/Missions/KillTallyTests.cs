/*
 * Tests the kill tally and some small components around it: the headshot panel, the progress
 * display and the enemy respawn point. Each test builds a tiny scene in code, stores the
 * preferences it needs, swaps the scene in and then drives it by direct calls and simulated time.
 * The tally tests share the nested Tally helper, which holds the scene, the tally and its reward
 * screen. Results are read from preferences, label texts, active flags and recorded analytics
 * events.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Missions;
using Tamsyrn.Tests.Engine;

namespace Tamsyrn.Tests.Missions;

public sealed class KillTallyTests
{
    /// <summary>
    /// Owns the game fixture for one test and must be disposed with it. K and Screen are filled in
    /// by the scene callback, so they are usable once the constructor has finished.
    /// </summary>
    private sealed class Tally : IDisposable
    {
        public Tally()
        {
            F = GameFixture.WithScenes(("T", scene =>
            {
                Screen = scene.Create("Reward");
                Screen.SetActive(false);
                var o = scene.Create("Tally");
                K = o.Add(new KillDataBase
                {
                    UnlockLevel = "Lock9",
                    LevelComplete = Screen,
                    Current = new SceneObject(scene, "C", o).Add(new UiText()),
                    Total = new SceneObject(scene, "T", o).Add(new UiText()),
                });
            }
            ));
            // Both counts are left over on purpose, so a test can see that a starting tally
            // removes them. CLevel 8 is the number that the analytics events must carry as
            // level_index.
            F.Runtime.Prefs.SetInt("Kill", 3);
            F.Runtime.Prefs.SetInt("TotalKill", 3);
            F.Runtime.Prefs.SetInt("CLevel", 8);
            F.Swap("T");
        }

        public GameFixture F { get; }
        public KillDataBase K { get; private set; } = null!;
        public SceneObject Screen { get; private set; } = null!;
        public int Completes => ((Tamsyrn.Engine.Scenarios.RecordingAnalytics)F.Runtime.Services.Analytics).Events.Count(e => e.Name == "level_complete");

        /// <summary>
        /// Adds to the stored target and then makes the tally read it, which also runs a completion
        /// check. The first call gives exactly n because the stored target was cleared at the
        /// start; Target(0) after that keeps the target and only checks again.
        /// </summary>
        public void Target(int n)
        {
            F.Runtime.Prefs.SetInt("TotalKill", F.Runtime.Prefs.GetInt("TotalKill") + n);
            K.TotalKill();
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void a_new_tally_clears_the_kill_count_and_target()
    {
        using var t = new Tally();
        Assert.False(t.F.Runtime.Prefs.HasKey("Kill"));
        Assert.False(t.F.Runtime.Prefs.HasKey("TotalKill"));
        Assert.Same(t.K, KillDataBase.Instance);
    }

    /// <summary>
    /// Completion needs the count to equal the target: with a target of 5, four kills leave Lock9
    /// unset, which reads as 0, and the fifth writes 1.
    /// </summary>
    [Theory]
    [InlineData(5, 4, false)]
    [InlineData(5, 5, true)]
    [InlineData(1, 1, true)]
    [InlineData(3, 2, false)]
    public void the_kill_that_equals_the_target_unlocks(int target, int kills, bool unlocked)
    {
        using var t = new Tally();
        t.Target(target);
        for (var i = 0; i < kills; i++) t.K.OnceKill();
        Assert.Equal(unlocked ? 1 : 0, t.F.Runtime.Prefs.GetInt("Lock9"));
        Assert.Equal(kills.ToString(), t.K.Current!.Text);
        Assert.Equal(target.ToString(), t.K.Total!.Text);
    }

    [Fact]
    public void the_reward_screen_shows_two_seconds_after_completion_and_later_kills_change_nothing()
    {
        using var t = new Tally();
        t.Target(5);
        for (var i = 0; i < 5; i++) t.K.OnceKill();
        // The key is removed after the win so that a second unlock by the sixth kill would show up
        // at the end as a 1.
        t.F.Runtime.Prefs.DeleteKey("Lock9");
        // Stops just short of the two seconds; the later 0.1 brings the total to 2.05 and so past
        // the delay.
        t.F.Seconds(1.95);
        Assert.False(t.Screen.ActiveSelf);
        t.K.OnceKill();
        t.F.Seconds(0.1);
        Assert.True(t.Screen.ActiveSelf);
        // Hiding the screen by hand and waiting three more seconds shows that the sixth kill
        // started no second timer. The kill itself is still counted, so the label reads 6.
        t.Screen.SetActive(false);
        t.F.Seconds(3);
        Assert.False(t.Screen.ActiveSelf);
        Assert.Equal(0, t.F.Runtime.Prefs.GetInt("Lock9"));
        Assert.Equal("6", t.K.Current!.Text);
    }

    [Fact]
    public void every_check_reports_level_complete_and_only_the_first_win_reports_level_won()
    {
        // Setting the target checks once at 0 of 3, the three kills check three more times, and
        // Target(0) checks a fifth time. The win is reported right after the fourth
        // level_complete, and the fifth has no level_won after it.
        using var t = new Tally();
        t.Target(3);
        for (var i = 0; i < 3; i++) t.K.OnceKill();
        // a check after the win (the target read again) completes again but is no second win
        t.Target(0);
        Assert.Equal(5, t.Completes);
        var events = ((Tamsyrn.Engine.Scenarios.RecordingAnalytics)t.F.Runtime.Services.Analytics).Events;
        Assert.Equal(["level_complete", "level_complete", "level_complete", "level_complete", "level_won", "level_complete"], events.Select(e => e.Name));
        Assert.All(events, e => Assert.Equal(8, e.Parameters["level_index"]));
    }

    /// <summary>
    /// Zero kills already equal a target of zero, so the unlock is written without a kill and the
    /// reward screen follows after the same delay.
    /// </summary>
    [Fact]
    public void a_target_of_zero_completes_when_it_is_set()
    {
        using var t = new Tally();
        t.Target(0);
        Assert.Equal(1, t.F.Runtime.Prefs.GetInt("Lock9"));
        t.F.Seconds(2.05);
        Assert.True(t.Screen.ActiveSelf);
    }

    [Fact]
    public void a_key_that_is_no_lock_key_is_still_written()
    {
        using var t = new Tally();
        // The name is used as it stands: the tally does not check its form before it writes 1 to
        // it.
        t.K.UnlockLevel = "Bonus";
        t.Target(1);
        t.K.OnceKill();
        Assert.Equal(1, t.F.Runtime.Prefs.GetInt("Bonus"));
    }

    [Fact]
    public void two_head_shots_a_second_apart_hide_the_panel_when_the_first_falls_due()
    {
        ClosePanel? heads = null;
        SceneObject? panel = null;
        using var f = GameFixture.WithScenes(("T", scene =>
        {
            panel = scene.Create("Panel");
            panel.SetActive(false);
            heads = scene.Create("Heads").Add(new ClosePanel { Close_Panel = panel, sec = 3f });
        }
        ));
        f.Swap("T");
        // The shots fall at 0 and 1 second and the panel stays for 3. It is still up at 2.95 and
        // gone at 3.05, so the second shot does not extend it. The last second passes the second
        // shot's own due time at 4 and shows that the panel stays hidden.
        heads!.Headshot();
        f.Seconds(1);
        heads.Headshot();
        f.Seconds(1.95);
        Assert.True(panel!.ActiveSelf);
        f.Seconds(0.1);
        Assert.False(panel.ActiveSelf);
        f.Seconds(1);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The bar is progress divided by 40: 13 gives 0.325, shown as 32.5 in percentage mode. Profile
    /// alone shows the plain count, with both flags set the percentage wins (12 gives 30), and with
    /// neither the label keeps its text.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, 0f, "0")]
    [InlineData(1, false, true, 0.025f, "2.5")]
    [InlineData(2, false, true, 0.05f, "5")]
    [InlineData(13, false, true, 0.325f, "32.5")]
    [InlineData(40, false, true, 1f, "100")]
    [InlineData(0, true, false, 0f, "0")]
    [InlineData(12, true, false, 0.3f, "12")]
    [InlineData(12, true, true, 0.3f, "30")]
    [InlineData(12, false, false, 0.3f, "keep")]
    public void progress_shows_the_bar_and_the_number_or_percentage(int progress, bool profile, bool percentage, float fill, string text)
    {
        UiImage? bar = null;
        UiText? label = null;
        using var f = GameFixture.WithScenes(("T", scene =>
        {
            var o = scene.Create("Progress");
            // The bar starts at 0.7 and the label at "keep", values that reveal whether the
            // component wrote to them, even when the right fill is 0.
            bar = new SceneObject(scene, "Bar", o).Add(new UiImage { FillMode = FillMode.Horizontal, Fill = 0.7f });
            label = new SceneObject(scene, "Label", o).Add(new UiText { Text = "keep" });
            o.Add(new Progress { Progress_ = bar, MissionsCompleted = label, Profile = profile, Percentage = percentage });
        }
        ));
        f.Runtime.Prefs.SetInt("Progress", progress);
        f.Swap("T");
        f.Frames(1);
        Assert.Equal(fill, bar!.Fill, 5);
        Assert.Equal(text, label!.Text);
    }

    [Fact]
    public void a_respawn_point_places_one_of_three_templates_at_its_pose_under_its_parent()
    {
        var picks = new HashSet<string>();
        // Thirty seeds give each of the three usable templates a chance to turn up. Each seed gets
        // its own scene, so one pick cannot affect the next.
        for (var seed = 0; seed < 30; seed++)
        {
            SceneObject? parent = null;
            RespawnEnemy? point = null;
            using var f = GameFixture.WithScenes(("T", scene =>
            {
                var templates = scene.Create("Templates");
                templates.SetActive(false);
                var list = new[] { "A", "B", "C", "D" }.Select(n => new SceneObject(scene, n, templates)).ToList();
                parent = scene.Create("Squad");
                // The parent is moved 100 along X so that a pose taken relative to it would give a
                // wrong position; the spawned object must stand at the point's world position.
                parent.LocalPosition = new System.Numerics.Vector3(100, 0, 0);
                var p = scene.Create("Point");
                p.LocalPosition = new System.Numerics.Vector3(5, 2, 7);
                p.LocalEulerAngles = new System.Numerics.Vector3(0, 90, 0);
                point = p.Add(new RespawnEnemy { Parent = parent, PrefabGameObject = list });
            }
            ));
            // The seed has to be set before the swap, because the template is picked once the
            // scene runs.
            f.Runtime.Random.Reseed(seed);
            f.Swap("T");
            f.Frames(1);
            var spawned = point!.Spawned!;
            picks.Add(spawned.Name);
            Assert.Same(parent, spawned.Parent);
            Assert.True(spawned.ActiveInHierarchy);
            Assert.Equal(new System.Numerics.Vector3(5, 2, 7), spawned.Position);
            Assert.Equal(90f, SceneObject.QuaternionToEuler(spawned.Rotation).Y, 2);
        }
        // The fourth template, D, is in the list but must not be picked.
        Assert.Equal(new[] { "A", "B", "C" }, picks.Order().ToArray());
    }
}
