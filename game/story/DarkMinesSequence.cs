using Racer.Game.Core;
using Racer.Game.Track;

namespace Racer.Game.Story;

/// <summary>
/// At the mouth of the mines the daylight dies away and the fairy conjures the torch. A death ends her steps, but the
/// light goes on fading and the track's torches stay out for the rest of the level.
/// </summary>
public sealed class DarkMinesSequence : DarkSceneSequence
{
    public const float SLOW_DOWN_DISTANCE = 12f;
    public const float LIGHT_FADE_DURATION = 3.2f;

    /// <summary>Declared with the cave's; the mines have no echo.</summary>
    public GameObject? fairy_vo_with_echo;
    public SunlightHandler? sunlightHandler;

    public override GameEvent sequenceEvent => GameEvent.Dark_Mines_Sequence;
    public override float slowDownDistance => SLOW_DOWN_DISTANCE;
    protected override float torchToRestart => 3f;

    protected override void lookUp()
    {
        base.lookUp();
        sunlightHandler = GameObject.FindWithTag("Sunlight")?.GetComponent<SunlightHandler>();
    }

    protected override void fire(Transform? trigger)
    {
        LevelManager.Instance.setEnableTorches(false);
        base.fire(trigger);
        // Not one of the scene's steps: a death does not stop it.
        if (sunlightHandler != null) sunlightHandler.StartRoutine(sunlightHandler.fadeOutLight(LIGHT_FADE_DURATION, 0f, true));
    }
}
