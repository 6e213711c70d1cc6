/*
 * Stages of a race, numbered from 1, so a default-initialised value of 0 matches none of them.
 */
namespace Racer.Game.Race;

public enum RaceStatus
{
    NOT_STARTED = 1,
    IN_PROGRESS = 2,
    COMPLETED = 3,
}
