namespace Racer.Game.Core;

/// <summary>
/// The record loader: builds the 14 player records from the texts the save hub read, or as a new
/// player's where no text is stored, keeps all of them for the run and hands all but the tutorial
/// record to the game manager. A stored text that cannot be read as its record never stops the start:
/// that record is built as new and the text is kept under its key followed by ".unreadable", with a
/// logged error. Records read from their texts are brought within bounds, and entries that the
/// catalogues gained since (heroes, skins, emotes, taunts, icons, leagues, statistics) are appended.
/// Exists once and survives scene loads; a later copy destroys its object as it wakes.
/// </summary>
public sealed class PlayerDataManager : SingletonBehaviour<PlayerDataManager>
{
    public const string UNREADABLE_SUFFIX = ".unreadable";

    private bool initialised;

    public PlayerProfile playerProfile = new();
    public PlayerStatistics playerStatistics = new();
    public PlayerDeck playerDeck = new();
    public PlayerFriends playerFriends = new();
    public RecentPlayers recentPlayers = new();
    public PlayerInventory playerInventory = new();
    public PlayerIcons playerIcons = new();
    public PlayerVoiceLines playerVoiceLines = new();
    public PlayerConfiguration playerConfiguration = new();
    public PlayerHeroes playerHeroes = new();
    public PlayerRewards playerRewards = new();
    public PlayerDebugConfiguration playerDebugConfiguration = new();
    public PlayerEmotes playerEmotes = new();
    public PlayerTutorial playerTutorial = new();

    /// <summary>A new player gets the demonstration deck below instead of the default deck.</summary>
    public bool loadDemoCardDeck;

    /// <summary>JSON text of a deck record, the demonstration deck.</summary>
    public string cardDeckForDemo = "";

    /// <summary>
    /// A test build (the default, when the scene sets nothing): competitive points outside the online mode,
    /// co-operative results against a bot, the developer autopilot.
    /// </summary>
    public bool testBuild = true;

    /// <summary>The keys whose stored text could not be read as its record this run (their texts are kept under the backup keys).</summary>
    public readonly List<string> unreadableRecordKeys = [];

    public bool isTestBuild() => testBuild;

    public bool IsInitialised => initialised;

    /// <summary>Builds and hands over every record, once per run; whatever the building stores (a new player's records) is one save.</summary>
    public void initialise()
    {
        if (initialised) return;
        initialised = true;
        var hub = PlayerStatsManager.Instance;
        using var save = hub.holdSaves();
        var gm = GameManager.Instance;

        playerProfile = Read<PlayerProfile>(hub.getPlayerProfile(), PlayerStatsManager.PLAYER_PROFILE_KEY, static r => r.NormaliseAfterLoad()) ?? new PlayerProfile();
        gm.playerProfile = playerProfile;

        var statistics = Read<PlayerStatistics>(hub.getPlayerStatistics(), PlayerStatsManager.PLAYER_STATISTICS_KEY, static r => r.NormaliseAfterLoad(), static r => r.serializePlayerStatistics(false));
        if (statistics == null)
        {
            statistics = new PlayerStatistics();
            statistics.initialize();
        }
        gm.playerStatistics = playerStatistics = statistics;

        playerDeck = Read<PlayerDeck>(hub.getPlayerDeck(), PlayerStatsManager.PLAYER_DECK_KEY, static r => r.NormaliseAfterLoad(), static r => r.serializePlayerDeck(false)) is { } storedDeck
            ? Checked(storedDeck)
            : NewDeck();
        gm.playerDeck = playerDeck;

        gm.playerFriends = playerFriends = Read<PlayerFriends>(hub.getPlayerFriends(), PlayerStatsManager.PLAYER_FRIENDS_KEY,
            static r => r.NormaliseAfterLoad(), static r => r.serializePlayerFriends(false)) ?? new PlayerFriends();
        gm.recentPlayers = recentPlayers = Read<RecentPlayers>(hub.getRecentPlayers(), PlayerStatsManager.RECENT_PLAYERS_KEY,
            static r => r.NormaliseAfterLoad(), static r => r.serializeRecentPlayers(false)) ?? new RecentPlayers();

        var inventory = Read<PlayerInventory>(hub.getPlayerInventory(), PlayerStatsManager.PLAYER_INVENTORY_KEY, static r => r.NormaliseAfterLoad());
        if (inventory == null)
        {
            inventory = new PlayerInventory();
            gm.playerInventory = inventory;
            inventory.serializePlayerInventory(true);
        }
        gm.playerInventory = playerInventory = inventory;

        playerIcons = Read<PlayerIcons>(hub.getPlayerIcons(), PlayerStatsManager.PLAYER_ICONS_KEY, static r => r.AddMissingFromCatalogue(), static r => r.serializePlayerIcons(false))
                      ?? New<PlayerIcons>(static r => r.createNewPlayerIcons());
        gm.playerIcons = playerIcons;

        playerVoiceLines = Read<PlayerVoiceLines>(hub.getVoiceLines(), PlayerStatsManager.VOICE_LINES_KEY,
                               static r => r.AddMissingFromCatalogue() | r.NormaliseEquipped(), static r => r.serializeVoiceLines(false))
                           ?? New<PlayerVoiceLines>(static r => r.createNewVoiceLines());
        gm.playerVoiceLines = playerVoiceLines;

        playerConfiguration = Read<PlayerConfiguration>(hub.getPlayerConfiguration(), PlayerStatsManager.PLAYER_CONFIGURATION_KEY)
                              ?? New<PlayerConfiguration>(static r => r.createNewConfiguration());
        gm.playerConfiguration = playerConfiguration;

        playerHeroes = Read<PlayerHeroes>(hub.getPlayerHeroes(), PlayerStatsManager.PLAYER_HEROES_KEY, static r => r.AddMissingFromCatalogue(), static r => r.serializePlayerHeroes(false))
                       ?? New<PlayerHeroes>(static r => r.createNewHeroCollection());
        gm.playerHeroes = playerHeroes;

        var rewards = Read<PlayerRewards>(hub.getPlayerRewards(), PlayerStatsManager.PLAYER_REWARDS_KEY, static r => r.AddMissingLeagues(), static r => r.serializePlayerRewards(false));
        if (rewards == null)
        {
            rewards = new PlayerRewards();
            rewards.PopulateClaimRewardLeagueList();
            rewards.serializePlayerRewards(true);
        }
        gm.playerRewards = playerRewards = rewards;

        playerDebugConfiguration = Read<PlayerDebugConfiguration>(hub.getDebugConfiguration(), PlayerStatsManager.DEBUG_CONFIGURATION_KEY)
                                   ?? New<PlayerDebugConfiguration>(static r => r.serializeDebugConfiguration(true));
        gm.playerDebugConfiguration = playerDebugConfiguration;
        if (PlayerDebugConfiguration.LaunchDebugInfoType is { } launchDebugInfo) playerDebugConfiguration.setDebugInfoType(launchDebugInfo);
        if (IFrameRateDisplay.Instance is { } fps) fps.Enabled = playerDebugConfiguration.enablesFrameRateDisplay();

        playerEmotes = Read<PlayerEmotes>(hub.getPlayerEmotes(), PlayerStatsManager.PLAYER_EMOTES_KEY,
                           static r => r.NormaliseAfterLoad() | r.AddMissingFromCatalogue(), static r => r.serializePlayerEmotes(false))
                       ?? New<PlayerEmotes>(static r => r.createNewPlayerEmotes());
        playerEmotes.Initialize();
        gm.playerEmotes = playerEmotes;

        playerTutorial = Read<PlayerTutorial>(hub.getPlayerTutorial(), PlayerStatsManager.PLAYER_TUTORIAL_KEY) ?? new PlayerTutorial();
        playerTutorial.InitializeStageSentToAnalytic();

        // The notifications read the tutorial stage, so they are refreshed once the tutorial record stands.
        NotificationServicesManager.Instance.RefreshLocalNotifications();
    }

