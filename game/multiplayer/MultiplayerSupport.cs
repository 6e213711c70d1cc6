using Racer.Game.Cards;
using Racer.Game.Core;

namespace Racer.Game.Multiplayer;

/// <summary>
/// Makes the bots that fill empty places of a room: each looks like another player of the player's league,
/// with an account (user name, icon, competitive points) drawn from a pool built once from the bot-name text
/// resource, a hero nobody else of the match has, a deck suited to the league, a level near the player's and a
/// skill suited to the league. The place of a name in the resource decides its league: after the header line,
/// every n ÷ 22 lines make one league, comment and empty lines included. Exists once and survives scene loads.
/// </summary>
public sealed class MultiplayerSupport : SingletonBehaviour<MultiplayerSupport>
{
    public const string DEFAULT_ACCOUNT_LIST_PATH = "Velmoor Usernames for Bots";
    public const int LEAGUE_GROUPS = 22;

    /// <summary>How far an account's competitive points may lie from the player's, either way.</summary>
    public const int COMPETITIVE_POINTS_SPREAD = 59;

    public const int BOT_LEVEL_SPREAD = 2;

    /// <summary>The bot made last.</summary>
    public HeroesData.BotHeroCharacter? botHeroCharacter;

    public string accountListPath = DEFAULT_ACCOUNT_LIST_PATH;
    public List<BotUserAccount> botUserAccounts = [];
    public bool accountsInitialized;
    public List<BotUserAccount> userAccountsForCurrentMatch = [];
    public List<HeroName> heroesForCurrentMatch = [];

    /// <summary>Bots race the hero stored in their account instead of one drawn for the match.</summary>
    public bool useHeroFromAccountData;

    /// <summary>The user names given out in this match, so a neighbour league's pool never repeats one.</summary>
    private readonly HashSet<string> userNamesOfCurrentMatch = new(StringComparer.Ordinal);

    protected override void Start()
    {
        if (!accountsInitialized) createAccounts();
    }

    /// <summary>Builds the accounts from the text resource; without the resource the pool stays empty and the next start tries again.</summary>
    public void createAccounts()
    {
        var text = Resources.LoadText(accountListPath);
        if (text == null)
        {
            Log.Warn($"The bot names '{accountListPath}' are missing; no bot can be made.");
            return;
        }
        PopulateBotAccounts(text);
    }

    /// <summary>One account per name line, in file order, with the player's competitive points of now.</summary>
    public void PopulateBotAccounts(string text)
    {
        var lines = text.Split('\n');
        var n = lines.Length;
        botUserAccounts = new List<BotUserAccount>(n);
        if (n >= 2)
        {
            var groupSize = (int)((float)n / LEAGUE_GROUPS);
            for (var i = 1; i < n; i++)
            {
                var name = lines[i].Trim();
                if (name.Length == 0 || lines[i].StartsWith('#')) continue;
                var league = (League)(groupSize == 0 ? 0 : i / groupSize);
                botUserAccounts.Add(new BotUserAccount
                {
                    userName = name,
                    league = league,
                    playerIconID = IProgression.Instance?.getRandomPlayerIconUniqueId() ?? IProgression.DEFAULT_MATCHMAKING_PLAYER_ICON,
                    hero = getRandomHero(league),
                    competitionPoints = GetRandomCPForLeague(league),
                });
            }
        }
        accountsInitialized = true;
    }

    /// <summary>A match starts: the accounts of the player's league, in file order, and the heroes other than the player's become free.</summary>
    public void startMatch()
    {
        if (!accountsInitialized) createAccounts();
        userNamesOfCurrentMatch.Clear();
        userAccountsForCurrentMatch = AccountsOfLeague(GameManager.Instance.playerProfile?.currentLeague ?? League.Tutorial);
        CreateListOfHeroesForMatch();
    }

    private List<BotUserAccount> AccountsOfLeague(League league) => botUserAccounts.FindAll(a => a.league == league);

