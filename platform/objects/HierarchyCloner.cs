/*
 * Copies an object tree in three passes that must run in this order. CopyTree builds the new
 * objects with shallow component copies and records each source and its copy in a map, Remap
 * points the copies' fields at mapped objects, and then each copy is told it was cloned. Remapping
 * waits for the full map because a field may refer to an object copied later in the walk.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Racer.Platform.Objects;

/// <summary>Copies a live hierarchy for <see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/>.</summary>
internal static class HierarchyCloner
{
    /// <summary>
    /// Reflection results per component type, shared by engines on different threads, hence the
    /// concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static GameObject Clone(GameObject original)
    {
        // Compared by reference, so the hash does not rest on InstanceId, which can be renewed.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = CopyTree(original, null, map, copies);
        foreach (var c in copies) Remap(c, map);
        foreach (var c in copies) c.CallOnCloned();
        return root;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<Component> copies)
    {
        var go = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        go.SetActiveSelfRaw(src.ActiveSelf);
        map[src] = go;
        map[src.Transform] = go.Transform;
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.CopyLocalPose(src.Transform);
        foreach (var c in src.ComponentList)
        {
            // The new object already has its own Transform, which took the source's local pose
            // above.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = c.CloneShallow();
            copy.Attach(go);
            // Added directly and not through AddComponent, so no sync runs on a copy whose fields
            // still point at the source.
            go.ComponentList.Add(copy);
            HierarchyChanges.Mark();
            map[c] = copy;
            copies.Add(copy);
        }
        foreach (var child in src.Transform.Children.ToArray())
            CopyTree(child.GameObject, go.Transform, map, copies);
        return go;
    }

    private static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            switch (value)
            {
                // References outside the copied tree are not in the map and stay shared.
                case EngineObject eo when map.TryGetValue(eo, out var mapped):
                    f.SetValue(c, mapped);
                    break;
                case Array array:
                    // The shallow copy still shares the source's array. With one element inside
                    // the tree and one outside, the new array holds the first one's copy and the
                    // same second object.
                    var arrCopy = (Array)array.Clone();
                    for (var i = 0; i < arrCopy.Length; i++)
                        if (arrCopy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) arrCopy.SetValue(m, i);
                    f.SetValue(c, arrCopy);
                    break;
                case IList list when IsGeneric(value, typeof(List<>)):
                    var listCopy = (IList)Activator.CreateInstance(value.GetType(), list)!;
                    for (var i = 0; i < listCopy.Count; i++)
                        if (listCopy[i] is EngineObject e && map.TryGetValue(e, out var m)) listCopy[i] = m;
                    f.SetValue(c, listCopy);
                    break;
                // These get a new container with the same items; the map is not applied to them.
                case not null when IsGeneric(value, typeof(Dictionary<,>)) || IsGeneric(value, typeof(HashSet<>)) || IsGeneric(value, typeof(Queue<>)):
                    f.SetValue(c, Activator.CreateInstance(value.GetType(), value));
                    break;
            }
        }
    }

    private static bool IsGeneric(object value, Type definition) =>
        value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == definition;

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Private fields of a base are only returned for the base itself, so each level is read in
        // turn. Stopping at Component and Behaviour keeps their own state, such as the owner, out
        // of the remapping.
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(Behaviour); cur = cur.BaseType)
        {
            // The shallow copy already duplicated value types, and strings can be shared.
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
        }
        return [.. list];
    });
}
