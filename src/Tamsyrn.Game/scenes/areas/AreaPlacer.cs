/*
 * Builds the solid scenery of one area, from grass tufts and trees to cranes and lookout perches,
 * into mesh builders split by map chunk. The constructor first turns the missions into spots and
 * lines to keep clear, and Blocked tests a place against them. NearGround and LowClutter ask
 * Blocked themselves, but the methods for single structures do not, so their caller must ask
 * before placing one. Boxes, cones, cylinders and spheres go through Add, which picks the chunk
 * and bakes in shade; Mark and SandbagWall build their own meshes and hand them straight to the
 * chunk. The _detail flag decides which of the two builder sets receives a piece.
 */
using System.Numerics;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Game.Scenes.Areas;

public static partial class AreaScenery
{
    /// <summary>Places pieces into the chunk meshes, keeping the lines of sight of the area's missions clear.</summary>
    private sealed class Placer
    {
        private readonly string _area;
        /// <summary>
        /// One builder per chunk, stored row by row along Z, so this array and _details both need
        /// AreaTerrain.Chunks squared entries in the order ChunkAt computes.
        /// </summary>
        private readonly MeshBuilder[] _chunks;
        private readonly MeshBuilder[] _details;
        // what is added now is a small thing on the ground, drawn only near
        private bool _detail;
        /// <summary>
        /// Ground segments from A to B with the height of the line at each end. A HeightA of
        /// float.MinValue marks a patrol leg, which Blocked treats as closed to pieces of whatever
        /// height.
        /// </summary>
        private readonly List<(Vector2 A, Vector2 B, float HeightA, float HeightB)> _lines = new();
        /// <summary>
        /// Circles that Blocked keeps free at any height: 9 m around a start, 5 m around an enemy
        /// or a respawn point.
        /// </summary>
        private readonly List<(Vector2 C, float R)> _spots = new();
        /// <summary>
        /// Shared meshes of unit size, given their real size by the scale in each transform. The
        /// box is placed by its centre, while the cone and cylinder are placed by their base, so a
        /// cylinder scaled 30 high and set at g - 1 ends at g + 29.
        /// </summary>
        private static readonly Mesh UnitBox = Primitives.Box(Vector3.One);
        private static readonly Mesh UnitCone = Primitives.Cone(6);
        // a tuft of grass: its tip leans with the wind
        private static readonly Mesh GrassCone = Primitives.Bending(UnitCone);
        private static readonly Mesh UnitCyl = Primitives.Cylinder(8);
        private static readonly Mesh UnitSphere = Primitives.Sphere(5, 10);

        /// <summary>
        /// Fills _lines and _spots from every mission, so a piece placed for one mission also
        /// respects the others. It samples the terrain through Ground, which needs _area, so that
        /// field is set before the loop.
        /// </summary>
        public Placer(string area, IReadOnlyList<MissionRow> missions, MeshBuilder[] chunks, MeshBuilder[] details)
        {
            _area = area;
            _chunks = chunks;
            _details = details;
            foreach (var m in missions)
            {
                var s = new Vector2(m.Start.X, m.Start.Z);
                // Eye height of the player: the terrain, plus the height of the perch, plus 1.7 m.
                var eye = Ground(s) + m.Start.Height + 1.7f;
                _spots.Add((s, 9f));
                // A sight line falls from the player's eye to 2 m above the ground at the target,
                // so Blocked can compare a piece with the height of the line at that point.
                void Sight(Vector2 at) => _lines.Add((s, at, eye, Ground(at) + 2f));
                foreach (var e in m.Enemies)
                {
                    var at = new Vector2(e.X, e.Z);
                    Sight(at);
                    _spots.Add((at, 5f));
                    // Each route point gets two lines: one of sight from the start, and one on the
                    // ground from the enemy's own spot to that point.
                    foreach (var r in e.Route)
                    {
                        var q = new Vector2(r[0], r[1]);
                        Sight(q);
                        // the patrol path itself stays walkable
                        _lines.Add((at, q, float.MinValue, float.MinValue));
                    }
                }
                // Respawn points are kept visible and free like enemies, but add no patrol legs.
                foreach (var e in m.Respawns)
                {
                    Sight(new Vector2(e.X, e.Z));
                    _spots.Add((new Vector2(e.X, e.Z), 5f));
                }
            }
        }

        /// <summary>
        /// True when a piece of <paramref name="radius"/> metres around <paramref name="p"/>, rising
        /// <paramref name="height"/> metres above the ground, would stand on an enemy's or a start's spot, on a
        /// patrol path, or rise into a line of sight.
        /// </summary>
        public bool Blocked(Vector2 p, float radius, float height = 12f)
        {
            // Spots ignore height, so even a flat piece is refused here. They are tested first
            // because this needs no terrain sample.
            foreach (var (c, r) in _spots) if (Vector2.Distance(c, p) < r + radius) return true;
            // The top is measured from the ground at p alone, not from the highest ground under
            // the whole radius.
            var top = Ground(p) + height;
            foreach (var (a, b, ha, hb) in _lines)
            {
                // The fraction t tells how far along the line the nearest point lies, which gives
                // the height of the line there.
                var (d, t) = DistanceToSegment(p, a, b);
                // Lines keep 2 m of clearance beyond the piece's own radius.
                if (d >= radius + 2f) continue;
                // The line's height is interpolated and lowered by half a metre of margin. With an
                // eye at 20, a target at 4 and t = 0.25 the line is at 16, so a top above 15.5
                // blocks. The patrol mark is tested first, so float.MinValue never enters that
                // sum.
                if (ha == float.MinValue || top > ha + (hb - ha) * t - 0.5f) return true;
            }
            return false;
        }

