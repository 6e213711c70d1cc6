using Racer.Platform.Ui;

namespace Racer.Game.Core;

/// <summary>
/// The hero catalogue's data asset: the playable heroes with their skins, and the preset bot
/// opponents, which describe the hero they play. Loading checks that every hero is there once with at
/// least one skin, that exactly one bot is the tutorial's, and that every bot's deck holds 8 different
/// cards of the card catalogue at levels its rarity allows; a fault names the file and the field.
/// </summary>
public sealed class HeroesData
{
    public const string ResourcePath = "Heroes/HeroesData";

    /// <summary>Cards in every bot deck.</summary>
    public const int BOT_DECK_SIZE = 8;

    public List<HeroCharacter> heroCharacterList = [];
    public List<BotHeroCharacter> botHeroCharacterList = [];

    /// <summary>The asset at <paramref name="path"/>, checked against the card data.</summary>
    /// <exception cref="DataAssetException">The asset is missing or breaks one of the rules above.</exception>
    public static HeroesData Load(IHeroCardRules cards, string path = ResourcePath)
    {
        var file = $"data/{path}.json";
        var data = Resources.Load<HeroesData>(path) ?? throw new DataAssetException(file, "", "the hero data is missing");
        data.Validate(file, cards);
        return data;
    }

    /// <exception cref="DataAssetException">A rule of the asset is broken.</exception>
    public void Validate(string file, IHeroCardRules cards)
    {
        foreach (var hero in Enum.GetValues<HeroName>())
        {
            if (hero == HeroName.NONE) continue;
            var count = heroCharacterList.Count(h => h.name == hero);
            if (count != 1) throw new DataAssetException(file, "heroCharacterList", $"{count} entries for {hero}; every hero needs exactly one");
        }
        for (var i = 0; i < heroCharacterList.Count; i++) CheckHero(file, $"heroCharacterList[{i}]", heroCharacterList[i], cards);
        var tutorial = botHeroCharacterList.Count(b => b.isUsedForTutorial);
        if (tutorial != 1) throw new DataAssetException(file, "botHeroCharacterList", $"{tutorial} bots are marked for the tutorial; exactly one must be");
        for (var i = 0; i < botHeroCharacterList.Count; i++)
        {
            var bot = botHeroCharacterList[i];
            var at = $"botHeroCharacterList[{i}]";
            CheckHero(file, at, bot, cards);
            if (string.IsNullOrWhiteSpace(bot.userName)) throw new DataAssetException(file, $"{at}.userName", "a bot needs a user name");
            if (!Enum.IsDefined(bot.skillLevel)) throw new DataAssetException(file, $"{at}.skillLevel", $"{(int)bot.skillLevel} is not a skill level");
            if (!Enum.IsDefined(bot.league) || bot.league == League.Not_Applicable)
                throw new DataAssetException(file, $"{at}.league", $"{(int)bot.league} is not a league");
            var deck = bot.botCardDataList;
            if (deck.Count != BOT_DECK_SIZE || deck.Select(c => c.name).Distinct().Count() != BOT_DECK_SIZE)
                throw new DataAssetException(file, $"{at}.botCardDataList", $"a bot deck holds exactly {BOT_DECK_SIZE} different cards");
            for (var c = 0; c < deck.Count; c++)
            {
                var max = cards.maxCardLevel(deck[c].name)
                          ?? throw new DataAssetException(file, $"{at}.botCardDataList[{c}].name", $"{deck[c].name} is not in the card data");
                if (deck[c].level < 1 || deck[c].level > max)
                    throw new DataAssetException(file, $"{at}.botCardDataList[{c}].level", $"{deck[c].level} is outside 1 to {max} for {deck[c].name}");
            }
        }
    }

    private static void CheckHero(string file, string at, HeroCharacter hero, IHeroCardRules cards)
    {
        if (hero.skinList.Count == 0) throw new DataAssetException(file, $"{at}.skinList", $"{hero.name} needs at least one skin");
        for (var s = 0; s < hero.skinList.Count; s++)
        {
            var skin = hero.skinList[s];
            if (string.IsNullOrWhiteSpace(skin.skinName)) throw new DataAssetException(file, $"{at}.skinList[{s}].skinName", "a skin needs a name");
            if (skin.hardCurrencyCost < 0) throw new DataAssetException(file, $"{at}.skinList[{s}].hardCurrencyCost", "a price cannot be negative");
        }
        if (hero.reservedCard != CardName.None && !cards.isHeroCard(hero.reservedCard))
            throw new DataAssetException(file, $"{at}.reservedCard", $"{hero.reservedCard} is not a hero card of the card data");
        if (!(hero.runAnimationSpeed > 0f)) throw new DataAssetException(file, $"{at}.runAnimationSpeed", "must be above 0");
    }

