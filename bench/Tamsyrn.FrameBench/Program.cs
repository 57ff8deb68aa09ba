using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using Tamsyrn.Desktop.Host;
using Tamsyrn.Desktop.Host.Rendering;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game;
using Tamsyrn.Game.Scenes;
using Color = Raylib_cs.Color;

// Frame-time harness for the window host. Run it under a display (xvfb-run -a -s "-screen 0 1280x720x24"):
//   dotnet run -c Release --project bench/Tamsyrn.FrameBench            all measurements, as a table
//   ... -- range SCALE [ROOT…] | bare [MISSION] | empty | startup RUNS   one measurement, as a JSON line
//   ... -- table ROUNDS                                                the frame table: floors and screens interleaved, ROUNDS times
//   ... -- goals OTHER.dll ROUNDS [ROW…]                               the look's goals: this build and another build's harness in pairs, mission rows and the floor
//   ... -- shots DIR                                                   the Range screenshots for the docs, at half size
//   ... -- mission N SCALE [scoped]                                    mission N (0: the firing range) while playing, scope up on an enemy if asked, and a reload to its first frame
//   ... -- menus | menu SCREEN SCALE | menustart RUNS                  the menu screens' frames, and a first launch to the main menu
//   ... -- idle SCREEN SECONDS                                         a menu screen, or mission 36 ("mission", "paused"), left alone at a 60 fps cap: the cores it keeps busy
//   ... -- adpairs PAIRS SECONDS | adsession on|off SECONDS | adframe on|off   the ad layer's cost: sessions with and without ads, a full-window creative
//   ... -- pixels [MISSION] [scoped|uncut]                             where a mission frame's pixels go: fragments shaded, pixels touched and overdraw per part
//   ... -- vastrounds ROUNDS SECONDS | vastsession on|off SECONDS      the main menu while a VAST chain loads from a server answering in 3 s, and without; the ping delays
//   ... -- lookshots DIR PREFIX                                        the world's look: each weapon in hand, a soldier at 50/150/300 m scoped, each area unscoped and scoped
//   ... -- pacing CAP SECONDS                                          the Range at a frame cap as a player runs it: drawn frames per second, ticks per drawn frame
//   ... -- diff A.png B.png                                            how far apart two screenshots are
//   ... -- launches ROUNDS BUILD…                                      first launches of builds in turn (BUILD: an executable, or a .dll run with dotnet)
//   ... -- memory SECONDS BUILD…                                       memory of each build after SECONDS on the main menu
// (range with root object names, such as Props or Canvas, switches those parts of the scene off, to see what they cost;
// "still" stops the camera's slow sway; FRAMEBENCH_DUMP=FILE writes every measured frame time to FILE (range and mission runs);
// FRAMEBENCH_SIZE=1920x1080 sets the window size of every run, under a virtual display at least that large;
// FRAMEBENCH_UI=1 lists what the UI draws, with sizes and colours, to standard error in mission and menu runs;
// FRAMEBENCH_OFF=NAME,NAME switches every object of those names off before the measured frames of a mission run;
// FRAMEBENCH_ALLOC=1 lists the measured frames of a mission run that allocated on the main thread, with their bytes)
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
const int Warmup = 120, Measured = 900;

