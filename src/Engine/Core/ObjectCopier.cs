/*
 * Duplicates a scene object tree in three passes. CopyTree first makes the objects and clones
 * their components, recording each original and its copy in a map and each component pair in a
 * list. Remap then rewrites the reference fields of every clone through that finished map, and
 * OnCopied runs last. The field lists Remap needs come from FieldsOf, which keeps them per type in
 * a cache shared by all copies.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies an object tree with its components. Fields that point into the copied tree are pointed at the
/// copies; lists are copied so that the copy never shares a list with the original; event handlers are
/// not carried over.
/// </summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly object Gate = new();
    /// <summary>
    /// Open generic definitions, so a HashSet&lt;int&gt; matches through its
    /// GetGenericTypeDefinition.
    /// </summary>
    private static readonly HashSet<Type> CopiedAsIs = new() { typeof(HashSet<>), typeof(Dictionary<,>) };

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It runs no constructor and copies
    /// references as they are, so a clone shares its lists and arrays with the original until Remap
    /// has run.
    /// </summary>
    private static readonly MethodInfo CloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Field values of any class are looked up in the map, so keys match by identity: an equal but
    /// distinct object must not be taken for one in the tree.
    /// </summary>
    public static SceneObject Copy(World world, SceneObject source, Scene scene) =>
        Copy(world, source, scene, new Dictionary<object, object>(ReferenceEqualityComparer.Instance),
            new List<(Component From, Component To)>());

    /// <summary>A copy that also leaves what each original became in <paramref name="map"/>, and the component pairs.</summary>
    public static SceneObject Copy(World world, SceneObject source, Scene scene, Dictionary<object, object> map,
        List<(Component From, Component To)> pairs)
    {
        var root = CopyTree(world, source, scene, null, map, pairs);
        // Waits for the whole tree, since a component on the root may point at a grandchild that
        // is copied last.
        foreach (var (from, to) in pairs) Remap(to, map);
        // A separate loop, so that each OnCopied finds all the other clones remapped too.
        foreach (var (from, to) in pairs) to.OnCopied(from);
        return root;
    }

    /// <summary>
    /// Works depth first, a parent before its children. The root gets a null parent, so it is not
    /// attached to the source's parent.
    /// </summary>
    private static SceneObject CopyTree(World world, SceneObject source, Scene scene, SceneObject? parent,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = world.CreateObject(source.Name, scene);
        copy.Tag = source.Tag;
        copy.InitActiveSelf(source.ActiveSelf);
        if (parent is not null) copy.Transform.SetParent(parent.Transform, keepWorld: false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalEulerAngles = source.Transform.LocalEulerAngles;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var c in source.Components)
        {
            // A skipped component gets no map entry, so a field that points at it keeps the
            // original reference.
            if (c.IsBeingDestroyed) continue;
            var clone = (Component)CloneMethod.Invoke(c, null)!;
            clone.ResetForCopy();
            // The copy has the same components as the original, so requirements are met already.
            copy.AttachCopied(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }

        for (int i = 0; i < source.Transform.ChildCount; i++)
            CopyTree(world, source.Transform.GetChild(i).SceneObject, scene, copy, map, pairs);
        return copy;
    }

    private static void Remap(Component target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value is null) continue;
            if (typeof(Delegate).IsAssignableFrom(f.FieldType))
            {
                // The clone took over the original's subscribers, and raising its event would call
                // them.
                f.SetValue(target, null);
                continue;
            }
            if (map.TryGetValue(value, out var mapped))
            {
                f.SetValue(target, mapped);
                continue;
            }
            if (value is Array array && !f.FieldType.GetElementType()!.IsValueType)
            {
                // Clone is shallow: an array of a child and an outside object becomes the child's
                // copy and that same outside object.
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                f.SetValue(target, copy);
                continue;
            }
            if (value is IList list && value.GetType().IsGenericType &&
                value.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e is not null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(target, copy);
                continue;
            }
            // Sets and dictionaries are copied as they are, so that a copy never shares one with its original.
            if (value.GetType().IsGenericType && CopiedAsIs.Contains(value.GetType().GetGenericTypeDefinition()))
                f.SetValue(target, Activator.CreateInstance(value.GetType(), value));
        }
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (Gate)
        {
            if (FieldsByType.TryGetValue(t, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // GetFields leaves out the private fields of base classes, so each level is asked for
            // its own. The walk stops before Component, whose fields Remap therefore leaves alone.
            for (var type = t; type is not null && type != typeof(Component); type = type.BaseType)
                list.AddRange(type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                             BindingFlags.DeclaredOnly));
            // MemberwiseClone has already copied value-type fields in full.
            fields = list.Where(f => !f.FieldType.IsValueType).ToArray();
            FieldsByType[t] = fields;
            return fields;
        }
    }
}
