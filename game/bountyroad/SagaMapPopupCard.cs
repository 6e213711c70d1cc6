/*
 * Fills the card popup from a reward. The name and copy count come from the reward itself, while
 * the card face, rarity text and colours need the card's record from CardManager. The base call
 * comes first and sets the frame's locked or unlocked look.
 */
using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>A card reward: the card, its name, rarity (in the rarity's colour) and the number of copies.</summary>
public sealed class SagaMapPopupCard : SagaMapPopupContent
{
    public Text? _cardName;
    public Text? _cardRarity;
    public CardUI? _cardUI;
    public Image? _cardRarityIcon;
    public Image? _cardRarityIconBackground;
    public Text? _cardQuantity;

    public override void SetContentFromReward(Reward reward, League rewardLeague)
    {
        base.SetContentFromReward(reward, rewardLeague);
        Set(_cardName, CardUI.LocalizedName(reward.cardName));
        Set(_cardQuantity, "x" + reward.quantity.ToString(CultureInfo.InvariantCulture));
        // The name and count are already set here, so they show even when no record is found; all
        // that follows reads the record.
        if (CardManager.Instance?.getCardByName(reward.cardName) is not { } card) return;
        // The second argument is the player's own entry for this card, and it is null when there
        // is no deck.
        _cardUI?.ConfigureCard(card, GameManager.Instance.playerDeck?.getCardByName(card.name));
        Set(_cardRarity, T("CARD_RARITY_" + card.rarity));
        var colour = CardManager.Instance.getCardColorValue(card.rarity);
        if (_cardRarityIcon != null) _cardRarityIcon.Color = colour;
        // The background takes the icon's colour at 60% opacity, so the icon stands out against
        // it.
        if (_cardRarityIconBackground != null) _cardRarityIconBackground.Color = colour.WithAlpha(0.6f);
    }
}
