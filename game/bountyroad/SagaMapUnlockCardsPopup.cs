/*
 * Shows claimed cards by passing itself to CardManager.AddCards as the set of widgets to work on.
 * The popup starts that routine and holds no sequence of its own; the ICardRewardWidgets members
 * give access to its texts and images and forward the card face and copies bar.
 */
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>The full popup of cards claimed on the road: the card, how many, its name and rarity, and its copies bar counting them in.</summary>
public sealed class SagaMapUnlockCardsPopup : Behaviour, ICardRewardWidgets
{
    public Text? rewardTitleText;
    public CardUI? cardUI;
    public Text? cardAmountText;
    public Image? rarityBackground;
    public Image? rarityIcon;
    public Text? rarityText;
    public Image? cardLevelBackground;
    public Text? cardLevelText;
    public ConfigureCardProgressBar? configureCardProgressBar;

    /// <summary>
    /// These properties only expose the fields under the interface's names; a field left unset
    /// comes through as null.
    /// </summary>
    public Text? AmountText => cardAmountText;
    public Text? Title => rewardTitleText;
    public Image? RarityBackground => rarityBackground;
    public Image? LevelBackground => cardLevelBackground;
    public Image? RarityIcon => rarityIcon;
    public Text? RarityText => rarityText;

    public void SetCardContentFromReward(Reward reward)
    {
        // The routine runs on this popup and receives the reward's card name and quantity. Without
        // a CardManager nothing starts.
        if (CardManager.Instance is { } cards) StartRoutine(cards.AddCards(reward.cardName, reward.quantity, this));
    }

    public void UpdateProgressBar(PlayerDeck.PlayerCardData owned, CardsData.CardData card, int copiesBefore, int copiesNow)
    {
        // The level is formatted with a fixed culture, so the number does not vary with the
        // device's regional settings.
        if (cardLevelText != null) cardLevelText.Value = string.Format(GameCulture.EnUs, LocalizationManager.Instance.getText("CARD_LEVEL"), owned.level);
        // Both counts are passed on, giving the bar the start and the end of the change.
        configureCardProgressBar?.UpdateCardProgressBar(owned, card, copiesBefore, copiesNow);
    }

    /// <summary>
    /// The owned entry may be null and is handed on as it is.
    /// </summary>
    public void ConfigureCard(CardsData.CardData card, PlayerDeck.PlayerCardData? owned) => cardUI?.ConfigureCard(card, owned);
}
