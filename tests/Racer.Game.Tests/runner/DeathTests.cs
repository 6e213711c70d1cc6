using Racer.Game.Multiplayer;
using Racer.Game.Runner;
using Racer.Game.Runner.Effects;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Game.Tests.Runner;

/// <summary>Deaths, the resurrection on the tile of death and the position corrections, offline on Forest.</summary>
public sealed class DeathTests
{
    private static (RaceFixture F, PlayerControl Runner, SegmentInfo Tile) Running(int index = 1, float metres = 3f)
    {
        var f = new RaceFixture();
        var tile = f.Tile(index);
        var runner = f.Person(RaceFixture.OnTile(tile, metres), PlayerControl.HeadingOf(tile.Transform.Rotation));
        f.Frames(1);
        f.Go();
        return (f, runner, tile);
    }

    public static TheoryData<DeathType, string> Causes => new()
    {
        { DeathType.Obstacle, "Fall Backward" },
        { DeathType.FallForward, "Fall Forward" },
        { DeathType.GreatFall, "Fall Backward" },
        { DeathType.NO_MORE_HEALTH, "Fall Backward" },
        { DeathType.Turned_Too_Late, "Fall Backward" },
        { DeathType.Immediate, "Fall Backward" },
    };

    /// <summary>Tile 1 of Forest has respawn places a third and two thirds in: a runner dying 3 m in comes back at the first, ahead of it.</summary>
    [Theory]
    [MemberData(nameof(Causes))]
    public void Each_death_falls_waits_and_comes_back_on_the_nearest_respawn_place_ahead_through_the_lockstep_queue(DeathType cause, string fall)
    {
        var (f, runner, tile) = Running();
        var ahead = tile.respawnLocationList.Where(l => l.Position.Z > runner.Transform.Position.Z + 3f).OrderBy(l => l.Position.Z).First();
        runner.killPlayer(cause);
        f.Frames(2);
        Assert.Equal(PlayerCharacterState.Dying, runner.getCharacterState());
        Assert.Equal(cause, runner.deathType);
        Assert.Equal(fall, MovementTests.AnimatorState(runner));
        Assert.False(runner.playerControlsEnabled);
        // Every death but one of lost health takes the health away (that one found it gone already).
        Assert.Equal(cause == DeathType.NO_MORE_HEALTH, runner.playerHealth!.getHealth() > 0);
        Assert.Equal(tile.GameObject.Name, runner.resurrectOnThisTile);

        // 1.4 s of fall and 0.5 s of wait, then the lockstep queue's two frames, then the rebuild until it resumes the runner (1.85 s).
        var frames = f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 6, "the resurrection");
        Assert.InRange(frames * RaceFixture.Frame, 3.7, 3.9);
        Assert.Equal(DeathType.Alive, runner.deathType);
        Assert.True(runner.playerControlsEnabled);
        Assert.Equal(1, runner.getNumberOfTimesDiedDuringRace());
        Assert.True(runner.m_isInvincible);
        Assert.Equal(ahead.Position.X, runner.Transform.Position.X, 3);
        Assert.InRange(runner.Transform.Position.Z - ahead.Position.Z, 0f, 1.2f);
        Assert.Equal(0, runner.getHeading());
        Assert.Same(tile, runner.currentTileSegmentInfo);
    }

    [Fact]
    public void A_resurrection_comes_when_the_fall_animation_never_reports_its_end_and_the_health_returns_after_the_invincibility()
    {
        var (f, runner, _) = Running();
        runner.playerAnim!.FireEvents = false;
        runner.killPlayer(DeathType.Obstacle);
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 6, "the resurrection");
        Assert.Equal(0, runner.playerHealth!.getHealth());
        // The invincibility began with the resurrection, the rebuild's 1.85 s before the runner ran again.
        f.Seconds(2.05);
        Assert.Equal(0, runner.playerHealth.getHealth());
        Assert.True(runner.m_isInvincible);
        f.Seconds(0.2);
        Assert.False(runner.m_isInvincible);
        Assert.Equal(runner.playerHealth.getMaxHealth(), runner.playerHealth.getHealth());
    }

    /// <summary>The respawn lasts as long as the rebuild effect: the runner stands on the respawn point until the effect resumes it, once.</summary>
    [Fact]
    public void After_a_death_the_runner_does_not_move_before_the_rebuild_resumes_it()
    {
        var (f, runner, _) = Running();
        runner.killPlayer(DeathType.Obstacle);
        var helper = runner.playerVisuals!.DeathTeleportInstance!;
        f.Until(() => helper.IsRebuilding, 4, "the rebuild");
        var start = f.Engine.Time.RealtimeSinceStartup;
        var at = runner.Transform.Position;
        var frames = 0;
        while (!helper.HasResumed)
        {
            Assert.NotEqual(PlayerCharacterState.Running, runner.getCharacterState());
            Assert.Equal(at.X, runner.Transform.Position.X, 3);
            Assert.Equal(at.Z, runner.Transform.Position.Z, 3);
            Assert.False(runner.playerControlsEnabled);
            Assert.True(frames++ < 90, "the rebuild never resumed the runner");
            f.Frames(1);
        }
        // Well past the old fixed second: the rebuild's timeline decides.
        Assert.InRange(f.Engine.Time.RealtimeSinceStartup - start, 1.8, 1.9);
        Assert.Equal(PlayerCharacterState.Running, runner.getCharacterState());
        // From there it runs on, speeding up over the spawning ramp.
        f.Seconds(2);
        Assert.True(runner.Transform.Position.Z - at.Z > 5f, $"ran {runner.Transform.Position.Z - at.Z} m");
        Assert.Equal(1, runner.getNumberOfTimesDiedDuringRace());
    }

    /// <summary>
    /// From the rebuild's start to the resume the view rides back to the respawn point, never below it, the runner
    /// always ahead of it, and ends 6 m behind and 2.5 m above it. A body that fell deep (no camera lock) gives no
    /// view from down there: the ride starts at the respawn point.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    public void The_respawn_view_rides_back_to_the_runner_and_frames_it_from_behind_at_each_step(float fallenMetres)
    {
        var (f, runner, _) = Running();
        f.Seconds(0.5);
        runner.Transform.Position -= Vector3.UnitY * fallenMetres;
        runner.killPlayer(DeathType.GreatFall);
        var helper = runner.playerVisuals!.DeathTeleportInstance!;
        f.Until(() => helper.IsRebuilding, 4, "the rebuild");
        var view = Camera.Main!.Transform;
        var lastDistance = float.MaxValue;
        var steps = 0;
        while (!helper.HasResumed)
        {
            f.Frames(3);
            var toRunner = runner.Transform.Position - view.Position;
            var flat = new Vector2(toRunner.X, toRunner.Z).Length();
            var at = $"step {steps}: view {view.Position}, runner {runner.Transform.Position}";
            Assert.True(view.Position.Y > runner.Transform.Position.Y + 1.5f, at);
            Assert.True(Vector3.Dot(toRunner, runner.Transform.Forward) > 0f, $"{at}: the view is not behind the runner");
            Assert.True(Vector3.Dot(Vector3.Normalize(toRunner), view.Forward) > 0.9f, $"{at}: the runner is off the middle of the view");
            Assert.True(flat <= lastDistance + 0.05f, $"{at}: the view moves away ({flat} m after {lastDistance} m)");
            lastDistance = flat;
            // Once the look-at point is back on the runner, the view is behind it, not left at the death spot.
            if (steps * 3 * RaceFixture.Frame > DeathTeleportHelper.LOOK_AT_MOVE_DURATION + 0.5)
                Assert.InRange(flat, PlayerCamera.DEFAULT_DISTANCE - 0.5f, PlayerCamera.DEFAULT_DISTANCE + 0.5f);
            Assert.True(steps++ < 30, "the rebuild never resumed the runner");
        }
        Assert.True(steps > 5);
        var behind = runner.Transform.Position - view.Position;
        Assert.InRange(new Vector2(behind.X, behind.Z).Length(), PlayerCamera.DEFAULT_DISTANCE - 0.5f, PlayerCamera.DEFAULT_DISTANCE + 0.5f);
        Assert.InRange(-behind.Y, PlayerCamera.DEFAULT_HEIGHT - 0.3f, PlayerCamera.DEFAULT_HEIGHT + 0.3f);
    }

    [Fact]
    public void Without_a_rebuild_effect_the_runner_runs_again_one_frame_into_the_respawn()
    {
        var (f, runner, _) = Running();
        // The tutorial's bot died with the player: the body is not teleported out, so nothing rebuilds it.
        Racer.Game.Race.RaceSession.Current.TutorialBotKilledWithPlayer = true;
        runner.killPlayer(DeathType.Obstacle);
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Dying, 1, "the death");
        var frames = f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 5, "the resurrection");
        // 1.4 s of fall and 0.5 s of wait, the lockstep queue's two frames, then one frame.
        Assert.InRange(frames * RaceFixture.Frame, 1.9, 2.05);
        Assert.False(runner.playerVisuals!.DeathTeleportInstance?.HasResumed ?? false);
    }

    [Fact]
    public void A_death_is_declared_once_even_when_killed_again_before_the_message_returns()
    {
        var (f, runner, _) = Running();
        runner.killPlayer(DeathType.Obstacle);
        runner.killPlayer(DeathType.FallForward);
        f.Seconds(0.5);
        Assert.Equal(1, runner.getNumberOfTimesDiedDuringRace());
        Assert.Equal(DeathType.Obstacle, runner.deathType);
    }

    public static TheoryData<string, int, string> RespawnPlaces => new()
    {
        // tile name sent, tile index sent, where the runner comes back
        { "Straight 3", 3, "ahead on tile 3" },
        { "No such tile", 3, "ahead on tile 3" },
        { "No such tile", -1, "nowhere" },
    };

    [Theory]
    [MemberData(nameof(RespawnPlaces))]
    public void A_tile_name_unknown_here_falls_back_to_the_tile_index_of_the_death(string tileName, int tileIndex, string where)
    {
        var (f, runner, _) = Running();
        var tile3 = f.Tile(3);
        Assert.Equal("Straight 3", tile3.GameObject.Name);
        runner.setCharacterState(PlayerCharacterState.Dying);
        runner.resurrectOnThisTile = tileName;
        runner.resurrectOnThisTileIndex = tileIndex;
        runner.resurrectBegin();
        f.Seconds(1.2);
        if (where == "nowhere")
        {
            Assert.Equal(PlayerCharacterState.Dying, runner.getCharacterState());
            return;
        }
        Assert.Equal(PlayerCharacterState.Running, runner.getCharacterState());
        Assert.Same(tile3, runner.currentTileSegmentInfo);
    }

    [Fact]
    public void With_no_respawn_place_ahead_the_last_of_the_list_is_taken_and_an_empty_list_falls_back_to_the_entrance()
    {
        var (_, runner, tile) = Running(metres: 29f);
        Assert.Same(tile.respawnLocationList[^1], runner.findNearestRespawnLocation(tile));
        tile.respawnLocationList.Clear();
        Assert.Null(runner.findNearestRespawnLocation(tile));
        runner.setCharacterState(PlayerCharacterState.Dying);
        runner.resurrectOnThisTile = tile.GameObject.Name;
        runner.resurrectBegin();
        Assert.Equal(tile.entrance!.Position.Z, runner.Transform.Position.Z, 3);
        Assert.Equal(0f, runner.Transform.Position.Y, 3);
    }

    /// <summary>A platform above a floor exactly 60 m below where the fall began, or above nothing: the first lands, the second kills on the way.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_fall_of_exactly_60_metres_does_not_kill_and_a_longer_one_does(bool floor, bool dies)
    {
        var f = new RaceFixture();
        const float height = 60f;
        var at = new Vector3(0f, height, -3000f);
        MovementTests.Box("Platform", at + new Vector3(0f, -0.25f, 0f), new Vector3(7f, 0.5f, 20f));

        var runner = f.Person(at + new Vector3(0f, 1f, -8f), 0f);
        f.Frames(1);
        f.Go();
        f.Until(() => runner.getCharacterState() != PlayerCharacterState.Running, 3, "the fall");
        Assert.Equal(PlayerCharacterState.Falling, runner.getCharacterState());
        Assert.InRange(runner.fallStartYPos, height - 0.1f, height);
        var ground = runner.fallStartYPos - PlayerControl.FALL_TO_DEATH_DISTANCE;
        if (floor) MovementTests.Box("Floor", new Vector3(0f, ground - 0.25f, -2960f), new Vector3(7f, 0.5f, 100f));
        f.Until(() => runner.getCharacterState() != PlayerCharacterState.Falling, 6, "the end of the fall");
        var drop = runner.fallStartYPos - runner.Transform.Position.Y;
        f.Frames(1);
        Assert.Equal(dies ? DeathType.GreatFall : DeathType.Alive, runner.deathType);
        if (dies) Assert.InRange(drop, 60f, 63f);
        else Assert.Equal(ground, runner.Transform.Position.Y, 3);
    }

    public static TheoryData<double, bool, float> Corrections => new()
    {
        // age of the correction (s), applied, z it puts the runner at (sent at z 40 with 10 m/s forward)
        { 0.375, true, 43.75f },
        { 0.376, false, 0f },
        { 0.1, true, 41f },
        { -0.2, true, 40f },
    };

    [Theory]
    [MemberData(nameof(Corrections))]
    public void A_correction_older_than_0_375_s_is_dropped_and_one_dated_in_the_future_counts_as_sent_now(double age, bool applied, float z)
    {
        var (f, runner, _) = Running();
        var now = f.Engine.Time.RealtimeSinceStartup;
        var before = runner.Transform.Position;
        var taken = runner.applyPositionSynchronization(new Vector3(2f, 0f, 40f), 0f, new Vector3(0f, 0f, 10f), 1, now - age);
        Assert.Equal(applied, taken);
        if (!applied)
        {
            Assert.Equal(before, runner.Transform.Position);
            return;
        }
        Assert.Equal(z, runner.Transform.Position.Z, 3);
        Assert.Equal(2f, runner.Transform.Position.X, 3);
        Assert.Equal(Lanes.Right, runner.currentLane);
        Assert.Equal("Straight 1", runner.currentTile!.Name);
    }

    [Fact]
    public void A_correction_arriving_while_the_copy_is_dying_is_dropped()
    {
        var (f, runner, _) = Running();
        runner.killPlayer(DeathType.Obstacle);
        f.Frames(1);
        Assert.False(runner.applyPositionSynchronization(new Vector3(0f, 0f, 40f), 0f, Vector3.Zero, 1, f.Engine.Time.RealtimeSinceStartup));
    }
}
