namespace Racer.Game.Core;

/// <summary>Progress of a friend's score challenge (there is no value 1).</summary>
public enum ChallengeStatus
{
    Not_started = 0,
    Completed = 2,
}
