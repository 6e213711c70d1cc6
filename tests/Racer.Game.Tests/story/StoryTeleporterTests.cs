/*
 * Lays a short row of campaign tiles through GenerateLevel and lets the autopilot take the story
 * runner through a teleporter pair. The link is checked before the run, because addTile must
 * already have joined the transmitter to the receiver. The run is then followed in two waits,
 * first for the teleport to begin and end, then for the tile after the receiver.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Story;

/// <summary>The teleporter tiles of the story themes, linked as they are placed and used by the story runner.</summary>
public sealed class StoryTeleporterTests
{
    [Fact]
    public void A_transmitter_sends_the_story_runner_to_the_receiver_of_the_next_receiver_tile()
    {
        var f = new StoryFixture(floorLength: 0.01f, hud: true, room: true);
        var keeper = new GameObject("Level Generator").AddComponent<GenerateLevel>();
        keeper.powerUpManager = f.PowerUps;
        keeper.setCurrentTheme(SegmentTheme.China);
        keeper.tileSize = GenerateLevel.TILE_SIZE_CAMPAIGN;
        var tiles = new[] { TileType.Straight, TileType.Teleport_Tx, TileType.Teleport_Rx, TileType.Straight, TileType.Straight }
            .Select(t => keeper.addTile(t)!).ToList();
        var transmitter = tiles[1].GetComponentsInChildren<Teleporter>(includeInactive: true).Single(t => t.type == Teleporter.TeleporterType.Transmitter);
        var receiver = tiles[2].GetComponentsInChildren<Teleporter>(includeInactive: true).Single(t => t.type == Teleporter.TeleporterType.Receiver);
        Assert.Same(receiver.Transform, transmitter.teleporterRx);
        f.Runner.GetComponent<StoryAutopilot>()!.Enabled = true;

        f.Run();
        var sent = false;
        // The |= keeps sent true once a teleport has been seen. Without it the condition would
        // already hold before the runner reached the transmitter, since isBeingTeleported is false
        // then too.
        Assert.True(f.StepUntil(() => (sent |= ((ITrackRunner)f.Runner).isBeingTeleported) && !((ITrackRunner)f.Runner).isBeingTeleported, 12), $"at {f.Position}, {f.State}");
        Assert.True(f.Position.Z > receiver.Transform.Position.Z - 1f);
        Assert.True(f.StepUntil(() => f.Runner.getCurrentTileName() == tiles[3].Name, 4), f.Runner.getCurrentTileName());
        Assert.Equal(DeathType.Alive, PlayerController.deathType);
        // A runner left shrunken by the teleport would pass the position checks, so its scale is
        // compared separately.
        Assert.Equal(Vector3.One, f.Runner.Transform.LocalScale);
    }
}
