/*
 * Numbers the four music choices explicitly, from 0 to 3.
 */
namespace Racer.Game.Core;

public enum MusicType
{
    MAIN_MENU = 0,
    BOUNTY_ROAD = 1,
    OPTIONS = 2,
    MATCHMAKING = 3,
}
