using System.Collections;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Bots;

/// <summary>
/// A bot's hand: four cards dealt from its eight-card battle deck, the next card and a queue of three. Every
/// few seconds (its skill's pace) the master's copy looks at the hand, pays for a card worth playing (or, when
/// none is, the cheapest idle one it can afford) and plays it through the card handler like a person's card;
/// the slot refills a second later. The other copies keep their own timer and hand but never play.
/// </summary>
public sealed class BotCardHandler : Behaviour, IBotCardHand, IRunnerCardHand
{
    public const int NUMBER_CARDS_IN_BATTLE_DECK = 8;
    public const int CARDS_IN_HAND = 4;
    public const int LEVEL_OF_CARD_NOT_IN_DECK = 3;
    public const float DELAY_BEFORE_NEXT_CARD = 1f;
    public const float DELAY_BEFORE_NEXT_CARD_AFTER_STOLEN = 4f;

    /// <summary>The bot's battle deck with its levels; empty when the bot has none (it then plays nothing).</summary>
    public readonly List<PlayerDeck.PlayerCardData> battleDeckList = new(NUMBER_CARDS_IN_BATTLE_DECK);
    public readonly int[] cardIndexArray = [0, 1, 2, 3, 4, 5, 6, 7];
    public readonly List<int> cardIndexList = new(NUMBER_CARDS_IN_BATTLE_DECK);
    public readonly List<CardsData.CardData> turnRibbonList = new(CARDS_IN_HAND);
    public readonly Queue<CardsData.CardData> cardQueue = new();
    public CardsData.CardData? nextCard;
    public readonly List<PlayerDeck.PlayerCardData> effectiveCardsList = new(CARDS_IN_HAND);
    public readonly List<PlayerDeck.PlayerCardData> playableCardsList = new(CARDS_IN_HAND);

    public PlayerControl? playerControl;
    public PlayerSpell? playerSpell;
    public PlayerRace? playerRace;
    public PlayerPower? playerPower;
    public PlayerAI? playerAI;

    public bool allowCardPlaying;
    public float timeOfLastAnalysis;
    public float cardPlayFrequency = 10f;
    public float raceStartGracePeriod = 25f;
    public string userName = "";

    /// <summary>Cards this copy played, in order (the log of a bot-against-bot run counts them).</summary>
    public int cardsPlayed;

    private readonly Queue<CardName> _awaitingAnimation = new();

    protected override void Awake()
    {
        playerControl = GetComponent<PlayerControl>();
        playerSpell = GetComponent<PlayerSpell>();
        playerRace = GetComponent<PlayerRace>();
        playerPower = GetComponent<PlayerPower>();
        playerAI = GetComponent<PlayerAI>();
        if (playerAI != null) playerAI.botCardHandler = this;
        if (playerControl != null) playerControl.cardHand = this;
    }

    protected override void OnEnable() => PlayerControl.multiplayerStateChanged += OnRunnerStateChanged;

    protected override void OnDisable() => PlayerControl.multiplayerStateChanged -= OnRunnerStateChanged;

    protected override void Start()
    {
        if (playerAI?.getSkillPace() is { } pace) (cardPlayFrequency, raceStartGracePeriod) = pace;
        userName = playerAI?.botHero?.userName ?? GameObject.Name;
        getBattleDeck(playerAI?.botHero?.botCardDataList);
        initializeCards();
        var allowed = GameManager.Instance.playerDebugConfiguration?.getAllowBotToPlayCards() ?? true;
        if (allowed && !GameManager.Instance.isTutorialPlayMode() && playerRace is not { isDecoy: true })
            Invoke(nameof(allowBotToPlayCards), raceStartGracePeriod);
    }

    /// <summary>
    /// The entries of battle deck 1; kept only when they are 8 different cards of the catalogue, else the bot has no
    /// deck. A deck read from the creation data carries no memberships: it is the battle deck as a whole.
    /// </summary>
    public void getBattleDeck(IReadOnlyList<PlayerDeck.PlayerCardData>? cards)
    {
        battleDeckList.Clear();
        if (cards == null) return;
        var anyMember = cards.Any(static c => c.memberOfTheseBattleDecks is { Length: > 0 } m && m.Any(static x => x));
        foreach (var c in cards)
            if (!anyMember || c.memberOfTheseBattleDecks[0]) battleDeckList.Add(new PlayerDeck.PlayerCardData(c.name, c.level));
        if (battleDeckList.Exists(static c => CardManager.Instance?.getCardByName(c.name) == null)) battleDeckList.Clear();
        if (battleDeckList.Count != NUMBER_CARDS_IN_BATTLE_DECK || battleDeckList.Select(c => c.name).Distinct().Count() != NUMBER_CARDS_IN_BATTLE_DECK)
            battleDeckList.Clear();
    }

