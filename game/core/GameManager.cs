using Racer.Platform.Rendering;

namespace Racer.Game.Core;

/// <summary>
/// The one game-wide object: game state, play mode, the story mode's game mode and multiplayer flag,
/// the version strings, the headless flag and the live player records. Setting the play mode also
/// switches the networking service between offline play and a connection.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public delegate void GameStateEvent(GameState previousValue, GameState newValue);

    /// <summary>The physics step the matchmaking screen sets.</summary>
    public const float DEFAULT_FIXED_DELTA_TIME = 1f / 30f;

    public const string NETWORK_VERSION = NetDefaults.GameVersion;

    /// <summary>Shown when no version asset exists.</summary>
    public const string UNKNOWN_VERSION = "0.0.0";

    private GameState gameState = GameState.Unknown;
    private string versionNumber = "";
    private readonly string networkVersionNumber = NETWORK_VERSION;
    private GameMode gameMode = GameMode.Story;
    private bool multiplayerMode = true;
    private PlayMode playMode;
    private bool launchHeadless;
    private INetworkService networkService = new RoomNetworkService();

    /// <summary>The last picture of the story mode's snapshot feature and its encoded bytes; read by nothing.</summary>
    public Texture? selfie;
    public byte[]? selfieBytes;

    public ChallengeBoard? challengeBoard;

    // The live records, set once by the record loader (all but the tutorial record, which only the loader holds).
    public PlayerProfile? playerProfile;
    public PlayerStatistics? playerStatistics;
    public PlayerDeck? playerDeck;
    public PlayerFriends? playerFriends;
    public RecentPlayers? recentPlayers;
    public PlayerInventory? playerInventory;
    public PlayerIcons? playerIcons;
    public PlayerVoiceLines? playerVoiceLines;
    public PlayerConfiguration? playerConfiguration;
    public PlayerHeroes? playerHeroes;
    public PlayerRewards? playerRewards;
    public PlayerDebugConfiguration? playerDebugConfiguration;
    public PlayerEmotes? playerEmotes;

    /// <summary>Raised by <see cref="setGameState"/> before the new state is stored, also when it does not change.</summary>
    public static event GameStateEvent? gameStateEvent { add => _gameStateEvent.Add(value); remove => _gameStateEvent.Remove(value); }

    private static readonly EngineEvent<GameStateEvent> _gameStateEvent = new();

    public void setGameState(GameState newState)
    {
        _gameStateEvent.Handlers?.Invoke(gameState, newState);
        gameState = newState;
    }

    public GameState getGameState() => gameState;

    /// <summary>
    /// Stores the mode, then: offline modes disconnect (when connected) and switch offline mode on;
    /// every other mode switches it off and, unless already connected and ready or connecting, connects
    /// with the network version, in the developer region when one is set. Connection results arrive
    /// through the matchmaking code.
    /// </summary>
    public void setPlayMode(PlayMode mode)
    {
        playMode = mode;
        var net = networkService;
        net.AutoJoinLobby = false;
        if (isOfflinePlayMode(mode))
        {
            if (net.IsConnected) net.Disconnect();
            net.OfflineMode = true;
            return;
        }
        net.OfflineMode = false;
        if (net.IsConnectedAndReady || net.IsConnecting) return;
        var region = playerDebugConfiguration?.getOverrideCloudRegionCode() ?? CloudRegionCode.none;
        if (region != CloudRegionCode.none) net.ForceRegion(region);
        net.ConnectUsingSettings(networkVersionNumber);
    }

    public PlayMode getPlayMode() => playMode;

    public bool isOnlinePlayMode() => playMode is PlayMode.PlayAgainstOnePlayer or PlayMode.PlayCoopWithOnePlayer or PlayMode.FourPlayersFreeForAll;

    public bool isCoopPlayMode() => playMode is PlayMode.PlayCoopWithOnePlayer or PlayMode.PlayCoopWithOneBot;

    public bool isTutorialPlayMode() => playMode is PlayMode.PlayTutorialFirstRace or PlayMode.PlayTutorialSecondRace;

    /// <summary>The named modes that play without a connection; every other number takes the online path.</summary>
    public static bool isOfflinePlayMode(PlayMode mode) => mode is PlayMode.PlayAlone or PlayMode.PlayTutorialFirstRace
        or PlayMode.PlayAgainstOneBot or PlayMode.PlayCoopWithOneBot or PlayMode.PlayBotAgainstBot or PlayMode.PlayTutorialSecondRace;

    /// <summary>Takes the version string of the version asset, or "0.0.0" when there is none.</summary>
    public void loadVersionNumber() => versionNumber = VersionNumber.ProjectVersion?.GetVersionString() ?? UNKNOWN_VERSION;

    public string getVersionNumber() => versionNumber;

    public string getNetworkVersionNumber() => networkVersionNumber;

    public void setLaunchHeadless(bool headless) => launchHeadless = headless;

    public bool getLaunchHeadless() => launchHeadless;

    public GameMode getGameMode() => gameMode;

    public void setGameMode(GameMode mode) => gameMode = mode;

    public void setMultiplayerMode(bool multiplayer) => multiplayerMode = multiplayer;

    public bool isMultiplayer() => multiplayerMode;

    public float getGlobalCoinMultiplier() => 1f;

    public float getGlobalStumbleMultiplier() => 1f;

    /// <summary>The networking service that <see cref="setPlayMode"/> drives: the room networking client, or a test double.</summary>
    public INetworkService getNetworkService() => networkService;

    public void setNetworkService(INetworkService service) => networkService = service ?? throw new ArgumentNullException(nameof(service));
}
