namespace Racer.Game.Core;

/// <summary>
/// The current match and level: the level data, the race map, the bots and the match data of every
/// participant, the rematch room, the last result, the race's rain, and the story mode's episode,
/// checkpoint and score counters. It decides nothing; matchmaking, the track and the results fill it.
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    /// <summary>The last episode index <see cref="incrementCurrentEpisodeNumber"/> reaches (the ninth episode).</summary>
    public const int LAST_EPISODE_INDEX = 8;

    private ILevelData? levelData;
    private int nextEpisodeToComplete;
    private int highestEpisodeCompleted;
    private bool episodeHasChanged;
    private bool playerFinishedTheGame;
    private int numberOfCheckpointsPassed;
    private int numberOfCoinsAtLastCheckpoint;
    private bool torchesOutAtLastCheckpoint;
    private int score;
    private int currentEpisode;
    private bool episodeCompleted;
    private bool enableTorches = true;

    /// <summary>Chosen by the track keeper for the current race.</summary>
    public RainType rainType = RainType.No_Rain;

    private IRaceMap? selectedCircuit;

    /// <summary>Set by the race manager at the end of a race.</summary>
    public bool localPlayerHasWonLastMatch;

    public readonly List<PlayerMatchData> playerMatchDataList = [];

    /// <summary>The user name of the opponent or tutorial bot, set by matchmaking.</summary>
    public string? opponentName;

    public readonly List<HeroesData.BotHeroCharacter> botHeroList = [];

    /// <summary>The room an agreed rematch joins ("SIMULATION" for consecutive bot-against-bot matches).</summary>
    public string? rematchRoomName;

    /// <summary>Appends the bot and its match entry (win streak 0); a missing bot is ignored.</summary>
    public void addBot(HeroesData.BotHeroCharacter? bot)
    {
        if (bot == null) return;
        botHeroList.Add(bot);
        addPlayerMatchData(new PlayerMatchData(bot.userName, bot.playerIcon, bot.level, 0, bot.competitionPoints));
    }

    /// <summary>Appends the entry unless its name is already listed (the first entry of a name stays).</summary>
    public void addPlayerMatchData(PlayerMatchData? pmd)
    {
        if (pmd == null || getPlayerMatchDataByName(pmd.playerName) != null) return;
        playerMatchDataList.Add(pmd);
    }

    public PlayerMatchData? getPlayerMatchDataByName(string playerName)
    {
        foreach (var p in playerMatchDataList)
            if (p.playerName == playerName) return p;
        return null;
    }

    /// <summary>The co-operative partner: the first entry whose name differs from the local player's.</summary>
    public PlayerMatchData? getPartnerMatchDataByName(string localPlayerName)
    {
        foreach (var p in playerMatchDataList)
            if (p.playerName != localPlayerName) return p;
        return null;
    }

    public void clearBotList() => botHeroList.Clear();

    public void clearPlayerMatchData() => playerMatchDataList.Clear();

    public int getBotCount() => botHeroList.Count;

    /// <exception cref="ArgumentOutOfRangeException">The index is outside the bot list.</exception>
    public HeroesData.BotHeroCharacter getBot(int index) => botHeroList[index];

    public List<HeroesData.BotHeroCharacter> getBotList() => botHeroList;

    public void setSelectedCircuit(IRaceMap? circuit) => selectedCircuit = circuit;

    /// <summary>The race map as handed over; the track reads it typed.</summary>
    public IRaceMap? getHeldCircuit() => selectedCircuit;

    public void setLevelData(ILevelData? data) => levelData = data;

    /// <summary>The level data as handed over; the track reads it typed.</summary>
    public ILevelData? getHeldLevelData() => levelData;

    /// <summary>Raises the value only.</summary>
    public void setNextEpisodeToComplete(int episode)
    {
        if (episode > nextEpisodeToComplete) nextEpisodeToComplete = episode;
    }

    public void forceNextEpisodeToComplete(int episode) => nextEpisodeToComplete = episode;

    public int getNextEpisodeToComplete() => nextEpisodeToComplete;

    /// <summary>Raises the value only.</summary>
    public void setHighestEpisodeCompleted(int episode)
    {
        if (episode > highestEpisodeCompleted) highestEpisodeCompleted = episode;
    }

    public int getHighestEpisodeCompleted() => highestEpisodeCompleted;

    /// <summary>
    /// Moves the next episode on by one while the level data has one; returns true (and marks the game
    /// finished, the next episode unchanged) when it was the last.
    /// </summary>
    public bool incrementNextEpisodeToComplete()
    {
        var n = levelData?.EpisodeList.Count ?? 0;
        var candidate = nextEpisodeToComplete + 1;
        if (candidate < n)
        {
            nextEpisodeToComplete = candidate;
            episodeHasChanged = true;
            highestEpisodeCompleted = Math.Max(highestEpisodeCompleted, candidate);
            return false;
        }
        highestEpisodeCompleted = Math.Max(highestEpisodeCompleted, n - 1);
        playerFinishedTheGame = true;
        return true;
    }

    public int getCurrentEpisodeNumber() => currentEpisode;

    public void setCurrentEpisodeNumber(int episode) => currentEpisode = episode;

    /// <summary>Adds 1 while the current episode is 7 or less, so it stops at the ninth episode.</summary>
    public void incrementCurrentEpisodeNumber()
    {
        if (currentEpisode < LAST_EPISODE_INDEX) currentEpisode++;
    }

    /// <exception cref="InvalidOperationException">No level data was handed over.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The current episode is outside the episode list.</exception>
    public EpisodeInfo getCurrentEpisodeInfo() =>
        (levelData ?? throw new InvalidOperationException("The level data has not been handed over yet.")).EpisodeList[currentEpisode];

    public void incrementNumberOfCheckpointsPassed() => numberOfCheckpointsPassed++;

    public int getNumberOfCheckpointsPassed() => numberOfCheckpointsPassed;

    public void resetNumberOfCheckpointsPassed() => numberOfCheckpointsPassed = 0;

    public void setCoinsAtLastCheckpoint(int coins) => numberOfCoinsAtLastCheckpoint = coins;

    public int getCoinsAtLastCheckpoint() => numberOfCoinsAtLastCheckpoint;

    public void resetCoinsAtLastCheckpoint() => numberOfCoinsAtLastCheckpoint = 0;

    /// <summary>Whether the track's torches were out (the dark mines behind) at the checkpoint last passed; a restart from it keeps them so.</summary>
    public void setTorchesOutAtLastCheckpoint(bool outAtCheckpoint) => torchesOutAtLastCheckpoint = outAtCheckpoint;

    public bool getTorchesOutAtLastCheckpoint() => torchesOutAtLastCheckpoint;

    public int getScore() => score;

    public void setScore(int value) => score = value;

    public void incrementScore(int points) => score += points;

    public bool wasEpisodeCompleted() => episodeCompleted;

    public void setEpisodeCompleted(bool completed) => episodeCompleted = completed;

    public bool getPlayerFinishedTheGame() => playerFinishedTheGame;

    public void setPlayerFinishedTheGame(bool finished) => playerFinishedTheGame = finished;

    public void setEpisodeChanged(bool changed) => episodeHasChanged = changed;

    public bool getEpisodeChanged() => episodeHasChanged;

    public void setEnableTorches(bool enable) => enableTorches = enable;

    public bool getEnableTorches() => enableTorches;
}