    private void CreateListOfHeroesForMatch()
    {
        if (useHeroFromAccountData) return;
        var selected = GameManager.Instance.playerProfile?.selectedHeroName ?? HeroName.NONE;
        heroesForCurrentMatch = IHeroCatalogue.Instance?.heroCharacterList.Where(h => h.name != selected).Select(h => h.name).ToList() ?? [];
    }

    /// <summary>
    /// One bot for the match, on the master: a free account of the player's league (a neighbour league's when
    /// the league has none left), a hero still free, 7 cards of the league and the hero's card, a level within
    /// 2 of the player's. Null when no account or no hero is left.
    /// </summary>
    public HeroesData.BotHeroCharacter? createBot(League playerLeague, int playerLevel)
    {
        if (!accountsInitialized) createAccounts();
        if (GameManager.Instance.getLaunchHeadless())
        {
            userAccountsForCurrentMatch = AccountsOfLeague(playerLeague);
            CreateListOfHeroesForMatch();
        }
        if (userAccountsForCurrentMatch.Count == 0) userAccountsForCurrentMatch = NeighbourAccounts(playerLeague);
        var heroes = IHeroCatalogue.Instance;
        if (userAccountsForCurrentMatch.Count == 0 || heroes == null)
        {
            Log.Warn($"No bot account is left for {playerLeague}; no bot is made.");
            return null;
        }
        if (!useHeroFromAccountData && heroesForCurrentMatch.Count == 0)
        {
            Log.Warn("Every hero of the match is taken; no bot is made.");
            return null;
        }

        var accountIndex = SharedRandom.Range(0, userAccountsForCurrentMatch.Count);
        var account = userAccountsForCurrentMatch[accountIndex];
        userAccountsForCurrentMatch.RemoveAt(accountIndex);
        userNamesOfCurrentMatch.Add(account.userName);

        HeroesData.HeroCharacter? hero;
        if (useHeroFromAccountData && account.hero != null)
        {
            hero = account.hero;
        }
        else
        {
            if (heroesForCurrentMatch.Count == 0) CreateListOfHeroesForMatch();
            var heroIndex = SharedRandom.Range(0, heroesForCurrentMatch.Count);
            hero = heroes.getHeroCharacterByName(heroesForCurrentMatch[heroIndex]);
            heroesForCurrentMatch.RemoveAt(heroIndex);
        }
        if (hero == null) return null;

        var bot = new HeroesData.BotHeroCharacter
        {
            heroCharacterName = hero.heroCharacterName,
            name = hero.name,
            sex = hero.sex,
            reservedCard = hero.reservedCard,
            heroIcon = hero.heroIcon,
            heroFullImage = hero.heroFullImage,
            heroPortraitRender = hero.heroPortraitRender,
            minimapIcon = hero.minimapIcon,
            skinList = hero.skinList,
            runAnimationSpeed = hero.runAnimationSpeed,
            botCardDataList = BuildDeck(playerLeague, hero.reservedCard),
            league = account.league,
            playerIcon = account.playerIconID,
            userName = account.userName,
            competitionPoints = account.competitionPoints,
            level = Math.Clamp(playerLevel + SharedRandom.Range(-BOT_LEVEL_SPREAD, BOT_LEVEL_SPREAD + 1), IProgression.MIN_LEVEL, IProgression.MAX_LEVEL),
            skillLevel = getAppropriateBotSkillLevel(playerLeague),
        };
        botHeroCharacter = bot;
        return bot;
    }

    /// <summary>The accounts of the nearest leagues with names not yet given out in this match, the lower league first at equal distance.</summary>
    private List<BotUserAccount> NeighbourAccounts(League league)
    {
        for (var d = 1; d <= LEAGUE_GROUPS; d++)
        {
            foreach (var l in new[] { (int)league - d, (int)league + d })
            {
                if (l < 0 || l > LEAGUE_GROUPS) continue;
                var pool = botUserAccounts.FindAll(a => (int)a.league == l && !userNamesOfCurrentMatch.Contains(a.userName));
                if (pool.Count > 0) return pool;
            }
        }
        return [];
    }

