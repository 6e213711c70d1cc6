using Racer.Platform.Audio;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>A trigger on the runner that, by chance, plays one of a list of the level's voice-overs on another object.</summary>
public sealed class RandomVoiceOverTrigger : Behaviour
{
    public GameObject? objectWhichWillPlayVO;
    public List<string> possibleVoiceOvers = [];

    /// <summary>The chance, 0 to 1, that an entry plays a line.</summary>
    public float percentageChanceEventTriggered = 1f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!GameObject.CompareTag("Player") || possibleVoiceOvers.Count == 0) return;
        if (SharedRandom.Value > percentageChanceEventTriggered) return;
        var name = possibleVoiceOvers[SharedRandom.Range(0, possibleVoiceOvers.Count)];
        if (DialogManager.dialogManager?.getVoiceOver(name) is { } clip) objectWhichWillPlayVO?.GetComponent<AudioSource>()?.PlayOneShot(clip);
    }
}
