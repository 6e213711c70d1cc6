/*
 * Checks the encounter tiles at rest, then one arrival in motion. The tile tests build a tile
 * through StoryFixture.DressedTile and look for its pieces, its event mark and the road around it,
 * using the same distances the sequences use to stop and walk the runner. The arrival test needs
 * no tile: it puts an ArrivalStop on a plain trigger box and steps a running level through it.
 * Building a tile starts a fresh engine, so a test that needs two measures the first before it
 * asks for the second.
 */
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Physics;

namespace Racer.Game.Tests.Story;

/// <summary>The story tiles of the encounters the episodes meet, built from their data and dressed.</summary>
public sealed class StoryEncounterTileTests
{
    private static GameObject Tile(string theme, TileType type) => StoryFixture.DressedTile(theme, type);

    /// <summary>
    /// Inactive children count too, as a piece may lie dormant until its event; a component of a
    /// derived type also satisfies the search.
    /// </summary>
    private static bool Holds(GameObject tile, Type component) => tile.GetComponentsInChildren<Component>(includeInactive: true).Any(component.IsInstanceOfType);

    /// <summary>
    /// Single makes a missing mark fail the test, and a doubled one as well, which would leave open
    /// where the event fires.
    /// </summary>
    private static PlayerTrigger Mark(GameObject tile, GameEvent e) => tile.GetComponentsInChildren<PlayerTrigger>(includeInactive: true).Single(t => t.eventType == e);

    [Theory]
    [InlineData("China", TileType.Opening, null, 0f, new[] { typeof(OpeningSequence), typeof(Lightning) })]
    [InlineData("China", TileType.Straight_River_Crossing, GameEvent.Start_Kraken, GameEventManager.ENCOUNTER_SLOW_DOWN, new[] { typeof(DarkQueenKrakenSequence), typeof(TentaclesSequence), typeof(DarkQueenController), typeof(TreasureKeyHandler) })]
    [InlineData("China", TileType.Straight_River_Log_Crossing, GameEvent.Stop_Kraken, 0f, new[] { typeof(FairyMessage) })]
    [InlineData("Desert", TileType.Landmark_Cemetery_Queen, GameEvent.Start_Cemetery_Sequence, GameEventManager.ENCOUNTER_SLOW_DOWN, new[] { typeof(DarkQueenCemeterySequence), typeof(ZombieHandsSequence), typeof(DarkQueenController), typeof(ZombieWave), typeof(ZombieHand) })]
    [InlineData("Desert", TileType.Landmark_Graveyard, GameEvent.Fairy_Message, 0f, new[] { typeof(ZombieHandsMark), typeof(ZombieHand), typeof(FairyMessage), typeof(TreasureKeyHandler) })]
    [InlineData("Desert", TileType.Landmark_Graveyard_End, GameEvent.Stop_Cemetery_Sequence, 0f, new[] { typeof(ArrivalStop), typeof(GateController) })]
    [InlineData("Desert", TileType.Jungle_Valley_Start, GameEvent.Summon_Skeletons_Sequence, SummonSkeletonsSequence.SLOW_DOWN_DISTANCE, new[] { typeof(SummonSkeletonsSequence), typeof(DarkQueenController) })]
    [InlineData("Desert", TileType.Jungle_Valley_1, null, 0f, new[] { typeof(SkeletonSummonListener) })]
    [InlineData("Neopolis", TileType.Hell_Drawbridge, null, 0f, new[] { typeof(ArrivalStop), typeof(HellArrivalStartSequence), typeof(TreasureKeyHandler) })]
    public void Each_encounter_tile_holds_its_pieces_and_the_mark_that_fires_them_before_the_road_where_the_runner_stops(string theme, TileType type, GameEvent? e, float slowDown, Type[] pieces)
    {
        var tile = Tile(theme, type);
        foreach (var piece in pieces) Assert.True(Holds(tile, piece), $"{type} holds no {piece.Name}");
        // Rows without an event only have their pieces checked; rows with a slow-down of 0 go on
        // to the mark's trigger but skip the road check.
        if (e is not { } fired) return;
        var mark = Mark(tile, fired);
        Assert.True(mark.GetComponent<BoxCollider>()!.IsTrigger);
        if (slowDown <= 0f) return;
        // The runner comes to rest the slow-down distance beyond the mark, so a mark at 10 with a
        // slow-down of 8 would need road at 18. The ray starts 2 m above the tile's base there and
        // looks 5 m down.
        var stop = mark.Transform.LocalPosition.Z + slowDown;
        Assert.True(Physics.Raycast(tile.Transform.TransformPoint(new Vector3(0f, 2f, stop)), -Vector3.UnitY, out var ground, 5f), $"no road where the runner stops ({stop} m)");
        Assert.Equal("Floor", ground.GameObject.Tag);
    }