        /// <summary>
        /// Picks a point in a disc around the map's origin, using two draws from rnd.
        /// </summary>
        public Vector2 RandomSpot(Random rnd, float radius)
        {
            var a = rnd.NextDouble() * Math.PI * 2;
            // The square root spreads points evenly by area; without it they would crowd the
            // middle. A draw of 0.25 lands at half the radius, and the inner half of the radius
            // holds a quarter of the area.
            var r = radius * MathF.Sqrt((float)rnd.NextDouble());
            return new Vector2((float)Math.Cos(a) * r, (float)Math.Sin(a) * r);
        }

        public float Ground(Vector2 p) => AreaTerrain.Surface(_area, p.X, p.Y);

        /// <summary>
        /// Finds the builder for a position, from the detail set while _detail is on. Positions
        /// beyond the map's edge are clamped into the border chunks instead of indexing outside the
        /// array.
        /// </summary>
        private MeshBuilder ChunkAt(float x, float z)
        {
            var cx = Math.Clamp((int)((x + Half) / ChunkSize), 0, AreaTerrain.Chunks - 1);
            var cz = Math.Clamp((int)((z + Half) / ChunkSize), 0, AreaTerrain.Chunks - 1);
            // Row by row along Z: with 4 chunks a side, cx = 1 and cz = 2 would give index 9.
            return (_detail ? _details : _chunks)[cz * AreaTerrain.Chunks + cx];
        }

        /// <summary>
        /// The whole mesh goes to the chunk under its transform's translation, even where it
        /// reaches over a chunk border.
        /// </summary>
        public void Add(Mesh mesh, Matrix4x4 transform, Color color)
        {
            var at = transform.Translation;
            // Ground is sampled once, at the piece's origin, and the shade of each vertex is
            // measured from that level. On a slope the downhill side of a wide piece therefore
            // shades as if the ground were level.
            var ground = Ground(new Vector2(at.X, at.Z));
            ChunkAt(at.X, at.Z).Add(mesh, transform, color, (p, n) => Occlusion(p.Y - ground, n));
        }

        /// <summary>
        /// Light the open sky does not reach, baked into the colours: the foot of a wall, a trunk or a crate is
        /// darker than its top, and faces turned down (eaves, the underside of a roof) darker still.
        /// </summary>
        private static float Occlusion(float aboveGround, Vector3 normal)
        {
            // The factor rises from 0.66 at 0.2 m below the ground to 1 at 1.8 m above it. A face
            // turned down at the very foot gets 0.66 * 0.7, about 0.46.
            var foot = 0.66f + 0.34f * AreaTerrain.SmoothStep(-0.2f, 1.8f, aboveGround);
            return normal.Y < -0.4f ? foot * 0.7f : foot;
        }

        /// <summary>
        /// A mark laid on the ground: a ring of <paramref name="segments"/> points around <paramref name="p"/>, each
        /// at the ground's own height, normal and colour, and a middle of <paramref name="middle"/>'s colour, so the
        /// mark fades into the ground with no seam. Drawn before the ground, it hides the ground under it.
        /// </summary>
        public void Mark(Vector2 p, float radius, Func<Color, Color> middle, Random? rnd = null, int segments = 10)
        {
            // Raises the mark 7 cm, so it does not lie in the same plane as the terrain and
            // flicker against it.
            const float Lift = 0.07f;
            var positions = new Vector3[segments + 1];
            var normals = new Vector3[segments + 1];
            var colors = new Color[segments + 1];
            // A fan of triangles: vertex 0 is the middle, vertices 1 to segments are the ring, and
            // each triangle takes three indices.
            var indices = new int[segments * 3];
            var (h, n, c) = AreaTerrain.Ground(_area, p.X, p.Y);
            positions[0] = new Vector3(p.X, h + Lift, p.Y);
            normals[0] = n;
            colors[0] = middle(c);
            for (var k = 0; k < segments; k++)
            {
                var a = k * MathF.Tau / segments;
                // With a generator the edge turns ragged, each point at 0.75 to 1.25 of the
                // radius. That takes one draw per segment, so changing segments also shifts
                // whatever the caller draws next.
                var r = radius * (rnd is null ? 1f : 0.75f + 0.5f * (float)rnd.NextDouble());
                var q = p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                var (qh, qn, qc) = AreaTerrain.Ground(_area, q.X, q.Y);
                positions[k + 1] = new Vector3(q.X, qh + Lift, q.Y);
                normals[k + 1] = qn;
                colors[k + 1] = qc;
                // counter-clockwise seen from above
                indices[k * 3] = 0;
                // The remainder closes the ring: with 10 segments the last triangle, k = 9, is 0,
                // 1, 10.
                indices[k * 3 + 1] = 1 + (k + 1) % segments;
                indices[k * 3 + 2] = 1 + k;
            }
            // Skips Add, so no foot shading is applied; it would darken a mark that has to match
            // the ground at its rim.
            ChunkAt(p.X, p.Y).Add(new Mesh { Positions = positions, Normals = normals, Colors = colors, Indices = indices }, Matrix4x4.Identity, Color.White);
        }

