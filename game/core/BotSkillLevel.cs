namespace Racer.Game.Core;

/// <summary>The rows of the bot skill table.</summary>
public enum BotSkillLevel
{
    VERY_LOW = 0,
    LOW = 10,
    MEDIUM_LOW = 20,
    MEDIUM = 30,
    HIGH = 40,
    VERY_HIGH = 50,
    MASTERFUL = 60,
}
