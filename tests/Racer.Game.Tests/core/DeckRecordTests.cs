/*
 * Checks the player's deck record: its first contents, its repair on load, and the rules for
 * copies, upgrades, unlocking, battle decks and sorting. Tests start a player on a recording
 * store, take playerDeck from the loader, act on it and then read its entries back. The deck's
 * entries are live objects, so tests set level, quantity or timesUsed directly to reach a case
 * quickly. Where saving matters, the flush count is taken after the setup and compared again after
 * the call. Tests of loading write a deck to the store first and then start or restart the player
 * on it.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Presentation;

namespace Racer.Game.Tests.Core;

public sealed class DeckRecordTests
{
    /// <summary>
    /// Kept in ascending order of the enum values, because the reload test compares it with a
    /// sorted list.
    /// </summary>
    private static readonly CardName[] Initial = [CardName.Stasis, CardName.Sprint, CardName.Trip_Mine, CardName.Smoke_Bomb, CardName.Heal, CardName.Armor, CardName.Grenade];

    /// <summary>
    /// The store has to be in place before Load, which builds the deck from it; it is returned as
    /// well so that tests can count flushes or restart on the same data.
    /// </summary>
    private static (PlayerDataManager Loader, RecordingStore Store) Start()
    {
        var store = new RecordingStore();
        Players.Start(store);
        return (Players.Load(), store);
    }

    [Fact]
    public void A_new_deck_holds_the_initial_cards_in_every_battle_deck_and_a_raging_bull_in_none()
    {
        var deck = Start().Loader.playerDeck;
        // Eight entries in all: the seven initial cards and then Raging_Bull, which is why the
        // next check takes only the first seven.
        Assert.Equal([.. Initial, CardName.Raging_Bull], deck.playerCardDataList.Select(c => c.name));
        Assert.All(deck.playerCardDataList.Take(7), c => Assert.Equal((1, 1, true, true, true, true), (c.level, c.quantity, c.isCardFound, c.memberOfTheseBattleDecks[0], c.memberOfTheseBattleDecks[1], c.memberOfTheseBattleDecks[2])));
        var bull = deck.getCardByName(CardName.Raging_Bull)!;
        Assert.Equal((1, 0, false), (bull.level, bull.quantity, bull.memberOfTheseBattleDecks.Any(m => m)));
        Assert.Equal(BattleDeck.BATTLE_DECK_ONE, deck.getActiveDeck());
    }

    /// <summary>
    /// A new player's deck has 8 entries. Hack makes it 9, so a result of 8 shows that the deck was
    /// made again and 9 that the stored entries were kept.
    /// </summary>
    [Theory]
    [InlineData("a first start cut short after 3 cards", 8, "made again as a new player's deck")]
    [InlineData("a second battle deck two cards short", 9, "battle deck 2 held 5 cards and now holds 7")]
    [InlineData("a whole deck", 9, null)]
    public void A_stored_deck_smaller_than_a_new_players_is_made_again_and_any_other_keeps_its_cards_with_full_battle_decks(string stored, int entries, string? line)
    {
        var (loader, store) = Start();
        var deck = loader.playerDeck;
        deck.ConfigurePlayerCardData(CardName.Hack, 1, 2, BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS, false, false, true);
        // Leaves 3 entries, fewer than 8, and drops Hack with the rest; the remade deck therefore
        // has 8 entries and not 9.
        if (stored == "a first start cut short after 3 cards") deck.playerCardDataList.RemoveRange(3, deck.playerCardDataList.Count - 3);
        // Index 1 is the deck the log calls battle deck 2. Taking two of its seven cards out
        // leaves the 5 that the expected line reports, while the list itself stays at 9 entries.
        if (stored == "a second battle deck two cards short")
            foreach (var card in new[] { CardName.Heal, CardName.Armor }) deck.getCardByName(card)!.memberOfTheseBattleDecks[1] = false;
        // The altered deck must be in the store before the restart, which loads from there.
        deck.serializePlayerDeck(true);

        // Capture has to begin before the restart, since the repair is logged while the deck
        // loads.
        using var log = new LogCapture();
        var relaunched = Players.Restart(store, out _).playerDeck;
        Assert.Equal(entries, relaunched.getTotalNumberOfCards());
        // Each deck must hold exactly the initial seven again. Sorting makes the check independent
        // of where a repaired card stands in the list.
        for (var d = 0; d < PlayerDeck.NUMBER_OF_BATTLE_DECKS; d++)
            Assert.Equal(Initial, relaunched.playerCardDataList.Where(c => c.memberOfTheseBattleDecks[d]).Select(c => c.name).Order());
        if (line == null) Assert.DoesNotContain(log.Lines, l => l.Contains("deck", StringComparison.Ordinal));
        else Assert.Single(log.Lines, l => l.Contains(line, StringComparison.Ordinal));
    }

    [Fact]
    public void Configuring_a_card_the_player_has_or_the_catalogue_lacks_changes_nothing()
    {
        var deck = Start().Loader.playerDeck;
        // Stasis is already in the deck, so level 5 and quantity 9 are ignored and it stays at 1
        // and 1. Card 999 is not in the catalogue, so no ninth entry appears.
        deck.ConfigurePlayerCardData(CardName.Stasis, 5, 9, BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS, true, true, false);
        deck.ConfigurePlayerCardData((CardName)999, 1, 1, BattleDeck.ASSIGN_TO_ALL_BATTLE_DECKS, false, false, true);
        Assert.Equal(8, deck.getTotalNumberOfCards());
        Assert.Equal((1, 1), (deck.getCardByName(CardName.Stasis)!.level, deck.getCardByName(CardName.Stasis)!.quantity));
    }

    /// <summary>
    /// Zero and negative amounts leave the card as it was. Two copies mark an unfound card as both
    /// found and new, but a card found earlier does not become new again.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, false, false)]
    [InlineData(-3, false, 0, false, false)]
    [InlineData(2, false, 2, true, true)]
    [InlineData(2, true, 2, true, false)]
    public void Copies_are_added_only_in_positive_amounts_and_make_an_unfound_card_found_and_new(int amount, bool found, int copies, bool foundAfter, bool newAfter)
    {
        var (loader, store) = Start();
        var deck = loader.playerDeck;
        deck.ConfigurePlayerCardData(CardName.Hack, 1, 0, BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS, false, false, found);
        // Counted after Hack is configured, so that only a flush made by changeCardQuantity shows
        // up below.
        var flushes = store.Flushes.Count;
        var hack = deck.getCardByName(CardName.Hack)!;
        deck.changeCardQuantity(hack, amount);
        Assert.Equal((copies, foundAfter, newAfter), (hack.quantity, hack.isCardFound, hack.isNew));
        Assert.Equal(flushes + (amount > 0 ? 1 : 0), store.Flushes.Count);
    }

    [Fact]
    public void An_entry_of_another_deck_record_gets_no_copies()
    {
        var deck = Start().Loader.playerDeck;
        // Same name and level as the deck's own Stasis, but a separate object that is not in its
        // list. A matching name is not enough to receive copies, so its quantity stays 0.
        var stranger = new PlayerDeck.PlayerCardData(CardName.Stasis, 1);
        deck.changeCardQuantity(stranger, 5);
        Assert.Equal(0, stranger.quantity);
    }

    /// <summary>
    /// The price belongs to the level reached: going from 1 to 2 takes 2 copies, so 5 copies leave
    /// 3, and going from 4 to 5 takes 20. One copy is too few and changes nothing. Stasis stops at
    /// level 11 and Raging_Bull at 9, however many copies there are.
    /// </summary>
    public static TheoryData<CardName, int, int, int, int, int> Upgrades => new()
    {
        // Card, level and copies before; level and copies after; experience gained.
        { CardName.Stasis, 1, 2, 2, 0, 4 },
        { CardName.Stasis, 1, 5, 2, 3, 4 },
        { CardName.Stasis, 4, 20, 5, 0, 10 },
        { CardName.Stasis, 1, 1, 1, 1, 0 },
        { CardName.Stasis, 11, 900, 11, 900, 0 },
        { CardName.Raging_Bull, 9, 900, 9, 900, 0 },
        { CardName.Raging_Bull, 8, 400, 9, 0, 600 },
    };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void An_upgrade_spends_the_copies_of_the_level_reached_and_grants_its_experience_and_needs_those_copies(
        CardName card, int level, int copies, int levelAfter, int copiesAfter, int xp)
    {
        var loader = Start().Loader;
        var entry = loader.playerDeck.getCardByName(card)!;
        // Level and copies are set directly on the live entry, so each row starts from its own
        // state without earlier upgrades adding experience.
        entry.level = level;
        entry.quantity = copies;
        loader.playerDeck.upgradeCardByOneLevel(card);
        Assert.Equal((levelAfter, copiesAfter, xp), (entry.level, entry.quantity, loader.playerProfile.getTotalXPEarned()));
    }

    [Fact]
    public void An_upgrade_plays_the_upgrade_sound_once_the_sounds_are_there()
    {
        var (loader, _) = Start();
        var sounds = UISoundManager.Instance!;
        // The clips must be set before the upgrade, or there would be nothing to play.
        sounds.SetUISoundList([.. Enumerable.Range(0, 14).Select(i => Racer.Platform.Audio.AudioClip.Create($"s{i}", 10, 1, 44100))]);
        // A new Sprint has one copy and level 2 takes two, so the upgrade would otherwise be
        // refused.
        loader.playerDeck.getCardByName(CardName.Sprint)!.quantity = 2;
        loader.playerDeck.upgradeCardByOneLevel(CardName.Sprint);
        Assert.True(sounds.uiAudioSource!.IsPlaying);
    }

    [Fact]
    public void Unlocking_a_card_gives_every_copy_up_to_its_maximum_level()
    {
        var deck = Start().Loader.playerDeck;
        // Cloak is not among a new player's cards, so this call also creates its entry, at level 1
        // and not at its maximum.
        deck.UnlockCard(CardName.Cloak, false);
        // Legendary: copies of levels 2 to 5.
        Assert.Equal((1, 2 + 4 + 10 + 20, true, true), (deck.getCardByName(CardName.Cloak)!.level, deck.getCardByName(CardName.Cloak)!.quantity, deck.getCardByName(CardName.Cloak)!.isNew, deck.getCardByName(CardName.Cloak)!.isCardFound));
        // Unlocking tops up to the total and does not add it again: 30 copies become 36, and a
        // further call at 36 leaves 36.
        deck.getCardByName(CardName.Cloak)!.quantity = 30;
        deck.UnlockCard(CardName.Cloak, false);
        Assert.Equal(36, deck.getCardByName(CardName.Cloak)!.quantity);
        deck.UnlockCard(CardName.Cloak, false);
        Assert.Equal(36, deck.getCardByName(CardName.Cloak)!.quantity);
    }

    [Fact]
    public void Setting_the_active_deck_saves_only_a_change_to_one_of_the_three()
    {
        var (loader, store) = Start();
        var flushes = store.Flushes.Count;
        // Deck one is already active, and ASSIGN_TO_ALL_BATTLE_DECKS names no single deck, so
        // neither call may flush.
        loader.playerDeck.setActiveDeck(BattleDeck.BATTLE_DECK_ONE);
        loader.playerDeck.setActiveDeck(BattleDeck.ASSIGN_TO_ALL_BATTLE_DECKS);
        Assert.Equal(flushes, store.Flushes.Count);
        loader.playerDeck.setActiveDeck(BattleDeck.BATTLE_DECK_THREE);
        Assert.Equal((flushes + 1, BattleDeck.BATTLE_DECK_THREE), (store.Flushes.Count, loader.playerDeck.getActiveDeck()));
    }

    [Fact]
    public void The_battle_deck_puts_its_hero_card_first_and_the_favourite_is_the_first_of_the_most_played()
    {
        var deck = Start().Loader.playerDeck;
        // Configured after the seven initial cards, yet getBattleDeck returns it first because it
        // is a hero card.
        deck.ConfigurePlayerCardData(CardName.Shockwave, 1, 1, BattleDeck.ASSIGN_TO_ALL_BATTLE_DECKS, true, false, true);
        Assert.Equal([CardName.Shockwave, .. Initial], deck.getBattleDeck().Select(c => c.name));
        // With no card used yet all are level at 0, and the first in the deck's list wins, not the
        // hero card that leads the battle deck. The tie at 3 below goes to Heal over Armor for the
        // same reason.
        Assert.Equal(CardName.Stasis, deck.getFavoriteCard());
        deck.getCardByName(CardName.Heal)!.timesUsed = 3;
        deck.getCardByName(CardName.Armor)!.timesUsed = 3;
        Assert.Equal(CardName.Heal, deck.getFavoriteCard());
        // Averages the eight cards of the battle deck, hero included: 24 / 8 = 3.
        Assert.Equal((3f + 2 + 3 + 2 + 3 + 3 + 3 + 5) / 8f, deck.getAveragePowerCost());
    }

    [Fact]
    public void Swapping_hero_cards_moves_the_memberships_of_all_three_decks()
    {
        var deck = Start().Loader.playerDeck;
        deck.ConfigurePlayerCardData(CardName.Shockwave, 1, 1, BattleDeck.ASSIGN_TO_ALL_BATTLE_DECKS, true, false, true);
        deck.ConfigurePlayerCardData(CardName.Quantum_Rift, 1, 1, BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS, true, false, true);
        // GetHeroCards gives the hero cards outside the battle deck, so Shockwave is missing here
        // and takes Quantum_Rift's place in the result after the swap.
        Assert.Equal([CardName.Quantum_Rift], deck.GetHeroCards().Select(c => c.name));
        deck.changeHeroCardInBattleDecks(deck.getCardByName(CardName.Shockwave)!, deck.getCardByName(CardName.Quantum_Rift)!);
        Assert.Equal([CardName.Shockwave], deck.GetHeroCards().Select(c => c.name));
        Assert.Equal(CardName.Quantum_Rift, deck.getBattleDeck()[0].name);
    }

    [Fact]
    public void The_collection_sorts_by_rarity_or_power_then_by_copies_towards_the_next_level()
    {
        var deck = Start().Loader.playerDeck;
        // With Raging_Bull these make six cards in no battle deck. The collection lists only such
        // cards, so the initial seven do not appear in the results.
        foreach (var card in new[] { CardName.Freeze, CardName.Shrink, CardName.Steal, CardName.Lightning, CardName.Reflect })
            deck.ConfigurePlayerCardData(card, 1, 1, BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS, false, false, true);
        deck.getCardByName(CardName.Raging_Bull)!.quantity = 1;
        deck.getCardByName(CardName.Lightning)!.quantity = 2;
        deck.getCardByName(CardName.Freeze)!.level = 3;
        deck.getCardByName(CardName.Freeze)!.quantity = 2;
        // Ratios: Raging_Bull 1/2, Lightning 2/2, Freeze 2/10 (next upgrade to level 4).
        Assert.Equal([CardName.Shrink, CardName.Freeze, CardName.Raging_Bull, CardName.Lightning, CardName.Steal, CardName.Reflect],
            deck.getCardCollection(CardSortMode.BY_RARITY).Select(c => c.name));
        // Steal moves from fifth to first because power cost now comes before copies. Freeze,
        // Raging_Bull and Lightning still follow their rising ratios of 0.2, 0.5 and 1.
        Assert.Equal([CardName.Steal, CardName.Shrink, CardName.Freeze, CardName.Raging_Bull, CardName.Lightning, CardName.Reflect],
            deck.getCardCollection(CardSortMode.BY_POWER_COST).Select(c => c.name));
        // A mode that is neither rarity nor power cost leaves the cards in list order: Raging_Bull
        // from the new deck, then the five as they were added.
        Assert.Equal([CardName.Raging_Bull, CardName.Freeze, CardName.Shrink, CardName.Steal, CardName.Lightning, CardName.Reflect],
            deck.getCardCollection((CardSortMode)7).Select(c => c.name));
    }

    [Fact]
    public void Lookups_follow_the_list_when_entries_are_removed_replaced_or_added()
    {
        var deck = Start().Loader.playerDeck;
        // Looks Heal up before the list changes, so a position or entry remembered from this call
        // would be wrong in the steps below.
        Assert.NotNull(deck.getCardByName(CardName.Heal));
        deck.playerCardDataList.RemoveAt(0);
        Assert.Equal(CardName.Heal, deck.getCardByName(CardName.Heal)!.name);
        Assert.Null(deck.getCardByName(CardName.Stasis));
        // Replacing an entry in place keeps the list's length, so a change in count alone could
        // not reveal it; the lookup must return the new object itself.
        var replacement = new PlayerDeck.PlayerCardData(CardName.Heal, 4);
        deck.playerCardDataList[deck.playerCardDataList.FindIndex(c => c.name == CardName.Heal)] = replacement;
        Assert.Same(replacement, deck.getCardByName(CardName.Heal));
        deck.playerCardDataList.Add(new PlayerDeck.PlayerCardData(CardName.Hack, 1));
        Assert.NotNull(deck.getCardByName(CardName.Hack));
    }

    [Fact]
    public void A_stored_membership_of_the_wrong_length_is_normalised_to_three_decks()
    {
        var store = new RecordingStore();
        // Seven sound cards in every battle deck, so the decks are full and only the three odd entries need mending.
        var sound = new[] { 5, 6, 8, 101, 301, 206, 9 }.Select(static n => $"{{\"name\":{n},\"level\":1,\"memberOfTheseBattleDecks\":[true,true,true],\"isCardFound\":true}},");
        // Ten entries are enough to keep the deck from being made again. The odd ones are Stasis
        // (3) with one membership, Sprint (4) with five and Heal (7) with none.
        store.Put("playerDeck", "{\"playerCardDataList\":[" + string.Concat(sound) +
                                "{\"name\":3,\"level\":1,\"memberOfTheseBattleDecks\":[true]}," +
                                "{\"name\":4,\"level\":99,\"quantity\":-2,\"memberOfTheseBattleDecks\":[true,false,true,true,true],\"isBusy\":true}," +
                                "{\"name\":7,\"level\":0,\"memberOfTheseBattleDecks\":[]}],\"activeDeck\":2}");
        Players.Start(store);
        var deck = Players.Load().playerDeck;
        Assert.All(deck.playerCardDataList, c => Assert.Equal(3, c.memberOfTheseBattleDecks.Length));
        // Missing memberships are filled with false, and Sprint's five are cut to the first three.
        Assert.Equal([true, false, false], deck.getCardByName(CardName.Stasis)!.memberOfTheseBattleDecks);
        Assert.Equal([true, false, true], deck.getCardByName(CardName.Sprint)!.memberOfTheseBattleDecks);
        // Level 99 comes down to Sprint's maximum of 11, quantity -2 rises to 0 and the stored
        // busy flag is cleared. Heal's level 0 rises to 1.
        Assert.Equal((11, 0, false), (deck.getCardByName(CardName.Sprint)!.level, deck.getCardByName(CardName.Sprint)!.quantity, deck.getCardByName(CardName.Sprint)!.isBusy));
        Assert.Equal(1, deck.getCardByName(CardName.Heal)!.level);
        // Active deck 2 is the third one, index 2: Sprint is a member there, while Stasis belongs
        // only to index 0 and Heal to none.
        var active = deck.getBattleDeck().Select(c => c.name).ToList();
        Assert.Contains(CardName.Sprint, active);
        Assert.DoesNotContain(CardName.Stasis, active);
        Assert.DoesNotContain(CardName.Heal, active);
    }
}