        /// <summary>The soft shadow under a tree, rock or hut: darkest in the middle, gone at its edge.</summary>
        public void Shadow(Vector2 p, float radius)
        {
            // The old value is put back instead of false because Stone calls this from inside
            // NearGround, where _detail must stay on for the pieces that follow.
            var was = _detail;
            _detail = true;
            Mark(p, radius, c => c.Scale(0.55f));
            _detail = was;
        }

        /// <summary>
        /// Near each mission's start: patches of grass, gravel or snow crust in the ground, tufts standing in them,
        /// and loose stones, all low enough to stay out of every line of sight.
        /// </summary>
        public void NearGround(IReadOnlyList<MissionRow> missions)
        {
            var (tuft, patch, dry, stone) = _area switch
            {
                "forest" => (new Color(96, 142, 56), new Color(54, 104, 38), new Color(140, 132, 74), new Color(132, 128, 120)),
                "desert" => (new Color(150, 146, 84), new Color(220, 196, 150), new Color(172, 128, 90), new Color(156, 128, 100)),
                "harbour" => (new Color(110, 134, 70), new Color(100, 102, 98), new Color(140, 130, 106), new Color(128, 130, 132)),
                _ => (new Color(156, 136, 96), new Color(244, 248, 255), new Color(180, 192, 212), new Color(108, 112, 120)),
            };
            // A seed taken from the area's name gives the same layout on every run; "forest" gives
            // 6 * 31 + 7 = 193. Adding, removing or reordering draws below moves everything after
            // them.
            var rnd = new Random(_area.Length * 31 + 7);
            _detail = true;
            foreach (var m in missions)
            {
                var s = new Vector2(m.Start.X, m.Start.Z);
                for (var i = 0; i < 70; i++)
                {
                    var a = (float)(rnd.NextDouble() * Math.PI * 2);
                    // Distances run from 6 to 76 m. For the missions the placer was built with,
                    // anything closer than 9.6 m is then dropped, since the start's own spot is 9
                    // m wide and the piece counts as 0.6 m.
                    var d = 6f + 70f * MathF.Sqrt((float)rnd.NextDouble());
                    var at = s + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
                    // Drawn before the Blocked test, so a refused place uses up the same three
                    // draws as the start of an accepted one. Of the five values, two give a ground
                    // patch, two a tuft and one a stone.
                    var kind = rnd.Next(5);
                    if (Blocked(at, 0.6f, 0.5f)) continue;
                    if (kind < 2) Mark(at, 1.5f + 2.5f * (float)rnd.NextDouble(), c => Color.Lerp(c, kind == 0 ? patch : dry, 0.75f), rnd, 9);
                    else if (kind < 4) Tuft(at, tuft.Scale(0.85f + 0.3f * (float)rnd.NextDouble()), rnd);
                    else Stone(at, stone.Scale(0.85f + 0.3f * (float)rnd.NextDouble()), rnd);
                }
            }
            // Switched off again so that later pieces go to the main chunk builders.
            _detail = false;
        }

        /// <summary>
        /// Two thin cones on roughly opposite sides of p, each turned by up to 60 degrees more.
        /// Their bases sink 3 cm so no gap shows on uneven ground.
        /// </summary>
        private void Tuft(Vector2 p, Color color, Random rnd)
        {
            var g = Ground(p);
            for (var k = 0; k < 2; k++)
            {
                var o = Rotate(new Vector2(0f, 0.15f), k * 180f + (float)rnd.NextDouble() * 60f);
                var r = 0.12f + 0.1f * (float)rnd.NextDouble();
                var h = 0.3f + 0.25f * (float)rnd.NextDouble();
                Add(GrassCone, Matrix4x4.CreateScale(r, h, r) * Matrix4x4.CreateTranslation(p.X + o.X, g - 0.03f, p.Y + o.Y), color.Scale(0.92f + 0.08f * k));
            }
        }

        /// <summary>
        /// The box is 0.7 of size high but its centre is only 0.2 of size above the ground, so
        /// before tilting its lowest 0.15 is buried.
        /// </summary>
        private void Stone(Vector2 p, Color color, Random rnd)
        {
            var size = 0.18f + 0.35f * (float)rnd.NextDouble();
            Box(new Vector3(p.X, Ground(p) + size * 0.2f, p.Y), new Vector3(1.3f, 0.7f, 1f) * size, color, (float)rnd.NextDouble() * 180f, (float)rnd.NextDouble() * 25f, (float)rnd.NextDouble() * 25f);
            Shadow(p, size * 1.1f);
        }

        public void Box(Vector3 center, Vector3 size, Color color, float yaw = 0f, float pitch = 0f, float roll = 0f) =>
            Add(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(yaw * Deg, pitch * Deg, roll * Deg) * Matrix4x4.CreateTranslation(center), color);

