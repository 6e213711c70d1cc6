namespace Racer.Game.Story;

/// <summary>
/// The tentacle attack's templates: the tentacle (clips "attack" and "wiggle", a sound, a collider), the rubble it
/// throws up, the broken ground ring left around it and the dust that announces it. It hands itself to the story
/// event director, which builds its pools from them.
/// </summary>
public sealed class TentaclesSequence : Behaviour
{
    public Prefab? tentacle;
    public Prefab? rubble;
    public Prefab? groundRing;
    public Prefab? tentacleAboutToAppearFx;

    protected override void Start() => GameEventManager.Instance?.setOpeningSequence(this);
}
