using Racer.Game.Track;
using Racer.Platform.Audio;

namespace Racer.Game.Story;

/// <summary>In a dark cave the fairy's calls echo back; she conjures a torch into the runner's hand. A death ends it.</summary>
public sealed class HellCaveSequence : DarkSceneSequence
{
    public const float SLOW_DOWN_DISTANCE = 5.9f;

    /// <summary>Plays the fairy's voice in the cave, through an echo.</summary>
    public GameObject? fairy_vo_with_echo;

    public override GameEvent sequenceEvent => GameEvent.Hell_Cave_Sequence;
    public override float slowDownDistance => SLOW_DOWN_DISTANCE;
    protected override float torchToRestart => 2.2f;

    /// <summary>The voice clip of <paramref name="key"/> once through the echoing source, when the loaded voices hold it.</summary>
    protected override void echo(string key)
    {
        if (DialogManager.dialogManager?.getVoiceOver(key) is { } clip) fairy_vo_with_echo?.GetComponent<AudioSource>()?.PlayOneShot(clip);
    }
}