        /// <summary>A box whose centre stands <paramref name="up"/> metres above the ground at <paramref name="p"/>.</summary>
        public void OnGround(Vector2 p, float up, Vector3 size, Color color, float yaw = 0f) =>
            Box(new Vector3(p.X, Ground(p) + up, p.Y), size, color, yaw);

        private const float Deg = MathF.PI / 180f;

        /// <summary>
        /// Turns an offset on the ground, whose Y is the world's Z, the same way Box turns a mesh
        /// by the same yaw, so attached parts stay on their walls. For example (0, 1) at 90 degrees
        /// becomes (1, 0).
        /// </summary>
        private static Vector2 Rotate(Vector2 v, float yawDeg)
        {
            var (s, c) = MathF.SinCos(yawDeg * Deg);
            return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
        }

        /// <summary>
        /// The two cones overlap, spanning 2.2 to 7.7 and 5.2 to 9.7 times s above the ground. At s
        /// = 1 the tree stays below the 12 m that Blocked assumes by default.
        /// </summary>
        public void Pine(Vector2 p, float s, Color leaves, bool snowy)
        {
            Shadow(p, 3f * s);
            var g = Ground(p);
            Box(new Vector3(p.X, g + 1.5f * s, p.Y), new Vector3(0.5f, 3f, 0.5f) * s, new Color(92, 66, 44));
            Add(UnitCone, Matrix4x4.CreateScale(3f * s, 5.5f * s, 3f * s) * Matrix4x4.CreateTranslation(p.X, g + 2.2f * s, p.Y), leaves);
            Add(UnitCone, Matrix4x4.CreateScale(2.1f * s, 4.5f * s, 2.1f * s) * Matrix4x4.CreateTranslation(p.X, g + 5.2f * s, p.Y), snowy ? new Color(232, 238, 246) : leaves.Scale(1.12f));
        }

        public void Bush(Vector2 p, float s, Color color)
        {
            Shadow(p, 1.5f * s);
            Add(UnitCone, Matrix4x4.CreateScale(1.4f * s, 1.2f * s, 1.4f * s) * Matrix4x4.CreateTranslation(p.X, Ground(p) - 0.1f, p.Y), color);
        }

        /// <summary>
        /// Before tilting, the box reaches from 0.25 s below the ground to 0.85 s above it, so the
        /// rock looks bedded in.
        /// </summary>
        public void Rock(Vector2 p, float s, float yaw, Color color)
        {
            Shadow(p, 1.3f * s);
            Box(new Vector3(p.X, Ground(p) + 0.3f * s, p.Y), new Vector3(1.6f, 1.1f, 1.3f) * s, color, yaw, 12f, 8f);
        }

        public void Cabin(Vector2 p, float yaw)
        {
            Shadow(p, 6.5f);
            var g = Ground(p);
            var wood = new Color(118, 84, 56);
            // The walls run from 1.5 m below the ground to 3.5 m above it, so no gap opens under
            // them on a slope.
            Box(new Vector3(p.X, g + 1.0f, p.Y), new Vector3(6f, 5f, 8f), wood, yaw);
            var left = Rotate(new Vector2(-1.6f, 0f), yaw);
            var right = Rotate(new Vector2(1.6f, 0f), yaw);
            // A positive roll lifts the inner edge of the left slab and a negative one that of the
            // right. Half of 3.8 m at 35 degrees spans about 1.56 m, so slabs centred 1.6 m out
            // nearly meet at the ridge, about 5.2 m up.
            Box(new Vector3(p.X + left.X, g + 4.1f, p.Y + left.Y), new Vector3(3.8f, 0.3f, 8.8f), new Color(70, 56, 46), yaw, 0f, 35f);
            Box(new Vector3(p.X + right.X, g + 4.1f, p.Y + right.Y), new Vector3(3.8f, 0.3f, 8.8f), new Color(70, 56, 46), yaw, 0f, -35f);
            // The wall's face is 4 m out; the 0.1 m panel centred at 4.02 stands 7 cm proud of it,
            // so it is not hidden in the wall.
            var door = Rotate(new Vector2(0f, 4.02f), yaw);
            Box(new Vector3(p.X + door.X, g + 1.1f, p.Y + door.Y), new Vector3(1.2f, 2.2f, 0.1f), new Color(54, 40, 30), yaw);
        }

