/*
 * Checks the catalogue of heroes and bots that HeroManager serves: skill rows, lookups, random
 * draws, the single instance and the contents of the data file. Most tests get the manager through
 * Start, and those that change its lists put the entries back afterwards. The last test skips the
 * manager, reads the JSON itself, spoils a value in memory and expects Validate to refuse it.
 */
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Platform.Mathematics;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Collection;

public sealed class HeroCatalogueTests
{
    /// <summary>
    /// The manager is taken from the static instance, which exists only once Players.Start has run.
    /// </summary>
    private static HeroManager Start()
    {
        Players.Start();
        return HeroManager.Instance!;
    }

    [Theory]
    [InlineData(BotSkillLevel.VERY_LOW, 10f, 25f, 0.6f, 0f)]
    [InlineData(BotSkillLevel.MEDIUM, 5f, 16f, 0.94f, 0.3f)]
    [InlineData(BotSkillLevel.VERY_HIGH, 3f, 8f, 0.98f, 0.55f)]
    [InlineData(BotSkillLevel.MASTERFUL, 2f, 6f, 0.99f, 0.7f)]
    public void The_bot_skill_table_is_built_in_code(BotSkillLevel level, float frequency, float grace, float avoid, float boost)
    {
        var row = Start().getBotSkillData(level)!;
        Assert.Equal((frequency, grace, avoid, boost), (row.cardPlayFrequency, row.raceStartGracePeriod, row.percentageWillTryToAvoidObstacle, row.percentageWillGetATurnBoost));
        // Pickup and inside-turn chances are not in the test data; they are only required to equal
        // each other at each tested level.
        Assert.Equal(row.percentageWillTryToPickUpCollectable, row.percentageWillTryToTakeTheTurnInside);
    }

    [Fact]
    public void A_skill_value_between_two_levels_has_no_row()
    {
        var heroes = Start();
        // The casts give values with no row of their own. The lookup must return null and not fall
        // back to a neighbouring level.
        Assert.Null(heroes.getBotSkillData((BotSkillLevel)15));
        Assert.Null(heroes.getBotSkillData((BotSkillLevel)70));
    }

    [Fact]
    public void Lookups_by_name_and_card_take_the_first_match_and_heroes_without_a_card_are_left_out_of_the_hero_cards()
    {
        var heroes = Start();
        Assert.Equal(HeroName.GIN, heroes.GetHeroByCardName(CardName.Sentry));
        Assert.Equal(HeroName.NONE, heroes.GetHeroByCardName(CardName.Heal));
        Assert.Equal(CardName.Shockwave, heroes.getHeroCard(HeroName.CALUM));
        Assert.Equal(6, heroes.getHeroCards().Count);
        var calum = heroes.getHeroCharacterByName(HeroName.CALUM)!;
        // A second CALUM goes in at the end with no card. The first entry must still win the
        // lookup, and the count stays at six because None is not counted.
        heroes.heroCharacterList.Add(new HeroesData.HeroCharacter { name = HeroName.CALUM, reservedCard = CardName.None });
        Assert.Same(calum, heroes.getHeroCharacter(HeroName.CALUM));
        Assert.Equal(6, heroes.getHeroCards().Count);
        heroes.heroCharacterList.RemoveAt(heroes.heroCharacterList.Count - 1);
    }

    [Fact]
    public void The_opposite_sex_draw_is_none_when_every_bot_is_of_the_same_sex()
    {
        var heroes = Start();
        // A copy is needed because RemoveAll changes the catalogue's own list, which is refilled
        // from it below.
        var all = heroes.botHeroCharacterList.ToList();
        heroes.botHeroCharacterList.RemoveAll(b => b.sex == Sex.FEMALE);
        // With the females gone, a male asks for a sex nobody has and gets NONE, while a female
        // can still draw either remaining bot.
        Assert.Equal(HeroName.NONE, heroes.getBotOfOppositeSex(Sex.MALE));
        Assert.Contains(heroes.getBotOfOppositeSex(Sex.FEMALE), new[] { HeroName.CALUM, HeroName.JOSHUA });
        heroes.botHeroCharacterList.Clear();
        heroes.botHeroCharacterList.AddRange(all);
    }

