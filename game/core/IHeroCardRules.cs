namespace Racer.Game.Core;

/// <summary>The card catalogue's rules the hero catalogue checks its heroes and bot decks against; the card data implements it.</summary>
public interface IHeroCardRules
{
    /// <summary>The card is in the catalogue as a hero card.</summary>
    bool isHeroCard(CardName card);

    /// <summary>The highest level the card's rarity allows; null for a card the catalogue lacks.</summary>
    int? maxCardLevel(CardName card);
}
