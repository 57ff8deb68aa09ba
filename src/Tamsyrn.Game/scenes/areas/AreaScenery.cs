using System.Numerics;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Game.Scenes.Areas;

/// <summary>
/// The static scenery of one area, merged into one mesh per ground chunk (terrain, buildings, trees and cover
/// together), so an area draws in a handful of calls. Scenery keeps clear of the lines from each mission's start
/// to its enemies, so every enemy can be seen from the start; cover stands beside the enemies.
/// </summary>
public static partial class AreaScenery
{
    /// <summary>
    /// The chunk meshes of an area in area coordinates (not yet offset by the area origin), the small things on the
    /// ground of each chunk (shadows, patches, tufts, stones: worth drawing only near), plus water if any.
    /// </summary>
    public sealed record Meshes(Mesh[] Chunks, Mesh[] Details, Mesh? Water);

    /// <summary>Beyond this many metres from a chunk the small things on its ground are not drawn.</summary>
    public const float DetailDistance = 140f;

    /// <summary>What a chunk's small things are drawn as beyond <see cref="DetailDistance"/>: nothing to see.</summary>
    public static Mesh NoDetail { get; } = new MeshBuilder().Add(Primitives.Box(Vector3.One), Matrix4x4.CreateScale(1e-3f) * Matrix4x4.CreateTranslation(0f, -50f, 0f), Color.Black).Build("env:nodetail");

    /// <summary>
    /// The area is centred on the origin, so x and z run from -Half to Half.
    /// </summary>
    private const float Half = AreaTerrain.Size / 2f;

    /// <summary>A low cover piece in front of a standing enemy, towards the mission's start (area coordinates).</summary>
    public readonly record struct CoverPiece(Vector3 Center, Vector3 Size, float Yaw);

    /// <summary>
    /// The low wall at the front of a mission's perch: standing, the player shoots over it; crouched, he is out of
    /// the enemies' sight. Null for a start on the ground.
    /// </summary>
    public static CoverPiece? Parapet(string area, MissionRow m)
    {
        // MissionPieces uses the same height test before building a perch, so a parapet and a
        // perch appear together.
        if (m.Start.Height <= 0f) return null;
        // Heading is in degrees, with 0 facing +z and 90 facing +x, hence sine for x and cosine
        // for z.
        var (sin, cos) = MathF.SinCos(m.Start.Heading * MathF.PI / 180f);
        var x = m.Start.X + sin * 2.2f;
        var z = m.Start.Z + cos * 2.2f;
        var top = AreaTerrain.Surface(area, m.Start.X, m.Start.Z) + m.Start.Height;
        // The centre lies half the wall's height (1.05 / 2) above the deck, so the wall stands on
        // it. At 2.2 m ahead and 4.4 m wide it closes the side that the perch's railing leaves
        // open.
        return new CoverPiece(new Vector3(x, top + 0.525f, z), new Vector3(4.4f, 1.05f, 0.22f), m.Start.Heading);
    }

    /// <summary>The cover pieces of a mission: one before each enemy that holds its position.</summary>
    public static IEnumerable<CoverPiece> Cover(string area, MissionRow m)
    {
        var s = new Vector2(m.Start.X, m.Start.Z);
        foreach (var e in m.Enemies)
        {
            // An enemy with a route walks away from its place, so it gets no cover.
            if (e.Route.Length > 0) continue;
            var at = new Vector2(e.X, e.Z);
            // In these 2D vectors Y holds the world's z. The result is a direction of length 1
            // from the enemy to the start, so the factor below is in metres.
            var toward = Vector2.Normalize(s - at);
            var c = at + toward * 2.2f;
            // Turns the wide side of the piece across the line to the start. With the start at (0,
            // 0) and an enemy at (0, 100), the cover stands at (0, 97.8) with a yaw of 180
            // degrees.
            var yaw = MathF.Atan2(toward.X, toward.Y) * 180f / MathF.PI;
            // A height of 1.3 around a centre 0.25 above the ground leaves 0.9 m showing and sinks
            // 0.4 m, which hides gaps on sloping ground.
            yield return new CoverPiece(new Vector3(c.X, AreaTerrain.Surface(area, c.X, c.Y) + 0.25f, c.Y), new Vector3(2.6f, 1.3f, 0.7f), yaw);
        }
    }
    private const float ChunkSize = AreaTerrain.Size / AreaTerrain.Chunks;

