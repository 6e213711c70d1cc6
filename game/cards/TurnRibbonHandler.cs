using System.Collections;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Input;
using Racer.Platform.Mathematics;
using Racer.Platform.Net;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Cards;

/// <summary>
/// The local person's hand in the race HUD: four card slots and the next card, dealt from the eight-card battle
/// deck, the other three queued. A tap (or keys 1 to 4) on an affordable card spends its power and plays it
/// through the card handler; a second later the next card fills the slot and the played one joins the back of
/// the queue. It shows which cards are affordable, reacts to Hack and Steal and obeys the tutorial's locks.
/// </summary>
public sealed class TurnRibbonHandler : Behaviour, IRunnerCardHand
{
    public const int NUMBER_CARDS_IN_BATTLE_DECK = 8;
    public const float DELAY_BEFORE_NEXT_CARD_AVAILABLE = 1.0f;
    public const float DELAY_BEFORE_NEXT_CARD_AVAILABLE_AFTER_STOLEN = 4.0f;
    public const float TIME_BETWEEN_EFFECTIVENESS_UPDATES = 0.25f;

    public static readonly Color cardAvailableColor = new(254 / 255f, 194 / 255f, 0f, 1f);
    public static readonly Color cardUnavailableColor = new(8 / 255f, 36 / 255f, 37 / 255f, 1f);
    public static readonly Color cardNotEffectiveColor = new(254 / 255f, 97 / 255f, 0f, 1f);

    public delegate void CardPlayedEvent(CardName name, int level);

    public delegate void AnalyticsIncrementUsedCard(CardName card);

    /// <summary>A card of the hand was played, with the level it acts at.</summary>
    public static event CardPlayedEvent? cardPlayedEvent
    {
        add => _cardPlayedEvent.Add(value);
        remove => _cardPlayedEvent.Remove(value);
    }

    private static readonly EngineEvent<CardPlayedEvent> _cardPlayedEvent = new();

    /// <summary>A card of the hand was spent, for the analytics manager's count of the cards used in the race.</summary>
    public static event AnalyticsIncrementUsedCard? analyticsIncrementUsedCard
    {
        add => _analyticsIncrementUsedCard.Add(value);
        remove => _analyticsIncrementUsedCard.Remove(value);
    }

    private static readonly EngineEvent<AnalyticsIncrementUsedCard> _analyticsIncrementUsedCard = new();

    /// <summary>A card of the hand and its level in the deck.</summary>
    public sealed record HandCard(CardsData.CardData Card, int Level);

    /// <summary>One slot of the hand: its card, whether it was stolen, and what it waits for.</summary>
    public sealed class Slot
    {
        public HandCard? card;
        public bool isStolenCard;
        public bool waiting;
        public bool tutorialLocked;
        public Routine? refill;
    }

    public readonly CardTurnRibbon?[] cardTurnRibbon = new CardTurnRibbon?[CardManager.CARDS_IN_TURN_RIBBON];
    public CardTurnRibbon? nextCardTurnRibbon;

    /// <summary>The slots' buttons, in slot order.</summary>
    public readonly List<Button> turnRibbonButtonList = [];
    public readonly Slot[] turnRibbonList = [new(), new(), new(), new()];
    public readonly Queue<HandCard> cardQueue = new();
    public HandCard? nextCard;
    public bool isTutorial;
    public string userName = "";
    private readonly bool[] _cardEffectiveness = [true, true, true, true];
    private readonly float[] _cardEffectivenessLastUpdateTime = [-1f, -1f, -1f, -1f];
    private readonly Queue<(bool Stolen, int Level)> _inFlight = new();
    private bool _hacked;
    private int _stealLevel;

    public PlayerControl? playerControl { get; private set; }

