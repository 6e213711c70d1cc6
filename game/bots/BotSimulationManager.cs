using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;

namespace Racer.Game.Bots;

/// <summary>
/// A bot-against-bot run: two bots race each other a given number of times in a row, with no player runner,
/// the following races in the invisible room "SIMULATION". It holds the run's settings (the two bots' heroes
/// and decks, the number of races) and one result record per bot character of the hero catalogue, reset when
/// a race's matchmaking starts and filled during the race. When the matchmaking scene comes back after a race
/// it prints that race's result lines (<c>bot RACE MAP NAME HERO PLACE SECONDS XP</c>) to standard output and
/// counts it; after the last race the game goes back to the main menu, or quits when it has no window.
/// Exists once and survives scene loads.
/// </summary>
public sealed class BotSimulationManager : SingletonBehaviour<BotSimulationManager>, IBotRaceRecords, IBotAgainstBotRun
{
    public const string FIRST_BOT_USER_NAME = "Calum";
    public const string SECOND_BOT_USER_NAME = "Joshua";
    public const string SIMULATION_ROOM_NAME = "SIMULATION";

    public List<BotProfileData> botProfileDataList = [];

    /// <summary>Races to run before returning to the main menu; a headless launch sets it.</summary>
    public int numberOfSimulationsToExecute = 3;

    /// <summary>Races that led to a rematch so far.</summary>
    public int simulationCounter;

    public BotSimulationDatas? m_BotSimulationsDatas;
    public BotDatas bot1 = new(HeroName.CALUM, 0);
    public BotDatas bot2 = new(HeroName.JOSHUA, 1);

    /// <summary>The game clock's time, in ticks, when the current race got under way.</summary>
    public long raceStartTicks;

    /// <summary>Where the result lines go; standard output unless a test listens.</summary>
    public TextWriter output = Console.Out;

    protected override void Start()
    {
        botProfileDataList = IHeroCatalogue.Instance?.botHeroCharacterList.ConvertAll(b => new BotProfileData { name = b.name, userName = b.userName }) ?? [];
    }

    private RaceSession? _session;

    protected override void OnEnable() => (_session ??= RaceSession.Current).StatusChanged += OnRaceStatusChanged;

    protected override void OnDisable()
    {
        if (_session != null) _session.StatusChanged -= OnRaceStatusChanged;
    }

    private static bool InSimulation => GameManager.Instance.getPlayMode() == PlayMode.PlayBotAgainstBot;

    public void setNumberOfSimulationsToExecute(int races) => numberOfSimulationsToExecute = races;

    public HeroName getBotOneHeroName() => bot1.hero;

    public HeroName getBotTwoHeroName() => bot2.hero;

    public BotSimulationDatas.Deck? GetBotOneDeck() => DeckAt(bot1.deckIndex);

    public BotSimulationDatas.Deck? GetBotTwoDeck() => DeckAt(bot2.deckIndex);

    private BotSimulationDatas.Deck? DeckAt(int index) =>
        m_BotSimulationsDatas is { } data && index >= 0 && index < data.m_BotSimulationDecks.Count ? data.m_BotSimulationDecks[index] : null;

    /// <summary>
    /// The two bots of a race of the run, with a bot's default values but for the hero, the user name ("Calum",
    /// "Joshua") and the deck, each card in battle deck 1 at its level. The second bot has the camera.
    /// </summary>
    public (HeroesData.BotHeroCharacter First, HeroesData.BotHeroCharacter Second) createSimulationBots() =>
        (SimulationBot(bot1.hero, FIRST_BOT_USER_NAME, GetBotOneDeck()), SimulationBot(bot2.hero, SECOND_BOT_USER_NAME, GetBotTwoDeck()));

    private static HeroesData.BotHeroCharacter SimulationBot(HeroName heroName, string userName, BotSimulationDatas.Deck? deck)
    {
        var hero = IHeroCatalogue.Instance?.getHeroCharacterByName(heroName);
        return new HeroesData.BotHeroCharacter
        {
            name = heroName,
            sex = hero?.sex ?? default,
            reservedCard = hero?.reservedCard ?? Core.CardName.None,
            heroIcon = hero?.heroIcon,
            minimapIcon = hero?.minimapIcon,
            skinList = hero?.skinList ?? [],
            runAnimationSpeed = hero?.runAnimationSpeed ?? 1f,
            userName = userName,
            skillLevel = BotSkillLevel.VERY_LOW,
            league = League.Tutorial,
            botCardDataList = deck?.m_Cards.ConvertAll(c => new PlayerDeck.PlayerCardData(c.m_CardType, c.m_Level) { isHeroCard = c.m_CardType == hero?.reservedCard, isCardFound = true }) ?? [],
        };
    }

    // ---------------------------------------------------------------- the records

    /// <summary>
    /// A race's matchmaking starts: the records are reset, and, as no local runner will start this race, the
    /// race's runner and result lists are emptied and the race status goes back to NOT_STARTED here.
    /// </summary>
    public void prepareRace()
    {
        resetProfileDataForAllBots();
        RaceSession.Current.Begin("a bot-against-bot race's matchmaking starts");
    }

    /// <summary>No experience and no place yet for any bot.</summary>
    public void resetProfileDataForAllBots()
    {
        foreach (var record in botProfileDataList)
        {
            record.xpLastRace = 0;
            record.racePosition = RacePosition.NOT_SET_1;
            record.timeCrossedFinishLine = 0;
            record.competitivePointsEarned = 0;
        }
    }

