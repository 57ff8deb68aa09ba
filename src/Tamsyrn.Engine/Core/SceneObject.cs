using System.Numerics;

namespace Tamsyrn.Engine.Core;

/// <summary>
/// A node of a scene: a name, a transform, a layer, ordered children and components.
/// Switching an object on or off runs the lifecycle calls of its subtree at once
/// (see <see cref="Component"/> for the order).
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private int _layer;

    /// <summary>Creates a root object of <paramref name="scene"/>; it is active unless switched off.</summary>
    public SceneObject(Scene scene, string name, SceneObject? parent = null)
    {
        Scene = scene;
        Name = name;
        if (parent is null)
            scene.AddRoot(this);
        else
        {
            Parent = parent;
            parent._children.Add(this);
            _layer = parent._layer;
        }
    }

    public string Name { get; set; }
    public Scene Scene { get; internal set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own switch, the one game code turns on and off.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>True when this object and all its ancestors are switched on and its scene is running.</summary>
    public bool ActiveInHierarchy => ActiveSelf && (Parent?.ActiveInHierarchy ?? Scene.IsLive) && !IsDestroyed;

    /// <summary>True once destroyed (or scheduled for destruction at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Physics and drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers run from 0 to 31");
            _layer = value;
        }
    }

    /// <summary>Free-form tag used by game code (a role, a body part, cover…).</summary>
    public string? Tag { get; set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees: roll about Z, then pitch about X, then yaw about Y.</summary>
    public Vector3 LocalEulerAngles { get => _localEuler; set { _localEuler = value; MarkDirty(); } }

    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Quaternion LocalRotation
    {
        get => EulerToQuaternion(_localEuler);
        set { _localEuler = QuaternionToEuler(value); MarkDirty(); }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world transform.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Quaternion.Normalize(Parent.Rotation * LocalRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>World direction of the local +Z axis.</summary>
    public Vector3 Forward => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, WorldMatrix));
    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, WorldMatrix));
    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, WorldMatrix));

    /// <summary>
    /// Marks the pose just set as a cut, not motion (a respawn, a camera cut, a pooled object placed anew): a window
    /// that draws between game ticks shows it at once instead of sliding to it from the last tick's pose. It holds
    /// for the whole subtree, until the end of the tick.
    /// </summary>
    public void CutPose()
    {
        PoseCut = true;
        foreach (var child in _children) child.CutPose();
    }

    /// <summary>
    /// Switches the object on or off. When this changes whether the subtree is active in the hierarchy,
    /// the creation, enable or disable calls of the subtree run before this returns.
    /// </summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        ActiveSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive) return;
        if (isActive) Lifecycle.ActivateSubtree(this);
        else Lifecycle.DeactivateSubtree(this);
    }

    /// <summary>Adds a component built by the caller (object initialisers welcome).</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("the component already belongs to an object");
        component.Attach(this);
        _components.Add(component);
        if (ActiveInHierarchy) Lifecycle.ActivateComponent(component);
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public T? GetInChildren<T>(bool includeInactive = true) where T : class
    {
        var own = Get<T>();
        if (own is not null && (includeInactive || ActiveInHierarchy)) return own;
        foreach (var child in _children)
        {
            var found = child.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetAllInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && c.IsAlive) into.Add(t);
        foreach (var child in _children) child.GetAllInChildren(into, includeInactive);
    }

    public T? GetInParents<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.Get<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("HUD/Pause/Resume").</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
                if (child.Name == part && !child.IsDestroyed) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The path from the scene root, for messages.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: a root of its scene), keeping its world pose
    /// when <paramref name="keepWorldPose"/> is set. Activation changes run their lifecycle calls.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");
        var wasActive = ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        if (Parent is null) Scene.RemoveRoot(this);
        else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null) Scene.AddRoot(this);
        else
        {
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
            parent._children.Add(this);
        }
        MarkDirty();
        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        else CutPose();
        var isActive = ActiveInHierarchy;
        if (wasActive && !isActive) Lifecycle.DeactivateSubtree(this);
        else if (!wasActive && isActive) Lifecycle.ActivateSubtree(this);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in _children) child.MoveToScene(scene);
    }

    /// <summary>Destroys the object and its subtree at the end of the current frame.</summary>
    public void Destroy() => Scene.Runtime?.DestroyAtEndOfFrame(this);

    internal void RemoveFromParent()
    {
        if (Parent is null) Scene.RemoveRoot(this);
        else Parent._children.Remove(this);
    }

    internal void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        TransformVersion++;
        foreach (var child in _children) child.MarkDirty();
    }

    internal void ForceDirty()
    {
        _worldDirty = true;
        TransformVersion++;
        foreach (var child in _children) child.ForceDirty();
    }

    /// <summary>Bumped each time the world transform becomes stale; with <see cref="WorldClean"/> it lets colliders cache their bounds.</summary>
    internal int TransformVersion { get; private set; }

    internal bool WorldClean => !_worldDirty;

    /// <summary>Where <see cref="Rendering.PoseHistory"/> kept this object's poses at the last tick (checked before use).</summary>
    internal int PoseSlot = -1;

    /// <summary>Set by <see cref="CutPose"/>; the next tick's poses start here instead of blending from the last.</summary>
    internal bool PoseCut;

    internal List<SceneObject> ChildList => _children;
    internal List<Component> ComponentList => _components;

    internal void SetActiveSelfSilently(bool value) => ActiveSelf = value;

    public static Quaternion EulerToQuaternion(Vector3 eulerDegrees)
    {
        const float d2r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * d2r, eulerDegrees.X * d2r, eulerDegrees.Z * d2r);
    }

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        const float r2d = 180f / MathF.PI;
        // inverse of yaw (Y) * pitch (X) * roll (Z)
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch * r2d, yaw * r2d, roll * r2d);
    }

    public override string ToString() => Path;
}
