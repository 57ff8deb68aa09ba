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
using Tamsyrn.Game.Scenes.Areas;
using Tamsyrn.Game.Shops;
using static Tamsyrn.Game.Scenes.Areas.UiParts;

namespace Tamsyrn.Game.Scenes;

/// <summary>
/// The mission scene: the content of all 40 missions side by side, built from the mission table, with the HUD,
/// the objective panel, the pause panel, the reward screen and the tutorial and cut-scene screens.
/// </summary>
internal static class EnvironmentScene
{
    public const string Name = SceneNames.Environment;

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
        var record = manager.Add(new MissionRecord());

        var hud = MissionHudBuilder.Build(scene, tally, buttons);
        var objective = ObjectivePanelBuilder.Build(scene);
        var loading = MissionLoadingBuilder.Build(scene);
        var reward = RewardScreenBuilder.Build(scene, buttons);
        var (pause, pauseTitle) = PausePanelBuilder.Build(scene, buttons);
        var tutorialPanel = TutorialScreensBuilder.BuildPanel(scene);
        tally.LevelComplete = reward.Screen;
        reward.Stars.Record = record;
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
        rig.Bullets.Ground = (x, z) => GroundAt(table, x, z);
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
        // the mission's record counts the player's rounds, hits and kills, and the completing kill earns the stars
        record.Kit = rig.Kit;
        record.IsPaused = () => pause.ActiveInHierarchy;
        rig.Kit.Killed += kill => { if (record.IsAlive) record.Count(kill); };
        tally.Completed += record.Complete;
        tally.Completed += rig.Kit.CeaseFire;
        // the completing kill may be followed by the bullet camera; the reward screen's wait starts after it
        tally.Completed += rig.BulletCamera.PlayCompletingKill;
        if (hud.Canvas.Get<Canvas>() is { } hudCanvas) rig.BulletCamera.Hide.Add(hudCanvas);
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
        MissionHudBuilder.BuildLensBand(scene, hud, tally, rig);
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

