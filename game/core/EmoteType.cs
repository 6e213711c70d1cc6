namespace Racer.Game.Core;

/// <summary>When a bot may send the emote.</summary>
public enum EmoteType
{
    APPROPRIATE_WHEN_BOT_LOST = 10,
    APPROPRIATE_WHEN_BOT_WON = 20,
    ALWAYS_APPROPRIATE = 30,
}
