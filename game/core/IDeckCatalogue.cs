namespace Racer.Game.Core;

/// <summary>
/// The card catalogue as the deck record reads it: a card's rarity and power cost, the cards and the initial
/// deck by name, and the upgrade tables; the card manager implements it. <see cref="Instance"/> is null while
/// no manager is live.
/// </summary>
public interface IDeckCatalogue
{
    /// <summary>The live card manager, or null.</summary>
    static IDeckCatalogue? Instance => SingleInstanceOf<IDeckCatalogue>.Current;

    /// <summary>11 − 2 × rarity; 0 for any other value.</summary>
    static int getMaxCardLevelForThisRarity(CardRarity rarity) => rarity is >= CardRarity.COMMON and <= CardRarity.LEGENDARY ? 11 - 2 * (int)rarity : 0;

    /// <summary>The card's rarity; null for a card the catalogue lacks.</summary>
    CardRarity? getCardRarity(CardName card);

    /// <summary>The card's power cost; 0 for a card the catalogue lacks.</summary>
    int getCardPowerCost(CardName card);

    /// <summary>The copies from level 1 to the rarity's maximum; 0 for a card the catalogue lacks.</summary>
    float GetCardsNeededForUpgradeToMaxLevel(CardName card);

    /// <summary>Every card with its hero flag, in catalogue order.</summary>
    IEnumerable<(CardName name, bool isHeroCard)> getAllCardNames();

    /// <summary>The cards of a new player's deck with their hero flags, in catalogue order.</summary>
    IEnumerable<(CardName name, bool isHeroCard)> getAllDefaultCardNames();

    bool hasUpgradeValues(int level, CardRarity rarity);

    int getNumberOfCardsRequiredForUpgrade(int level, CardRarity rarity);

    int getXPGainedAfterUpgrading(int level, CardRarity rarity);
}
