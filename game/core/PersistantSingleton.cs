namespace Racer.Game.Core;

/// <summary>
/// Base of components that exist once and survive scene loads. <see cref="Instance"/> finds the first
/// copy among the loaded objects, or makes an object named after the type. A later copy appends
/// "(ToBeDeleted)" to its object's name and destroys its component as it wakes; the kept copy's
/// topmost parent survives scene loads. Derived classes that wake call the base <c>Awake</c> first.
/// </summary>
public abstract class PersistantSingleton<T> : Behaviour where T : PersistantSingleton<T>, new()
{
    private static readonly object Gate = new();
    private static T? instance;

    static PersistantSingleton()
    {
        StaticState.Register(() =>
        {
            lock (Gate) instance = null;
        });
    }

    public static T Instance
    {
        get
        {
            lock (Gate)
            {
                if (instance == null) instance = FindObjectOfType<T>() ?? new GameObject(typeof(T).Name).AddComponent<T>();
                return instance;
            }
        }
    }

    public static bool HasInstance
    {
        get
        {
            lock (Gate) return instance != null;
        }
    }

    protected override void Awake()
    {
        lock (Gate)
        {
            if (instance != null && instance != this)
            {
                GameObject.Name += "(ToBeDeleted)";
                Destroy(this);
                return;
            }
            instance = (T)this;
        }
        DontDestroyOnLoad(Transform.Root.GameObject);
    }

    protected override void OnDestroy()
    {
        lock (Gate)
        {
            if (ReferenceEquals(instance, this)) instance = null;
        }
    }
}