    /// <summary>One hero.</summary>
    public class HeroCharacter
    {
        /// <summary>A label for people editing the data.</summary>
        public string heroCharacterName = "";
        public HeroName name;
        public Sex sex;
        [NotStored] public Sprite? heroIcon;
        [NotStored] public Sprite? heroFullImage;
        [NotStored] public Sprite? heroPortraitRender;
        public Vector2 heroSilhouetteOffset;
        [NotStored] public Sprite? minimapIcon;
        /// <summary>The hero card this hero brings into the battle decks; None for a hero without one.</summary>
        public CardName reservedCard;
        public HeroUnlockOptions heroUnlockOptions;
        /// <summary>The lowest league in which a bot may be given this hero.</summary>
        public League leagueNeededToUnlock;
        /// <summary>Skin 0 is a new player's.</summary>
        public List<HeroSkinInfo> skinList = [];
        public float heroSelectionSpawnZ = -1f;
        public Vector3 mainMenuCameraPosition;
        /// <summary>Euler degrees.</summary>
        public Vector3 mainMenuCameraRotation;
        /// <summary>Euler degrees.</summary>
        public Vector3 heroDetailRotation;
        /// <summary>Factor of the run animation's speed in a race.</summary>
        public float runAnimationSpeed = 1f;

        public void UpdateHeroCharacterName() => heroCharacterName = name.ToString();
    }

    /// <summary>One skin of a hero.</summary>
    public sealed class HeroSkinInfo
    {
        /// <summary>Part of the text key "HERO_SKIN_" + hero + "_" + skin.</summary>
        public string skinName = "";
        [NotStored] public Prefab? menuSkinTemplate;
        /// <summary>Resource name of the race model, created through the networking service.</summary>
        public string skinTemplateName = "";
        public SkinUnlockOptions skinUnlockOptions;
        /// <summary>Gems.</summary>
        public int hardCurrencyCost;
    }

    /// <summary>A preset bot opponent: the hero it plays, and its account.</summary>
    public sealed class BotHeroCharacter : HeroCharacter
    {
        public string userName = "";
        public int playerIcon;
        public int level;
        public BotSkillLevel skillLevel;
        public List<PlayerDeck.PlayerCardData> botCardDataList = [];
        public League league;
        /// <summary>The opponent of the tutorial races.</summary>
        public bool isUsedForTutorial;
        public int competitionPoints;
    }

    /// <summary>One row of the bot skill table: the card pace and the chances of each manoeuvre (0 to 1).</summary>
    public sealed class BotSkillData(
        float cardPlayFrequency, float raceStartGracePeriod, float percentageWillTryToAvoidObstacle,
        float percentageWillTryToPickUpCollectable, float percentageWillTryToTakeTheTurnInside,
        float percentageWillTryToTacklePlayer, float percentageWillGetATurnBoost, float percentageWillTryToDodgeMissile)
    {
        /// <summary>Seconds between two card decisions.</summary>
        public readonly float cardPlayFrequency = cardPlayFrequency;
        /// <summary>Seconds after the card player starts before cards may be played.</summary>
        public readonly float raceStartGracePeriod = raceStartGracePeriod;
        public readonly float percentageWillTryToAvoidObstacle = percentageWillTryToAvoidObstacle;
        public readonly float percentageWillTryToPickUpCollectable = percentageWillTryToPickUpCollectable;
        public readonly float percentageWillTryToTakeTheTurnInside = percentageWillTryToTakeTheTurnInside;
        public readonly float percentageWillTryToTacklePlayer = percentageWillTryToTacklePlayer;
        public readonly float percentageWillGetATurnBoost = percentageWillGetATurnBoost;
        public readonly float percentageWillTryToDodgeMissile = percentageWillTryToDodgeMissile;
    }
}
