using Racer.Game.Track;

namespace Racer.Game.Story;

/// <summary>
/// The fairy shows the runner an elvish mirror; once the player touches it, it shows a vision of a distant place,
/// and when the vision has faded the runner is sent on. The scene waits for the touch as long as it takes.
/// </summary>
public sealed class TasteOfHellSequence : StorySequence
{
    public const float SLOW_DOWN_DISTANCE = 4f;

    /// <summary>Seconds from the line after the vision to the runner's restart.</summary>
    public const float AFTER_VISION_PAUSE = 4.5f;

    public MagicalMirror? magicalMirror;
    public GameObject? remoteScene;

    public override GameEvent sequenceEvent => GameEvent.Taste_Hell_Sequence;
    public override float slowDownDistance => SLOW_DOWN_DISTANCE;

    protected override void lookUp()
    {
        base.lookUp();
        StoryRunnerLookup.find(this);
        if (magicalMirror != null) magicalMirror.visionEnded = visionEnded;
    }

    protected override void fire(Transform? trigger)
    {
        Log.Info("Start of Hell Cave sequence");
        startSequence(trigger);
    }

    protected override void firstAction() => step(nameof(step1), 1f);

    public void step1()
    {
        fairySays(new StoryLine("VO_FA_ELVISH_MIRROR", 4.5f, false));
        step(nameof(step2), 6.5f);
    }

    public void step2()
    {
        fairySays(new StoryLine("VO_FA_TOUCH_MIRROR", 4.5f, false));
        magicalMirror?.allowActivation();
    }

    /// <summary>Told by the mirror when its vision has faded out.</summary>
    public void visionEnded()
    {
        if (stepsCancelled) return;
        fairySays(new StoryLine("VO_FA_AFTER_MIRROR", 4.5f, false));
        if (remoteScene != null) Destroy(remoteScene);
        step(nameof(step4), AFTER_VISION_PAUSE);
    }

    public void step4() => lightRestart();
}
