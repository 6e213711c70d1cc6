namespace Racer.Game.Core;

/// <summary>
/// The player's identity and progress, saved under "playerProfile": user name, total experience,
/// competitive points and league, the bounty-road memory, season flags, the selected hero and icon,
/// the dates of the last race, the last win and the last rating prompt, and the rating counters.
/// The consecutive wins, the race's skill bonus and the unreached season live in memory only.
/// Amounts outside their bounds (negative, above a cap, or overflowing the total) are ignored.
/// </summary>
public sealed class PlayerProfile
{
    public delegate void PlayerProfileChanged(PlayerProfileEvent eventType, int previousValue, int newValue);
    public delegate void AnalyticsUserCredential(string userName);
    public delegate void AnalyticsProgression(int previousAmount, int totalXPEarned);
    public delegate void LeagueChanged(LeagueStatus leagueChanged, League previousLeague, League newLeague);

    public const int MAX_XP_PER_GAIN = IProgression.MAX_XP_IN_ONE_RACE;

    public string userName = "";
    public int totalXPEarned;
    public string lastMatchPlayedTimeString = DateText.Default;
    public string lastMatchWonTimeString = DateText.Default;
    public string lastTimeRateThisAppWasShownString = DateText.Default;
    public bool didPlayerRateApp;
    public int timesRateThisAppDisplayed;
    public int playerIconId;
    public int indexPlayerIconSelected;
    public HeroName selectedHeroName = HeroName.CALUM;
    public int indexSelectedHero;
    public bool hasAlreadySeenSeasonEnd;
    public bool wasFirstVictoryCongratulationDisplayed;
    public bool hasReachedCP;
    public int competitivePoints;
    public int previousCP;
    public int competitivePointsWhenLastVisitedSagaMap;
    public int cpForRewardWhenLastVisitedSagaMap;
    public int maxCPSinceLastVisitedSagaMap;
    public League currentLeague = League.Tutorial;
    public League leagueWhenLastVisitedSagaMapa = League.Tutorial;

    public DateTime lastMatchPlayedTime = DateText.DefaultValue;
    public DateTime lastMatchWonTime = DateText.DefaultValue;
    public DateTime lastTimeRateThisAppWasShown = DateText.DefaultValue;

    /// <summary>Races won in a row during this run.</summary>
    [NotStored] public int consecutiveRacesWon;

    /// <summary>Skill bonus points of the race under way.</summary>
    [NotStored] public int skillBonus;

    /// <summary>The season in which the player raced without reaching the season threshold.</summary>
    [NotStored] public SeasonPass seasonhasPlayedRaceButNotReachCp = new();

    /// <summary>Raised before a new icon, league or points value is stored.</summary>
    public static event PlayerProfileChanged? playerProfileChanged { add => _playerProfileChanged.Add(value); remove => _playerProfileChanged.Remove(value); }

    private static readonly EngineEvent<PlayerProfileChanged> _playerProfileChanged = new();

    /// <summary>Raised after a new user name is saved.</summary>
    public static event AnalyticsUserCredential? analyticsUserCredential { add => _analyticsUserCredential.Add(value); remove => _analyticsUserCredential.Remove(value); }

    private static readonly EngineEvent<AnalyticsUserCredential> _analyticsUserCredential = new();

    /// <summary>Raised last by every accepted experience gain.</summary>
    public static event AnalyticsProgression? analyticsProgression { add => _analyticsProgression.Add(value); remove => _analyticsProgression.Remove(value); }

    private static readonly EngineEvent<AnalyticsProgression> _analyticsProgression = new();

    /// <summary>Declared for the race manager; no operation of the record raises it.</summary>
    public static event LeagueChanged? leagueChanged { add => _leagueChanged.Add(value); remove => _leagueChanged.Remove(value); }

    private static readonly EngineEvent<LeagueChanged> _leagueChanged = new();

    // ---- Identity and experience ----

    /// <summary>
    /// The name; an empty one first becomes the localized "TUTORIAL_PLAYER_NAME" and is saved. When the
    /// localization cannot give that text, the fallback name is shown and nothing is stored.
    /// </summary>
    public string getUserName()
    {
        if (userName.Length > 0) return userName;
        var text = LocalizationManager.Instance.getText("TUTORIAL_PLAYER_NAME");
        var name = UserNameText.IsLookupFailure(text) ? "" : UserNameText.Sanitize(text);
        if (name.Length == 0) return UserNameText.FALLBACK_NAME;
        userName = name;
        serializePlayerprofile(true);
        return userName;
    }

    /// <summary>Stores the name (capped, without markup) and saves at once; a lookup-failure text or an empty name is refused.</summary>
    public void saveUserName(string value)
    {
        if (UserNameText.IsLookupFailure(value)) return;
        var name = UserNameText.Sanitize(value);
        if (name.Length == 0) return;
        userName = name;
        serializePlayerprofile(true);
        _analyticsUserCredential.Handlers?.Invoke(userName);
    }

