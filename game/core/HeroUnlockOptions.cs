namespace Racer.Game.Core;

/// <summary>How a hero is obtained; a new player starts with the immediately available ones.</summary>
public enum HeroUnlockOptions
{
    IMMEDIATELY_AVAILABLE = 0,
    IN_BOUNTY_ROAD = 1,
}