        /// <summary>
        /// The front is local +Z, which yaw turns. The flat roof lies exactly h above the ground,
        /// which Perch relies on to put the roof at the start's height.
        /// </summary>
        public void House(Vector2 p, float w, float d, float h, float yaw, Color color, bool openFront = false)
        {
            var g = Ground(p);
            // Two extra metres of wall go below the ground, from g - 2 up to g + h.
            Box(new Vector3(p.X, g + h / 2f - 1f, p.Y), new Vector3(w, h + 2f, d), color, yaw);
            var top = g + h;
            var lip = color.Scale(0.9f);
            foreach (var (ox, oz, sx, sz) in new[] { (0f, d / 2f, w, 0.4f), (0f, -d / 2f, w, 0.4f), (w / 2f, 0f, 0.4f, d), (-w / 2f, 0f, 0.4f, d) })
            {
                // a perch keeps its front open, so the low wall does not block the view
                if (openFront && oz > 0f) continue;
                var o = Rotate(new Vector2(ox, oz), yaw);
                Box(new Vector3(p.X + o.X, top + 0.45f, p.Y + o.Y), new Vector3(sx, 0.9f, sz), lip, yaw);
            }
            var dark = new Color(60, 46, 36);
            var front = Rotate(new Vector2(0f, d / 2f + 0.02f), yaw);
            Box(new Vector3(p.X + front.X, g + 1.1f, p.Y + front.Y), new Vector3(1.3f, 2.2f, 0.1f), dark, yaw);
            // Windows need room above the door: at h = 5 their lower edge is at 2.65 m and the
            // door ends at 2.2 m.
            if (h > 5f)
                foreach (var wx in new[] { -w / 4f, w / 4f })
                {
                    var o = Rotate(new Vector2(wx, d / 2f + 0.02f), yaw);
                    Box(new Vector3(p.X + o.X, g + h - 1.8f, p.Y + o.Y), new Vector3(1f, 1.1f, 0.1f), dark, yaw);
                }
        }

        public void Minaret(Vector2 p)
        {
            var g = Ground(p);
            // The shaft ends at g + 29, where the cone begins, with the balcony ring around it at
            // g + 24.
            Add(UnitCyl, Matrix4x4.CreateScale(2.6f, 30f, 2.6f) * Matrix4x4.CreateTranslation(p.X, g - 1f, p.Y), new Color(214, 190, 150));
            Add(UnitCyl, Matrix4x4.CreateScale(3.4f, 1.2f, 3.4f) * Matrix4x4.CreateTranslation(p.X, g + 24f, p.Y), new Color(190, 164, 124));
            Add(UnitCone, Matrix4x4.CreateScale(2.8f, 5f, 2.8f) * Matrix4x4.CreateTranslation(p.X, g + 29f, p.Y), new Color(70, 120, 110));
        }

        public void Palm(Vector2 p, float s, Random rnd)
        {
            Shadow(p + new Vector2(0.4f, 0.4f) * s, 2.2f * s);
            var g = Ground(p);
            var lean = (float)rnd.NextDouble() * 10f - 5f;
            Box(new Vector3(p.X, g + 3f * s, p.Y), new Vector3(0.45f, 6f, 0.45f) * s, new Color(130, 100, 70), 0f, lean, 0f);
            for (var f = 0; f < 5; f++)
            {
                // Five fronds 72 degrees apart, each turned by up to 20 degrees more. The 20
                // degree pitch is applied before the yaw, so the outer end of each frond droops
                // whichever way it points.
                var yaw = f * 72f + (float)rnd.NextDouble() * 20f;
                var o = Rotate(new Vector2(0f, 1.6f * s), yaw);
                Box(new Vector3(p.X + o.X, g + 5.8f * s, p.Y + o.Y), new Vector3(0.9f, 0.12f, 3.6f) * s, new Color(70, 120, 56), yaw, 20f, 0f);
            }
        }

        public void Warehouse(Vector2 p, float yaw, Random rnd)
        {
            Color[] walls = [new(112, 118, 128), new(140, 96, 82), new(96, 112, 104)];
            var g = Ground(p);
            var c = walls[rnd.Next(walls.Length)];
            // The walls reach from g - 2 to g + 12, where the roof slab begins; the slab overhangs
            // by half a metre on each side.
            Box(new Vector3(p.X, g + 5f, p.Y), new Vector3(32f, 14f, 18f), c, yaw);
            Box(new Vector3(p.X, g + 12.3f, p.Y), new Vector3(33f, 0.6f, 19f), c.Scale(0.75f), yaw);
            var door = Rotate(new Vector2(0f, 9.02f), yaw);
            Box(new Vector3(p.X + door.X, g + 3f, p.Y + door.Y), new Vector3(8f, 6f, 0.1f), new Color(70, 70, 72), yaw);
        }

        public void Crane(Vector2 p)
        {
            var g = Ground(p);
            var steel = new Color(214, 168, 40);
            foreach (var (ox, oz) in new[] { (-5f, -5f), (5f, -5f), (-5f, 5f), (5f, 5f) })
                Box(new Vector3(p.X + ox, g + 14f, p.Y + oz), new Vector3(1f, 28f, 1f), steel);
            // The boom is off centre on purpose of reach: 60 m long and centred 15 m out, it runs
            // from 15 m behind p to 45 m ahead along +Z. The crane takes no yaw, so that direction
            // is fixed.
            Box(new Vector3(p.X, g + 28f, p.Y + 15f), new Vector3(3f, 2.5f, 60f), steel);
            Box(new Vector3(p.X, g + 25.5f, p.Y + 2f), new Vector3(4f, 3f, 4f), new Color(60, 64, 70));
        }