    /// <summary>Binds the hand to the local person's runner and deals its battle deck.</summary>
    public void setPlayerControl(PlayerControl control)
    {
        playerControl = control;
        control.cardHand = this;
        userName = control.playerRace?.userName ?? "";
        if (isTutorial) return;
        var deck = GameManager.Instance.playerDeck;
        var battle = deck?.getBattleDeck() ?? [];
        _stealLevel = deck?.getCardByName(CardName.Steal)?.level ?? 1;
        var cards = new List<HandCard>(battle.Count + 1);
        foreach (var c in battle)
            if (CardManager.Instance?.getCardByName(c.name) is { } data) cards.Add(new HandCard(data, c.level));
        // A deck still without its hero card (no hero chosen in the collection yet) takes the selected hero's.
        if (cards.Count == NUMBER_CARDS_IN_BATTLE_DECK - 1 && !cards.Exists(static c => c.Card.isHeroCard)
            && GameManager.Instance.playerProfile is { } profile && IHeroCatalogue.Instance is { } heroes
            && CardManager.Instance?.getCardByName(heroes.getHeroCard(profile.selectedHeroName)) is { } heroCard)
            cards.Add(new HandCard(heroCard, deck?.getCardByName(heroCard.name)?.level ?? 1));
        if (Deal(cards, true)) PublishDeck(control, cards);
    }

    /// <summary>Tells the room which cards this player races with: the master plays a peer's card only from its deck.</summary>
    private static void PublishDeck(PlayerControl control, List<HandCard> cards)
    {
        if (control.View?.Net() is not { InRoom: true, OfflineMode: false } net) return;
        var deck = new BattleDeckProperty([.. cards.Select(static c => ((int)c.Card.name, c.Level))]);
        net.LocalPlayer.SetCustomProperties(new PropertyTable { { PlayerProperties.Deck, deck.Write() } });
    }

    /// <summary>Lays the hand from exactly eight cards (shuffled unless a tutorial forces the order); any other count deals nothing.</summary>
    public bool Deal(IReadOnlyList<HandCard> deck, bool shuffle)
    {
        foreach (var s in turnRibbonList) { s.card = null; s.waiting = false; s.isStolenCard = false; }
        cardQueue.Clear();
        nextCard = null;
        if (deck.Count != NUMBER_CARDS_IN_BATTLE_DECK)
        {
            Log.Error($"The battle deck holds {deck.Count} cards, not {NUMBER_CARDS_IN_BATTLE_DECK}: no hand is dealt.");
            ShowAll();
            return false;
        }
        var order = new List<HandCard>(deck);
        if (shuffle)
        {
            var left = new List<HandCard>(deck);
            order.Clear();
            while (left.Count > 0)
            {
                var i = SharedRandom.Range(0, left.Count);
                order.Add(left[i]);
                left.RemoveAt(i);
            }
        }
        for (var i = 0; i < turnRibbonList.Length; i++) turnRibbonList[i].card = order[i];
        nextCard = order[4];
        for (var i = 5; i < order.Count; i++) cardQueue.Enqueue(order[i]);
        Array.Fill(_cardEffectivenessLastUpdateTime, -1f);
        ShowAll();
        return true;
    }

    /// <summary>The tutorial's fixed hand: names 0-3 in the slots, 4 next, 5-7 queued; every slot locked.</summary>
    public void forceDeck(CardName[] names)
    {
        isTutorial = true;
        var cards = new List<HandCard>(names.Length);
        foreach (var n in names)
            if (CardManager.Instance?.getCardByName(n) is { } data) cards.Add(new HandCard(data, 1));
        if (cards.Count != names.Length || !Deal(cards, false)) return;
        foreach (var s in turnRibbonList) s.tutorialLocked = true;
        ShowAll();
    }

    public void makeCardInteractable(CardName card, bool interactable)
    {
        foreach (var s in turnRibbonList)
            if (s.card?.Card.name == card) s.tutorialLocked = !interactable;
        ShowAll();
    }

    public void enableAllCardsInTurnRibbon()
    {
        foreach (var s in turnRibbonList) s.tutorialLocked = false;
        ShowAll();
    }

    /// <summary>Takes every slot's button out of (true) or back into (false) its layout, where it has a layout element.</summary>
    public void ignoreLayout(bool value)
    {
        foreach (var button in turnRibbonButtonList)
            if (button != null && button.GetComponent<LayoutElement>() is { } element) element.IgnoreLayout = value;
    }

    /// <summary>The hand: the slots with their cards, in slot order.</summary>
    public IReadOnlyList<Slot> GetListCards() => turnRibbonList;

    public bool AreOtherCardsLocked(int slot)
    {
        for (var i = 0; i < turnRibbonList.Length; i++)
            if (i != slot && !turnRibbonList[i].tutorialLocked) return false;
        return true;
    }

