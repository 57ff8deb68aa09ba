/*
 * Uses ray casts as the yardstick for segment casts: both ask the same question of the physics
 * world and must agree on hit, collider and distance. The first test fills a scene with random
 * boxes, spheres and capsules, then changes them over twelve frames and compares hundreds of
 * queries after each tick. The second checks by hand-worked numbers that a collider moved between
 * two casts, with no tick in between, is found at its new place.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Physics;

namespace Tamsyrn.Tests.Engine;

/// <summary>A segment cast through the grid finds exactly what a ray cast of the same length finds, while the world moves.</summary>
public sealed class SegmentCastTests
{
    [Fact]
    public void segment_casts_match_ray_casts_as_colliders_move_resize_switch_and_span_many_cells()
    {
        // A fixed seed makes a failing frame and query repeatable. Scene, changes and queries draw
        // from this one sequence, so an added or removed draw alters everything after it.
        var random = new Random(7);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var objects = new List<SceneObject>();
        var colliders = new List<Collider>();
        using var fx = GameFixture.WithScenes(("S", scene =>
        {
            var parent = scene.Create("Group");
            for (var i = 0; i < 300; i++)
            {
                // Every fifth object hangs under the group, so moving the group moves it without
                // touching its own local position. The layer equals the shape's case below: 0 box,
                // 1 sphere, 2 capsule.
                var obj = new SceneObject(scene, $"C{i}", i % 5 == 0 ? parent : null)
                {
                    LocalPosition = new Vector3(R(-100, 100), R(-2, 6), R(-100, 100)),
                    LocalEulerAngles = new Vector3(0, R(0, 360), i % 7 == 0 ? R(-30, 30) : 0),
                    Layer = i % 3,
                };
                // Boxes at multiples of 30 are 120 long, so they span many cells; as multiples of
                // 5 too, they are also carried by the group.
                Collider c = (i % 3) switch
                {
                    0 => new BoxCollider { Size = i % 30 == 0 ? new Vector3(120, 2, 1) : new Vector3(R(0.3f, 4), R(0.3f, 3), R(0.3f, 4)) },
                    1 => new SphereCollider { Radius = R(0.1f, 2) },
                    _ => new CapsuleCollider { Radius = R(0.1f, 0.6f), Height = R(1, 3) },
                };
                colliders.Add(obj.Add(c));
                objects.Add(obj);
            }
        }
        ));
        fx.Swap("S");
        var physics = fx.Runtime.Physics;
        var group = objects[0].Parent!;

        // Asks both casts the same random question; frame and query number appear in the message
        // when they disagree on a hit.
        void Compare(int frame, int count)
        {
            for (var q = 0; q < count; q++)
            {
                var from = new Vector3(R(-110, 110), R(-3, 8), R(-110, 110));
                // Unit length, so the ray's length and the segment's end point describe the same
                // stretch.
                var dir = Vector3.Normalize(new Vector3(R(-1, 1), R(-0.2f, 0.2f), R(-1, 1)));
                var length = q % 10 == 0 ? R(100, 300) : R(0.5f, 40);
                // Every fourth query sees layer 1 only, which holds the spheres; boxes and
                // capsules in the way must then be passed through.
                var mask = q % 4 == 0 ? 1 << 1 : PhysicsWorld.AllLayers;
                var ray = physics.Raycast(from, dir, length, mask, out var expected);
                var seg = physics.SegmentCast(from, from + dir * length, mask, out var got);
                Assert.True(ray == seg, $"frame {frame}, query {q}: ray {ray}, segment {seg}");
                if (!ray) continue;
                Assert.Same(expected.Collider, got.Collider);
                // A tolerance, because the segment's end point is rounded and its length may
                // differ slightly from the ray's.
                Assert.Equal(expected.Distance, got.Distance, 0.001f);
            }
        }

        Compare(0, 400);
        for (var frame = 1; frame <= 12; frame++)
        {
            for (var i = 0; i < objects.Count; i++)
            {
                // About a fifth are nudged by up to 0.3 on each axis; 5% of the rest, some 4% of
                // the whole, are thrown to a new place.
                if (random.NextDouble() < 0.2) objects[i].LocalPosition += new Vector3(R(-0.3f, 0.3f), 0, R(-0.3f, 0.3f));
                else if (random.NextDouble() < 0.05) objects[i].LocalPosition = new Vector3(R(-100, 100), R(-2, 6), R(-100, 100));
                if (random.NextDouble() < 0.03) objects[i].SetActive(!objects[i].ActiveSelf);
            }
            // Index 3 is a box and index 4 a sphere by the remainder rule above. Over twelve
            // frames the box grows about 130 times and the radius by 6, so small colliders come to
            // cover many cells.
            if (colliders[3] is BoxCollider grow) grow.Size *= 1.5f;
            if (colliders[4] is SphereCollider swell) swell.Radius += 0.5f;
            // In frames 4, 8 and 12 the group carries its children along, the long boxes among
            // them.
            if (frame % 4 == 0) group.LocalPosition += new Vector3(30, 0, -20);
            fx.Runtime.Tick();
            Compare(frame, 300);
        }
    }

    [Fact]
    public void a_collider_that_moves_within_a_frame_is_hit_where_it_is_now()
    {
        SceneObject? target = null;
        using var fx = GameFixture.WithScenes(("S", scene =>
        {
            target = scene.Create("Target");
            target.LocalPosition = new Vector3(0, 0, 20);
            target.Add(new SphereCollider { Radius = 0.5f });
        }
        ));
        fx.Swap("S");
        var physics = fx.Runtime.Physics;
        Assert.True(physics.SegmentCast(new Vector3(0, 0, 15), new Vector3(0, 0, 25), PhysicsWorld.AllLayers, out var first));
        // The sphere's near side is at z = 20 - 0.5 = 19.5, which is 4.5 from the start at 15.
        Assert.Equal(4.5f, first.Distance, 0.001f);
        // a step's worth of movement after the grid was brought up to date this frame
        target!.LocalPosition = new Vector3(0.6f, 0, 20);
        // With its centre at x = 0.6 and radius 0.5, the sphere now begins at x = 0.1, so the old
        // line just misses it.
        Assert.False(physics.SegmentCast(new Vector3(0, 0, 15), new Vector3(0, 0, 25), PhysicsWorld.AllLayers, out _));
        Assert.True(physics.SegmentCast(new Vector3(0.6f, 0, 15), new Vector3(0.6f, 0, 25), PhysicsWorld.AllLayers, out _));
        // A segment whose ends coincide has no direction; the cast must answer with a plain miss.
        Assert.False(physics.SegmentCast(new Vector3(0, 0, 15), new Vector3(0, 0, 15), PhysicsWorld.AllLayers, out _));
    }
}
