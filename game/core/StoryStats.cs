using System.Globalization;
using System.Text;

namespace Racer.Game.Core;

/// <summary>
/// The story and endless mode's own data: coins, lives, distance, the avatar, the power-up stock, the
/// per-episode lists and the treasure keys. The lists live under their own keys in the key-value store,
/// beside the save hub's records; what changes here saves through <see cref="PlayerStatsManager"/>.
/// </summary>
public sealed class StoryStats : Singleton<StoryStats>
{
    public delegate void PlayerInventoryChanged(PlayerInventoryEvent eventType, int newValue);

    public delegate void PowerUpInventoryChanged();

    public const string DISPLAY_STARS_KEY = "displayStars";
    public const string HIGH_SCORES_KEY = "highScores";
    public const string DEATH_IN_EPISODES_KEY = "deathInEpisodes";
    public const string KEYS_FOUND_IN_EPISODE_KEY = "keysFoundInEpisode";
    public const string TREASURE_KEYS_FOUND_KEY = "treasureKeysFound";
    public const string POWER_UP_INVENTORY_KEY = "powerUpInventory";

    /// <summary>Shield and Magnet at 0, ZNuke, MagicBoots, SlowTime and SpeedBoost at 3, all at upgrade level 0.</summary>
    public const string defaultPowerUpsForNewPlayer = "1,0,0,2,0,0,3,3,0,4,3,0,5,3,0,6,3,0";

    /// <summary>One entry per story episode in the per-episode lists.</summary>
    public const int NUMBER_OF_EPISODES = 9;

    private int currentCoins;
    private int coinAccumulator;
    private Transform? coinParent;
    private int lifetimeCoins;
    private readonly int[] displayStarsArray = new int[NUMBER_OF_EPISODES];
    private readonly int[] keysFoundInEpisodeArray = new int[NUMBER_OF_EPISODES];
    private int treasureKeysOwned;
    private readonly int[] highScoreArray = new int[NUMBER_OF_EPISODES];
    private float distanceTravelled;
    private bool sharedOnSocialNetwork;
    private int lives;
    private readonly OrderedDictionary<PowerUpType, PowerUpInventory> powerUpInventory = new(6);
    private int timesPlayerRevivedInLevel;
    private readonly int[] deathInEpisodesArray = new int[NUMBER_OF_EPISODES];
    private readonly List<string> treasureKeysFound = [];
    private PowerUpType powerUpSelected = PowerUpType.MagicBoots;
    private Avatar avatar = Avatar.Hero;
    private bool ownsCoinDoubler;
    private string challenges = "";
    private string journalEntries = "";

    /// <summary>The story level's HUD, which shows a coin series' total; none outside a story level.</summary>
    public static IStoryHud? storyHud { get => StoryHudSlot.Value; set => StoryHudSlot.Value = value; }

    private static readonly Racer.Platform.Objects.EngineLocal<IStoryHud> StoryHudSlot = new();

    /// <summary>The inventory changed (kind, new value).</summary>
    public static event PlayerInventoryChanged? playerInventoryChanged { add => _playerInventoryChanged.Add(value); remove => _playerInventoryChanged.Remove(value); }

    private static readonly EngineEvent<PlayerInventoryChanged> _playerInventoryChanged = new();

    /// <summary>The power-up inventory changed.</summary>
    public static event PowerUpInventoryChanged? powerUpInventoryChanged { add => _powerUpInventoryChanged.Add(value); remove => _powerUpInventoryChanged.Remove(value); }

    private static readonly EngineEvent<PowerUpInventoryChanged> _powerUpInventoryChanged = new();

    // ---- coins and score ----

