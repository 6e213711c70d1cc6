/*
 * Shows the header of the active deck, hides the other two and binds its two buttons to the
 * remaining decks. A click runs OnValueChangedDeck1, 2 or 3, then Switch, which shows the new
 * header through Show, stores the choice in the player's deck record and has the card collection
 * initialise again. The active deck is not kept here but read from that record whenever it is
 * needed. While enabled, the selector also listens for a card being equipped and locks the buttons
 * meanwhile.
 */
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>The three deck tabs of the card screen: the active deck's header with the buttons to the other two, locked while a card is being equipped.</summary>
public sealed class CardsDeckSelector : Behaviour
{
    public GameObject? deck1;
    public Text? activeDeck1Title;
    public Button? deckTwoButtonEventActiveDeck1, deckThreeButtonEventActiveDeck1;
    public GameObject? deck2;
    public Text? activeDeck2Title;
    public Button? deckOneButtonEventActiveDeck2, deckThreeButtonEventActiveDeck2;
    public GameObject? deck3;
    public Text? activeDeck3Title;
    public Button? deckOneButtonEventActiveDeck3, deckTwoButtonEventActiveDeck3;

    /// <summary>
    /// Without a player deck this gives REMOVE_FROM_ALL_BATTLE_DECKS, which matches no case in
    /// Start or DisableInactiveDecks, so no header is set up and no button is locked.
    /// </summary>
    private static BattleDeck Active => GameManager.Instance.playerDeck?.getActiveDeck() ?? BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS;

    protected override void Start()
    {
        switch (Active)
        {
            case BattleDeck.BATTLE_DECK_ONE: ConfigureDeckOne(); break;
            case BattleDeck.BATTLE_DECK_TWO: ConfigureDeckTwo(); break;
            case BattleDeck.BATTLE_DECK_THREE: ConfigureDeckThree(); break;
        }
    }

    /// <summary>
    /// Paired with OnDisable: the event belongs to the type, not to an instance, so a handler left
    /// behind would keep this selector referenced and called.
    /// </summary>
    protected override void OnEnable() => MenuCardsCollectionManager.onCardReadyToBeEquipped += DisableInactiveDecks;

    protected override void OnDisable() => MenuCardsCollectionManager.onCardReadyToBeEquipped -= DisableInactiveDecks;

    public void ConfigureDeckOne() => Show(deck1, activeDeck1Title, 1, (deckTwoButtonEventActiveDeck1, OnValueChangedDeck2), (deckThreeButtonEventActiveDeck1, OnValueChangedDeck3));

    public void ConfigureDeckTwo() => Show(deck2, activeDeck2Title, 2, (deckOneButtonEventActiveDeck2, OnValueChangedDeck1), (deckThreeButtonEventActiveDeck2, OnValueChangedDeck3));

    public void ConfigureDeckThree() => Show(deck3, activeDeck3Title, 3, (deckOneButtonEventActiveDeck3, OnValueChangedDeck1), (deckTwoButtonEventActiveDeck3, OnValueChangedDeck2));

    public void OnValueChangedDeck1() => Switch(BattleDeck.BATTLE_DECK_ONE, ConfigureDeckOne);

    public void OnValueChangedDeck2() => Switch(BattleDeck.BATTLE_DECK_TWO, ConfigureDeckTwo);

    public void OnValueChangedDeck3() => Switch(BattleDeck.BATTLE_DECK_THREE, ConfigureDeckThree);

    /// <summary>Locks (true) or unlocks the active header's buttons to the other decks.</summary>
    public void DisableInactiveDecks(bool activePanel)
    {
        var (a, b) = Active switch
        {
            BattleDeck.BATTLE_DECK_ONE => (deckTwoButtonEventActiveDeck1, deckThreeButtonEventActiveDeck1),
            BattleDeck.BATTLE_DECK_TWO => (deckOneButtonEventActiveDeck2, deckThreeButtonEventActiveDeck2),
            BattleDeck.BATTLE_DECK_THREE => (deckOneButtonEventActiveDeck3, deckTwoButtonEventActiveDeck3),
            _ => (null, null),
        };
        if (a != null) a.Interactable = !activePanel;
        if (b != null) b.Interactable = !activePanel;
    }

    private static void Switch(BattleDeck deck, Action configure)
    {
        // Choosing the deck already active changes nothing, and neither does a click without a
        // player deck.
        if (Active == deck || GameManager.Instance.playerDeck is not { } record) return;
        configure();
        // configure does not read Active, so it may run before the record changes, but Initialize
        // has to come after it to find the new deck there.
        record.setActiveDeck(deck);
        MenuCardsCollectionManager.Instance?.Initialize();
    }

    private void Show(GameObject? header, Text? title, int number, params (Button? Button, Action Action)[] buttons)
    {
        // Compares references, so passing one of the three headers turns that one on and the
        // others off.
        deck1?.SetActive(header == deck1);
        deck2?.SetActive(header == deck2);
        deck3?.SetActive(header == deck3);
        if (title != null) title.Value = string.Format(GameCulture.EnUs, CardUI.Text("CARDS_DECK"), number);
        foreach (var (button, action) in buttons) ButtonBinding.Bind(button, action);
    }
}