    [Fact]
    public void The_random_hero_can_be_one_the_player_has_not_unlocked()
    {
        var heroes = Start();
        var drawn = new HashSet<HeroName>();
        // A fixed seed makes the 200 draws repeatable, so the set comparison cannot fail by
        // chance. It demands that each hero name turns up and that no other does.
        SharedRandom.Seed(3);
        for (var i = 0; i < 200; i++) drawn.Add(heroes.getRandomHeroName());
        Assert.Equal(heroes.getHeroNames().ToHashSet(), drawn);
    }

    [Fact]
    public void A_second_catalogue_destroys_its_own_object_and_leaves_the_instance()
    {
        var heroes = Start();
        var second = new GameObject("Heroes again").AddComponent<HeroManager>();
        // Compared with == and not Assert.Null, which looks only at the reference.
        Assert.True(second == null);
        Assert.Same(heroes, HeroManager.Instance);
    }

    [Fact]
    public void The_shipped_bots_include_the_simulation_pair_in_one_league_one_tutorial_bot_and_decks_of_eight_different_cards()
    {
        var heroes = Start();
        var calum = heroes.getAllBots().Single(b => b.userName == "Calum");
        var joshua = heroes.getAllBots().Single(b => b.userName == "Joshua");
        Assert.Equal(calum.league, joshua.league);
        // The lookup by hero name must find the same bot as the search by user name.
        Assert.Equal(calum, heroes.getBotHeroCharacterByName(HeroName.CALUM));
        var tutorial = heroes.getTutorialBot()!;
        Assert.Equal(League.Tutorial, tutorial.league);
        Assert.Contains(tutorial.botCardDataList, c => c.name == CardName.Shrink);
        // Counting distinct names means a deck of eight with one card repeated gives seven and
        // fails.
        Assert.All(heroes.getAllBots(), b => Assert.Equal(8, b.botCardDataList.Select(c => c.name).Distinct().Count()));
        Assert.All(heroes.getAllHeroes(), h => Assert.NotEmpty(h.skinList));
        // One less than the enum's values, because NONE is not a hero.
        Assert.Equal(Enum.GetValues<HeroName>().Length - 1, heroes.getNumberOfHeroes());
    }

    [Fact]
    public void A_broken_hero_asset_names_the_file_and_the_fault()
    {
        Fresh.Start();
        var cards = CardsData.Load();
        var data = JsonRecord.FromJson<HeroesData>(File.ReadAllText(Path.Combine(Resources.Library.Root, "Heroes", "HeroesData.json")));
        // Gives the second card the first one's name, so the deck holds a duplicate; the message
        // must then point to that very list.
        data.botHeroCharacterList[0].botCardDataList[1].name = data.botHeroCharacterList[0].botCardDataList[0].name;
        var e = Assert.Throws<DataAssetException>(() => data.Validate("data/Heroes/HeroesData.json", cards));
        Assert.Contains("botHeroCharacterList[0].botCardDataList", e.Message, StringComparison.Ordinal);

        // Loaded afresh, otherwise the duplicate card would still be there and could be the fault
        // reported.
        data = JsonRecord.FromJson<HeroesData>(File.ReadAllText(Path.Combine(Resources.Library.Root, "Heroes", "HeroesData.json")));
        // Flags each bot as the tutorial bot, where the shipped data has one.
        data.botHeroCharacterList.ForEach(b => b.isUsedForTutorial = true);
        e = Assert.Throws<DataAssetException>(() => data.Validate("data/Heroes/HeroesData.json", cards));
        Assert.Contains("tutorial", e.Message, StringComparison.Ordinal);
    }
}
