/*
 * Gives each experience award an explicit number, in three separate groups: 1–6, 100–101 and
 * 201–202.
 */
namespace Racer.Game.Core;

/// <summary>The end-of-race experience awards.</summary>
public enum XPAwardType
{
    FINISHED_RACE = 1,
    WON = 2,
    FIRST_WIN_OF_THE_DAY = 3,
    CONSECUTIVE_RACE = 4,
    SKILL_BONUS = 5,
    DNF_BUT_STILL_IN_GAME = 6,
    SCORE_BONUS = 100,
    WAVE_BONUS = 101,
    TUTORIAL_PHASE_1 = 201,
    TUTORIAL_PHASE_2 = 202,
}
