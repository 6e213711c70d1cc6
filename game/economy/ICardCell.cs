using Racer.Game.Cards;
using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>A card cell as the loot-box and store screens fill it; the collection's card widget implements it.</summary>
public interface ICardCell
{
    GameObject GameObject { get; }

    /// <summary>Draws the card, with the player's entry when there is one.</summary>
    void ConfigureCard(CardsData.CardData card, PlayerDeck.PlayerCardData? owned);
}
