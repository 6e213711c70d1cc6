/*
 * Takes races to their end through the HUD, race manager and results screen, and compares the
 * player's stored records before and after. Race opens the stores and sets mode and points, then
 * Scene builds the HUD, fills the session and starts it. From there a test reports a finish,
 * passes the place order through Results, asks the HUD for the screen and runs engine time,
 * because the screen opens after a delay. Tests that check persistence open a second Race on the
 * restarted store and compare its records with the snapshot taken earlier.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Tests.Runner;
using Racer.Game.Ui;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Economy;

/// <summary>
/// The results screen of a race over the real records: what each way out of a race (a finish, the end-of-race
/// countdown, an abandon, a bot-against-bot run) credits, and that nothing is credited twice, neither by a second
/// showing, a leave after the results, a repeated finish report nor after a restart; a rematch credits its own race.
/// </summary>
public sealed class RaceResultsTests
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// Bots and leavers get the same points as the local player, so the expected change follows
    /// from the place and not from a difference in rating.
    /// </summary>
    private const int StartCp = 1000;

    /// <summary>
    /// Holds what one race scene needs. The profile, inventory, statistics and session are looked
    /// up in the singletons at each use, so a World shows the current game state and not that of
    /// the moment it was made; take a Records snapshot before opening another race.
    /// </summary>
    private sealed class World
    {
        public required LootBoxWorld Boxes;
        public required HUDMultiplayer Hud;
        public required CompetitionResultsHandler Screen;
        public required List<PlayerRace> Runners;
        public Engine Engine => Boxes.Engine;
        public PlayerProfile Profile => GameManager.Instance.playerProfile!;
        public PlayerInventory Inventory => GameManager.Instance.playerInventory!;
        public PlayerStatistics Statistics => GameManager.Instance.playerStatistics!;
        public RaceSession Session => RaceSession.Current;

        /// <summary>
        /// The tuple compares by value, so one Assert.Equal covers all six records. Entries of
        /// lootBoxesOwned in state NOT_INITIALIZED are not counted as boxes.
        /// </summary>
        public (int Xp, int Cp, int Coins, int Completed, int Abandoned, int Boxes) Records() =>
            (Profile.getTotalXPEarned(), Profile.getCompetitivePoints(), Inventory.getCoinBalance(),
             Statistics.getStatisticData(StatisticDataType.RACES_COMPLETED), Statistics.getStatisticData(StatisticDataType.RACES_ABANDONED),
             Inventory.lootBoxesOwned.Count(b => b.lootBoxState != LootBoxState.NOT_INITIALIZED));
    }

    /// <summary>A ranked race of the local player "Me" against bots, each holding <see cref="StartCp"/> points at the start.</summary>
    private static World Race(PlayMode mode = PlayMode.PlayAgainstOnePlayer, RecordingStore? store = null, int bots = 1)
    {
        var boxes = LootBoxWorld.Open(store: store);
        GameManager.Instance.setNetworkService(new RecordingNetworkService());
        GameManager.Instance.setPlayMode(mode);
        var profile = GameManager.Instance.playerProfile!;
        // Only a new world is given starting points. With a store passed in, the profile must show
        // what was saved, and setting StartCp here would hide a lost or doubled change.
        if (store == null)
        {
            profile.setCompetitivePoints(StartCp, true);
            profile.setCurrentLeague((int)LeagueManager.Instance!.getLeagueByPoints(StartCp), true);
        }
        return Scene(boxes, bots);
    }

    /// <summary>The race scene's HUD and results over the runners (new ones, or those of the race before for a rematch in the same room).</summary>
    private static World Scene(LootBoxWorld boxes, int bots, List<PlayerRace>? again = null)
    {
        var (_, hud) = RaceSessionBuilder.Build();
        var names = new[] { "Me" }.Concat(Enumerable.Range(1, bots).Select(i => "Bot" + i)).ToArray();
        var runners = again ?? OfflineRunners.Make(names);
        // Runners taken over from an earlier race still carry its place and finish flags, which
        // would make the new race look finished already.
        foreach (var r in runners)
        {
            r.raceFinalPosition = RacePosition.NOT_SET_1;
            r.raceFinalPositionReceivedFromMaster = r.playerCrossedFinishLine = false;
        }
        var session = RaceSession.Current;
        session.Runners.Clear();
        session.Runners.AddRange(runners);
        // Index 0 is the local player for the HUD, the session and the tests, which pass runner
        // indexes to Results.
        session.LocalRunner = hud.localPlayerRace = runners[0];
        // Bots reused in a rematch already have a brain and are skipped. The brain is left
        // disabled: the tests need a runner that has one, not one that acts.
        foreach (var bot in runners.Skip(1).Where(b => b.playerAI == null))
        {
            var brain = new GameObject("Brain " + bot.userName).AddComponent<PlayerAI>();
            brain.Enabled = false;
            bot.playerAI = brain;
        }
        var level = LevelManager.Instance;
        // Rows are added by name, so without the clearing a rematch would add a second row for
        // each runner.
        level.clearPlayerMatchData();
        foreach (var name in names) level.addPlayerMatchData(new PlayerMatchData(name, -1, 1, 0, StartCp));
        session.StartRace("the test's race starts");
        boxes.Engine.RunFrames(1, Frame);
        return new World { Boxes = boxes, Hud = hud, Screen = (CompetitionResultsHandler)hud.resultScreen!.GetComponent<CompetitionResultsHandler>()!, Runners = runners };
    }

    /// <summary>The master's results in place order, then the screen after the HUD's delay.</summary>
    private static void Results(World w, params int[] placeOrder)
    {
        // The arguments are indexes into Runners with the winner first, so (1, 0) puts the bot
        // ahead of the local player. A runner left out gets no place from this call.
        var ids = placeOrder.Select(i => w.Runners[i].View!.ViewId).ToArray();
        // Durations follow the place, 80 s for the first, 81 s for the second and so on. They are
        // set before the HUD call and are the times the ribbons show.
        for (var k = 0; k < ids.Length; k++) w.Runners[placeOrder[k]].raceDuration = 80f + k;
        // Any count but two goes through the four-place call, where ElementAtOrDefault fills the
        // places nobody took.
        if (ids.Length == 2) w.Hud.RaceResultsTwoPlayers(ids[0], ids[1]);
        else w.Hud.RaceResultsFourPlayers(ids[0], ids.ElementAtOrDefault(1), ids.ElementAtOrDefault(2), ids.ElementAtOrDefault(3));
    }

    /// <summary>The local runner crosses the line at <paramref name="place"/>: the finish report, the results, the screen.</summary>
    private static void Finish(World w, int place)
    {
        var me = w.Runners[0];
        me.playerCrossedFinishLine = true;
        w.Session.RaceManager.playerCompletedRaceHuman(null, (RacePosition)place, 80f, 0);
        // The two orders fit a race of two only, so place must be 0 or 1.
        Results(w, place == 0 ? [0, 1] : [1, 0]);
        w.Hud.displayResultsAndEmotesScreen(0.25f);
        // One second is well past the 0.25 s delay, so the screen has opened and granted its
        // rewards by the time the caller reads them.
        w.Engine.RunSeconds(1, Frame);
    }

    /// <summary>The ways a ranked one-against-one race can give its rewards again that must not: all of them, in turn.</summary>
    private static void TryToCreditAgain(World w)
    {
        // Each step takes another route to the rewards: a repeated finish report, a second
        // showing, the screen object switched off and on, a direct grant, and an abandon after the
        // results. The method asserts nothing itself; callers compare Records with their snapshot
        // afterwards.
        w.Session.RaceManager.playerCompletedRaceHuman(null, w.Runners[0].raceFinalPosition, 80f, 0);
        w.Hud.displayResultsAndEmotesScreen(0f);
        w.Engine.RunSeconds(0.5, Frame);
        w.Hud.resultScreen!.SetActive(false);
        w.Hud.resultScreen.SetActive(true);
        w.Screen.GrantCompetitonRewards(w.Runners[0], w.Screen.playersList);
        w.Session.RaceManager.playerAbandonedRace(RacePosition.DEFEAT, 90f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_finished_race_credits_its_rewards_once_and_they_survive_a_restart(int place)
    {
        var w = Race();
        var before = w.Records();
        // Read before the finish, because the amount depends on the current league and the race
        // changes the points that leagues are chosen by.
        var coins = LeagueManager.Instance!.GetLeagueSoftCurrencyDependingOfRacePosition(w.Profile.getCurrentLeague(), (RacePosition)place);
        Finish(w, place);
        var after = w.Records();
        var rewards = w.Screen.Granted!;
        Assert.True(rewards.Experience > 0);
        Assert.Equal(w.Session.RaceManager.getRaceXP((RacePosition)place), rewards.Experience);
        // Two runners at equal points: the winner gains 30, the loser loses 20; only the winner is paid coins and a box.
        Assert.Equal(place == 0 ? 30 : -20, rewards.CompetitivePoints);
        // For the winner this means 1030 points, the league's coins and one more box; for the
        // loser 980 points with coins and boxes unchanged. Both gain the XP and one completed
        // race, and neither counts as an abandon.
        Assert.Equal(
            (before.Xp + rewards.Experience, StartCp + (place == 0 ? 30 : -20), before.Coins + (place == 0 ? coins : 0), before.Completed + 1, before.Abandoned, before.Boxes + (place == 0 ? 1 : 0)),
            after);
        Assert.Equal(place == 0, rewards.LootBox != LootBoxType.NONE);

        TryToCreditAgain(w);
        Assert.Equal(after, w.Records());

        // The second world reads from the restarted store, so equality shows that the credit was
        // saved and that loading does not apply it again.
        var restarted = Race(store: w.Boxes.Store.Restart());
        Assert.Equal(after, restarted.Records());
    }

    [Theory]
    [InlineData("first")]
    [InlineData("second")]
    [InlineData("abandoned")]
    public void From_the_finish_to_the_results_a_kill_at_any_write_leaves_the_race_wholly_uncredited_or_wholly_credited(string way)
    {
        var w = Race();
        // Saving first writes out what the set-up changed, so the flushes counted from here on
        // belong to the way out of the race.
        PlayerStatsManager.Instance.savePlayerStats();
        var flushes = w.Boxes.Store.Flushes.Count;
        var before = w.Records();
        if (way == "abandoned") w.Runners[0].GameObject.SetActive(false);
        else Finish(w, way == "first" ? 0 : 1);
        // Without this check a race that credited nothing would pass, as it would have no credit
        // to split.
        Assert.NotEqual(before, w.Records());
        Assert.Empty(w.Boxes.Store.SplitsSince(flushes));
    }

    [Fact]
    public void The_end_of_race_countdown_credits_a_runner_short_of_the_line_once_at_DEFEAT()
    {
        var w = Race();
        var before = w.Records();
        // Only the bot is listed, so the local runner is still without a place when the countdown
        // starts.
        Results(w, 1);
        w.Hud.endOfRaceSlowdown();
        w.Engine.RunSeconds(3, Frame);

        var rewards = w.Screen.Granted!;
        Assert.Equal(RacePosition.DEFEAT, rewards.Place);
        Assert.Contains(XPAwardType.DNF_BUT_STILL_IN_GAME, w.Session.RaceManager.raceAwardList);
        // The award for not finishing is the whole experience; a finish award on top would make
        // the sum larger.
        Assert.Equal(ProgressionManager.Instance!.GetXPAmount(XPAwardType.DNF_BUT_STILL_IN_GAME, RacePosition.DEFEAT), rewards.Experience);
        var after = w.Records();
        // The completed and abandoned counts are left out of this comparison. Points fall by the
        // same 20 as for a loser who did cross the line.
        Assert.Equal((before.Xp + rewards.Experience, StartCp - 20, before.Coins, before.Boxes), (after.Xp, after.Cp, after.Coins, after.Boxes));

        // Leaving the results (the runner never crossed the line) is no abandon.
        TryToCreditAgain(w);
        Assert.Equal(after, w.Records());
        Assert.Equal(after, Race(store: w.Boxes.Store.Restart()).Records());
    }

    [Fact]
    public void An_abandon_takes_its_points_once_and_no_results_follow()
    {
        var w = Race();
        var before = w.Records();
        // The local runner goes away mid-race, as leaving the race does.
        w.Runners[0].GameObject.SetActive(false);
        var after = w.Records();
        // An abandon costs the 20 points of a defeat and raises the abandoned count, but gives no
        // XP and no completed race.
        Assert.Equal((StartCp - 20, before.Abandoned + 1, before.Xp, before.Completed), (after.Cp, after.Abandoned, after.Xp, after.Completed));

        // The second report names another place and time, yet must change nothing because the race
        // has already been settled by the first.
        w.Session.RaceManager.playerAbandonedRace(RacePosition.SECOND_PLACE, 41f);
        Results(w, 1);
        w.Hud.displayResultsAndEmotesScreen(0f);
        w.Engine.RunSeconds(1, Frame);
        Assert.Null(w.Screen.Granted);
        Assert.Equal(after, w.Records());
        Assert.Equal(after, Race(store: w.Boxes.Store.Restart()).Records());
    }

    [Fact]
    public void A_bot_against_bot_race_credits_the_player_nothing()
    {
        var w = Race(PlayMode.PlayBotAgainstBot, bots: 2);
        var me = w.Runners[0];
        // Scene gives brains to the bots only, so the local runner gets one here to make it a
        // bot-driven entry as well.
        var brain = new GameObject("Brain Me").AddComponent<PlayerAI>();
        brain.Enabled = false;
        me.playerAI = brain;
        var before = w.Records();
        // The local runner comes second of three, so it is not the last place, which earns no
        // coins anyway, that keeps the rewards away.
        Results(w, 1, 0, 2);
        w.Hud.displayResultsAndEmotesScreen(0f);
        w.Engine.RunSeconds(1, Frame);
        // Three ribbons show that the screen did open, so the missing grant is a decision and not
        // a screen that never appeared.
        Assert.Equal(3, w.Screen.RibbonsShown.Count);
        Assert.Null(w.Screen.Granted);
        Assert.Equal(before, w.Records());
    }

    /// <summary>
    /// Keeps the calls in the order they came, so a test can check both their number and their
    /// sequence.
    /// </summary>
    private sealed class BotEmotesProbe : IBotEmotes
    {
        public readonly List<string> Calls = [];

        public void ResultsDisplayed() => Calls.Add("shown");

        public void CancelEmote() => Calls.Add("cancelled");
    }

    [Fact]
    public void The_screen_tells_its_bot_emotes_once_when_it_opens_and_the_way_out_cancels_the_pending_one()
    {
        var w = Race();
        var probe = new BotEmotesProbe();
        // Planted before the finish, because the screen reports to its handler when it opens.
        w.Screen.botEmoteHandler = probe;
        Finish(w, 0);
        Assert.Equal(["shown"], probe.Calls);
        w.Hud.displayResultsAndEmotesScreen(0f);
        w.Engine.RunSeconds(0.5, Frame);
        Assert.Equal(["shown"], probe.Calls);
        w.Screen.OnClickContinue();
        w.Engine.RunFrames(2, Frame);
        Assert.Equal(["shown", "cancelled"], probe.Calls);
    }

    [Fact]
    public void A_rematch_credits_its_own_race_once()
    {
        var w = Race();
        Finish(w, 0);
        var first = w.Records();
        // The same runners are passed on, as in a rematch. A guard against double credit that was
        // tied to the runners and not to the race would wrongly block this second finish.
        var rematch = Scene(w.Boxes, 1, w.Runners);
        Finish(rematch, 0);
        var second = rematch.Records();
        Assert.True(second.Xp > first.Xp);
        Assert.Equal(first.Completed + 1, second.Completed);
        TryToCreditAgain(rematch);
        Assert.Equal(second, rematch.Records());
    }

    /// <summary>
    /// Places count from 0, and entries are runners plus leavers. In { 1, 1, 0 } the only runner
    /// left counts as first of two, so it is not treated as last and earns both box and coins.
    /// </summary>
    public static TheoryData<int, int, int, bool, bool> Places => new()
    {
        // runners, leavers, local place, box, coins
        { 2, 0, 0, true, true },
        { 2, 0, 1, false, false },
        { 4, 0, 1, true, true },
        { 4, 0, 2, false, true },
        { 4, 0, 3, false, false },
        { 3, 1, 1, true, true },
        { 1, 1, 0, true, true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_upper_half_earns_a_box_and_all_but_the_last_coins_with_leavers_counted(int runners, int leavers, int place, bool box, bool coins)
    {
        var w = Race(bots: runners - 1);
        for (var i = 0; i < leavers; i++) w.Session.Leavers.Add(new RacePositionAndCP("Gone" + i, RacePosition.DEFEAT, StartCp));
        var order = Enumerable.Range(1, runners - 1).ToList();
        // The list holds the bots' indexes, and inserting 0 puts the local runner at the wanted
        // place: four runners and place 2 give [1, 2, 0, 3].
        order.Insert(place, 0);
        w.Session.RaceManager.playerCompletedRaceHuman(null, (RacePosition)place, 80f, 0);
        Results(w, [.. order]);
        w.Hud.displayResultsAndEmotesScreen(0f);
        w.Engine.RunSeconds(1, Frame);

        var rewards = w.Screen.Granted!;
        Assert.Equal(runners + leavers, rewards.Entries);
        Assert.Equal(box, rewards.LootBox != LootBoxType.NONE);
        Assert.Equal(coins, rewards.Coins > 0);
        Assert.Equal(box, w.Screen.lootBoxReward!.ActiveSelf);
        Assert.Equal(coins, w.Screen.softCurrencyReward!.ActiveSelf);
        Assert.True(w.Screen.xpReward!.ActiveSelf);
    }

    [Fact]
    public void The_ribbons_list_places_with_the_players_row_marked_and_the_winner_crowned()
    {
        var w = Race(bots: 3);
        w.Session.RaceManager.playerCompletedRaceHuman(null, RacePosition.SECOND_PLACE, 80f, 0);
        // Bot3 is left out of the order, so it must come last, marked as a defeat and with "-" for
        // its time.
        Results(w, 2, 0, 1);
        w.Hud.displayResultsAndEmotesScreen(0f);
        w.Engine.RunSeconds(1, Frame);

        var ribbons = w.Screen.RibbonsShown;
        Assert.Equal(["Bot2", "Me", "Bot1", "Bot3"], ribbons.Select(r => r._name!.Value));
        Assert.Equal(["1st", "2nd", "3rd", "Defeat"], ribbons.Select(r => r._positionText!.Value));
        Assert.Equal([true, false, false, false], ribbons.Select(r => r._crown!.ActiveSelf));
        Assert.Equal([false, true, false, false], ribbons.Select(r => r._glowBackground!.ActiveSelf));
        Assert.Equal([false, false, false, true], ribbons.Select(r => r._inactiveBGIcon!.ActiveSelf));
        // The player's row shows 81.00 s although 80 was reported above: the time comes from the
        // runner's raceDuration, which Results set by place.
        Assert.Equal(["80.00 s", "81.00 s", "82.00 s", "-"], ribbons.Select(r => r._time!.Value));
        // Four entries in six ribbons start at the second.
        Assert.Same(w.Screen._ribbonList_2_6_players[1], ribbons[0]);
        // Second of four already counts towards the streak.
        Assert.Equal("1", w.Screen.winStreakValue!.Value);
        Assert.Equal("+13", w.Screen.competitionPointValue!.Value);
        Assert.Same(w.Screen.getEmoteSlotForPlayerNamed("Bot1"), ribbons[2]._emote);
    }

    [Fact]
    public void Two_players_of_one_name_each_show_their_own_time()
    {
        var w = Race(bots: 1);
        // With equal names, a time looked up by name would show the same value in both rows; each
        // row has to take it from its own runner.
        w.Runners[1].GameObject.Name = w.Runners[0].GameObject.Name;
        w.Session.RaceManager.playerCompletedRaceHuman(null, RacePosition.SECOND_PLACE, 81f, 0);
        Results(w, 1, 0);
        w.Hud.displayResultsAndEmotesScreen(0f);
        w.Engine.RunSeconds(1, Frame);

        Assert.Equal(["80.00 s", "81.00 s"], w.Screen.RibbonsShown.Select(r => r._time!.Value));
    }

    /// <summary>
    /// The result counts from 1: four entries in six ribbons give 2, the ribbon at list index 1,
    /// and a full panel gives 1.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 6)]
    [InlineData(6, 2, 3)]
    [InlineData(6, 3, 2)]
    [InlineData(6, 4, 2)]
    [InlineData(6, 5, 1)]
    [InlineData(6, 6, 1)]
    [InlineData(8, 7, 1)]
    [InlineData(8, 8, 1)]
    public void The_entries_sit_in_the_middle_of_their_panel(int ribbons, int entries, int first) =>
        Assert.Equal(first, CompetitionResultsHandler.FirstIndex(ribbons, entries));

    [Theory]
    [InlineData(5, "+5")]
    [InlineData(-17, "-17")]
    [InlineData(0, "0")]
    public void Points_are_signed_and_none_is_a_plain_0(int change, string text) => Assert.Equal(text, ResultsHandler.SignedPoints(change));
}
