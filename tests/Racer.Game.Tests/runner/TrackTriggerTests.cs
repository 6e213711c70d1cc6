/*
 * Runs a runner into the trigger volumes of real maps and follows what they do to its state,
 * parent, controls and position. Most tests start from OnTile, which puts the runner a few metres
 * before the volume, and then step frames until a condition holds, with a limit in seconds and a
 * label for the wait. Ziplines and jump pads act in two stages: the runner's state changes on
 * contact, and the effect follows some lockstep steps later, so the number of frames between two
 * checks matters.
 */
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Game.Tests.Runner;

/// <summary>What the runner does in the track's volumes on the shipped maps: entrances, ziplines, jump pads and teleporters.</summary>
public sealed class TrackTriggerTests
{
    /// <summary>
    /// The runner starts on the first tile of the given type, facing along it, and gets one frame
    /// before the race is started.
    /// </summary>
    private static (RaceFixture F, PlayerControl Runner, SegmentInfo Tile) OnTile(TileType type, float metres, string map = "Forest")
    {
        var f = new RaceFixture(map);
        var tile = f.FirstTile(type);
        var runner = f.Person(RaceFixture.OnTile(tile, metres), PlayerControl.HeadingOf(tile.Transform.Rotation));
        f.Frames(1);
        f.Go();
        return (f, runner, tile);
    }

    [Fact]
    public void A_runner_crossing_an_entrance_takes_the_tile_and_its_distance_and_only_the_last_runner_hides_the_tiles_behind()
    {
        var f = new RaceFixture();
        // The driver orders the runners after every frame, which the last-position checks below
        // depend on, and counts the ready copies checked at the end.
        var driver = TestRaceDriver.Start();
        var keeper = f.Keeper;
        var tile2 = f.Tile(2);
        var person = f.Person(RaceFixture.OnTile(f.Tile(1), 20f), 0f);
        // The bot starts 6 m ahead of the person, so it crosses the entrance first while not being
        // last.
        var bot = f.Bot(RaceFixture.OnTile(f.Tile(1), 26f, 2f), 0f);
        f.Frames(1);
        f.Go();
        f.Until(() => person.tileIndex == 2, 2, "the entrance of tile 2");
        Assert.Same(tile2, person.currentTileSegmentInfo);
        // The distance travelled is set from the track length up to the tile and not added up from
        // steps, so it can be compared exactly here.
        Assert.Equal(keeper.getLevelLength(2), person.tileDistanceTraveled);
        Assert.Equal(keeper.levelLengthInMeters - keeper.getLevelLength(2), person.playerRace!.distanceRemaining, 0);
        // The person is last: the tiles more than one behind it are hidden; the bot, ahead, hid none.
        Assert.True(person.playerRace.IsLastPosition());
        Assert.False(bot.playerRace!.IsLastPosition());
        Assert.False(keeper.worldRoadSegments[0].ActiveSelf);
        Assert.True(keeper.worldRoadSegments[1].ActiveSelf);
        f.Until(() => person.tileIndex == 3, 3, "the entrance of tile 3");
        // The visible stretch moves along by one: on tile 3, segment 1 is hidden and segment 2,
        // directly behind, stays.
        Assert.False(keeper.worldRoadSegments[1].ActiveSelf);
        Assert.True(keeper.worldRoadSegments[2].ActiveSelf);
        Assert.Equal(2, driver.ReadyCopies);
    }

