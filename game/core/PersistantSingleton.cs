namespace Racer.Game.Core;

/// <summary>
/// Base of components that exist once per engine and survive scene loads. <see cref="Instance"/> finds the first
/// copy among the loaded objects, or makes an object named after the type. A later copy appends
/// "(ToBeDeleted)" to its object's name and destroys its component as it wakes; the kept copy's
/// topmost parent survives scene loads. Derived classes that wake call the base <c>Awake</c> first.
/// </summary>
public abstract class PersistantSingleton<T> : Behaviour where T : PersistantSingleton<T>, new()
{
    private static readonly object Gate = new();
    private static readonly EngineLocal<T> slot = new();

    public static T Instance
    {
        get
        {
            lock (Gate)
            {
                return slot.Value ??= FindObjectOfType<T>() ?? new GameObject(typeof(T).Name).AddComponent<T>();
            }
        }
    }

    public static bool HasInstance
    {
        get
        {
            lock (Gate) return slot.Value != null;
        }
    }

    protected override void Awake()
    {
        lock (Gate)
        {
            var instance = slot.Value;
            if (instance != null && instance != this)
            {
                GameObject.Name += "(ToBeDeleted)";
                Destroy(this);
                return;
            }
            slot.Value = (T)this;
        }
        DontDestroyOnLoad(Transform.Root.GameObject);
    }

    protected override void OnDestroy()
    {
        lock (Gate)
        {
            if (ReferenceEquals(slot.Value, this)) slot.Value = null;
        }
    }
}