    /// <summary>The race runs, the runner has its controls and is not hacked.</summary>
    public bool IsPlayable =>
        playerControl is { playerControlsEnabled: true } control && RaceSession.Current.Status == RaceStatus.IN_PROGRESS
        && !(control.playerSpell?.isCardActive(CardName.Hack) ?? false);

    protected override void Update()
    {
        if (GameManager.Instance.getPlayMode() == PlayMode.PlayBotAgainstBot || playerControl == null) return;
        for (var i = 0; i < CardManager.CARDS_IN_TURN_RIBBON; i++)
            if (Input.GetKeyDown(Key.Alpha1 + i)) OnClickCard(i);
        var power = playerControl.playerPower;
        for (var i = 0; i < turnRibbonList.Length; i++)
        {
            var s = turnRibbonList[i];
            var w = cardTurnRibbon[i];
            if (s.card == null || w == null) continue;
            var cost = s.card.Card.powerCost;
            var playable = IsPlayable && !s.waiting && !s.tutorialLocked;
            var affordable = power != null && power.HasEnoughPower(cost);
            if (playable && affordable)
            {
                w.setTimerProgress(0f);
                if (GameTime.Time - _cardEffectivenessLastUpdateTime[i] > TIME_BETWEEN_EFFECTIVENESS_UPDATES || _cardEffectivenessLastUpdateTime[i] < 0f)
                {
                    _cardEffectivenessLastUpdateTime[i] = GameTime.Time;
                    _cardEffectiveness[i] = CardEfficiency.IsEffectiveForPerson(s.card.Card, s.card.Level, playerControl);
                }
                w.setAvailability(true, _cardEffectiveness[i]);
            }
            else
            {
                w.setTimerProgress(playable && cost > 0 ? Math.Clamp(1f - (power?.GetPower() ?? 0f) / cost, 0f, 1f) : 1f);
                w.setAvailability(false, _cardEffectiveness[i]);
            }
        }
    }

    /// <summary>The tap on a slot: an affordable card of a playable hand is spent and played.</summary>
    public bool OnClickCard(int slot)
    {
        if (slot < 0 || slot >= turnRibbonList.Length || playerControl is not { } control) return false;
        var s = turnRibbonList[slot];
        if (s.card is not { } hand || s.waiting || s.tutorialLocked || !IsPlayable) return false;
        var card = hand.Card;
        if (control.playerPower is not { } power || !power.HasEnoughPower(card.powerCost)) return false;
        // An object card whose place is inside the finish is refused before anything is spent.
        if (CardHandler.Instance is { } handler && !handler.CanBePlayed(control, card.name)) return false;
        power.DeductPower(card.powerCost);
        _analyticsIncrementUsedCard.Handlers?.Invoke(card.name);
        var stolen = s.isStolenCard;
        _inFlight.Enqueue((stolen, hand.Level));
        if (card.usesOmniToolAnimation && !isTutorial) control.playOmniToolAnimation(card.name);
        else activateCard(card.name);
        s.waiting = true;
        if (card.name == CardName.Steal && !stolen)
        {
            // The slot waits for the stolen card; when nobody was robbed it refills after the fallback delay.
            s.refill = StartRoutine(Refill(slot, hand, false, DELAY_BEFORE_NEXT_CARD_AVAILABLE_AFTER_STOLEN));
            Show(slot);
            return true;
        }
        Widget(slot)?.overrideCardImage("", "");
        s.refill = StartRoutine(Refill(slot, hand, stolen, DELAY_BEFORE_NEXT_CARD_AVAILABLE));
        var acting = CardHandler.ActingLevel(card, hand.Level, control.playerSpell?.isCardActive(CardName.Supercharger) ?? false, stolen ? _stealLevel : null);
        _cardPlayedEvent.Handlers?.Invoke(card.name, acting);
        (control.playerSpell as PlayerSpell)?.playedCard(card.name);
        return true;
    }

    /// <summary>Dispatches a card of the hand (now, or when the runner's tool animation ends).</summary>
    public void activateCard(CardName card)
    {
        if (playerControl is not { } control) return;
        var (stolen, level) = _inFlight.Count > 0 ? _inFlight.Dequeue() : (false, 1);
        // The runner's name arrives with its network view, after the hand was bound.
        if (control.playerRace?.userName is { Length: > 0 } name) userName = name;
        if (CardHandler.Instance?.activateCard(control, card, userName, level, stolen ? _stealLevel : null) == true
            && GameManager.Instance.playerDeck?.getCardByName(card) is { } used && !stolen) used.timesUsed++;
    }

