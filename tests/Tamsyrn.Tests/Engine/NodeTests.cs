/*
 * Builds one nested tree of nodes that mixes components, child nodes, a callback given the parent
 * and a sequence of nodes, then reads the resulting scene objects back by name, path and captured
 * reference.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Tests.Engine;

public sealed class NodeTests
{
    private sealed class Mark : Component
    {
        public string Label { get; init; } = "";
    }

    [Fact]
    public void a_node_tree_builds_the_objects_in_written_order_with_their_components_and_switches()
    {
        var scene = new Scene("T");
        // Both are assigned inside the initializer below, so the test can compare those very
        // instances with what Build produced.
        Mark inner = null!;
        Node b = null!;
        var root = new Node("Root")
        {
            new Mark { Label = "r1" },
            new Node("A")
            {
                new Node("A1") { (inner = new Mark { Label = "a1" }) },
                new Node("A2", position: new Vector3(1, 2, 3), angles: new Vector3(0, 90, 0)),
            },
            new Mark { Label = "r2" },
            (b = new Node("B", active: false)),
            parent => _ = new SceneObject(scene, "Made", parent),
            Enumerable.Range(0, 3).Select(i => new Node("C" + i)),
        }.Build(scene);

        Assert.Same(root, scene.Roots.Single());
        // Components take no place among the children: the two marks are skipped, and the
        // callback's object sits between B and the sequence nodes, just where it was written.
        Assert.Equal(["A", "B", "Made", "C0", "C1", "C2"], root.Children.Select(c => c.Name));
        Assert.Equal(["r1", "r2"], root.Components.OfType<Mark>().Select(m => m.Label));
        Assert.Equal(["A1", "A2"], root.Find("A")!.Children.Select(c => c.Name));
        Assert.Same(root.Find("A/A1"), inner.Owner);
        Assert.Equal(new Vector3(1, 2, 3), root.Find("A/A2")!.LocalPosition);
        Assert.Equal(new Vector3(0, 90, 0), root.Find("A/A2")!.LocalEulerAngles);
        Assert.Same(root.Find("B"), b.Built);
        Assert.False(b.Built!.ActiveSelf);
        Assert.True(root.Find("A")!.ActiveSelf);
    }
}
