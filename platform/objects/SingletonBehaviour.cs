namespace Racer.Platform.Objects;

/// <summary>
/// A component that exists once. The first copy to wake keeps the instance and (by default) survives
/// scene loads; later copies destroy themselves, their whole object or only the component. With
/// <see cref="LastCopyWins"/> the instance moves to whichever copy wakes last instead.
/// Derived classes put their waking code in <see cref="AwakeSingle"/> and call the base <c>OnDestroy</c> when they override it.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static readonly EngineLocal<T> _slot = new();

    /// <summary>The live instance of the running engine, or null.</summary>
    public static T? Instance => _slot.Value is { } i && i != null ? i : null;

    public static bool HasInstance => _slot.Value != null;

    protected virtual bool SurvivesSceneLoads => true;

    /// <summary>When a later copy wakes: destroy its whole object (true) or only the component (false).</summary>
    protected virtual bool DestroyObjectOfDuplicate => true;

    protected virtual bool LastCopyWins => false;

    protected sealed override void Awake()
    {
        var current = _slot.Value;
        if (current != null && current != this && !LastCopyWins)
        {
            if (DestroyObjectOfDuplicate) DestroyImmediate(GameObject);
            else DestroyImmediate(this);
            return;
        }
        _slot.Value = (T)this;
        if (SurvivesSceneLoads) DontDestroyOnLoad(GameObject);
        AwakeSingle();
    }

    /// <summary>Waking code of the instance that was kept.</summary>
    protected virtual void AwakeSingle()
    {
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_slot.Value, this)) _slot.Value = null;
    }
}
