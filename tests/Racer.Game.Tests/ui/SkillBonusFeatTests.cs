/*
 * Checks which feats earn skill-bonus points and how those points reach the popup and the race's
 * experience. Racing starts a race with two runners held in place and a bonus of zero, so what the
 * profile holds afterwards comes from the test's own actions. One test plays a real fire wall; the
 * others report feats straight to RaceFeats or call the finish line. Expected amounts are looked
 * up through Points, so the tests follow the progression table when its values change.
 */
using Racer.Game.Cards;
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Ui;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Ui;

/// <summary>
/// The feats a race counts for its skill bonuses, offline on Forest against a bot (this client is the master): the
/// person's feats earn the points of their progression rows, show their popup and reach the race's experience.
/// </summary>
public sealed class SkillBonusFeatTests
{
    private sealed record Race(RaceFixture F, PlayerControl Person, PlayerControl Bot, SkillBonusHandler Bonuses)
    {
        /// <summary>
        /// Read from the profile at each use, so the same Race shows the total before and after a
        /// feat.
        /// </summary>
        public int Bonus => GameManager.Instance.playerProfile!.getSkillBonus();
    }

    /// <summary>
    /// Places the person at 20 and the bot at 60 on the same tile, starts the race, and clears the
    /// bonus last so that nothing from the start-up is counted.
    /// </summary>
    private static Race Racing(PlayMode mode = PlayMode.PlayAgainstOneBot)
    {
        var f = new RaceFixture(mode: mode, hud: true);
        LocalizationManager.Instance.initialize();
        var tile = f.Tile(1);
        var person = f.Person(RaceFixture.OnTile(tile, 20f), 0f);
        var bot = f.Bot(RaceFixture.OnTile(tile, 60f), 0f, "Botty");
        f.Frames(2);
        RaceSession.Current.StartRace("the test starts it");
        foreach (var r in new[] { person, bot })
        {
            // The runners count as Running but do not move by themselves, so a runner meets an
            // obstacle just where a test puts it.
            r.playerMovementEnabled = false;
            r.playerCharacterState = PlayerCharacterState.Running;
        }
        GameManager.Instance.playerProfile!.resetSkillBonus();
        // IsType fails the test here if the race has a different HUD, before a missing handler
        // could confuse the later checks.
        return new Race(f, person, bot, Assert.IsType<HUDMultiplayer>(RaceSession.Current.Hud).skillBonusHandler!);
    }

    private static int Points(XPSkillBonusType feat) => Racer.Game.Economy.ProgressionManager.Instance!.GetXPAmountForSkillBonus(feat);

    [Fact]
    public void An_opponent_burnt_by_the_persons_fire_wall_shows_the_bonus_popup_and_the_race_pays_its_points_as_experience()
    {
        var race = Racing();
        Assert.True(CardHandler.Instance!.activateCard(race.Person, CardName.Fire_wall, "Tester", 1));
        race.F.Seconds(0.8);
        var wall = EngineObject.FindObjectOfType<Firewall>()!;
        // The bot is set on the wall rather than run into it, which makes the hit independent of
        // speed and lane.
        race.Bot.Transform.Position = wall.Transform.Position + new Vector3(0f, 0.1f, 0f);
        race.F.Seconds(0.3);

        var points = Points(XPSkillBonusType.SKILL_BONUS_FIRE_WALL);
        // If the feat paid nothing, the comparisons below would hold even when no hit was counted.
        Assert.True(points > 0);
        Assert.Equal(points, race.Bonus);
        // Single also requires that exactly one popup is active; the holder may contain inactive
        // ones.
        var shown = race.Bonuses.skillBonusHolder!.GetComponentsInChildren<SkillBonusUI>().Single(p => p.GameObject.ActiveSelf);
        Assert.Equal($"Fire wall hit! +{points}", shown.messageText!.Value);

        var manager = RaceSession.Current.RaceManager;
        manager.playerCompletedRaceHuman(null, RacePosition.FIRST_PLACE, 60f, 0);
        Assert.Contains(XPAwardType.SKILL_BONUS, manager.raceAwardList);
        // Adds up the other awards separately, so the feat's share is what remains: with 100 from
        // the others and 5 from the wall the race must pay 105.
        var others = manager.raceAwardList.Where(a => a != XPAwardType.SKILL_BONUS).Sum(a => IProgression.Instance!.GetXPAmount(a, RacePosition.FIRST_PLACE));
        Assert.Equal(others + points, manager.getRaceXP(RacePosition.FIRST_PLACE));
    }

    [Theory]
    [InlineData("person", PlayMode.PlayAgainstOneBot, true)]
    [InlineData("bot", PlayMode.PlayAgainstOneBot, false)]            // a bot's feats count only in bot-against-bot runs
    [InlineData("person", PlayMode.PlayCoopWithOneBot, false)]        // the co-operative modes count kills, not feats
    public void A_feat_counts_for_the_local_person_outside_the_co_operative_modes(string who, PlayMode mode, bool counted)
    {
        var race = Racing();
        // The mode is changed after the race has started, so the three cases share one set-up and
        // differ in the mode that applies when the feat is reported.
        GameManager.Instance.setPlayMode(mode);
        var runner = who == "person" ? race.Person : race.Bot;
        RaceFeats.Current.report(runner.playerRace, XPSkillBonusType.SKILL_BONUS_TRIP_MINE);
        Assert.Equal(counted ? Points(XPSkillBonusType.SKILL_BONUS_TRIP_MINE) : 0, race.Bonus);
    }

    [Theory]
    [InlineData(9.5, true)]
    [InlineData(10.5, false)]
    public void Two_knock_outs_make_a_double_knock_out_only_within_its_window(double secondsApart, bool awarded)
    {
        var race = Racing();
        var feats = RaceFeats.Current;
        // The first knock-out by itself must earn nothing, which is checked after the wait and
        // just before the second report.
        feats.report(race.Person.playerRace, XPSkillBonusType.SKILL_BONUS_DOUBLE_KILL);
        race.F.Seconds(secondsApart);
        Assert.Equal(0, race.Bonus);
        feats.report(race.Person.playerRace, XPSkillBonusType.SKILL_BONUS_DOUBLE_KILL);
        // The cases put the limit between 9.5 and 10.5 seconds: the second report pays in the
        // first case and leaves the total at zero in the other.
        Assert.Equal(awarded ? Points(XPSkillBonusType.SKILL_BONUS_DOUBLE_KILL) : 0, race.Bonus);
    }

    [Fact]
    public void A_person_who_crosses_the_line_without_having_died_is_untouchable_and_one_who_died_is_not()
    {
        var race = Racing();
        race.Bot.numberOfTimesDiedDuringRace = 1;
        race.Bot.playerRace!.reachedFinishLine();
        race.Person.playerRace!.reachedFinishLine();
        // The total has to equal a single award, so points from the bot's finish would make this
        // fail too.
        Assert.Equal(Points(XPSkillBonusType.SKILL_BONUS_DID_NOT_DIE), race.Bonus);
    }
}
