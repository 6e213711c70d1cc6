/*
 * Fills the hero popup in two lookups: the reward's hero name finds the hero, and the hero's
 * reserved card finds the card to draw. Each lookup can fail, and what was set before it stays on
 * show.
 */
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>A hero reward: the hero's picture and name, and the card that comes with the hero.</summary>
public sealed class SagaMapPopupHero : SagaMapPopupContent
{
    public Text? _heroName;
    public Image? _heroImage;
    public Text? _cardName;
    public CardUI? _cardUI;

    public override void SetContentFromReward(Reward reward, League rewardLeague)
    {
        base.SetContentFromReward(reward, rewardLeague);
        // The name is the enum value's own text, not a translated string, and needs no catalogue.
        Set(_heroName, reward.heroName.ToString());
        if (IHeroCatalogue.Instance?.getHeroCharacterByName(reward.heroName) is not { } hero) return;
        if (_heroImage != null) _heroImage.Sprite = CollectionPictures.HeroPicture(hero);
        Set(_cardName, CardUI.LocalizedName(hero.reservedCard));
        // The card's name above is set from its key alone, so it appears even when CardManager has
        // no record for drawing the face.
        if (CardManager.Instance?.getCardByName(hero.reservedCard) is { } card)
            _cardUI?.ConfigureCard(card, GameManager.Instance.playerDeck?.getCardByName(card.name));
    }
}