    public void grantBotXPByUserName(string userName, int xpGranted)
    {
        if (getBotProfileDataByUserName(userName) is { } record) record.xpLastRace += xpGranted;
    }

    public void setBotRacePositionByUserName(string userName, RacePosition racePosition)
    {
        if (!InSimulation) return;
        if (getBotProfileDataByUserName(userName) is { } record) record.racePosition = racePosition;
    }

    public void setBotArrivalTimeByUserName(string userName, long ticks)
    {
        if (getBotProfileDataByUserName(userName) is { } record) record.timeCrossedFinishLine = ticks;
    }

    public BotProfileData? getBotByRacePosition(RacePosition position) => botProfileDataList.Find(r => r.racePosition == position);

    public BotProfileData? getBotProfileDataByName(HeroName name) => botProfileDataList.Find(r => r.name == name);

    public BotProfileData? getBotProfileDataByUserName(string userName) => botProfileDataList.Find(r => r.userName == userName);

    private void OnRaceStatusChanged(RaceStatus status)
    {
        if (!InSimulation) return;
        if (status == RaceStatus.IN_PROGRESS) raceStartTicks = TimeManager.GetCurrentTime().Ticks;
        if (status != RaceStatus.COMPLETED) return;
        var first = getBotByRacePosition(RacePosition.FIRST_PLACE);
        var second = getBotByRacePosition(RacePosition.SECOND_PLACE);
        if (first == null || second == null) return;
        var heroes = IHeroCatalogue.Instance;
        var a = heroes?.getBotHeroCharacterByName(first.name);
        var b = heroes?.getBotHeroCharacterByName(second.name);
        if (a == null || b == null || a.league != b.league || ICompetition.Instance is not { } competition) return;
        var results = RaceSession.Current.FillResults();
        first.competitivePointsEarned = competition.getCompetitivePointsEarnedAndLost(results, RacePosition.FIRST_PLACE);
        second.competitivePointsEarned = competition.getCompetitivePointsEarnedAndLost(results, RacePosition.SECOND_PLACE);
    }

    // ---------------------------------------------------------------- the run

    /// <summary>
    /// The matchmaking scene is back after a race of the run: prints the race's lines and counts the race. True
    /// when that was the last race: the counter starts again, the game state becomes Menu, and a game without a
    /// window quits. Otherwise the next race goes to a random map.
    /// </summary>
    public bool rematchReached()
    {
        printRaceResults(simulationCounter + 1);
        simulationCounter++;
        if (simulationCounter < numberOfSimulationsToExecute)
        {
            // The bots' seeded draws leave the shared generator where the race left it: a fresh seed keeps the maps varied.
            var level = LevelManager.Instance;
            SharedRandom.Seed(LocalRandom.Range(int.MinValue, int.MaxValue));
            if (level.getLevelData()?.getRandomMap() is { } map) level.setSelectedCircuit(map);
            return false;
        }
        simulationCounter = 0;
        GameManager.Instance.setGameState(GameState.Menu);
        if (Application.IsHeadless && GameManager.Instance.getLaunchHeadless()) Application.Quit();
        return true;
    }

    /// <summary>One line per bot of the run: <c>bot RACE MAP NAME HERO PLACE SECONDS XP</c>, "-" for a place or time it never got.</summary>
    public void printRaceResults(int race)
    {
        var map = LevelManager.Instance.getSelectedCircuit()?.circuitInfo.mapName ?? "-";
        foreach (var (userName, hero) in new[] { (FIRST_BOT_USER_NAME, bot1.hero), (SECOND_BOT_USER_NAME, bot2.hero) })
        {
            var record = getBotProfileDataByUserName(userName);
            output.WriteLine(ResultLine(race, map, userName, hero, record, raceStartTicks));
        }
        output.Flush();
    }

    public static string ResultLine(int race, string map, string userName, HeroName hero, BotProfileData? record, long raceStartTicks)
    {
        var placed = record != null && record.racePosition >= RacePosition.FIRST_PLACE && record.racePosition <= RacePosition.EIGHTH_PLACE;
        var place = placed ? ((int)record!.racePosition + 1).ToString(CultureInfo.InvariantCulture) : "-";
        var finished = record != null && record.timeCrossedFinishLine > 0 && record.timeCrossedFinishLine >= raceStartTicks;
        var seconds = finished ? TimeSpan.FromTicks(record!.timeCrossedFinishLine - raceStartTicks).TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture) : "-";
        var xp = (record?.xpLastRace ?? 0).ToString(CultureInfo.InvariantCulture);
        return $"bot {race} {map.Replace(' ', '_')} {userName} {hero} {place} {seconds} {xp}";
    }

    /// <summary>One of the run's two bots: its hero and the index of its deck.</summary>
    public readonly record struct BotDatas(HeroName m_Hero, int m_Deck)
    {
        public HeroName hero => m_Hero;

        public int deckIndex => m_Deck;
    }

    /// <summary>One bot's results of the current race.</summary>
    public sealed class BotProfileData
    {
        public HeroName name;
        public string userName = "";
        public int xpLastRace;
        public RacePosition racePosition = RacePosition.NOT_SET_1;

        /// <summary>The game clock's time, in ticks of 100 ns, when the bot crossed the finish line; 0 before.</summary>
        public long timeCrossedFinishLine;
        public int competitivePointsEarned;
    }
}
