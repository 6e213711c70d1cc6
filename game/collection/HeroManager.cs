using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The hero catalogue: the heroes, their skins, the preset bot opponents and the bot skill table.
/// Exists once and survives scene loads; a later copy destroys its object as it wakes. Every lookup
/// takes the first match in list order and hands out the asset's own records, which callers must not change.
/// </summary>
public sealed class HeroManager : SingletonBehaviour<HeroManager>, IHeroCatalogue
{
    private readonly Dictionary<BotSkillLevel, HeroesData.BotSkillData> botSkillDataDictionary = new(3);

    /// <summary>The asset; the scene sets it before the component wakes.</summary>
    public HeroesData heroesData = new();

    public List<HeroesData.HeroCharacter> heroCharacterList = [];
    public List<HeroesData.BotHeroCharacter> botHeroCharacterList = [];

    List<HeroesData.HeroCharacter> IHeroCatalogue.heroCharacterList => heroCharacterList;

    List<HeroesData.BotHeroCharacter> IHeroCatalogue.botHeroCharacterList => botHeroCharacterList;

    protected override void AwakeSingle()
    {
        heroCharacterList = heroesData.heroCharacterList;
        botHeroCharacterList = heroesData.botHeroCharacterList;
        botSkillDataDictionary[BotSkillLevel.VERY_LOW] = new(10f, 25f, 0.6f, 0.1f, 0.1f, 0.05f, 0f, 0.05f);
        botSkillDataDictionary[BotSkillLevel.LOW] = new(8f, 21f, 0.85f, 0.3f, 0.3f, 0.2f, 0.1f, 0.25f);
        botSkillDataDictionary[BotSkillLevel.MEDIUM_LOW] = new(6f, 18f, 0.93f, 0.5f, 0.5f, 0.3f, 0.2f, 0.4f);
        botSkillDataDictionary[BotSkillLevel.MEDIUM] = new(5f, 16f, 0.94f, 0.6f, 0.6f, 0.4f, 0.3f, 0.5f);
        botSkillDataDictionary[BotSkillLevel.HIGH] = new(4f, 12f, 0.96f, 0.7f, 0.7f, 0.5f, 0.4f, 0.7f);
        botSkillDataDictionary[BotSkillLevel.VERY_HIGH] = new(3f, 8f, 0.98f, 0.8f, 0.8f, 0.6f, 0.55f, 0.8f);
        botSkillDataDictionary[BotSkillLevel.MASTERFUL] = new(2f, 6f, 0.99f, 0.9f, 0.9f, 0.7f, 0.7f, 0.9f);
    }

    public HeroesData.HeroCharacter? getHeroCharacterByName(HeroName name) => heroCharacterList.Find(h => h.name == name);

    public HeroesData.HeroCharacter? getHeroCharacter(HeroName heroName) => getHeroCharacterByName(heroName);

    /// <summary>The hero whose reserved card is <paramref name="cardName"/>.</summary>
    public HeroesData.HeroCharacter? getHeroCharacter(CardName cardName) => heroCharacterList.Find(h => h.reservedCard == cardName);

    /// <summary>The hero of that card, or NONE when no hero reserves it.</summary>
    public HeroName GetHeroByCardName(CardName cardName) => getHeroCharacter(cardName)?.name ?? HeroName.NONE;

    /// <summary>The hero's reserved card; None for a hero the catalogue lacks.</summary>
    public CardName getHeroCard(HeroName heroName) => getHeroCharacterByName(heroName)?.reservedCard ?? CardName.None;

    public Sprite? getHeroSprite(HeroName heroName) => getHeroCharacterByName(heroName)?.heroIcon;

    public Sprite? getHeroSpriteByCardName(CardName cardName) => getHeroCharacter(cardName)?.heroIcon;

    public Sprite? getHeroMinimapSpriteByCardName(CardName cardName) => getHeroCharacter(cardName)?.minimapIcon;

    /// <summary>The zero vector for a hero the catalogue lacks.</summary>
    public Vector3 GetMainMenuCameraPosition(HeroName heroName) => getHeroCharacterByName(heroName)?.mainMenuCameraPosition ?? Vector3.Zero;

    public Vector3 GetMainMenuCameraRotation(HeroName heroName) => getHeroCharacterByName(heroName)?.mainMenuCameraRotation ?? Vector3.Zero;

    public Vector3 GetHeroDetailRotation(HeroName heroName) => getHeroCharacterByName(heroName)?.heroDetailRotation ?? Vector3.Zero;

    public int getNumberOfHeroes() => heroCharacterList.Count;

    public List<HeroesData.HeroCharacter> getAllHeroes() => heroCharacterList;

    public List<HeroesData.BotHeroCharacter> getAllBots() => botHeroCharacterList;

    public List<HeroName> getHeroNames() => heroCharacterList.ConvertAll(h => h.name);

    /// <summary>The reserved cards of the heroes that have one, in list order.</summary>
    public List<CardName> getHeroCards() => [.. heroCharacterList.Where(h => h.reservedCard != CardName.None).Select(h => h.reservedCard)];

    /// <summary>Any hero of the list, locked ones included; NONE when the list is empty.</summary>
    public HeroName getRandomHeroName(RandomGenerator? random = null) =>
        heroCharacterList.Count == 0 ? HeroName.NONE : heroCharacterList[(random ?? SharedRandom.Generator).Range(0, heroCharacterList.Count)].name;

    /// <summary>The row of that level; none for a value that is not one of the seven levels.</summary>
    public HeroesData.BotSkillData? getBotSkillData(BotSkillLevel level) => botSkillDataDictionary.GetValueOrDefault(level);

    public HeroesData.BotHeroCharacter? getBotHeroCharacterByName(HeroName heroName) => botHeroCharacterList.Find(b => b.name == heroName);

    /// <summary>The hero of a bot of the other sex, drawn with one chance per bot; NONE when there is none.</summary>
    public HeroName getBotOfOppositeSex(Sex sex)
    {
        var names = botHeroCharacterList.Where(b => b.sex != sex).Select(b => b.name).ToList();
        return names.Count == 0 ? HeroName.NONE : names[SharedRandom.Range(0, names.Count)];
    }

    public HeroesData.BotHeroCharacter? getTutorialBot() => botHeroCharacterList.Find(b => b.isUsedForTutorial);

    /// <summary>
    /// Makes <paramref name="hero"/> the player's hero: the profile takes it, then the previous hero's
    /// entry is unmarked and the new one marked in the heroes record; both are stored by one save.
    /// Nothing happens without the profile and heroes records, or for a hero the catalogue lacks.
    /// </summary>
    public void SetNewHero(HeroName hero)
    {
        var gm = GameManager.Instance;
        if (gm.playerProfile is not { } profile || gm.playerHeroes is not { } heroes || getHeroCharacterByName(hero) == null) return;
        using var save = PlayerStatsManager.Instance.holdSaves();
        var previous = profile.selectedHeroName;
        profile.selectedHeroName = hero;
        profile.serializePlayerprofile(true);
        var previousEntry = heroes.getPlayerHeroDataByName(previous);
        var newEntry = heroes.getPlayerHeroDataByName(hero);
        if (previousEntry != null) previousEntry.isSelected = false;
        if (newEntry != null) newEntry.isSelected = true;
        heroes.serializePlayerHeroes(true);
    }
}
