using Racer.Platform.Timing;

namespace Racer.Platform.Objects;

/// <summary>A part of a game object. Components are created only through <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false) =>
        GameObject.SendMessage(methodName, argument, requireReceiver);

    internal GameObject? GameObjectOrNull => _gameObject;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Called on a copy made by <see cref="GameObject.Instantiate(GameObject, Transform, bool)"/>, after its references are remapped,
    /// before it comes alive. Components that hold engine-side registrations clear them here.</summary>
    protected virtual void OnCloned()
    {
    }

    /// <summary>Called by the engine when the component's live state changes (platform components register with their system).</summary>
    internal void CallOnCloned() => OnCloned();

    internal virtual void LiveEnable()
    {
    }

    internal virtual void LiveDisable()
    {
    }

    internal virtual void LiveDestroy()
    {
    }

    internal virtual void LiveAwake()
    {
    }

    /// <summary>True when this component takes part in the frame: its object is active and, for behaviours, it is enabled.</summary>
    internal virtual bool WantsLive => true;

    internal bool IsLive { get; set; }

    internal bool IsAwoken { get; set; }

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.IsLive = false;
        copy.IsAwoken = false;
        copy.IsDestroyed = false;
        copy._gameObject = null;
        copy.RenewInstanceId();
        copy.ResetEngineState();
        return copy;
    }

    internal virtual void ResetEngineState()
    {
    }

    internal static Engine CurrentEngine => Engine.Current;
}
