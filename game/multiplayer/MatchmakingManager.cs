using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Ui;

namespace Racer.Game.Multiplayer;

/// <summary>
/// The matchmaking screen, the door between the menus and a race. On entry it decides by the game
/// state: Rematch joins the agreed room at once, Matchmaking (the way back from a race) goes on to
/// the main menu, anything else starts a new search. It chooses the map for the modes that do not let
/// the player choose and shows the room filling: a row per participant, a placeholder per free place,
/// the status line, the region, the map panel, and a back button and an emote button that are never
/// usable together. Exists once; a second copy destroys itself.
/// </summary>
public sealed class MatchmakingManager : Menu
{
    public delegate void AnalyticsLoadingTime(AnalyticsUtilities.ActionStep step, AnalyticsUtilities.LoadingStep loadingStep);

    public Button? backButton;
    public Button? emotesButton;
    public Text? regionText;
    public Text? connectionStatusInfoText;
    public GameObject? beamingToPanel;
    public List<MatchmakingJoiningUI> matchmakingJoiningUIs = [];
    public Text? circuitName;
    /// <summary>One participant row.</summary>
    public Prefab? rowTemplate;
    public Transform? playerPanelParent;
    public GameObject? rematchBackground;
    public readonly List<MatchmakingUI> connectedPlayerMatchmakingUIs = [];
    /// <summary>The player chose to leave, or the search timed out.</summary>
    public bool volontarilyExitedMatchmaking;

    private static readonly EngineEvent<AnalyticsLoadingTime> _analyticsLoadingTime = new();

    /// <summary>Raised when a match starts (the loading phase that the race's countdown ends).</summary>
    public static event AnalyticsLoadingTime? analyticsLoadingTime { add => _analyticsLoadingTime.Add(value); remove => _analyticsLoadingTime.Remove(value); }

    public static MatchmakingManager? Instance => SingleInstance<MatchmakingManager>.Current;

    private NetworkView? View => GetComponent<NetworkView>();

    private NetClient Client => View?.Client ?? Network.Client;

    private static int TotalPlayers => GameModeManager.Instance?.getTotalNumberOfPlayersRequired() ?? 1;

    protected override void Awake()
    {
        if (!SingleInstance<MatchmakingManager>.Claim(this, SecondCopy.FirstWins)) return;
        ActivityIndicator.Stop();
        var state = GameManager.Instance.getGameState();
        rematchBackground?.SetActive(state is GameState.Rematch or GameState.Matchmaking);
    }

    protected override void OnDestroy() => SingleInstance<MatchmakingManager>.Release(this);

