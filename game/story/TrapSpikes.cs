using Racer.Game.Runner;
using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>Spikes that spring from the road under the runner: it dies of the trap, unless its Shield takes the hit.</summary>
public sealed class TrapSpikes : Behaviour
{
    public const float OPEN_SPEED = 1.4f;

    /// <summary>The name of the clip that opens the spikes.</summary>
    public string open = "open";

    protected override void OnTriggerEnter(Collider other)
    {
        var runner = StoryHazard.runnerOf(other);
        if (runner == null || StoryHazard.shieldTakesIt()) return;
        triggerTrap(runner);
    }

    public void triggerTrap(PlayerController runner)
    {
        Log.Info("Player trigger spike trap ");
        GetComponent<AudioSource>()?.Play();
        runner.managePlayerDeath(DeathType.Trap);
        if (GetComponent<AnimationPlayer>() != null) playAnim(open);
        else GetComponent<Animator>()?.SetTrigger("open");
    }

    public void playAnim(string clip)
    {
        var player = GetComponent<AnimationPlayer>();
        if (player?[clip] is not { } state) return;
        state.Speed = OPEN_SPEED;
        player.Play(clip);
    }
}
