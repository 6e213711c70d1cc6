/*
 * Drives the death dissolve and respawn rebuild through the runner's visuals, and reads the
 * results from shader inputs, the helper's state and the two callbacks. A usual run starts the
 * dissolve, lets time pass, then asks for the rebuild, which calls start at once and resume later,
 * before the effect has ended. Dissolved and Respawn set up those two stages, and Calls collects
 * callback times on the engine's clock. Other tests cover overlapping rebuilds, a respawn with no
 * dissolve before it, the death camera, and a real death driven by the runner itself.
 */
using Racer.Game.Runner;
using Racer.Game.Runner.Effects;

namespace Racer.Game.Tests.Runner.Presentation;

/// <summary>The dissolve where a runner dies and the rebuild where it comes back, on the effect's own timeline.</summary>
public sealed class DeathTeleportTests
{
    /// <summary>
    /// Times are kept in lists, not single values, so a callback that fires twice shows up as a
    /// second entry.
    /// </summary>
    private sealed class Calls
    {
        public readonly List<double> Starts = [];
        public readonly List<double> Resumes = [];
    }

    /// <summary>
    /// Returns a race whose runner has been dissolving for the given time, with an empty Calls for
    /// the rebuild to come. The default of 2 s is long enough for the dissolve threshold to reach
    /// 1; a shorter time leaves the dissolve unfinished.
    /// </summary>
    private static (PresentationRace Race, DeathTeleportHelper Helper, Calls Calls) Dissolved(double after = 2.0)
    {
        var race = new PresentationRace();
        var v = race.Visuals;
        var helper = v.DeathTeleportInstance!;
        Assert.False(helper.GameObject.ActiveSelf);
        v.OnDeathTeleportAnimation(race.Runner.Transform.Position, race.Runner.Transform.Position);
        race.Seconds(after);
        return (race, helper, new Calls());
    }

    /// <summary>
    /// The clock is read inside the callbacks, so each entry is the time of the call, not of the
    /// request.
    /// </summary>
    private static void Respawn(PresentationRace race, Calls calls, Vector3 at)
    {
        var clock = race.F.Engine.Time;
        race.Visuals.RespawnTeleportAnimation(at, Quaternion.Identity, () => calls.Starts.Add(clock.Time), () => calls.Resumes.Add(clock.Time));
    }

    [Fact]
    public void The_body_dissolves_and_is_rebuilt_at_the_respawn_point_calling_start_at_once_and_resume_once_when_it_reappears()
    {
        var race = new PresentationRace();
        var v = race.Visuals;
        var helper = v.DeathTeleportInstance!;
        var death = race.Runner.Transform.Position;
        v.OnDeathTeleportAnimation(death, death);
        Assert.True(helper.GameObject.ActiveSelf);
        race.Frames(1);
        Assert.Equal(1f, race.InputOnAll("_ActivateDeathTeleport"));
        Assert.Equal(0f, race.Input("_InverseDissolve"));
        race.Seconds(1.0);
        Assert.InRange(race.Input("_DissolveThreshold"), 0.1f, 0.5f);
        race.Seconds(1.0);
        Assert.Equal(1f, race.Input("_DissolveThreshold"));
        Assert.Equal(1f, race.Input("_TeleportOverlay"));

        var calls = new Calls();
        var clock = race.F.Engine.Time;
        var respawn = death + new Vector3(0f, 0f, 12f);
        var t0 = clock.Time;
        Respawn(race, calls, respawn);
        // No frame has run since the request, so start must have been called from within it.
        Assert.Equal([t0], calls.Starts);
        race.Frames(1);
        // The rebuild runs the same threshold from 0 again with the inverse flag set; without the
        // flag a threshold of 0 would mean an untouched body, as it does when a dissolve begins.
        Assert.Equal(1f, race.Input("_InverseDissolve"));
        Assert.Equal(0f, race.Input("_DissolveThreshold"));
        double? arrived = null, ended = null;
        // Keeps the first frame at which each event is seen, as an offset from t0. The 4 s window
        // outlasts the latest event expected, at 3.32 s. The order checked below is camera target
        // at the respawn point (about 0.75 s), resume (about 1.85 s), then effect off (about 3.3
        // s).
        while (clock.Time - t0 < 4.0)
        {
            race.Frames(1);
            if (arrived == null && Vector3.Distance(helper.cameraLookAt!.Position, respawn) < 1e-3f) arrived = clock.Time - t0;
            if (ended == null && race.Input("_ActivateDeathTeleport") == 0f) ended = clock.Time - t0;
        }
        Assert.Single(calls.Starts);
        var resume = Assert.Single(calls.Resumes) - t0;
        Assert.InRange(resume, 1.82, 1.92);
        Assert.InRange(arrived!.Value, 0.74, 0.8);
        Assert.InRange(ended!.Value, 3.24, 3.32);
        // The camera's target must hang under the helper again once the effect is over, ready to
        // be used for another death.
        Assert.Same(helper.Transform, helper.cameraLookAt!.Parent);
        Assert.Equal(1f, race.Input("_DissolveThreshold"));
        Assert.Equal(0f, race.Input("_FinalOverlay"));
    }

