using System.Collections;
using System.Numerics;

namespace Tamsyrn.Engine.Core;

/// <summary>
/// A scene object written down as a tree, for builders: a name, the components and the child nodes given in its
/// collection initialiser, in order. <see cref="Build(SceneObject)"/> makes the real objects, depth first, each
/// component added before the children, so the result is the same as creating them one by one.
/// Capture what the builder needs by assigning inline: a component (<c>title = new UiText { … }</c>) or a node,
/// whose <see cref="Built"/> object is there once the tree is built.
/// </summary>
public sealed class Node : IEnumerable
{
    private readonly List<object> _parts = new();

    /// <param name="position">Local position, for objects placed in the world.</param>
    /// <param name="angles">Local Euler angles in degrees.</param>
    public Node(string name, bool active = true, Vector3? position = null, Vector3? angles = null)
    {
        Name = name;
        Active = active;
        Position = position;
        Angles = angles;
    }

    public string Name { get; }

    /// <summary>False: the object is switched off once its subtree is built.</summary>
    public bool Active { get; }

    public Vector3? Position { get; }
    public Vector3? Angles { get; }

    /// <summary>The object made from this node; null until <see cref="Build(SceneObject)"/> ran.</summary>
    public SceneObject? Built { get; private set; }

    public void Add(Component component) => _parts.Add(component);

    public void Add(Node child) => _parts.Add(child);

    /// <summary>
    /// A part made by a builder method (one that takes the parent object), in its place among the children:
    /// <c>parent => loading = LoadingOverlay(parent, …)</c>.
    /// </summary>
    public void Add(Action<SceneObject> build) => _parts.Add(build);

    /// <summary>Adds every node of <paramref name="children"/> (a list made in a loop).</summary>
    public void Add(IEnumerable<Node> children) => _parts.AddRange(children);

    /// <summary>Makes the object under <paramref name="parent"/> and returns it.</summary>
    public SceneObject Build(SceneObject parent) => Make(new SceneObject(parent.Scene, Name, parent));

    /// <summary>Makes the object as a root of <paramref name="scene"/> and returns it.</summary>
    public SceneObject Build(Scene scene) => Make(new SceneObject(scene, Name));

    private SceneObject Make(SceneObject obj)
    {
        Built = obj;
        if (Position is { } position) obj.LocalPosition = position;
        if (Angles is { } angles) obj.LocalEulerAngles = angles;
        foreach (var part in _parts)
            if (part is Component component) obj.Add(component);
        foreach (var part in _parts)
            if (part is Node child) child.Build(obj);
            else if (part is Action<SceneObject> build) build(obj);
        if (!Active) obj.SetActive(false);
        return obj;
    }

    IEnumerator IEnumerable.GetEnumerator() => _parts.GetEnumerator();
}
