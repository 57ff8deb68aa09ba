/*
 * Covers the mission cut-scene and the end of the tutorial. The cut-scene tests use Cut, a bare
 * scene in which CheckLevel_CutScene is wired to empty objects, and step the clock past its timed
 * stages. The tutorial tests activate TutorialFinish with chosen flags and read back the settings
 * it writes, then repeat the grant in real missions. Since the tutorial component acts on
 * activation, the tutorial setting is stored before the scene is swapped in.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Missions;
using Tamsyrn.Tests.Engine;

namespace Tamsyrn.Tests.Missions;

public sealed class CutSceneAndTutorialTests
{
    /// <summary>
    /// Owns the fixture and exposes the objects whose state the tests read. The scene callback
    /// fills the properties, and they are set by the time the constructor returns. The length
    /// passed in is the cut-scene's time in seconds.
    /// </summary>
    private sealed class Cut : IDisposable
    {
        public Cut(float seconds)
        {
            F = GameFixture.WithScenes(("T", scene =>
            {
                // These objects start inactive, so finding one active later shows that the
                // component switched it on. The controls object is created active for the opposite
                // reason: the cut-scene has to switch it off.
                SceneObject Off(string n) { var o = scene.Create(n); o.SetActive(false); return o; }
                Hud = scene.Create("Hud");
                Hud.Add(new Canvas());
                Main = scene.Create("Main");
                Main.Add(new Camera());
                Second = scene.Create("Second");
                Second.Add(new Camera());
                var level = scene.Create("Level");
                C = level.Add(new CheckLevel_CutScene
                {
                    Cutscene_Time = seconds,
                    UI_Canvas = Hud,
                    MainCamera = Main,
                    PlayerCam2 = Second,
                    DummyCamera = Off("Dummy"),
                    Animator_ = Off("Animator"),
                    Loading = Off("Loading"),
                    Objective_Pannel = Off("Panel"),
                    CF2_Canvas = scene.Create("Controls"),
                    Player_ = Off("Player"),
                    Enemy = Off("Enemy"),
                    Nb = 10,
                });
            }
            ));
            F.Swap("T");
        }

        public GameFixture F { get; }
        public CheckLevel_CutScene C { get; private set; } = null!;
        public SceneObject Hud { get; private set; } = null!;
        public SceneObject Main { get; private set; } = null!;
        public SceneObject Second { get; private set; } = null!;
        /// <summary>
        /// Reads the canvas component's own switch, not the object's active state: hiding the HUD
        /// here means disabling its canvas.
        /// </summary>
        public bool HudDrawn => Hud.Get<Canvas>()!.Enabled;
        /// <summary>
        /// Needs both cameras enabled, so it turns false as soon as one of them is off.
        /// </summary>
        public bool CamerasOn => Main.Get<Camera>()!.Enabled && Second.Get<Camera>()!.Enabled;
        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void a_five_second_cut_scene_shows_loading_at_five_and_the_panel_at_six()
    {
        using var c = new Cut(5f);
        Assert.True(c.C.DummyCamera!.ActiveSelf && c.C.Animator_!.ActiveSelf);
        Assert.False(c.C.CF2_Canvas!.ActiveSelf);
        Assert.False(c.HudDrawn);
        Assert.Equal(1f, c.F.Runtime.Clock.TimeScale);
        // The waits add up to a timeline around the two stages: cameras off by 0.55 s, no loading
        // screen at 4.95 s, loading at 5.05 s, no panel at 5.95 s, and panel up with time stopped
        // at 6.05 s.
        c.F.Seconds(0.55);
        Assert.False(c.CamerasOn);
        c.F.Seconds(4.4);
        Assert.False(c.C.Loading!.ActiveSelf);
        c.F.Seconds(0.1);
        Assert.True(c.C.Loading.ActiveSelf);
        c.F.Seconds(0.9);
        Assert.False(c.C.Objective_Pannel!.ActiveSelf);
        c.F.Seconds(0.1);
        Assert.True(c.C.Objective_Pannel.ActiveSelf);
        Assert.False(c.C.Loading.ActiveSelf);
        Assert.Equal(0f, c.F.Runtime.Clock.TimeScale);
        Assert.False(c.HudDrawn);
    }

    [Fact]
    public void skipping_in_the_first_half_second_keeps_the_player_cameras_on()
    {
        using var c = new Cut(8f);
        // At 0.2 s the cameras have not yet been switched off, which happens by 0.55 s in an
        // unskipped run. The 9 s that follow run past both that moment and the full 8 s length, so
        // a switch-off still pending after Skip would show up. The HUD also stays drawn behind the
        // panel, unlike in the unskipped run.
        c.F.Seconds(0.2);
        c.C.Skip();
        Assert.True(c.HudDrawn);
        Assert.False(c.C.Animator_!.ActiveSelf);
        Assert.True(c.C.Loading!.ActiveSelf);
        c.F.Seconds(9);
        Assert.True(c.CamerasOn);
        Assert.True(c.C.Objective_Pannel!.ActiveSelf);
        Assert.True(c.HudDrawn);
    }

    [Fact]
    public void continue_hands_the_view_back_and_writes_progress_after_the_target()
    {
        using var c = new Cut(8f);
        c.F.Seconds(1);
        Assert.False(c.CamerasOn);
        // The kill target of 4 ends up in TotalKill, and the level's Nb of 10 in Progress.
        c.C.Total_Kill_Value = 4;
        c.C.Continue_Button();
        Assert.True(c.CamerasOn);
        Assert.False(c.C.DummyCamera!.ActiveSelf);
        Assert.True(c.C.CF2_Canvas!.ActiveSelf);
        Assert.Equal(4, c.F.Runtime.Prefs.GetInt("TotalKill"));
        Assert.Equal(10, c.F.Runtime.Prefs.GetInt("Progress"));
        Assert.True(c.C.Player_!.ActiveSelf && c.C.Enemy!.ActiveSelf);
    }

    /// <summary>
    /// With Next_ set, the tutorial ends at 1 and nothing is granted; the button shows unless the
    /// tutorial already read 1, so 0 and 5 show it. Without Next_, a tutorial at 0 grants Sniper2
    /// and Select_Gun and stays 0, while at 1 nothing is written. The outline stays on only where
    /// Only_obj is set and the tutorial ends at 1, which is why the fifth row has it off.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, int, int, int, bool> Endings => new()
    {
        // tutorial before, Next_, Only_obj, button shown after, tutorial after, Sniper2, Select_Gun, outline on
        { 0, true, true, true, 1, 0, 0, true },
        { 0, false, false, false, 0, 1, 1, false },
        { 1, true, false, false, 1, 0, 0, false },
        { 1, false, true, false, 1, 0, 0, true },
        { 0, false, true, false, 0, 1, 1, false },
        { 5, true, false, true, 1, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void the_tutorial_end_rules(int tutorial, bool next, bool onlyObj, bool shown, int tutorialAfter, int sniper2, int selectGun, bool outlined)
    {
        SceneObject? button = null;
        OutlineEffect? outline = null;
        using var f = GameFixture.WithScenes(("T", scene =>
        {
            button = scene.Create("NextTutorial");
            // With Next_ set the button starts hidden, so seeing it active proves that the
            // component showed it. Without Next_ its state is not checked.
            button.SetActive(!next);
            var o = scene.Create("End");
            outline = o.Add(new OutlineEffect());
            o.Add(new TutorialFinish { Next_ = next, Only_obj = onlyObj, Next_Tutorial = button });
        }
        ));
        f.Runtime.Prefs.SetInt("tutorial", tutorial);
        f.Swap("T");
        if (next) Assert.Equal(shown, button!.ActiveSelf);
        Assert.Equal(tutorialAfter, f.Runtime.Prefs.GetInt("tutorial"));
        Assert.Equal(sniper2, f.Runtime.Prefs.GetInt("Sniper2"));
        Assert.Equal(selectGun, f.Runtime.Prefs.GetInt("Select_Gun"));
        Assert.Equal(outlined, outline!.Enabled);
    }

    [Fact]
    public void without_the_flags_every_activation_grants_again_until_the_tutorial_is_done()
    {
        SceneObject? end = null;
        using var f = GameFixture.WithScenes(("T", scene =>
        {
            end = scene.Create("End");
            end.Add(new TutorialFinish());
        }
        ));
        f.Swap("T");
        // Clearing the grant by hand and switching the object off and on makes the component run
        // again. The first round brings the 1 back; the second, with the tutorial at 1, leaves the
        // 0 in place.
        f.Runtime.Prefs.SetInt("Sniper2", 0);
        end!.SetActive(false);
        end.SetActive(true);
        Assert.Equal(1, f.Runtime.Prefs.GetInt("Sniper2"));
        f.Runtime.Prefs.SetInt("tutorial", 1);
        f.Runtime.Prefs.SetInt("Sniper2", 0);
        end.SetActive(false);
        end.SetActive(true);
        Assert.Equal(0, f.Runtime.Prefs.GetInt("Sniper2"));
    }

    [Fact]
    public void the_tutorial_end_exists_only_in_mission_one()
    {
        foreach (var mission in new[] { 1, 2, 17 })
        {
            using var f = GameFixture.Missions(("CLevel", mission)).Load();
            CheckLevel.Instance!.Continue_Button();
            // Reports kills straight to the database, without a shot, until the mission's own
            // target is met; the wait after it lets the ending come up.
            for (var i = 0; i < CheckLevel.Instance.Total_Kill_Value; i++) KillDataBase.Instance!.OnceKill();
            f.Seconds(2.1);
            Assert.Equal(mission == 1 ? 1 : 0, f.Prefs.GetInt("Sniper2"));
            Assert.Equal(mission == 1 ? 1 : 0, f.Prefs.GetInt("tutorial"));
        }
    }
}
