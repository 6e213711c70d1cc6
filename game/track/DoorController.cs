/*
 * Listens to the static player-trigger event while enabled and opens the door on Open_Door. The
 * handler does not look at the object sent with the event, so one Open_Door opens each enabled
 * door that listens. Opening plays the sound, then uses either clip playback or the animator, not
 * both.
 */
using Racer.Platform.Animation;
using Racer.Platform.Audio;

namespace Racer.Game.Track;

/// <summary>A door that opens on the Open_Door event: its clip plays once when it has clip playback, else its animator's "open" trigger is set.</summary>
public sealed class DoorController : Behaviour
{
    public AnimationClip? doorOpen;

    protected override void OnEnable() => PlayerTrigger.playerEnteredTrigger += OnPlayerEnteredTrigger;

    protected override void OnDisable() => PlayerTrigger.playerEnteredTrigger -= OnPlayerEnteredTrigger;

    private void OnPlayerEnteredTrigger(GameEvent eventType, GameObject? uniqueObjectIdentifier)
    {
        Log.Debug("Player trigger event received " + eventType);
        if (eventType != GameEvent.Open_Door) return;
        playAnim(doorOpen);
    }

    public void playAnim(AnimationClip? clip)
    {
        var source = GetComponent<AudioSource>();
        if (source != null && source.Clip != null) source.Play();
        var player = GetComponent<AnimationPlayer>();
        if (player != null && clip != null)
        {
            // The clip has to be registered before it can be looked up and played by name; the
            // check avoids adding it again on later openings.
            if (!player.HasClip(clip.Name)) player.AddClip(clip);
            var state = player[clip.Name];
            if (state != null) state.Speed = 1f;
            player.Play(clip.Name);
            return;
        }
        GetComponent<Animator>()?.SetTrigger("open");
    }
}
