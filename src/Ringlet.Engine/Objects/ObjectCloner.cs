/*
 * Copies an object tree in two passes, then puts the result in place. CloneNode first builds every
 * object and component and records each source with its clone in a map; CopyFields then fills the
 * fields, using that map to redirect references. The passes cannot be merged, because a field may
 * point to a node that comes later in the tree. Only after that does the root leave the template
 * store and have its components activated, so hooks find their fields filled. Reflection results
 * are cached per type in static dictionaries shared by all calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Ringlet.Engine.Objects;

/// <summary>
/// Clones an object tree with its components. Authored fields (public, or marked
/// <see cref="SerializeFieldAttribute"/>) are copied; references into the cloned tree are remapped to the
/// clones; assets and outside references are shared; [Serializable] plain classes are copied by value;
/// everything else (event channels, runtime state) starts fresh from the component's own constructor.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> AuthoredFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> AllFields = new();
    /// <summary>
    /// Marks a value that must not be copied. Null cannot serve, since it is a valid field value
    /// that is copied.
    /// </summary>
    private static readonly object Skip = new();

    internal static GameObject Clone(World world, GameObject template, Transform? parent, bool worldPositionStays)
    {
        // Keys are compared by identity, so a component type that overrides Equals cannot be
        // mistaken for another.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Clone)>();

        // Build the clone in the template store so no creation hook runs before its fields are set.
        var root = CloneNode(world, template, null, map, pairs);
        foreach (var (source, clone) in pairs)
            CopyFields(source, clone, map);

        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays);
        }
        else
        {
            // The clone holds the template's local pose, which differs from its world pose if the
            // template has a parent. With local x = 1 under an unrotated, unscaled parent at x =
            // 10, the clone lands at 11 when worldPositionStays is true and at 1 otherwise.
            var pos = template.Transform.Position;
            var rot = template.Transform.Rotation;
            root.MoveRootToScene(world.Scenes.SceneForNewObjects);
            if (worldPositionStays)
            {
                root.Transform.Position = pos;
                root.Transform.Rotation = rot;
            }
        }
        root.UpdateActiveInHierarchy();
        // If the active flag did not change on leaving the template store, the update above
        // returned early and activated nothing; this call covers that case.
        if (!root.Scene.SuppressesAwake)
            root.ActivateTreeAfterBuild();
        return root;
    }

    private static GameObject CloneNode(World world, GameObject source, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        // Uses the runtime type, so a Transform subclass is cloned as itself.
        var transformType = source.Transform.GetType();
        Func<GameObject, Transform> factory = g => CreateTransform(transformType, g);
        var go = parent is null
            ? new GameObject(world, world.Scenes.TemplateScene, source.Name, factory)
            : new GameObject(source.Name, factory, parent);
        go.Layer = source.Layer;
        go.Tag = source.Tag;
        CopyTransform(source.Transform, go.Transform);
        if (!source.ActiveSelf)
            go.SetActive(false);
        // Fields may refer to an object through either its GameObject or its Transform, so both
        // are mapped.
        map[source] = go;
        map[source.Transform] = go.Transform;

        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
                continue;
            var clone = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true) ??
                                    throw new InvalidOperationException($"Cannot clone {c.GetType().FullName}."));
            // Set before the component is attached, when the setter only stores the flag and calls
            // no hook. The field copy would miss it, as it stops short of Component.
            clone.Enabled = c.Enabled;
            go.AddComponent(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }

        for (var i = 0; i < source.Transform.ChildCount; i++)
            CloneNode(world, source.Transform.GetChild(i).GameObject, go.Transform, map, pairs);
        return go;
    }

    /// <summary>
    /// Each transform type needs a constructor taking its GameObject; it need not be public.
    /// </summary>
    private static Transform CreateTransform(Type type, GameObject owner) =>
        (Transform)Activator.CreateInstance(type, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            null, new object[] { owner }, null)!;

    private static void CopyTransform(Transform source, Transform target)
    {
        target.SetLocalPositionAndRotation(source.LocalPosition, source.LocalRotation);
        target.LocalScale = source.LocalScale;
        // Subclasses (UI rectangles) keep plain value fields: anchors, pivot, size.
        for (var t = source.GetType(); t != typeof(Transform) && t is not null; t = t.BaseType)
        {
            // Reflection does not return a base class's private fields from a derived type, so
            // each level is read separately.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType || f.FieldType == typeof(string))
                    f.SetValue(target, f.GetValue(source));
            }
        }
    }

    private static void CopyFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (var f in AuthoredFields.GetOrAdd(source.GetType(), FindAuthoredFields))
        {
            var value = CloneValue(f.GetValue(source), map);
            // A skipped field keeps what the clone's constructor gave it, while a null in the
            // source overwrites that default.
            if (!ReferenceEquals(value, Skip))
                f.SetValue(target, value);
        }
    }

    /// <summary>
    /// Returns the value to store, or Skip. Copies of plain data are not entered in the map, so two
    /// fields sharing one list end up with two separate lists.
    /// </summary>
    private static object? CloneValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case Delegate:
                return Skip;
            // Tested before IAsset, so a component that is also an asset is still remapped. An
            // object outside the cloned tree is not in the map and is returned unchanged.
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case IAsset:
                return value;
        }

        var type = value.GetType();
        // A struct is taken whole and its fields are not walked, so references inside it are not
        // remapped.
        if (type.IsValueType)
            return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                var v = CloneValue(array.GetValue(i), map);
                // A skipped element becomes null to keep the others at their indexes: a delegate
                // in slot 1 of 3 leaves null there. Value-type elements never yield Skip.
                copy.SetValue(ReferenceEquals(v, Skip) ? null : v, i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
            {
                var v = CloneValue(item, map);
                list.Add(ReferenceEquals(v, Skip) ? null : v);
            }
            return list;
        }
        // The namespace test keeps out library types such as Dictionary, which are marked
        // serializable too but would have their internals copied field by field.
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var f in AllFields.GetOrAdd(type, FindAllFields))
            {
                var v = CloneValue(f.GetValue(value), map);
                if (!ReferenceEquals(v, Skip))
                    f.SetValue(copy, v);
            }
            return copy;
        }
        return Skip;
    }

    private static FieldInfo[] FindAuthoredFields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Ends below Component, so the owner link and lifecycle flags are never candidates.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A read-only field keeps the instance made by the clone's own constructor.
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))
                    fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    private static FieldInfo[] FindAllFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Private and read-only fields count here, unlike in components, because a plain
                // data object is copied in full.
                if (!f.IsDefined(typeof(NonSerializedAttribute)))
                    fields.Add(f);
            }
        }
        return fields.ToArray();
    }
}
