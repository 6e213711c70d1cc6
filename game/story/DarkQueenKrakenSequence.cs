using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>The Kraken encounter's prop: the poison mist of the Dark Queen's spell. It hands itself to the story event director.</summary>
public sealed class DarkQueenKrakenSequence : Behaviour
{
    public ParticleSystem? poisonMist;

    protected override void Start() => GameEventManager.Instance?.setOpeningSequence(this);
}