    /// <summary>The player level of the total experience, 1 to 50 (1 without a level table).</summary>
    public int getLevel() => IProgression.Instance?.getLevel(totalXPEarned) ?? IProgression.MIN_LEVEL;

    public int getTotalXPEarned() => totalXPEarned;

    /// <summary>Sets the total and saves at once; a negative total is refused.</summary>
    public void SetTotalXpEarned(int xp)
    {
        if (xp < 0) return;
        totalXPEarned = xp;
        serializePlayerprofile(true);
    }

    /// <summary>
    /// Adds 0 to 5000 experience (anything else, or a gain that would overflow the total, changes
    /// nothing and raises nothing), saves when asked, then raises <see cref="analyticsProgression"/>.
    /// </summary>
    public void addToTotalXPEarned(int xpAmount, bool saveImmediately)
    {
        if ((uint)xpAmount > MAX_XP_PER_GAIN || totalXPEarned > int.MaxValue - xpAmount) return;
        var previous = totalXPEarned;
        totalXPEarned += xpAmount;
        if (saveImmediately) serializePlayerprofile(true);
        _analyticsProgression.Handlers?.Invoke(previous, totalXPEarned);
    }

    // ---- Skill bonus of the race under way (never stored) ----

    public int getSkillBonus() => skillBonus;

    public void addToSkillBonus(int value) => skillBonus = (int)Math.Clamp((long)skillBonus + value, int.MinValue, int.MaxValue);

    public void resetSkillBonus() => skillBonus = 0;

    // ---- Competitive points and league ----

    public int getCompetitivePoints() => competitivePoints;

    public int getPreviousCompetitivePoints() => previousCP;

    public League getCurrentLeague() => currentLeague;

    /// <summary>
    /// Raises the change event, stores the points, offers them to the highest-points statistic, keeps
    /// the highest points since the last bounty-road visit, and saves when asked (the statistic with them, in one save).
    /// Negative points are refused.
    /// </summary>
    public void setCompetitivePoints(int value, bool saveImmediately)
    {
        if (value < 0) return;
        using var save = PlayerStatsManager.Instance.holdSaves();
        _playerProfileChanged.Handlers?.Invoke(PlayerProfileEvent.Competitive_Points_Changed, competitivePoints, value);
        competitivePoints = value;
        GameManager.Instance.playerStatistics?.setHighestNumberOfCompetitivePoints(value);
        maxCPSinceLastVisitedSagaMap = Math.Max(maxCPSinceLastVisitedSagaMap, value);
        if (saveImmediately) serializePlayerprofile(true);
    }

    public void SetPreviousCP(int currentPlayerCP)
    {
        previousCP = currentPlayerCP;
        serializePlayerprofile(true);
    }

    /// <summary>Raises the change event, stores the league and saves when asked; a number that is not a league is refused.</summary>
    public void setCurrentLeague(int value, bool saveImmediately)
    {
        var league = (League)value;
        if (!Enum.IsDefined(league) || league == League.Not_Applicable) return;
        _playerProfileChanged.Handlers?.Invoke(PlayerProfileEvent.League_Changed, (int)currentLeague, value);
        currentLeague = league;
        if (saveImmediately) serializePlayerprofile(true);
    }

    /// <summary>The league of the highest points the player ever held.</summary>
    public League getHighestLeague()
    {
        var highest = GameManager.Instance.playerStatistics?.getStatisticData(StatisticDataType.HIGHEST_COMPETITIVE_POINTS) ?? 0;
        return ILeagues.Instance?.getLeagueByPoints(highest) ?? League.Tutorial;
    }

    // ---- Bounty-road memory (held only) ----

    public League getLeagueWhenLastVisitedSagaMap() => leagueWhenLastVisitedSagaMapa;
    public void setLeagueWhenLastVisitedSagaMap(League league) => leagueWhenLastVisitedSagaMapa = league;
    public int getCompetitivePointsWhenLastVisitedSagaMap() => competitivePointsWhenLastVisitedSagaMap;
    public void setCompetitivePointsWhenLastVisitedSagaMap(int value) => competitivePointsWhenLastVisitedSagaMap = value;
    public int getCpForRewardWhenLastVisitedSagaMap() => cpForRewardWhenLastVisitedSagaMap;
    public void setCpForRewardWhenLastVisitedSagaMap(int value) => cpForRewardWhenLastVisitedSagaMap = value;
    public int getMaxCPSinceLastVisitedSagaMap() => maxCPSinceLastVisitedSagaMap;
    public void setMaxCPSinceLastVisitedSagaMap(int value) => maxCPSinceLastVisitedSagaMap = value;