    /// <summary>The tool animation could not finish: the card's power comes back.</summary>
    public void refundCard(CardName card)
    {
        if (_inFlight.Count > 0) _inFlight.Dequeue();
        if (CardManager.Instance?.getCardByName(card) is { } data) playerControl?.playerPower?.AddPower(data.powerCost);
    }

    private IEnumerator Refill(int slot, HandCard left, bool wasStolen, float delay)
    {
        yield return Wait.RealSeconds(delay);
        var s = turnRibbonList[slot];
        s.refill = null;
        s.waiting = false;
        if (nextCard != null)
        {
            s.card = nextCard;
            nextCard = cardQueue.Count > 0 ? cardQueue.Dequeue() : null;
        }
        s.isStolenCard = false;
        var back = wasStolen && CardManager.Instance?.getCardByName(CardName.Steal) is { } steal ? new HandCard(steal, _stealLevel) : left;
        if (nextCard == null) nextCard = back;
        else cardQueue.Enqueue(back);
        _cardEffectivenessLastUpdateTime[slot] = -1f;
        ShowAll();
    }

    /// <summary>An opponent's Steal robs one slot: the card shows as stolen for 4 s and goes to the back of the queue.</summary>
    public CardName stealCard()
    {
        var candidates = new List<int>(4);
        for (var i = 0; i < turnRibbonList.Length; i++)
            if (turnRibbonList[i].card != null && !turnRibbonList[i].waiting) candidates.Add(i);
        if (candidates.Count == 0) return CardName.None;
        var slot = candidates[SharedRandom.Range(0, candidates.Count)];
        var s = turnRibbonList[slot];
        var robbed = s.card!;
        s.waiting = true;
        Widget(slot)?.overrideCardImage(LocalizationManager.Instance.getText("CARD_HAND_STOLEN"), "");
        s.refill = StartRoutine(Refill(slot, robbed, false, DELAY_BEFORE_NEXT_CARD_AVAILABLE_AFTER_STOLEN));
        return robbed.Card.name;
    }

    /// <summary>The card this runner stole takes the place of its waiting Steal card, marked as stolen.</summary>
    public void replaceCard(CardName stolenCard)
    {
        if (CardManager.Instance?.getCardByName(stolenCard) is not { } data) return;
        for (var i = 0; i < turnRibbonList.Length; i++)
        {
            var s = turnRibbonList[i];
            if (s.card?.Card.name != CardName.Steal || !s.waiting || s.isStolenCard) continue;
            StopRoutine(s.refill);
            s.refill = null;
            s.card = new HandCard(data, _stealLevel);
            s.isStolenCard = true;
            s.waiting = false;
            _cardEffectivenessLastUpdateTime[i] = -1f;
            Show(i);
            return;
        }
    }

    /// <summary>The Steal found nobody to rob: its slot refills at once.</summary>
    public void stealFoundNoTarget()
    {
        for (var i = 0; i < turnRibbonList.Length; i++)
        {
            var s = turnRibbonList[i];
            if (s.card?.Card.name != CardName.Steal || !s.waiting || s.isStolenCard || s.refill == null) continue;
            StopRoutine(s.refill);
            s.refill = StartRoutine(Refill(i, s.card, false, 0f));
            return;
        }
    }

    public void setHacked(bool hacked)
    {
        _hacked = hacked;
        ShowAll();
    }

    public void playerIsHacked(bool hacked) => setHacked(hacked);

    private CardTurnRibbon? Widget(int slot) => cardTurnRibbon[slot];

    private void ShowAll()
    {
        for (var i = 0; i < turnRibbonList.Length; i++) Show(i);
        nextCardTurnRibbon?.configureTurnRibbonCard(nextCard?.Card);
    }

    private void Show(int slot)
    {
        if (Widget(slot) is not { } w) return;
        var s = turnRibbonList[slot];
        w.configureTurnRibbonCard(s.card?.Card);
        if (s.waiting && s.card?.Card.name != CardName.Steal) w.overrideCardImage("", "");
        else if (_hacked) w.overrideCardImage(LocalizationManager.Instance.getText("CARD_HAND_HACKED"), "");
        w.iconStolenCard?.SetActive(s.isStolenCard);
        w.lockedCardBackground?.SetActive(s.tutorialLocked);
    }
}
