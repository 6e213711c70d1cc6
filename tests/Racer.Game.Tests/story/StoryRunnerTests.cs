/*
 * Runs the story runner through simulated time and checks speed, position, state and cause of
 * death. A test that needs a runner builds its own StoryFixture, calls Run, which leaves the
 * runner in the Running state, and then steers it or puts colliders in its way. Time passes only
 * through the fixture: Step goes by frames, Seconds by a span, and StepUntil stops when its
 * condition holds and reports whether that came within the limit. Death type, state events and the
 * game manager are reached through statics, so each case needs a fresh fixture before it reads
 * them.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>The story runner's speed, jumps, slides, lanes, corners and curves, on the manual clock.</summary>
public sealed class StoryRunnerTests
{
    [Fact]
    public void The_run_speeds_up_with_time_and_the_runner_keeps_to_the_centre_line()
    {
        var f = new StoryFixture();
        var states = new List<PlayerCharacterState>();
        // Subscribed before Run, because both start-up changes happen inside that call and would
        // otherwise be missed. The comparison checks their order as well as their presence.
        PlayerController.playerStateChanged += states.Add;
        f.Run();
        Assert.Equal([PlayerCharacterState.StartRunning, PlayerCharacterState.Running], states);
        Assert.Equal(GameState.Normal, GameManager.Instance.getGameState());

        var z = f.Position.Z;
        f.Seconds(10);
        // After 10 s the speed is 18 + 0.13 * 10 = 19.3. The distance must therefore lie between
        // 180, the run at constant starting speed, and 194, the run at slightly more than the
        // final speed.
        Assert.Equal(18f + 0.13f * 10f, f.Runner.getSpeed(), 1);
        Assert.InRange(f.Position.Z - z, 10 * 18f, 10 * 19.4f);
        Assert.Equal(0f, f.Position.X, 3);
        Assert.Equal(0f, f.Position.Y, 1);
    }

    [Fact]
    public void A_jump_slows_the_run_for_its_flight_and_a_side_swipe_in_the_air_moves_one_lane()
    {
        var f = new StoryFixture();
        f.Run();
        f.Seconds(1);
        var speed = f.Runner.getSpeed();
        // The same swipe is made twice: on the ground it leaves x at 0, while in the air it ends
        // at laneLimit.
        f.Runner.sideSwipe(true);
        Assert.Equal(0f, f.Position.X, 3);

        f.Runner.jump();
        Assert.Equal(PlayerCharacterState.Jumping, f.State);
        // Here the floor decides: after a second the speed is about 18.13, three quarters of that
        // is 13.6, and so the jump flies at 18.
        Assert.Equal(Math.Max(0.75f * speed, 18f), f.Runner.getSpeed(), 3);
        f.Step(3);
        f.Runner.sideSwipe(true);
        var highest = 0f;
        Assert.True(f.StepUntil(() =>
        {
            highest = Math.Max(highest, f.Position.Y);
            return f.State == PlayerCharacterState.Running && !f.Runner.jumping;
        }, 3));
        Assert.Equal(PlayerController.laneLimit, f.Position.X, 2);
        Assert.InRange(highest, 2f, 2.6f);
        // The slow-down must be gone after landing. The margin of 0.5 covers the normal gain
        // during the flight, at most 3 * 0.13 = 0.39.
        Assert.InRange(f.Runner.getSpeed(), speed, speed + 0.5f);
    }

    [Fact]
    public void A_slide_queued_in_the_air_and_then_replaced_by_a_jump_leaves_normal_gravity_after_landing()
    {
        var f = new StoryFixture();
        f.Run();
        f.Runner.jump();
        f.Step(3);
        f.Runner.startSlide();
        Assert.Equal(PlayerController.DEFAULT_GRAVITY * 1.8f, f.Runner.gravity, 3);
        // The jump takes the slide's place in the queue and must also undo the slide's heavier
        // gravity. queueJump drops when the queued jump is used, so the gravity read after that
        // wait is the one the second flight has; at 1.8 times the default that flight would stay
        // below the height checked at the end.
        f.Runner.jump();
        Assert.True(f.Runner.queueJump);
        Assert.True(f.StepUntil(() => !f.Runner.queueJump, 3));
        Assert.Equal(PlayerController.DEFAULT_GRAVITY, f.Runner.gravity, 3);

        // The queued jump flies as high as a first jump does.
        var highest = 0f;
        f.StepUntil(() =>
        {
            highest = Math.Max(highest, f.Position.Y);
            return !f.Runner.jumping;
        }, 3);
        Assert.InRange(highest, 2f, 2.6f);
    }

    [Fact]
    public void A_queued_slide_slides_on_landing()
    {
        var f = new StoryFixture();
        f.Run();
        f.Runner.jump();
        f.Step(3);
        f.Runner.startSlide();
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Sliding, 3));
        // The heavier gravity only hurries the fall and must be back to the default once the slide
        // itself begins.
        Assert.Equal(PlayerController.DEFAULT_GRAVITY, f.Runner.gravity, 3);
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Running, 1));
    }

    [Fact]
    public void The_speed_boost_ends_with_its_timer_even_past_the_top_speed_and_during_a_jump()
    {
        var f = new StoryFixture();
        f.Run();
        // Base speed, start speed and session start are set together, so that the run counts from
        // 40 at this moment. The boost then gives 1.5 * 40 = 60, and a second later it still does.
        f.Runner.newRunSpeed = 40f;
        f.Runner.runStartSpeed = 40f;
        f.Runner.timeSessionStarted = GameTime.Time;
        f.Runner.activateSpeedBoost(true);
        Assert.Equal(60f, f.Runner.getSpeed(), 3);
        f.Seconds(1);
        Assert.Equal(60f, f.Runner.getSpeed(), 3);
        f.Runner.jump();
        f.Step(2);
        // The boost is ended in mid-air, where the jump has its own hold on the speed. Landing
        // must not bring the boosted 60 back.
        f.Runner.activateSpeedBoost(false);
        Assert.True(f.StepUntil(() => !f.Runner.jumping, 3));
        f.Step();
        Assert.InRange(f.Runner.getSpeed(), 40f, PlayerController.MAX_RUN_SPEED);
        Assert.False(f.Runner.isSpeedBoostActive());
    }

    /// <summary>
    /// The offset at is counted along z from the middle of the dead end. In a right-hand one, a
    /// right swipe turns at 1.5 but is too late at 2.0; a left swipe is the wrong way at 0.5 and
    /// already too late at 1.5. A null death stands for Alive.
    /// </summary>
    [Theory]
    [InlineData(DeadEndType.Right, true, 1.5f, null, 90f)]
    [InlineData(DeadEndType.Right, false, 1.5f, DeathType.Turned_Too_Late, 0f)]
    [InlineData(DeadEndType.Right, true, 2.0f, DeathType.Turned_Too_Late, 0f)]
    [InlineData(DeadEndType.Right, false, 0.5f, DeathType.Turned_Wrong_Way, 0f)]
    [InlineData(DeadEndType.Left, false, 1.5f, null, -90f)]
    public void A_corner_swipe_in_a_dead_end_turns_or_kills_by_where_it_is_made(DeadEndType type, bool right, float at, DeathType? death, float heading)
    {
        var f = new StoryFixture();
        f.Run();
        var end = StoryFixture.Box("Dead End", new Vector3(0f, 1.5f, 30f), new Vector3(9f, 3f, 12f), 2, trigger: true);
        end.Tag = "deadEnd";
        end.AddComponent<deadEnd>().deadEndType = type;
        f.Runner.currentTilePos = new Vector3(0f, 0f, 30f);
        Assert.True(f.StepUntil(() => f.Runner.isInDeadEnd, 3));
        // Moved only after the trigger has registered the runner, since the swipe is judged as a
        // corner only inside a dead end. The height is kept so that the runner stays on the floor.
        f.Runner.Transform.Position = new Vector3(0f, f.Position.Y, 30f + at);
        f.Runner.sideSwipe(right);
        Assert.Equal(death ?? DeathType.Alive, PlayerController.deathType);
        // DeltaAngle gives a signed angle, so a left turn reads as -90 and not as 270.
        Assert.Equal(heading, EulerMath.DeltaAngle(0f, f.Runner.Transform.EulerAngles.Y), 1);
    }

    [Fact]
    public void Leaving_a_dead_end_without_turning_kills_except_in_one_of_type_none()
    {
        // deathType is static: the second pass can read Alive only because a new fixture and run
        // clear the death of the first.
        foreach (var (type, death) in new[] { (DeadEndType.Left, DeathType.Exited_Without_Turning), (DeadEndType.None, DeathType.Alive) })
        {
            var f = new StoryFixture();
            f.Run();
            var end = StoryFixture.Box("Dead End", new Vector3(0f, 1.5f, 20f), new Vector3(9f, 3f, 6f), 2, trigger: true);
            end.Tag = "deadEnd";
            end.AddComponent<deadEnd>().deadEndType = type;
            // Two seconds at 18 or more cover at least 36 units, while the box ends at z = 23.
            f.Seconds(2);
            Assert.Equal(death, PlayerController.deathType);
        }
    }

    [Fact]
    public void On_a_curved_tile_the_runner_follows_the_curve_and_takes_its_end_heading()
    {
        var f = new StoryFixture();
        StoryFixture.Box("Bend Floor", new Vector3(20f, -0.25f, 30f), new Vector3(60f, 0.5f, 60f), 9);
        Transform Node(string name, Vector3 p, float yaw = 0f)
        {
            var n = new GameObject(name).Transform;
            n.Position = p;
            n.Rotation = EulerMath.FromEuler(0f, yaw, 0f);
            return n;
        }
        var tile = new GameObject("Curve 1");
        var segment = tile.AddComponent<SegmentInfo>();
        segment.usesBezierCurve = true;
        // The last control point leads to the end in the direction (12, 0, 4), about 72 degrees,
        // but the end node is turned to 90. The heading check below thus proves that the node's
        // rotation is taken, not the curve's tangent.
        segment.curveList.Add(new SegmentInfo.BezierData
        {
            bezierStart = Node("Start", new Vector3(0f, 0f, 2f)),
            bezierControl1 = Node("C1", new Vector3(0f, 0f, 14f)),
            bezierControl2 = Node("C2", new Vector3(4f, 0f, 22f)),
            bezierEnd = Node("End", new Vector3(16f, 0f, 26f), 90f),
        });
        // The trigger spans z 1.25 to 1.75, so the runner touches it just before the curve begins
        // at z = 2. It hangs under the tile that carries the SegmentInfo.
        var entrance = StoryFixture.Box("Entrance", new Vector3(0f, 1f, 1.5f), new Vector3(9f, 2f, 0.5f), 2, trigger: true);
        entrance.Tag = "Entrance";
        entrance.Transform.SetParent(tile.Transform, true);
        f.Run();
        Assert.True(f.StepUntil(() => f.Runner.isPlayerOnBezierCurve(), 1));
        Assert.True(f.StepUntil(() => !f.Runner.isPlayerOnBezierCurve(), 4));
        // Where the curve ends the runner stands near its end point, within the lanes, heading along +x.
        Assert.Equal(90f, EulerMath.Wrap360(f.Runner.Transform.EulerAngles.Y), 0);
        Assert.InRange(f.Position.X, 14f, 18f);
    }

    [Fact]
    public void The_closest_point_search_of_a_curve_finds_the_point_nearest_the_runner()
    {
        // Evenly spaced control points make time proportional to z: 15 of 30 gives 0.5, whatever
        // the sideways offset. Times past 1 are held at the end, as Evaluate(2) would otherwise
        // give z = 60.
        var straight = new Bezier(Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 30f));
        Assert.Equal(0.5f, straight.ClosestTimeOnBezier(new Vector3(1f, 0f, 15f)), 2);
        Assert.Equal(new Vector3(0f, 0f, 30f), straight.Evaluate(2f));
        Assert.Equal(0f, straight.CPOB(Vector3.Zero, 0f, 1f, 0));
    }

    [Fact]
    public void A_solid_no_rule_names_does_not_hold_the_runner_for_ever()
    {
        var f = new StoryFixture();
        // The wall has no tag and fills the way from z = 14.5, so only the general handling of a
        // blocked runner can end the run.
        StoryFixture.Box("Crate Wall", new Vector3(0f, 1f, 15f), new Vector3(7f, 2f, 1f), MaskHandler.movableLayer);
        f.Run();
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Dying, 3));
        Assert.Equal(DeathType.Obstacle, PlayerController.deathType);
    }

    [Theory]
    [InlineData(1.3f, PlayerCharacterState.SideMove)]
    [InlineData(0f, PlayerCharacterState.Running)]
    public void Put_back_on_the_centre_lane_the_runner_ends_on_the_centre_line_without_control(float lane, PlayerCharacterState first)
    {
        var f = new StoryFixture();
        f.Run();
        f.Runner.Transform.Position = new Vector3(lane, f.Position.Y, f.Position.Z);
        // The slide is started first to show that placing the runner also breaks it off: off
        // centre it changes to a side move, on the centre line straight to running.
        f.Runner.startSlide();
        f.Runner.placePlayerInCenterLane();
        Assert.Equal(first, f.State);
        Assert.False(f.Runner.isPlayerControlEnabled());
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Running, 1));
        Assert.Equal(0f, f.Position.X, 3);
        f.Runner.sideSwipe(true);
        Assert.Equal(PlayerCharacterState.Running, f.State);
    }

    [Fact]
    public void A_walk_goes_exactly_its_distance_at_walking_pace()
    {
        var f = new StoryFixture();
        f.Run();
        GameManager.Instance.setGameState(GameState.Checkpoint);
        var z = f.Position.Z;
        var done = false;
        f.Runner.StartRoutine(f.Runner.walkForDistance(7f, 3.5f, () => done = true, true));
        f.Seconds(1);
        Assert.InRange(f.Position.Z - z, 3f, 4f);
        Assert.True(f.StepUntil(() => done, 2));
        // Seven units at 3.5 take 2 s, so about half is done after the first. The end is exact to
        // three decimals, which needs a last step cut to the distance left.
        Assert.Equal(z + 7f, f.Position.Z, 3);
    }
}
