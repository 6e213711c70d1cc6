/*
 * Reacts to the player entering the trigger by updating the level's checkpoint records and the
 * revive count, then saving and showing a message.
 */
using System.Globalization;
using Racer.Game.Core;
using Racer.Platform.Audio;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>A level checkpoint: the runner passing it resets the level's revive count, records the checkpoint and its score, saves, and the fairy says so.</summary>
public sealed class Checkpoint : Behaviour
{
    public const float MESSAGE_DURATION = 5.5f;

    /// <summary>
    /// Set on the first activation and not cleared here, so re-entering does nothing; only the
    /// trigger checks it, and a direct call to activateCheckpoint runs again.
    /// </summary>
    private bool activated;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") && !activated) activateCheckpoint();
    }

    public void activateCheckpoint()
    {
        activated = true;
        var level = LevelManager.Instance;
        StoryStats.Instance.resetTimesPlayerRevivedInLevel();
        GetComponent<AudioSource>()?.Play();
        level.incrementNumberOfCheckpointsPassed();
        level.setCoinsAtLastCheckpoint(level.getScore());
        // Stored inverted: torches enabled is recorded as false.
        level.setTorchesOutAtLastCheckpoint(!level.getEnableTorches());
        PlayerStatsManager.Instance.savePlayerStats();
        var texts = LocalizationManager.Instance;
        // Episode numbers count from zero but the text keys from one, so episode 0 reads
        // EPISODE_NAME_1.
        var episode = (level.getCurrentEpisodeNumber() + 1).ToString(CultureInfo.InvariantCulture);
        DialogManager.dialogManager?.activateDisplayFairy(texts.getText("EPISODE_NAME_" + episode) + ": " + texts.getText("CHECKPOINT_REACHED"), MESSAGE_DURATION);
    }
}
