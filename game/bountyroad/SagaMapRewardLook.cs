using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>The picture and count a reward shows on its dot and in its popups.</summary>
public static class SagaMapRewardLook
{
    public static readonly Color BoxSmall = new(0.55f, 0.75f, 0.95f);
    public static readonly Color BoxMedium = new(0.75f, 0.55f, 0.95f);
    public static readonly Color BoxLarge = new(1f, 0.65f, 0.25f);
    public static readonly Color HeroColor = new(0.95f, 0.4f, 0.45f);
    public static readonly Color CardColor = new(0.4f, 0.85f, 0.55f);

    /// <summary>The reward's own picture: the coin or gem, the box, the hero's bust, the card's icon; a plain panel when there is none.</summary>
    public static Sprite? SpriteFor(Reward reward) => reward.rewardCategory switch
    {
        rewardCategory.currency => reward.currency == Currency.soft_currency ? UiSprites.Coin : UiSprites.Gem,
        rewardCategory.lootBox => LootBoxClientManager.Instance?.GetIconLootBox(reward.lootBoxType) ?? UiSprites.Panel,
        rewardCategory.hero => IHeroCatalogue.Instance?.getHeroCharacterByName(reward.heroName) is { } hero ? CollectionPictures.HeroPicture(hero) : UiSprites.Panel,
        rewardCategory.card => CardManager.Instance?.getCardByName(reward.cardName)?.icon ?? CardFaceArt.Icon(reward.cardName),
        _ => UiSprites.Panel,
    };

    /// <summary>The tint of a reward without a picture of its own.</summary>
    public static Color ColorFor(Reward reward) => reward.rewardCategory switch
    {
        rewardCategory.lootBox => reward.lootBoxType.ToString().Contains("LARGE", StringComparison.Ordinal) ? BoxLarge
            : reward.lootBoxType.ToString().Contains("MEDIUM", StringComparison.Ordinal) ? BoxMedium : BoxSmall,
        rewardCategory.hero => HeroColor,
        rewardCategory.card => CardColor,
        _ => Color.White,
    };

    /// <summary>"x" and the amount; a hero shows its name (not translated).</summary>
    public static string CountFor(Reward reward) => reward.rewardCategory switch
    {
        rewardCategory.hero => reward.heroName.ToString(),
        rewardCategory.lootBox => "",
        _ => "x" + reward.quantity.ToString("#,0", SagaMapPopupGeneric.m_numberFormatInfo),
    };

    /// <summary>The text key naming the reward.</summary>
    public static string TitleKeyFor(Reward reward) => reward.rewardCategory switch
    {
        rewardCategory.lootBox => reward.lootBoxType.ToString().Contains("MEDIUM", StringComparison.Ordinal) ? "BOUNTY_BOX_MEDIUM"
            : reward.lootBoxType.ToString().Contains("LARGE", StringComparison.Ordinal) ? "BOUNTY_BOX_LARGE" : "BOUNTY_BOX_SMALL",
        rewardCategory.currency => reward.currency == Currency.soft_currency ? "BOUNTY_COINS" : "BOUNTY_GEMS",
        rewardCategory.card => "CARD_NAME_" + reward.cardName.ToString().ToUpperInvariant(),
        rewardCategory.hero => "BOUNTY_REWARD_HERO",
        _ => "BOUNTY_REWARD_NONE",
    };

    public static void Apply(Reward reward, Image? picture, Text? count)
    {
        if (picture != null)
        {
            picture.Sprite = SpriteFor(reward);
            var plain = picture.Sprite == UiSprites.Panel;
            picture.Type = plain ? ImageType.Sliced : ImageType.Simple;
            picture.Color = plain ? ColorFor(reward) : Color.White;
        }
        if (count != null) count.Value = CountFor(reward);
    }
}