        var shared = new LevelParts(scene, scene.Create("Levels"), rig, hud, objective, reward, pauseTitle, loading, npc[0], templates, record);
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
    private sealed record LevelParts(Scene Scene, SceneObject Levels, PlayerRigParts Rig, MissionHud Hud, ObjectivePanel Objective, RewardScreen Reward,
        UiText PauseTitle, SceneObject Loading, SceneObject Campaign, SceneObject Templates, MissionRecord Record)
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
        gun.BaseWeapons = rig.BuiltInWeapons.Values.ToList();
    }

    /// <summary>
    /// Takes x and z relative to the area; Origin holds world x and world z, in that order. With an
    /// origin of (400, 800), the point (10, -5) lands at x 410 and z 795. The height is the terrain
    /// surface at the local point plus the lift, so the surface must be asked before the origin is
    /// added.
    /// </summary>
    private static Vector3 World(AreaRow area, float x, float z, float up = 0f) =>
        new(area.Origin[0] + x, Tamsyrn.Game.Scenes.Areas.AreaTerrain.Surface(area.Id, x, z) + up, area.Origin[1] + z);

    /// <summary>One mission's level: its look and sound, its scenery, its squad, how it starts, and its wind.</summary>
    private static SceneObject BuildLevel(LevelParts parts)
    {
        var m = parts.Mission;
        var level = new SceneObject(parts.Scene, "Level" + m.Nb.ToString(CultureInfo.InvariantCulture), parts.Levels);
        level.SetActive(false);
        var start = World(parts.Area, m.Start.X, m.Start.Z, m.Start.Height);
        LevelLook(parts, level);
        LevelScenery(parts, level);
        var (squad, difficulty) = LevelSquad(parts);
        if (m.Respawns.Length > 0) LevelRespawns(parts, squad, difficulty);
        if (m.CutScene is { } cut) CutSceneStart(parts, level, cut, start, squad);
        else MissionStartOf(parts, level, start, squad);
        if (m.Tutorial) TutorialScreensBuilder.BuildHints(parts.Scene, level, parts.Hud.Canvas, parts.Rig.Hud.Scope);
        LevelWindFlags(parts, level);
        var (windKmh, windFrom) = m.Wind();
        level.Add(new MissionWind { Kit = parts.Rig.Kit, Nb = m.Nb, Kmh = windKmh, From = windFrom, Heading = m.Start.Heading });
        return level;
    }

    /// <summary>Flags that show the mission's wind: one a few metres ahead of the start, one half-way to the enemies.</summary>
    private static void LevelWindFlags(LevelParts parts, SceneObject level)
    {
        var (m, area) = (parts.Mission, parts.Area);
        var heading = m.Start.Heading * MathF.PI / 180f;
        var ahead = new Vector2(MathF.Sin(heading), MathF.Cos(heading));
        var beside = new Vector2(-ahead.Y, ahead.X);
        var nearFlag = new Vector2(m.Start.X, m.Start.Z) + ahead * 14f + beside * 5f;
        var flags = new List<Vector2> { nearFlag };
        if (m.Enemies.Length > 0)
        {
            var centre = new Vector2(m.Enemies.Average(e => e.X), m.Enemies.Average(e => e.Z));
            flags.Add(Vector2.Lerp(new Vector2(m.Start.X, m.Start.Z), centre, 0.5f) + beside * 8f);
        }
        for (var i = 0; i < flags.Count; i++)
            WindFlag.Build(parts.Scene, level, "WindFlag" + i.ToString(CultureInfo.InvariantCulture), World(area, flags[i].X, flags[i].Y), parts.Rig.Kit, new Color(226, 64, 48));
    }

    /// <summary>The area's sky, fog, light and ambience, and the mission's titles, brief and reward.</summary>
    private static void LevelLook(LevelParts parts, SceneObject level)
    {
        var (scene, levels, rig, hud, objective, reward, pauseTitle, loading, campaign, templates, record) = parts;
        var (m, area, meshes) = (parts.Mission, parts.Area, parts.Meshes);
        level.Add(new AreaAtmosphere
        {
            FogColor = Rgb(area.FogColor),
            FogStart = area.FogStart,
            FogEnd = area.FogEnd,
            SkyTop = Rgb(area.SkyTop),
            SkyHorizon = Rgb(area.SkyHorizon),
            SunDirection = new Vector3(area.SunDirection[0], area.SunDirection[1], area.SunDirection[2]),
            SunColor = Rgb(area.SunColor),
            Ambient = Rgb(area.Ambient),
            Clouds = area.Id switch { "desert" => 4, "snow" => 7, "harbour" => 10, _ => 9 },
            CloudSeed = m.Nb,
            Dust = area.Id switch { "desert" => new Color(204, 178, 132), "snow" => new Color(236, 240, 248), "harbour" => new Color(140, 136, 126), _ => new Color(128, 108, 80) },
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
            ScoreStart = m.Reward.ScoreStart,
            ScoreEnd = m.Reward.ScoreEnd,
            Gold = m.Reward.Gold,
            Record = record,
            Nb = m.Nb,
            ParSeconds = MissionStars.Par(m),
            Player = rig.Player,
            SpareUntilUnlocked = m.Tutorial ? m.Unlock : null,
        });
    }

    /// <summary>The area's ground in chunks, the cover that stops bullets and sight, and the water.</summary>
    private static void LevelScenery(LevelParts parts, SceneObject level)
    {
        var (scene, levels, rig, hud, objective, reward, pauseTitle, loading, campaign, templates, record) = parts;
        var (m, area, meshes) = (parts.Mission, parts.Area, parts.Meshes);
        var scenery = new SceneObject(scene, "Scenery", level) { LocalPosition = new Vector3(area.Origin[0], 0f, area.Origin[1]) };
        for (var i = 0; i < meshes.Chunks.Length; i++)
        {
            var chunk = new SceneObject(scene, "Chunk" + i.ToString(CultureInfo.InvariantCulture), scenery);
            chunk.Add(new MeshRenderer { Mesh = meshes.Chunks[i], Static = true });
            new SceneObject(scene, "Detail", chunk).Add(new MeshRenderer { Mesh = meshes.Details[i], Static = true, FarMesh = AreaScenery.NoDetail, FarDistance = AreaScenery.DetailDistance });
        }
        // the cover before the enemies stops bullets and sight, as the kit's world layer does
        foreach (var piece in AreaScenery.Cover(area.Id, m).Concat(AreaScenery.Parapet(area.Id, m) is { } wall ? [wall] : []))
        {
            var block = new SceneObject(scene, "Cover", scenery) { Layer = KitLayers.World, LocalPosition = piece.Center, LocalEulerAngles = new Vector3(0f, piece.Yaw, 0f) };
            block.Add(new BoxCollider { Size = piece.Size });
            block.Add(new ImpactSurface { Kind = area.Id is "forest" or "harbour" ? ImpactKind.Splinters : ImpactKind.Dust });
        }
        if (meshes.Water is { } water)
            new SceneObject(scene, "Water", scenery).Add(new MeshRenderer { Mesh = water, Static = true });
    }

    /// <summary>The mission's enemies, in a group switched off until play begins.</summary>
    private static (SceneObject Squad, DifficultyRow Difficulty) LevelSquad(LevelParts parts)
    {
        var (scene, levels, rig, hud, objective, reward, pauseTitle, loading, campaign, templates, record) = parts;
        var (m, area, meshes) = (parts.Mission, parts.Area, parts.Meshes);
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
        return (squad, difficulty);
    }

    private static void LevelRespawns(LevelParts parts, SceneObject squad, DifficultyRow difficulty)
    {
        var (scene, levels, rig, hud, objective, reward, pauseTitle, loading, campaign, templates, record) = parts;
        var (m, area, meshes) = (parts.Mission, parts.Area, parts.Meshes);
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
                LocalPosition = World(area, r.X, r.Z),
                LocalEulerAngles = new Vector3(0f, r.Heading, 0f),
            };
            point.Add(new RespawnEnemy { Parent = squad, PrefabGameObject = kinds });
        }
    }

    /// <summary>A start that plays the mission's cut-scene first, with its camera, bars, caption and skip button.</summary>
    private static void CutSceneStart(LevelParts parts, SceneObject level, CutSceneRow cut, Vector3 start, SceneObject squad)
    {
        var (scene, levels, rig, hud, objective, reward, pauseTitle, loading, campaign, templates, record) = parts;
        var (m, area, meshes) = (parts.Mission, parts.Area, parts.Meshes);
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
            Camera = dummy,
            Caption = caption,
            SkipUi = skipUi,
            Length = cut.Seconds,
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
        start2.PlayBegun += record.Begin;
        level.Add(start2);
    }

    /// <summary>A start that raises the objective panel at once.</summary>
    private static void MissionStartOf(LevelParts parts, SceneObject level, Vector3 start, SceneObject squad)
    {
        var (scene, levels, rig, hud, objective, reward, pauseTitle, loading, campaign, templates, record) = parts;
        var (m, area, meshes) = (parts.Mission, parts.Area, parts.Meshes);
        var check = new CheckLevel
        {
            Kit = rig.Kit,
            UI_Canvas = hud.Canvas,
            Nb = m.Nb,
            Mission_No = objective.MissionNo,
            Mission_Objective = objective.Objective,
            Mission_Objective_Text = m.Objective,
            Objective_Pannel = objective.Panel,
            Total_Kill_Value = m.KillTarget,
            LevelUnlock_Name = m.Unlock,
            PlayerCam = rig.PlayerCam,
            Player = rig.FPS_Player,
            Transform_X = start.X,
            Transform_Y = start.Y,
            Transform_Z = start.Z,
            Rotation_Y = m.Start.Heading,
            Player_ = rig.FPS_Player,
            Enemy = squad,
            LevelComplete = reward.Screen,
            Last = m.Last,
        };
        check.Next.Add(reward.Next);
        check.Next.Add(reward.NextLast);
        check.PlayBegun += record.Begin;
        level.Add(check);
    }

    /// <summary>
    /// Repeats the assignments of the CheckLevel initializer for the other type, from the same
    /// sources; the initializer also sets LevelComplete, Last and Next. A change to a shared field
    /// has to be made in both places.
    /// </summary>
    private static void Fill(CheckLevel_CutScene c, MissionRow m, Vector3 start, PlayerRigParts rig, MissionHud hud, ObjectivePanel objective, SceneObject squad)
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

    /// <summary>
    /// Needs x, y and z. Unlike World it takes the height as given, measured from world zero and
    /// not from the terrain, so camera points do not follow the ground.
    /// </summary>
    private static Vector3 Offset(AreaRow area, float[] p) => new(area.Origin[0] + p[0], p[1], area.Origin[1] + p[2]);

    /// <summary>
    /// Rounds to the nearest ten. MathF.Round sends halves to the even neighbour, so 25 gives 20 m
    /// while 35 gives 40 m.
    /// </summary>
    private static string Metres(float d) => ((int)MathF.Round(d / 10f) * 10).ToString(CultureInfo.InvariantCulture) + " m";

    /// <summary>
    /// Expects three components from 0 to 255; the byte cast does not clamp, so a larger number
    /// would not come out as full brightness.
    /// </summary>
    private static Color Rgb(int[] c) => new((byte)c[0], (byte)c[1], (byte)c[2]);

    /// <summary>The kit's soldier look (0, 1, 2) of an enemy kind.</summary>
    private static int LookOf(string kind) => Math.Max(0, Array.IndexOf(MissionTable.EnemyKinds, kind));

    /// <summary>The ground under a world point, in whichever area it lies.</summary>
    private static float GroundAt(MissionTableData table, float x, float z)
    {
        // An area is a square of side AreaTerrain.Size centred on its origin, edges included. The
        // first match in table order wins, and the point is made local before the surface is
        // asked.
        foreach (var a in table.Areas)
            if (MathF.Abs(x - a.Origin[0]) <= AreaTerrain.Size / 2f && MathF.Abs(z - a.Origin[1]) <= AreaTerrain.Size / 2f)
                return AreaTerrain.Surface(a.Id, x - a.Origin[0], z - a.Origin[1]);
        // Outside the areas the ground counts as height 0.
        return 0f;
    }

    /// <summary>
    /// The mission scene's ad placements: the gameplay banner (and its backdrop) on the reward screen, with the
    /// first-loading and generic interstitials; the HUD's top row steps aside while the gameplay banner shows.
    /// </summary>
    private static void WireAds(MissionHud hud, RewardScreen reward)
    {
        reward.Screen.Add(new AdsShow { Gameplay_Small_Banner = true, FirstLoading_Interstitial = true, Generic_Interstitial = true });
        // A centre of 30 and a height of 60 put the strip on the top 60 units of the screen. It
        // takes no hits, so clicks are not caught by the backdrop.
        var strip = Panel(reward.Screen, "BannerBG", Top, new Vector2(0, 30), new Vector2(1280, 60), new Color(6, 8, 12, 230), hits: false, radius: 0f);
        reward.Screen.Add(new BannerBG { BG = strip.Owner });
        // The paths must match the names the HUD builder gives its objects. OfType drops the nulls
        // of paths that are not found, so after a renaming that element silently stays out of the
        // list and no longer makes room for the banner.
        var topRow = new[] { "Pause_Panel2/Kills", "Pause_Panel2/Pause", "Pause_Panel2/PauseKey" }
            .Select(path => hud.Canvas.Find(path)).OfType<SceneObject>().ToArray();
        hud.Canvas.Add(new GameplayBannerRoom { Targets = topRow });
    }

}