    /// <summary>Deals four cards to the hand, one as the next card and three to the queue, drawn at random from the deck.</summary>
    public void initializeCards()
    {
        turnRibbonList.Clear();
        cardQueue.Clear();
        nextCard = null;
        cardIndexList.Clear();
        if (battleDeckList.Count != NUMBER_CARDS_IN_BATTLE_DECK || CardManager.Instance is not { } catalogue) return;
        cardIndexList.AddRange(cardIndexArray);
        var drawn = new List<CardsData.CardData>(NUMBER_CARDS_IN_BATTLE_DECK);
        while (cardIndexList.Count > 0)
        {
            var at = SharedRandom.Range(0, cardIndexList.Count);
            var index = cardIndexList[at];
            cardIndexList.RemoveAt(at);
            if (catalogue.getCardByName(battleDeckList[index].name) is { } card) drawn.Add(card);
        }
        if (drawn.Count != NUMBER_CARDS_IN_BATTLE_DECK) return;
        turnRibbonList.AddRange(drawn.Take(CARDS_IN_HAND));
        nextCard = drawn[CARDS_IN_HAND];
        foreach (var c in drawn.Skip(CARDS_IN_HAND + 1)) cardQueue.Enqueue(c);
    }

    public void allowBotToPlayCards() => allowCardPlaying = true;

    private bool Hacked => playerSpell?.isCardActive(CardName.Hack) ?? false;

    private bool IsMaster => GetComponent<NetworkView>()?.Net().IsMasterClient ?? false;

    protected override void Update()
    {
        if (RaceSession.Current.Status != RaceStatus.IN_PROGRESS || !allowCardPlaying || Hacked) return;
        if (GameTime.Time - timeOfLastAnalysis > cardPlayFrequency) analyseCards();
    }

    /// <summary>One look at the hand (on the master: it may play a card). False when nothing was played.</summary>
    public bool analyseCards()
    {
        if (playerControl?.playerCharacterState != PlayerCharacterState.Running) return false;
        timeOfLastAnalysis = GameTime.Time;
        if (!IsMaster || playerPower == null || playerRace == null) return false;
        playableCardsList.Clear();
        effectiveCardsList.Clear();
        foreach (var card in turnRibbonList)
            if (card.powerCost <= playerPower.GetPower()) playableCardsList.Add(DeckEntry(card.name));
        if (playableCardsList.Count == 0) return false;
        var coop = GameManager.Instance.isCoopPlayMode();
        foreach (var entry in playableCardsList)
        {
            if (CardManager.Instance?.getCardByName(entry.name) is not { } data) continue;
            var bits = data.conditionsEfficienciesCardBOT;
            var worth = coop
                ? BotCardEfficiency.IsEffectiveInCoop(bits.ModeCoop, data, entry.level, playerRace)
                : CardEfficiency.IsEffectiveInCompetition(bits.ModeCompetition, data, entry.level, playerControl, false);
            if (worth) effectiveCardsList.Add(entry);
        }
        if (effectiveCardsList.Count == 0)
        {
            var idle = playableCardsList.Where(e => !e.isBusy).OrderBy(e => CostOf(e.name)).FirstOrDefault();
            if (idle == null) return false;
            effectiveCardsList.Add(idle);
        }
        var chosen = effectiveCardsList[SharedRandom.Range(0, effectiveCardsList.Count)];
        var slot = turnRibbonList.FindIndex(c => c.name == chosen.name);
        if (slot < 0) return false;
        playCard(slot);
        chosen.isBusy = true;
        return true;
    }

    private static int CostOf(CardName name) => CardManager.Instance?.getCardByName(name)?.powerCost ?? int.MaxValue;

    /// <summary>The deck entry of a card; a card outside the deck stands for an entry at level 3 made on the spot.</summary>
    public PlayerDeck.PlayerCardData DeckEntry(CardName name) =>
        battleDeckList.Find(c => c.name == name) ?? new PlayerDeck.PlayerCardData(name, LEVEL_OF_CARD_NOT_IN_DECK);

