namespace Racer.Game.TestScenes;

/// <summary>
/// The turn guide: from a tile's entrance to a test point, the path, its side direction (to the right or
/// the left on the ground) and the two lines 2 units to either side of the path.
/// </summary>
public sealed class TurnDistanceFromTileEntranceTester : Behaviour
{
    public const float SIDE_OFFSET = 2f;

    public Transform? testPosition;
    public Transform? entrance;
    public bool right;

    /// <summary>The guide's segments: the path, the side direction, and the lines either side of the path.</summary>
    public List<(Vector3 From, Vector3 To)> Lines()
    {
        if (entrance == null) return [];
        var from = entrance.Position;
        var to = testPosition?.Position ?? from;
        var path = to - from;
        var flat = new Vector3(path.X, 0f, path.Z);
        var side = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)) : Vector3.UnitX;
        if (!right) side = -side;
        var offset = side * SIDE_OFFSET;
        return [(from, to), (from, from + side), (from + offset, to + offset), (from - offset, to - offset)];
    }
}
