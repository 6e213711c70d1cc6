using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>The full popup of a hero claimed on the road: the hero's name three times over its portrait.</summary>
public sealed class SagaMapUnlockHeroPopup : Behaviour
{
    public Text? _heroName;
    public Text? _heroNameYellow;
    public Text? _heroNameYellow2;
    public Image? _heroImage;

    public void SetHeroContentFromReward(Reward reward)
    {
        var name = reward.heroName.ToString();
        foreach (var text in new[] { _heroName, _heroNameYellow, _heroNameYellow2 })
            if (text != null) text.Value = name;
        if (_heroImage != null && IHeroCatalogue.Instance?.getHeroCharacterByName(reward.heroName) is { } hero)
            _heroImage.Sprite = hero.heroPortraitRender ?? CollectionPictures.HeroPicture(hero);
    }
}
