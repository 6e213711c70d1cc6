namespace Racer.Game.Track;

/// <summary>
/// The tile data on a tile's root object: its kind, its place in the track, its depth, its entrance
/// (the child with <see cref="Entrance"/>), its respawn places, its device and its curves. It measures
/// how far a position lies past the entrance, the basis of every distance along the track.
/// </summary>
public sealed class SegmentInfo : Behaviour
{
    public const int CURVE_DISTANCE_STEPS = 200;

    public TileType tileType = TileType.Straight;

    /// <summary>On a tile directly before a turn, that turn's type; filled by the track keeper.</summary>
    public TileType incomingTurnType = TileType.None;

    public bool usesBezierCurve;

    /// <summary>Cubic curves of the tile; the zipline rides the first.</summary>
    public List<BezierData> curveList = [];

    /// <summary>Height of the tile's exit above its entrance.</summary>
    public float tileEndHeight;

    public int tileIndex = -1;

    /// <summary>Length in units of the track keeper's tile size.</summary>
    public int tileDepth = 1;

    /// <summary>When not 0, the size of the window of shown tiles ahead of this tile.</summary>
    public int overrideNbrVisibileTiles;

    public bool wasTileAdded;

    public TileSubType tileSubType = TileSubType.Straight;

    public bool drawBezierGizmo = true;

    public List<Transform> respawnLocationList = [];

    /// <summary>Metres from the start line to this tile's entrance; filled by the track keeper.</summary>
    public float distanceToStartTile;

    public Device? device;

    /// <summary>The entrance marker, found when the tile wakes.</summary>
    public Transform? entrance;

    protected override void Awake()
    {
        var marker = GetComponentInChildren<Entrance>(includeInactive: true);
        entrance = marker != null ? marker.Transform : null;
    }

    /// <summary>Distance run into this tile by a runner at <paramref name="position"/>.</summary>
    public float GetDistanceFromTileEntrance(Vector3 position) =>
        entrance == null ? 0f : GetDistanceFromTileEntrance(position, tileType, entrance, Transform);

    /// <summary>
    /// Distance run into a tile of <paramref name="type"/>: along the entry axis on straight tiles; on turn
    /// tiles the way to the corner is scaled so that every lane reaches the corner at the centre lane's
    /// distance, then the way along the exit is added.
    /// </summary>
    public static float GetDistanceFromTileEntrance(Vector3 position, TileType type, Transform entrance, Transform tile)
    {
        var e = entrance.Position;
        var f = entrance.Forward;
        if (type is not (TileType.Left or TileType.Right))
            return f.Z > 0f ? position.Z - e.Z : MathF.Abs(position.X - e.X);

        var s = tile.Position;
        var b = type == TileType.Right ? 1f : -1f;
        if (f.Z > 0f)
        {
            var a = s.Z - e.Z;
            var bb = b * (e.X - position.X);
            var d = position.Z - e.Z;
            // A runner as far out as the corner itself has no way to the corner to scale: it is at the corner.
            if (a + bb <= 0f) return a + b * (position.X - s.X);
            return d <= a + bb ? d * (a - bb) / (a + bb) : a + b * (position.X - s.X);
        }
        else
        {
            var sign = f.X >= 0f ? 1f : -1f;
            var a = MathF.Abs(s.X - e.X);
            var c = b * sign * (e.Z - position.Z);
            var d = MathF.Abs(position.X - e.X);
            if (a - c <= 0f) return a - sign * b * (position.Z - s.Z);
            return d <= a - c ? d * (a + c) / (a - c) : a - sign * b * (position.Z - s.Z);
        }
    }

    /// <summary>Four places whose world positions are the points of a cubic Bezier curve.</summary>
    public sealed class BezierData
    {
        public Transform? bezierStart;
        public Transform? bezierControl1;
        public Transform? bezierControl2;
        public Transform? bezierEnd;

        public bool IsComplete => bezierStart != null && bezierControl1 != null && bezierControl2 != null && bezierEnd != null;
    }
}
