/*
 * Tells playUISound which sound to play; the title start-up sends TITLESTART only once the sounds
 * are loaded.
 */
namespace Racer.Game.Core;

/// <summary>The menu sounds, by kind.</summary>
public enum UISoundType
{
    POSITIVE = 0,
    NEGATIVE = 1,
    PLAY = 2,
    MATCH_FOUND = 3,
    RACE_START = 4,
    RACE_VICTORY = 5,
    RACE_DEFEAT = 6,
    COUNTDOWN_BEEP = 7,
    LOCKED = 8,
    TITLESTART = 9,
    UPGRADE = 10,
    GET_CARD = 11,
    LOSE_OBJECT = 12,
    RACE_GUN = 13,
}
