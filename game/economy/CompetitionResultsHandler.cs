using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// The race results: one ribbon per runner in place order (first to fourth, then DEFEAT, then the runners who
/// left), centred in the panel for up to six entries or the one for seven and eight; configuring the local
/// player's ribbon grants the race's rewards.
/// </summary>
public sealed class CompetitionResultsHandler : ResultsHandler
{
    public const int PLAYER_MAX_PANEL_1 = 6;

    private static readonly RacePosition[] ListedPlaces =
        [RacePosition.FIRST_PLACE, RacePosition.SECOND_PLACE, RacePosition.THIRD_PLACE, RacePosition.FOURTH_PLACE, RacePosition.DEFEAT];

    public GameObject? _panel_2_6_players;
    public GameObject? _panel_7_8_players;
    public PlayerResultsUI[] _ribbonList_2_6_players = [];
    public PlayerResultsUI[] _ribbonList_7_8_players = [];

    /// <summary>The entries the ribbons show, in their order (runners by place, then the leavers).</summary>
    public List<RacePositionAndCP> playersList { get; } = [];

    /// <summary>The ribbons filled, top to bottom.</summary>
    public List<PlayerResultsUI> RibbonsShown { get; } = [];

    private bool opened;

    /// <summary>Makes the end-of-race stage behind the screen (the race scene's builder sets it).</summary>
    public Func<Ui.EndingScreen3DEnvironment?>? createEndOfRaceScene;

    /// <summary>The end-of-race stage made when the screen opened.</summary>
    public Ui.EndingScreen3DEnvironment? EndOfRaceScene { get; private set; }

    /// <summary>Shown by the HUD once the results are in: filled and granted, once.</summary>
    protected override void OnEnable()
    {
        if (opened || hud == null || !hud.raceResultsReceived || hud.HasDisplayedResultScreen) return;
        opened = true;
        EndOfRaceScene = createEndOfRaceScene?.Invoke();
        ResultsDisplayed();
        UpdatePositionsForEachPlayer(hud.localPlayerRace);
        SetAverageFPS(hud.GetComponent<Ui.FPSCalculator>()?.Summary() ?? "");
    }

    /// <summary>The screen opens: a bot may react to the results.</summary>
    public void ResultsDisplayed()
    {
        botEmoteHandler?.ResultsDisplayed();
        ContinueByItselfWhenScripted();
    }

    /// <summary>Fills the ribbons and, on the local player's ribbon, grants the rewards.</summary>
    public void UpdatePositionsForEachPlayer(PlayerRace? localPlayerRace)
    {
        playersList.Clear();
        RibbonsShown.Clear();
        foreach (var place in ListedPlaces) InsertPlayerAtPosition(place);
        _panel_2_6_players?.SetActive(false);
        _panel_7_8_players?.SetActive(false);
        playersList.AddRange(Session.Leavers);
        // The competitive points read the same entries.
        if (Session.Results.Count == 0) Session.Results.AddRange(playersList);
        if (playersList.Count == 0) return;
        var small = playersList.Count <= PLAYER_MAX_PANEL_1;
        (small ? _panel_2_6_players : _panel_7_8_players)?.SetActive(true);
        var ribbons = small ? _ribbonList_2_6_players : _ribbonList_7_8_players;
        DisplayRibbons(ribbons, FirstIndex(ribbons.Length, playersList.Count), localPlayerRace);
    }

    /// <summary>The 1-based ribbon the first entry takes so the entries sit in the middle of the panel.</summary>
    public static int FirstIndex(int ribbons, int entries) => entries <= 0 ? 1 : Math.Max(1, MyRound((double)ribbons / entries));

    /// <summary>Whole numbers stay and halves go up; anything else is cut down.</summary>
    public static int MyRound(double v) => v * 2 % 1 == 0 && v % 1 != 0 ? (int)Math.Ceiling(v) : (int)Math.Floor(v);

    private void InsertPlayerAtPosition(RacePosition place)
    {
        foreach (var p in Session.Runners)
        {
            if (p == null || p.isDecoy || p.raceFinalPosition != place) continue;
            var cp = Core.LevelManager.Instance.getPlayerMatchDataByName(p.GameObject.Name)?.competitionPoints ?? 0;
            playersList.Add(new RacePositionAndCP(p.GameObject.Name, place, cp, p.playerAI == null && (p.View?.IsMine ?? false), p.playerAI, p.playerVisuals, p));
        }
    }

    private void DisplayRibbons(PlayerResultsUI[] ribbons, int firstIndex, PlayerRace? localPlayerRace)
    {
        for (var j = 0; j < playersList.Count; j++)
        {
            var at = firstIndex - 1 + j;
            if (at < 0 || at >= ribbons.Length) break;
            var ribbon = ribbons[at];
            var entry = playersList[j];
            ribbon.GameObject.SetActive(true);
            RibbonsShown.Add(ribbon);
            var seconds = SecondsOf(entry);
            if (entry.isLocalPlayer && localPlayerRace != null)
            {
                ribbon.configurePlayerRibbon(entry, emotesList, winStreakValue, heroIllustration, seconds);
                GrantCompetitonRewards(localPlayerRace, playersList);
            }
            else
            {
                ribbon.configureOpponentRibbon(entry, emotesList, winStreakValue, heroIllustration, seconds);
            }
        }
    }

    /// <summary>The race time of a runner that holds a place; none for DEFEAT and the leavers.</summary>
    private float? SecondsOf(RacePositionAndCP entry)
    {
        if (!Race.RaceRules.HoldsPlace(entry.racePosition)) return null;
        // Two players may share a name (both left at the default one): an entry knows its runner.
        if (entry.runner != null) return entry.runner.raceDuration > 0f ? entry.runner.raceDuration : null;
        foreach (var p in Session.Runners)
            if (p != null && !p.isDecoy && p.GameObject.Name == entry.playerName && p.raceDuration > 0f) return p.raceDuration;
        return null;
    }
}
