/*
 * Keeps one object's component list and active state, and passes each change on to the running
 * engine. Adding a component, switching activity or changing the parent edits the local state
 * first, then hands over to Engine.Current.Lifecycle, which works out from that state which
 * callbacks run. Inside a construction scope nothing wakes yet, so the Instantiate overloads can
 * build, rename, parent and place a copy before its Awake. Component lookups read the component
 * list or walk the Transform tree, while the static finders go through a snapshot of the world.
 */
using System.Reflection;
using Racer.Platform.Scenes;
using Racer.Platform.Timing;

namespace Racer.Platform.Objects;

/// <summary>
/// An object of a scene: a name, a tag, a layer, a transform and components. New objects are
/// roots of the active scene. Inside <see cref="Construct"/> nothing wakes until the outermost
/// scope ends, so builders can add all components before any <c>Awake</c> runs.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// In the order added, with the Transform at index 0 from the constructor. GetComponent returns
    /// the first match in this order, and Instantiate of a component finds its copy by index.
    /// </summary>
    private readonly List<Component> _components = [];
    private string _name;
    private int _layer;
    /// <summary>
    /// The object's own switch. ActiveInHierarchy also takes the parents into account.
    /// </summary>
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        _name = name;
        Transform = new Transform();
        // The Transform is attached by hand and not through AttachComponent, so no lifecycle sync
        // runs for it here.
        Transform.Attach(this);
        _components.Add(Transform);
        var world = Engine.Current.World;
        Scene = Engine.Current.Scenes.ActiveScene;
        ActiveInHierarchy = true;
        // Comes last, so the world receives an object whose transform, scene and active flag are
        // already set.
        world.Register(this);
    }

    public override string Name
    {
        get => _name;
        // Null assigned here is stored as an empty string.
        set => _name = value ?? "";
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>The physics and camera layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // 0 and 31 pass; -1 and 32 throw and leave the old layer in place.
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            _layer = value;
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene Scene { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        // Setting the same value again, or touching a destroyed object, runs no callbacks and
        // counts no change.
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        HierarchyChanges.Mark();
        // Needs the new flag already stored, because it recomputes ActiveInHierarchy for this
        // object and everything below it. Under an inactive parent, SetActive(true) sets
        // ActiveSelf but ActiveInHierarchy stays false and nothing wakes.
        Engine.Current.Lifecycle.SyncTree(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The constructor already made the object's Transform, so a second one is refused. An
        // abstract type could not be created at all.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// The owner is set before the sync, since Sync returns at once for a component without an
    /// object. Outside a construction scope, on an active object, Awake has run by the time
    /// AddComponent returns, so values the caller sets on the result come after it.
    /// </summary>
    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        c.Attach(this);
        _components.Add(c);
        HierarchyChanges.Mark();
        Engine.Current.Lifecycle.Sync(c);
    }

    /// <summary>
    /// Lifecycle calls this after a single component's disable and destroy callbacks. Destroying a
    /// whole object does not come here and leaves its list filled.
    /// </summary>
    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        HierarchyChanges.Mark();
    }

    public T? GetComponent<T>() where T : class
    {
        // The type pattern looks at the real reference and not at EngineObject's null rule, so
        // destroyed components need their own test.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        // Through a type parameter this compares references only; GetComponent has already left
        // out destroyed components.
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return [.. list];
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, because its children are
        // inactive in the hierarchy too.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: the first child's entire subtree is searched before the second child.
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>
    /// The recursion fills one shared list, each object's components ahead of those of its
    /// children.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts with this object and climbs to the root without testing activity.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> on every component of this object that has one
    /// (public or not, with no parameter or one parameter that takes the argument).
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        var received = false;
        var count = _components.Count;
        // The count is taken first, so components a receiver adds do not get this message. The
        // second bound covers removals: with 4 at the start and one removed during a call, the
        // loop ends at index 3.
        for (var i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            if (MethodCache.TryCall(c, methodName, argument)) received = true;
        }
        if (!received && requireReceiver)
            Log.Warn($"SendMessage '{methodName}' on '{Name}' found no receiver.");
    }

    /// <summary>Sends the message to this object and all its descendants.</summary>
    public void BroadcastMessage(string methodName, object? argument = null)
    {
        SendMessage(methodName, argument);
        // ChildCount is read again on each pass, so a receiver may add or remove children without
        // breaking an enumeration.
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.BroadcastMessage(methodName, argument);
    }

    /// <summary>The first active object with this name, or with this path of names ("Root/Child").</summary>
    public static GameObject? Find(string name)
    {
        var world = Engine.Current.World;
        if (name.Contains('/'))
        {
            // "/Root/Child/Leaf" becomes "Root" and "Child/Leaf"; "/Root" gives one part, and the
            // root itself is the result.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var go in world.Snapshot())
            {
                if (go.Transform.Parent != null || go.Name != parts[0] || !go.ActiveInHierarchy) continue;
                var t = parts.Length == 1 ? go.Transform : go.Transform.Find(parts[1]);
                // When the rest of the path is missing or inactive under this root, the loop goes
                // on to the next root of the same name.
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var go in world.Snapshot())
            if (go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in Engine.Current.World.Snapshot())
            if (go.ActiveInHierarchy && go.Tag == tag) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in Engine.Current.World.Snapshot())
            if (go.ActiveInHierarchy && go.Tag == tag) list.Add(go);
        return [.. list];
    }

    /// <summary>
    /// Builds objects without waking them: objects and components created inside the scope wake
    /// (<c>Awake</c>, <c>OnEnable</c>) together, in creation order, when the outermost scope is disposed.
    /// </summary>
    public static IDisposable Construct() => Engine.Current.World.BeginConstruction();

    /// <summary>Creates an object from a template: its builder runs, "(Clone)" is appended to the name.</summary>
    public static GameObject Instantiate(Prefab template, Transform? parent = null)
    {
        GameObject go;
        // Name and parent are set inside the scope, so Awake sees the final values. If the caller
        // holds an outer scope open, the object is returned before it has woken.
        using (Construct())
        {
            go = template.Build();
            go.Name = template.Name + "(Clone)";
            if (parent != null) go.Transform.SetParent(parent, false);
        }
        return go;
    }

    public static GameObject Instantiate(Prefab template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        GameObject go;
        using (Construct())
        {
            go = template.Build();
            go.Name = template.Name + "(Clone)";
            if (parent != null) go.Transform.SetParent(parent, false);
            // The pose is set after parenting, so that parenting cannot alter it.
            go.Transform.SetPositionAndRotation(position, rotation);
        }
        return go;
    }

    /// <summary>
    /// Copies a live object and its children. Each component is copied field by field; references
    /// to objects and components inside the copied hierarchy point to their copies, lists and
    /// arrays are copied, other references are shared.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        GameObject root;
        using (Construct())
        {
            // The cloner returns a root, so without a parent argument the copy of a child object
            // has no parent.
            root = HierarchyCloner.Clone(original);
            root.Name = original.Name + "(Clone)";
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays);
        }
        return root;
    }

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        GameObject root;
        using (Construct())
        {
            root = HierarchyCloner.Clone(original);
            root.Name = original.Name + "(Clone)";
            if (parent != null) root.Transform.SetParent(parent, false);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        return root;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var go = Instantiate(original.GameObject, parent);
        // The copy is found by position: both lists begin with the Transform, and the cloner adds
        // live components in their order in the original.
        var index = original.GameObject._components.IndexOf(original);
        return (T)go._components[index];
    }

    /// <summary>
    /// Changes the flag alone, with no sync and no change counted. The cloner uses it while it
    /// builds a copy.
    /// </summary>
    internal void SetActiveSelfRaw(bool active) => _activeSelf = active;

    /// <summary>
    /// This is the list itself. Code that runs callbacks while walking it must copy it or go by
    /// index, as Lifecycle does.
    /// </summary>
    internal List<Component> ComponentList => _components;

    /// <summary>
    /// Expects the new parent to be in place: the scene is taken from the new root, and the
    /// parent's activity may wake or disable this subtree.
    /// </summary>
    internal void OnParentChanged()
    {
        var root = Transform.Root.GameObject;
        SetSceneRecursive(root.Scene);
        Engine.Current.Lifecycle.SyncTree(this);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Counts the roots of the same scene that precede this one in the snapshot. With A, a root of
    /// another scene, then B, B gets 1. A child object gets -1.
    /// </summary>
    internal int RootIndex()
    {
        var i = 0;
        foreach (var go in Engine.Current.World.Snapshot())
        {
            if (go.Transform.Parent != null || go.Scene != Scene) continue;
            if (go == this) return i;
            i++;
        }
        return -1;
    }

    internal static readonly BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
}
