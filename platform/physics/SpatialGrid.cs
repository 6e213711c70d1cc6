/*
 * Finds the colliders near a box or along a ray without testing the whole world. Update files a
 * collider under the cells its bounds touch, or in the big list, and records that placement on the
 * collider, where Remove reads it back. Query and WalkRay each take a fresh stamp and mark
 * colliders as they collect them, so one that spans several cells comes out once. Both yield
 * candidates by cell, not exact hits. The stamps and the scratch list are shared, so one search
 * must finish before the next starts.
 */
using System.Numerics;

namespace Racer.Platform.Physics;

/// <summary>
/// A uniform grid of cubic cells over world bounds, hashed so only occupied cells cost memory. Colliders
/// that would cover too many cells are kept in one list that every query visits.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>
    /// A block of 8 x 8 x 8 cells is exactly 512 and still goes into cells; 9 x 8 x 8 is 576 and
    /// goes to the big list.
    /// </summary>
    private const int MaxCellsPerCollider = 512;
    /// <summary>
    /// Shifts cell coordinates of -1048575..1048575 to 1..2097151, which are positive and fit the
    /// 21 bits Key gives each axis.
    /// </summary>
    private const int CoordBias = 1 << 20;

    /// <summary>
    /// A stored list holds at least one collider, because Remove drops a list once it empties; the
    /// dictionary's count is therefore the number of occupied cells.
    /// </summary>
    private readonly Dictionary<long, List<Collider>> _cells = [];
    private readonly Stack<List<Collider>> _spareLists = new();
    /// <summary>
    /// Kept in InstanceId order by InsertSorted.
    /// </summary>
    private readonly List<Collider> _big = [];
    private readonly float _inverseCell;
    private int _stamp;
    private bool _hasOccupied;
    /// <summary>
    /// Box around the cells ever filled. It grows in Occupy and is not shrunk by Remove, so it may
    /// be larger than what is occupied now, which can only lengthen a ray walk.
    /// </summary>
    private CellIndex _occupiedMin;
    private CellIndex _occupiedMax;

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        _inverseCell = 1f / cellSize;
    }

    public float CellSize { get; }

    public IReadOnlyList<Collider> Big => _big;

    /// <summary>Places the collider by its bounds, or moves it when its cells changed.</summary>
    public void Update(Collider c, Bounds b)
    {
        var min = CellOf(b.Min);
        var max = CellOf(b.Max);
        // Widened to long before multiplying: a clamped axis can span 2097151 cells, and the
        // product of three such spans overflows an int but still fits a long.
        var count = (long)(max.X - min.X + 1) * (max.Y - min.Y + 1) * (max.Z - min.Z + 1);
        var big = count > MaxCellsPerCollider;
        // A big collider that stays big needs no work wherever it moves, since its list does not
        // depend on position.
        if (c.InGrid && c.InBigList == big && (big || (c.CellMin == min && c.CellMax == max))) return;
        // Must run before the fields below are overwritten, because Remove uses the old cell range
        // and list flag to find the entries to delete.
        Remove(c);
        c.InGrid = true;
        c.InBigList = big;
        c.CellMin = min;
        c.CellMax = max;
        if (big)
        {
            InsertSorted(_big, c);
            return;
        }
        // Big colliders returned earlier and do not widen this box, which bounds only what WalkRay
        // can meet.
        Occupy(min, max);
        for (var x = min.X; x <= max.X; x++)
            for (var y = min.Y; y <= max.Y; y++)
                for (var z = min.Z; z <= max.Z; z++)
                {
                    var key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = _spareLists.Count > 0 ? _spareLists.Pop() : [];
                        _cells[key] = list;
                    }
                    list.Add(c);
                }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.InBigList)
        {
            _big.Remove(c);
            return;
        }
        for (var x = c.CellMin.X; x <= c.CellMax.X; x++)
            for (var y = c.CellMin.Y; y <= c.CellMax.Y; y++)
                for (var z = c.CellMin.Z; z <= c.CellMax.Z; z++)
                {
                    var key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list)) continue;
                    list.Remove(c);
                    // Only emptied lists reach the spare stack, so Update can reuse one without
                    // clearing it.
                    if (list.Count == 0)
                    {
                        _cells.Remove(key);
                        _spareLists.Push(list);
                    }
                }
    }

    /// <summary>Adds every collider whose cells meet the bounds to <paramref name="into"/>, once each, sorted by creation.</summary>
    public void Query(Bounds b, List<Collider> into)
    {
        into.Clear();
        var stamp = NextStamp();
        var min = CellOf(b.Min);
        var max = CellOf(b.Max);
        var count = (long)(max.X - min.X + 1) * (max.Y - min.Y + 1) * (max.Z - min.Z + 1);
        // Picks the cheaper loop. With 40 occupied cells the limit is 80: a 5 x 5 x 4 query (100
        // cells) scans the dictionary, while a 4 x 4 x 4 one (64) looks up each cell.
        if (count > _cells.Count * 2L)
        {
            // A query larger than the occupied grid: walk the occupied cells instead.
            foreach (var (key, list) in _cells)
            {
                if (!KeyWithin(key, min, max)) continue;
                Collect(list, stamp, into);
            }
        }
        else
        {
            for (var x = min.X; x <= max.X; x++)
                for (var y = min.Y; y <= max.Y; y++)
                    for (var z = min.Z; z <= max.Z; z++)
                        if (_cells.TryGetValue(Key(x, y, z), out var list)) Collect(list, stamp, into);
        }
        // Big colliders are added without any bounds check, so callers must do their own shape
        // test.
        Collect(_big, stamp, into);
        // Cell lists and dictionary scans have no useful order; sorting by id makes the result
        // independent of which loop ran.
        if (into.Count > 1) into.Sort(static (p, q) => p.InstanceId.CompareTo(q.InstanceId));
    }

    /// <summary>
    /// Walks the cells a ray crosses, in order, up to <paramref name="maxDistance"/>; for each cell with colliders
    /// <paramref name="visit"/> gets the colliders not seen yet and the distance at which the ray enters the cell, and
    /// returns false to stop. The big list is not visited here.
    /// </summary>
    public void WalkRay<TState>(Vector3 origin, Vector3 dir, float maxDistance, ref TState state, RayVisitor<TState> visit)
    {
        // Steps from cell to cell by always crossing the nearest cell face. Each tMax is the ray
        // distance to the next face on that axis and each tDelta the distance between faces, so
        // dir must be unit length. With cell size 2, origin.X 3 and dir.X 0.5, the cell is 1, the
        // next face is at 4, tMaxX is 2 and tDeltaX is 4.
        var stamp = NextStamp();
        var cell = CellOf(origin);
        var stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        var stepY = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        var stepZ = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        var tMaxX = NextBoundary(origin.X, dir.X, cell.X, stepX);
        var tMaxY = NextBoundary(origin.Y, dir.Y, cell.Y, stepY);
        var tMaxZ = NextBoundary(origin.Z, dir.Z, cell.Z, stepZ);
        var tDeltaX = stepX != 0 ? CellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        var tDeltaY = stepY != 0 ? CellSize / MathF.Abs(dir.Y) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? CellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
        var tEnter = 0f;
        // Without this cut an endless ray would go on through empty cells until the guard ran out.
        var bounded = MathF.Min(maxDistance, OccupiedReach(origin, dir));
        var scratch = ScratchList;
        // A ray that would cross an absurd number of cells gives up after this many; the occupied-reach bound keeps it rare.
        for (var guard = 0; guard < 100_000; guard++)
        {
            if (_cells.TryGetValue(Key(cell.X, cell.Y, cell.Z), out var list))
            {
                scratch.Clear();
                Collect(list, stamp, scratch);
                if (scratch.Count > 0)
                {
                    if (scratch.Count > 1) scratch.Sort(static (p, q) => p.InstanceId.CompareTo(q.InstanceId));
                    // The visitor gets the shared scratch list, which is refilled for the next
                    // cell, so it must not keep it.
                    if (!visit(scratch, tEnter, ref state)) return;
                }
            }
            // On a tie X steps before Y and Y before Z, so a ray through an edge passes through a
            // neighbouring cell with no length instead of jumping diagonally.
            if (tMaxX <= tMaxY && tMaxX <= tMaxZ)
            {
                tEnter = tMaxX;
                tMaxX += tDeltaX;
                cell.X += stepX;
            }
            else if (tMaxY <= tMaxZ)
            {
                tEnter = tMaxY;
                tMaxY += tDeltaY;
                cell.Y += stepY;
            }
            else
            {
                tEnter = tMaxZ;
                tMaxZ += tDeltaZ;
                cell.Z += stepZ;
            }
            // A zero direction leaves every tMax infinite, which ends the walk after the starting
            // cell.
            if (tEnter > bounded || float.IsInfinity(tEnter)) return;
        }
    }

    /// <summary>
    /// The state goes by reference, so a visitor can gather results in a struct without a closure.
    /// </summary>
    public delegate bool RayVisitor<TState>(List<Collider> colliders, float cellEnterDistance, ref TState state);

    private List<Collider> ScratchList { get; } = [];

    /// <summary>How far along the ray the occupied cells can reach (for rays without a length).</summary>
    private float OccupiedReach(Vector3 origin, Vector3 dir)
    {
        if (!_hasOccupied) return 0f;
        // An index names a cell's lower corner, hence the + 1 to reach the far side of the last
        // cell.
        var box = Bounds.FromMinMax(
            new Vector3(_occupiedMin.X, _occupiedMin.Y, _occupiedMin.Z) * CellSize,
            new Vector3(_occupiedMax.X + 1, _occupiedMax.Y + 1, _occupiedMax.Z + 1) * CellSize);
        var far = 0f;
        // The three bits of i choose max or min per axis: i = 5 takes max X, min Y, max Z. The
        // farthest corner along the ray bounds the reach, and a box wholly behind the origin
        // leaves it at 0.
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? box.Max.X : box.Min.X, (i & 2) != 0 ? box.Max.Y : box.Min.Y, (i & 4) != 0 ? box.Max.Z : box.Min.Z);
            far = MathF.Max(far, Vector3.Dot(corner - origin, dir));
        }
        return far + CellSize;
    }

    private void Occupy(CellIndex min, CellIndex max)
    {
        // The first range is taken as it is; merging it with the default box would wrongly pull in
        // cell (0, 0, 0).
        if (!_hasOccupied)
        {
            _occupiedMin = min;
            _occupiedMax = max;
            _hasOccupied = true;
            return;
        }
        _occupiedMin = new CellIndex(Math.Min(_occupiedMin.X, min.X), Math.Min(_occupiedMin.Y, min.Y), Math.Min(_occupiedMin.Z, min.Z));
        _occupiedMax = new CellIndex(Math.Max(_occupiedMax.X, max.X), Math.Max(_occupiedMax.Y, max.Y), Math.Max(_occupiedMax.Z, max.Z));
    }

    private float NextBoundary(float o, float d, int cell, int step)
    {
        if (step == 0) return float.PositiveInfinity;
        // Moving up, the next face is the cell's upper one; moving down, its lower one. For cell
        // size 2, o = 3, d = -1 the face is 2 and the distance (2 - 3) / -1 = 1.
        var boundary = (cell + (step > 0 ? 1 : 0)) * CellSize;
        return (boundary - o) / d;
    }

    private int NextStamp()
    {
        _stamp++;
        // Restarts at 1 before the counter can overflow, so stamps stay positive.
        if (_stamp == int.MaxValue) _stamp = 1;
        return _stamp;
    }

    private static void Collect(List<Collider> list, int stamp, List<Collider> into)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            into.Add(c);
        }
    }

    private static void InsertSorted(List<Collider> list, Collider c)
    {
        // Searches from the end, so a collider with the highest id is placed at once.
        var i = list.Count;
        while (i > 0 && list[i - 1].InstanceId > c.InstanceId) i--;
        list.Insert(i, c);
    }

    /// <summary>
    /// Floor, not a plain cast, puts -0.5 in cell -1 rather than 0. Positions beyond the range fall
    /// into the outermost cell, for placing and searching alike, so the keys stay valid.
    /// </summary>
    public CellIndex CellOf(Vector3 p) => new(
        (int)Math.Clamp(MathF.Floor(p.X * _inverseCell), -CoordBias + 1, CoordBias - 1),
        (int)Math.Clamp(MathF.Floor(p.Y * _inverseCell), -CoordBias + 1, CoordBias - 1),
        (int)Math.Clamp(MathF.Floor(p.Z * _inverseCell), -CoordBias + 1, CoordBias - 1));

    private static long Key(int x, int y, int z) =>
        ((long)(x + CoordBias) << 42) | ((long)(y + CoordBias) << 21) | (long)(z + CoordBias);

    /// <summary>
    /// Reverses Key: takes each 21-bit field and removes the bias.
    /// </summary>
    private static CellIndex Unkey(long key) => new(
        (int)((key >> 42) & 0x1FFFFF) - CoordBias,
        (int)((key >> 21) & 0x1FFFFF) - CoordBias,
        (int)(key & 0x1FFFFF) - CoordBias);

    private static bool KeyWithin(long key, CellIndex min, CellIndex max)
    {
        var c = Unkey(key);
        return c.X >= min.X && c.X <= max.X && c.Y >= min.Y && c.Y <= max.Y && c.Z >= min.Z && c.Z <= max.Z;
    }

    /// <summary>Integer coordinates of a grid cell.</summary>
    internal record struct CellIndex(int X, int Y, int Z);
}
