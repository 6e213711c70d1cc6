using System.Collections;
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// The reward column of the results screen and its shared pieces (winner's portrait, win streak, frame-rate
/// text, emote slots). It grants the race's rewards once per race (competitive points, a loot box to the upper
/// half of the field, coins to all but the last place, experience to everybody) and saves the records.
/// </summary>
public class ResultsHandler : Behaviour, IResultsScreen
{
    public delegate void AnalyticsTrackRewards(AnalyticsUtilities.AnalyticsRewards record, AnalyticsUtilities.EventAction action);

    /// <summary>How long a headless developer race shows its results before it continues by itself.</summary>
    public const float DEVELOPER_RACE_CONTINUE_DELAY = 3f;

    /// <summary>Every reward granted here, for the analytics manager.</summary>
    public static event AnalyticsTrackRewards? analyticsTrackRewards { add => _analyticsTrackRewards.Add(value); remove => _analyticsTrackRewards.Remove(value); }

    private static readonly EngineEvent<AnalyticsTrackRewards> _analyticsTrackRewards = new();

    public Image? heroIllustration;
    public Text? heroName;
    public GameObject? xpReward;
    public Text? totalXPAwarded;
    public GameObject? softCurrencyReward;
    public Text? softCurrencyAmount;
    public GameObject? lootBoxReward;
    public Text? lootBoxName;
    public Image? lootBoxIcon;
    /// <summary>Makes the box service when it is not up yet (a race reached without the main menu); set by the screen's builder.</summary>
    public Action? ensureLootBoxServices;
    public Text? competitionPointValue;
    public Image? competitionPointBackground;
    public Image? competitionPointGlow;
    public Color competitionPointBackgroundColorWin = new(0.95f, 0.7f, 0.15f);
    public Color competitionPointBackgroundColor = new(0.2f, 0.32f, 0.62f);
    public Material? uiShiftYellow;
    public Text? winStreakValue;
    public Text? averageFPS;
    public Button? continueButton;
    public readonly List<GameObject> emotesList = [];

    /// <summary>The bot emote driver of the screen (the race's emote canvas sets it).</summary>
    public IBotEmotes? botEmoteHandler;

    /// <summary>The race HUD, whose return routine Continue runs.</summary>
    public HUDMultiplayer? hud;

    /// <summary>What the last grant gave (for the log, the screen and tests); null before it.</summary>
    public RaceRewards? Granted { get; protected set; }

    protected RaceSession Session => RaceSession.Current;

    protected override void Start()
    {
        continueButton?.OnClick.AddListener(OnClickContinue);
    }

    public void SetAverageFPS(string fps)
    {
        if (averageFPS != null) averageFPS.Value = fps;
    }

    /// <summary>The emote slot named after that player, or none.</summary>
    public GameObject? getEmoteSlotForPlayerNamed(string playerName) => emotesList.Find(e => e != null && e.Name == playerName);

    public IBotEmotes? GetBotEmoteHandler() => botEmoteHandler;

    /// <summary>The HUD's way out leaves the room: a bot emote still waiting is not sent.</summary>
    public void CancelEmote() => botEmoteHandler?.CancelEmote();

    public void OnClickContinue()
    {
        if (continueButton != null) continueButton.Interactable = false;
        if (hud != null) StartRoutine(hud.returnToMatchmakingAfterDelay(0f, GameState.Matchmaking));
    }

    /// <summary>A headless developer race leaves its results by itself, so a scripted run does not wait for the automatic return.</summary>
    protected void ContinueByItselfWhenScripted()
    {
        if (Application.IsHeadless && Multiplayer.DeveloperRace.IsRequested) StartRoutine(ContinueAfter(DEVELOPER_RACE_CONTINUE_DELAY));
    }

