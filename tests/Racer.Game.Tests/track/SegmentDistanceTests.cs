/*
 * Checks how far into a tile a runner counts as being, for straight tiles and for both turns at
 * headings 0, 90 and 270. Each case places a tile and its entrance marker in a fresh world and
 * passes their transforms to the static distance method of SegmentInfo, so no built track is
 * needed.
 */
using Racer.Game.Track;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Track;

public sealed class SegmentDistanceTests
{
    /// <summary>
    /// Heading 0 runs along +Z, 90 along +X and 270 along -X. On a turn the tile root is the
    /// corner, 10 m past the entrance. The right-turn runner at (2, 0, 4) is 2 m toward the inside,
    /// so its lane turns after 8 m but counts as 12: 4 × 12 / 8 = 6. Past its turn the sideways
    /// distance is added to the 10 m, so 4 m across gives 14.
    /// </summary>
    public static TheoryData<TileType, float, Vector3, Vector3, Vector3, float> Cases() => new()
    {
        // type, heading, entrance, tile root, runner, metres into the tile
        { TileType.Straight, 0f, new(0, 0, 100), new(0, 0, 100), new(0, 0, 112.5f), 12.5f },
        { TileType.Straight, 0f, new(0, 0, 100), new(0, 0, 100), new(2, 0, 101), 1f },
        { TileType.Straight, 90f, new(10, 0, 0), new(10, 0, 0), new(17, 0, -2), 7f },
        { TileType.Straight, 270f, new(50, 0, 0), new(50, 0, 0), new(41, 0, 2), 9f },
        { TileType.Right, 0f, new(0, 0, 0), new(0, 0, 10), new(0, 0, 5), 5f },
        { TileType.Right, 0f, new(0, 0, 0), new(0, 0, 10), new(4, 0, 12), 14f },
        { TileType.Right, 0f, new(0, 0, 0), new(0, 0, 10), new(2, 0, 4), 6f },   // inner lane: 8 m to its turn count as 12
        { TileType.Left, 0f, new(0, 0, 0), new(0, 0, 10), new(-4, 0, 12), 14f },
        { TileType.Left, 0f, new(0, 0, 0), new(0, 0, 10), new(-2, 0, 4), 6f },
        { TileType.Left, 0f, new(0, 0, 0), new(0, 0, 10), new(2, 0, 6), 4f },    // outer lane: 12 m to its turn count as 8
        { TileType.Right, 90f, new(0, 0, 0), new(10, 0, 0), new(5, 0, 0), 5f },
        { TileType.Right, 90f, new(0, 0, 0), new(10, 0, 0), new(10, 0, -4), 14f },
        { TileType.Left, 90f, new(0, 0, 0), new(10, 0, 0), new(10, 0, 4), 14f },
        { TileType.Left, 90f, new(0, 0, 0), new(10, 0, 0), new(4, 0, 2), 6f },
        { TileType.Right, 270f, new(0, 0, 0), new(-10, 0, 0), new(-5, 0, 0), 5f },
        { TileType.Right, 270f, new(0, 0, 0), new(-10, 0, 0), new(-10, 0, 4), 14f },
        { TileType.Right, 270f, new(0, 0, 0), new(-10, 0, 0), new(-4, 0, 2), 6f },
        { TileType.Left, 270f, new(0, 0, 0), new(-10, 0, 0), new(-10, 0, -4), 14f },
        // As far out as the corner itself: no way left to scale, the distance runs from the corner.
        { TileType.Right, 0f, new(0, 0, 0), new(0, 0, 10), new(10, 0, 3), 20f },
        { TileType.Left, 90f, new(0, 0, 0), new(10, 0, 0), new(3, 0, 10), 20f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Distance_into_a_tile_follows_its_heading_and_turn(TileType type, float heading, Vector3 entrance, Vector3 root, Vector3 runner, float expected)
    {
        Racer.Platform.Timing.Engine.StartFresh();
        var rotation = EulerMath.FromEuler(new Vector3(0, heading, 0));
        var tile = new GameObject("tile");
        tile.Transform.SetPositionAndRotation(root, rotation);
        var marker = new GameObject("Entrance");
        marker.Transform.SetParent(tile.Transform);
        // The pose is set after parenting and in world space, so the entrance stands where the
        // case says, whatever the root's own position.
        marker.Transform.SetPositionAndRotation(entrance, rotation);

        var d = SegmentInfo.GetDistanceFromTileEntrance(runner, type, marker.Transform, tile.Transform);

        // The last two cases leave no length to scale by, where a plain division would give
        // infinity or NaN.
        Assert.True(float.IsFinite(d));
        Assert.Equal(expected, d, 3);
    }
}
