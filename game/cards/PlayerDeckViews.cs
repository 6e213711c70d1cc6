using Racer.Game.Core;

namespace Racer.Game.Cards;

/// <summary>
/// The deck record's views that hand the collection screens the catalogue's own entries: the found cards and the
/// collection, sorted by rarity or by power cost. Each sort key ties to the next; the ratio of a card is its copies
/// over the copies its next upgrade needs.
/// </summary>
public static class PlayerDeckViews
{
    public static List<CardsData.CardData> getCardsFound(this PlayerDeck deck) => Catalogue(deck.playerCardDataList.Where(static c => c.isCardFound));

    /// <summary>The found cards that are neither hero cards nor in the active deck, sorted as asked (any other mode: unsorted).</summary>
    public static List<CardsData.CardData> getCardCollection(this PlayerDeck deck, CardSortMode cardSortMode)
    {
        var active = (int)deck.activeDeck;
        var cards = Catalogue(deck.playerCardDataList.Where(c => c.isCardFound && !c.isHeroCard && !c.memberOfTheseBattleDecks[active]));
        if (cardSortMode == CardSortMode.BY_RARITY) cards.Sort(deck.SortCardByRarity);
        else if (cardSortMode == CardSortMode.BY_POWER_COST) cards.Sort(deck.SortCardByPower);
        return cards;
    }

    public static int SortCardByRarity(this PlayerDeck deck, CardsData.CardData a, CardsData.CardData b)
    {
        var c = a.rarity.CompareTo(b.rarity);
        if (c == 0) c = Ratio(deck, a).CompareTo(Ratio(deck, b));
        if (c == 0) c = a.powerCost.CompareTo(b.powerCost);
        if (c == 0) c = LevelOf(deck, a).CompareTo(LevelOf(deck, b));
        return c != 0 ? c : string.CompareOrdinal(a.name.ToString(), b.name.ToString());
    }

    public static int SortCardByPower(this PlayerDeck deck, CardsData.CardData a, CardsData.CardData b)
    {
        var c = a.powerCost.CompareTo(b.powerCost);
        if (c == 0) c = Ratio(deck, a).CompareTo(Ratio(deck, b));
        if (c == 0) c = a.rarity.CompareTo(b.rarity);
        if (c == 0) c = LevelOf(deck, a).CompareTo(LevelOf(deck, b));
        return c != 0 ? c : string.CompareOrdinal(a.name.ToString(), b.name.ToString());
    }

    private static List<CardsData.CardData> Catalogue(IEnumerable<PlayerDeck.PlayerCardData> entries)
    {
        var result = new List<CardsData.CardData>();
        if (CardManager.Instance is not { } catalogue) return result;
        foreach (var e in entries)
        {
            if (catalogue.getCardByName(e.name) is { } card) result.Add(card);
        }
        return result;
    }

    // Copies held over the copies the next upgrade needs; 0 when nothing is needed.
    private static float Ratio(PlayerDeck deck, CardsData.CardData card)
    {
        var owned = deck.getCardByName(card.name);
        if (owned == null || CardManager.Instance is not { } catalogue) return 0f;
        var needed = catalogue.GetCardsNeededForUpgrade(owned, card);
        return needed <= 0 ? 0f : (float)owned.quantity / needed;
    }

    private static int LevelOf(PlayerDeck deck, CardsData.CardData card) => deck.getCardByName(card.name)?.level ?? 0;
}
