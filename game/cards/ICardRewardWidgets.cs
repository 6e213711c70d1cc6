using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Cards;

/// <summary>What a reward screen shows of a granted card; the card cell and its copies bar live with the collection screens.</summary>
public interface ICardRewardWidgets
{
    Text? AmountText { get; }
    Text? Title { get; }
    Image? RarityBackground { get; }
    Image? LevelBackground { get; }
    Image? RarityIcon { get; }
    Text? RarityText { get; }

    /// <summary>Animates the copies bar from <paramref name="copiesBefore"/> to <paramref name="copiesNow"/>; the entry already holds the new count.</summary>
    void UpdateProgressBar(PlayerDeck.PlayerCardData owned, CardsData.CardData card, int copiesBefore, int copiesNow);

    /// <summary>Draws the card, with the player's entry when there is one.</summary>
    void ConfigureCard(CardsData.CardData card, PlayerDeck.PlayerCardData? owned);
}