    [Fact]
    public void A_zipline_hangs_the_runner_under_its_handle_through_the_lockstep_queue_and_drops_it_on_the_far_side()
    {
        var (f, runner, tile) = OnTile(TileType.Landmark_Zipline, 1f);
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Ziplining, 2, "the attach point");
        // The state changes on contact, but the runner is hung on the attach point only when the
        // queued step runs, so there is no parent yet.
        Assert.Null(runner.Transform.Parent);
        f.Frames(2);
        Assert.Same(runner.ziplineAttachPoint, runner.Transform.Parent);
        Assert.False(runner.playerControlsEnabled);
        Assert.True(runner.playerCamera!.cutsceneCameraTransform!.GameObject.ActiveSelf);
        var startY = runner.Transform.Position.Y;
        f.Seconds(1);
        Assert.True(runner.Transform.Position.Y > 1.5f, $"hangs at {runner.Transform.Position.Y} (from {startY})");
        // Past the grab, both hands stay on the drawn cable to the detach point.
        var cable = tile.GetComponent<Zipline>()!.linePoints;
        var hands = new[] { Joint(runner.Transform, "LeftHand")!, Joint(runner.Transform, "RightHand")! };
        // The ride is sampled every third frame until the state changes, so the check needs no
        // fixed ride length.
        while (runner.getCharacterState() == PlayerCharacterState.Ziplining)
        {
            foreach (var hand in hands)
            {
                // The gap is measured to the nearest of the cable's points and not to the line
                // between them, so the 0.45 m limit also has to cover their spacing.
                var gap = cable.Min(p => Vector3.Distance(p, hand.Position));
                Assert.True(gap < 0.45f, $"{hand.Name} {gap:0.00} m from the cable at {runner.Transform.Position}");
            }
            f.Frames(3);
        }
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Falling, 5, "the detach point");
        Assert.Null(runner.Transform.Parent);
        // The parenting is reversed after the ride: the attach point hung the runner, and now it
        // is the runner's child again.
        Assert.Same(runner.Transform, runner.ziplineAttachPoint!.Parent);
        Assert.True(runner.positionWhenLastDetachedFromZipline.Z > tile.Transform.Position.Z + 40f);
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 3, "the landing");
        Assert.Equal(0, runner.getHeading());
        Assert.True(runner.playerControlsEnabled);
        Assert.False(runner.playerCamera.cutsceneCameraTransform.GameObject.ActiveSelf);
        Assert.Equal(0f, runner.Transform.Position.Y - tile.Transform.Position.Y, 2);
    }

    /// <summary>
    /// Searches depth first, beginning with the transform itself, and returns the first match, or
    /// null if no joint has the name.
    /// </summary>
    private static Transform? Joint(Transform t, string name)
    {
        if (t.Name == name) return t;
        foreach (var child in t.Children)
            if (Joint(child, name) is { } found) return found;
        return null;
    }

    [Fact]
    public void A_zipline_that_cannot_take_the_runner_sends_it_running_on_instead_of_freezing_it()
    {
        var (f, runner, tile) = OnTile(TileType.Landmark_Zipline, 1f);
        // Only the zipline component goes; the attach volume stays, so the runner still enters the
        // Ziplining state and then finds nothing to carry it.
        Racer.Platform.Objects.EngineObject.Destroy(tile.GetComponent<Zipline>()!);
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Ziplining, 2, "the attach point");
        f.Frames(3);
        Assert.Equal(PlayerCharacterState.Running, runner.getCharacterState());
        Assert.True(runner.playerMovementEnabled);
        var z = runner.Transform.Position.Z;
        f.Frames(5);
        // Going more than 2 m in five frames shows it is really running again, not merely in the
        // Running state.
        Assert.True(runner.Transform.Position.Z > z + 2f);
    }

    [Fact]
    public void A_runner_on_a_zipline_dies_only_of_an_immediate_death_which_releases_it()
    {
        var (f, runner, _) = OnTile(TileType.Landmark_Zipline, 1f);
        // Waiting for the parent and not for the state makes sure the runner is hanging, since the
        // state changes some frames earlier.
        f.Until(() => runner.Transform.Parent != null, 3, "the ride");
        runner.killPlayer(DeathType.Obstacle);
        Assert.Equal(PlayerCharacterState.Ziplining, runner.getCharacterState());
        runner.killPlayer(DeathType.Immediate);
        // No frame is stepped since the kill, so the state change and the release from the handle
        // must both happen inside killPlayer.
        Assert.Equal(PlayerCharacterState.Dying, runner.getCharacterState());
        Assert.Null(runner.Transform.Parent);
        f.Frames(2);
        Assert.Equal(DeathType.Immediate, runner.deathType);
    }

    [Fact]
    public void A_jump_pad_stops_the_runner_and_two_lockstep_steps_later_throws_it_into_a_double_jump_with_no_jump_left()
    {
        var (f, runner, pad) = OnTile(TileType.Jump_Pad, 2f);
        // The pad first takes away movement while the state stays Running; the throw follows two
        // frames later and gives movement back.
        f.Until(() => !runner.playerMovementEnabled, 2, "the pad");
        Assert.Equal(PlayerCharacterState.Running, runner.getCharacterState());
        f.Frames(2);
        Assert.Equal(PlayerCharacterState.DoubleJumping, runner.getCharacterState());
        Assert.True(runner.playerMovementEnabled);
        Assert.InRange(runner.moveDirection.Y, 18f, 19f);
        // The throw uses up the jumps, so this request must leave the upward speed about where it
        // was.
        runner.RequestJump();
        Assert.InRange(runner.moveDirection.Y, 17f, 19f);
        f.Until(() => runner.getCharacterState() == PlayerCharacterState.Running, 4, "the landing");
        // The throw lands on the next tile, passing high over its entrance, which still takes the runner onto it.
        Assert.Equal(pad.tileIndex + 1, runner.tileIndex);
        Assert.Same(f.Tile(pad.tileIndex + 1), runner.currentTileSegmentInfo);
    }

    [Fact]
    public void A_teleporter_carries_the_runner_to_its_receiver_where_it_stumbles_and_is_released()
    {
        var (f, runner, _) = OnTile(TileType.Teleport_Tx, 2f, "Castle");
        var rx = f.FirstTile(TileType.Teleport_Rx);
        f.Until(() => runner.isBeingTeleported, 2, "the transmitter");
        Assert.False(runner.playerControlsEnabled);
        f.Until(() => runner.playerSpell!.IsPlayerInvisible(), 1, "the vanishing");
        // The runner is hidden by switching off its mesh renderers, which are looked up under the
        // hero skin.
        Assert.All(runner.Transform.Find(PlayerVisuals.HERO_SKIN_NAME)!.GameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
        f.Until(() => !runner.isBeingTeleported, 3, "the release");
        Assert.True(runner.playerControlsEnabled);
        Assert.False(runner.playerSpell!.IsPlayerInvisible());
        var receiver = rx.GetComponentInChildren<Teleporter>()!;
        // The runner may have stopped up to 1 m short of the receiver along Z, so this proves the
        // carry without fixing the exact spot.
        Assert.True(runner.Transform.Position.Z > receiver.Transform.Position.Z - 1f, $"at {runner.Transform.Position}, receiver at {receiver.Transform.Position}");
    }

    [Fact]
    public void A_transmitter_without_a_receiver_lets_the_runner_go_where_it_stands()
    {
        var (f, runner, tx) = OnTile(TileType.Teleport_Tx, 2f, "Castle");
        // Cutting the link after the race has started leaves the transmitter able to catch the
        // runner but with nowhere to send it. The release must still come, with controls, movement
        // and visibility restored, or the runner would be stuck.
        tx.GetComponentInChildren<Teleporter>()!.teleporterRx = null;
        f.Until(() => runner.isBeingTeleported, 2, "the transmitter");
        f.Until(() => !runner.isBeingTeleported, 3, "the release");
        Assert.True(runner.playerControlsEnabled);
        Assert.True(runner.playerMovementEnabled);
        Assert.False(runner.playerSpell!.IsPlayerInvisible());
    }
}
