namespace Racer.Game.Track;

/// <summary>Which runner may set off a tutorial trigger volume.</summary>
public enum TutorialTriggerInitiator
{
    HUMAN = 0,
    BOT = 1,
    BOTH = 2,
}
