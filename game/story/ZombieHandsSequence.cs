namespace Racer.Game.Story;

/// <summary>
/// The zombie hands' templates: the hand (clips "FistToSearch" and "Search", a sound, a collider), the rubble it
/// throws up, the dust that announces it and the burst of earth. It hands itself to the story event director,
/// which builds its pools from them.
/// </summary>
public sealed class ZombieHandsSequence : Behaviour
{
    public Prefab? zombieHand;
    public Prefab? rubble;
    public Prefab? zombieHandAboutToAppearFx;
    public Prefab? burstOutFx;

    protected override void Start() => GameEventManager.Instance?.setOpeningSequence(this);
}
