/*
 * Drives a runner through lane changes, jumps, slides and falls and compares its state, position
 * and animation with exact numbers. Running places a person's runner on a chosen tile, turned to
 * the tile's heading, and starts the race; a test then calls the runner's move methods directly or
 * through its input, and steps frames until a state is reached. Until returns the number of frames
 * it took, which times RaceFixture.Frame gives the move's duration. Box builds extra ground for
 * the tests that need a surface the track lacks, and AnimatorState names the animation being shown
 * or blended in.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Objects;
using Racer.Platform.Physics;

namespace Racer.Game.Tests.Runner;

/// <summary>The runner's moves on the Forest map: lanes at each heading, jumps, slides, falls and the lane clamp.</summary>
public sealed class MovementTests
{
    /// <summary>A person's runner on tile <paramref name="index"/>, <paramref name="metres"/> in, running.</summary>
    private static (RaceFixture F, PlayerControl Runner, SegmentInfo Tile) Running(int index = 1, float metres = 4f, float lateral = 0f)
    {
        var f = new RaceFixture();
        var tile = f.Tile(index);
        // The heading comes from the tile's own rotation, so the same helper serves tiles that run
        // along +z, +x or −x.
        var runner = f.Person(RaceFixture.OnTile(tile, metres, lateral), PlayerControl.HeadingOf(tile.Transform.Rotation));
        f.Frames(1);
        f.Go();
        return (f, runner, tile);
    }

    internal static string AnimatorState(PlayerControl runner)
    {
        // During a blend the current state is still the old animation, so the next one is read;
        // otherwise a check made right after a landing would see the jump.
        var a = runner.playerAnim!;
        return a.IsInTransition() ? a.GetNextStateInfo().Name : a.GetCurrentStateInfo().Name;
    }

    [Fact]
    public void A_person_runner_stands_on_the_road_of_its_tile_and_runs_at_the_start_speed()
    {
        var f = new RaceFixture();
        var tile = f.Tile(1);
        var runner = f.Person(RaceFixture.OnTile(tile, 5f), 0f);
        f.Frames(2);
        Assert.Same(tile, runner.currentTileSegmentInfo);
        Assert.Equal(PlayerCharacterState.Idle, runner.getCharacterState());
        Assert.False(runner.playerMovementEnabled);
        f.Go();
        Assert.Equal(PlayerCharacterState.Running, runner.getCharacterState());
        Assert.True(runner.playerControlsEnabled);
        var z0 = runner.Transform.Position.Z;
        f.Seconds(1);
        // About 18 m in one second, give or take 0.7 m, is the start speed.
        Assert.Equal(18f, runner.Transform.Position.Z - z0, 0.7f);
        Assert.Equal(0f, runner.Transform.Position.Y, 0.05f);
        Assert.Equal("Run", AnimatorState(runner));
    }

    // Forest: tile 1 heads +z, tile 6 (after the right turn) +x, tile 22 (after the second left turn) −x.
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(6, 90, true)]
    [InlineData(6, 90, false)]
    [InlineData(22, 270, true)]
    [InlineData(22, 270, false)]
    public void A_lane_change_ends_exactly_on_the_lane_line_at_each_heading(int index, int heading, bool right)
    {
        var (f, runner, tile) = Running(index);
        Assert.Equal(heading, runner.getHeading());
        Assert.Equal(Lanes.Center, runner.currentLane);
        runner.playerInput!.sideSwipe(right, true);
        Assert.True(runner.isChangingLanes);
        var frames = f.Until(() => !runner.isChangingLanes, 2, "the lane change");
        // The change covers 2 m sideways, so 0.3 to 0.4 s means roughly 5 to 6.7 m/s across the
        // road.
        Assert.InRange(frames * RaceFixture.Frame, 0.3, 0.4);
        Assert.Equal(right ? Lanes.Right : Lanes.Left, runner.currentLane);
        // Compared without a tolerance: the change must end on the line itself, since a small
        // remainder would add up over many changes.
        Assert.Equal(right ? 2f : -2f, runner.getLateralOffset());
        // The lateral coordinate itself is the tile's plus or minus 2, exactly.
        var p = runner.Transform.Position;
        // At heading 0 the road runs along z, so sideways is X; at 90 and 270 it runs along x, so
        // sideways is Z. The sign is dropped because right is −z at 90 but +z at 270.
        var across = heading == 0 ? p.X - tile.Transform.Position.X : p.Z - tile.Transform.Position.Z;
        Assert.Equal(2f, MathF.Abs(across));

        runner.playerInput.sideSwipe(!right, true);
        f.Until(() => !runner.isChangingLanes, 2, "the way back");
        Assert.Equal(Lanes.Center, runner.currentLane);
        Assert.Equal(0f, runner.getLateralOffset());
    }

    /// <summary>
    /// A quarter turn stored as a quaternion can read back as slightly less than 90, and cutting
    /// off the decimals would then give 89. The last value, 359.6, must round to 360 and wrap to 0.
    /// </summary>
    [Fact]
    public void A_heading_built_from_90_degrees_reads_back_as_90_and_not_89() =>
        Assert.Equal([0, 90, 270, 0], new[] { 0f, 90f, 270f, 359.6f }.Select(h => PlayerControl.HeadingOf(EulerMath.FromEuler(0f, h, 0f))));

    [Fact]
    public void A_swipe_outward_from_an_outer_lane_only_leans()
    {
        var (f, runner, _) = Running(lateral: 2f);
        // The runner was placed on the right lane line, 2 m from the middle; this call sets
        // currentLane from that position before the swipe is judged.
        runner.recalculateCurrentLane();
        Assert.Equal(Lanes.Right, runner.currentLane);
        var x = runner.Transform.Position.X;
        runner.sideSwipe(true);
        Assert.False(runner.isChangingLanes);
        f.Seconds(0.5);
        // The lean is the swipe's only effect: the animator's value is 0.25 half a second later,
        // while position and lane stay as they were.
        Assert.Equal(0.25f, runner.playerAnim!.GetFloat("Leaning"), 3);
        Assert.Equal(x, runner.Transform.Position.X, 3);
        Assert.Equal(Lanes.Right, runner.currentLane);
    }

    [Theory]
    [InlineData(3, Lanes.Left, -2f)]
    [InlineData(6, Lanes.Center, 0f)]
    public void A_swipe_back_mid_change_turns_toward_the_far_lane_until_the_offset_reaches_one(int framesBeforeSwipeBack, Lanes end, float offset)
    {
        var (f, runner, _) = Running();
        runner.sideSwipe(true);
        // After 3 frames the offset is still below 1, so the swipe left carries the runner across
        // the middle to the left lane at −2. After 6 frames it has passed 1, and the same swipe
        // only brings the runner back to the centre.
        f.Frames(framesBeforeSwipeBack);
        runner.sideSwipe(false);
        f.Until(() => !runner.isChangingLanes, 2, "the lane change");
        Assert.Equal(end, runner.currentLane);
        Assert.Equal(offset, runner.getLateralOffset());
    }

    [Fact]
    public void A_jump_lasts_its_ballistic_time_and_a_second_swipe_up_makes_a_double_jump_only_while_jumping()
    {
        var (f, runner, _) = Running();
        runner.RequestJump();
        Assert.Equal(PlayerCharacterState.Jumping, runner.getCharacterState());
        // Going up at 10 against gravity 16 takes 10 / 16 = 0.625 s to the top and as long down
        // again, and peaks at 100 / 32 = 3.125 m.
        Assert.Equal(10f, runner.moveDirection.Y);
        var single = f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 3, "the landing");
        // Up at 10 against 16: 1.25 s in the air, give or take a step.
        Assert.InRange(single * RaceFixture.Frame, 1.2, 1.37);
        Assert.Equal("Land", AnimatorState(runner));

        runner.RequestJump();
        f.Frames(10);
        runner.RequestJump();
        Assert.Equal(PlayerCharacterState.DoubleJumping, runner.getCharacterState());
        // The second jump sets the upward speed to 11 and does not add to what is left of the
        // first. A third request changes nothing, so two jumps are the limit until the runner
        // lands.
        Assert.Equal(11f, runner.moveDirection.Y);
        runner.RequestJump();
        Assert.Equal(11f, runner.moveDirection.Y);
        // The 10 frames run before the second jump count toward the time in the air.
        var total = 10 + f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 4, "the landing");
        Assert.InRange(total * RaceFixture.Frame, 1.9, 2.2);
        Assert.Equal(0f, runner.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void In_the_air_one_lane_change_is_allowed_and_then_only_a_swipe_against_the_change_in_progress()
    {
        var (f, runner, _) = Running();
        runner.RequestJump();
        f.Frames(2);
        runner.sideSwipe(true);
        Assert.True(runner.isChangingLanes);
        f.Frames(2);
        // A second swipe the same way must leave the sideways speed as it is, while the opposite
        // swipe is accepted and turns it negative, toward the left on this +z tile.
        var x = runner.moveDirection.X;
        runner.sideSwipe(true);
        Assert.Equal(x, runner.moveDirection.X);
        runner.sideSwipe(false);
        Assert.True(runner.moveDirection.X < 0f);
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 3, "the landing");
        f.Until(() => !runner.isChangingLanes, 2, "the lane change");
        // The swipe back came early in the change, so the runner goes through the middle to the
        // left lane, as it does on the ground.
        Assert.Equal(Lanes.Left, runner.currentLane);
    }

    [Fact]
    public void A_jump_in_the_middle_of_a_lane_change_stops_it_between_the_lines()
    {
        var (f, runner, _) = Running();
        runner.sideSwipe(true);
        f.Frames(3);
        runner.RequestJump();
        Assert.False(runner.isChangingLanes);
        var offset = runner.getLateralOffset();
        // The range shuts out 0 and 2, so the runner was neither put back on its old line nor
        // moved on to the new one. It keeps this offset through the whole jump and after landing.
        Assert.InRange(offset, 0.3f, 1.7f);
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 3, "the landing");
        Assert.Equal(offset, runner.getLateralOffset(), 3);
    }

    [Fact]
    public void A_slide_lasts_its_minimum_time_and_one_asked_for_in_the_air_starts_on_landing_with_more_gravity()
    {
        var (f, runner, _) = Running();
        runner.startSlide();
        Assert.Equal(PlayerCharacterState.Sliding, runner.getCharacterState());
        // The capsule lies along the runner's length (direction 2) while sliding and stands
        // upright (1) again once the slide ends.
        Assert.Equal(2, runner.capsuleCollider!.Direction);
        var frames = f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 2, "the slide end");
        Assert.InRange(frames * RaceFixture.Frame, 0.85, 0.95);
        Assert.Equal(1, runner.capsuleCollider.Direction);

        runner.RequestJump();
        f.Frames(5);
        runner.startSlide();
        Assert.True(runner.queueSlide);
        // This is 1.8 times the usual 16, so the runner comes down sooner. The value must be back
        // at the default once the slide starts, or later jumps would be cut short.
        Assert.Equal(28.8f, runner.gravity, 3);
        // Waiting for any state other than Jumping catches the first one after landing, which must
        // be the slide itself with no running in between.
        f.Until(() => runner.getCharacterState() != PlayerCharacterState.Jumping, 3, "the landing");
        Assert.Equal(PlayerCharacterState.Sliding, runner.getCharacterState());
        Assert.Equal(PlayerControl.DEFAULT_GRAVITY, runner.gravity);
    }

    [Fact]
    public void A_slide_under_a_low_ceiling_lasts_until_the_ceiling_ends()
    {
        var (f, runner, tile) = Running(metres: 2f);
        var ceiling = new GameObject("Low beam") { Layer = MaskHandler.levelLayer };
        ceiling.Transform.Position = RaceFixture.OnTile(tile, 12f) with { Y = 1.2f };
        // The beam is 18 m long around the 12 m mark, so it covers 3 m to 21 m, with its underside
        // 1.1 m above the road. A slide of about 0.9 s at 18 m/s from the 2 m mark would end near
        // 18 m, still beneath it, so only a prolonged slide gets past 21 m.
        ceiling.AddComponent<BoxCollider>().Size = new Vector3(7f, 0.2f, 18f);
        runner.startSlide();
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 3, "the slide end");
        Assert.True(runner.Transform.Position.Z - tile.Transform.Position.Z > 21f, $"ended at {runner.Transform.Position.Z}");
    }

    /// <summary>Forest's tile 11 climbs 4 m over 30 m; the lying capsule rides above the feet, so only the ground ray keeps them on the road.</summary>
    [Theory]
    [InlineData(0.2, 0f)]
    [InlineData(0.2, -2f)]
    [InlineData(0.8, 0f)]
    public void A_slide_up_a_slope_keeps_the_feet_on_the_road_and_runs_on_at_the_top(double after, float lateral)
    {
        var (f, runner, tile) = Running(11, 2f, lateral);
        Assert.Equal(TileType.Straight_Slope, tile.tileType);
        // Starting 0.2 s into the run, the whole slide stays on the slope; starting at 0.8 s, near
        // the 16 m mark, it carries over the top onto the next tile.
        f.Seconds(after);
        runner.startSlide();
        var lowest = float.MaxValue;
        f.Until(() =>
        {
            Assert.NotEqual(PlayerCharacterState.Falling, runner.getCharacterState());
            // The distance is sampled at each check because a brief dip below the road would not
            // show at the end; a negative value means that the feet are under the surface.
            lowest = MathF.Min(lowest, runner.distanceToGround);
            return runner.tileIndex == 12 && runner.getCharacterState() == PlayerCharacterState.Running;
        }, 4, "the runner running on the next tile");
        Assert.True(lowest >= 0f, $"the feet sank {-lowest} m into the road");
        f.Seconds(0.3);
        Assert.Equal(tile.Transform.Position.Y + tile.tileEndHeight, runner.Transform.Position.Y, 2);
    }

    /// <summary>
    /// The two heights lie on either side of the 34 m limit. The runner goes on running after both;
    /// only the landing animation differs.
    /// </summary>
    public static TheoryData<float, PlayerCharacterState, string> Drops => new()
    {
        { 20f, PlayerCharacterState.Running, "Land" },
        { 40f, PlayerCharacterState.Running, "Stumble" },
    };

    /// <summary>A platform high above a floor, far behind the track: the runner runs off its end and falls.</summary>
    [Theory]
    [MemberData(nameof(Drops))]
    public void A_fall_off_an_edge_lands_with_land_below_34_metres_and_stumble_from_34(float height, PlayerCharacterState after, string animation)
    {
        var f = new RaceFixture();
        // Far behind the start, on the track's first lane lines (x 0), so the lane clamp keeps it on the platform.
        var at = new Vector3(0f, height, -3000f);
        // Both boxes are half a metre thick and centred 0.25 m below their surface, so the
        // platform's top is at the given height and the floor's at 0. The platform ends at z −2990
        // and the floor reaches to −2930: a 40 m fall takes about 2.2 s, some 40 m forward at 18
        // m/s, and still lands on it.
        Box("Platform", at + new Vector3(0f, -0.25f, 0f), new Vector3(7f, 0.5f, 20f));
        Box("Floor", new Vector3(0f, -0.25f, -2970f), new Vector3(7f, 0.5f, 80f));
        var runner = f.Person(at + new Vector3(0f, 1f, -8f), 0f);
        f.Frames(1);
        f.Go();
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Falling, 3, "the fall");
        // The start of the fall has to be recorded at the platform's edge, not some way down, or a
        // long fall would count as a shorter one.
        Assert.True(runner.fallStartYPos > height - 0.1f);
        f.Until(() => runner.getCharacterState() != PlayerCharacterState.Falling, 5, "the landing");
        Assert.Equal(after, runner.getCharacterState());
        Assert.Equal(animation, AnimatorState(runner));
        Assert.Equal(0f, runner.Transform.Position.Y, 0.05f);
    }

    /// <summary>
    /// Makes a solid box tagged "Floor" around the given centre, so its top lies half the height
    /// above that point. The layer decides which of the runner's checks see it; unless told
    /// otherwise it is the level layer.
    /// </summary>
    internal static GameObject Box(string name, Vector3 centre, Vector3 size, int layer = MaskHandler.levelLayer)
    {
        var go = new GameObject(name) { Layer = layer, Tag = "Floor" };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    [Theory]
    [InlineData(2.005f, 2.005f)]
    [InlineData(2.006f, 2f)]
    [InlineData(-2.006f, -2f)]
    public void The_lane_clamp_reads_the_offset_to_two_decimals(float offset, float after)
    {
        var (f, runner, tile) = Running();
        // An offset of 2.006 reads as 2.01, which is over 2, so the runner is put back on the lane
        // line. An offset of 2.005 reads as 2.00 and is left alone, slightly past the line.
        runner.Transform.Position = runner.Transform.Position with { X = tile.Transform.Position.X + offset };
        f.Frames(1);
        Assert.Equal(after, runner.Transform.Position.X - tile.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(MaskHandler.movableLayer, 0f)]
    [InlineData(MaskHandler.obstacleLayer, 0.6f)]
    [InlineData(MaskHandler.destructibleLayer, 0.6f)]
    public void A_new_runner_stands_on_the_ground_layers_of_the_layer_masks(int layer, float height)
    {
        var f = new RaceFixture();
        var tile = f.Tile(1);
        var spot = RaceFixture.OnTile(tile, 5f);
        // The crate's top is at 0.5 + 0.1 = 0.6 m. Obstacle and destructible layers count as
        // ground, so the runner stands there; the movable layer does not, so it stands on the road
        // at 0.
        Box("Crate", spot with { Y = 0.5f }, new Vector3(1f, 0.2f, 1f), layer);
        var runner = f.Person(spot, 0f);
        // No frame has run yet, so this is the height given when the runner is placed, not the
        // result of a fall.
        Assert.Equal(height, runner.Transform.Position.Y, 3);
    }
}