    /// <summary>The 7 drawn cards and the hero card, at ⌈L ÷ 22 × the rarity's top level⌉, at least 1, in battle deck 1.</summary>
    private static List<PlayerDeck.PlayerCardData> BuildDeck(League league, CardName heroCard)
    {
        var deck = new List<PlayerDeck.PlayerCardData>(HeroesData.BOT_DECK_SIZE);
        var cards = CardManager.Instance;
        if (cards == null) return deck;
        var drawn = GameManager.Instance.isCoopPlayMode() ? cards.getSevenCoopCardsUpToThisLeague(league) : cards.getSevenCardsUpToThisLeague(league);
        foreach (var card in drawn) deck.Add(Entry(card.name, card.rarity, league, false));
        if (heroCard != CardName.None) deck.Add(Entry(heroCard, cards.GetCardRarity(heroCard), league, true));
        return deck;
    }

    private static PlayerDeck.PlayerCardData Entry(CardName name, CardRarity rarity, League league, bool isHeroCard)
    {
        var max = CardManager.getMaxCardLevelForThisRarity(rarity);
        var level = (int)MathF.Ceiling((float)(int)league / LEAGUE_GROUPS * max);
        return new PlayerDeck.PlayerCardData(name, Math.Clamp(level, 1, Math.Max(1, max))) { isHeroCard = isHeroCard, isCardFound = true };
    }

    /// <summary>The skill of the bots a player of <paramref name="league"/> meets.</summary>
    public static BotSkillLevel getAppropriateBotSkillLevel(League league) => (int)league switch
    {
        >= 0 and <= 1 => BotSkillLevel.VERY_LOW,
        >= 2 and <= 6 => BotSkillLevel.LOW,
        >= 7 and <= 9 => BotSkillLevel.MEDIUM_LOW,
        >= 10 and <= 12 => BotSkillLevel.MEDIUM,
        >= 13 and <= 15 => BotSkillLevel.HIGH,
        >= 16 and <= 18 => BotSkillLevel.VERY_HIGH,
        >= 19 and <= 22 => BotSkillLevel.MASTERFUL,
        _ => BotSkillLevel.VERY_LOW,
    };

    /// <summary>A hero a bot of <paramref name="league"/> may race: one unlocked at that league or below; none when no hero is.</summary>
    public static HeroesData.HeroCharacter? getRandomHero(League league)
    {
        var heroes = IHeroCatalogue.Instance?.heroCharacterList.FindAll(h => h.leagueNeededToUnlock <= league);
        return heroes == null || heroes.Count == 0 ? null : heroes[SharedRandom.Range(0, heroes.Count)];
    }

    /// <summary>
    /// Points within the league's band and within 59 of the player's points of now: from max(band start,
    /// p − 59) up to min(next band start, p + 59), excluded. When the two do not overlap, the lower bound.
    /// </summary>
    public static int GetRandomCPForLeague(League league)
    {
        var leagues = ILeagues.Instance;
        var low = leagues?.getPointsRequired(league) ?? 0;
        var high = (int)league >= LEAGUE_GROUPS ? low : leagues?.getPointsRequired(league + 1) ?? low;
        if (low < 0) low = 0;
        if (high < 0) high = low;
        var p = GameManager.Instance.playerProfile?.competitivePoints ?? 0;
        var from = Math.Max(low, p - COMPETITIVE_POINTS_SPREAD);
        var to = Math.Min(high, p + COMPETITIVE_POINTS_SPREAD);
        return to > from ? SharedRandom.Range(from, to) : from;
    }

    /// <summary>One made-up player a bot can race as.</summary>
    public sealed class BotUserAccount
    {
        public string userName = "";
        public League league;
        public int level;
        public HeroesData.HeroCharacter? hero;
        public int playerIconID;
        public int competitionPoints;

        public override string ToString() => string.Join('\t', userName, league, level, hero?.name ?? HeroName.NONE, playerIconID);
    }
}