        public void Ship(Vector2 p)
        {
            // Heights here are absolute, not taken from Ground, so the hull spans -3.5 to 5.5
            // whatever the terrain under p. The foot shading in Add still measures from that
            // terrain.
            Box(new Vector3(p.X, 1f, p.Y), new Vector3(120f, 9f, 18f), new Color(60, 64, 74));
            Box(new Vector3(p.X, 5.6f, p.Y), new Vector3(120f, 0.4f, 18f), new Color(150, 60, 50));
            Box(new Vector3(p.X - 44f, 11f, p.Y), new Vector3(18f, 10f, 14f), new Color(226, 226, 220));
            Box(new Vector3(p.X - 44f, 18f, p.Y), new Vector3(2f, 6f, 2f), new Color(40, 40, 44));
        }

        public void Lighthouse(Vector2 p)
        {
            var g = Ground(p);
            Add(UnitCyl, Matrix4x4.CreateScale(4f, 24f, 4f) * Matrix4x4.CreateTranslation(p.X, g - 1f, p.Y), new Color(236, 236, 230));
            // The band is slightly wider than the tower's 4, so it shows outside the shaft instead
            // of sharing its surface.
            Add(UnitCyl, Matrix4x4.CreateScale(4.1f, 3f, 4.1f) * Matrix4x4.CreateTranslation(p.X, g + 10f, p.Y), new Color(190, 50, 44));
            Add(UnitCyl, Matrix4x4.CreateScale(2.6f, 3f, 2.6f) * Matrix4x4.CreateTranslation(p.X, g + 23f, p.Y), new Color(250, 230, 150));
            Add(UnitCone, Matrix4x4.CreateScale(3f, 3f, 3f) * Matrix4x4.CreateTranslation(p.X, g + 26f, p.Y), new Color(190, 50, 44));
        }

        public void Barracks(Vector2 p, float yaw)
        {
            var g = Ground(p);
            var wall = new Color(112, 118, 96);
            Box(new Vector3(p.X, g + 1.5f, p.Y), new Vector3(8f, 5f, 22f), wall, yaw);
            var left = Rotate(new Vector2(-2.1f, 0f), yaw);
            var right = Rotate(new Vector2(2.1f, 0f), yaw);
            var roof = new Color(236, 240, 246);
            Box(new Vector3(p.X + left.X, g + 4.7f, p.Y + left.Y), new Vector3(4.8f, 0.3f, 23f), roof, yaw, 0f, 28f);
            Box(new Vector3(p.X + right.X, g + 4.7f, p.Y + right.Y), new Vector3(4.8f, 0.3f, 23f), roof, yaw, 0f, -28f);
            // The door is on the local +X side, in a long wall, unlike Cabin and House, whose
            // doors face +Z. Hence the panel is thin along X.
            var door = Rotate(new Vector2(4.02f, 0f), yaw);
            Box(new Vector3(p.X + door.X, g + 1.1f, p.Y + door.Y), new Vector3(0.1f, 2.2f, 1.4f), new Color(50, 52, 48), yaw);
        }

        public void Dome(Vector2 p)
        {
            var g = Ground(p);
            Box(new Vector3(p.X, g + 1f, p.Y), new Vector3(16f, 6f, 16f), new Color(130, 134, 140));
            // The block's top is at g + 4 and the sphere's centre at g + 6, so the lower part of
            // the sphere is sunk in the block.
            Add(UnitSphere, Matrix4x4.CreateScale(9f) * Matrix4x4.CreateTranslation(p.X, g + 6f, p.Y), new Color(236, 238, 242));
        }

        public void Tank(Vector2 p)
        {
            var g = Ground(p);
            Add(UnitCyl, Matrix4x4.CreateScale(4f, 8f, 4f) * Matrix4x4.CreateTranslation(p.X, g - 0.5f, p.Y), new Color(150, 156, 148));
        }

        public void Mast(Vector2 p)
        {
            var g = Ground(p);
            Box(new Vector3(p.X, g + 18f, p.Y), new Vector3(0.8f, 36f, 0.8f), new Color(170, 60, 50));
            for (var i = 1; i < 4; i++) Box(new Vector3(p.X, g + i * 9f, p.Y), new Vector3(5f, 0.3f, 0.3f), new Color(200, 200, 204));
        }

