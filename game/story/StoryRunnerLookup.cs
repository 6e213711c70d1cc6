namespace Racer.Game.Story;

/// <summary>
/// How the later scripted scenes find the runner: by the tag "Player", and the fairy is tied to it at once, so she
/// flies to it and hovers by it however far from it she was left (she looks for a runner only close by herself).
/// </summary>
public static class StoryRunnerLookup
{
    public static void find(StorySequence sequence)
    {
        sequence.playerController = GameObject.FindWithTag("Player")?.GetComponent<PlayerController>();
        if (sequence.fairyController != null && sequence.playerController != null) sequence.fairyController.player = sequence.playerController.Transform;
    }
}
