namespace Racer.Game.Core;

/// <summary>
/// The lifetime race statistics, saved under "playerStatistics": entries of a type, a value and a
/// per-season list; lookups take the first entry of a type. A stored record that lacks a type gets it
/// appended when read. The skill-bonus figure is the running average of the bonuses of all completed races.
/// </summary>
public sealed class PlayerStatistics
{
    /// <summary>The entries of a new record, in order (the second RACES_COMPLETED entry is never read).</summary>
    private static readonly (StatisticDataType Type, int Value)[] NewRecordEntries =
    [
        (StatisticDataType.CURRENT_WIN_STREAK, 0), (StatisticDataType.BEST_WIN_STREAK_LIFETIME, 0), (StatisticDataType.WIN_LOSS_RATIO, 0),
        (StatisticDataType.PERFECT_RACES_LIFETIME, 0), (StatisticDataType.HIGHEST_COMPETITIVE_POINTS, 0), (StatisticDataType.FAVORITE_CARD, 0),
        (StatisticDataType.RACES_WON, 0), (StatisticDataType.RACES_RUN, 0), (StatisticDataType.RACES_COMPLETED, 0),
        (StatisticDataType.RACES_ABANDONED, 0), (StatisticDataType.DEATHS_LIFETIME, 0), (StatisticDataType.DISTANCE_TRAVELED_LIFETIME, 0),
        (StatisticDataType.AVERAGE_SKILL_BONUS, 0), (StatisticDataType.RACES_PER_SEASON, 0), (StatisticDataType.COOP_HIGH_SCORE_WAVES, 1),
    ];

    public List<StatisticData> statisticEntriesList = [];

    /// <summary>Fills a new record with its 15 entries; does not save.</summary>
    public void initialize()
    {
        statisticEntriesList.Clear();
        foreach (var (type, value) in NewRecordEntries) statisticEntriesList.Add(new StatisticData(type, value));
    }

    /// <summary>The value of the first entry of that type; 0 when there is none.</summary>
    public int getStatisticData(StatisticDataType type) => Entry(type)?.value ?? 0;

    /// <summary>Sets the first entry of that type (appending one when the record lacks it); holds only.</summary>
    public void setStatisticData(StatisticDataType type, int value)
    {
        var entry = Entry(type);
        if (entry == null)
        {
            entry = new StatisticData(type, 0);
            statisticEntriesList.Add(entry);
        }
        entry.value = value;
    }

    public List<StatisticData> getStatisticEntriesList() => statisticEntriesList;

    /// <summary>RACES_WON / RACES_RUN; 0 without races run.</summary>
    public float getWinLoss()
    {
        var run = getStatisticData(StatisticDataType.RACES_RUN);
        return run <= 0 ? 0f : (float)getStatisticData(StatisticDataType.RACES_WON) / run;
    }

    /// <summary>The races of that season in the per-season list of the first type-12 entry; 0 when it is not listed.</summary>
    public int getNumberOfRacesForSeason(int seasonNumber) =>
        Entry(StatisticDataType.RACES_PER_SEASON)?.racesPerSeasonList.Find(s => s.seasonNumber == seasonNumber)?.numberOfRaces ?? 0;

    public void incrementNumberRacesRun()
    {
        Increment(StatisticDataType.RACES_RUN);
        serializePlayerStatistics(true);
    }

    public void incrementNumberRacesAbandoned()
    {
        Increment(StatisticDataType.RACES_ABANDONED);
        setStatisticData(StatisticDataType.CURRENT_WIN_STREAK, 0);
        serializePlayerStatistics(true);
    }

    public void incrementNumberOfDeathsLifetime()
    {
        Increment(StatisticDataType.DEATHS_LIFETIME);
        serializePlayerStatistics(true);
    }

    public void incrementNumberOfRacesCompleted() => Increment(StatisticDataType.RACES_COMPLETED);

    public void setNumberOfRacesCompleted(int numberOfRacesCompleted) => setStatisticData(StatisticDataType.RACES_COMPLETED, numberOfRacesCompleted);

    /// <summary>Stores a value above the highest points and saves at once; otherwise nothing.</summary>
    public void setHighestNumberOfCompetitivePoints(int value)
    {
        if (value <= getStatisticData(StatisticDataType.HIGHEST_COMPETITIVE_POINTS)) return;
        setStatisticData(StatisticDataType.HIGHEST_COMPETITIVE_POINTS, value);
        serializePlayerStatistics(true);
    }

