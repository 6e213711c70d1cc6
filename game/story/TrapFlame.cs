using Racer.Game.Runner;
using Racer.Game.Core;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>A flame on the road: while it burns the runner touching it burns, unless its Shield takes the hit.</summary>
public sealed class TrapFlame : Behaviour
{
    public bool isActive = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isActive) StoryHazard.hit(StoryHazard.runnerOf(other), DeathType.Flame);
    }
}
