namespace Racer.Game.Core;

/// <summary>
/// Base of components that exist once per engine and survive scene loads. <see cref="Instance"/> finds the first
/// copy among the loaded objects, or makes an object named after the type. A later copy appends
/// "(ToBeDeleted)" to its object's name and destroys its component as it wakes; the kept copy's
/// topmost parent survives scene loads.
/// </summary>
public abstract class PersistantSingleton<T>() : SingletonBehaviour<T>(SecondCopy.LaterRemovesItself) where T : PersistantSingleton<T>, new()
{
    private static readonly object Gate = new();

    public static new T Instance => FindOrMake();

    private static T FindOrMake()
    {
        lock (Gate) return SingletonBehaviour<T>.Instance ?? FindObjectOfType<T>() ?? new GameObject(typeof(T).Name).AddComponent<T>();
    }

    protected override void OnSecondCopy() => GameObject.Name += "(ToBeDeleted)";
}
