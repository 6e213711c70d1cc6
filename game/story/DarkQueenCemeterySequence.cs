using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>The cemetery encounter's props: the poison mist of her spell and the wave of graves the dead climb out of. It hands itself to the story event director.</summary>
public sealed class DarkQueenCemeterySequence : Behaviour
{
    public ParticleSystem? poisonMist;
    public GameObject? zombieWaveObject;

    protected override void Start() => GameEventManager.Instance?.setOpeningSequence(this);
}