    public static Meshes Build(string area, IReadOnlyList<MissionRow> missions)
    {
        var builders = new MeshBuilder[AreaTerrain.Chunks * AreaTerrain.Chunks];
        var details = new MeshBuilder[builders.Length];
        for (var i = 0; i < details.Length; i++) details[i] = new MeshBuilder();
        for (var i = 0; i < builders.Length; i++) builders[i] = new MeshBuilder();
        var place = new Placer(area, missions, builders, details);
        switch (area)
        {
            case "forest": Forest(place); break;
            case "desert": Desert(place); break;
            case "harbour": Harbour(place); break;
            default: Snow(place); break;
        }
        place.LowClutter(area);
        place.NearGround(missions);
        foreach (var m in missions) place.MissionPieces(m);
        // the ground goes in last: what stands on it is drawn first, and the ground hidden behind it is never shaded
        var cellsPerChunk = AreaTerrain.Cells / AreaTerrain.Chunks;
        for (var cz = 0; cz < AreaTerrain.Chunks; cz++)
            for (var cx = 0; cx < AreaTerrain.Chunks; cx++)
            {
                var origin = new Vector2(-Half + cx * ChunkSize, -Half + cz * ChunkSize);
                builders[cz * AreaTerrain.Chunks + cx].Add(Primitives.Terrain(origin, ChunkSize, cellsPerChunk, (x, z) => AreaTerrain.Height(area, x, z), (x, z, h, s) => AreaTerrain.GroundColor(area, x, z, h, s)), Matrix4x4.Identity, Color.White);
            }
        var chunks = builders.Select((b, i) => b.Build($"env:{area}:chunk{i}")).ToArray();
        var near = details.Select((b, i) => b.VertexCount > 0 ? b.Build($"env:{area}:detail{i}") : NoDetail).ToArray();
        Mesh? water = null;
        if (area == "harbour")
        {
            var wb = new MeshBuilder();
            wb.Add(Primitives.Plane(1f), Matrix4x4.CreateScale(3200f, 1f, 1700f) * Matrix4x4.CreateTranslation(0f, 0.05f, 60f + 850f), new Color(52, 84, 104));
            water = wb.Build($"env:{area}:water");
        }
        return new Meshes(chunks, near, water);
    }

    private static void Forest(Placer p)
    {
        // The fixed seed gives the same forest on each build. Blocked pieces skip their later
        // draws, so adding a draw, changing a loop count or moving an enemy also shifts the pieces
        // that come after it.
        var rnd = new Random(11);
        // The loop counts here are attempts: a blocked spot is dropped, not tried elsewhere.
        for (var i = 0; i < 600; i++)
        {
            var pos = p.RandomSpot(rnd, 760f);
            var s = 0.75f + (float)rnd.NextDouble() * 0.6f;
            // The height given to Blocked has to cover the real piece. A pine's tip is 9.7 * s
            // above the ground, so 10 * s leaves a little room.
            if (p.Blocked(pos, 3f, 10f * s)) continue;
            p.Pine(pos, s, new Color(42, 78, 44).Scale(0.85f + (float)rnd.NextDouble() * 0.3f), snowy: false);
        }
        for (var i = 0; i < 220; i++)
        {
            var pos = p.RandomSpot(rnd, 650f);
            var s = 0.6f + (float)rnd.NextDouble() * 0.8f;
            if (p.Blocked(pos, 1.5f, 1.2f * s)) continue;
            p.Bush(pos, s, new Color(58, 96, 48).Scale(0.85f + (float)rnd.NextDouble() * 0.3f));
        }
        for (var i = 0; i < 80; i++)
        {
            var pos = p.RandomSpot(rnd, 600f);
            if (p.Blocked(pos, 2f, 2f)) continue;
            p.Rock(pos, 0.8f + (float)rnd.NextDouble() * 1.6f, (float)rnd.NextDouble() * 360f, new Color(118, 116, 108));
        }
        for (var i = 0; i < 30; i++)
        {
            var pos = p.RandomSpot(rnd, 480f);
            // The cabin is 6 by 8 m, so its corners lie 5 m from the centre; 7 m also covers the
            // roof's overhang at whatever yaw is drawn.
            if (p.Blocked(pos, 7f, 6f)) continue;
            p.Cabin(pos, (float)rnd.NextDouble() * 360f);
        }
    }