    protected override void Start()
    {
        if (!IsTutorialCompleted) EnableBackButton(false);
        beamingToPanel?.SetActive(false);
        if (emotesButton != null) emotesButton.Interactable = false;
        SetStatusText("");
        if (regionText != null) regionText.Value = "-";
        for (var i = TotalPlayers; i < matchmakingJoiningUIs.Count; i++) matchmakingJoiningUIs[i].Hide();
        AudioListener.Pause = false;
        var clock = Engine.Current.Time;
        clock.TimeScale = 1f;
        clock.FixedDeltaTime = GameManager.DEFAULT_FIXED_DELTA_TIME;
        var level = LevelManager.Instance;
        level.clearPlayerMatchData();
        level.clearBotList();
        IVoiceOvers.Instance?.UnloadAllVoiceSound();

        var gm = GameManager.Instance;
        switch (gm.getGameState())
        {
            // A race of a bot-against-bot run is over: the next one, or the menu after the last.
            case GameState.Rematch when gm.getPlayMode() == PlayMode.PlayBotAgainstBot && Bots.BotSimulationManager.Instance is { } simulation:
                if (simulation.rematchReached())
                {
                    ReturnToMainMenu();
                    return;
                }
                gm.setGameState(GameState.Rematch);
                MPNetworkLobbyManager.Instance?.startMatch();
                return;
            case GameState.Rematch:
                RecordLocalParticipant();
                MPNetworkLobbyManager.Instance?.startMatch();
                return;
            case GameState.Matchmaking:
                ReturnToMainMenu();
                return;
        }
        if (gm.getLaunchHeadless() && gm.getPlayMode() == PlayMode.PlayBotAgainstBot && MultiplayerSupport.Instance == null)
        {
            Log.Info("A bot-against-bot run needs the bots, which this game does not have yet; it quits.");
            Application.Quit();
            return;
        }
        IMenuSounds.Instance?.StopMusic();
        IMenuSounds.Instance?.PlayMusic(MusicType.MATCHMAKING);
        ConfigureLocalPlayerData();
        regionText?.GameObject.SetActive(gm.isOnlinePlayMode());
        var data = level.getLevelData();
        switch (gm.getPlayMode())
        {
            case PlayMode.PlayTutorialFirstRace or PlayMode.PlayTutorialSecondRace:
                level.setSelectedCircuit(data?.getTutorialMap(gm.getPlayMode() == PlayMode.PlayTutorialFirstRace ? TutorialMode.Phase_1 : TutorialMode.Phase_2) ?? level.getSelectedCircuit());
                break;
            case PlayMode.FourPlayersFreeForAll when !DeveloperRace.HoldsMap:
                level.setSelectedCircuit(data?.getMapInSequence() ?? level.getSelectedCircuit());
                break;
            case PlayMode.PlayCoopWithOnePlayer or PlayMode.PlayCoopWithOneBot when !DeveloperRace.HoldsMap:
                level.setSelectedCircuit(data?.getRandomCoopMap() ?? level.getSelectedCircuit());
                break;
        }
        if (!gm.isOnlinePlayMode() && level.getSelectedCircuit() is { } map) configureCircuitData(map.circuitInfo);
        StartMatch();
    }

    private static bool IsTutorialCompleted =>
        PlayerDataManager.Instance?.playerTutorial.tutorialStage is not { } stage || stage == TutorialStage.TUTORIAL_COMPLETED;

    public void StartMatch()
    {
        _analyticsLoadingTime.Handlers?.Invoke(AnalyticsUtilities.ActionStep.START, AnalyticsUtilities.LoadingStep.MAIN_MENU_ACTION_PHASE);
        GameManager.Instance.setGameState(GameState.Menu);
        RecordLocalParticipant();
        MPNetworkLobbyManager.Instance?.startMatch();
    }

    /// <summary>The local player is one of the match's participants (the results read them), on a rematch too.</summary>
    private static void RecordLocalParticipant()
    {
        var me = LocalPlayerData.FromRecords();
        LevelManager.Instance.addPlayerMatchData(new PlayerMatchData(me.UserName, me.IconId, me.Level, me.WinStreak, me.CompetitivePoints));
    }

    public void ConfigureLocalPlayerData()
    {
        var row = NewRow();
        row?.ConfigureLocalPlayer(LocalPlayerData.FromRecords());
        RefreshConnectingUIs();
    }

    public void setRemotePlayerData(int actorId, string name, int level, int iconId, int hero)
    {
        NewRow()?.ConfigureRemotePlayer(actorId, name, iconId, hero);
        RefreshConnectingUIs();
    }

    /// <summary>Master only: announces a bot to everyone, also to players who join later.</summary>
    public void setRemoteBotData(string name, int level, int iconId, int hero)
    {
        if (!Client.IsMasterClient || View is not { } view) return;
        view.Rpc(nameof(setRemoteBotDataRPC), RpcTarget.AllBufferedViaServer, name, level, iconId, hero);
    }

    [RemoteCall(RemoteSender.Master)]
    public void setRemoteBotDataRPC(string name, int level, int iconId, int hero)
    {
        if (connectedPlayerMatchmakingUIs.Count >= TotalPlayers) return;
        NewRow()?.ConfigureRemotePlayer(0, PeerValues.Name(name), PeerValues.Icon(iconId), (int)PeerValues.Hero(hero));
        RefreshConnectingUIs();
    }

