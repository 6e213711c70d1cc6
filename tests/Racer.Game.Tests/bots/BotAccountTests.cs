/*
 * Checks how bot accounts are built from a text of names and how a match's bots are made from
 * those accounts. Tests that need player records call Start, which sets them up and returns the
 * shared MultiplayerSupport, its accounts either filled from a NameFile text or left for the test
 * to fill with createAccounts. After that startMatch opens a match and createBot draws one bot per
 * call. Everything lives in static instances, so a test that needs a certain player passes a
 * callback to Start instead of editing the profile after the accounts exist.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Multiplayer;
using Racer.Game.Runner;
using Racer.Game.Tests.Core;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Bots;

public sealed class BotAccountTests
{
    /// <summary>A new player's records and catalogues; the bot maker's accounts built from <paramref name="names"/> when given.</summary>
    private static MultiplayerSupport Start(string? names = null, Action<PlayerProfile>? profile = null)
    {
        // The order matters: the callback needs a loaded profile, and it must run before
        // PopulateBotAccounts because the points of an account are drawn around the player's own
        // points.
        Players.Start();
        Players.Load();
        profile?.Invoke(GameManager.Instance.playerProfile!);
        var support = MultiplayerSupport.Instance!;
        if (names != null) support.PopulateBotAccounts(names);
        return support;
    }

    /// <summary>A header and <paramref name="lines"/> − 1 names "Name1" …, as one text; <paramref name="replace"/> swaps single lines.</summary>
    private static string NameFile(int lines, params (int Line, string Text)[] replace)
    {
        // The index of a line is also the number in its name, so a test can work out a name's
        // league from the name alone. Indices count from 0 with the header at 0, and at least one
        // line is needed, since the header is written unconditionally.
        var all = new string[lines];
        all[0] = "header";
        for (var i = 1; i < lines; i++) all[i] = "Name" + i;
        foreach (var (line, text) in replace) all[line] = text;
        return string.Join('\n', all);
    }

    [Theory]
    [InlineData(1, League.Tutorial)]
    [InlineData(9, League.Tutorial)]
    [InlineData(10, League.Wood1)]
    [InlineData(19, League.Wood1)]
    [InlineData(20, League.Wood2)]
    [InlineData(220, League.Diamond4)]
    [InlineData(229, League.Diamond4)]
    public void With_230_lines_every_ten_lines_make_a_league(int line, League league)
    {
        var support = Start(NameFile(230));
        Assert.Equal(229, support.botUserAccounts.Count);
        Assert.Equal(league, support.botUserAccounts.Single(a => a.userName == "Name" + line).league);
    }

    /// <summary>
    /// A skipped line still counts when a name's league is worked out, so a note in the name list
    /// does not shift the names after it into another league.
    /// </summary>
    [Fact]
    public void Comment_and_empty_lines_are_skipped_but_keep_their_place()
    {
        var support = Start(NameFile(230, (5, "# a note"), (12, ""), (13, "   "), (14, "  Padded Name \r")));
        var names = support.botUserAccounts.Select(a => a.userName).ToList();
        Assert.DoesNotContain("# a note", names);
        Assert.Equal(226, names.Count);
        Assert.Equal(League.Wood1, support.botUserAccounts.Single(a => a.userName == "Padded Name").league);
        Assert.Equal(League.Wood1, support.botUserAccounts.Single(a => a.userName == "Name10").league);
        Assert.Equal(League.Tutorial, support.botUserAccounts.Single(a => a.userName == "Name9").league);
    }

    /// <summary>
    /// A text without names still counts as a finished initialisation with an empty list, unlike a
    /// missing resource, which leaves accountsInitialized false.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("only a header")]
    public void A_file_without_names_builds_no_account(string text)
    {
        var support = Start(text);
        Assert.True(support.accountsInitialized);
        Assert.Empty(support.botUserAccounts);
    }

    /// <summary>
    /// Guards the name list that createAccounts reads by default, so an edit to that list fails
    /// here when it repeats a name or leaves a league short.
    /// </summary>
    [Fact]
    public void The_shipped_names_are_unique_and_give_every_league_enough_for_a_full_room()
    {
        var support = Start();
        support.createAccounts();
        Assert.True(support.accountsInitialized);
        var names = support.botUserAccounts.Select(a => a.userName).ToList();
        Assert.True(names.Count >= 230, $"only {names.Count} names");
        // Names that differ only in case count as the same name here.
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // Each name must pass through RunnerNames.Clean unchanged; one that it would alter fails
        // the test.
        Assert.All(names, n => Assert.Equal(n, Racer.Game.Runner.RunnerNames.Clean(n)));
        // Three is the number of bots the match tests draw, so each league can fill a match
        // without borrowing. The loop steps through the numeric values of League from Tutorial to
        // Diamond4.
        for (var league = League.Tutorial; league <= League.Diamond4; league++)
            Assert.True(support.botUserAccounts.Count(a => a.league == league) >= 3, $"{league} has fewer than 3 names");
    }

    /// <summary>
    /// The path is changed before createAccounts reads it. Opening a match without accounts must
    /// not throw, and createBot then answers null, which its callers have to expect.
    /// </summary>
    [Fact]
    public void A_missing_resource_leaves_no_accounts_and_makes_no_bot()
    {
        var support = Start();
        support.accountListPath = "No Such Names";
        support.createAccounts();
        Assert.False(support.accountsInitialized);
        support.startMatch();
        Assert.Null(support.createBot(League.Wood1, 5));
    }

    /// <summary>
    /// The player's league and points are set to agree, 20 points above the threshold of Gold1, and
    /// his hero is fixed so that the bots can be checked against it.
    /// </summary>
    [Fact]
    public void The_bots_of_a_match_share_no_name_and_no_hero_and_none_races_the_players_hero()
    {
        var support = Start(profile: p =>
        {
            p.selectedHeroName = HeroName.SOPHIA;
            p.currentLeague = League.Gold1;
            p.competitivePoints = LeagueManager.Instance!.getPointsRequired(League.Gold1) + 20;
        });
        support.createAccounts();
        // The draws are random, so one match could pass by luck; twenty make a repeated name or
        // hero likely to show. Uniqueness is asked for within a match only.
        for (var match = 0; match < 20; match++)
        {
            support.startMatch();
            var bots = Enumerable.Range(0, 3).Select(_ => support.createBot(League.Gold1, 10)!).ToList();
            Assert.Equal(3, bots.Select(b => b.userName).Distinct().Count());
            Assert.Equal(3, bots.Select(b => b.name).Distinct().Count());
            Assert.All(bots, b =>
            {
                Assert.NotEqual(HeroName.SOPHIA, b.name);
                Assert.Equal(League.Gold1, b.league);
                Assert.Equal(BotSkillLevel.MEDIUM, b.skillLevel);
                Assert.Equal(HeroesData.BOT_DECK_SIZE, b.botCardDataList.Select(c => c.name).Distinct().Count());
                // The deck holds exactly one hero card, and it must be the one the bot names as
                // its reservedCard.
                var heroCard = Assert.Single(b.botCardDataList, c => c.isHeroCard);
                Assert.Equal(b.reservedCard, heroCard.name);
                Assert.All(b.botCardDataList, c => Assert.True(c.memberOfTheseBattleDecks[0]));
                Assert.NotEmpty(b.skinList);
            });
        }
    }

    [Fact]
    public void A_player_with_5000_points_meets_accounts_of_his_league_within_59_points()
    {
        var support = Start(profile: p => p.competitivePoints = 5000);
        var leagues = LeagueManager.Instance!;
        var league = leagues.getLeagueByPoints(5000);
        support.createAccounts();
        // The points must lie in the league's own band and within 59 of 5000, so the range is the
        // overlap of the band with 4941 to 5059. The upper bound is exclusive, hence high − 1
        // below. Diamond4 has no league above to ask for, so there only its threshold itself is
        // accepted.
        var low = Math.Max(leagues.getPointsRequired(league), 4941);
        var high = league == League.Diamond4 ? low + 1 : Math.Min(leagues.getPointsRequired(league + 1), 5059);
        var own = support.botUserAccounts.Where(a => a.league == league).ToList();
        Assert.NotEmpty(own);
        Assert.All(own, a => Assert.InRange(a.competitionPoints, low, high - 1));
    }

    /// <summary>
    /// At 0 points the player is too far below Wood3 for the two ranges to overlap, and the result
    /// falls back to Wood3's threshold. For the league cast from 30 the result is 0, not an
    /// exception.
    /// </summary>
    [Fact]
    public void An_account_whose_league_band_misses_the_players_points_gets_the_lower_bound_of_the_draw()
    {
        Start(profile: p => p.competitivePoints = 0);
        var wood3 = LeagueManager.Instance!.getPointsRequired(League.Wood3);
        Assert.Equal(wood3, MultiplayerSupport.GetRandomCPForLeague(League.Wood3));
        Assert.Equal(0, MultiplayerSupport.GetRandomCPForLeague((League)30));
    }

    /// <summary>
    /// The range is the player's level plus and minus two, cut to 1 and 50: level 1 gives −1 to 3
    /// and so 1 to 3, level 50 gives 48 to 50, and level 20 keeps the full 18 to 22.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(50, 48, 50)]
    [InlineData(20, 18, 22)]
    public void A_bots_level_lies_within_two_of_the_players_and_within_the_levels(int playerLevel, int min, int max)
    {
        var support = Start(NameFile(500));
        var seen = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            // A name is not reused within a match, so a new match after each third bot keeps the
            // sixty draws from running out of names.
            if (i % 3 == 0) support.startMatch();
            var bot = support.createBot(League.Tutorial, playerLevel)!;
            Assert.InRange(bot.level, min, max);
            seen.Add(bot.level);
        }
        // Reaching each level of the range proves that the level is really drawn and that both
        // ends are included, such as five different levels for 18 to 22.
        Assert.Equal(max - min + 1, seen.Count);
    }

    [Fact]
    public void A_league_short_of_names_lends_from_its_neighbours_without_repeating_a_name()
    {
        // 44 lines: two per league; Wood2's lines (4 and 5) are comments.
        var support = Start(NameFile(44, (4, "#"), (5, "#")), p => p.currentLeague = League.Wood2);
        support.startMatch();
        var bots = Enumerable.Range(0, 3).Select(_ => support.createBot(League.Wood2, 5)).ToList();
        Assert.All(bots, b => Assert.NotNull(b));
        Assert.Equal(3, bots.Select(b => b!.userName).Distinct().Count());
        Assert.All(bots, b => Assert.Contains(b!.league, new[] { League.Wood1, League.Wood3 }));
    }

    /// <summary>
    /// The rarity is the numeric value of what GetCardRarity returns. Within a league a higher
    /// rarity may get a lower level, as in Gold1 with 5 for rarity 0 and 3 for rarity 3, and the
    /// low leagues stop at 1.
    /// </summary>
    [Theory]
    [InlineData(League.Tutorial, 0, 1)]
    [InlineData(League.Wood1, 0, 1)]
    [InlineData(League.Wood1, 3, 1)]
    [InlineData(League.Gold1, 0, 5)]
    [InlineData(League.Gold1, 3, 3)]
    [InlineData(League.Diamond4, 0, 11)]
    [InlineData(League.Diamond4, 3, 5)]
    public void Card_levels_follow_the_league_and_are_at_least_1(League league, int rarity, int level)
    {
        var support = Start(NameFile(230));
        support.startMatch();
        var bot = support.createBot(league, 10)!;
        var cards = Racer.Game.Cards.CardManager.Instance!;
        Assert.All(bot.botCardDataList.Where(c => (int)cards.GetCardRarity(c.name) == rarity), c => Assert.Equal(level, c.level));
        Assert.All(bot.botCardDataList, c => Assert.True(c.level >= 1));
    }

    /// <summary>
    /// The mapping is by groups of leagues and not one to one: Wood2 and Bronze3 share LOW.
    /// Not_Applicable gets the lowest skill, like Tutorial.
    /// </summary>
    [Theory]
    [InlineData(League.Tutorial, BotSkillLevel.VERY_LOW)]
    [InlineData(League.Wood2, BotSkillLevel.LOW)]
    [InlineData(League.Bronze3, BotSkillLevel.LOW)]
    [InlineData(League.Silver1, BotSkillLevel.MEDIUM_LOW)]
    [InlineData(League.Gold3, BotSkillLevel.MEDIUM)]
    [InlineData(League.Platinum1, BotSkillLevel.HIGH)]
    [InlineData(League.Emerald3, BotSkillLevel.VERY_HIGH)]
    [InlineData(League.Diamond4, BotSkillLevel.MASTERFUL)]
    [InlineData(League.Not_Applicable, BotSkillLevel.VERY_LOW)]
    public void The_skill_follows_the_players_league(League league, BotSkillLevel skill) =>
        Assert.Equal(skill, MultiplayerSupport.getAppropriateBotSkillLevel(league));

    [Fact]
    public void With_the_account_heroes_a_bot_races_its_accounts_hero_unlocked_in_its_league()
    {
        var support = Start(NameFile(230));
        // The switch works although the accounts are already filled, but it must be set before
        // createBot picks the hero.
        support.useHeroFromAccountData = true;
        support.startMatch();
        var bot = support.createBot(League.Tutorial, 3)!;
        var account = support.botUserAccounts.Single(a => a.userName == bot.userName);
        Assert.Equal(account.hero!.name, bot.name);
        Assert.Equal(League.Tutorial, account.hero.leagueNeededToUnlock);
    }
}