    /// <summary>
    /// A stored deck with fewer cards than a new player's (what a first start cut short leaves) is made again as a
    /// new player's deck; any other keeps its cards and only has its short battle decks topped up. One line says so.
    /// </summary>
    private static PlayerDeck Checked(PlayerDeck stored)
    {
        var count = stored.getTotalNumberOfCards();
        var fresh = PlayerDeck.NewPlayerCardCount();
        if (count < fresh)
        {
            Log.Warn($"The saved deck holds {count} cards, fewer than a new player's {fresh}: it is made again as a new player's deck.");
            var deck = new PlayerDeck();
            GameManager.Instance.playerDeck = deck;
            deck.createNewPlayerDeck();
            return deck;
        }
        if (stored.RefillBattleDecks() is { } refilled)
        {
            Log.Warn(refilled);
            stored.serializePlayerDeck(false);
        }
        return stored;
    }

    private PlayerDeck NewDeck()
    {
        if (loadDemoCardDeck)
        {
            var demo = Read<PlayerDeck>(cardDeckForDemo, "the demonstration deck", static r => r.NormaliseAfterLoad(), keepBackup: false);
            if (demo != null) return demo;
        }
        var deck = new PlayerDeck();
        GameManager.Instance.playerDeck = deck;
        deck.createNewPlayerDeck();
        return deck;
    }

    // A record made new and handed over before its creation runs, so operations that go through the game manager find it.
    private static T New<T>(Action<T> create) where T : new()
    {
        var record = new T();
        create(record);
        return record;
    }

    /// <summary>
    /// The record read from <paramref name="text"/>, or null when there is none or it cannot be read.
    /// <paramref name="normalise"/> brings it within bounds; when it changed anything, <paramref name="hold"/>
    /// puts the record's new text into the hub, to be stored with the next save.
    /// </summary>
    private T? Read<T>(string text, string key, Func<T, bool>? normalise = null, Action<T>? hold = null, bool keepBackup = true) where T : class
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var record = PlayerRecordPrefetch.Take<T>(key, text) ?? JsonRecord.FromJson<T>(text);
            if (normalise?.Invoke(record) == true) hold?.Invoke(record);
            return record;
        }
        catch (Exception e)
        {
            // Whatever is wrong with a stored text, the start goes on with a new record.
            if (!keepBackup)
            {
                Log.Error($"{key} could not be read as a {typeof(T).Name} ({e.Message}); a new one is used.");
                return null;
            }
            unreadableRecordKeys.Add(key);
            PlayerStatsManager.keepUnreadableRecord(key, text, e.Message);
            return null;
        }
    }
}
