/*
 * Gives the causes of a runner's death fixed numbers, with Alive as the zero default; 2 has no
 * name, so later values must stay explicit.
 */
namespace Racer.Game.Runner;

/// <summary>What killed a runner; sent as its number.</summary>
public enum DeathType
{
    Alive = 0,
    Obstacle = 1,
    Flame = 3,
    Trap = 4,
    Enemy = 5,
    Water = 6,
    Turned_Too_Late = 7,
    Lava = 8,
    Fireball = 9,
    Zombie = 10,
    VortexTrap = 11,
    SpecialFall = 12,
    GreatFall = 13,
    FallForward = 14,
    Turned_Wrong_Way = 15,
    Exited_Without_Turning = 16,
    NO_MORE_HEALTH = 17,
    Spell = 18,
    Immediate = 19,
}