    public void resetHighestNumberOfCompetitivePoints(int value) => setStatisticData(StatisticDataType.HIGHEST_COMPETITIVE_POINTS, value);

    /// <summary>
    /// A completed race: distance (fraction cut off), win streaks, perfect race, races completed and
    /// the skill-bonus average; the text goes into the save hub without saving (the caller saves).
    /// </summary>
    public void updateRaceStatistics(RacePosition racePosition, float distanceTravelled, int numberOfTimesDiedDuringRace, int skillBonusEarned)
    {
        var distance = (float)getStatisticData(StatisticDataType.DISTANCE_TRAVELED_LIFETIME) + distanceTravelled;
        setStatisticData(StatisticDataType.DISTANCE_TRAVELED_LIFETIME, float.IsFinite(distance) ? (int)Math.Clamp(distance, 0f, int.MaxValue) : 0);
        if (racePosition != RacePosition.FIRST_PLACE)
        {
            setStatisticData(StatisticDataType.CURRENT_WIN_STREAK, 0);
        }
        else
        {
            Increment(StatisticDataType.RACES_WON);
            Increment(StatisticDataType.CURRENT_WIN_STREAK);
            if (getStatisticData(StatisticDataType.BEST_WIN_STREAK_LIFETIME) < getStatisticData(StatisticDataType.CURRENT_WIN_STREAK))
                Increment(StatisticDataType.BEST_WIN_STREAK_LIFETIME);
        }
        if (numberOfTimesDiedDuringRace == 0) Increment(StatisticDataType.PERFECT_RACES_LIFETIME);
        Increment(StatisticDataType.RACES_COMPLETED);
        updateAverageSkillBonus(skillBonusEarned);
        serializePlayerStatistics(false);
    }

    /// <summary>
    /// The running average of the skill bonuses over the completed races (RACES_COMPLETED counts this
    /// race already), rounded to a whole number; holds only.
    /// </summary>
    public void updateAverageSkillBonus(int skillBonusEarned)
    {
        var races = Math.Max(1, getStatisticData(StatisticDataType.RACES_COMPLETED));
        var average = getStatisticData(StatisticDataType.AVERAGE_SKILL_BONUS);
        var updated = ((double)average * (races - 1) + skillBonusEarned) / races;
        setStatisticData(StatisticDataType.AVERAGE_SKILL_BONUS, (int)Math.Clamp(Math.Round(updated, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue));
    }

    /// <summary>Stores waveReached − 1 when it beats the best co-operative result, and saves at once unless told to hold it.</summary>
    /// <param name="saveImmediately">False holds the record's text in the save hub for a save that follows (the co-op results').</param>
    public void updateCoopHighScoreWaves(int waveReached, bool saveImmediately = true)
    {
        if ((long)waveReached - 1 <= getStatisticData(StatisticDataType.COOP_HIGH_SCORE_WAVES)) return;
        setStatisticData(StatisticDataType.COOP_HIGH_SCORE_WAVES, waveReached - 1);
        serializePlayerStatistics(saveImmediately);
    }

    /// <summary>Writes the JSON text into the save hub, and has the hub save everything when asked.</summary>
    public void serializePlayerStatistics(bool saveImmediately)
    {
        var hub = PlayerStatsManager.Instance;
        hub.setPlayerStatistics(JsonRecord.ToJson(this));
        if (saveImmediately) hub.savePlayerStats();
    }

    /// <summary>Appends the types a stored record lacks, with a new record's values; true when any was missing.</summary>
    internal bool NormaliseAfterLoad()
    {
        statisticEntriesList.RemoveAll(static e => e == null);
        var changed = false;
        foreach (var (type, value) in NewRecordEntries)
        {
            if (Entry(type) != null) continue;
            statisticEntriesList.Add(new StatisticData(type, value));
            changed = true;
        }
        return changed;
    }

    private StatisticData? Entry(StatisticDataType type) => statisticEntriesList.Find(e => e.type == type);

    private void Increment(StatisticDataType type)
    {
        var value = getStatisticData(type);
        if (value < int.MaxValue) setStatisticData(type, value + 1);
    }

    /// <summary>One statistic.</summary>
    public sealed class StatisticData
    {
        public StatisticDataType type;
        public int value;
        public List<RacesPerSeason> racesPerSeasonList = [];

        public StatisticData()
        {
        }

        public StatisticData(StatisticDataType type, int value)
        {
            this.type = type;
            this.value = value;
        }
    }

    public sealed class RacesPerSeason
    {
        public int numberOfRaces;
        public int seasonNumber;
    }
}
