using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.Timing;

namespace Tamsyrn.Engine.Core;

/// <summary>
/// Base of every behaviour attached to a <see cref="SceneObject"/>.
/// </summary>
/// <remarks>
/// Lifecycle, in the order the calls run:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, the first time the object is active in the hierarchy
/// (at once when the component is added to an active object of a running scene).</item>
/// <item><see cref="OnEnabled"/>: each time the component becomes active and enabled, right after
/// <see cref="OnCreated"/> the first time.</item>
/// <item><see cref="OnFirstFrame"/>: once, at the start of the first frame after it was first enabled,
/// before its first <see cref="OnFrame"/>; for the components of a newly loaded scene, right after the swap,
/// before that scene is first drawn.</item>
/// <item><see cref="OnFrame"/> then <see cref="OnLateFrame"/>: every frame while active and enabled.</item>
/// <item><see cref="OnDisabled"/>: each time it stops being active and enabled.</item>
/// <item><see cref="OnDestroyed"/>: once, when its object is destroyed or its scene unloaded, if it was created.</item>
/// </list>
/// When a subtree becomes active, objects are visited depth first (parent before children, children in
/// order) and each component gets its creation call and then its enable call before the next component
/// is visited. All of this happens inside the call that switched the object on, so a component switched on
/// by another component's call has run its creation and enable calls when that switch returns.
/// Before each call the engine checks that the object is still active: if a call switches its own object
/// off, the remaining components of that subtree get no calls until it is switched on again, and the ones
/// already enabled get their disable call at once.
/// </remarks>
// cloning copies and redirects every field of a component (its own and its base classes'), and enabling it looks
// up which frame calls it overrides: both reflect over the concrete type, so every component type keeps its fields
// and methods
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
    | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private SceneObject? _owner;
    private bool _enabled = true;

    internal bool Created;
    internal bool EnabledNow;
    internal bool FirstFrameDone;
    internal bool FirstFrameQueued;
    internal bool Destroyed;
    internal int InvokeEpoch;
    internal int FrameSlot = -1;
    internal int LateFrameSlot = -1;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException("the component is not attached");

    /// <summary>The engine instance the component runs in.</summary>
    public Runtime Runtime => Owner.Scene.Runtime ?? throw new InvalidOperationException("the scene is not running");

    /// <summary>The game's preference store.</summary>
    public IPreferenceStore Prefs => Runtime.Prefs;

    /// <summary>True until the component (or its object) is destroyed.</summary>
    public bool IsAlive => !Destroyed && _owner is not null;

    public bool IsActiveAndEnabled => EnabledNow;

    /// <summary>The component's own switch; turning it off stops its frame calls and runs <see cref="OnDisabled"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner is null || !Owner.ActiveInHierarchy || Destroyed) return;
            if (value) Lifecycle.ActivateComponent(this);
            else Lifecycle.DisableComponent(this);
        }
    }

    internal bool IsAttached => _owner is not null;
    internal void Attach(SceneObject owner) => _owner = owner;
    internal void Detach() => _owner = null;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    internal void CallCreated() => OnCreated();
    internal void CallEnabled() => OnEnabled();
    internal void CallFirstFrame() => OnFirstFrame();
    internal void CallFrame() => OnFrame();
    internal void CallLateFrame() => OnLateFrame();
    internal void CallDisabled() => OnDisabled();
    internal void CallDestroyed() => OnDestroyed();

    /// <summary>
    /// Calls <paramref name="method"/> after <paramref name="seconds"/> of scaled game time. The call fires in
    /// the first frame whose scaled clock has reached its due time, even while the object is inactive,
    /// and dies with the component.
    /// </summary>
    public DelayedCall Invoke(Action method, float seconds) => Runtime.Scheduler.Schedule(this, method, seconds);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => InvokeEpoch++;

    /// <summary>True while a delayed call of <paramref name="method"/> is pending.</summary>
    public bool IsInvoking(Action method) => Runtime.Scheduler.IsPending(this, method);

    /// <summary>
    /// Starts a background routine. It runs at once up to its first yield, then is resumed every frame
    /// until it ends; it stops when its object is switched off or destroyed.
    /// Yield null (next frame), <see cref="Wait.Seconds"/>, <see cref="Wait.RealSeconds"/>,
    /// <see cref="Wait.ForTask"/>, <see cref="Wait.Until"/> or another routine.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutines() => Runtime.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => Owner.Get<T>();

    /// <summary>Makes a shallow copy used by <see cref="SceneObjects.Clone"/>; engine state is reset.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy._owner = null;
        copy.Created = false;
        copy.EnabledNow = false;
        copy.FirstFrameDone = false;
        copy.FirstFrameQueued = false;
        copy.Destroyed = false;
        copy.InvokeEpoch = 0;
        copy.FrameSlot = -1;
        copy.LateFrameSlot = -1;
        return copy;
    }

    public override string ToString() => $"{GetType().Name} on {(_owner is null ? "(detached)" : Owner.Path)}";
}
