namespace Racer.Game.Core;

/// <summary>The race statistics. RACES_PER_SEASON shares its number with RACES_COMPLETED: both name the first entry of type 12.</summary>
public enum StatisticDataType
{
    RACES_RUN = 0,
    RACES_WON = 1,
    RACES_ABANDONED = 2,
    DISTANCE_TRAVELED_LIFETIME = 3,
    DEATHS_LIFETIME = 4,
    PERFECT_RACES_LIFETIME = 5,
    CURRENT_WIN_STREAK = 6,
    BEST_WIN_STREAK_LIFETIME = 7,
    WIN_LOSS_RATIO = 8,
    HIGHEST_COMPETITIVE_POINTS = 9,
    FAVORITE_CARD = 10,
    AVERAGE_SKILL_BONUS = 11,
    RACES_COMPLETED = 12,
    RACES_PER_SEASON = 12,
    COOP_HIGH_SCORE_WAVES = 100,
}
