namespace Racer.Game.Core;

/// <summary>
/// The hero catalogue (the heroes, the preset bots and the bot skill table) as the records, the runners, the
/// room and the economy use it; the hero manager implements it. <see cref="Instance"/> is null while no manager
/// is live.
/// </summary>
public interface IHeroCatalogue
{
    /// <summary>The live hero manager, or null.</summary>
    static IHeroCatalogue? Instance => SingleInstanceOf<IHeroCatalogue>.Current;

    List<HeroesData.HeroCharacter> heroCharacterList { get; }

    List<HeroesData.BotHeroCharacter> botHeroCharacterList { get; }

    HeroesData.HeroCharacter? getHeroCharacterByName(HeroName name);

    List<HeroesData.HeroCharacter> getAllHeroes();

    /// <summary>The hero whose reserved card that is; NONE for a card no hero reserves.</summary>
    HeroName GetHeroByCardName(CardName cardName);

    /// <summary>The hero's reserved card; None for an unknown hero.</summary>
    CardName getHeroCard(HeroName heroName);

    /// <summary>Any hero of the list, locked ones included; NONE when the list is empty.</summary>
    HeroName getRandomHeroName(RandomGenerator? random = null);

    HeroesData.BotSkillData? getBotSkillData(BotSkillLevel level);

    HeroesData.BotHeroCharacter? getBotHeroCharacterByName(HeroName heroName);

    /// <summary>The opponent of the tutorial races.</summary>
    HeroesData.BotHeroCharacter? getTutorialBot();
}
