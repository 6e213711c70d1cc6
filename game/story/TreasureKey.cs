using Racer.Game.Core;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>The treasure key on the track: the runner running through it picks it up once.</summary>
public sealed class TreasureKey : Behaviour
{
    private bool pickedUp;

    protected override void OnTriggerEnter(Collider other)
    {
        if (pickedUp || !other.CompareTag("Player")) return;
        pickedUp = true;
        Transform.Parent?.GetComponent<TreasureKeyHandler>()?.keyPickedUp();
        var stats = StoryStats.Instance;
        stats.incrementNumberKeysFoundInEpisode();
        // The episode's count is kept with the key's record, so a restart shows the same count.
        stats.saveKeysFoundInEpisode();
        PlayerStatsManager.Instance.savePlayerStats();
        Destroy(GameObject);
    }
}
