using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tamsyrn.Engine.Core;

/// <summary>Creating objects from templates.</summary>
public static class SceneObjects
{
    /// <summary>
    /// Deep-copies <paramref name="template"/> (objects and components) under <paramref name="parent"/>
    /// (or as a root of the parent's scene / the template's scene). Component fields that point at objects or
    /// components inside the template are redirected to their copies; lists and arrays of such references are
    /// copied. The copy's lifecycle calls run at once if it lands active in a running scene.
    /// </summary>
    public static SceneObject Clone(SceneObject template, SceneObject? parent = null, Scene? scene = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var targetScene = parent?.Scene ?? scene ?? template.Scene;
        var copy = CopyTree(template, parent, targetScene, map, holdInactive: true);
        foreach (var (original, cloned) in map)
            if (original is Component) Remap((Component)cloned, map);
        copy.LocalPosition = template.LocalPosition;
        copy.LocalEulerAngles = template.LocalEulerAngles;
        copy.LocalScale = template.LocalScale;
        if (template.ActiveSelf)
        {
            copy.SetActiveSelfSilently(false);
            copy.SetActive(true);
        }
        return copy;
    }

    /// <summary>Clones at a world position and rotation, then places it under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null)
    {
        var copy = Clone(template, null, parent?.Scene ?? Runtime.Current?.Scene ?? template.Scene);
        copy.Position = position;
        copy.Rotation = rotation;
        if (parent is not null) copy.SetParent(parent, keepWorldPose: true);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Scene scene, Dictionary<object, object> map, bool holdInactive)
    {
        var copy = new SceneObject(scene, source.Name, parent);
        // the root copy stays inactive until its tree is complete, so no call sees a half-built copy
        copy.SetActiveSelfSilently(!holdInactive && source.ActiveSelf);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.LocalPosition = source.LocalPosition;
        copy.LocalEulerAngles = source.LocalEulerAngles;
        copy.LocalScale = source.LocalScale;
        map[source] = copy;
        foreach (var c in source.Components)
        {
            if (!c.IsAlive) continue;
            var cc = c.CloneShallow();
            cc.Attach(copy);
            copy.ComponentList.Add(cc);
            map[c] = cc;
        }
        foreach (var child in source.Children)
            if (!child.IsDestroyed) CopyTree(child, copy, scene, map, holdInactive: false);
        return copy;
    }

    private const DynamicallyAccessedMemberTypes Fields = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        for (var t = copy.GetType(); t != typeof(Component); t = BaseComponentType(t))
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.Name.Contains("k__BackingField", StringComparison.Ordinal)) { RemapInPlace(f.GetValue(copy), map); continue; }
                var value = f.GetValue(copy);
                if (value is null) continue;
                var replaced = Replace(value, map);
                if (!ReferenceEquals(replaced, value)) f.SetValue(copy, replaced);
            }
        }
    }

    /// <summary>The next class up from a component class; it is a component class too, or Component itself.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "every class between a component's own type and Component derives from Component, whose type-level annotation keeps the fields of each of them")]
    [return: DynamicallyAccessedMembers(Fields)]
    private static Type BaseComponentType([DynamicallyAccessedMembers(Fields)] Type type) => type.BaseType!;

    private static object Replace(object value, Dictionary<object, object> map)
    {
        if (value is SceneObject or Component) return map.TryGetValue(value, out var m) ? m : value;
        if (value is Array array && IsReferenceElement(array.GetType().GetElementType()))
        {
            var copy = (Array)array.Clone();
            for (var i = 0; i < copy.Length; i++)
                if (copy.GetValue(i) is { } item && map.TryGetValue(item, out var mi)) copy.SetValue(mi, i);
            return copy;
        }
        if (value is IList list && IsReferenceList(value.GetType()))
        {
            var copy = NewList(value.GetType());
            foreach (var item in list) copy.Add(item is not null && map.TryGetValue(item, out var mi) ? mi : item);
            return copy;
        }
        return value;
    }

    /// <summary>A new empty list of the same type as a field's <c>List&lt;T&gt;</c> of objects or components.</summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "only List<T> reaches here (IsReferenceList), and its parameterless constructor is kept by the dependency above")]
    private static IList NewList(Type listType) => (IList)Activator.CreateInstance(listType)!;

    private static bool IsReferenceList(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsReferenceElement(t.GetGenericArguments()[0]);

    private static void RemapInPlace(object? value, Dictionary<object, object> map)
    {
        if (value is IList list && value.GetType().IsGenericType && IsReferenceElement(value.GetType().GetGenericArguments()[0]))
            for (var i = 0; i < list.Count; i++)
                if (list[i] is { } item && map.TryGetValue(item, out var mi)) list[i] = mi;
    }

    private static bool IsReferenceElement(Type? t) =>
        t is not null && (typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t));
}
