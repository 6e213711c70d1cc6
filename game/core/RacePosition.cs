namespace Racer.Game.Core;

/// <summary>A runner's place, counted from 0; the value names are text keys of the results.</summary>
public enum RacePosition
{
    NOT_SET_2 = -2,
    NOT_SET_1 = -1,
    FIRST_PLACE = 0,
    SECOND_PLACE = 1,
    THIRD_PLACE = 2,
    FOURTH_PLACE = 3,
    FIFTH_PLACE = 4,
    SIXTH_PLACE = 5,
    SEVENTH_PLACE = 6,
    EIGHTH_PLACE = 7,
    DEFEAT = 8,
}
