/*
 * Runs the created, enabled, disabled and destroyed callbacks of components when the activity of
 * their scene object changes. SceneObject changes its switch or parent first and then calls in, so
 * the walks here read the new state, handling an object's components before its children. The
 * flags Created, EnabledNow and Destroyed are written before the matching callback, so a callback
 * that re-enters this code does not trigger itself again.
 */
namespace Tamsyrn.Engine.Core;

/// <summary>The engine's lifecycle transitions; the order rules are described on <see cref="Component"/>.</summary>
internal static class Lifecycle
{
    public static void ActivateSubtree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.ComponentList;
        // Indexing with a fresh Count tolerates callbacks that add components, where a foreach
        // would throw.
        for (var i = 0; i < components.Count; i++)
        {
            // An earlier callback may have switched the object off or destroyed it.
            if (!obj.ActiveInHierarchy) return;
            ActivateComponent(components[i]);
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!obj.ActiveInHierarchy) return;
            var child = children[i];
            if (child.ActiveSelf) ActivateSubtree(child);
        }
    }

    public static void ActivateComponent(Component c)
    {
        if (c.Destroyed || !c.Owner.ActiveInHierarchy) return;
        if (!c.Created)
        {
            c.Created = true;
            c.Runtime.Guard(static x => x.CallCreated(), c);
            // Created stays set when this returns, so a later activation goes straight to
            // enabling.
            if (c.Destroyed || !c.Owner.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledNow)
        {
            c.EnabledNow = true;
            c.Runtime.RegisterEnabled(c);
            c.Runtime.Guard(static x => x.CallEnabled(), c);
        }
    }

    public static void DeactivateSubtree(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed) continue;
            // Routines stop even on a component that is not enabled, for which DisableComponent
            // returns early.
            c.Runtime.Routines.StopAll(c);
            DisableComponent(c);
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) DeactivateSubtree(children[i]);
    }

    public static void DisableComponent(Component c)
    {
        if (!c.EnabledNow) return;
        c.EnabledNow = false;
        c.Runtime.UnregisterEnabled(c);
        c.Runtime.Guard(static x => x.CallDisabled(), c);
    }

    /// <summary>Destroys a subtree now: disable calls for what was enabled, then destroy calls for what was created.</summary>
    public static void DestroySubtree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Must precede DestroyRecursive, which sets IsDestroyed and thereby makes
        // ActiveInHierarchy false.
        if (obj.ActiveInHierarchy) DeactivateSubtree(obj);
        DestroyRecursive(obj);
    }

    private static void DestroyRecursive(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.ComponentList)
        {
            if (c.Destroyed) continue;
            var runtime = obj.Scene.Runtime;
            runtime?.Routines.StopAll(c);
            c.Destroyed = true;
            c.InvokeEpoch++;
            if (c.EnabledNow) { c.EnabledNow = false; runtime?.UnregisterEnabled(c); }
            // A component that was never activated gets no destroy call.
            if (c.Created) { if (runtime is null) c.CallDestroyed(); else runtime.Guard(static x => x.CallDestroyed(), c); }
        }
        foreach (var child in obj.ChildList) DestroyRecursive(child);
    }
}
