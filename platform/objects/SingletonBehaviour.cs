namespace Racer.Platform.Objects;

/// <summary>
/// A component that exists once and (by default) survives scene loads. The rule for a second copy is
/// given to the base constructor (<see cref="SecondCopy.FirstWins"/> when none is given).
/// Derived classes put their waking code in <see cref="AwakeSingle"/> and call the base <c>OnDestroy</c> when they override it.
/// </summary>
public abstract class SingletonBehaviour<T>(SecondCopy secondCopy = SecondCopy.FirstWins) : Behaviour where T : SingletonBehaviour<T>
{
    /// <summary>The live instance, or null.</summary>
    public static T? Instance => SingleInstance<T>.Current;

    public static bool HasInstance => SingleInstance<T>.Current != null;

    protected virtual bool SurvivesSceneLoads => true;

    protected sealed override void Awake()
    {
        if (SingleInstance<T>.Current is { } kept && !ReferenceEquals(kept, this) && secondCopy != SecondCopy.LastWins)
            OnSecondCopy();
        if (!SingleInstance<T>.Claim((T)this, secondCopy)) return;
        if (SurvivesSceneLoads) DontDestroyOnLoad(GameObject);
        AwakeSingle();
    }

    /// <summary>Runs on a later copy just before the rule removes it.</summary>
    protected virtual void OnSecondCopy()
    {
    }

    /// <summary>Waking code of the instance that was kept.</summary>
    protected virtual void AwakeSingle()
    {
    }

    protected override void OnDestroy() => SingleInstance<T>.Release((T)this);
}
