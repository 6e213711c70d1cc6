using Racer.Platform.Timing;

namespace Racer.Platform.Objects;

/// <summary>
/// The one single-instance idiom: the instance of <typeparamref name="T"/> in the running engine, and
/// the rule applied when a second copy wakes. <see cref="SingletonBehaviour{T}"/> is built on it;
/// components whose base class is taken call <see cref="Claim"/> when they wake and
/// <see cref="Release"/> when they are destroyed. A new engine starts with no instances.
/// </summary>
public static class SingleInstance<T> where T : Behaviour
{
    /// <summary>The live instance, or null.</summary>
    public static T? Current => Engine.HasCurrent ? Engine.Current.GetService<SingleInstances>().Get(typeof(T)) as T : null;

    /// <summary>
    /// Applies <paramref name="rule"/> to <paramref name="copy"/> as it wakes. True when the copy is (now) the
    /// instance; false when it lost (and was destroyed, unless the rule lets it idle).
    /// </summary>
    public static bool Claim(T copy, SecondCopy rule)
    {
        var slots = Engine.Current.GetService<SingleInstances>();
        var current = slots.Get(typeof(T));
        if (current != null && !ReferenceEquals(current, copy) && rule != SecondCopy.LastWins)
        {
            if (rule == SecondCopy.FirstWins) EngineObject.DestroyImmediate(copy.GameObject);
            else if (rule == SecondCopy.LaterRemovesItself) EngineObject.DestroyImmediate(copy);
            return false;
        }
        slots.Set(typeof(T), copy);
        return true;
    }

    /// <summary>Clears the instance when it is <paramref name="copy"/>.</summary>
    public static void Release(T copy)
    {
        if (Engine.HasCurrent) Engine.Current.GetService<SingleInstances>().Clear(typeof(T), copy);
    }
}
