/*
 * Gathers analytics from the whole game: static events of the menus, race, store and profile call
 * the Track methods, which build a parameter list and pass it to Send, and Send adds the device
 * time and records it in the AnalyticsEventLog. Start opens Send through Initialize, reports the
 * saved session and then subscribes; OnDestroy unsubscribes. Some handlers keep state between
 * calls: loading start times, stacked rewards and the card counter, which a race's start clears
 * and its end reads. Two saved keys carry a session's length and way of ending over to the next
 * launch.
 */
using Racer.Game.BountyRoad;
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Multiplayer;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Game.Ui;
using static Racer.Game.Core.AnalyticsUtilities;
using Param = System.Collections.Generic.KeyValuePair<string, object?>;

namespace Racer.Game.Services;

/// <summary>
/// The only door to the analytics service: it listens to the raisers' static analytics events and turns
/// each into one named event with typed parameters, recorded as a JSON line in the data folder. It also
/// reports the previous session, measures loading times and counts the cards played in a race. Other
/// runners are reported by kind only, never by name.
/// </summary>
public sealed class AnalyticsManager : SingletonBehaviour<AnalyticsManager>, IAnalyticsLocation
{
    /// <summary>
    /// Whole seconds, saved at each pause and at quitting.
    /// </summary>
    public const string LAST_SESSION_TIME_KEY = "LastSessionTime";
    /// <summary>
    /// Holds 1 while the game runs in front and 0 once it is paused or quit, so a 1 found at launch
    /// means the last run ended without either.
    /// </summary>
    public const string HAS_CRASHED_KEY = "hasCrashed";
    public const int MOST_USED_CARDS_REPORTED = 8;
    public const int DECK_CARDS_REPORTED = 7;

    /// <summary>The cards the local player played this race, in the order they entered the counter.</summary>
    public readonly List<KeyValuePair<string, int>> cardUsedNumber = [];

    /// <summary>
    /// Start time in seconds of each loading step still under way; the entry is removed when the
    /// step is reported.
    /// </summary>
    public readonly Dictionary<LoadingStep, double> loadingTimeStep = [];
    /// <summary>
    /// Start of the current stretch in front, not of the whole session: each resume sets it anew.
    /// </summary>
    public double _startSession;
    /// <summary>
    /// Sum of the stretches already ended by a pause.
    /// </summary>
    public double _timeInSession;
    /// <summary>
    /// The place last given to SetLocation; it replaces LOOT_BOX when rewards are reported.
    /// </summary>
    public ActionLocation _location = ActionLocation.MAIN_MENU;
    /// <summary>
    /// Rewards waiting to go out together in one event.
    /// </summary>
    public readonly List<AnalyticsRewards> rewardsList = [];

    public AnalyticsSettings settings = AnalyticsSettings.FromEnvironment();
    public AnalyticsEventLog eventLog = AnalyticsEventLog.InDataFolder();

    /// <summary>The attribution events tracked, by what they mean (their token is a setting and is never kept here).</summary>
    public readonly List<string> attributionEvents = [];

    /// <summary>
    /// Send drops events without a word until Initialize sets this.
    /// </summary>
    private bool running;
    /// <summary>
    /// Keeps a second EventListener call from adding the handlers twice, which would record each
    /// event twice.
    /// </summary>
    private bool subscribed;

    /// <summary>Creates the manager once for the run; a later call does nothing.</summary>
    public static AnalyticsManager Create()
    {
        if (Instance is { } live) return live;
        return new GameObject("Analytics Manager").AddComponent<AnalyticsManager>();
    }

    /// <summary>Seconds of real time since start-up: durations do not jump when the network clock is first read.</summary>
    private static double Now => GameTime.RealtimeSinceStartupAsDouble;

    /// <summary>
    /// The order matters. Initialize comes first because Send drops whatever arrives before it, so
    /// the session summary would be lost if it were moved up.
    /// </summary>
    protected override void Start()
    {
        Initialize();
        TrackSessionSummary();
        EventListener();
        // A missing player configuration counts as a first launch. Whoever ends this measurement
        // must name the same step, or no start time is found and nothing is reported.
        var first = GameManager.Instance.playerConfiguration?.isFirstTimePlaying() ?? true;
        TrackLoadingTime(ActionStep.START, first ? LoadingStep.FIRST_LAUNCH : LoadingStep.NORMAL_LAUNCH);
    }

