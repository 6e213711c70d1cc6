using Racer.Game.Runner;
using Racer.Game.Core;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>The burning collider of a fire stream: the runner touching it burns, unless its Shield takes the hit.</summary>
public sealed class TrapFireStreamsTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => StoryHazard.hit(StoryHazard.runnerOf(other), DeathType.Flame);
}
