namespace Racer.Game.Story;

/// <summary>
/// The shape shared by the dark cave and the dark mines: three lines of the fairy in the dark, then she moves round to
/// the runner's side, conjures the torch into its hand, and the runner is sent on.
/// </summary>
public abstract class DarkSceneSequence : StorySequence
{
    public const float FAIRY_YAW_AT_THE_SIDE = -50f;

    /// <summary>Seconds from the torch's lighting to the runner's restart.</summary>
    protected abstract float torchToRestart { get; }

    protected override void fire(Transform? trigger)
    {
        StoryRunnerLookup.find(this);
        startSequence(trigger);
    }

    protected override void firstAction() => step(nameof(step1), 1f);

    public void step1()
    {
        fairyText("VO_FA_ECHO", 2f);
        echo("VO_FA_OH_NO");
        step(nameof(step2), 4f);
    }

    public void step2()
    {
        fairyText("VO_FA_ANYONE_HERE", 3f);
        echo("VO_FA_NOBODY_LIKES_YOU");
        step(nameof(step3), 4.4f);
    }

    public void step3()
    {
        fairyText("VO_FA_IT_IS_DARK", 2.9f);
        step(nameof(step4), 1.8f);
    }

    public void step4()
    {
        if (fairyController == null)
        {
            materializeTorch();
            return;
        }
        fairyController.yRotationOffset = FAIRY_YAW_AT_THE_SIDE;
        fairyController.CastSpell(guarded(materializeTorch));
    }

    public void materializeTorch()
    {
        playerController?.GetComponent<Torch>()?.enableTorch(true);
        step(nameof(step5), torchToRestart);
    }

    public void step5() => lightRestart();

    /// <summary>The cave echoes a voice clip under the line; the mines do not.</summary>
    protected virtual void echo(string key) { }
}