    private IEnumerator ContinueAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        OnClickContinue();
    }

    /// <summary>
    /// Grants the local player's rewards of the race, <paramref name="playersInOrder"/> being every entry shown
    /// (runners and leavers): once per race on every path; a later call (a second opening, a rematch's old
    /// screen, a leave after the results) grants nothing.
    /// </summary>
    public void GrantCompetitonRewards(PlayerRace localPlayerRace, List<RacePositionAndCP> playersInOrder)
    {
        if (!Session.ClaimRewards())
        {
            Log.Info("The race's rewards were already applied; the results grant nothing more.");
            return;
        }
        var manager = GameManager.Instance;
        var profile = manager.playerProfile;
        var inventory = manager.playerInventory;
        // The finish's statistics and every reward reach the store in this one save.
        using var save = PlayerStatsManager.Instance.holdSaves();
        var before = (Xp: profile?.getTotalXPEarned() ?? 0, Cp: profile?.getCompetitivePoints() ?? 0, Coins: inventory?.getCoinBalance() ?? 0);
        var count = playersInOrder.Count;
        var place = localPlayerRace.raceFinalPosition;
        var rewards = new RaceRewards { Place = place, Entries = count };
        rewards.CompetitivePoints = displayCompetitivePoints(localPlayerRace);
        var coins = LeagueManager.Instance?.GetLeagueSoftCurrencyDependingOfRacePosition(profile?.getCurrentLeague() ?? League.Tutorial, place) ?? 0;
        if ((int)place < count / 2) rewards.LootBox = displayLootBox();
        if ((int)place < count - 1) rewards.Coins = displaySoftCurrency(coins);
        rewards.Experience = displayXP(place);
        _analyticsTrackRewards.Handlers?.Invoke(default, AnalyticsUtilities.EventAction.FLUSH);
        saveRewards();
        Granted = rewards;
        var after = (Xp: profile?.getTotalXPEarned() ?? 0, Cp: profile?.getCompetitivePoints() ?? 0, Coins: inventory?.getCoinBalance() ?? 0);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Race rewards at {place} of {count}: XP {before.Xp} -> {after.Xp}, CP {before.Cp} -> {after.Cp}, coins {before.Coins} -> {after.Coins}, loot box {rewards.LootBox}, level {profile?.getLevel() ?? 1}."));
    }

    /// <summary>The CP change of a ranked race, applied with promotion and demotion; null when the race earns no points.</summary>
    public int? displayCompetitivePoints(PlayerRace localPlayerRace)
    {
        if (CompetitionManager.Instance is not { } competition || !competition.canEarnCompetitivePoints()) return null;
        var change = competition.getCompetitivePointsEarnedAndLost(Session.FillResults(), localPlayerRace.raceFinalPosition);
        LeagueManager.Instance?.UpdateCPAndLeagues(change, false, true);
        var first = localPlayerRace.raceFinalPosition == RacePosition.FIRST_PLACE;
        if (competitionPointBackground != null) competitionPointBackground.Color = first ? competitionPointBackgroundColorWin : competitionPointBackgroundColor;
        if (competitionPointGlow != null) competitionPointGlow.Material = first ? uiShiftYellow : null;
        if (competitionPointValue != null) competitionPointValue.Value = SignedPoints(change);
        Track("CompetitivePoints", change, AnalyticsUtilities.ItemCategory.COMPETITIVE_POINTS, Currency.None);
        return change;
    }

    /// <summary>"+" and the change when positive, "-" and its size when negative, "0" for none.</summary>
    public static string SignedPoints(int change) => change switch
    {
        > 0 => "+" + change.ToString(CultureInfo.InvariantCulture),
        < 0 => "-" + ((long)-(long)change).ToString(CultureInfo.InvariantCulture),
        _ => "0",
    };

    /// <summary>Asks for the race's box (the service adds one only into a free slot); the box added, or NONE.</summary>
    public LootBoxType displayLootBox()
    {
        var inventory = GameManager.Instance.playerInventory;
        var free = inventory != null && inventory.HasAvailableLootBoxSlot(out _);
        // The box row shows only once a box is in, with its picture: never an empty row with a blank icon.
        lootBoxReward?.SetActive(false);
        // A race reached without the main menu (a direct launch) has no box service yet.
        if (free) ensureLootBoxServices?.Invoke();
        var client = LootBoxClientManager.Instance;
        if (client == null) return LootBoxType.NONE;
        client.RefreshAvailableAdsToSkipTimer();
        var added = client.RequestNewLootBox();
        if (free && added != LootBoxType.NONE)
        {
            if (lootBoxName != null) lootBoxName.Value = LocalizationManager.Instance.getText(added.ToString());
            if (lootBoxIcon != null) lootBoxIcon.Sprite = client.GetIconLootBox(added);
            lootBoxReward?.SetActive(true);
        }
        return added;
    }

    public int displaySoftCurrency(int softCurrencyGranted)
    {
        softCurrencyReward?.SetActive(true);
        if (softCurrencyAmount != null) softCurrencyAmount.Value = "+" + softCurrencyGranted.ToString(CultureInfo.InvariantCulture);
        GameManager.Instance.playerInventory?.addCoins(softCurrencyGranted);
        Track("", softCurrencyGranted, AnalyticsUtilities.ItemCategory.CURRENCY, Currency.soft_currency);
        return softCurrencyGranted;
    }

    public int displayXP(RacePosition racePosition)
    {
        xpReward?.SetActive(true);
        var total = calculateTotalXPEarned(racePosition);
        if (totalXPAwarded != null) totalXPAwarded.Value = "+" + total.ToString(CultureInfo.InvariantCulture);
        GameManager.Instance.playerProfile?.addToTotalXPEarned(total, true);
        Track("XP", total, AnalyticsUtilities.ItemCategory.XP, Currency.None);
        return total;
    }

    /// <summary>The sum of the race's awards at that place, in the order they were earned.</summary>
    public int calculateTotalXPEarned(RacePosition racePosition) => Session.RaceManager.getRaceXP(racePosition);

    /// <summary>
    /// The inventory's and the profile's texts into the save hub, then every record written and the store flushed.
    /// The tutorial record goes with them: a tutorial race's finish moved its stage on, held for this save.
    /// </summary>
    public void saveRewards()
    {
        var manager = GameManager.Instance;
        manager.playerInventory?.serializePlayerInventory(false);
        manager.playerProfile?.serializePlayerprofile(false);
        if (PlayerDataManager.Instance is { IsInitialised: true } loader) loader.playerTutorial.SerializePlayerTutorial(true);
        PlayerStatsManager.Instance.savePlayerStats();
    }

    private static void Track(string id, int quantity, AnalyticsUtilities.ItemCategory category, Currency currency) =>
        _analyticsTrackRewards.Handlers?.Invoke(new AnalyticsUtilities.AnalyticsRewards
        {
            m_rewardID = id,
            m_quantity = quantity,
            m_sourceItem = "Mission",
            m_category = category,
            m_currencyReceived = currency,
            m_location = AnalyticsUtilities.ActionLocation.MISSION,
            m_typeAction = AnalyticsUtilities.ActionType.WON,
        }, AnalyticsUtilities.EventAction.STACK);
}
