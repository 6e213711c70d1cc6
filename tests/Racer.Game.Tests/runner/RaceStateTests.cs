/*
 * Checks the placing, finish, awards and abandon rules of a race by stepping a simulated engine
 * and reading the state afterwards. Each test first builds a RaceFixture or calls
 * RaceFixture.Records, because the code under test is reached through shared instances such as
 * RaceSession.Current, PlayerRaceManager.Instance and GameManager.Instance. Tests that need
 * placing or completion then start a TestRaceDriver, spawn runners, run one frame and only then
 * call Go. The award tests spawn no runner and call PlayerRaceManager directly. Places are
 * compared as zero-based numbers, so 0 is first and 3 is fourth.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Runner;

/// <summary>The race state of the runners and of the race, with the test driver standing in for the referee.</summary>
public sealed class RaceStateTests
{
    [Fact]
    public void Every_copy_reports_ready_to_the_master_once()
    {
        var f = new RaceFixture();
        var driver = TestRaceDriver.Start();
        f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f);
        f.Bot(RaceFixture.OnTile(f.Tile(1), 3f, 2f), 0f);
        // Runs more than one frame, so a copy that reported again on a later frame would push the
        // count above two.
        f.Frames(3);
        Assert.Equal(2, driver.ReadyCopies);
    }

    [Fact]
    public void The_race_positions_follow_the_distance_left_ties_keep_their_order_and_a_finisher_keeps_its_place()
    {
        var f = new RaceFixture();
        var driver = TestRaceDriver.Start();
        var tile = f.Tile(1);
        var runners = new[]
        {
            f.Person(RaceFixture.OnTile(tile, 3f), 0f).playerRace!,
            f.Bot(RaceFixture.OnTile(tile, 3f, 2f), 0f, "A").playerRace!,
            f.Bot(RaceFixture.OnTile(tile, 3f, -2f), 0f, "B").playerRace!,
            f.Bot(RaceFixture.OnTile(tile, 6f, -2f), 0f, "C").playerRace!,
        };
        f.Frames(1);
        // Sets the distances by hand and orders the runners at once. No frame runs in between, so
        // the order rests on exactly these numbers.
        void Place(params float[] left)
        {
            for (var i = 0; i < left.Length; i++) runners[i].distanceRemaining = left[i];
            driver.calculateRacePositions();
        }
        int[] Places() => [.. runners.Select(r => (int)r.racePosition)];

        // A and B tie at 200 and stay in spawn order, giving them 0 and 1; C at 250 gets 2 and the
        // person at 300 gets 3.
        Place(300f, 200f, 200f, 250f);
        Assert.Equal([3, 0, 1, 2], Places());
        // With all four level, the order left by the previous call stands, not the spawn order:
        // the person was spawned first but stays last.
        Place(200f, 200f, 200f, 200f);
        Assert.Equal([3, 0, 1, 2], Places());
        // The session's own runner list is sorted too, so its last entry must agree with the last
        // place.
        Assert.True(RaceSession.Current.Runners[^1].IsLastPosition());
        Assert.Same(runners[0], RaceSession.Current.Runners[^1]);

        // The person finished third: it keeps that place whatever the distances say.
        runners[0].raceFinalPosition = RacePosition.THIRD_PLACE;
        // By distance the person would lead with 0 m left, but place 2 is reserved for it. C and B
        // take 1st and 2nd, and A skips the reserved place to land on 3.
        Place(0f, 300f, 100f, 50f);
        Assert.Equal([2, 3, 1, 0], Places());

        // A decoy is ordered with the others but takes no place: the places close up over it.
        runners[1].isDecoy = true;
        // The list comes out as C, B, person, decoy. C and B hold 0 and 1, and the person still
        // holds third although a distance of 0 would put it in front.
        Place(0f, 500f, 100f, 50f);
        Assert.Equal([runners[3], runners[2], runners[0], runners[1]], RaceSession.Current.Runners);
        Assert.Equal([1, 0], new[] { (int)runners[2].racePosition, (int)runners[3].racePosition });
        Assert.Equal(RacePosition.THIRD_PLACE, runners[0].racePosition);
    }

    /// <summary>A runner 30 m before the finish line of Forest's End tile, the race in progress.</summary>
    private static (RaceFixture F, TestRaceDriver Driver, PlayerControl Runner) NearTheFinish(PlayMode mode = PlayMode.PlayAgainstOneBot)
    {
        var f = new RaceFixture(mode: mode);
        var driver = TestRaceDriver.Start();
        var end = f.FirstTile(TileType.End);
        var runner = f.Person(RaceFixture.OnTile(end, 2f), PlayerControl.HeadingOf(end.Transform.Rotation));
        // The first frame of a runner puts it at rest, so calling Go before it would leave the
        // runner idle.
        f.Frames(1);
        f.Go();
        return (f, driver, runner);
    }

    [Fact]
    public void A_lone_runner_that_crosses_the_finish_line_finishes_first_completes_the_race_and_slows_to_a_stop_over_6_metres()
    {
        var (f, driver, runner) = NearTheFinish();
        var race = runner.playerRace!;
        Assert.Equal(RaceStatus.IN_PROGRESS, PlayerRaceManager.Instance.getRaceStatus());
        // One fact, one event: the static name forwards to the race session's, so each listener hears the finish once.
        var bySession = new List<RacePosition>();
        var byName = new List<RacePosition>();
        race.Session.RunnerCrossedFinishLine += (_, place, _) => bySession.Add(place);
        PlayerRace.crossedFinishLine += (_, place, _) => byName.Add(place);
        f.Until(() => race.playerCrossedFinishLine, 5, "the finish");
        // Taken as soon as the finish is seen, while the runner is still moving, to measure the
        // stopping distance from here.
        var at = runner.Transform.Position;
        Assert.Equal([RacePosition.FIRST_PLACE], bySession);
        Assert.Equal(bySession, byName);
        Assert.Equal(RacePosition.FIRST_PLACE, race.raceFinalPosition);
        // Crossing the line takes away control and sets the idle state at once, but movement stays
        // enabled until the slowdown has ended, which is what the next wait relies on.
        Assert.Equal(PlayerCharacterState.Idle, runner.getCharacterState());
        Assert.False(runner.playerControlsEnabled);
        f.Until(() => !runner.playerMovementEnabled, 3, "the stop");
        // The range starts at the full 6 m and leaves 0.6 m for the distance covered between
        // frames.
        Assert.InRange(Vector3.Distance(runner.Transform.Position, at), 6f, 6.6f);
        f.Frames(2);
        Assert.Equal([race], driver.Finished);
        Assert.Equal(RaceStatus.COMPLETED, PlayerRaceManager.Instance.getRaceStatus());
        Assert.True(race.raceDuration > 0f);
        Assert.Equal("Win", MovementTests.AnimatorState(runner));
    }

    [Fact]
    public void A_run_with_jumps_slides_a_death_and_the_finish_logs_no_warning()
    {
        // Opened before the fixture is built, so warnings logged during setup count as well.
        using var log = new Racer.Game.Tests.Core.LogCapture();
        var (f, _, runner) = NearTheFinish();
        runner.RequestJump();
        f.Seconds(1.4);
        runner.startSlide();
        f.Seconds(1);
        runner.killPlayer(DeathType.Obstacle);
        // A killed runner comes back by itself; the finish can only be awaited once it is running
        // again.
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 5, "the resurrection");
        f.Until(() => runner.playerRace!.playerCrossedFinishLine, 5, "the finish");
        // Keeps stepping past the finish so that the slowdown and the completion of the race are
        // also covered by the log check.
        f.Seconds(3);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_runner_finishing_fourth_stops_at_once()
    {
        var (f, _, runner) = NearTheFinish();
        var race = runner.playerRace!;
        // A lone runner would be placed first, so fourth is set by hand and the finish is called
        // directly, before a frame can reorder the places.
        race.racePosition = RacePosition.FOURTH_PLACE;
        race.reachedFinishLine();
        // Read without stepping a frame: fourth place gets no 6 m slowdown, unlike the winner
        // above.
        Assert.False(runner.playerMovementEnabled);
        Assert.Equal(RacePosition.FOURTH_PLACE, race.raceFinalPosition);
        f.Frames(3);
        Assert.Equal("Lose", MovementTests.AnimatorState(runner));
    }

    /// <summary>
    /// Place 0 is a win. Against a player it adds two awards to the one for finishing, while
    /// against a bot the same place earns the finishing award alone.
    /// </summary>
    public static TheoryData<PlayMode, int, XPAwardType[]> Awards => new()
    {
        { PlayMode.PlayAgainstOnePlayer, 0, [XPAwardType.FINISHED_RACE, XPAwardType.WON, XPAwardType.FIRST_WIN_OF_THE_DAY] },
        { PlayMode.PlayAgainstOnePlayer, 1, [XPAwardType.FINISHED_RACE] },
        { PlayMode.PlayAgainstOneBot, 0, [XPAwardType.FINISHED_RACE] },
    };

    [Theory]
    [MemberData(nameof(Awards))]
    public void A_finish_grants_the_awards_of_its_place_and_mode(PlayMode mode, int place, XPAwardType[] awards)
    {
        RaceFixture.Records();
        using var clock = RaceFixture.ClockAtNoon();
        GameManager.Instance.setNetworkService(new Racer.Game.Tests.Core.RecordingNetworkService());
        GameManager.Instance.setPlayMode(mode);
        var manager = PlayerRaceManager.Instance;
        manager.playerCompletedRaceHuman(null, (RacePosition)place, 80f, 0);
        Assert.Equal(awards, manager.raceAwardList);
        // The winning streak depends on the place only: the bot row expects 1 here although it
        // grants no WON award.
        Assert.Equal(place == 0 ? 1 : 0, GameManager.Instance.playerProfile!.getConsecutiveWins());
    }

    [Theory]
    [InlineData(119.0, true)]
    [InlineData(120.0, true)]
    [InlineData(121.0, false)]
    public void A_race_finished_within_two_minutes_of_the_last_is_a_consecutive_race_and_a_second_win_that_day_is_no_first_win(double secondsLater, bool consecutive)
    {
        var engine = RaceFixture.Records();
        // Starting at noon keeps both wins on the same day, since the longest gap is 121 seconds;
        // across midnight the second could be a first win again.
        using var clock = RaceFixture.ClockAtNoon();
        GameManager.Instance.setNetworkService(new Racer.Game.Tests.Core.RecordingNetworkService());
        GameManager.Instance.setPlayMode(PlayMode.PlayAgainstOnePlayer);
        var manager = PlayerRaceManager.Instance;
        manager.playerCompletedRaceHuman(null, RacePosition.FIRST_PLACE, 80f, 0);
        Assert.DoesNotContain(XPAwardType.CONSECUTIVE_RACE, manager.raceAwardList);
        // Read before the next race starts, because the start empties the award list that the XP
        // is summed from.
        var first = manager.getRaceXP(RacePosition.FIRST_PLACE);
        engine.RunSeconds(secondsLater, 0.5);
        // Starting the second race clears the first one's awards. Without this,
        // FIRST_WIN_OF_THE_DAY would still be listed and the check for its absence would fail.
        manager.setRaceStatus(RaceStatus.IN_PROGRESS);
        manager.playerCompletedRaceHuman(null, RacePosition.FIRST_PLACE, 80f, 0);
        Assert.Equal(consecutive, manager.raceAwardList.Contains(XPAwardType.CONSECUTIVE_RACE));
        Assert.DoesNotContain(XPAwardType.FIRST_WIN_OF_THE_DAY, manager.raceAwardList);
        Assert.Contains(XPAwardType.WON, manager.raceAwardList);
        Assert.Equal(2, GameManager.Instance.playerProfile!.getConsecutiveWins());
        var progression = ProgressionManager.Instance!;
        Assert.Equal(manager.raceAwardList.Sum(a => progression.GetXPAmount(a, RacePosition.FIRST_PLACE)), manager.getRaceXP(RacePosition.FIRST_PLACE));
        Assert.True(first > 0);
    }

    [Fact]
    public void A_race_that_starts_empties_the_award_list_and_repeating_a_status_announces_nothing()
    {
        RaceFixture.Records();
        var manager = PlayerRaceManager.Instance;
        manager.grantXPAward(XPAwardType.DNF_BUT_STILL_IN_GAME);
        // Granting the same award twice must leave a single entry.
        manager.grantXPAward(XPAwardType.DNF_BUT_STILL_IN_GAME);
        Assert.Single(manager.raceAwardList);
        var heard = new List<RaceStatus>();
        PlayerRaceManager.raceStatusChanged += heard.Add;
        manager.setRaceStatus(RaceStatus.IN_PROGRESS);
        Assert.Empty(manager.raceAwardList);
        manager.setRaceStatus(RaceStatus.COMPLETED);
        manager.setRaceStatus(RaceStatus.COMPLETED);
        Assert.Equal([RaceStatus.IN_PROGRESS, RaceStatus.COMPLETED], heard);
    }

    [Fact]
    public void Leaving_a_race_reports_the_abandon_with_this_races_place_and_time()
    {
        var f = new RaceFixture();
        var driver = TestRaceDriver.Start();
        var tile = f.Tile(1);
        var person = f.Person(RaceFixture.OnTile(tile, 3f), 0f);
        // The bot starts 9 m ahead, which makes the person second when it leaves.
        var bot = f.Bot(RaceFixture.OnTile(tile, 12f), 0f);
        f.Frames(1);
        f.Go();
        f.Seconds(3);
        Assert.Equal(RacePosition.SECOND_PLACE, person.playerRace!.racePosition);
        var reports = new List<AnalyticsUtilities.AnalyticsEndOfRace>();
        PlayerRaceManager.analyticsEndActionPhase += reports.Add;
        // The state changes before the runner is destroyed, so the removal happens with the game
        // already out of the race.
        GameManager.Instance.setGameState(GameState.Matchmaking);
        EngineObject.Destroy(person.GameObject);
        f.Frames(1);
        var report = Assert.Single(reports);
        // The 1 is zero-based second place, the one held on leaving. The leaver's own record is
        // set to DEFEAT, so the report has to carry the earlier place.
        Assert.Equal(("ABANDONNED", 1), (report.result, report.racePosition));
        Assert.InRange(report.timeRace, 3f, 3.3f);
        Assert.Equal(1, GameManager.Instance.playerStatistics!.getStatisticData(StatisticDataType.RACES_ABANDONED));
        Assert.Contains(RaceSession.Current.Leavers, r => r.racePosition == RacePosition.DEFEAT && r.isLocalPlayer);
        // The remaining runner is given the win without reaching the line.
        Assert.Equal(RacePosition.FIRST_PLACE, bot.playerRace!.raceFinalPosition);
    }

    [Fact]
    public void The_power_boost_and_the_last_minute_rush_apply_once_and_a_boost_on_at_the_finish_stays_on()
    {
        var (f, _, runner) = NearTheFinish();
        var race = runner.playerRace!;
        var run = runner.playerRun!;
        var view = runner.View!;
        view.Rpc("activatePowerBoostRPC", RpcTarget.AllViaServer);
        // Each call is sent twice to show that the repeat adds neither a second multiplier nor a
        // second power state request.
        view.Rpc("activatePowerBoostRPC", RpcTarget.AllViaServer);
        view.Rpc("LastMinuteRushRPC", RpcTarget.AllViaServer);
        view.Rpc("LastMinuteRushRPC", RpcTarget.AllViaServer);
        f.Frames(1);
        Assert.True(race.isPowerBoostActivated());
        Assert.Single(run.activeSpeedMultipliersList, m => m.type == SpeedMultiplierType.Power_Speed_Boost);
        Assert.Equal([PowerState.EMERGENCY, PowerState.LASTMINUTERUSH], runner.playerPower!.powerStateRequesterList);
        f.Until(() => race.playerCrossedFinishLine, 5, "the finish");
        // Longer than the 16 seconds a boost lasts, so it would have run out by now had the finish
        // not kept it on.
        f.Seconds(17);
        Assert.True(race.isPowerBoostActivated());
    }

    [Fact]
    public void A_power_boost_ends_after_16_seconds()
    {
        var f = new RaceFixture();
        var runner = f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f);
        f.Frames(1);
        runner.View!.Rpc("activatePowerBoostRPC", RpcTarget.AllViaServer);
        // 15.9 and then 16.1 seconds bracket the end of the boost. Ending it must also withdraw
        // its power state request and its speed multiplier.
        f.Seconds(15.9);
        Assert.True(runner.playerRace!.isPowerBoostActivated());
        f.Seconds(0.2);
        Assert.False(runner.playerRace.isPowerBoostActivated());
        Assert.Empty(runner.playerPower!.powerStateRequesterList);
        Assert.Null(runner.playerRun!.getActiveSpeedMultiplierByType(SpeedMultiplierType.Power_Speed_Boost));
    }
}