    private static void Desert(Placer p)
    {
        var rnd = new Random(23);
        Color[] adobe = [new(206, 176, 130), new(196, 160, 118), new(220, 196, 154), new(186, 150, 112)];
        // Lays houses on a 23 by 23 grid with 26 m cells, which leaves streets between them,
        // unlike the free scattering used for trees.
        for (var gx = -11; gx <= 11; gx++)
            for (var gz = -11; gz <= 11; gz++)
            {
                // The jitter is up to 4 m either way, so neighbouring centres stay at least 18 m
                // apart along the grid while the houses are less than 15 m wide.
                var pos = new Vector2(gx * 26f + (float)rnd.NextDouble() * 8f - 4f, gz * 26f + (float)rnd.NextDouble() * 8f - 4f);
                // Trims the square grid to a round town and leaves about one cell in eight empty.
                // Outside the circle the second draw does not happen.
                if (pos.Length() > 290f || rnd.NextDouble() < 0.12) continue;
                var w = 7f + (float)rnd.NextDouble() * 8f;
                var d = 7f + (float)rnd.NextDouble() * 8f;
                var h = 3.5f + (float)rnd.NextDouble() * 5f;
                // Uses 0.6 of the longer side instead of half to allow for the turned corners, and
                // adds 1 m for the 0.9 m roof edge.
                if (p.Blocked(pos, MathF.Max(w, d) * 0.6f, h + 1f))
                {
                    // a low courtyard wall where a house would stand in a line of sight
                    if (!p.Blocked(pos, 3f, 1.6f)) p.OnGround(pos, 0.3f, new Vector3(6f, 1.6f, 0.5f), adobe[rnd.Next(adobe.Length)].Scale(0.92f), rnd.Next(4) * 90f);
                    continue;
                }
                p.House(pos, w, d, h, (float)rnd.Next(4) * 90f + (float)rnd.NextDouble() * 6f, adobe[rnd.Next(adobe.Length)]);
            }
        // 34 m is the tip of the minaret: its cone starts at 29 m and is 5 m high.
        if (!p.Blocked(new Vector2(20f, 30f), 5f, 34f)) p.Minaret(new Vector2(20f, 30f));
        for (var i = 0; i < 90; i++)
        {
            var pos = p.RandomSpot(rnd, 420f);
            if (p.Blocked(pos, 3f, 7f)) continue;
            p.Palm(pos, 0.8f + (float)rnd.NextDouble() * 0.5f, rnd);
        }
        for (var i = 0; i < 30; i++)
        {
            var pos = p.RandomSpot(rnd, 700f);
            // Rocks fill the ring outside the town, whose houses end at 290 m from the centre.
            if (pos.Length() < 300f || p.Blocked(pos, 2f, 3f)) continue;
            p.Rock(pos, 1f + (float)rnd.NextDouble() * 2f, (float)rnd.NextDouble() * 360f, new Color(172, 132, 92));
        }
    }

