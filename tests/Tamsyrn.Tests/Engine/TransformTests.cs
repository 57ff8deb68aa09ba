/*
 * Compares two ways of reaching a child's world rotation, by matrix and by quaternion, for several
 * pairs of parent and child angles, then moves the child to another parent and checks that its
 * world pose stays put.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Tests.Engine;

public sealed class TransformTests
{
    [Theory]
    [InlineData(0, 90, 0, 30, 0, 0)]
    [InlineData(20, 45, 10, -15, 120, 5)]
    [InlineData(-80, 200, 0, 0, -30, 60)]
    public void world_rotation_agrees_with_the_world_matrix_and_reparenting_keeps_the_pose(float px, float py, float pz, float lx, float ly, float lz)
    {
        var scene = new Scene("T");
        var parent = scene.Create("P");
        parent.LocalEulerAngles = new Vector3(px, py, pz);
        parent.LocalPosition = new Vector3(3, 1, -2);
        var child = new SceneObject(scene, "C", parent) { LocalEulerAngles = new Vector3(lx, ly, lz), LocalPosition = new Vector3(0, 0, 5) };

        // TransformNormal leaves out the translation, so the parent's offset cannot disturb the
        // direction.
        var fromMatrix = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, child.WorldMatrix));
        var fromQuaternion = Vector3.Transform(Vector3.UnitZ, child.Rotation);
        Assert.True(Vector3.Distance(fromMatrix, fromQuaternion) < 1e-4f, $"{fromMatrix} vs {fromQuaternion}");

        // Read before the move, since the child's world pose is worked out from its parent.
        var position = child.Position;
        var forward = child.Forward;
        var other = scene.Create("O");
        other.LocalEulerAngles = new Vector3(10, -70, 0);
        // The new parent differs in both angle and position, so the child's local values have to
        // change for its world pose to hold.
        child.SetParent(other, keepWorldPose: true);
        Assert.True(Vector3.Distance(position, child.Position) < 1e-3f);
        Assert.True(Vector3.Distance(forward, child.Forward) < 1e-3f);
    }
}