return args.FirstOrDefault() switch
{
    "range" => Print(FrameBench.Range(float.Parse(args.ElementAtOrDefault(1) ?? "1", CultureInfo.InvariantCulture), Warmup, Measured, args.Skip(2).ToArray())),
    "bare" => Print(FrameBench.Bare(int.Parse(args.ElementAtOrDefault(1) ?? "0", CultureInfo.InvariantCulture), Warmup, Measured)),
    "empty" => Print(FrameBench.Empty(Warmup, Measured)),
    "startup" => Print(FrameBench.Startup(int.Parse(args.ElementAtOrDefault(1) ?? "7", CultureInfo.InvariantCulture))),
    "shots" => FrameBench.Screenshots(args.ElementAtOrDefault(1) ?? "docs/screenshots"),
    "menu" => Print(MenuFrames.Run(args.ElementAtOrDefault(1) ?? "main", float.Parse(args.ElementAtOrDefault(2) ?? "1", CultureInfo.InvariantCulture), Warmup, Measured)),
    "idle" => Print(MenuFrames.Idle(args.ElementAtOrDefault(1) ?? "main", int.Parse(args.ElementAtOrDefault(2) ?? "10", CultureInfo.InvariantCulture))),
    "menustart" => Print(MenuFrames.Startup(int.Parse(args.ElementAtOrDefault(1) ?? "7", CultureInfo.InvariantCulture))),
    "menus" => MenuFrames.All(FrameBench.RunSelf),
    "exportpairs" => MenuFrames.ExportPairs(int.Parse(args.ElementAtOrDefault(1) ?? "3", CultureInfo.InvariantCulture), FrameBench.RunSelf),
    "pixels" => Print(PixelCount.Run(int.Parse(args.ElementAtOrDefault(1) ?? "36", CultureInfo.InvariantCulture), args.ElementAtOrDefault(2) is "scoped" or "uncut", args.ElementAtOrDefault(2) == "uncut")),
    "lookshots" => LookShots.Run(args.ElementAtOrDefault(1) ?? "docs/screenshots", args.ElementAtOrDefault(2) ?? "look"),
    "diff" => Print(ImageDiff.Compare(args[1], args[2])),
    "launches" => LaunchFigures.Launches(int.Parse(args[1], CultureInfo.InvariantCulture), args[2..]),
    "memory" => LaunchFigures.Memory(double.Parse(args[1], CultureInfo.InvariantCulture), args[2..]),
    "goals" => GoalPairs.Run(args[1], int.Parse(args.ElementAtOrDefault(2) ?? "2", CultureInfo.InvariantCulture), args.Skip(3).ToArray()),
    "table" => FrameTable.Run(int.Parse(args.ElementAtOrDefault(1) ?? "5", CultureInfo.InvariantCulture), FrameBench.RunSelf),
    "adsession" => Print(AdFrames.Session(args.ElementAtOrDefault(1) == "on", double.Parse(args.ElementAtOrDefault(2) ?? "120", CultureInfo.InvariantCulture))),
    "adpairs" => AdFrames.Pairs(int.Parse(args.ElementAtOrDefault(1) ?? "3", CultureInfo.InvariantCulture), double.Parse(args.ElementAtOrDefault(2) ?? "120", CultureInfo.InvariantCulture), FrameBench.RunSelf),
    "vastsession" => Print(VastFrames.Session(args.ElementAtOrDefault(1) == "on", double.Parse(args.ElementAtOrDefault(2) ?? "12", CultureInfo.InvariantCulture))),
    "vastrounds" => VastFrames.Rounds(int.Parse(args.ElementAtOrDefault(1) ?? "5", CultureInfo.InvariantCulture), double.Parse(args.ElementAtOrDefault(2) ?? "12", CultureInfo.InvariantCulture), FrameBench.RunSelf),
    "adframe" => Print(AdFrames.FullWindow(args.ElementAtOrDefault(1) == "on", Warmup, Measured)),
    "pacing" => Print(PacingFrames.Run(int.Parse(args.ElementAtOrDefault(1) ?? "60", CultureInfo.InvariantCulture), double.Parse(args.ElementAtOrDefault(2) ?? "30", CultureInfo.InvariantCulture))),
    "mission" => Print(MissionFrames.Run(int.Parse(args.ElementAtOrDefault(1) ?? "1", CultureInfo.InvariantCulture), float.Parse(args.ElementAtOrDefault(2) ?? "1", CultureInfo.InvariantCulture), Warmup, Measured, args.ElementAtOrDefault(3) == "scoped")),
    _ => FrameBench.All(),
};

static int Print(Dictionary<string, object> result)
{
    Console.WriteLine(JsonSerializer.Serialize(result));
    return 0;
}

