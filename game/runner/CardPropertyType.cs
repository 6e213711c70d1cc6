/*
 * Kinds of card property, with explicit numbers that skip 2 and 9, so a member's position in the
 * list is not its value: RADIUS is third but equals 3.
 */
namespace Racer.Game.Runner;

public enum CardPropertyType
{
    DURATION = 0,
    RANGE = 1,
    RADIUS = 3,
    ACCURACY = 4,
    SPEED_MULTIPLIER = 5,
    AIM_RANGE = 6,
    DURATION_WITH_TIMER = 7,
    TARGET = 8,
    HEIGHT = 10,
    DAMAGE = 11,
    HEALTH = 12,
    ARMOR = 13,
    TAPS = 14,
    MAX_TARGETS = 15,
    SPEED = 16,
    DAMAGE_PER_SECOND = 17,
    ENERGY_RATE_MULTIPLIER = 18,
    HEALTH_REGAIN = 19,
}
