using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>A rock come down on the road: the runner running into it dies (one landing on top of the runner does not), unless its Shield takes the hit.</summary>
public sealed class FallingRock : Behaviour
{
    public PlayerController? playerController;

    protected override void OnCollisionEnter(Collision collision)
    {
        var runner = StoryHazard.runnerOf(collision.Collider);
        if (runner == null || collision.ContactCount == 0 || collision.GetContact(0).Normal.Y > 0f) return;
        playerController = runner;
        StoryHazard.hit(runner, DeathType.Obstacle);
    }
}