        /// <summary>Low pieces that fill the open ground without rising into the lines of sight.</summary>
        public void LowClutter(string area)
        {
            var rnd = new Random(area.Length * 97 + 5);
            // These are 260 attempts, not 260 pieces: a blocked place is skipped, not retried. The
            // continue statements inside the switch go on with this loop.
            for (var i = 0; i < 260; i++)
            {
                var pos = RandomSpot(rnd, 560f);
                var yaw = (float)rnd.NextDouble() * 180f;
                switch (area)
                {
                    case "forest":
                        // The height given to Blocked in each case is above the tallest piece that
                        // case can place: here logs of 0.5 m against 0.9.
                        if (Blocked(pos, 2f, 0.9f)) continue;
                        Box(new Vector3(pos.X, Ground(pos) + 0.25f, pos.Y), new Vector3(0.5f, 0.5f, 4f + (float)rnd.NextDouble() * 3f), new Color(96, 72, 50), yaw, 0f, 0f);
                        break;
                    case "desert":
                        if (Blocked(pos, 2f, 1.2f)) continue;
                        if (rnd.Next(3) == 0) Box(new Vector3(pos.X, Ground(pos) + 0.45f, pos.Y), new Vector3(1.1f, 0.9f, 1.1f), new Color(150, 110, 70), yaw);
                        else Box(new Vector3(pos.X, Ground(pos) + 0.2f, pos.Y), new Vector3(3f, 1f, 0.5f), new Color(196, 166, 122), yaw, 0f, 6f);
                        break;
                    case "harbour":
                        // Ground lower than 1.5 is refused as well, so crates stand only on the
                        // higher ground.
                        if (Blocked(pos, 2f, 1.3f) || Ground(pos) < 1.5f) continue;
                        Box(new Vector3(pos.X, Ground(pos) + 0.6f, pos.Y), new Vector3(1.2f, 1.2f, 1.2f), rnd.Next(2) == 0 ? new Color(150, 112, 70) : new Color(90, 110, 130), yaw);
                        break;
                    default:
                        if (Blocked(pos, 3f, 1.3f)) continue;
                        if (rnd.Next(2) == 0)
                        {
                            Box(new Vector3(pos.X, Ground(pos) + 0.6f, pos.Y), new Vector3(0.15f, 1.2f, 0.15f), new Color(90, 80, 70), yaw);
                            Box(new Vector3(pos.X, Ground(pos) + 0.9f, pos.Y), new Vector3(0.08f, 0.08f, 5f), new Color(110, 100, 90), yaw);
                            Box(new Vector3(pos.X, Ground(pos) + 0.5f, pos.Y), new Vector3(0.08f, 0.08f, 5f), new Color(110, 100, 90), yaw);
                        }
                        else Box(new Vector3(pos.X, Ground(pos) + 0.1f, pos.Y), new Vector3(5f, 0.9f, 2.5f), new Color(226, 232, 240), yaw, 0f, 8f);
                        break;
                }
            }
        }

        /// <summary>The perch under a mission's start and the cover beside its enemies.</summary>
        public void MissionPieces(MissionRow m)
        {
            var s = new Vector2(m.Start.X, m.Start.Z);
            // A start at ground level gets no perch. Unlike the clutter, mission pieces are placed
            // without asking Blocked, since they belong on the very spots it protects.
            if (m.Start.Height > 0f) Perch(s, m.Start.Height, m.Start.Heading);
            if (Parapet(_area, m) is { } wall) SandbagWall(wall, new Color(112, 100, 78));
            foreach (var piece in Cover(_area, m))
            {
                var color = _area switch
                {
                    "desert" => new Color(178, 152, 110),
                    "harbour" => new Color(128, 100, 70),
                    "snow" => new Color(200, 206, 212),
                    _ => new Color(120, 112, 80),
                };
                Box(piece.Center, piece.Size, color, piece.Yaw);
            }
        }

        /// <summary>
        /// The perch's low wall as courses of sandbags laid in a running bond: the wall's own box, its faces cut into
        /// one rectangle a bag, each bag in one of two tones and darker towards its lower edge. No face lies inside
        /// the wall, so no more is drawn than for the plain box; the wall the player looks over reads as bags rather
        /// than as one flat slab across the foot of the view.
        /// </summary>
        private void SandbagWall(CoverPiece wall, Color color)
        {
            const int Courses = 4, PerCourse = 8;
            var (hw, hh, hd) = (wall.Size.X / 2f, wall.Size.Y / 2f, wall.Size.Z / 2f);
            var (length, rise) = (wall.Size.X / PerCourse, wall.Size.Y / Courses);
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var colors = new List<Color>();
            var indices = new List<int>();
            // a rectangle facing n (u × v = n), its lower edge (c - v) shaded darker than its upper one
            void Quad(Vector3 n, Vector3 c, Vector3 u, Vector3 v, Color tone, float low)
            {
                var at = positions.Count;
                positions.AddRange([c - u - v, c + u - v, c + u + v, c - u + v]);
                for (var i = 0; i < 4; i++) normals.Add(n);
                colors.AddRange([tone.Scale(low), tone.Scale(low), tone, tone]);
                indices.AddRange([at, at + 1, at + 2, at, at + 2, at + 3]);
            }
            for (var course = 0; course < Courses; course++)
            {
                // Odd courses shift by half a bag, so joints do not line up from one course to the
                // next.
                var shift = course % 2 == 1 ? length / 2f : 0f;
                var y = -hh + (course + 0.5f) * rise;
                var up = new Vector3(0f, rise / 2f, 0f);
                // One step more than PerCourse, because a shifted course has a half bag at each
                // end. On a 4 m wall, bag 0 of an odd course spans -2 to -1.75 and bag 8 spans
                // 1.75 to 2; in an even course bag 8 has no width and is skipped.
                for (var bag = 0; bag <= PerCourse; bag++)
                {
                    var from = MathF.Max(-hw, -hw - shift + bag * length);
                    var to = MathF.Min(hw, -hw - shift + (bag + 1) * length);
                    if (to - from < 1e-3f) continue;
                    var tone = (bag + course) % 2 == 0 ? color : color.Scale(0.86f);
                    var mid = (from + to) / 2f;
                    var along = new Vector3((to - from) / 2f, 0f, 0f);
                    Quad(Vector3.UnitZ, new Vector3(mid, y, hd), along, up, tone, 0.7f);
                    Quad(-Vector3.UnitZ, new Vector3(mid, y, -hd), -along, up, tone, 0.7f);
                    // Only the top course gets upper faces; those of lower courses would lie
                    // inside the wall.
                    if (course == Courses - 1) Quad(Vector3.UnitY, new Vector3(mid, hh, 0f), along, new Vector3(0f, 0f, -hd), tone, 1f);
                }
                // Each end of a course is a single quad in the tone of that course's first bag.
                var tone0 = course % 2 == 0 ? color : color.Scale(0.86f);
                Quad(Vector3.UnitX, new Vector3(hw, y, 0f), new Vector3(0f, 0f, -hd), up, tone0, 0.7f);
                Quad(-Vector3.UnitX, new Vector3(-hw, y, 0f), new Vector3(0f, 0f, hd), up, tone0, 0.7f);
            }
            Quad(-Vector3.UnitY, new Vector3(0f, -hh, 0f), new Vector3(hw, 0f, 0f), new Vector3(0f, 0f, hd), color.Scale(0.6f), 1f);
            var mesh = new Mesh { Positions = positions.ToArray(), Normals = normals.ToArray(), Colors = colors.ToArray(), Indices = indices.ToArray() }.ComputeBounds();
            // The vertices were built around the origin, so the wall turns about its own centre
            // before it is moved into place.
            var place = Matrix4x4.CreateFromYawPitchRoll(wall.Yaw * Deg, 0f, 0f) * Matrix4x4.CreateTranslation(wall.Center);
            // Skips Add, so the bags' own light and dark edges are the only shading baked in.
            ChunkAt(wall.Center.X, wall.Center.Z).Add(mesh, place, Color.White);
        }