    private static void Harbour(Placer p)
    {
        var rnd = new Random(37);
        // the quay wall along the shore and a pier
        p.Box(new Vector3(0f, -2f, 72f), new Vector3(1100f, 9.2f, 6f), new Color(128, 128, 124));
        // The pier has the quay's height and centre level, so both tops lie at 2.6 and join flat.
        // It runs from z 72 to 168, out over the water.
        p.Box(new Vector3(-60f, -2f, 120f), new Vector3(14f, 9.2f, 96f), new Color(120, 120, 116));
        Color[] containers = [new(168, 52, 42), new(44, 84, 150), new(46, 120, 70), new(210, 128, 40), new(200, 200, 196), new(120, 60, 120)];
        for (var i = 0; i < 240; i++)
        {
            // Keeps container centres between x -410 and 410 and between z -140 and 50, on the
            // land side of the quay.
            var pos = new Vector2((float)rnd.NextDouble() * 820f - 410f, (float)rnd.NextDouble() * 190f - 140f);
            var yaw = rnd.Next(2) * 90f;
            var stack = 1 + rnd.Next(3);
            if (p.Blocked(pos, 7f, stack * 2.6f))
            {
                // A stack that would rise into a line of sight is tried again as a single
                // container before the spot is given up.
                stack = 1;
                if (p.Blocked(pos, 7f, 2.6f)) continue;
            }
            // Centres lie at 1.3, 3.9 and 6.5 m, so each 2.6 m container rests on the one below.
            // The colour is drawn per container.
            for (var s = 0; s < stack; s++)
                p.OnGround(pos, 1.3f + s * 2.6f, new Vector3(2.4f, 2.6f, 12.2f), containers[rnd.Next(containers.Length)], yaw);
        }
        for (var i = 0; i < 36; i++)
        {
            // Three rows of twelve. For i = 13 the column is 1 and the row 1, giving x from -380
            // to -360 and z from -220 to -240.
            var pos = new Vector2(-460f + (i % 12) * 80f + (float)rnd.NextDouble() * 20f, -160f - (i / 12) * 60f - (float)rnd.NextDouble() * 20f);
            if (p.Blocked(pos, 18f, 13f)) continue;
            p.Warehouse(pos, rnd.Next(2) * 90f, rnd);
        }
        for (var i = 0; i < 3; i++)
        {
            // Cranes stand at x -250, -30 and 190, close enough to the shore for their girders to
            // reach over the quay.
            var pos = new Vector2(-250f + i * 220f, 58f);
            if (p.Blocked(pos, 12f, 30f)) continue;
            p.Crane(pos);
        }
        // The ship and the lighthouse have fixed places and are not checked with Blocked, so
        // missions have to be laid out around them.
        p.Ship(new Vector2(140f, 190f));
        p.Lighthouse(new Vector2(470f, 40f));
        for (var i = 0; i < 40; i++)
        {
            var pos = p.RandomSpot(rnd, 720f);
            // Accepts pines just beyond z = -300, behind the last warehouse row, whose centres
            // stop short of that line.
            if (pos.Y > -300f || p.Blocked(pos, 3f, 9f)) continue;
            p.Pine(pos, 0.9f, new Color(48, 80, 56), snowy: false);
        }
    }

    private static void Snow(Placer p)
    {
        var rnd = new Random(41);
        for (var i = 0; i < 700; i++)
        {
            var pos = p.RandomSpot(rnd, 760f);
            var s = 0.8f + (float)rnd.NextDouble() * 0.6f;
            if (p.Blocked(pos, 3f, 10f * s)) continue;
            p.Pine(pos, s, new Color(36, 64, 48), snowy: true);
        }
        for (var i = 0; i < 140; i++)
        {
            var pos = new Vector2((float)rnd.NextDouble() * 880f - 440f, (float)rnd.NextDouble() * 880f - 440f);
            // A barracks is 8 by 22 m, so its corners lie about 11.7 m from the centre; 12 m
            // covers it at whatever yaw.
            if (p.Blocked(pos, 12f, 6f)) continue;
            p.Barracks(pos, rnd.Next(2) * 90f + (float)rnd.NextDouble() * 10f);
        }
        foreach (var at in new[] { new Vector2(-40f, -20f), new Vector2(150f, -120f), new Vector2(-160f, 140f) })
            if (!p.Blocked(at, 12f, 15f)) p.Dome(at);
        for (var i = 0; i < 24; i++)
        {
            // Four groups of six tanks. Within a group x grows by 11 m and z alternates by 12 m;
            // each group shifts by -90 and +70. For i = 7 this gives (-19, 122).
            var pos = new Vector2(60f + (i % 6) * 11f - (i / 6) * 90f, 40f + (i % 2) * 12f + (i / 6) * 70f);
            if (p.Blocked(pos, 5f, 8f)) continue;
            p.Tank(pos);
        }
        for (var i = 0; i < 8; i++)
        {
            // A diagonal line of masts from (-220, 180) to (200, -170).
            var pos = new Vector2(-220f + i * 60f, 180f - i * 50f);
            if (p.Blocked(pos, 3f, 36f)) continue;
            p.Mast(pos);
        }
        for (var i = 0; i < 120; i++)
        {
            var pos = p.RandomSpot(rnd, 650f);
            if (p.Blocked(pos, 2f, 2.5f)) continue;
            p.Rock(pos, 1f + (float)rnd.NextDouble() * 2f, (float)rnd.NextDouble() * 360f, new Color(128, 134, 144));
        }
    }
}