    /// <summary>
    /// The events are static and outlive this object; handlers left on them would keep the
    /// destroyed manager in memory and go on calling it.
    /// </summary>
    protected override void OnDestroy()
    {
        EventRemover();
        base.OnDestroy();
    }

    public void Initialize()
    {
        _startSession = Now;
        running = true;
        Log.Info($"Analytics: events are recorded locally ({settings}).");
    }

    /// <summary>
    /// Both keys are read before the crash flag is set to 1 for the new run; setting it first would
    /// report a crash at each launch. The seconds are those of the last save, so time played after
    /// that save is missing when the game was killed.
    /// </summary>
    public void TrackSessionSummary()
    {
        var crashed = SavedKeys.ReadInt(HAS_CRASHED_KEY, 0, static v => v is 0 or 1) == 1;
        var seconds = SavedKeys.ReadInt(LAST_SESSION_TIME_KEY, 0, static v => v >= 0);
        Send("sessionSummary", [new("hasCrashed", crashed), new("timeSpentInSession", seconds)]);
        Prefs.SetInt(HAS_CRASHED_KEY, 1);
    }

    /// <summary>
    /// A pause closes the current stretch and saves the total, since the system may end a paused
    /// game without further notice. With 60 seconds played, a pause of 300 and 30 more played, the
    /// second pause saves 60 + 30 = 90. Resuming starts a new stretch and raises the crash flag
    /// again.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _timeInSession += Now - _startSession;
            Prefs.SetInt(LAST_SESSION_TIME_KEY, (int)_timeInSession);
            Prefs.SetInt(HAS_CRASHED_KEY, 0);
        }
        else
        {
            _startSession = Now;
            Prefs.SetInt(HAS_CRASHED_KEY, 1);
        }
    }

    /// <summary>
    /// Quitting saves like a pause; without this a normal exit would look like a crash at the next
    /// launch.
    /// </summary>
    protected override void OnApplicationQuit() => OnApplicationPause(true);

    /// <summary>
    /// Each line here needs its twin in EventRemover, with the same handler. Several sources may
    /// share one handler: five of them feed TrackRewards and three TrackTransaction.
    /// </summary>
    public void EventListener()
    {
        if (subscribed) return;
        subscribed = true;
        TitleScreenHandler.analyticsLoadingTime += TrackLoadingTime;
        MatchmakingManager.analyticsLoadingTime += TrackLoadingTime;
        HUDMultiplayer.analyticsLoadingTime += TrackLoadingTime;
        PlayerProfile.analyticsProgression += TrackPlayerLevelUp;
        PlayerProfile.analyticsUserCredential += TrackUserCredential;
        CardMenu.analyticsCardReplaced += TrackCardReplaced;
        TurnRibbonHandler.analyticsIncrementUsedCard += IncrementUsedCard;
        HeroDetailPopup.analyticsHeroSelected += TrackHeroSelected;
        PlayerRaceManager.analyticsStartActionPhase += TrackStartActionPhase;
        PlayerRaceManager.analyticsEndActionPhase += TrackEndOfActionPhase;
        HUDMultiplayer.analyticsEndActionPhase += TrackEndOfActionPhase;
        LeagueManager.analyticsLeagueChange += TrackLeagueChange;
        PlayerTutorial.analyticsTutorialStep += TrackTutorialStep;
        UserNameHandler.analyticsVisitScreen += TrackVisitScreen;
        CharacterScreenMenu.analyticsVisitScreen += TrackVisitScreen;
        LootBoxMenu.analyticsTrackRewards += TrackRewards;
        LootBoxServerManager.analyticsTrackRewards += TrackRewards;
        SagaMapDot.analyticsTrackRewards += TrackRewards;
        ResultsHandler.analyticsTrackRewards += TrackRewards;
        PromotionAndDemotionDisplayer.analyticsTrackRewards += TrackRewards;
        StoreClient.analyticsTransaction += TrackTransaction;
        HeroDetailPopup.analyticsTransaction += TrackTransaction;
        LootBoxSkipTimer.analyticsTransaction += TrackTransaction;
        AdsManager.analyticsTrackAds += TrackAds;
    }

    /// <summary>
    /// Mirrors EventListener and clears the flag, so listening can be started again afterwards.
    /// </summary>
    public void EventRemover()
    {
        if (!subscribed) return;
        subscribed = false;
        TitleScreenHandler.analyticsLoadingTime -= TrackLoadingTime;
        MatchmakingManager.analyticsLoadingTime -= TrackLoadingTime;
        HUDMultiplayer.analyticsLoadingTime -= TrackLoadingTime;
        PlayerProfile.analyticsProgression -= TrackPlayerLevelUp;
        PlayerProfile.analyticsUserCredential -= TrackUserCredential;
        CardMenu.analyticsCardReplaced -= TrackCardReplaced;
        TurnRibbonHandler.analyticsIncrementUsedCard -= IncrementUsedCard;
        HeroDetailPopup.analyticsHeroSelected -= TrackHeroSelected;
        PlayerRaceManager.analyticsStartActionPhase -= TrackStartActionPhase;
        PlayerRaceManager.analyticsEndActionPhase -= TrackEndOfActionPhase;
        HUDMultiplayer.analyticsEndActionPhase -= TrackEndOfActionPhase;
        LeagueManager.analyticsLeagueChange -= TrackLeagueChange;
        PlayerTutorial.analyticsTutorialStep -= TrackTutorialStep;
        UserNameHandler.analyticsVisitScreen -= TrackVisitScreen;
        CharacterScreenMenu.analyticsVisitScreen -= TrackVisitScreen;
        LootBoxMenu.analyticsTrackRewards -= TrackRewards;
        LootBoxServerManager.analyticsTrackRewards -= TrackRewards;
        SagaMapDot.analyticsTrackRewards -= TrackRewards;
        ResultsHandler.analyticsTrackRewards -= TrackRewards;
        PromotionAndDemotionDisplayer.analyticsTrackRewards -= TrackRewards;
        StoreClient.analyticsTransaction -= TrackTransaction;
        HeroDetailPopup.analyticsTransaction -= TrackTransaction;
        LootBoxSkipTimer.analyticsTransaction -= TrackTransaction;
        AdsManager.analyticsTrackAds -= TrackAds;
    }

    /// <summary>
    /// Events are stamped with the device clock, while durations are measured with Now; the two
    /// should not be mixed in one calculation.
    /// </summary>
    private void Send(string name, List<Param> parameters)
    {
        if (!running) return;
        eventLog.Record(name, parameters, TimeManager.DeviceNow());
    }

    public void SetLocation(ActionLocation menuName) => _location = menuName;

    /// <summary>
    /// START only notes the time, and a repeated START replaces it. Any other action ends the step:
    /// the entry is taken out, so a second end, or one without a start, sends nothing. The cast
    /// cuts the fraction off: from 12.4 to 15.9 is 3.5 and is reported as 3.
    /// </summary>
    public void TrackLoadingTime(ActionStep action, LoadingStep loadingStep)
    {
        if (action == ActionStep.START)
        {
            loadingTimeStep[loadingStep] = Now;
            return;
        }
        if (!loadingTimeStep.Remove(loadingStep, out var start)) return;
        Send("loadingTime", [new("loadingType", loadingStep.ToString()), new("timeSpent", (int)(Now - start))]);
    }

    /// <summary>
    /// Called with XP before and after a gain, and reports only if the level rose. A gain that
    /// jumps from level 3 to 5 gives one event, with userLevel 5. Without a ProgressionManager no
    /// level can be worked out and nothing is sent.
    /// </summary>
    public void TrackPlayerLevelUp(int previousXPAmount, int newXPAmount)
    {
        if (ProgressionManager.Instance is not { } progression) return;
        var after = progression.getLevel(newXPAmount);
        if (after <= progression.getLevel(previousXPAmount)) return;
        Send("levelUp", [new("levelUpName", "NewLevel"), new("userLevel", after), new("userXP", newXPAmount)]);
    }

    /// <summary>
    /// STACK keeps a record for later and returns early, which is what saves the list from the
    /// clearing at the end. SEND reports just the record passed in, and the remaining case reports
    /// the stacked ones and ignores its argument. Both then empty the list, so records stacked
    /// before a SEND are dropped, not sent later.
    /// </summary>
    public void TrackRewards(AnalyticsRewards analyticsRewards, EventAction eventAction)
    {
        switch (eventAction)
        {
            case EventAction.STACK:
                rewardsList.Add(analyticsRewards);
                return;
            case EventAction.SEND:
                SendRewards([analyticsRewards], analyticsRewards);
                break;
            default:
                // The newest record describes the whole batch. With nothing stacked the event
                // still goes out, with no products and empty texts.
                SendRewards(rewardsList, rewardsList.Count > 0 ? rewardsList[^1] : null);
                break;
        }
        rewardsList.Clear();
    }

    private void SendRewards(IEnumerable<AnalyticsRewards> records, AnalyticsRewards? last)
    {
        var products = new AnalyticsProducts();
        foreach (var r in records)
        {
            // Currencies are listed under their currency type; competitive points and XP count as
            // currencies too, but under their category's name and marked GRIND. Everything else is
            // an item, and one without an id gets a fixed placeholder name so the entry is never
            // nameless.
            switch (r.m_category)
            {
                case ItemCategory.CURRENCY: products.AddVirtualCurrency(GetCurrencyType(r.m_currencyReceived), "PREMIUM", r.m_quantity); break;
                case ItemCategory.COMPETITIVE_POINTS or ItemCategory.XP: products.AddVirtualCurrency(r.m_category.ToString(), "GRIND", r.m_quantity); break;
                default: products.AddItem(string.IsNullOrEmpty(r.m_rewardID) ? "itemName_notFound" : r.m_rewardID, r.m_category.ToString(), r.m_quantity); break;
            }
        }
        // A loot box can be opened from several places, so LOOT_BOX is swapped for the current
        // location: with _location at MAIN_MENU the event says MAIN_MENU. Other locations are
        // reported as they are.
        var location = last is { } l ? (l.m_location == ActionLocation.LOOT_BOX ? _location : l.m_location).ToString() : "";
        Send("elementsReceived",
        [
            new("productsReceived", products),
            new("actionLocation", location),
            new("actionType", last?.m_typeAction.ToString() ?? ""),
            new("sourceItem", last?.m_sourceItem ?? ""),
        ]);
    }

    /// <summary>
    /// A currency without a case gives "NONE" instead of throwing, so a new one needs its line here
    /// to be told apart.
    /// </summary>
    public static string GetCurrencyType(Currency currency) => currency switch
    {
        Currency.soft_currency => "SOFT_CURRENCY",
        Currency.hard_currency => "HARD_CURRENCY",
        Currency.token_currency => "TOKEN_CURRENCY",
        _ => "NONE",
    };

    /// <summary>
    /// Reports the swap and then the rest of the battle deck as card1, card2 and so on. The new
    /// card is left out of that list because newCardID already names it.
    /// </summary>
    public void TrackCardReplaced(CardName cardToAddToBattleDeckName, CardName cardReplaced)
    {
        var deck = GameManager.Instance.playerDeck;
        var parameters = new List<Param>
        {
            new("replcedCardID", cardReplaced.ToString()),
            new("newCardID", cardToAddToBattleDeckName.ToString()),
            new("deckID", deck?.getActiveDeck().ToString() ?? ""),
        };
        // Counts the columns written. Four other cards fill card1 to card4, and card5 to card7 are
        // padded with empty text; a missing deck leaves all seven empty. Padding sets a minimum,
        // not a limit: more cards would give more columns.
        var n = 0;
        foreach (var card in deck?.getBattleDeck() ?? [])
            if (card.name != cardToAddToBattleDeckName) parameters.Add(new("card" + ++n, card.name.ToString()));
        while (n < DECK_CARDS_REPORTED) parameters.Add(new("card" + ++n, ""));
        Send("cardReplaced", parameters);
    }

    public void TrackHeroSelected(HeroName heroName, string skinName) =>
        Send("heroSelected", [new("heroID", heroName.ToString()), new("skinID", skinName)]);

    public void InitializeCounterCards() => cardUsedNumber.Clear();

    /// <summary>
    /// A pair cannot be changed, so it is replaced at its own index. That keeps the order of first
    /// use, which settles ties in GetMostUsedCard: playing X, Y, X leaves X with 2 ahead of Y with
    /// 1.
    /// </summary>
    public void IncrementUsedCard(CardName card)
    {
        var name = card.ToString();
        var i = cardUsedNumber.FindIndex(e => e.Key == name);
        if (i < 0) cardUsedNumber.Add(new(name, 1));
        else cardUsedNumber[i] = new(name, cardUsedNumber[i].Value + 1);
    }

    /// <summary>The counter ordered by count, highest first; ties keep the order the cards entered it.</summary>
    public List<KeyValuePair<string, int>> GetMostUsedCard() => [.. cardUsedNumber.OrderByDescending(static e => e.Value)];

    /// <summary>
    /// Empty when no circuit is selected.
    /// </summary>
    private static string MissionName => LevelManager.Instance.getSelectedCircuit()?.editorMapName ?? "";

    public void TrackStartActionPhase(IReadOnlyList<PlayerRace> players)
    {
        // Cleared at the start and not at the end of a race, so the counts remain readable after
        // the end has been reported.
        InitializeCounterCards();
        var local = RaceSession.Current.LocalRunner;
        var parameters = new List<Param>
        {
            new("missionName", MissionName),
            new("missionMode", GameManager.Instance.getPlayMode().ToString()),
            new("missionID", Racer.Platform.Net.Network.LocalPlayer.ActorNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        };
        // Numbers follow the place in the list, and neither an empty slot nor the local runner
        // closes the gap: with the local runner second of three, the names are player1,
        // localPlayer and player3.
        for (var i = 0; i < players.Count; i++)
        {
            var runner = players[i];
            if (runner == null) continue;
            if (runner == local) parameters.Add(new("localPlayer", runner.userName));
            else parameters.Add(new("player" + (i + 1), runner.playerAI != null ? "(AI)" : "(player)"));
        }
        Send("startActionPhase", parameters);
    }

    /// <summary>
    /// Reads the card counter filled since the race began, so it has to run before the next
    /// TrackStartActionPhase clears it.
    /// </summary>
    public void TrackEndOfActionPhase(AnalyticsEndOfRace analyticsEndOfRace)
    {
        var parameters = new List<Param>
        {
            new("missionName", MissionName),
            new("missionMode", GameManager.Instance.getPlayMode().ToString()),
            new("missionID", "test1234"),
            new("racePosition", ((RacePosition)analyticsEndOfRace.racePosition).ToString()),
            new("crossedFinishLine", analyticsEndOfRace.crossedFinishLine),
            new("raceDuration", analyticsEndOfRace.timeRace),
            new("distanceTraveled", analyticsEndOfRace.distaceTraveled),
            new("numberOfDieInRace", analyticsEndOfRace.numberDied),
            new("leagueName", GameManager.Instance.playerProfile?.getCurrentLeague().ToString() ?? ""),
            new("result", analyticsEndOfRace.result.ToUpperInvariant()),
        };
        // Ranks count from 1, in pairs of name and number: X played 3 times and Y once give
        // mostUsedCard1 = X, mostUsedCardNb1 = 3, mostUsedCard2 = Y, mostUsedCardNb2 = 1. Missing
        // ranks are not padded, so a race without cards adds no such parameters.
        var k = 0;
        foreach (var (card, count) in GetMostUsedCard().Take(MOST_USED_CARDS_REPORTED))
        {
            k++;
            parameters.Add(new("mostUsedCard" + k, card));
            parameters.Add(new("mostUsedCardNb" + k, count));
        }
        Send("endActionPhase", parameters);
    }

    /// <summary>
    /// Failed purchases and type values outside the enum are ignored. What was paid is a single
    /// currency entry; what was received is a currency when soft currency was bought, and an item
    /// otherwise.
    /// </summary>
    public void TrackTransaction(AnalyticsTransaction t)
    {
        if (t.m_result == ResultAction.FAILURE || !Enum.IsDefined(t.m_transactionType)) return;
        var spent = new AnalyticsProducts().AddVirtualCurrency(t.m_currencyType.ToString(), "PREMIUM", t.m_cost);
        var received = new AnalyticsProducts();
        if (t.m_transactionType == TransactionType.SOFT_CURRENCY_PURCHASE) received.AddVirtualCurrency(t.m_itemPurchased ?? "", "PREMIUM", t.m_quantity);
        else
        {
            // A skin is named with its hero in front, as in hero_skin, so skins of the same name
            // on two heroes stay apart. Other purchases use the item's name, or a placeholder when
            // it is null or empty.
            var name = t.m_transactionType == TransactionType.SKIN_PURCHASE ? t.m_heroName + "_" + t.m_itemPurchased
                : string.IsNullOrEmpty(t.m_itemPurchased) ? "purchaseItemName_notFound" : t.m_itemPurchased;
            received.AddItem(name, t.m_category.ToString(), t.m_quantity);
        }
        Send("transaction",
        [
            new("priceDiscountPercent", t.m_pricePercentDiscount),
            new("originalPrice", t.m_originalPrice),
            new("transactionType", "PURCHASE"),
            new("actionLocation", t.m_location.ToString()),
            new("transactionName", t.m_transactionType.ToString()),
            new("productsSpent", spent),
            new("productsReceived", received),
        ]);
    }

    public void TrackLeagueChange(string nameLeague, int competitivePoints, bool isPromoted) =>
        Send("leagueChange", [new("leagueName", nameLeague), new("leagueAction", isPromoted ? "PROMOTED" : "DEMOTED"), new("numberCompetitivePoints", competitivePoints)]);

    public void TrackTutorialStep(TutorialStage stage)
    {
        // The attribution entry depends on a token being set; the tutorialStep event below is sent
        // either way.
        if (stage == TutorialStage.TUTORIAL_COMPLETED && settings.tutorialCompletedToken.Length > 0) attributionEvents.Add("tutorialCompleted");
        Send("tutorialStep", [new("step", stage.ToString())]);
    }

    public void TrackVisitScreen(string nameScreen) => Send("visitScreen", [new("showScreen", nameScreen)]);

    /// <summary>The local player's own new name (cleaned as the profile keeps it).</summary>
    public void TrackUserCredential(string userName) => Send("userCredential", [new("userName", UserNameText.Sanitize(userName))]);

    /// <summary>
    /// Each moment reports its own choice of fields: only the request carries the error text and
    /// request time, only the closing the click and app-leaving flags, and only the showing the
    /// advert's place in the game. The default case takes SHOW and would also take any type added
    /// later.
    /// </summary>
    public void TrackAds(AdEventType type, AnalyticsAds a)
    {
        switch (type)
        {
            case AdEventType.REQUEST:
                Send("adRequest",
                [
                    new("adProvider", a.adProvider), new("adProviderError", a.adProvidedError), new("adProviderVersion", a.adProviderVersion),
                    new("adRequestTimeMs", a.adRequestTimeMS), new("adSdkVersion", a.adSdkVersion), new("adStatus", a.adStatus),
                    new("adType", a.adType), new("adWaterfallIndex", a.adWaterfallIndex),
                ]);
                break;
            case AdEventType.CLOSED:
                Send("adClosed",
                [
                    new("adClicked", a.adClicked), new("adEcpm", a.adEcpm), new("adLeftApplication", a.adLeftApp), new("adProvider", a.adProvider),
                    new("adProviderVersion", a.adProviderVersion), new("adSdkVersion", a.adSdkVersion), new("adStatus", a.adStatus), new("adType", a.adType),
                ]);
                break;
            default:
                Send("adShow",
                [
                    new("adPoint", a.adPoint), new("adProvider", a.adProvider), new("adProviderVersion", a.adProviderVersion),
                    new("adSdkVersion", a.adSdkVersion), new("adStatus", a.adStatus), new("adType", a.adType),
                ]);
                break;
        }
    }
}