        private void Perch(Vector2 p, float height, float heading)
        {
            var g = Ground(p);
            var top = g + height;
            switch (_area)
            {
                case "desert":
                    // The house's roof is the platform and its low wall, left open in front, is
                    // the rim, so this case returns before the shared railing below.
                    House(p, 8f, 8f, height, heading, new Color(210, 184, 140), openFront: true);
                    return;
                case "harbour":
                    foreach (var (ox, oz) in new[] { (-1.9f, -1.9f), (1.9f, -1.9f), (-1.9f, 1.9f), (1.9f, 1.9f) })
                    {
                        var o = Rotate(new Vector2(ox, oz), heading);
                        // Each leg is one metre longer than the perch is high and ends at the
                        // deck, so its foot is buried 1 m deep.
                        Box(new Vector3(p.X + o.X, g + height / 2f - 0.5f, p.Y + o.Y), new Vector3(0.4f, height + 1f, 0.4f), new Color(200, 156, 44));
                    }
                    Box(new Vector3(p.X, g + height * 0.5f, p.Y), new Vector3(4.2f, 0.3f, 4.2f), new Color(170, 130, 40), heading);
                    // Centred half its thickness below top, so the surface stood on is exactly at
                    // the start's height; the other decks follow the same rule.
                    Box(new Vector3(p.X, top - 0.15f, p.Y), new Vector3(4.6f, 0.3f, 4.6f), new Color(110, 112, 116), heading);
                    break;
                case "snow":
                    Box(new Vector3(p.X, g + height / 2f - 1f, p.Y), new Vector3(3.5f, height + 2f, 3.5f), new Color(150, 150, 146), heading);
                    Box(new Vector3(p.X, top - 0.2f, p.Y), new Vector3(5f, 0.4f, 5f), new Color(130, 130, 128), heading);
                    break;
                default:
                    foreach (var (ox, oz) in new[] { (-1.8f, -1.8f), (1.8f, -1.8f), (-1.8f, 1.8f), (1.8f, 1.8f) })
                    {
                        var o = Rotate(new Vector2(ox, oz), heading);
                        Box(new Vector3(p.X + o.X, g + height / 2f - 0.5f, p.Y + o.Y), new Vector3(0.35f, height + 1f, 0.35f), new Color(104, 76, 50));
                    }
                    Box(new Vector3(p.X, top - 0.15f, p.Y), new Vector3(4.4f, 0.3f, 4.4f), new Color(122, 90, 60), heading);
                    Box(new Vector3(p.X, top + 3.6f, p.Y), new Vector3(4.8f, 0.25f, 4.8f), new Color(80, 62, 46), heading);
                    break;
            }
            // railing on three sides, open towards the heading so the view stays clear
            foreach (var (ox, oz, sx, sz) in new[] { (0f, -2.2f, 4.4f, 0.12f), (2.2f, 0f, 0.12f, 4.4f), (-2.2f, 0f, 0.12f, 4.4f) })
            {
                var o = Rotate(new Vector2(ox, oz), heading);
                Box(new Vector3(p.X + o.X, top + 0.5f, p.Y + o.Y), new Vector3(sx, 1f, sz), new Color(70, 60, 50), heading);
            }
        }

        private static (float Distance, float T) DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            // Clamping keeps the nearest point on the segment: from (0, 0) to (10, 0), the point
            // (4, 3) gives t = 0.4 and distance 3, and (12, 0) gives t = 1 and distance 2. Ends
            // less than a millimetre apart count as one point, which avoids dividing zero by zero.
            var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return (Vector2.Distance(p, a + ab * t), t);
        }
    }
}
