using Racer.Platform.Animation;
using Racer.Platform.Audio;

namespace Racer.Game.Story;

/// <summary>The level's opening gate: it swings open as the level starts, and once open the player may start.</summary>
public sealed class GateController : LevelStartScene
{
    public const float OPEN_DELAY = 1.5f;

    protected override void Start() => Invoke(nameof(openGate), OPEN_DELAY);

    public void openGate()
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Play("open");
        // Without the gate's animation to call back, the gate counts as open at once.
        else gateOpened();
    }

    /// <summary>Reached from the gate's animation once it has opened.</summary>
    public void gateOpened()
    {
        showTapToPlay();
        GetComponent<AudioSource>()?.Play();
    }
}
