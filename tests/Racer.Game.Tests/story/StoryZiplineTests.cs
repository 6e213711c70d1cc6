using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Story;

/// <summary>The zipline and jump pad tiles of the story themes, crossed by the story runner.</summary>
public sealed class StoryZiplineTests
{
    [Theory]
    [InlineData(TileType.Landmark_Zipline, PlayerCharacterState.Ziplining)]
    [InlineData(TileType.Jump_Pad, PlayerCharacterState.Jumping)]
    public void The_runner_crosses_the_gap_of_the_tile(TileType gap, PlayerCharacterState crossing)
    {
        var f = new StoryFixture(floorLength: 0.01f, hud: true, room: true);
        var keeper = new GameObject("Level Generator").AddComponent<GenerateLevel>();
        keeper.powerUpManager = f.PowerUps;
        keeper.setCurrentTheme(SegmentTheme.China);
        keeper.tileSize = GenerateLevel.TILE_SIZE_CAMPAIGN;
        var tiles = new[] { TileType.Start, gap, TileType.Start, TileType.Start }.Select(t => keeper.addTile(t)!).ToList();
        f.Runner.GetComponent<StoryAutopilot>()!.Enabled = true;
        f.Run();
        var seen = false;
        Assert.True(f.StepUntil(() => (seen |= f.State == crossing) && f.Runner.getCurrentTileName() is var name && name != tiles[0].Name && name != tiles[1].Name, 12),
            $"at {f.Position}, {f.State}, tile {f.Runner.getCurrentTileName()}, zip {f.Runner.isInZiplineTrigger}");
        // A jump pad's throw can carry the runner over the next tile's entrance: it lands there, on the road.
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Running, 5), $"lands: at {f.Position}, {f.State}");
        Assert.Equal(DeathType.Alive, PlayerController.deathType);
        Assert.InRange(f.Position.Y, -0.5f, 3f);
    }
}