    /// <summary>A coin picked up by the story runner: its value follows the first "_" of its name.</summary>
    public void modifyCoinCount(GameObject coin)
    {
        var name = coin.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        var underscore = name.IndexOf('_');
        var value = 0;
        if (underscore >= 0) int.TryParse(name.AsSpan(underscore + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
        modifyCurrentCoins(value, true, false);
        var parent = coin.Transform.Parent;
        if (parent == coinParent)
        {
            coinAccumulator += value;
        }
        else
        {
            coinAccumulator = value;
            coinParent = parent;
        }
        if (coin.GetComponent<CoinSeriesInfo>() is { isLastCoinOfSeries: true })
            storyHud?.displayCoinPickup(coinAccumulator);
    }

    /// <summary>Adds coins (doubled by the coin doubler unless <paramref name="noDoubler"/>) to the coins and the run's score.</summary>
    public void modifyCurrentCoins(int coins, bool incrementLifetimeCoins, bool noDoubler)
    {
        if (ownsCoinDoubler && coins > 0 && !noDoubler) coins *= 2;
        currentCoins += coins;
        var level = LevelManager.Instance;
        level.incrementScore(coins);
        _playerInventoryChanged.Handlers?.Invoke(PlayerInventoryEvent.Score_Changed, level.getScore());
        _playerInventoryChanged.Handlers?.Invoke(PlayerInventoryEvent.Coin_Changed, currentCoins);
        if (incrementLifetimeCoins) lifetimeCoins += coins;
    }

    public int getCurrentCoins() => currentCoins;

    public int getLifetimeCoins() => lifetimeCoins;

    // ---- avatar, power-up choice, run ----

    public Avatar getAvatar() => avatar;

    public string getAvatarName() => avatar switch
    {
        Avatar.None => "None",
        Avatar.Hero => "Hero",
        Avatar.Heroine => "Heroine",
        _ => ((int)avatar).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Stores the avatar and saves all records.</summary>
    public void setAvatar(Avatar value)
    {
        avatar = value;
        PlayerStatsManager.Instance.savePlayerStats();
    }

    /// <summary>The avatar after this one, Hero after Heroine.</summary>
    public Avatar getNextAvatar() => (int)avatar + 1 > (int)Avatar.Heroine ? Avatar.Hero : avatar + 1;

    /// <summary>The avatar before this one, Heroine before Hero.</summary>
    public Avatar getPreviousAvatar() => (int)avatar - 1 < (int)Avatar.Hero ? Avatar.Heroine : avatar - 1;

    public bool isAvatarMale() => avatar == Avatar.Hero;

    /// <summary>Stores a different power-up and saves all records.</summary>
    public void setPowerUpSelected(PowerUpType type)
    {
        if (type == powerUpSelected) return;
        powerUpSelected = type;
        PlayerStatsManager.Instance.savePlayerStats();
    }

    public PowerUpType getPowerUpSelected() => powerUpSelected;

    public void addToDistanceTravelled(float distance) => distanceTravelled += distance;

    /// <summary>The distance of the run, truncated to a whole number.</summary>
    public int getDistanceTravelled() => (int)distanceTravelled;

    public void resetDistanceTravelled() => distanceTravelled = 0f;

    public void incrementTimesPlayerRevivedInLevel() => timesPlayerRevivedInLevel++;

    public int getTimesPlayerRevivedInLevel() => timesPlayerRevivedInLevel;

    public void resetTimesPlayerRevivedInLevel() => timesPlayerRevivedInLevel = 0;

    public void setSharedOnSocialNetwork(bool shared) => sharedOnSocialNetwork = shared;

    public bool getSharedOnSocialNetwork() => sharedOnSocialNetwork;

    public void setOwnsCoinDoubler(bool owns)
    {
        ownsCoinDoubler = owns;
        _playerInventoryChanged.Handlers?.Invoke(PlayerInventoryEvent.Coin_Doubler_Changed, 0);
    }

    public bool getOwnsCoinDoubler() => ownsCoinDoubler;

    public void setLives(int value)
    {
        lives = value;
        _playerInventoryChanged.Handlers?.Invoke(PlayerInventoryEvent.Life_Changed, value);
    }

    public int getLives() => lives;

    public void increaseLives(int n) => setLives(lives + n);

    public void decreaseLives(int n) => setLives(Math.Max(0, lives - n));

    // ---- power-up inventory (a type not in the map is ignored and reads 0) ----

    public void addToPowerUpInventory(PowerUpType type, int quantity)
    {
        if (!powerUpInventory.TryGetValue(type, out var entry)) return;
        entry.quantity += quantity;
        PowerUpsChanged();
    }

    public void incrementPowerUpInventory(PowerUpType type)
    {
        if (!powerUpInventory.TryGetValue(type, out var entry)) return;
        entry.quantity++;
        PowerUpsChanged();
    }

    /// <summary>One less, not below 0; the event and the save happen even at 0.</summary>
    public void decrementPowerUpInventory(PowerUpType type)
    {
        if (!powerUpInventory.TryGetValue(type, out var entry)) return;
        entry.quantity = Math.Max(0, entry.quantity - 1);
        PowerUpsChanged();
    }

    public int getPowerUpQuantity(PowerUpType type) => powerUpInventory.TryGetValue(type, out var e) ? e.quantity : 0;

    public int getPowerUpUpgradeLevel(PowerUpType type) => powerUpInventory.TryGetValue(type, out var e) ? e.upgradeLevel : 0;

    public void setPowerUpUpgradeLevel(PowerUpType type, int level)
    {
        if (powerUpInventory.TryGetValue(type, out var entry)) entry.upgradeLevel = level;
    }

    /// <summary>Empties the map and stores the new player's default list.</summary>
    public void ClearPowerUpInventory()
    {
        powerUpInventory.Clear();
        Prefs.SetString(POWER_UP_INVENTORY_KEY, defaultPowerUpsForNewPlayer);
    }

    /// <summary>
    /// Reads "powerUpInventory" (the default list when absent or empty) three cells at a time: type,
    /// quantity, upgrade level. A type already in the map keeps its entry; a short last group stops the reading.
    /// </summary>
    public void loadPowerUpInventory()
    {
        if (!TryReadList(POWER_UP_INVENTORY_KEY, out var text)) return;
        if (text.Length == 0) text = defaultPowerUpsForNewPlayer;
        var cells = text.Split(',');
        var unread = 0;
        for (var i = 0; i < cells.Length; i += 3)
        {
            if (i + 2 >= cells.Length)
            {
                Log.Warn($"The stored list '{POWER_UP_INVENTORY_KEY}' ends with an incomplete entry; the reading stopped there{NotWhole(unread)}.");
                return;
            }
            var type = (PowerUpType)Whole(cells[i], ref unread);
            var entry = new PowerUpInventory(Whole(cells[i + 1], ref unread), Whole(cells[i + 2], ref unread));
            if (!powerUpInventory.ContainsKey(type)) powerUpInventory.Add(type, entry);
        }
        if (unread > 0) Log.Warn($"The stored list '{POWER_UP_INVENTORY_KEY}' was read{NotWhole(unread)}.");
    }

    /// <summary>Stores every entry as type, quantity, upgrade level, in map order (reaches the device with the next flush).</summary>
    public void savePowerUpInventory()
    {
        // A stock that was never read back is not written over the stored one.
        if (powerUpInventory.Count == 0) return;
        var sb = new StringBuilder();
        foreach (var (type, entry) in powerUpInventory)
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"{(int)type},{entry.quantity},{entry.upgradeLevel}");
        }
        Prefs.SetString(POWER_UP_INVENTORY_KEY, sb.ToString());
    }

    private void PowerUpsChanged()
    {
        _powerUpInventoryChanged.Handlers?.Invoke();
        savePowerUpInventory();
        PlayerStatsManager.Instance.savePlayerStats();
    }

    /// <summary>Reads the story mode's stored lists back (stars, high scores, deaths, keys, the power-up stock); a story level calls it as it starts.</summary>
    public void loadStoryData()
    {
        loadDisplayStars();
        loadHighScores();
        loadDeathInEpisodes();
        loadKeysFoundInEpisode();
        loadTreasureKeysFound();
        loadPowerUpInventory();
    }

    // ---- episodes (the current episode is the match context's) ----

    public int getNumberDisplayStarsForEpisode(int episode) => At(displayStarsArray, episode);

    /// <summary>Stars of the current episode; not saved.</summary>
    public void setNumberDisplayStarsForEpisode(int stars) => SetAt(displayStarsArray, LevelManager.Instance.getCurrentEpisodeNumber(), stars);

    public int getHighScoreForEpisode(int episode) => At(highScoreArray, episode);

    /// <summary>Stores a score above the current episode's high score and saves "highScores".</summary>
    public bool setHighScoreForEpisode(int newScore)
    {
        var episode = LevelManager.Instance.getCurrentEpisodeNumber();
        if (!InRange(episode) || newScore <= highScoreArray[episode]) return false;
        highScoreArray[episode] = newScore;
        saveHighScores();
        return true;
    }

    /// <summary>In the story game mode, one more death for the match context's next episode to complete.</summary>
    public void incrementNumberDeathForEpisode()
    {
        if (GameManager.Instance.getGameMode() != GameMode.Story) return;
        var episode = LevelManager.Instance.getNextEpisodeToComplete();
        if (InRange(episode)) deathInEpisodesArray[episode]++;
    }

    public string getDeathInEpisodesAsString() => Join(deathInEpisodesArray);

    public int getNumberKeysFoundInEpisode(int episode) => At(keysFoundInEpisodeArray, episode);

    public void incrementNumberKeysFoundInEpisode()
    {
        var episode = LevelManager.Instance.getCurrentEpisodeNumber();
        if (!InRange(episode)) return;
        keysFoundInEpisodeArray[episode]++;
        _playerInventoryChanged.Handlers?.Invoke(PlayerInventoryEvent.Key_Found_In_Episode_Changed, keysFoundInEpisodeArray[episode]);
        setTreasureKeysOwned(treasureKeysOwned + 1);
    }

    public void setTreasureKeysOwned(int keys)
    {
        treasureKeysOwned = keys;
        _playerInventoryChanged.Handlers?.Invoke(PlayerInventoryEvent.Key_Changed, keys);
    }

    public int getTreasureKeysOwned() => treasureKeysOwned;

    public void increaseTreasureKeysOwned(int n) => setTreasureKeysOwned(treasureKeysOwned + n);

    public void decreaseTreasureKeysOwned(int n) => setTreasureKeysOwned(Math.Max(0, treasureKeysOwned - n));

    /// <summary>Lists a new treasure key, stores the list and saves all records.</summary>
    public void foundTreasureKey(string id)
    {
        if (treasureKeysFound.Contains(id)) return;
        treasureKeysFound.Add(id);
        saveTreasureKeysFound();
        PlayerStatsManager.Instance.savePlayerStats();
    }

    public bool hasThisTreasureKeyBeenFound(string id) => treasureKeysFound.Contains(id);

    public void loadDisplayStars() => LoadArray(DISPLAY_STARS_KEY, displayStarsArray);
    public void saveDisplayStars() => Prefs.SetString(DISPLAY_STARS_KEY, Join(displayStarsArray));
    public void resetDisplayStars() => ResetArray(displayStarsArray, saveDisplayStars);

    public void loadHighScores() => LoadArray(HIGH_SCORES_KEY, highScoreArray);
    public void saveHighScores() => Prefs.SetString(HIGH_SCORES_KEY, Join(highScoreArray));
    public void resetHighScores() => ResetArray(highScoreArray, saveHighScores);

    public void loadDeathInEpisodes() => LoadArray(DEATH_IN_EPISODES_KEY, deathInEpisodesArray);
    public void saveDeathInEpisodes() => Prefs.SetString(DEATH_IN_EPISODES_KEY, Join(deathInEpisodesArray));
    public void resetDeathInEpisodes() => ResetArray(deathInEpisodesArray, saveDeathInEpisodes);

    public void loadKeysFoundInEpisode() => LoadArray(KEYS_FOUND_IN_EPISODE_KEY, keysFoundInEpisodeArray);
    public void saveKeysFoundInEpisode() => Prefs.SetString(KEYS_FOUND_IN_EPISODE_KEY, Join(keysFoundInEpisodeArray));
    public void resetKeysFoundInEpisode() => ResetArray(keysFoundInEpisodeArray, saveKeysFoundInEpisode);

    /// <summary>Replaces the list with the stored ids.</summary>
    public void loadTreasureKeysFound()
    {
        treasureKeysFound.Clear();
        if (!TryReadList(TREASURE_KEYS_FOUND_KEY, out var text) || text.Length == 0) return;
        treasureKeysFound.AddRange(text.Split(','));
    }

    public void saveTreasureKeysFound() => Prefs.SetString(TREASURE_KEYS_FOUND_KEY, string.Join(',', treasureKeysFound));

    public void resetTreasureKeysFound()
    {
        treasureKeysFound.Clear();
        saveTreasureKeysFound();
    }

    // ---- texts held in memory only ----

    public void setChallenges(string text) => challenges = text ?? "";
    public string getChallenges() => challenges;
    public void setJournalEntries(string text) => journalEntries = text ?? "";
    public string getJournalEntries() => journalEntries;

    // A stored per-episode list: cell i into entry i; more cells than entries stop the reading there. One line tells of any fault.
    private static void LoadArray(string key, int[] entries)
    {
        if (!TryReadList(key, out var text) || text.Length == 0) return;
        var cells = text.Split(',');
        var unread = 0;
        for (var i = 0; i < cells.Length; i++)
        {
            if (i >= entries.Length)
            {
                Log.Warn($"The stored list '{key}' has {cells.Length} entries, more than {entries.Length}; the reading stopped there{NotWhole(unread)}.");
                return;
            }
            entries[i] = Whole(cells[i], ref unread);
        }
        if (unread > 0) Log.Warn($"The stored list '{key}' was read{NotWhole(unread)}.");
    }

    // A list stored as something other than a text (a number, a NULL) is not read and stays as it is, as one the store cannot read.
    private static bool TryReadList(string key, out string text)
    {
        var status = Prefs.TryGetString(key, out text);
        if (status == StoreReadStatus.Found) return true;
        if (status == StoreReadStatus.Absent && !Prefs.HasKey(key)) return true;
        Log.Warn(status == StoreReadStatus.Failed
            ? $"The stored list '{key}' could not be read ({Prefs.Store.Location}); it is left as stored."
            : $"The stored list '{key}' holds no text; it is not read and is left as stored.");
        return false;
    }

    private static string NotWhole(int cells) => cells == 0 ? "" : $", with {cells} cells that are no whole number read as 0; the stored text is left as it is";

    private static void ResetArray(int[] entries, Action save)
    {
        Array.Clear(entries);
        save();
    }

    private static int Whole(string cell, ref int unread)
    {
        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        unread++;
        return 0;
    }

    private static string Join(int[] entries) => string.Join(',', entries.Select(static e => e.ToString(CultureInfo.InvariantCulture)));

    private static bool InRange(int episode) => episode is >= 0 and < NUMBER_OF_EPISODES;

    private static int At(int[] entries, int episode) => InRange(episode) ? entries[episode] : 0;

    private static void SetAt(int[] entries, int episode, int value)
    {
        if (InRange(episode)) entries[episode] = value;
    }

    /// <summary>Quantity and upgrade level of one story power-up.</summary>
    public sealed class PowerUpInventory(int quantity = 0, int upgradeLevel = 1)
    {
        public int quantity = quantity;
        public int upgradeLevel = upgradeLevel;
    }
}