    [Fact]
    public void The_summon_skeletons_edge_leaves_the_runner_its_walk_to_the_drop_and_the_valley_below_catches_it()
    {
        var edge = Tile("Desert", TileType.Jungle_Valley_Start);
        var segment = edge.GetComponent<SegmentInfo>()!;
        var mark = Mark(edge, GameEvent.Summon_Skeletons_Sequence).Transform.LocalPosition.Z;
        var length = GenerateLevel.TILE_SIZE_CAMPAIGN * segment.tileDepth;
        // Adds up where the scene leaves the runner: the mark, the slow-down after it, then the
        // scripted walk. The sum has to end 0.3 to 2 m short of the tile's end, near enough to
        // look over but not yet falling.
        var walkedTo = mark + SummonSkeletonsSequence.SLOW_DOWN_DISTANCE + edge.GetComponentInChildren<SummonSkeletonsSequence>(includeInactive: true)!.walkDistance;
        Assert.InRange(length - walkedTo, 0.3f, 2f);
        Assert.True(segment.tileEndHeight < -PlayerController.MIN_DISTANCE_FOR_FALL, "no drop at the edge");
        // The valley's entrance reaches up the cliff: the runner coming down crosses it.
        var valley = Tile("Desert", TileType.Jungle_Valley_1);
        var entrance = valley.GetComponentsInChildren<Entrance>(includeInactive: true).Single().GetComponent<BoxCollider>()!.Bounds;
        // The valley is measured in its own space, with the edge lying -tileEndHeight above it.
        // With an end height of -20, the entrance would have to reach higher than 20 to meet the
        // runner on its way down.
        Assert.True(entrance.Max.Y > -segment.tileEndHeight, "the runner falls past the valley's entrance");
    }

    [Fact]
    public void A_runner_stops_at_an_arrival_and_the_scene_it_holds_plays_then_offers_tap_to_play()
    {
        var f = new StoryFixture(fairy: true, hud: true);
        // At 9 m wide the trigger overlaps the 7 m road on both sides, so the runner cannot slip
        // past it.
        var stop = StoryFixture.Box("Gate Stop", new Vector3(0f, 1.5f, 12f), new Vector3(9f, 3f, 0.5f), MaskHandler.ignoreRaycastLayer, trigger: true);
        var arrival = stop.AddComponent<ArrivalStop>();
        var place = new GameObject("Hell Arrival");
        // Being a child of the stop is the only link between the arrival and its scene here; the
        // scene is not handed over in any other way.
        place.Transform.SetParent(stop.Transform, false);
        Assert.True(StoryPieces.dress(place.Transform, place));
        var scene = place.GetComponent<HellArrivalStartSequence>()!;
        Assert.False(scene.Enabled);
        f.Run();
        Assert.True(f.StepUntil(() => GameManager.Instance.getGameState() == GameState.Checkpoint, 2), "the runner did not stop");
        Assert.True(f.StepUntil(() => scene.Enabled, 4), "the arrival never played");
        Assert.InRange(f.Position.Z, 12f + arrival.slowDownDistance - 1f, 12f + arrival.slowDownDistance + 1.5f);
        Assert.True(f.StepUntil(() => GameManager.Instance.getGameState() == GameState.Menu, 5), "no tap-to-play after the arrival");
        // The Menu state alone could also go with the restart panel, so the panel must be hidden
        // for this to be a plain tap-to-play.
        Assert.False(HUDHandler.hudHandler!.restartFromCheckpointPanel!.ActiveSelf);
        HUDHandler.hudHandler.startPlaying();
        Assert.True(f.StepUntil(() => f.Runner.getSpeed() > 10f, 2), "the runner was not sent on");
    }
}