    // ---- Season flags ----

    public bool getPlayerSeenSeasonEnd() => hasAlreadySeenSeasonEnd;

    public void setPlayerSeenSeasonEnd(bool hasSeenSeasonEnd, bool saveImmediately)
    {
        hasAlreadySeenSeasonEnd = hasSeenSeasonEnd;
        if (saveImmediately) serializePlayerprofile(true);
    }

    public bool GetPlayerReachCP() => hasReachedCP;

    public void SetPlayerReachCP(bool reachCP, bool saveImmediately)
    {
        hasReachedCP = reachCP;
        if (saveImmediately) serializePlayerprofile(true);
    }

    public SeasonPass GetSeasonPlayedRaceButNotReachCP() => seasonhasPlayedRaceButNotReachCp;

    public void SetSeasonPlayedRaceButNotReachCP(SeasonPass season, bool saveImmediately)
    {
        seasonhasPlayedRaceButNotReachCp = season ?? new SeasonPass();
        if (saveImmediately) serializePlayerprofile(true);
    }

    public bool getWasFirstVictoryCongratulationDisplayed() => wasFirstVictoryCongratulationDisplayed;

    public void setWasFirstVictoryCongratulationDisplayed(bool value)
    {
        wasFirstVictoryCongratulationDisplayed = value;
        serializePlayerprofile(true);
    }

    // ---- Dates ----

    public void setLastMatchPlayedTime(DateTime value)
    {
        lastMatchPlayedTime = value;
        lastMatchPlayedTimeString = DateText.Write(value);
    }

    public void setLastMatchWonTime(DateTime value)
    {
        lastMatchWonTime = value;
        lastMatchWonTimeString = DateText.Write(value);
    }

    public DateTime getLastMatchPlayedTime() => lastMatchPlayedTime = ReadDate(lastMatchPlayedTimeString, nameof(lastMatchPlayedTimeString));

    /// <summary>Midnight of the day of the last first-of-the-day win.</summary>
    public DateTime getLastMatchWonTime() => (lastMatchWonTime = ReadDate(lastMatchWonTimeString, nameof(lastMatchWonTimeString))).Date;

    public void setLastTimeRateThisAppWasShown(DateTime value)
    {
        lastTimeRateThisAppWasShown = value;
        lastTimeRateThisAppWasShownString = DateText.Write(value);
        serializePlayerprofile(true);
    }

    public DateTime getLastTimeRateThisAppWasShown() =>
        lastTimeRateThisAppWasShown = ReadDate(lastTimeRateThisAppWasShownString, nameof(lastTimeRateThisAppWasShownString));

    // A stored text that is no date reads as the default date.
    private static DateTime ReadDate(string text, string field)
    {
        if (DateText.TryRead(text, out var value)) return value;
        Log.Warn($"The profile's {field} '{text}' is not a date; 1 January 1970 is used.");
        return DateText.DefaultValue;
    }

    // ---- Consecutive wins (never stored) ----

    public void resetConsecutiveWins() => consecutiveRacesWon = 0;

    public void incrementConsecutiveWins() => consecutiveRacesWon++;

    public int getConsecutiveWins() => consecutiveRacesWon;

    // ---- Icon ----

    public int getPlayerIconId() => playerIconId;

    /// <summary>Ignored unless the icon catalogue has an icon with that id (ids may have gaps); raises the change event, then stores; holds only.</summary>
    public void setPlayerIconId(int value)
    {
        if (value < 0 || IProgression.Instance?.doesPlayerIconExist(value) != true) return;
        _playerProfileChanged.Handlers?.Invoke(PlayerProfileEvent.Player_Icon_Changed, playerIconId, value);
        playerIconId = value;
    }

    public int getIndexPlayerIconSelected() => indexPlayerIconSelected;

    public void setIndexPlayerIconSelected(int value)
    {
        indexPlayerIconSelected = value;
        serializePlayerprofile(true);
    }

    /// <summary>Writes the JSON text into the save hub, and has the hub save everything when asked.</summary>
    public void serializePlayerprofile(bool saveImmediately)
    {
        var hub = PlayerStatsManager.Instance;
        hub.setPlayerProfile(JsonRecord.ToJson(this));
        if (saveImmediately) hub.savePlayerStats();
    }

    /// <summary>Brings a record read from its text within bounds: a name without markup, a known league; true when anything changed.</summary>
    internal bool NormaliseAfterLoad()
    {
        var name = UserNameText.IsLookupFailure(userName) ? "" : UserNameText.Sanitize(userName);
        var changed = name != userName;
        userName = name;
        if (!Enum.IsDefined(currentLeague) || currentLeague == League.Not_Applicable)
        {
            currentLeague = League.Tutorial;
            changed = true;
        }
        return changed;
    }
}
