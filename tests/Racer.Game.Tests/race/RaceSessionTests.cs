/*
 * Exercises the race session as a piece of per-engine state: starting, completing and beginning a
 * race, the status events and log lines that go with it, and the registered referee and HUD. A
 * test first lets a fixture or builder set up the current engine, then takes RaceSession.Current,
 * because that property follows whichever engine is current. InfoLines listens to the log so that
 * a test can compare exact status lines, reason included. The later tests follow the HUD through a
 * new race scene, its own destruction and the countdown that ends a race.
 */
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Tests.Runner;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Race;

/// <summary>The race session: one per engine, and the one writer of the race status.</summary>
public sealed class RaceSessionTests
{
    /// <summary>Every info line the log gets while it lives.</summary>
    private sealed class InfoLines : IDisposable
    {
        /// <summary>
        /// The log event is static, so the handler outlives the test unless it is taken off again.
        /// Callers hold this object with "using" for that reason.
        /// </summary>
        public InfoLines() => Log.Written += OnWritten;

        public List<string> Lines { get; } = [];

        public void Dispose() => Log.Written -= OnWritten;

        private void OnWritten(LogLevel level, string message)
        {
            // Other log lines are dropped, so the exact comparisons don't depend on what else is
            // logged. The lock keeps two threads that log at once from adding to the list
            // together.
            if (message.StartsWith("Race status", StringComparison.Ordinal)) lock (Lines) Lines.Add(message);
        }
    }

    [Fact]
    public void Each_engine_has_its_own_race()
    {
        var first = Fresh.Start();
        var race = RaceSession.Current;
        race.StartRace("test");
        // Making a second engine current changes what RaceSession.Current returns. The started
        // race stays with the first engine and must still be IN_PROGRESS when that engine is
        // current again.
        var second = new Engine().MakeCurrent();
        Assert.NotSame(race, RaceSession.Current);
        Assert.Equal(RaceStatus.NOT_STARTED, RaceSession.Current.Status);
        Assert.NotSame(PlayerRaceManager.Instance, race.RaceManager);
        first.MakeCurrent();
        Assert.Same(race, RaceSession.Current);
        Assert.Equal(RaceStatus.IN_PROGRESS, RaceSession.Current.Status);
        second.Shutdown();
    }

    [Fact]
    public void Every_change_of_status_is_logged_with_its_reason_and_announced_once_and_a_repeat_is_silent()
    {
        RaceFixture.Records();
        var race = RaceSession.Current;
        var heard = new List<RaceStatus>();
        var announced = new List<RaceStatus>();
        race.StatusChanged += heard.Add;
        PlayerRaceManager.raceStatusChanged += announced.Add;
        // An award is granted before the start, so the empty award list after StartRace shows that
        // the start cleared it.
        race.RaceManager.grantXPAward(XPAwardType.DNF_BUT_STILL_IN_GAME);
        // Capturing starts after the fixture is built, which keeps the fixture's own status lines
        // out of the expected three.
        using var log = new InfoLines();

        race.StartRace("the countdown ended");
        Assert.Empty(race.RaceManager.raceAwardList); // a race that starts has earned nothing yet
        race.StartRace("again");
        race.Complete("every runner has finished");
        race.Begin("a race scene is built");

        // Four calls give three entries: the second StartRace finds the race already IN_PROGRESS
        // and changes nothing.
        Assert.Equal([RaceStatus.IN_PROGRESS, RaceStatus.COMPLETED, RaceStatus.NOT_STARTED], heard);
        Assert.Equal(heard, announced);
        Assert.Equal(
            [
                "Race status NOT_STARTED -> IN_PROGRESS: the countdown ended.",
                "Race status IN_PROGRESS -> COMPLETED: every runner has finished.",
                "Race status COMPLETED -> NOT_STARTED: a race scene is built.",
            ],
            log.Lines);
    }

    [Fact]
    public void A_new_race_scene_forgets_the_last_races_runners_leavers_and_handles()
    {
        Fresh.Start();
        LocalizationManager.Instance.initialize();
        var (referee, hud) = RaceSessionBuilder.Build();
        var race = RaceSession.Current;
        Assert.Same(referee, race.Referee);
        Assert.Same(hud, race.Hud);
        Assert.Same(hud, Racer.Game.Track.TrackServices.Current.Hud);
        // Leavers, paused spells and a started race are put in place first; without them the
        // checks after Begin would pass on an untouched session.
        race.Leavers.Add(new RacePositionAndCP("Gone", RacePosition.DEFEAT, 0));
        race.SpellsPaused = true;
        race.StartRace("test");

        race.Begin("the next race scene is built");
        Assert.Empty(race.Leavers);
        Assert.Empty(race.Runners);
        Assert.Null(race.RegisteredHud);
        // The two properties differ after Begin: RegisteredHud answers null, while Hud throws with
        // a message that says there is none.
        Assert.Contains("no HUD", Assert.Throws<InvalidOperationException>(() => race.Hud).Message);
        Assert.Null(Racer.Game.Track.TrackServices.Current.Hud);
        Assert.False(race.SpellsPaused);
        Assert.Equal(RaceStatus.NOT_STARTED, race.Status);
    }

    [Fact]
    public void The_scenes_hud_destroyed_with_its_scene_leaves_the_runners_a_hud_that_shows_nothing()
    {
        Fresh.Start();
        LocalizationManager.Instance.initialize();
        var (_, hud) = RaceSessionBuilder.Build();
        var race = RaceSession.Current;
        EngineObject.Destroy(hud.GameObject);
        Engine.Current.RunFrames(1, 1.0 / 30.0);

        Assert.Same(NoRunnerHud.Instance, race.Hud);
        Assert.Null(Racer.Game.Track.TrackServices.Current.Hud);
        Assert.Same(NoRunnerHud.Instance, IRaceCardHud.Current);
    }

    [Fact]
    public void The_hud_completes_the_race_through_the_session_when_the_end_of_race_countdown_runs_out()
    {
        Fresh.Start();
        LocalizationManager.Instance.initialize();
        var (_, hud) = RaceSessionBuilder.Build();
        var race = RaceSession.Current;
        race.StartRace("test");
        using var log = new InfoLines();
        // No frame runs between this call and the checks, so the status must change inside the
        // call itself.
        hud.endOfRaceSlowdown();
        Assert.Equal(RaceStatus.COMPLETED, race.Status);
        Assert.Equal(["Race status IN_PROGRESS -> COMPLETED: the end-of-race countdown ran out."], log.Lines);
    }
}