internal static class FrameBench
{
    public static int All()
    {
        var rows = new List<Dictionary<string, JsonElement>>();
        foreach (var mode in new[] { "range 1.0", "range 0.5", "bare", "startup 7" })
        {
            var line = RunSelf(mode);
            if (line is null) return 1;
            rows.Add(JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(line)!);
        }
        Console.WriteLine($"nproc {Environment.ProcessorCount}, {RuntimeDescription()}");
        Console.WriteLine("| Run | Render scale | Median frame | p99 frame | fps (median) | Draw calls | Triangles | Objects drawn |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var r in rows.Where(r => r.ContainsKey("run")))
            Console.WriteLine($"| {r["run"].GetString()} | {r["renderScale"].GetDouble():0.0} | {r["medianMs"].GetDouble():0.00} ms | {r["p99Ms"].GetDouble():0.00} ms | {1000 / r["medianMs"].GetDouble():0} | {r["drawCalls"].GetInt32()} | {r["triangles"].GetInt32():N0} | {r["objects"].GetInt32():N0} |");
        var range = rows[0]["medianMs"].GetDouble();
        var bare = rows[2]["medianMs"].GetDouble();
        Console.WriteLine($"host frame / bare loop frame: {range / bare:0.00}");
        var start = rows[3];
        Console.WriteLine($"start-up to first frame: median {start["medianMs"].GetDouble():0} ms of {start["runs"].GetInt32()} runs (min {start["minMs"].GetDouble():0}, max {start["maxMs"].GetDouble():0})");
        return 0;
    }

    private static string RuntimeDescription() => System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription;

    internal static string? RunSelf(string mode) => RunSelf(mode, null);

    internal static string? RunSelf(string mode, string? size) => RunBuild(null, mode, size);

    /// <summary>One run of this harness (<paramref name="build"/> null) or of another build's harness .dll, as a JSON line; null when it failed.</summary>
    internal static string? RunBuild(string? build, string mode, string? size)
    {
        var info = new ProcessStartInfo(build is null ? Environment.ProcessPath! : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (size is not null) info.Environment["FRAMEBENCH_SIZE"] = size;
        var self = typeof(FrameBench).Assembly.Location;
        if (build is not null) info.ArgumentList.Add(Path.GetFullPath(build));
        else if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(self);
        foreach (var a in mode.Split(' ')) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        var json = lines.LastOrDefault(l => l.StartsWith('{'));
        if (p.ExitCode != 0 || json is null)
        {
            Console.Error.WriteLine($"{mode} failed ({p.ExitCode}): {stderr.Result}");
            return null;
        }
        return json;
    }

    /// <summary>The Range scene through the real host, vsync off, one game frame per drawn frame.</summary>
    public static Dictionary<string, object> Range(float scale, int warmup, int measured, string[] without)
    {
        var stamps = new List<long>(warmup + measured + 2);
        var folder = Directory.CreateTempSubdirectory("tamsyrn-bench-").FullName;
        using var log = new Log { ToStandardError = false };
        RenderStats stats = default;
        var objects = 0;
        long allocatedAtStart = 0, gcAtStart = 0;
        double cpuAtStart = 0, cpu = 0;
        var (width, height) = FrameClock.Size;
        var options = FrameClock.Options(folder) with
        {
            RenderScale = scale,
            Unattended = true,
            FrameLimit = warmup + measured + 1,
            BeforeFrame = (host, rt) =>
            {
                if (stamps.Count == 0)
                    foreach (var name in without)
                    {
                        // "still" holds the camera where it starts; any other name switches that root object off
                        if (name == "still" && rt.FindAll<RangeCameraSway>().FirstOrDefault() is { } sway) sway.Enabled = false;
                        else rt.Scene!.Find(name)?.SetActive(false);
                    }
                stamps.Add(Stopwatch.GetTimestamp());
                if (stamps.Count == warmup)
                {
                    stats = host.Stats;
                    objects = CountDrawnObjects(rt);
                    gcAtStart = GC.CollectionCount(0);
                    cpuAtStart = FrameClock.ProcessCpuMs();
                    // read last: reading the CPU time makes objects of its own
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                }
                if (stamps.Count == warmup + measured)
                {
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
                    gcAtStart = GC.CollectionCount(0) - gcAtStart;
                    cpu = FrameClock.ProcessCpuMs() - cpuAtStart;
                }
            },
        };
        var code = RaylibHost.Run(options, log, services => new Runtime(new MemoryPreferenceStore(), GameApp.CreateRegistry(), services, 1, log), RangeScene.Name, Console.Error);
        Directory.Delete(folder, recursive: true);
        if (code != 0) throw new InvalidOperationException($"the host stopped with {code}");
        var (median, p99) = FrameClock.Percentiles(stamps.Skip(warmup).ToList());
        if (Environment.GetEnvironmentVariable("FRAMEBENCH_DUMP") is { Length: > 0 } dump)
            File.WriteAllLines(dump, stamps.Skip(warmup).Zip(stamps.Skip(warmup + 1), (a, b) => ((b - a) * 1000.0 / Stopwatch.Frequency).ToString("0.00", CultureInfo.InvariantCulture)));
        return new Dictionary<string, object>
        {
            ["run"] = "Range scene, our host",
            ["renderScale"] = scale,
            ["width"] = width,
            ["height"] = height,
            ["medianMs"] = median,
            ["p99Ms"] = p99,
            ["cpuMsPerFrame"] = cpu / measured,
            ["drawCalls"] = stats.DrawCalls,
            ["triangles"] = stats.Triangles,
            ["objects"] = objects,
            ["nproc"] = Environment.ProcessorCount,
            ["bytesPerFrame"] = allocatedAtStart / Math.Max(1, measured - 1),
            ["gen0Collections"] = gcAtStart,
        };
    }

    /// <summary>Static props whose bounds are inside the Range camera's view, plus the soldiers and billboards in it.</summary>
    private static int CountDrawnObjects(Runtime rt)
    {
        var cam = rt.Cameras.Main!;
        var frustum = Frustum.FromCamera(cam.Owner.Position, cam.Owner.Forward, cam.Owner.Up, cam.FieldOfView, FrameClock.Size.Width / (float)FrameClock.Size.Height, cam.NearPlane, cam.FarPlane);
        var n = 0;
        foreach (var r in rt.Renderers.All)
        {
            if (r.Mesh is not { } mesh) continue;
            var (min, max) = Frustum.Transform(mesh.BoundsMin, mesh.BoundsMax, r.Owner.WorldMatrix);
            if (frustum.Intersects(min, max)) n++;
        }
        return n;
    }

    /// <summary>
    /// The floor a frame is measured against: a bare raylib loop drawing the same meshes from the same camera with the
    /// host's own lit, fogged shader for untextured meshes (the one most of the world is drawn with), under the
    /// scene's light and fog: the terrain chunks, merged props, soldiers and their blended shadows that the host would
    /// draw from the camera's pose (chosen once, with the host's own culling and levels of detail), over a cleared
    /// window. Nothing else: no sky, text, per-frame culling, game frames, hooks, input, UI or second camera. <paramref name="mission"/> 0 is the Range;
    /// otherwise that mission of "Environment", posed as when playing (continue pressed, a second of play).
    /// </summary>
    public static unsafe Dictionary<string, object> Bare(int mission, int warmup, int measured)
    {
        using var log = new Log { ToStandardError = false };
        var prefs = new MemoryPreferenceStore();
        if (mission > 0) prefs.SetInt("CLevel", mission);
        using var rt = new Runtime(prefs, GameApp.CreateRegistry(), seed: 1, log: log);
        rt.Scenes.Load(mission > 0 ? "Environment" : RangeScene.Name);
        rt.EndOfFrame(frameEnded: false);
        rt.Tick();
        if (mission > 0)
        {
            foreach (var b in rt.Ui.ButtonsBoundTo(nameof(Tamsyrn.Game.Missions.MissionScript), nameof(Tamsyrn.Game.Missions.MissionScript.Objective_Continue), null)) b.Press();
            for (var i = 0; i < 60; i++) rt.Tick();
        }
        var scene = rt.Scene!;
        var cam = rt.Cameras.Main!;
        var eye = cam.Owner.Position;
        var (width, height) = FrameClock.Size;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare loop");
        var camera = new Camera3D(eye, eye + cam.Owner.Forward, cam.Owner.Up, cam.FieldOfView, CameraProjection.Perspective);
        var shader = new WorldShader();
        shader.Load(_ => { });
        if (!shader.Valid) throw new InvalidOperationException("the world shader did not compile");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Plain;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        var light = scene.Light;
        shader.SetLight(light.Direction, new Vector3(light.Color.R, light.Color.G, light.Color.B) / 255f, new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B) / 255f);
        shader.SetViewPosition(eye);
        var fog = scene.Fog;
        if (fog.Enabled) shader.SetFog(fog.Mode == Tamsyrn.Engine.Core.FogMode.Exponential ? 2 : 1, fog.StartDistance, fog.EndDistance, fog.Density, new Vector3(fog.Color.R, fog.Color.G, fog.Color.B) / 255f);
        else shader.SetFog(0, 0, 0, 0, Vector3.Zero);
        shader.SetUnlit(textured: false, 0);

        // what the host would draw from this camera: the same culling, levels of detail and merging, done once
        var frustum = Frustum.FromCamera(eye, cam.Owner.Forward, cam.Owner.Up, cam.FieldOfView, width / (float)height, cam.NearPlane, cam.FarPlane);
        var draws = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, int First, int Count)>();
        var batcher = new StaticBatcher();
        HostScenery.Runs(rt, batcher, frustum, eye, draws);
        var singles = new Dictionary<Tamsyrn.Engine.Rendering.Mesh, Raylib_cs.Mesh>();
        var blended = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, int First, int Count)>();
        foreach (var r in batcher.Dynamic)
        {
            if (r.Mesh is not { } m || r.ViewModel || !r.IsActiveAndEnabled) continue;
            var world = r.Owner.WorldMatrix;
            var (min, max) = Frustum.Transform(m.BoundsMin, m.BoundsMax, world);
            if (!frustum.Intersects(min, max)) continue;
            if (r.FarMesh is { } farMesh && HostScenery.Distance(eye, min, max) > r.FarDistance) m = farMesh;
            if (!singles.TryGetValue(m, out var up)) singles[m] = up = GpuResources.Upload(m);
            (r.Material.Transparent ? blended : draws).Add((up, Matrix4x4.Transpose(world), 0, up.TriangleCount * 3));
        }
        foreach (var terrain in scene.FindAll<TerrainRenderer>())
        {
            if (!terrain.IsActiveAndEnabled || terrain.Data is not { } data) continue;
            var world = Matrix4x4.CreateScale(terrain.Owner.LocalScale) * Matrix4x4.CreateTranslation(terrain.Owner.Position);
            var chunks = new List<(float, Raylib_cs.Mesh)>();
            for (var cz = 0; cz < data.Chunks; cz++)
                for (var cx = 0; cx < data.Chunks; cx++)
                {
                    var (lmin, lmax) = data.ChunkBounds(cx, cz);
                    var (min, max) = Frustum.Transform(lmin, lmax, world);
                    if (!frustum.Intersects(min, max)) continue;
                    var distance = HostScenery.Distance(eye, min, max);
                    chunks.Add((distance, GpuResources.Upload(data.ChunkMesh(cx, cz, terrain.LevelOfDetail(cx, cz, distance)))));
                }
            foreach (var (_, mesh) in chunks.OrderBy(c => c.Item1)) draws.Add((mesh, Matrix4x4.Transpose(world), 0, mesh.TriangleCount * 3));
        }
        var font = Raylib.GetFontDefault();
        var top = new Color(scene.Sky.Top.R, scene.Sky.Top.G, scene.Sky.Top.B, (byte)255);
        var horizon = new Color(scene.Sky.Horizon.R, scene.Sky.Horizon.G, scene.Sky.Horizon.B, (byte)255);

