using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>A granted card on a reward screen: its amount, name and rarity beside a card cell whose copies bar counts the new copies in.</summary>
public sealed class CardRewardUI : Behaviour, ICardRewardWidgets
{
    public Text? amountText;
    public Text? titleText;
    public Image? rarityBackground;
    public Image? levelBackground;
    public Image? rarityIcon;
    public Text? rarityText;
    public CardUI? card;

    public Text? AmountText => amountText;
    public Text? Title => titleText;
    public Image? RarityBackground => rarityBackground;
    public Image? LevelBackground => levelBackground;
    public Image? RarityIcon => rarityIcon;
    public Text? RarityText => rarityText;

    public void UpdateProgressBar(PlayerDeck.PlayerCardData owned, CardsData.CardData cardData, int copiesBefore, int copiesNow)
    {
        if (card == null) return;
        card.m_progressBar?.SetActive(true);
        card.ProgressBar?.UpdateCardProgressBar(owned, cardData, copiesBefore, copiesNow);
    }

    public void ConfigureCard(CardsData.CardData cardData, PlayerDeck.PlayerCardData? owned) => card?.ConfigureCard(cardData, owned);
}
