/*
 * Creates runners from data arrays and player properties and checks what they turn into: hero,
 * skin, name, deck, match data, tutorial bot or decoy. Person runners take hero and skin from the
 * local player's properties, while bots carry theirs in an array read by position. Where a test
 * needs its own array it installs the runner templates and instantiates through the network
 * client; otherwise the fixture makes the runner. A couple of frames then run before skins and
 * logs are checked. Two theories call the text parsers for decks and names directly, without a
 * race.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Core;
using Racer.Platform.Net;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Runner;

/// <summary>What a runner's creation data and its creator's properties make of it, in an offline race on Forest.</summary>
public sealed class CreationDataTests
{
    private static Vector3 Place(RaceFixture f, float lateral = 0f) => RaceFixture.OnTile(f.Tile(1), 4f, lateral);

    /// <summary>
    /// The skin is a child object with a fixed name, so finding that child is the test for whether
    /// a runner got dressed.
    /// </summary>
    private static bool Dressed(PlayerControl runner) => runner.Transform.Find(PlayerVisuals.HERO_SKIN_NAME) != null;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(99, -1)]
    [InlineData(-3, 0)]
    public void A_persons_skin_id_is_clamped_to_the_heros_skin_list(int skinId, int expected)
    {
        var f = new RaceFixture();
        var skins = HeroManager.Instance!.getHeroCharacterByName(HeroName.DELPHINE)!.skinList;
        // Set before the runner is made, because its hero and skin are taken from its creator's
        // properties.
        Network.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Hero"] = (int)HeroName.DELPHINE, ["SkinID"] = skinId });
        var runner = f.Person(Place(f), 0f);
        f.Frames(2);
        var visuals = runner.GetComponent<PlayerVisuals>()!;
        // -1 in the test data means the last skin, so the rows don't depend on how many skins the
        // hero has: 99 ends at Count - 1 and -3 at 0.
        var index = expected < 0 ? skins.Count - 1 : expected;
        Assert.Equal(HeroName.DELPHINE, visuals.selectedHero!.name);
        Assert.Equal(index, visuals.selectedHeroSkinID);
        var skin = runner.Transform.Find(PlayerVisuals.HERO_SKIN_NAME)!;
        // Checks the skin object that was really created, so a right index with a wrong template
        // would still fail.
        Assert.Equal(skins[index].skinTemplateName, skin.GetComponent<NetworkView>()!.TemplateName);
    }

    /// <summary>
    /// Each row breaks one demand on the data: the number of items, the type of the row or its
    /// range.
    /// </summary>
    public static TheoryData<string, object?[]> BadPersonData => new()
    {
        { "no items", [] },
        { "two items", [(byte)1, (byte)2] },
        { "a row that is text", ["first"] },
        { "a row beyond the grid", [(byte)9] },
    };

    [Theory]
    [MemberData(nameof(BadPersonData))]
    public void Malformed_person_data_leaves_the_runner_without_identity_or_skin_and_says_so(string what, object?[] data)
    {
        var f = new RaceFixture();
        using var log = new LogCapture();
        RunnerTemplates.Install();
        // Bad data doesn't stop the creation: the runner object must still exist, which is why its
        // component can be fetched and examined.
        var runner = Network.Client.Instantiate(RunnerTemplates.PERSON_RUNNER, Place(f), Quaternion.Identity, data)!.GetComponent<PlayerControl>()!;
        f.Frames(2);
        Assert.False(Dressed(runner), what);
        Assert.Null(runner.GetComponent<PlayerVisuals>()!.selectedHero);
        Assert.Contains(log.Lines, l => l.Contains("left without identity and skin"));
    }

    /// <summary>
    /// A bot needs thirteen items. The last row has that many but marks itself a decoy, and a decoy
    /// needs two more, its duration and its caster's view id.
    /// </summary>
    public static TheoryData<string, object?[]> BadBotData => new()
    {
        { "eleven items", [(int)HeroName.GIN, null, 7, 5, 2, "Botty", 30, "Heal,2", false, false, 120] },
        { "a level that is text", [(int)HeroName.GIN, null, 7, "five", 2, "Botty", 30, "Heal,2", false, false, 120, (byte)0, false] },
        { "no user name", [(int)HeroName.GIN, null, 7, 5, 2, null, 30, "Heal,2", false, false, 120, (byte)0, false] },
        { "a decoy without its caster", [(int)HeroName.GIN, null, 7, 5, 2, "Botty", 30, "Heal,2", false, false, 120, (byte)1, true] },
    };

    [Theory]
    [MemberData(nameof(BadBotData))]
    public void Malformed_bot_data_leaves_the_bot_without_identity_or_skin_and_says_so(string what, object?[] data)
    {
        var f = new RaceFixture();
        using var log = new LogCapture();
        RunnerTemplates.Install();
        var bot = Network.Client.InstantiateRoomObject(RunnerTemplates.BOT_RUNNER, Place(f), Quaternion.Identity, data)!.GetComponent<PlayerControl>()!;
        f.Frames(2);
        Assert.False(Dressed(bot), what);
        Assert.Null(bot.GetComponent<PlayerVisuals>()!.botHero);
        // Exactly one line is demanded over the two frames, so the refusal must not be reported
        // again as frames go by.
        Assert.Single(log.Lines, l => l.Contains("left without identity and skin"));
    }

    [Fact]
    public void A_bots_creation_items_give_its_hero_identity_deck_and_match_data()
    {
        var f = new RaceFixture();
        // Items 2, 3, 4, 5 and 10 come back below as league, level, icon, name and competition
        // points. The name carries markup to show that it is cleaned before it is stored.
        object?[] data = [(int)HeroName.JOSHUA, null, (int)League.Silver2, 17, 6, "<b>Rival</b>", 35, "Raging_Bull,3,Heal,2", true, false, 450, (byte)3, false];
        RunnerTemplates.Install();
        var bot = Network.Client.InstantiateRoomObject(RunnerTemplates.BOT_RUNNER, Place(f), Quaternion.Identity, data)!.GetComponent<PlayerControl>()!;
        f.Frames(2);
        var hero = bot.GetComponent<PlayerVisuals>()!.botHero!;
        Assert.Equal((HeroName.JOSHUA, League.Silver2, 17, 6, "Rival", BotSkillLevel.MEDIUM, 450), (hero.name, hero.league, hero.level, hero.playerIcon, hero.userName, hero.skillLevel, hero.competitionPoints));
        Assert.Equal([(CardName.Raging_Bull, 3), (CardName.Heal, 2)], hero.botCardDataList.Select(c => (c.name, c.level)));
        Assert.Equal("Rival", bot.Name);
        Assert.Equal(1f, bot.playerPower!.GetPower());
        Assert.True(Dressed(bot));
        // The data names no skin, so any skin from the hero's own list is accepted.
        Assert.Contains(HeroManager.Instance!.getHeroCharacterByName(HeroName.JOSHUA)!.skinList, s => s.skinTemplateName == bot.Transform.Find(PlayerVisuals.HERO_SKIN_NAME)!.GetComponent<NetworkView>()!.TemplateName);
        // The match data is found under the cleaned name; a lookup by the raw text with its tags
        // would be a different key.
        var match = LevelManager.Instance.getPlayerMatchDataByName("Rival")!;
        Assert.Equal((6, 17, 450), (match.playerIcon, match.level, match.competitionPoints));
        // Item 8 (the bot drives the camera) counts only in the bot-against-bot mode.
        Assert.False(bot.playerCamera!.isBeingControlledByBot);
        Assert.False(bot.playerCamera.isAllowed());
    }

    [Fact]
    public void The_tutorial_bot_is_invisible_from_its_creation_and_never_on_the_linear_map()
    {
        var f = new RaceFixture();
        // Installed before the bots are made, so it hears of the objects they add to the radar.
        var hud = RecordingRunnerHud.Install();
        var bot = f.Bot(Place(f), 0f, tutorial: true);
        // An ordinary bot as counter-check: it must appear on the radar, which shows that the
        // tutorial bot's absence is not just an empty list.
        var rival = f.Bot(Place(f, 2f), 0f, userName: "Other");
        f.Frames(2);
        Assert.True(bot.playerAI!.isTutorialBot);
        Assert.True(bot.playerSpell!.IsPlayerInvisible());
        Assert.All(bot.Transform.Find(PlayerVisuals.HERO_SKIN_NAME)!.GameObject.GetComponentsInChildren<Racer.Platform.Rendering.MeshRenderer>(includeInactive: true), r => Assert.False(r.Enabled));
        Assert.DoesNotContain(bot.GameObject, hud.RadarObjects);
        Assert.Contains(rival.GameObject, hud.RadarObjects);
    }

    /// <summary>
    /// An unknown card name becomes None but keeps its level, a level that is no number becomes 0,
    /// and a last name without a level is dropped. The text "7" is not read as a card's number, so
    /// it gives None as well.
    /// </summary>
    public static TheoryData<string, (CardName, int)[]> Decks => new()
    {
        { "Raging_Bull,3,Heal,2", [(CardName.Raging_Bull, 3), (CardName.Heal, 2)] },
        { "Nonsense,4,Sprint,x", [(CardName.None, 4), (CardName.Sprint, 0)] },
        { "7,2", [(CardName.None, 2)] },
        { "Heal,2,Sprint", [(CardName.Heal, 2)] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Decks))]
    public void A_bot_deck_text_reads_as_pairs_of_card_and_level(string text, (CardName, int)[] cards) =>
        Assert.Equal(cards, PlayerVisuals.recreateBotCardList(text).Select(c => (c.name, c.level)));

    /// <summary>
    /// A complete tag goes with its content, a lone bracket goes alone, and a name with nothing
    /// left becomes "Player". The long name is cut to its first 24 characters.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Ada</color>", "Ada")]
    [InlineData("a<b", "ab")]
    [InlineData("x>y", "xy")]
    [InlineData("<size=99>", "Player")]
    [InlineData("  ", "Player")]
    [InlineData("ThisNameIsFarTooLongForTheBoard", "ThisNameIsFarTooLongForT")]
    public void A_peers_name_loses_its_markup_and_is_capped(string name, string shown) => Assert.Equal(shown, RunnerNames.Clean(name));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_decoy_starts_at_its_casters_distance_shows_as_a_decoy_and_is_gone_after_its_duration_even_without_its_caster(bool casterInRace)
    {
        var f = new RaceFixture();
        var caster = f.Person(Place(f, -2f), 0f);
        f.Frames(1);
        f.Go();
        // Lets the caster run a little, so its remaining distance is no longer the one it started
        // with and the equality below shows a copied value.
        f.Seconds(0.5);
        RunnerTemplates.Install();
        // The second case sends a view id that is not the caster's, so the decoy has to manage its
        // display and its end without one.
        var casterId = casterInRace ? caster.View!.ViewId : 987654;
        // Fifteen items: item 12 marks a decoy, item 13 is its duration of 4 s and item 14 the
        // caster's view id.
        object?[] data = [(int)HeroName.GIN, null, 4, 1, 0, "Tester", 30, "Heal,1", false, false, 0, (byte)1, true, 4f, casterId];
        var decoy = Network.Client.InstantiateRoomObject(RunnerTemplates.DECOY_RUNNER, caster.Transform.Position + new Vector3(2f, 0f, 0f), Quaternion.Identity, data)!.GetComponent<PlayerControl>()!;
        // Kept in a local because it is looked for in the session's runners after the decoy itself
        // is gone.
        var race = decoy.playerRace!;
        Assert.True(race.isDecoy);
        Assert.EndsWith(PlayerVisuals.DECOY_SUFFIX, decoy.Name);
        if (casterInRace)
        {
            // No frame has run since the creation, so the distance must be taken over while the
            // decoy is being created.
            Assert.Equal(caster.playerRace!.distanceRemaining, race.distanceRemaining);
            Assert.Contains(race, caster.playerSpell!.GetDecoyList());
        }
        f.Seconds(1);
        var visuals = decoy.GetComponent<PlayerVisuals>()!;
        Assert.Equal(1f, visuals.DecoyAmount, 2);
        var material = visuals.GetPlayerSkin()!.AllSkinMeshRenderers()[0].Materials[0];
        Assert.Equal((1f, 1f), (material.GetFloat("_DECOY_ACTIVATED"), material.GetFloat("_DecoyVFX")));
        // With the second before it this makes 4.2 s, just past the duration of 4 s.
        f.Seconds(3.2);
        // The variable still holds the reference; the comparison is true because the engine's
        // objects compare equal to null once destroyed.
        Assert.True(decoy == null, "the decoy is gone after its duration");
        Assert.DoesNotContain(race, RaceSession.Current.Runners);
        Assert.Empty(caster.playerSpell!.GetDecoyList());
    }
}