    public void OnPlayerDisconnected(int actorId)
    {
        var row = connectedPlayerMatchmakingUIs.Find(r => r.m_playerNetworkID == actorId);
        if (row != null)
        {
            connectedPlayerMatchmakingUIs.Remove(row);
            EngineObject.Destroy(row.GameObject);
        }
        RefreshConnectingUIs();
    }

    private MatchmakingUI? NewRow()
    {
        if (rowTemplate == null) return null;
        var go = GameObject.Instantiate(rowTemplate, playerPanelParent);
        var row = go.GetComponent<MatchmakingUI>();
        if (row == null) return null;
        connectedPlayerMatchmakingUIs.Add(row);
        LayOutRows();
        return row;
    }

    /// <summary>Rows stand side by side in order of arrival, over the places they fill.</summary>
    private void LayOutRows()
    {
        for (var i = 0; i < connectedPlayerMatchmakingUIs.Count; i++)
        {
            if (connectedPlayerMatchmakingUIs[i].GetComponent<RectTransform>() is not { } rt) continue;
            if (i < matchmakingJoiningUIs.Count && matchmakingJoiningUIs[i].GetComponent<RectTransform>() is { } slot)
                rt.AnchoredPosition = slot.AnchoredPosition;
        }
    }

    public void RefreshConnectingUIs()
    {
        var total = TotalPlayers;
        var rows = connectedPlayerMatchmakingUIs.Count;
        for (var i = 0; i < total && i < matchmakingJoiningUIs.Count; i++)
        {
            if (i < rows) matchmakingJoiningUIs[i].Hide();
            else matchmakingJoiningUIs[i].Show();
        }
        LayOutRows();
        if (rows == total) MPNetworkLobbyManager.Instance?.StopTimeOut();
    }

    /// <summary>After a disconnection the way back is always open, tutorial or not.</summary>
    public void EnableBackButton(bool enable, bool disconnected = false)
    {
        var back = enable && (IsTutorialCompleted || disconnected);
        if (backButton != null) backButton.Interactable = back;
        if (emotesButton != null) emotesButton.Interactable = !back;
    }

    public void configureCircuitData(CircuitInfo circuit)
    {
        if (circuitName != null) circuitName.Value = LocalizationManager.Instance.getText("MAP_" + circuit.mapNumber);
        beamingToPanel?.SetActive(true);
        connectionStatusInfoText?.GameObject.SetActive(false);
        GameManager.Instance.setGameState(GameState.Menu);
    }

    public void setRegionText(string region)
    {
        if (regionText == null) return;
        var upper = (region ?? "").ToUpperInvariant();
        regionText.Value = upper is "NONE" or "N/A" or "" ? "-" : region!;
    }

    public void SetStatusText(string text)
    {
        if (connectionStatusInfoText != null) connectionStatusInfoText.Value = text;
    }

    public string StatusText => connectionStatusInfoText?.Value ?? "";

    public void showNoInternetPopup()
    {
        IMessagePopup.Instance?.displayPopup("MENU_NO_INTERNET", ConnexionErrorCode.NONE);
        GameManager.Instance.setGameState(GameState.Menu);
    }

    /// <summary>The back button: the player leaves the search.</summary>
    public new void OnClickReturnToMainMenu()
    {
        volontarilyExitedMatchmaking = true;
        if (Client.IsConnected) Client.Disconnect();
        IVoiceOvers.Instance?.UnloadAllVoiceSound();
        base.OnClickReturnToMainMenu();
    }

    public void ReturnToMainMenu()
    {
        if (Client.IsConnected) Client.Disconnect();
        IVoiceOvers.Instance?.UnloadAllVoiceSound();
        GameManager.Instance.setGameState(GameState.Menu);
        StartRoutine(loadScene(GameScenes.MainMenu));
    }
}
