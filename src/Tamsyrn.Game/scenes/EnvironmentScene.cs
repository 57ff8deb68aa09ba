using System.Globalization;
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;
using Tamsyrn.Game.Shops;
using Tamsyrn.Game.Scenes.Areas;
using static Tamsyrn.Game.Scenes.Areas.UiParts;

namespace Tamsyrn.Game.Scenes;

/// <summary>
/// The mission scene: the content of all 40 missions side by side, built from the mission table, with the HUD,
/// the objective panel, the pause panel, the reward screen and the tutorial and cut-scene screens.
/// </summary>
internal static class EnvironmentScene
{
    public const string Name = SceneNames.Environment;

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);

    [SceneBuilder(Name)]
    public static void Build(Scene scene)
    {
        var resources = scene.Runtime!.Resources;
        MissionTableData table;
        try
        {
            table = MissionTable.Data;
        }
        catch (MissionTableException e)
        {
            // a broken table leaves the scene empty rather than half-built
            scene.Runtime.Log.Engine(e.Message);
            return;
        }

        // the components that run the mission come first, so the kill tally is cleared before any mission starts
        var manager = scene.Create("GameManager");
        var tally = manager.Add(new KillDataBase { UnlockLevel = "Lock2" });
        var restart = manager.Add(new RestartCode());
        var gun = manager.Add(new ActiveGun());
        var groups = manager.Add(new MainMenu());
        var buttons = manager.Add(new ButtonsCode());

        var hud = BuildHud(scene, tally, buttons);
        var objective = BuildObjectivePanel(scene);
        var loading = BuildLoading(scene);
        var reward = BuildRewardScreen(scene, buttons);
        var (pause, pauseTitle) = BuildPausePanel(scene, buttons);
        var tutorialPanel = BuildTutorialPanel(scene);
        tally.LevelComplete = reward.Screen;
        buttons.Loading = loading;
        WireAds(hud, reward);
        buttons.Tutorial_Panel = tutorialPanel;

        // the shooter kit's player; its failure panel leads on through the mission's own buttons
        var rig = PlayerRig.Build(scene, null, new PlayerRigOptions
        {
            StartActive = false,
            Restart = buttons.Restart,
            MainMenu = buttons.MainMenu,
            MoveRadius = 1.6f,
        });
        foreach (var g in rig.Grenade.Projectiles) g.Ground = (x, z) => GroundAt(table, x, z);
        // the failure panel carries the gameplay banner and the generic interstitial
        rig.FailurePanel.Add(new AdsShow { Gameplay_Small_Banner = true, Generic_Interstitial = true });
        var runtime = scene.Runtime;
        var player = rig.FPS_Player;
        var playGroup = buttons.Pause_Panel2!;
        // live play: time running, the player and the HUD up, and none of the screens that stop play
        SceneObject[] stops = [objective.Panel, pause, reward.Screen, loading, tutorialPanel, rig.FailurePanel];
        manager.Add(new LivePlayAds
        {
            IsLive = () =>
            {
                if (runtime.Clock.TimeScale != 1f || !player.ActiveInHierarchy || !playGroup.ActiveInHierarchy) return false;
                foreach (var s in stops)
                    if (s.ActiveInHierarchy) return false;
                return true;
            },
        });
        // the kit reports each death to the kill tally and each killing head shot to the head-shot panel (while
        // they live); the tally's completion has the survivors cease fire
        rig.Kit.EnemyDied += () => { if (tally.IsAlive) tally.OnceKill(); };
        rig.Kit.HeadShot += () => { if (hud.Heads.IsAlive) hud.Heads.Headshot(); };
        tally.Completed += rig.Kit.CeaseFire;
        objective.Script.Kit = rig.Kit;
        rig.PlayerCam.Add(new RayCast_Scr { Kit = rig.Kit });
        buttons.FPS_Player = rig.FPS_Player;
        hud.Gate.Player = rig.Player;
        buttons.ThrowGrenade = rig.ThrowGrenade;
        // the grenades are counted once, on the mission's own grenade pill
        if (rig.Hud.GrenadeText is { } kitGrenades)
        {
            kitGrenades.Owner.SetActive(false);
            rig.Hud.GrenadeText = null;
        }
        // over the scope only the kill count, health, ammunition and zoom show, and none of them inside the lens
        BuildLensBand(scene, hud, tally, rig);
        gun.Weapon = rig.Weapon;
        WireLoadout(gun, rig);

        var intro = scene.Create("IntroCamera");
        intro.Add(new Camera { Depth = -1, FieldOfView = 55f });
        intro.Add(new IntroView { Player = rig.FPS_Player, EyeHeight = rig.Player.StandEyeHeight });
        objective.Continue.OnClick.Switch(intro, false);

        var npc = new[] { "NpcGroup_Campaign", "NpcGroup_Survival", "NpcGroup_Arena" }.Select(n =>
        {
            var g = scene.Create(n);
            g.Add(new EnemyGroup { Kit = rig.Kit });
            return g;
        }).ToArray();
        groups.NpcGroups.AddRange(npc);
        var templates = scene.Create("EnemyTemplates");
        templates.SetActive(false);

        var shared = new LevelParts(scene, scene.Create("Levels"), rig, hud, objective, reward, pauseTitle, loading, npc[0], templates);
        foreach (var m in table.Missions)
        {
            var area = MissionTable.Area(m.Area);
            var meshes = resources.GetOrCreate($"env:scenery:{area.Id}",
                () => AreaScenery.Build(area.Id, table.Missions.Where(x => x.Area == area.Id).ToList()));
            var level = BuildLevel(shared with { Mission = m, Area = area, Meshes = meshes });
            restart.Levels.Add(level);
        }
    }

    /// <summary>
    /// What one mission's level content is built from: the scene's shared parts (player, HUD, panels, the
    /// campaign's enemy group and the enemy templates' folder) and the mission's row, area and scenery.
    /// </summary>
    private sealed record LevelParts(Scene Scene, SceneObject Levels, PlayerRigParts Rig, Hud Hud, ObjectivePanel Objective, RewardScreen Reward,
        UiText PauseTitle, SceneObject Loading, SceneObject Campaign, SceneObject Templates)
    {
        public MissionRow Mission { get; init; } = null!;
        public AreaRow Area { get; init; } = null!;
        public AreaScenery.Meshes Meshes { get; init; } = null!;
    }

    private static void WireLoadout(ActiveGun gun, PlayerRigParts rig)
    {
        var o = rig.LoadoutObjects;
        gun.Weapon2_1 = o["Weapon2_1"]; gun.Weapon2_2 = o["Weapon2_2"];
        gun.Weapon3_1 = o["Weapon3_1"]; gun.Weapon3_2 = o["Weapon3_2"];
        gun.Weapon4_1 = o["Weapon4_1"]; gun.Weapon4_2 = o["Weapon4_2"];
        gun.Weapon5_1 = o["Weapon5_1"]; gun.Weapon5_2 = o["Weapon5_2"];
        gun.Weapon6_1 = o["Weapon6_1"]; gun.Weapon6_2 = o["Weapon6_2"];
        gun.Weapon7_1 = o["Weapon7_1"]; gun.Weapon7_2 = o["Weapon7_2"];
        gun.Weapon8_1 = o["Weapon8_1"]; gun.Weapon9_1 = o["Weapon9_1"]; gun.Weapon10_1 = o["Weapon10_1"];
    }

    private static Vector3 World(AreaRow area, float x, float z, float up = 0f) =>
        new(area.Origin[0] + x, Tamsyrn.Game.Scenes.Areas.AreaTerrain.Surface(area.Id, x, z) + up, area.Origin[1] + z);

    private static SceneObject BuildLevel(LevelParts parts)
    {
        var (scene, levels, rig, hud, objective, reward, pauseTitle, loading, campaign, templates) = parts;
        var (m, area, meshes) = (parts.Mission, parts.Area, parts.Meshes);
        var level = new SceneObject(scene, "Level" + m.Nb.ToString(CultureInfo.InvariantCulture), levels);
        level.SetActive(false);
        var start = World(area, m.Start.X, m.Start.Z, m.Start.Height);

        level.Add(new AreaAtmosphere
        {
            FogColor = Rgb(area.FogColor), FogStart = area.FogStart, FogEnd = area.FogEnd,
            SkyTop = Rgb(area.SkyTop), SkyHorizon = Rgb(area.SkyHorizon),
            SunDirection = new Vector3(area.SunDirection[0], area.SunDirection[1], area.SunDirection[2]),
            SunColor = Rgb(area.SunColor), Ambient = Rgb(area.Ambient),
        });
        level.Add(new AudioSource { Clip = area.Ambience, Loop = true, PlayWhenEnabled = true, Volume = 0.6f });
        var distance = m.Enemies.Select(e => Vector2.Distance(new(e.X, e.Z), new(m.Start.X, m.Start.Z))).DefaultIfEmpty(0f);
        level.Add(new LevelSettings
        {
            Title = m.Title,
            Brief = $"{area.Name}   ·   Targets: {m.KillTarget.ToString(CultureInfo.InvariantCulture)}   ·   Range {Metres(distance.Min())}–{Metres(distance.Max())}",
            TitleLabels = [objective.Title, reward.Title, pauseTitle],
            BriefLabel = objective.Brief,
            Reward = reward.Component,
            ScoreStart = m.Reward.ScoreStart, ScoreEnd = m.Reward.ScoreEnd, Gold = m.Reward.Gold,
        });

        var scenery = new SceneObject(scene, "Scenery", level) { LocalPosition = new Vector3(area.Origin[0], 0f, area.Origin[1]) };
        for (var i = 0; i < meshes.Chunks.Length; i++)
        {
            var chunk = new SceneObject(scene, "Chunk" + i.ToString(CultureInfo.InvariantCulture), scenery);
            chunk.Add(new MeshRenderer { Mesh = meshes.Chunks[i], Static = true });
        }
        // the cover before the enemies stops bullets and sight, as the kit's world layer does
        foreach (var piece in AreaScenery.Cover(area.Id, m).Concat(AreaScenery.Parapet(area.Id, m) is { } wall ? [wall] : []))
        {
            var block = new SceneObject(scene, "Cover", scenery) { Layer = KitLayers.World, LocalPosition = piece.Center, LocalEulerAngles = new Vector3(0f, piece.Yaw, 0f) };
            block.Add(new BoxCollider { Size = piece.Size });
        }
        if (meshes.Water is { } water)
            new SceneObject(scene, "Water", scenery).Add(new MeshRenderer { Mesh = water, Static = true });

        var difficulty = EnemyTable.Default.Difficulty(m.Difficulty);
        var cover = m.Enemies.Where(e => e.Route.Length == 0).Select(e => World(area, e.X, e.Z));
        var group = EnemyFactory.CreateGroup(scene, campaign, "Enemies" + m.Nb.ToString(CultureInfo.InvariantCulture), difficulty, cover, rig.Kit);
        var squad = group.Owner;
        squad.SetActive(false);
        for (var i = 0; i < m.Enemies.Length; i++)
        {
            var e = m.Enemies[i];
            EnemyFactory.Spawn(group, new EnemyPlacement(World(area, e.X, e.Z), e.Heading)
            {
                Patrol = e.Route.Select(p => World(area, p[0], p[1])).ToList(),
                Look = LookOf(e.Kind),
            }, "Enemy" + i.ToString(CultureInfo.InvariantCulture));
        }
        if (m.Respawns.Length > 0)
        {
            // respawned enemies are copied outside their group, so the copies carry the mission's difficulty themselves
            var kinds = Enumerable.Range(0, 3).Select(look =>
            {
                var t = EnemyFactory.BuildTemplate(scene, templates, look, $"Mission{m.Nb}_{look}");
                var copy = t.Get<Soldier>()!;
                copy.Difficulty = difficulty;
                copy.Kit = rig.Kit;
                t.SetActive(true);
                return t;
            }).ToList();
            for (var i = 0; i < m.Respawns.Length; i++)
            {
                var r = m.Respawns[i];
                var point = new SceneObject(scene, "Respawn" + i.ToString(CultureInfo.InvariantCulture), squad)
                {
                    LocalPosition = World(area, r.X, r.Z), LocalEulerAngles = new Vector3(0f, r.Heading, 0f),
                };
                point.Add(new RespawnEnemy { Parent = squad, PrefabGameObject = kinds });
            }
        }

        if (m.CutScene is { } cut)
        {
            var dummy = new SceneObject(scene, "DummyCamera", level);
            dummy.SetActive(false);
            dummy.Add(new Camera { Depth = 5, FieldOfView = 50f });
            var animator = new SceneObject(scene, "CutScene", level);
            animator.SetActive(false);
            var ui = Canvas(scene, "CutScene_Canvas", 8, animator);
            Image(ui, "BarTop", new Vector2(0, 40), new Vector2(1280, 80), Color.Black, anchor: Top);
            Image(ui, "BarBottom", new Vector2(0, -40), new Vector2(1280, 80), Color.Black, anchor: new Vector2(0.5f, 1f));
            // the longest caption fits beside the skip button, not under it
            var caption = Text(ui, "Caption", "", new Vector2(-90, -40), new Vector2(880, 50), 25f, anchor: new Vector2(0.5f, 1f));
            var skipUi = Group(ui, "SkipUi");
            var skipBar = Panel(skipUi, "SkipBar", BottomRight, new Vector2(-120, -40), new Vector2(196, 56), Color.Clear, hits: false);
            var start2 = new CheckLevel_CutScene();
            var skip = Button(skipBar.Owner, "Skip", "SKIP  ▶", Vector2.Zero, new Vector2(180, 50), fontSize: 22f);
            skip.OnClick.Call(start2.Skip);
            var dialog = skipBar.Owner.Add(new UiDialog { FirstFocus = skip, Priority = 1 });
            dialog.OnCancel.Call(start2.Skip);
            // beside the skip button, inside the black bar
            var skipKey = Text(skipUi, "SkipHint", "", new Vector2(-252, -40), new Vector2(56, 20), 16f, new Color(200, 206, 214), anchor: BottomRight);
            skipKey.Owner.Add(new BoundKeyText { Text = skipKey, Template = "{Back}" });
            // the squad as the cut-scene shows it; the real enemies come on with play
            var extras = new SceneObject(scene, "Extras", animator);
            foreach (var e in m.Enemies)
            {
                var figure = new SceneObject(scene, "Figure", extras) { LocalPosition = World(area, e.X, e.Z), LocalEulerAngles = new Vector3(0f, e.Heading, 0f) };
                figure.Add(new MeshRenderer { Mesh = KitMeshes.SoldierBody(LookOf(e.Kind)) });
                foreach (var side in new[] { -0.1f, 0.1f })
                    new SceneObject(scene, "Leg", figure) { LocalPosition = new Vector3(side, 0.9f, 0f) }.Add(new MeshRenderer { Mesh = KitMeshes.SoldierLeg(LookOf(e.Kind)) });
            }
            animator.Add(new CutScenePath
            {
                Camera = dummy, Caption = caption, SkipUi = skipUi, Length = cut.Seconds,
                Shots = cut.Shots.Select(s => new CutShot(s.At, Offset(area, s.From), Offset(area, s.LookAt))).ToList(),
                Captions = cut.Captions.Select(c => new CutCaption(c.At, c.Text)).ToList(),
            });
            Fill(start2, m, start, rig, hud, objective, squad);
            start2.DummyCamera = dummy;
            start2.Animator_ = animator;
            start2.PlayerCam2 = rig.PlayerCam2;
            start2.MainCamera = rig.MainCamera;
            start2.CF2_Canvas = rig.CF2_Canvas;
            start2.Loading = loading;
            start2.Cutscene_Time = cut.Seconds;
            level.Add(start2);
        }
        else
        {
            var check = new CheckLevel
            {
                Kit = rig.Kit, UI_Canvas = hud.Canvas, Nb = m.Nb, Mission_No = objective.MissionNo, Mission_Objective = objective.Objective,
                Mission_Objective_Text = m.Objective, Objective_Pannel = objective.Panel, Total_Kill_Value = m.KillTarget,
                LevelUnlock_Name = m.Unlock, PlayerCam = rig.PlayerCam, Player = rig.FPS_Player,
                Transform_X = start.X, Transform_Y = start.Y, Transform_Z = start.Z, Rotation_Y = m.Start.Heading,
                Player_ = rig.FPS_Player, Enemy = squad, LevelComplete = reward.Screen, Last = m.Last,
            };
            check.Next.Add(reward.Next);
            check.Next.Add(reward.NextLast);
            level.Add(check);
        }
        if (m.Tutorial) BuildTutorialHints(scene, level, hud.Canvas, rig.Hud.Scope);
        return level;
    }

    private static void Fill(CheckLevel_CutScene c, MissionRow m, Vector3 start, PlayerRigParts rig, Hud hud, ObjectivePanel objective, SceneObject squad)
    {
        c.Kit = rig.Kit;
        c.Nb = m.Nb;
        c.Mission_No = objective.MissionNo;
        c.Mission_Objective = objective.Objective;
        c.Mission_Objective_Text = m.Objective;
        c.Objective_Pannel = objective.Panel;
        c.Total_Kill_Value = m.KillTarget;
        c.LevelUnlock_Name = m.Unlock;
        c.PlayerCam = rig.PlayerCam;
        c.Player = rig.FPS_Player;
        c.Transform_X = start.X;
        c.Transform_Y = start.Y;
        c.Transform_Z = start.Z;
        c.Rotation_Y = m.Start.Heading;
        c.Player_ = rig.FPS_Player;
        c.Enemy = squad;
        c.UI_Canvas = hud.Canvas;
    }

    private static Vector3 Offset(AreaRow area, float[] p) => new(area.Origin[0] + p[0], p[1], area.Origin[1] + p[2]);

    private static string Metres(float d) => ((int)MathF.Round(d / 10f) * 10).ToString(CultureInfo.InvariantCulture) + " m";

    private static Color Rgb(int[] c) => new((byte)c[0], (byte)c[1], (byte)c[2]);

    /// <summary>The kit's soldier look (0, 1, 2) of an enemy kind.</summary>
    private static int LookOf(string kind) => Math.Max(0, Array.IndexOf(MissionTable.EnemyKinds, kind));

    /// <summary>The ground under a world point, in whichever area it lies.</summary>
    private static float GroundAt(MissionTableData table, float x, float z)
    {
        foreach (var a in table.Areas)
            if (MathF.Abs(x - a.Origin[0]) <= AreaTerrain.Size / 2f && MathF.Abs(z - a.Origin[1]) <= AreaTerrain.Size / 2f)
                return AreaTerrain.Surface(a.Id, x - a.Origin[0], z - a.Origin[1]);
        return 0f;
    }

    private sealed record Hud(SceneObject Canvas, MissionInputGate Gate, ClosePanel Heads, UiElement Kills, UiElement HeadshotPanel);

    /// <summary>
    /// The mission scene's ad placements: the gameplay banner (and its backdrop) on the reward screen, with the
    /// first-loading and generic interstitials; the HUD's top row steps aside while the gameplay banner shows.
    /// </summary>
    private static void WireAds(Hud hud, RewardScreen reward)
    {
        reward.Screen.Add(new AdsShow { Gameplay_Small_Banner = true, FirstLoading_Interstitial = true, Generic_Interstitial = true });
        var strip = Panel(reward.Screen, "BannerBG", Top, new Vector2(0, 30), new Vector2(1280, 60), new Color(6, 8, 12, 230), hits: false, radius: 0f);
        reward.Screen.Add(new BannerBG { BG = strip.Owner });
        var topRow = new[] { "Pause_Panel2/Kills", "Pause_Panel2/Pause", "Pause_Panel2/PauseKey" }
            .Select(path => hud.Canvas.Find(path)).OfType<SceneObject>().ToArray();
        hud.Canvas.Add(new GameplayBannerRoom { Targets = topRow });
    }

    private static Hud BuildHud(Scene scene, KillDataBase tally, ButtonsCode buttons)
    {
        var canvas = Canvas(scene, "UI_Canvas", 0);
        var gate = canvas.Add(new MissionInputGate { Hud = canvas });
        var heads = canvas.Add(new ClosePanel { sec = 1.6f });
        var group = Group(canvas, "Pause_Panel2");
        buttons.Pause_Panel2 = group;

        var kills = Panel(group, "Kills", Top, new Vector2(0, 46), new Vector2(300, 66), Card);
        Text(kills.Owner, "KillsWord", "KILLS", new Vector2(-88, 0), new Vector2(100, 30), 20f, TextMuted, bold: true);
        tally.Current = Text(kills.Owner, "Current", "0", new Vector2(10, 0), new Vector2(80, 50), 40f, Accent, TextAlign.Right, bold: true);
        Text(kills.Owner, "Slash", "/", new Vector2(64, 0), new Vector2(30, 50), 34f, TextMuted);
        tally.Total = Text(kills.Owner, "Total", "0", new Vector2(110, 0), new Vector2(70, 50), 34f, TextLight, TextAlign.Left, bold: true);

        var pause = Button(group, "Pause", "II", new Vector2(-58, 46), new Vector2(76, 60), anchor: TopRight, fontSize: 30f, focusOrder: 30);
        pause.OnClick.Call(buttons.Pause);
        KeyHint(group, "PauseKey", "{Pause}", new Vector2(-58, 90), 56f, TopRight);
        gate.PauseButton = pause;

        var health = Button(group, "HealthPack", "", new Vector2(100, -122), new Vector2(164, 66), anchor: BottomLeft, focusOrder: 10);
        health.OnClick.Call(buttons.HealthClick);
        Image(health.Owner, "Icon", new Vector2(-46, 0), new Vector2(36, 36), new Color(226, 70, 64), "heart");
        buttons.Health = Text(health.Owner, "Count", "0", new Vector2(24, 0), new Vector2(80, 44), 34f, TextLight, TextAlign.Left, bold: true);
        KeyHint(group, "HealthKey", "{UseHealth}  ·  health pack", new Vector2(100, -166), 150f, BottomLeft);
        gate.HealthButton = health;

        var grenades = Panel(group, "Grenades", BottomLeft, new Vector2(270, -122), new Vector2(150, 66), Card, hits: false);
        Image(grenades.Owner, "Icon", new Vector2(-40, 0), new Vector2(34, 34), new Color(150, 170, 110), "grenade");
        buttons.Grenade = Text(grenades.Owner, "Count", "0", new Vector2(26, 0), new Vector2(80, 44), 34f, TextLight, TextAlign.Left, bold: true);
        grenades.Owner.Add(new KeyCounter { Label = buttons.Grenade, Key = Keys.Grenade });
        KeyHint(group, "GrenadeKey", "{Grenade}  ·  grenade", new Vector2(270, -166), 130f, BottomLeft);

        var auto = Button(group, "AutoFire", "", new Vector2(-126, 144), new Vector2(188, 66), anchor: TopRight, focusOrder: 20);
        var toggle = auto.Owner.Add(new AUTOFIRE());
        auto.OnClick.Call(toggle.Autofire_fire);
        Text(auto.Owner, "Word", "AUTO FIRE", new Vector2(-22, 0), new Vector2(120, 40), 20f, TextLight, bold: true);
        // the switch says what it is in full: "OFF" on the dark lamp, "ON" on the green one that covers it
        var lamp = Image(auto.Owner, "Lamp", new Vector2(62, 0), new Vector2(44, 26), new Color(40, 46, 52), null);
        new SceneObject(scene, "Off", lamp.Owner).Add(new UiText { Size = new Vector2(44, 26), Text = "OFF", FontSize = 15f, Bold = true, Color = new Color(200, 206, 214), TakesHits = false });
        var y = new SceneObject(scene, "Y", auto.Owner);
        y.Add(new UiImage { Position = new Vector2(62, 0), Size = new Vector2(44, 26), Color = Good, CornerRadius = 6f, TakesHits = false });
        new SceneObject(scene, "On", y).Add(new UiText { Size = new Vector2(44, 26), Text = "ON", FontSize = 16f, Bold = true, Color = new Color(16, 40, 16), TakesHits = false });
        toggle.Y = y;
        KeyHint(group, "AutoKey", "{ToggleAutoFire}  ·  auto-fire", new Vector2(-126, 190), 130f, TopRight);
        gate.AutoFireButton = auto;

        var shot = Panel(canvas, "Headshot", Top, new Vector2(0, 150), new Vector2(340, 70), new Color(150, 26, 22, 225), hits: false);
        Image(shot.Owner, "Mark", new Vector2(-128, 0), new Vector2(40, 40), TextLight, "star");
        Text(shot.Owner, "Word", "HEADSHOT", new Vector2(20, 0), new Vector2(240, 50), 36f, TextLight, bold: true);
        shot.Owner.SetActive(false);
        heads.Close_Panel = shot.Owner;

        return new Hud(canvas, gate, heads, kills, shot);
    }

    /// <summary>The kill count and the head-shot panel as they show while the scope is up: in the black band left of the lens.</summary>
    private static void BuildLensBand(Scene scene, Hud hud, KillDataBase tally, PlayerRigParts rig)
    {
        var band = Canvas(scene, "LensBand", (rig.Hud.Owner.Get<Canvas>()?.SortOrder ?? 0) + 1);
        var bandCanvas = band.Get<Canvas>()!;
        bandCanvas.Enabled = false;
        var kills = Panel(band, "Kills", TopLeft, new Vector2(150, 46), new Vector2(280, 62), Card);
        Text(kills.Owner, "KillsWord", "KILLS", new Vector2(-80, 0), new Vector2(100, 30), 20f, TextMuted, bold: true);
        var current = Text(kills.Owner, "Current", "0", new Vector2(10, 0), new Vector2(80, 50), 38f, Accent, TextAlign.Right, bold: true);
        Text(kills.Owner, "Slash", "/", new Vector2(62, 0), new Vector2(30, 50), 32f, TextMuted);
        var total = Text(kills.Owner, "Total", "0", new Vector2(104, 0), new Vector2(70, 50), 32f, TextLight, TextAlign.Left, bold: true);
        var shot = Panel(band, "Headshot", TopLeft, new Vector2(150, 124), new Vector2(280, 56), new Color(150, 26, 22, 225), hits: false);
        Text(shot.Owner, "Word", "HEADSHOT", Vector2.Zero, new Vector2(240, 44), 30f, TextLight, bold: true);
        shot.Owner.SetActive(false);
        var lens = hud.Canvas.Add(new OutOfTheLens { Scope = rig.Hud.Scope, Band = bandCanvas, StepAside = [hud.Kills, hud.HeadshotPanel] });
        if (tally.Current is { } c) lens.Texts.Add((c, current));
        if (tally.Total is { } t) lens.Texts.Add((t, total));
        lens.Shown.Add((hud.HeadshotPanel.Owner, shot.Owner));
    }

    /// <summary>A key hint on a small dark pill, readable over bright ground.</summary>
    private static void KeyHint(SceneObject parent, string name, string text, Vector2 position, float width, Vector2 anchor)
    {
        var pill = Panel(parent, name, anchor, position, new Vector2(width, 22), new Color(10, 12, 16, 160), hits: false, radius: 6f);
        var label = Text(pill.Owner, "Text", "", Vector2.Zero, new Vector2(width - 8, 20), 15f, new Color(214, 220, 228));
        // the player's own control for it, on the device used last
        label.Owner.Add(new BoundKeyText { Text = label, Template = text });
    }

    private sealed record ObjectivePanel(SceneObject Panel, UiText MissionNo, UiText Objective, UiText Title, UiText Brief, Button Continue, MissionScript Script);

    private static ObjectivePanel BuildObjectivePanel(Scene scene)
    {
        var canvas = Canvas(scene, "Objective_Canvas", 10);
        var backdrop = FullScreen(canvas, "Objective_Pannel", Backdrop, hits: true);
        var panel = backdrop.Owner;
        panel.SetActive(false);
        panel.Add(new UiModal());
        var script = panel.Add(new MissionScript { Objective_Pannel = panel });
        var card = Panel(panel, "Card", Center, Vector2.Zero, new Vector2(780, 470), Card, radius: 16f);
        Image(card.Owner, "Stripe", new Vector2(0, -229), new Vector2(780, 6), Accent);
        Text(card.Owner, "MissionWord", "MISSION", new Vector2(-300, -190), new Vector2(140, 30), 22f, TextMuted, TextAlign.Left, bold: true);
        var no = Text(card.Owner, "Mission_No", "", new Vector2(-230, -190), new Vector2(80, 44), 40f, Accent, TextAlign.Left, bold: true);
        var title = Text(card.Owner, "Title", "", new Vector2(60, -190), new Vector2(520, 44), 34f, TextLight, TextAlign.Left, bold: true);
        var brief = Text(card.Owner, "Brief", "", new Vector2(0, -140), new Vector2(700, 26), 19f, TextMuted, TextAlign.Left);
        Image(card.Owner, "Rule", new Vector2(0, -116), new Vector2(700, 2), new Color(60, 70, 84));
        var text = Text(card.Owner, "Mission_Objective", "", new Vector2(0, 0), new Vector2(700, 210), 24f, TextLight, TextAlign.Left, wrap: true);
        var go = Button(card.Owner, "Continue", "CONTINUE", new Vector2(0, 168), new Vector2(300, 64), primary: true, fontSize: 26f);
        var once = go.Owner.Add(new PressOnce { Target = go });
        go.OnClick.Call(once.Lock).Call(script.Objective_Continue);
        panel.Add(new UiDialog { FirstFocus = go, Priority = 2 });
        // the weapon the mission starts with, and the one a switch reaches
        var loadout = Text(card.Owner, "InHand", "", new Vector2(0, 112), new Vector2(700, 24), 17f, TextMuted);
        loadout.Owner.Add(new Shops.LoadoutNote { Text = loadout });
        var enter = Text(card.Owner, "Hint", "", new Vector2(0, 214), new Vector2(300, 20), 15f, TextMuted);
        enter.Owner.Add(new BoundKeyText { Text = enter, Template = "{Confirm}" });
        // the mission's objective may name controls: they are the player's own
        text.Owner.Add(new BoundKeyText { Text = text });
        return new ObjectivePanel(panel, no, text, title, brief, go, script);
    }

    private static SceneObject BuildLoading(Scene scene)
    {
        var canvas = Canvas(scene, "Loading_Canvas", 50);
        var screen = FullScreen(canvas, "Loading", new Color(12, 14, 18), hits: true);
        screen.Owner.SetActive(false);
        screen.Owner.Add(new UiModal());
        // an ad curtain inside the cover: up for a second the first time ever, gone at once after
        var curtain = Panel(screen.Owner, "AdCurtain", Center, new Vector2(0, 200), new Vector2(728, 90), new Color(30, 34, 40), hits: false, radius: 4f);
        Text(curtain.Owner, "Word", "ADVERTISEMENT", Vector2.Zero, new Vector2(300, 24), 16f, TextMuted);
        screen.Owner.Add(new CloseLoading { BG = curtain.Owner });
        Text(screen.Owner, "Word", "LOADING", new Vector2(0, -10), new Vector2(600, 60), 44f, TextLight, bold: true);
        Image(screen.Owner, "Bar", new Vector2(0, 40), new Vector2(320, 6), Accent);
        Text(screen.Owner, "Tip", "Tip: hold your breath (Shift) to steady the scope before a long shot.", new Vector2(0, 90), new Vector2(900, 30), 20f, TextMuted);
        return screen.Owner;
    }

    private sealed record RewardScreen(SceneObject Screen, LevelComplete Component, SceneObject Next, SceneObject NextLast, UiText Title);

    /// <summary>The reward card sits this far below the centre: its top at 70 px, under the banner's 60.</summary>
    private const float RewardCardDrop = 30f;

    private static RewardScreen BuildRewardScreen(Scene scene, ButtonsCode buttons)
    {
        var canvas = Canvas(scene, "Reward_Canvas", 20);
        var backdrop = FullScreen(canvas, "LevelComplete", Backdrop, hits: true);
        var screen = backdrop.Owner;
        screen.SetActive(false);
        screen.Add(new UiModal());
        var reward = screen.Add(new LevelComplete());
        // the top 60 px stay free for the banner shown over the reward screen
        var card = Panel(screen, "Card", Center, new Vector2(0, RewardCardDrop), new Vector2(860, 620), Card, radius: 16f);
        Image(card.Owner, "Stripe", new Vector2(0, -307), new Vector2(860, 6), Accent);
        Text(card.Owner, "Heading", "MISSION COMPLETE", new Vector2(0, -264), new Vector2(700, 50), 42f, Accent, bold: true);
        var title = Text(card.Owner, "Title", "", new Vector2(0, -222), new Vector2(700, 32), 24f, TextMuted);

        UiText Line(string name, string word, float y, bool strong = false)
        {
            Text(card.Owner, name + "Word", word, new Vector2(-150, y), new Vector2(360, 36), strong ? 27f : 24f, strong ? TextLight : TextMuted, TextAlign.Left, bold: strong);
            return Text(card.Owner, name, "0", new Vector2(200, y), new Vector2(160, 36), strong ? 30f : 26f, TextLight, TextAlign.Right, bold: true);
        }
        // the credit comes in three shares of one sum: the lines say so, and claim nothing about kills, shots or time
        reward.KilledBonus_Text = Line("KilledBonus_Text", "Mission pay", -168);
        reward.ShotBonus_Text = Line("ShotBonus_Text", "Field pay", -128);
        reward.TimeBonus_Text = Line("TimeBonus_Text", "Flat bonus", -88);
        Image(card.Owner, "Rule", new Vector2(25, -60), new Vector2(560, 2), new Color(70, 80, 94));
        reward.Total_Credit = Line("Total_Credit", "Total credit", -30, strong: true);
        reward.Total_Gold = Line("Total_Gold", "Gold", 10, strong: true);
        Image(card.Owner, "CreditIcon", new Vector2(310, -30), new Vector2(26, 26), Accent, "star");
        Image(card.Owner, "GoldIcon", new Vector2(310, 10), new Vector2(26, 26), new Color(250, 210, 80), "coin");
        // cash for the weapon pack shop, paid beside the mission's credit and gold
        var cash = Line("Cash_Text", "Cash", 50, strong: true);
        Image(card.Owner, "CashIcon", new Vector2(310, 50), new Vector2(30, 26), new Color(120, 200, 120), "cash");
        var cashLine = screen.Add(new CashReward { Cash_Text = cash });
        reward.PaidAgain += cashLine.PayAgain;

        var progress = Group(card.Owner, "Progress");
        Text(progress, "Word", "Campaign", new Vector2(-300, 96), new Vector2(140, 26), 19f, TextMuted, TextAlign.Left);
        Image(progress, "Track", new Vector2(20, 96), new Vector2(420, 12), new Color(50, 58, 70));
        var bar = Image(progress, "Bar", new Vector2(20, 96), new Vector2(420, 12), Accent);
        bar.FillMode = FillMode.Horizontal;
        var percent = Text(progress, "MissionsCompleted", "0", new Vector2(290, 96), new Vector2(70, 26), 20f, TextLight, TextAlign.Right, bold: true);
        Text(progress, "Percent", "%", new Vector2(336, 96), new Vector2(20, 26), 20f, TextMuted, TextAlign.Left);
        progress.Add(new Progress { MissionsCompleted = percent, Progress_ = bar, Percentage = true });

        var twice = Button(card.Owner, "DoubleReward", "DOUBLE REWARD  ·  watch an ad", new Vector2(0, 160), new Vector2(460, 58), fontSize: 22f, focusOrder: 5);
        twice.Color = new Color(46, 110, 70, 240);
        twice.HoverColor = new Color(60, 140, 90, 250);
        twice.OnClick.Call(reward.ShowRewardAd);
        reward.LevelCompleteButton = twice.Owner;

        var restart = Button(card.Owner, "Restart", "RESTART", new Vector2(-300, 250), new Vector2(180, 58), fontSize: 21f, focusOrder: 2);
        restart.OnClick.Call(buttons.Restart);
        var menu = Button(card.Owner, "MainMenu", "MAIN MENU", new Vector2(-105, 250), new Vector2(190, 58), fontSize: 21f, focusOrder: 3);
        menu.OnClick.Call(buttons.MainMenu);
        var shop = Button(card.Owner, "WeaponShop", "WEAPONS", new Vector2(88, 250), new Vector2(180, 58), fontSize: 21f, focusOrder: 4);
        shop.OnClick.Call(buttons.Weapon);
        var next = Button(card.Owner, "Next", "NEXT  ▶", new Vector2(290, 250), new Vector2(200, 58), primary: true, fontSize: 23f, focusOrder: 1);
        next.OnClick.Call(buttons.Next);
        var nextLast = Button(card.Owner, "NextLast", "PLAY ON  ▶", new Vector2(290, 250), new Vector2(200, 58), primary: true, fontSize: 23f, focusOrder: 1);
        nextLast.OnClick.Call(buttons.NextLast);
        nextLast.Owner.SetActive(false);
        var dialog = screen.Add(new UiDialog { FirstFocus = next, Priority = 3 });

        // the tutorial's end: only in mission 1, on top of the next button
        var end = Group(card.Owner, "Tutorial_End");
        end.Add(new MissionOnly { Mission = 1 });
        new SceneObject(scene, "Armoury", end).Add(new TutorialFinish());
        var holder = new SceneObject(scene, "NextOffer", end);
        var nextTutorial = Button(end, "Next_Tutorial", "MISSION 2  ▶", new Vector2(290, 250), new Vector2(200, 58), primary: true, fontSize: 23f, focusOrder: 0);
        nextTutorial.OnClick.Call(buttons.Next_Tutorial);
        nextTutorial.Owner.SetActive(false);
        // the first time only: it comes and goes with the next-tutorial button
        // inside the card, between the double-reward offer and the buttons (no toast over the panel)
        var news = Group(nextTutorial.Owner, "NewRifle");
        Text(news, "Word", "Training complete: the second sniper rifle is yours. Claim a free gift in the FIELD HUB.", new Vector2(-290, -45), new Vector2(800, 26), 17f, Good, bold: true);
        holder.Add(new TutorialFinish { Next_ = true, Next_Tutorial = nextTutorial.Owner });
        // a tag, not a button: no box (nor the outline a box would get), just a word in the stripe's colour
        var badge = Group(end, "Badge");
        Text(badge, "Word", "TRAINING", new Vector2(-330, -264), new Vector2(110, 30), 16f, Accent, bold: true);
        badge.Add(new OutlineEffect());
        badge.Add(new TutorialFinish { Only_obj = true });
        _ = dialog;
        return new RewardScreen(screen, reward, next.Owner, nextLast.Owner, title);
    }

    private static (SceneObject Panel, UiText Title) BuildPausePanel(Scene scene, ButtonsCode buttons)
    {
        var canvas = Canvas(scene, "Pause_Canvas", 30);
        var cover = FullScreen(canvas, "LoadingAD", new Color(10, 12, 16, 240), hits: false);
        cover.Owner.SetActive(false);
        // the gameplay banner while paused; resuming takes it away again
        var pauseAds = cover.Owner.Add(new AdsShow { Gameplay_Small_Banner = true });
        var slot = Panel(cover.Owner, "AdSlot", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(728, 90), new Color(30, 34, 40), hits: false, radius: 4f);
        Text(slot.Owner, "Word", "ADVERTISEMENT", Vector2.Zero, new Vector2(300, 24), 16f, TextMuted);
        buttons.LoadingAD = cover.Owner;

        var backdrop = FullScreen(canvas, "PausePannel", new Color(0, 0, 0, 90), hits: true);
        var panel = backdrop.Owner;
        panel.SetActive(false);
        panel.Add(new UiModal());
        buttons.PausePannel = panel;
        var card = Panel(panel, "Card", Center, new Vector2(0, -20), new Vector2(440, 440), Card, radius: 16f);
        Image(card.Owner, "Stripe", new Vector2(0, -217), new Vector2(440, 6), Accent);
        Text(card.Owner, "Word", "PAUSED", new Vector2(0, -170), new Vector2(360, 50), 40f, TextLight, bold: true);
        var title = Text(card.Owner, "Title", "", new Vector2(0, -132), new Vector2(400, 28), 20f, TextMuted);
        var resume = Button(card.Owner, "Resume", "RESUME", new Vector2(0, -65), new Vector2(300, 60), primary: true, fontSize: 24f, focusOrder: 1);
        resume.OnClick.Call(buttons.Resume).Call(pauseAds.NoBanner);
        var restart = Button(card.Owner, "Restart", "RESTART", new Vector2(0, 5), new Vector2(300, 60), fontSize: 24f, focusOrder: 2);
        restart.OnClick.Call(buttons.Restart);
        var settingsButton = Button(card.Owner, "Settings", "SETTINGS", new Vector2(0, 75), new Vector2(300, 60), fontSize: 24f, focusOrder: 3);
        var menu = Button(card.Owner, "MainMenu", "MAIN MENU", new Vector2(0, 145), new Vector2(300, 60), fontSize: 24f, focusOrder: 4);
        menu.OnClick.Call(buttons.MainMenu);
        var dialog = panel.Add(new UiDialog { FirstFocus = resume, Priority = 4 });
        dialog.OnCancel.Call(buttons.Resume).Call(pauseAds.NoBanner);

        // the menus' settings pages, over the pause panel; closing them goes back to it
        var settings = SettingsPanel.Build(panel, "SettingsPannel", priority: 10);
        settings.Menu.Click = null;
        settingsButton.OnClick.Call(settings.Menu.Open);
        settings.Close.OnClick.Call(settings.Menu.Close);
        settings.Dialog.OnCancel.Call(settings.Menu.Close);
        return (panel, title);
    }

    private static SceneObject BuildTutorialPanel(Scene scene)
    {
        var canvas = Canvas(scene, "Tutorial_Canvas", 45);
        var screen = FullScreen(canvas, "Tutorial_Panel", new Color(8, 10, 14, 230), hits: true);
        screen.Owner.SetActive(false);
        screen.Owner.Add(new UiModal());
        var card = Panel(screen.Owner, "Card", Center, Vector2.Zero, new Vector2(700, 260), Card, radius: 16f);
        Image(card.Owner, "Stripe", new Vector2(0, -127), new Vector2(700, 6), Good);
        Text(card.Owner, "Word", "TRAINING COMPLETE", new Vector2(0, -60), new Vector2(640, 50), 38f, Good, bold: true);
        Text(card.Owner, "Line", "The second sniper rifle is now in your hands. Mission 2 is loading.", new Vector2(0, 20), new Vector2(620, 70), 22f, TextLight, wrap: true);
        return screen.Owner;
    }

    private static void BuildTutorialHints(Scene scene, SceneObject level, SceneObject hud, SceneObject? scope)
    {
        var canvas = Canvas(scene, "Tutorial_Hints", 3, level);
        canvas.Add(new DrawsWithHud { Hud = hud, PlayGroup = hud.Find("Pause_Panel2"), Scope = scope });
        var card = Panel(canvas, "Hints", TopLeft, new Vector2(230, 214), new Vector2(420, 238), new Color(16, 20, 27, 200), hits: false);
        Text(card.Owner, "Head", "TRAINING", new Vector2(0, -96), new Vector2(380, 28), 20f, Accent, TextAlign.Left, bold: true);
        var lines = Text(card.Owner, "Lines", "", new Vector2(0, 14), new Vector2(380, 190), 17f, TextLight, TextAlign.Left, wrap: true);
        lines.Owner.Add(new BoundKeyText
        {
            Text = lines,
            Template = "{PreviousWeapon} / {NextWeapon}: switch to your rifle.\nHold {Scope} to aim; {Zoom} zooms a scope.\nHold {BreathHold} to steady your breath.\n{Fire} fires when the reticle is still.\n" +
                       "Auto-fire (AUTO FIRE, top right) shoots for you once the reticle rests on an enemy, and spends rounds doing it: {ToggleAutoFire} turns it on or off.",
        });
    }
}
