/*
 * Checks story tiles as StoryFixture builds and dresses them; no frame is stepped, so the tests
 * judge components and positions alone. Tile fetches the tile for a theme and type, and the tests
 * search its children with inactive ones included, so a scene or trap that starts switched off is
 * still found. One test ties a scripted scene to its trigger and to the road behind it, the other
 * measures the quicksand and the rock against PlayerController.laneLimit.
 */
using Racer.Game.Core;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Physics;

namespace Racer.Game.Tests.Story;

/// <summary>The story tiles that carry the later scripted scenes, the quicksand and the fallen rock, built from their data and dressed.</summary>
public sealed class StorySequenceTileTests
{
    private static GameObject Tile(string theme, TileType type) => StoryFixture.DressedTile(theme, type);

    [Theory]
    [InlineData("China", TileType.Landmark_Broken_Bridge, typeof(BrokenBridgeSequence))]
    [InlineData("China", TileType.Forest_Magic_Mirror, typeof(TasteOfHellSequence))]
    [InlineData("Desert", TileType.Landmark_Magic_Bridge, typeof(FairylandBrokenBridgeSequence))]
    [InlineData("Desert", TileType.Mines_Torch, typeof(DarkMinesSequence))]
    [InlineData("Desert", TileType.Mines_Giant_Crystal, typeof(GiantCrystalSequence))]
    [InlineData("Neopolis", TileType.Mines_Giant_Cave, typeof(HellCaveSequence))]
    [InlineData("Neopolis", TileType.Blizzard_Refuge, typeof(BlizzardRefugeSequence))]
    [InlineData("Neopolis", TileType.Blizzard_Before_End, typeof(BlizzardEndSequence))]
    public void Each_scene_tile_holds_its_scene_and_the_mark_of_its_event_before_the_place_the_runner_stops(string theme, TileType type, Type sequenceType)
    {
        var tile = Tile(theme, type);
        // Single fails on none and on two, so a tile must carry exactly one StorySequence, and
        // below exactly one PlayerTrigger for that scene's event.
        var sequence = (StorySequence)tile.GetComponentsInChildren<StorySequence>(includeInactive: true).Single();
        Assert.IsType(sequenceType, sequence);
        var mark = tile.GetComponentsInChildren<PlayerTrigger>(includeInactive: true).Single(t => t.eventType == sequence.sequenceEvent);
        Assert.True(mark.GetComponent<BoxCollider>()!.IsTrigger);
        // The runner stops a slow-down's length past the mark, still on its tile's road.
        var stop = mark.Transform.LocalPosition.Z + sequence.slowDownDistance;
        // The ray starts at height 2 in tile space and reaches 5 down, so a road much lower than
        // the tile's origin counts as missing. The mark's local Z is used as tile space, which
        // holds while its parents add no offset along Z.
        Assert.True(Physics.Raycast(tile.Transform.TransformPoint(new Vector3(0f, 2f, stop)), -Vector3.UnitY, out var ground, 5f), $"no road where the runner stops ({stop} m)");
        Assert.Equal("Floor", ground.GameObject.Tag);
    }

    [Fact]
    public void The_quicksand_lies_in_the_left_lane_only_and_the_fallen_rock_in_the_right_one()
    {
        var tile = Tile("Desert", TileType.Landmark_Bog_Valley);
        var fall = tile.GetComponentInChildren<TriggerSpecialFall>(includeInactive: true)!;
        var sand = fall.GetComponent<BoxCollider>()!.Bounds;
        // The two bounds together keep the sand within 1 unit either side of -laneLimit: this one
        // limits its right edge, the next its left edge.
        Assert.True(sand.Max.X < -PlayerController.laneLimit + 1f, "the quicksand reaches the middle lane");
        Assert.True(sand.Min.X > -PlayerController.laneLimit - 1f);
        var rock = tile.GetComponentInChildren<FallingRock>(includeInactive: true)!;
        Assert.NotNull(rock.GetComponent<Rigidbody>());
        Assert.InRange(rock.Transform.Position.X, PlayerController.laneLimit - 0.2f, PlayerController.laneLimit + 0.2f);
    }
}
