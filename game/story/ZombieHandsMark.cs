using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>A place in the cemetery where the zombie hands begin to burst up around the runner, again and again, until the cemetery's end.</summary>
public sealed class ZombieHandsMark : Behaviour
{
    public bool hasBeenTriggered;

    protected override void OnTriggerEnter(Collider other)
    {
        if (hasBeenTriggered || StoryHazard.runnerOf(other) == null || GameEventManager.Instance is not { } director) return;
        hasBeenTriggered = true;
        director.playZombieHandsSequence();
    }
}
