/*
 * Checks how cards enter the battle decks, by driving the card screen and comparing deck contents
 * before and after. StartEquipping begins each edit: an ordinary card opens the swap panel, which
 * is ended by a swap button, a drop or a cancel, while another hero's card opens a confirmation
 * popup. The screen shows only the active deck, so the other decks are read through DeckNames,
 * whose index starts at 0. Where saving matters, the tests look at the store's flushes or load the
 * records again from it.
 */
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Tests.Core;

namespace Racer.Game.Tests.Collection;

/// <summary>Putting cards into the battle decks: the swap panel, dragging onto a deck card, the hero-card popup and the deck tabs.</summary>
public sealed class DeckEditingTests
{
    /// <summary>
    /// Gives the hero card, which fills slot 0, and one copy of Raging Bull, so that there is a
    /// card to equip. The optional action runs last and can therefore build on both, for example by
    /// choosing the active deck.
    /// </summary>
    private static CardScreen WithHeroAndRagingBull(Action<PlayerDataManager>? more = null) => CardScreen.Open(r =>
    {
        CardScreen.WithHeroCard(r);
        r.playerDeck.getCardByName(CardName.Raging_Bull)!.quantity = 1;
        more?.Invoke(r);
    });

    [Fact]
    public void A_swap_button_replaces_one_card_of_the_active_deck_saves_it_and_reports_both_cards()
    {
        var f = WithHeroAndRagingBull(r => r.playerDeck.setActiveDeck(BattleDeck.BATTLE_DECK_TWO));
        // Snapshots decks one and three (indexes 0 and 2), so the test can show that an edit of
        // deck two leaves them alone.
        var decksOneAndThree = (f.DeckNames(0), f.DeckNames(2));
        var replaced = new List<(CardName, CardName)>();
        CardMenu.analyticsCardReplaced += (n, o) => replaced.Add((n, o));
        f.StartEquipping(CardName.Raging_Bull);
        Assert.True(f.Screen.IsSwapPanelOpen);
        Assert.False(f.Screen.cardsCollectionParent!.ActiveSelf);
        Assert.False(f.Menu(0).swapButtonDeck!.ActiveSelf); // the hero card's slot

        // Read before the press, because the swap puts the new card at this index and the old name
        // would be lost.
        var target = f.Screen.battleDeckList[3].name;
        CardScreen.Press(f.Menu(3).swapButtonDeck);

        Assert.Contains(CardName.Raging_Bull, f.DeckNames(1));
        Assert.DoesNotContain(target, f.DeckNames(1));
        Assert.Equal(8, f.DeckNames(1).Count);
        Assert.Equal(decksOneAndThree.Item1, f.DeckNames(0));
        Assert.Equal(decksOneAndThree.Item2, f.DeckNames(2));
        Assert.Equal([(CardName.Raging_Bull, target)], replaced);
        Assert.Equal(CardName.Raging_Bull, f.Cell(3).GetComponent<CardUI>()!.Card!.name);
        Assert.False(f.Screen.IsSwapPanelOpen);
        // The order on screen is taken before the restart and compared with the order read back,
        // so a card saved in the right deck but in another slot would fail.
        var shown = f.Screen.battleDeckList.Select(static c => c.name).ToList();
        var stored = Players.Restart(f.Store, out _);
        Assert.True(stored.playerDeck.getCardByName(CardName.Raging_Bull)!.memberOfTheseBattleDecks[1]);
        // The card keeps the slot it was put in after a restart.
        Assert.Equal(BattleDeck.BATTLE_DECK_TWO, stored.playerDeck.getActiveDeck());
        Assert.Equal(shown, stored.playerDeck.getBattleDeck().Select(static c => c.name));
        Assert.Equal(CardName.Raging_Bull, stored.playerDeck.getBattleDeck()[3].name);
    }

    [Fact]
    public void Dropping_the_card_on_a_deck_card_swaps_it_and_leaves_no_swap_button_able_to_edit_the_deck()
    {
        var f = WithHeroAndRagingBull();
        f.StartEquipping(CardName.Raging_Bull);
        var target = f.Screen.battleDeckList[5].name;
        // Starts at the centre of the card being equipped and ends on the centre of deck slot 5,
        // so the drop must replace the card read into target just above.
        f.Drag(f.ScreenCentre(f.Screen.cardToEquip!), f.ScreenCentre(f.Cell(5)));

        Assert.Contains(CardName.Raging_Bull, f.DeckNames(0));
        Assert.DoesNotContain(target, f.DeckNames(0));
        Assert.False(f.Screen.IsSwapPanelOpen);
        Assert.Null(DragCardHandler.CardDraggedClone);
        // The end of the drag came after the panel closed: the swap buttons stay hidden and bound to nothing.
        var deckAfterDrop = f.DeckNames(0);
        foreach (var cell in f.Screen.cardsDecks)
        {
            var swap = cell.GetComponent<CardMenu>()!.swapButtonDeck!;
            Assert.False(swap.ActiveSelf);
            // Each hidden button is shown and pressed on purpose: a handler still bound to the
            // equipped card would now change the deck, and the comparison after the loop would
            // catch it.
            swap.SetActive(true);
            CardScreen.Press(swap);
        }
        Assert.Equal(deckAfterDrop, f.DeckNames(0));
        Assert.Equal(8, deckAfterDrop.Count);
    }