        // through the host's own mesh drawing, one shader and one set of matrices for all
        var drawer = new MeshDrawer();
        void DrawAll(List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, int First, int Count)> list)
        {
            drawer.Begin();
            drawer.Use(material.Shader, Color.White, new Texture2D { Id = Rlgl.GetTextureIdDefault() });
            foreach (var (mesh, transform, first, count) in list) drawer.Draw(mesh, transform, first, count);
            drawer.End();
        }

        var stamps = new List<long>(warmup + measured + 2);
        double cpuAtStart = 0, cpu = 0;
        for (var frame = 0; frame <= warmup + measured && !Raylib.WindowShouldClose(); frame++)
        {
            if (frame == warmup) cpuAtStart = FrameClock.ProcessCpuMs();
            if (frame == warmup + measured) cpu = FrameClock.ProcessCpuMs() - cpuAtStart;
            stamps.Add(Stopwatch.GetTimestamp());
            Raylib.BeginDrawing();
            BufferClear.All(horizon);
            Raylib.BeginMode3D(camera);
            DrawAll(draws);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawAll(blended);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        shader.Dispose();
        Raylib.CloseWindow();
        var (median, p99) = FrameClock.Percentiles(stamps.Skip(warmup).ToList());
        return new Dictionary<string, object>
        {
            ["run"] = mission > 0 ? $"mission {mission} meshes, lit floor" : "Range meshes, lit floor",
            ["renderScale"] = 1.0,
            ["width"] = width,
            ["height"] = height,
            ["medianMs"] = median,
            ["p99Ms"] = p99,
            ["cpuMsPerFrame"] = cpu / measured,
            ["drawCalls"] = draws.Count + blended.Count,
            ["triangles"] = (draws.Sum(d => d.Count) + blended.Sum(d => d.Count)) / 3,
            ["objects"] = mission > 0 ? 0 : CountDrawnObjects(rt),
            ["nproc"] = Environment.ProcessorCount,
        };
    }

    /// <summary>The floor for screens: a window that is cleared and shown every frame, nothing drawn.</summary>
    public static Dictionary<string, object> Empty(int warmup, int measured)
    {
        var (width, height) = FrameClock.Size;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "empty frame");
        var stamps = new List<long>(warmup + measured + 2);
        double cpuAtStart = 0, cpu = 0;
        for (var frame = 0; frame <= warmup + measured && !Raylib.WindowShouldClose(); frame++)
        {
            if (frame == warmup) cpuAtStart = FrameClock.ProcessCpuMs();
            if (frame == warmup + measured) cpu = FrameClock.ProcessCpuMs() - cpuAtStart;
            stamps.Add(Stopwatch.GetTimestamp());
            Raylib.BeginDrawing();
            BufferClear.All(new Color(18, 20, 24, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        var (median, p99) = FrameClock.Percentiles(stamps.Skip(warmup).ToList());
        return new Dictionary<string, object>
        {
            ["run"] = "empty frame",
            ["renderScale"] = 1.0,
            ["width"] = width,
            ["height"] = height,
            ["medianMs"] = median,
            ["p99Ms"] = p99,
            ["cpuMsPerFrame"] = cpu / measured,
            ["nproc"] = Environment.ProcessorCount,
        };
    }

    /// <summary>The Range in daylight, in thick fog, and with a panel button focused, through a window script; saved at half size.</summary>
    public static int Screenshots(string folder)
    {
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        var work = Directory.CreateTempSubdirectory("tamsyrn-shots-").FullName;
        string[] names = ["range-daylight", "range-fog", "range-panel-focused"];
        var script = Path.Combine(work, "shots.scn");
        File.WriteAllText(script, $"""
            load {RangeScene.Name}
            frames 90
            screenshot {Path.Combine(work, names[0] + ".png")}
            press RangeControls.Fog
            frames 30
            expect fog on
            screenshot {Path.Combine(work, names[1] + ".png")}
            press RangeControls.Daylight
            key Tab
            key Tab
            frames 30
            screenshot {Path.Combine(work, names[2] + ".png")}
            """);
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var a in new[] { typeof(RaylibHost).Assembly.Location, "--script", script, "--config-dir", work }) info.ArgumentList.Add(a);
        using (var p = Process.Start(info)!)
        {
            p.WaitForExit();
            if (p.ExitCode != 0) return p.ExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (var name in names)
        {
            var image = Raylib.LoadImage(Path.Combine(work, name + ".png"));
            Raylib.ImageResize(ref image, image.Width / 2, image.Height / 2);
            Raylib.ExportImage(image, Path.Combine(folder, name + ".png"));
            Raylib.UnloadImage(image);
        }
        Directory.Delete(work, recursive: true);
        Console.WriteLine($"saved {string.Join(", ", names)} in {folder}");
        return 0;
    }

    /// <summary>Process start to first drawn frame of the Range scene, as the host logs it, over several launches.</summary>
    public static Dictionary<string, object> Startup(int runs)
    {
        var dll = typeof(RaylibHost).Assembly.Location;
        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var folder = Directory.CreateTempSubdirectory("tamsyrn-start-").FullName;
            var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--scene", RangeScene.Name, "--screenshot", Path.Combine(folder, "shot.png"), "--after", "0", "--data-dir", folder, "--config-dir", folder })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Directory.Delete(folder, recursive: true);
            var line = err.Split('\n').FirstOrDefault(l => l.Contains("first frame drawn"));
            if (line is null) throw new InvalidOperationException($"no first-frame line from the game (exit {p.ExitCode}): {err}");
            var ms = line.Split(' ').SkipWhile(w => w != "drawn").Skip(1).First();
            times.Add(double.Parse(ms, CultureInfo.InvariantCulture));
        }
        times.Sort();
        return new Dictionary<string, object> { ["medianMs"] = times[times.Count / 2], ["minMs"] = times[0], ["maxMs"] = times[^1], ["runs"] = runs };
    }
}
