/*
 * Moves, re-parents, resizes and clones a box collider, and casts a ray after each change to see
 * that the physics world answers for the present pose. The expected distances are those from the
 * ray's origin to the near face of the box. A second test toggles a renderer and reads the
 * renderer list without running a frame in between. Both set up their scene through the fixture
 * and swap to it before touching the runtime.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Tests.Engine;

/// <summary>Cached collider bounds and box inverses follow every move, re-parent, reshape and copy.</summary>
public sealed class PhysicsCacheTests
{
    [Fact]
    public void a_ray_finds_colliders_where_they_are_now()
    {
        SceneObject? parent = null;
        SceneObject? box = null;
        BoxCollider? collider = null;
        using var fx = GameFixture.WithScenes(("S", scene =>
        {
            parent = scene.Create("Parent");
            box = new SceneObject(scene, "Box", parent) { LocalPosition = new Vector3(0, 0, 10) };
            collider = box.Add(new BoxCollider { Size = Vector3.One });
        }
        ));
        fx.Swap("S");
        var physics = fx.Runtime.Physics;
        bool Hit(Vector3 origin, out float d)
        {
            var found = physics.Raycast(origin, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out var hit);
            d = hit.Distance;
            return found;
        }

        Assert.True(Hit(Vector3.Zero, out var d0));
        // The unit box is centred at z = 10, so its near face is at 10 - 0.5 = 9.5.
        Assert.Equal(9.5f, d0, 0.01f);
        box!.LocalPosition = new Vector3(5, 0, 10);
        Assert.False(Hit(Vector3.Zero, out _));
        Assert.True(Hit(new Vector3(5, 0, 0), out _));
        parent!.LocalPosition = new Vector3(0, 0, 20);
        Assert.True(Hit(new Vector3(5, 0, 0), out var d1));
        // The parent's 20 adds to the local 10: centre at 30, near face at 29.5.
        Assert.Equal(29.5f, d1, 0.01f);
        collider!.Size = new Vector3(1, 1, 5);
        Assert.True(Hit(new Vector3(5, 0, 0), out var d2));
        // A depth of 5 reaches 2.5 towards the ray, so 30 - 2.5 = 27.5.
        Assert.Equal(27.5f, d2, 0.01f);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        // The turn swings the box about its parent, leaving its centre 10 units from the axis in
        // x; its long side now lies along x but reaches only 2.5, short of the ray at x = 5.
        Assert.False(Hit(new Vector3(5, 0, 0), out _));

        var copy = SceneObjects.Clone(box, parent: null);
        copy.LocalPosition = new Vector3(-7, 0, 3);
        Assert.True(Hit(new Vector3(-7, 0, 0), out var d3));
        // 3 - 2.5 = 0.5 shows that the copy has the resized depth but not the old parent's turn,
        // which would have given 3 - 0.5 = 2.5.
        Assert.Equal(0.5f, d3, 0.01f);
    }

    [Fact]
    public void a_renderer_switched_off_and_on_within_a_frame_is_listed_once()
    {
        MeshRenderer? r = null;
        using var fx = GameFixture.WithScenes(("S", scene => r = scene.Create("Flash").Add(new MeshRenderer())));
        fx.Swap("S");
        for (var i = 0; i < 5; i++)
        {
            r!.Enabled = false;
            r.Enabled = true;
        }
        Assert.Single(fx.Runtime.Renderers.All, x => x == r);
        r!.Enabled = false;
        Assert.DoesNotContain(r, fx.Runtime.Renderers.All);
    }
}