    [Fact]
    public void A_drag_ending_outside_the_deck_puts_the_card_back_and_shows_the_swap_buttons_of_the_other_slots_again()
    {
        var f = WithHeroAndRagingBull();
        f.StartEquipping(CardName.Raging_Bull);
        var deck = f.DeckNames(0);
        // The position is kept from before the drag; the panel stays open afterwards, so the card
        // must be back where a new drag can start.
        var start = f.Screen.cardToEquip!.Transform.Position;
        f.Drag(f.ScreenCentre(f.Screen.cardToEquip), new Vector2(1700, 200));

        Assert.Equal(deck, f.DeckNames(0));
        Assert.True(f.Screen.IsSwapPanelOpen);
        Assert.Equal(start, f.Screen.cardToEquip.Transform.Position);
        Assert.False(f.Menu(0).swapButtonDeck!.ActiveSelf);
        // Range(1, 7) covers slots 1 to 7. Slot 0 is checked apart, since the hero card there
        // cannot be swapped for an ordinary card and its button stays hidden.
        Assert.All(Enumerable.Range(1, 7), i => Assert.True(f.Menu(i).swapButtonDeck!.ActiveSelf));
        Assert.All(f.Screen.cardsDecks, c => Assert.False(c.GetComponent<CardMenu>()!.dropZone!.ActiveSelf));
        CardScreen.Press(f.Screen.cancelButton);
        Assert.False(f.Screen.IsSwapPanelOpen);
        Assert.True(f.Screen.cardsCollectionParent!.ActiveSelf);
        Assert.False(f.Menu(3).swapButtonDeck!.ActiveSelf);
    }

    [Fact]
    public void Equipping_another_heros_card_puts_it_in_all_three_decks_and_selects_that_hero()
    {
        var f = CardScreen.Open(r =>
        {
            CardScreen.WithHeroCard(r);
            CardScreen.Found(r, CardName.Sentry);
        });
        Assert.Equal(HeroName.CALUM, f.Records.playerProfile.selectedHeroName);
        f.StartEquipping(CardName.Sentry);
        Assert.True(f.Screen.changeHeroCardPopup!.ActiveSelf);
        // Nothing is checked in the decks until the popup is confirmed, because the change reaches
        // further than one slot: all three decks and the selected hero change together.
        CardScreen.Press(f.Screen.buttonConfirm);

        // Range(0, 3) gives decks 0, 1 and 2. Both directions are checked, so a deck holding two
        // hero cards would fail as well.
        Assert.All(Enumerable.Range(0, 3), d =>
        {
            Assert.Contains(CardName.Sentry, f.DeckNames(d));
            Assert.DoesNotContain(CardName.Shockwave, f.DeckNames(d));
        });
        Assert.Equal(HeroName.GIN, f.Records.playerProfile.selectedHeroName);
        Assert.Equal(CardName.Sentry, f.Cell(0).GetComponent<CardUI>()!.Card!.name);
        Assert.False(f.Screen.changeHeroCardPopup.ActiveSelf);
    }

    [Fact]
    public void The_deck_tabs_lock_while_the_panel_is_open_and_another_tab_stores_the_active_deck()
    {
        var f = WithHeroAndRagingBull();
        var tabs = f.Screen.GetComponentInChildren<CardsDeckSelector>()!;
        f.StartEquipping(CardName.Raging_Bull);
        Assert.False(tabs.deckTwoButtonEventActiveDeck1!.Interactable);
        CardScreen.Press(f.Screen.cancelButton);
        Assert.True(tabs.deckTwoButtonEventActiveDeck1.Interactable);

        // Forgets the writes made so far, so the count below belongs to the tab press alone.
        f.Store.Flushes.Clear();
        CardScreen.Press(tabs.deckTwoButtonEventActiveDeck1.GameObject);
        Assert.Equal(BattleDeck.BATTLE_DECK_TWO, f.Deck.activeDeck);
        Assert.True(tabs.deck2!.ActiveSelf);
        Assert.Single(f.Store.Flushes);
        // Deck two is already active, so a repeated change event must not save again: the count
        // stays at one.
        tabs.OnValueChangedDeck2();
        Assert.Single(f.Store.Flushes);
    }
}