    [Fact]
    public void A_respawn_right_after_a_death_stops_the_unfinished_dissolve()
    {
        var (race, helper, calls) = Dissolved(after: 0.3);
        Respawn(race, calls, race.Runner.Transform.Position);
        race.Seconds(0.6);
        // The dissolve would be well on its way by now; the rebuild's own threshold waits 0.75 s.
        Assert.Equal(0f, helper.dissolveThreshold);
        Assert.Equal(1f, helper.teleportOverlay);
        // This brings the rebuild to 3.6 s, past its end at about 3.3 s, so a resume called twice
        // or a shader effect left on would show.
        race.Seconds(3.0);
        Assert.Single(calls.Resumes);
        Assert.False(helper.IsShaderEffectOn);
    }

    [Fact]
    public void Two_rebuilds_close_together_each_call_their_own_resume_once()
    {
        var (race, _, first) = Dissolved();
        var second = new Calls();
        Respawn(race, first, race.Runner.Transform.Position);
        // The first rebuild resumes only after about 1.85 s, so the second death and rebuild
        // arrive while that resume is still due. The two resumes must then come about 0.5 s apart:
        // the first is neither cancelled nor put off by the second.
        race.Seconds(0.5);
        race.Visuals.OnDeathTeleportAnimation(race.Runner.Transform.Position, race.Runner.Transform.Position);
        Respawn(race, second, race.Runner.Transform.Position);
        race.Seconds(4.0);
        Assert.Single(first.Resumes);
        Assert.Single(second.Resumes);
        Assert.InRange(second.Resumes[0] - first.Resumes[0], 0.45, 0.55);
    }

    [Fact]
    public void The_death_camera_shows_the_rebuild_for_the_local_person_only_and_goes_off_when_the_body_reappears()
    {
        var race = new PresentationRace();
        var bot = race.F.Bot(RaceFixture.OnTile(race.Tile, 8f, 2f), race.Runner.getHeading());
        race.Frames(2);
        // The same steps run for the local person and for a bot, and only the camera's switching
        // on may differ between them.
        foreach (var (runner, local) in new[] { (race.Runner, true), (bot, false) })
        {
            var v = runner.playerVisuals!;
            var helper = v.DeathTeleportInstance!;
            Assert.Equal(local, helper.m_isLocalPlayer);
            v.OnDeathTeleportAnimation(runner.Transform.Position, runner.Transform.Position);
            race.Seconds(0.5);
            Assert.False(helper.deathVC!.GameObject.ActiveSelf);
            // The camera has no parent, so it does not move with the runner or the helper.
            Assert.Null(helper.deathVC.Transform.Parent);
            v.RespawnTeleportAnimation(runner.Transform.Position, Quaternion.Identity);
            race.Frames(1);
            Assert.Equal(local, helper.deathVC.GameObject.ActiveSelf);
            // Two seconds lie past the resume at 1.92 s at the latest but before the effect's end
            // at about 3.3 s, so the camera goes off with the body's return, not with the end of
            // the effect.
            race.Seconds(2.0);
            Assert.False(helper.deathVC.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_respawn_without_a_teleport_out_calls_start_and_resume_a_frame_apart()
    {
        var race = new PresentationRace();
        var frames = new List<long>();
        // Both callbacks add to one list, and frame numbers are compared because the gap must be
        // exactly one frame, whatever a frame's length.
        race.Visuals.RespawnTeleportAnimation(race.Runner.Transform.Position, Quaternion.Identity,
            () => frames.Add(race.F.Engine.Time.FrameCount), () => frames.Add(race.F.Engine.Time.FrameCount));
        race.Frames(3);
        Assert.Equal(2, frames.Count);
        Assert.Equal(1, frames[1] - frames[0]);
        Assert.False(race.Visuals.DeathTeleportInstance!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_death_of_the_runner_dissolves_it_while_its_resurrection_runs_on_its_own_clock()
    {
        var race = new PresentationRace();
        var runner = race.Runner;
        runner.killPlayer(DeathType.Obstacle);
        race.Frames(2);
        Assert.Equal(1f, race.Input("_ActivateDeathTeleport"));
        // Nothing here asks for the rebuild: killPlayer alone must lead through dissolve and
        // respawn back to running within 5 s.
        race.F.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 5, "the resurrection");
        // The runner runs again on the rebuild's resume, while the last of the effect still plays.
        var helper = race.Visuals.DeathTeleportInstance!;
        Assert.True(helper.HasResumed);
        Assert.True(helper.IsRebuilding);
        Assert.True(runner.playerControlsEnabled);
        Assert.Equal(runner.Transform.Position.X, helper.RespawnPosition.X, 3);
        // About 1.4 s of the effect remain after resume, so 3 s is ample for it to switch off.
        race.Seconds(3.0);
        Assert.False(helper.IsShaderEffectOn);
        Assert.Equal(0f, race.InputOnAll("_ActivateDeathTeleport"));
    }
}
