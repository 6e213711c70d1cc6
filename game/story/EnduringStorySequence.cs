using Racer.Game.Runner;

namespace Racer.Game.Story;

/// <summary>
/// A scripted sequence that plays on through a runner death: the scene keeps going (a bridge still rises, a storm
/// still clears), but the runner is left to its own death and resurrection. A death stops the slow-down at once and
/// the scene carries on as if the runner stood; the ending sends the runner on only when it is not lying dead.
/// </summary>
public abstract class EnduringStorySequence : StorySequence
{
    private Routine? slowDown;

    public override bool deathCancels => false;

    protected override void OnEnable()
    {
        base.OnEnable();
        PlayerController.playerStateChanged += runnerStateChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PlayerController.playerStateChanged -= runnerStateChanged;
    }

    /// <summary>True while the runner lies dead (before the save-me choice and its resurrection).</summary>
    protected bool runnerIsDown => playerController?.getCharacterState() == PlayerCharacterState.Dying;

    protected override void fire(Transform? trigger)
    {
        playerController ??= GameObject.FindWithTag("Player")?.GetComponent<PlayerController>();
        if (playerController == null) return;
        slowDown = stopRunner(this, playerController, trigger ?? Transform, slowDownDistance, runnerStands, placeInCenterLane);
    }

    private void runnerStands()
    {
        slowDown = null;
        afterPlayerSlowdown();
    }

    private void runnerStateChanged(PlayerCharacterState state)
    {
        if (state != PlayerCharacterState.Dying || slowDown == null) return;
        StopRoutine(slowDown);
        runnerStands();
    }

    /// <summary>The light ending, the runner's part left out while it lies dead.</summary>
    protected void lightRestartUnlessDown()
    {
        if (!runnerIsDown)
        {
            lightRestart();
            return;
        }
        fairyController?.Disappear();
        fairyController?.resetYRotationOffset();
    }

    /// <summary>The full ending, the runner's part left out while it lies dead.</summary>
    protected void fullRestartUnlessDown(bool cameraBack)
    {
        if (!runnerIsDown)
        {
            fullRestart(cameraBack);
            return;
        }
        if (cameraBack) playerController?.sc?.reactivateMaincamera();
        step(nameof(fairyDisappears), FAIRY_DISAPPEARS_DELAY);
    }
}
