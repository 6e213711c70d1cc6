/*
 * Reports the death of a runner that enters the trigger, then plays the sound and splash through a
 * delayed Invoke, so the effects come 0.4 s after the death call.
 */
using Racer.Game.Runner;
using Racer.Game.Core;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>A water vortex: the runner stepping in is pulled down into it, unless its Shield takes the hit.</summary>
public sealed class TrapVortex : Behaviour
{
    public const float delayBeforeBeingPulledDown = 0.5f;
    public const float timeRequiredToGoDown = 3.5f;
    public const float distanceTravelledDown = 3.5f;
    public const float SPURT_DELAY = 0.4f;

    public ParticleSystem? waterSplash;

    protected override void OnTriggerEnter(Collider other)
    {
        var runner = StoryHazard.runnerOf(other);
        // The runner test comes first, so a collider that is not the runner never reaches the
        // shield check.
        if (runner == null || StoryHazard.shieldTakesIt()) return;
        triggerTrap(runner);
    }

    public void triggerTrap(PlayerController runner)
    {
        Log.Info("Player trigger vortex trap ");
        // Invoke finds the method by name; nameof keeps the two in step if it is renamed.
        Invoke(nameof(playDeathSpurt), SPURT_DELAY);
        runner.managePlayerDeath(DeathType.VortexTrap);
    }

    public void playDeathSpurt()
    {
        GetComponent<AudioSource>()?.Play();
        waterSplash?.Play();
    }
}