    /// <summary>The track asks for a card: played from its slot when card play is on, no Hack holds and it is affordable.</summary>
    public bool tryToPlayCard(CardName card)
    {
        if (!allowCardPlaying || Hacked || playerPower == null) return false;
        var slot = turnRibbonList.FindIndex(c => c.name == card);
        if (slot < 0 || turnRibbonList[slot].powerCost > playerPower.GetPower()) return false;
        playCard(slot);
        return true;
    }

    /// <summary>Pays for the card in <paramref name="slot"/>, plays it and, unless it is Steal, refills the slot a second later.</summary>
    public void playCard(int slot)
    {
        var card = turnRibbonList[slot];
        playerPower?.DeductPower(card.powerCost);
        playCard(card.name);
        if (card.name != CardName.Steal) StartRoutine(Refill(slot, card, DELAY_BEFORE_NEXT_CARD));
    }

    /// <summary>Plays a card by name, without paying or refilling: through the tool animation when the card uses it.</summary>
    public void playCard(CardName card)
    {
        if (CardManager.Instance?.getCardByName(card) is { usesOmniToolAnimation: true } && playerControl != null)
        {
            _awaitingAnimation.Enqueue(card);
            playerControl.playOmniToolAnimation(card);
        }
        else activateCard(card);
    }

    /// <summary>The card goes to the card handler with the bot's name and the card's level in its deck.</summary>
    public void activateCard(CardName card)
    {
        if (_awaitingAnimation.Count > 0 && _awaitingAnimation.Peek() == card) _awaitingAnimation.Dequeue();
        if (playerControl == null) return;
        var played = CardHandler.Instance?.activateCard(playerControl, card, userName, DeckEntry(card).level) ?? false;
        playerSpell?.playedCard(card);
        if (played) cardsPlayed++;
    }

    /// <summary>The tool animation could not end: the bot's power comes back.</summary>
    public void refundCard(CardName card)
    {
        if (_awaitingAnimation.Count > 0 && _awaitingAnimation.Peek() == card) _awaitingAnimation.Dequeue();
        if (CardManager.Instance?.getCardByName(card) is { } data) playerPower?.AddPower(data.powerCost);
    }

    private IEnumerator Refill(int slot, CardsData.CardData played, float delay)
    {
        yield return Wait.RealSeconds(delay);
        if (slot >= turnRibbonList.Count) yield break;
        turnRibbonList.RemoveAt(slot);
        if (nextCard != null) turnRibbonList.Insert(slot, nextCard);
        nextCard = cardQueue.Count > 0 ? cardQueue.Dequeue() : null;
        if (nextCard == null) nextCard = played;
        else cardQueue.Enqueue(played);
        DeckEntry(played.name).isBusy = false;
    }

    /// <summary>An opponent's Steal takes a random hand card; its slot refills after 4 s.</summary>
    public CardName stealCard()
    {
        if (turnRibbonList.Count == 0) return CardName.None;
        var slot = SharedRandom.Range(0, turnRibbonList.Count);
        var card = turnRibbonList[slot];
        StartRoutine(Refill(slot, card, DELAY_BEFORE_NEXT_CARD_AFTER_STOLEN));
        return card.name;
    }

    /// <summary>This bot's Steal took a card: it takes the Steal's slot and joins the deck at level 3.</summary>
    public void replaceCard(CardName stolenCard)
    {
        if (CardManager.Instance?.getCardByName(stolenCard) is not { } data) return;
        var slot = turnRibbonList.FindIndex(c => c.name == CardName.Steal);
        if (slot < 0) return;
        turnRibbonList[slot] = data;
        if (battleDeckList.Find(c => c.name == stolenCard) == null) battleDeckList.Add(new PlayerDeck.PlayerCardData(stolenCard, LEVEL_OF_CARD_NOT_IN_DECK));
    }

    /// <summary>The Steal found nobody: its slot refills at once.</summary>
    public void stealFoundNoTarget()
    {
        var slot = turnRibbonList.FindIndex(c => c.name == CardName.Steal);
        if (slot >= 0) StartRoutine(Refill(slot, turnRibbonList[slot], 0f));
    }

    /// <summary>A person's runner went down: the next look at the hand comes half a period sooner.</summary>
    private void OnRunnerStateChanged(Transform runner, PlayerCharacterState previous, PlayerCharacterState next)
    {
        if (next != PlayerCharacterState.Dying || runner.GameObject.GetComponent<PlayerAI>() != null) return;
        timeOfLastAnalysis = GameTime.Time - 0.5f * cardPlayFrequency;
    }
}
