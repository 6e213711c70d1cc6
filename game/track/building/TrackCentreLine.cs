namespace Racer.Game.Track.Building;

/// <summary>
/// The centre lane line of a collected track, as a chain of points measured along the track from the start
/// line: from each tile's entry along its heading, through the corner of a turn, to its exit.
/// </summary>
public sealed class TrackCentreLine
{
    private readonly List<Vector3> _points = [];
    private readonly List<float> _distances = [];
    private readonly float _tileSize;

    public TrackCentreLine(GenerateLevel keeper)
    {
        _tileSize = keeper.tileSize;
        foreach (var go in keeper.worldRoadSegments)
        {
            var tile = go.GetComponent<SegmentInfo>();
            if (tile == null) continue;
            var length = tile.tileType == TileType.Start ? GenerateLevel.LengthOf(tile) : keeper.tileSize * tile.tileDepth;
            var root = go.Transform.Position;
            var forward = go.Transform.Forward;
            if (tile.tileType is TileType.Left or TileType.Right)
            {
                var exit = tile.tileType == TileType.Right ? go.Transform.Right : -go.Transform.Right;
                Add(root - forward * (length / 2f));
                Add(root);
                Add(root + exit * (length / 2f));
            }
            else
            {
                Add(root);
                Add(root + forward * length + new Vector3(0f, tile.tileEndHeight, 0f));
            }
        }
    }

    /// <summary>Metres of centre line from the first tile's root (the start line) to the last tile's end.</summary>
    public float Length => _distances.Count == 0 ? 0f : _distances[^1];

    public IReadOnlyList<Vector3> Points => _points;

    private void Add(Vector3 p)
    {
        if (_points.Count > 0)
        {
            var step = Vector3.Distance(_points[^1], p);
            if (step < 1e-3f) return;
            // A teleporter's jump is no way run: it adds no distance.
            _distances.Add(_distances[^1] + (step > 2f * _tileSize ? 0f : step));
        }
        else
        {
            _distances.Add(0f);
        }
        _points.Add(p);
    }

    /// <summary>The point <paramref name="distance"/> metres along the line (held at its ends).</summary>
    public Vector3 At(float distance)
    {
        if (_points.Count == 0) return Vector3.Zero;
        if (distance <= 0f) return _points[0];
        for (var i = 1; i < _points.Count; i++)
        {
            if (_distances[i] < distance) continue;
            var span = _distances[i] - _distances[i - 1];
            return span <= 0f ? _points[i] : Vector3.Lerp(_points[i - 1], _points[i], (distance - _distances[i - 1]) / span);
        }
        return _points[^1];
    }
}
