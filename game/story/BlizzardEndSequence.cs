using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Mathematics;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// The blizzard's end: thunder rolls over the ledge every 7 to 20 s, the fairy speaks, and the runner walks on to the
/// portcullis and stands there in its victory. A death stops the thunder and the walk.
/// </summary>
public sealed class BlizzardEndSequence : StorySequence
{
    public const float WALK_SPEED = 3.5f;
    public const float THUNDER_SOUND_DELAY = 0.15f;

    public float walkToLedgeDistance = 12f;
    public float walkToCullisGateDistance = 12f;
    public Vector3 fairyPositionBehindPlayer = new(0.5f, 1.1f, -0.12f);
    public List<AudioClip> thunderSounds = [];
    public float maxThunderInterval = 20f;
    public float minThunderInterval = 7f;
    public AudioSource? thunderAudioSource;
    public ParticleSystem? thunderStrike;

    public override GameEvent sequenceEvent => GameEvent.Blizzard_End_Sequence;
    public override float slowDownDistance => walkToLedgeDistance;
    public override float fairyYawOffset => -6f;

    protected override void fire(Transform? trigger)
    {
        StoryRunnerLookup.find(this);
        startSequence(trigger);
        thunder();
    }

    public void thunder()
    {
        thunderStrike?.Play();
        step(nameof(thunderSound), THUNDER_SOUND_DELAY);
        step(nameof(thunder), SharedRandom.Range(minThunderInterval, maxThunderInterval));
    }

    public void thunderSound()
    {
        if (thunderSounds.Count == 0 || thunderAudioSource == null) return;
        thunderAudioSource.PlayOneShot(thunderSounds[SharedRandom.Range(0, thunderSounds.Count)]);
    }

    protected override void firstAction() => fairyGoesTo(fairyPositionBehindPlayer, 1.6f, fairyTalks);

    public void fairyTalks()
    {
        fairySays(new StoryLine("VO_FA_BLIZZARD_END", 3.5f, false));
        step(nameof(walkToCullisGate), 6f);
    }

    public void walkToCullisGate()
    {
        if (playerController == null) return;
        runRoutine(playerController.walkForDistance(walkToCullisGateDistance, WALK_SPEED, guarded(standAtTheGate), false));
    }

    /// <summary>At the portcullis the runner stands in its victory, as at its own checkpoints.</summary>
    private void standAtTheGate()
    {
        playerController?.setCharacterState(PlayerCharacterState.Winning);
        playerController?.setAnimationTrigger("Victory");
    }
}
