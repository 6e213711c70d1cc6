using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>
/// A place on the track where the runner arrives somewhere new and waits: entering its volume brings the runner to a
/// stand in the middle lane, and then the level-start scene it holds (switched off until then: the arrival in hell,
/// a gate that opens) plays and offers tap-to-play, which sends the runner on.
/// </summary>
[TrackDataComponent]
public sealed class ArrivalStop : Behaviour
{
    public float slowDownDistance = 12f;
    public LevelStartScene? arrival;
    public bool hasBeenTriggered;

    /// <summary>Holds <paramref name="scene"/> back until the runner stands here.</summary>
    public void hold(LevelStartScene scene)
    {
        arrival = scene;
        scene.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hasBeenTriggered || StoryHazard.runnerOf(other) is not { } runner || runner.getCharacterState() == PlayerCharacterState.Dying) return;
        hasBeenTriggered = true;
        StorySequence.stopRunner(this, runner, Transform, slowDownDistance, () =>
        {
            if (runner.getCharacterState() == PlayerCharacterState.Dying) return;
            runner.setAnimationTrigger("Idle_Look");
            Log.Info($"The runner stops at {Name}.");
            if (arrival != null) arrival.Enabled = true;
        });
    }
}
