using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>A volume over a drop the runner falls into and is pulled down.</summary>
public sealed class TriggerSpecialFall : Behaviour
{
    public PlayerController? playerController;

    protected override void OnTriggerEnter(Collider other)
    {
        playerController = StoryHazard.runnerOf(other);
        playerController?.managePlayerDeath(DeathType.SpecialFall);
    }
}
