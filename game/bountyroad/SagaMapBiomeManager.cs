/*
 * Turns the road's patterns into lists of instance matrices, one list per picture, and submits
 * them to the renderer every frame. CreateArt must run first, because it fills the biome and road
 * tile tables that the one-time InitializeValues and each RefreshBiomesVisuals read.
 * InitializeValues derives blocked cells, landmark columns, the centre line and the biome borders
 * from the patterns. RefreshBiomesVisuals then empties the lists and refills them column by
 * column, ten units wide, reseeding the shared generator for each column. LateUpdate only draws
 * whatever the lists hold.
 */
using Racer.Platform.Rendering;

namespace Racer.Game.BountyRoad;

/// <summary>
/// The landscape around the road, drawn every frame as instanced textured quads: ground tiles, road
/// tiles, props, landmarks, scenery and clouds. Biomes follow each other along the road with one-column
/// transitions. Each column is dressed from a generator seeded with its X, so it always looks the same;
/// the dressing is rebuilt only when the shown patterns change.
/// </summary>
public sealed class SagaMapBiomeManager : Behaviour
{
    /// <summary>
    /// Step of the column loop. The ground quads, ColumnKey and AddLandmarkPosition use a plain 10
    /// for the same width, so all of them have to change together.
    /// </summary>
    public const int BIOME_GROUND_TILE_SIZE = 10;
    public const int SAGA_MAP_LAYER = 31;
    /// <summary>
    /// Must stay below 0.5: a prop at the left edge of its column then still rounds to a cell of
    /// that column, and the neighbouring column's set need not be searched.
    /// </summary>
    public const float FREE_SPACE_AROUND_ROADS = 0.4f;
    public const float FREE_SPACE_AROUND_LANDMARKS = 0.25f;
    /// <summary>
    /// Divides world positions before the noise is sampled, so a larger value gives broader patches
    /// of props.
    /// </summary>
    public const float PERLIN_NOISE_SENSITIVITY = 10f;
    /// <summary>
    /// Counted in ground tiles of ten units: props reach 12.5 units above the centre line and, with
    /// the next constant, 5 below it.
    /// </summary>
    public const float DETAIL_PROPS_MAX_TILES_ABOVE = 1.25f;
    public const float DETAIL_PROPS_MAX_TILES_BELOW = 0.5f;

    /// <summary>One picture drawn many times.</summary>
    public sealed class DrawMeshInfo(Mesh mesh, Material material, Quaternion rotation)
    {
        public readonly Mesh m_mesh = mesh;
        public readonly Material m_material = material;
        public Matrix4x4[] m_transformsMatrix = new Matrix4x4[64];
        /// <summary>
        /// Only the first m_transformsCount matrices are valid. A refresh sets this to 0 and keeps
        /// the array, so later refills reuse the memory.
        /// </summary>
        public int m_transformsCount;
        public Quaternion m_meshRotation = rotation;

        /// <summary>
        /// Appends one instance and doubles the array when it is full, so the 65th instance grows
        /// it from 64 to 128.
        /// </summary>
        public void Add(Vector3 position)
        {
            if (m_transformsCount == m_transformsMatrix.Length) Array.Resize(ref m_transformsMatrix, m_transformsMatrix.Length * 2);
            // The rotation comes first in the product, so the quad turns about its own pivot and
            // is then moved; the other order would swing it around the world origin.
            m_transformsMatrix[m_transformsCount++] = Matrix4x4.CreateFromQuaternion(m_meshRotation) * Matrix4x4.CreateTranslation(position);
        }
    }

    /// <summary>A biome's pictures (a transition biome uses only its ground).</summary>
    public sealed class Biome
    {
        public string m_name = "";
        public DrawMeshInfo? m_ground;
        public List<DrawMeshInfo> m_detailProps = [];
        public List<DrawMeshInfo> m_smallLandmarks = [];
        public List<DrawMeshInfo> m_largeLandmarks = [];
        public List<DrawMeshInfo> m_sceneries = [];
    }

    public SagaMap? _sagaMap;
    /// <summary>
    /// Main biomes sit at even indices and transitions at odd ones, beginning and ending with a
    /// main biome. The b % 2 tests and the neighbour lookups depend on that order.
    /// </summary>
    public Biome[] _biomes = [];
    public DrawMeshInfo[] _roadTiles = [];
    public DrawMeshInfo? _cloud;
    /// <summary>
    /// Info adds each picture here. Resetting, counting and drawing all walk this list, so a
    /// picture missing from it would not be shown.
    /// </summary>
    private readonly List<DrawMeshInfo> _all = [];
    /// <summary>
    /// Ascending right borders, inclusive; GetBiomeIndex takes the first one that is not left of
    /// the asked X.
    /// </summary>
    private readonly List<(int MaxX, int Biome)> _biomeMaxX = [];
    /// <summary>
    /// Keyed by the left X of a ten-unit column; the values are whole (x, z) cells that props must
    /// keep off.
    /// </summary>
    private readonly Dictionary<int, HashSet<(int, int)>> _forbiddenByRoads = [];
    private readonly Dictionary<int, HashSet<(int, int)>> _forbiddenByLandmarks = [];
    private readonly Dictionary<int, List<Vector3>> _smallLandmarksByColumn = [];
    private readonly Dictionary<int, List<Vector3>> _largeLandmarksByColumn = [];
    /// <summary>
    /// Z of the road band's centre for each whole X, filled once by AddCenterLine.
    /// </summary>
    private readonly Dictionary<int, float> _centerZ = [];
    /// <summary>
    /// Shared by all the dressing steps and reseeded per column, so the order in which they draw
    /// numbers is part of the result.
    /// </summary>
    private readonly RandomGenerator _random = new(0);
    private float _roadEndZ;
    private float _cloudStartX;
    private bool _initialised;

    public int InstanceCount { get; private set; }

    /// <summary>Every picture's instance list, as drawn each frame.</summary>
    public IReadOnlyList<DrawMeshInfo> DrawLists => _all;

    /// <summary>Paints the pictures and builds the biome table: meadow, desert, snow, with their transitions.</summary>
    public void CreateArt(Quaternion cameraRotation)
    {
        // A quarter turn about X lays an upright quad flat on the ground.
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        DrawMeshInfo Flat(Texture t, float size, bool cut) => Info(t, size, size, new Vector2(0.5f, 0.5f), flat, cut);
        // The pivot at the middle of the bottom edge makes a board stand on its position. Its
        // rotation is fixed here, so it faces the camera only while the camera keeps that
        // rotation.
        DrawMeshInfo Board(Texture t, float w, float h) => Info(t, w, h, new Vector2(0.5f, 0f), cameraRotation, true);
        var meadow = new Biome
        {
            m_name = "Meadow", m_ground = Flat(SagaMapBiomeArt.Ground(new Color(0.36f, 0.62f, 0.3f), new Color(0.5f, 0.74f, 0.36f), 1), 10, false),
            m_detailProps = [Board(SagaMapBiomeArt.Tree(new Color(0.2f, 0.5f, 0.22f), new Color(0.4f, 0.26f, 0.14f)), 0.7f, 1.05f),
                Board(SagaMapBiomeArt.Rock(new Color(0.6f, 0.6f, 0.62f)), 0.4f, 0.3f), Board(SagaMapBiomeArt.Tree(new Color(0.35f, 0.6f, 0.2f), new Color(0.4f, 0.26f, 0.14f)), 0.55f, 0.8f)],
            m_smallLandmarks = [Board(SagaMapBiomeArt.House(new Color(0.95f, 0.9f, 0.8f), new Color(0.75f, 0.25f, 0.2f)), 1.2f, 1.2f)],
            m_largeLandmarks = [Board(SagaMapBiomeArt.House(new Color(0.95f, 0.9f, 0.8f), new Color(0.75f, 0.25f, 0.2f)), 1.9f, 1.9f)],
            m_sceneries = [Board(SagaMapBiomeArt.Mountain(new Color(0.35f, 0.5f, 0.35f), new Color(0.45f, 0.6f, 0.4f)), 4f, 2.6f)],
        };
        var desert = new Biome
        {
            m_name = "Desert", m_ground = Flat(SagaMapBiomeArt.Ground(new Color(0.86f, 0.72f, 0.45f), new Color(0.93f, 0.82f, 0.56f), 2), 10, false),
            m_detailProps = [Board(SagaMapBiomeArt.Cactus(new Color(0.3f, 0.6f, 0.3f)), 0.5f, 0.8f), Board(SagaMapBiomeArt.Rock(new Color(0.7f, 0.5f, 0.35f)), 0.5f, 0.35f)],
            m_smallLandmarks = [Board(SagaMapBiomeArt.House(new Color(0.9f, 0.8f, 0.6f), new Color(0.7f, 0.5f, 0.3f)), 1.2f, 1.2f)],
            m_largeLandmarks = [Board(SagaMapBiomeArt.House(new Color(0.9f, 0.8f, 0.6f), new Color(0.7f, 0.5f, 0.3f)), 1.9f, 1.9f)],
            m_sceneries = [Board(SagaMapBiomeArt.Mountain(new Color(0.75f, 0.5f, 0.32f), new Color(0.85f, 0.62f, 0.4f)), 4f, 2.4f)],
        };
        var snow = new Biome
        {
            m_name = "Snow", m_ground = Flat(SagaMapBiomeArt.Ground(new Color(0.86f, 0.9f, 0.96f), new Color(0.97f, 0.98f, 1f), 3), 10, false),
            m_detailProps = [Board(SagaMapBiomeArt.Pine(new Color(0.15f, 0.4f, 0.32f), new Color(0.35f, 0.25f, 0.2f)), 0.6f, 1.1f), Board(SagaMapBiomeArt.Rock(new Color(0.55f, 0.6f, 0.7f)), 0.4f, 0.3f)],
            m_smallLandmarks = [Board(SagaMapBiomeArt.House(new Color(0.6f, 0.45f, 0.35f), new Color(0.95f, 0.97f, 1f)), 1.2f, 1.2f)],
            m_largeLandmarks = [Board(SagaMapBiomeArt.House(new Color(0.6f, 0.45f, 0.35f), new Color(0.95f, 0.97f, 1f)), 1.9f, 1.9f)],
            m_sceneries = [Board(SagaMapBiomeArt.Mountain(new Color(0.5f, 0.55f, 0.68f), new Color(0.98f, 0.98f, 1f)), 4f, 3f)],
        };
        Biome Transition(Color a, Color b, int seed) => new() { m_name = "Transition", m_ground = Flat(SagaMapBiomeArt.Ground(a, b, seed), 10, false) };
        // Each transition must stand between the two main biomes it blends, since its column
        // borrows props and landmarks from the entries just before and after it.
        _biomes = [meadow, Transition(new Color(0.6f, 0.66f, 0.38f), new Color(0.8f, 0.74f, 0.48f), 4), desert, Transition(new Color(0.86f, 0.8f, 0.66f), new Color(0.9f, 0.9f, 0.9f), 5), snow];
        // Road tiles by road type: the two edges each joins (0 left, 1 bottom, 2 right, 3 top).
        (int, int)[] joins = [(0, 2), (1, 3), (0, 3), (0, 1), (1, 2), (3, 2)];
        // The index in this array is the numeric road type used by RefreshBiomesVisuals, so the
        // order of the joins must match it. At 1.02 units, tiles one unit apart overlap slightly
        // instead of leaving a seam.
        _roadTiles = [.. joins.Select(j => Info(SagaMapBiomeArt.Road(j.Item1, j.Item2), 1.02f, 1.02f, new Vector2(0.5f, 0.5f), flat, true))];
        _cloud = Board(SagaMapBiomeArt.Cloud(), 2.4f, 1.2f);
    }

    /// <summary>
    /// Builds a quad with its own material and registers it for drawing. Registration is permanent,
    /// which is why CreateArt should run only once.
    /// </summary>
    private DrawMeshInfo Info(Texture texture, float w, float h, Vector2 pivot, Quaternion rotation, bool cutout)
    {
        var material = new Material(Shader.Unlit) { MainTexture = texture, Surface = cutout ? SurfaceMode.Cutout : SurfaceMode.Opaque, Cull = CullMode.Off };
        var info = new DrawMeshInfo(Mesh.FromRect(w, h, pivot, ViewportRect.Full), material, rotation);
        _all.Add(info);
        return info;
    }

    /// <summary>
    /// Reads the patterns once; later calls return at the flag. Both the patterns and the biome
    /// table must therefore be complete before the first call.
    /// </summary>
    public void InitializeValues()
    {
        if (_initialised) return;
        _initialised = true;
        _sagaMap ??= SagaMap.Instance;
        var patterns = _sagaMap?.m_allSagaMapPatterns ?? [];
        if (patterns.Count == 0) return;
        _cloudStartX = patterns[^1].GetPatternEndWorldPosition().X - 10f;
        _roadEndZ = patterns[^1].GetPatternEndWorldPosition().Z;
        // Keeps props off the six cells just left of the world origin, in column -10.
        foreach (var cell in new[] { (-1, -1), (-1, 0), (-1, 1), (-2, -1), (-2, 0), (-2, 1) }) Forbid(_forbiddenByLandmarks, cell.Item1, cell.Item2);
        foreach (var pattern in patterns)
        {
            var start = pattern.GetPatternStartWorldPosition();
            var end = pattern.GetPatternEndWorldPosition();
            AddCenterLine(start, end);
            // The origin is rounded to whole units, so that adding a cell offset gives the cell
            // the props are tested against.
            var origin = new Vector3(Near(pattern._patternPosition.X), 0, Near(pattern._patternPosition.Z));
            foreach (var point in pattern.GetPatternPathPointsInfos()) ForbidCell(_forbiddenByRoads, origin + SagaMapPattern.Cell(point.m_position));
            foreach (var info in pattern._allDotInfosInCanvasOrder)
            {
                // Challenge dots block no cell of their own.
                if (!info.m_isChallengeDot) ForbidCell(_forbiddenByRoads, origin + SagaMapPattern.Cell(info.m_position));
            }
            foreach (var landmark in pattern.m_smallLandmarksPositions)
            {
                AddLandmarkPosition(landmark, _smallLandmarksByColumn);
                Forbid(_forbiddenByLandmarks, Near(landmark.X), Near(landmark.Z));
            }
            foreach (var landmark in pattern.m_largeLandmarksPositions)
            {
                AddLandmarkPosition(landmark, _largeLandmarksByColumn);
                // A 2 × 2 landmark stands on the four cells around its centre.
                foreach (var (dx, dz) in new[] { (0.5f, 0.5f), (0.5f, -0.5f), (-0.5f, -0.5f), (-0.5f, 0.5f) })
                    Forbid(_forbiddenByLandmarks, Near(landmark.X + dx), Near(landmark.Z + dz));
            }
        }
        var n = _biomes.Length;
        // With 5 biomes this gives 3 main ones, leaving m - 1 = 2 transitions between them.
        var m = (n + 1) / 2;
        var lastX = patterns[^1]._patternPosition.X;
        // Shares the length left after the transitions among the main biomes, in whole tens. With
        // lastX 200: (200 - 20) / 3 = 60 units each.
        var w = 10 * (int)MathF.Round((lastX - 10 * (m - 1)) / m / 10f, MidpointRounding.ToEven);
        var edge = 0;
        for (var b = 0; b < n; b++)
        {
            // Continuing that example, the borders become 60, 70, 130, 140 and 200, so the column
            // at 70 is the first transition and the one at 80 is already desert.
            edge += b % 2 == 0 ? w : 10;
            _biomeMaxX.Add((edge, b));
        }
    }

    /// <summary>
    /// The wavy centre line of the road band over one pattern: from its start Z to its end Z, plus Perlin noise of
    /// up to one unit either way; where two patterns share an X, the later one's value stands.
    /// </summary>
    private void AddCenterLine(Vector3 start, Vector3 end)
    {
        var s = Near(start.X);
        var e = Near(end.X);
        // A pattern that ends left of its start adds no centre line.
        if (e < s) return;
        var rise = end.Z - start.Z;
        for (var k = 0; k <= e - s; k++)
        {
            var x = s + k;
            // A pattern only one unit wide has e equal to s; taking 0 there avoids dividing by
            // zero.
            var along = e > s ? k / (float)(e - s) : 0f;
            _centerZ[x] = start.Z + (2f * PerlinNoise.Sample(x / 5f, x / 5f) - 1f) + along * rise;
        }
    }

    private static void ForbidCell(Dictionary<int, HashSet<(int, int)>> map, Vector3 world) => Forbid(map, Near(world.X), Near(world.Z));

    /// <summary>Files a landmark under its column, 10 × the whole tens of its X.</summary>
    public static void AddLandmarkPosition(Vector3 landmarkPosition, Dictionary<int, List<Vector3>> map)
    {
        // Landmarks looks columns up by exact X, so keys must be multiples of ten: a landmark at
        // 27.3 is filed under 20.
        var key = 10 * (int)(landmarkPosition.X / 10f);
        if (!map.TryGetValue(key, out var list)) map[key] = list = [];
        list.Add(landmarkPosition);
    }

    public IReadOnlyDictionary<int, HashSet<(int, int)>> ForbiddenByRoads => _forbiddenByRoads;
    public IReadOnlyDictionary<int, HashSet<(int, int)>> ForbiddenByLandmarks => _forbiddenByLandmarks;

    /// <summary>
    /// Integer division cuts toward zero, so negative X needs another ten taken off: 27 gives 20,
    /// and -1 gives 0 - 10 = -10.
    /// </summary>
    private static int ColumnKey(int x) => 10 * (x / 10) - (x < 0 ? 10 : 0);

    private static void Forbid(Dictionary<int, HashSet<(int, int)>> map, int x, int z)
    {
        Set(map, ColumnKey(x)).Add((x, z));
        // A cell on a border is also filed one column to the left. A prop at 19.7 belongs to
        // column 10 but rounds to cell 20, and would miss the block otherwise.
        if (x >= 0 && x % 10 == 0) Set(map, ColumnKey(x) - 10).Add((x, z));
    }

    private static HashSet<(int, int)> Set(Dictionary<int, HashSet<(int, int)>> map, int key)
    {
        if (!map.TryGetValue(key, out var set)) map[key] = set = [];
        return set;
    }

    /// <summary>
    /// Beyond the last border the last biome goes on; before the table is built the answer is 0.
    /// </summary>
    public int GetBiomeIndex(int x)
    {
        foreach (var (maxX, biome) in _biomeMaxX)
        {
            if (maxX >= x) return biome;
        }
        return _biomeMaxX.Count > 0 ? _biomeMaxX[^1].Biome : 0;
    }

    /// <summary>
    /// Left of the road the centre is 0. Other columns without an entry take the Z of the road's
    /// end, so the land runs on level past it.
    /// </summary>
    public float GetCenterZ(int x) => _centerZ.TryGetValue(x, out var z) ? z : x <= 0 ? 0f : _roadEndZ;

    /// <summary>
    /// Rounds the point to its cell and then tests points o away along each axis. With o = 0.4, x =
    /// 3.3 reaches 3.7 and so cell 4, while x = 3.0 reaches only 3.4 and stays in cell 3. A null
    /// set means nothing is blocked in that column.
    /// </summary>
    public static bool IsPositionAuthorized(HashSet<(int, int)>? set, float x, float z, float o)
    {
        if (set == null) return true;
        var a = Near(x);
        var c = Near(z);
        if (set.Contains((a, c))) return false;
        foreach (var (dx, dz) in new[] { (o, 0f), (-o, 0f), (0f, o), (0f, -o) })
        {
            var ax = Near(x + dx);
            var cz = Near(z + dz);
            // A shifted point that rounds to the centre cell was already tested above.
            if ((ax != a || cz != c) && set.Contains((ax, cz))) return false;
        }
        return true;
    }

    /// <summary>
    /// Cells are centred on whole numbers. Ties go to the even one, so 2.5 gives 2 and 3.5 gives 4;
    /// every cell lookup must use this same rounding.
    /// </summary>
    private static int Near(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>Rebuilds the dressing for the patterns first … last and the columns around them.</summary>
    public void RefreshBiomesVisuals(int firstVisiblePatternIndex, int lastVisiblePatternIndex)
    {
        InitializeValues();
        var patterns = _sagaMap?.m_allSagaMapPatterns;
        if (patterns == null || patterns.Count == 0 || _biomes.Length == 0) return;
        // All lists are emptied first, because everything below only appends.
        foreach (var info in _all) info.m_transformsCount = 0;
        for (var i = firstVisiblePatternIndex; i <= lastVisiblePatternIndex; i++)
        {
            foreach (var point in patterns[i].GetPatternPathPointsInfos())
            {
                // Road types beyond the tile table get no tile. Tiles are lifted by 0.01 so that
                // they do not flicker against the ground at height 0.
                if ((int)point.m_roadType < _roadTiles.Length)
                    _roadTiles[(int)point.m_roadType].Add(patterns[i]._patternPosition + SagaMapPattern.Cell(point.m_position) + new Vector3(0, 0.01f, 0));
            }
        }
        var first = patterns[firstVisiblePatternIndex];
        var last = patterns[lastVisiblePatternIndex];
        // Adds one spare column on each side, and two at either end of the road, where no further
        // pattern follows.
        var startX = Near(first._patternPosition.X / 10f) * 10 - (firstVisiblePatternIndex == 0 ? 20 : 10);
        var endX = Near(last._patternPosition.X / 10f) * 10 + (lastVisiblePatternIndex == patterns.Count - 1 ? 20 : 10);
        for (var x = startX; x <= endX; x += BIOME_GROUND_TILE_SIZE)
        {
            var b = GetBiomeIndex(x);
            // The ground row follows the centre line in steps of ten. A centre at 13 gives row 10,
            // whose five tiles cover Z from -15 to 35.
            var rowZ = Near(GetCenterZ(x + 5) / 10f) * 10;
            for (var dz = -20; dz <= 20; dz += 10) _biomes[b].m_ground?.Add(new Vector3(x + 5, 0f, rowZ + dz));
            // Seeding here makes a column independent of the ones built before it. The calls below
            // must keep their order, since each one continues the same number sequence.
            _random.Seed(x);
            // Null marks a transition column, which has no pictures of its own besides the ground.
            var main = b % 2 == 0 ? _biomes[b] : null;
            var before = _biomes[Math.Max(0, b - 1)];
            var after = _biomes[Math.Min(_biomes.Length - 1, b + 1)];
            Landmarks(x, main, before, after, _smallLandmarksByColumn, static b => b.m_smallLandmarks);
            Landmarks(x, main, before, after, _largeLandmarksByColumn, static b => b.m_largeLandmarks);
            // A main biome makes more attempts because the noise test also rejects some of its
            // positions; a transition skips that test.
            DetailProps(x, main, before, after, main != null ? 500 : 100);
            Scenery(x, main ?? before);
            if (x >= _cloudStartX) Clouds(x);
        }
        InstanceCount = _all.Sum(i => i.m_transformsCount);
    }

    /// <summary>A main biome draws its own landmarks; a transition column draws each from one neighbour or the other.</summary>
    private void Landmarks(int x0, Biome? main, Biome before, Biome after, Dictionary<int, List<Vector3>> byColumn, Func<Biome, List<DrawMeshInfo>> sprites)
    {
        if (!byColumn.TryGetValue(x0, out var positions)) return;
        foreach (var at in positions)
        {
            var from = main ?? (_random.Range(0, 2) == 1 ? after : before);
            var list = sprites(from);
            // The position comes from the pattern; only the choice of picture is random.
            if (list.Count > 0) list[_random.Range(0, list.Count)].Add(at);
        }
    }

    private void DetailProps(int x0, Biome? main, Biome before, Biome after, int count)
    {
        _forbiddenByRoads.TryGetValue(x0, out var roads);
        _forbiddenByLandmarks.TryGetValue(x0, out var landmarks);
        for (var i = 0; i < count; i++)
        {
            // Both coordinates are drawn before any test, so a rejected attempt still advances the
            // generator.
            var x = _random.Range(x0, x0 + 10f);
            var z = GetCenterZ(Near(x)) + _random.Range(-DETAIL_PROPS_MAX_TILES_BELOW, DETAIL_PROPS_MAX_TILES_ABOVE) * 10f;
            if (main != null)
            {
                // Keeps props only where the noise is above one half, which gathers them into
                // groves with clearings between.
                if (PerlinNoise.Sample(x / PERLIN_NOISE_SENSITIVITY, z / PERLIN_NOISE_SENSITIVITY) <= 0.5f) continue;
                if (!IsPositionAuthorized(roads, x, z, FREE_SPACE_AROUND_ROADS) || !IsPositionAuthorized(landmarks, x, z, FREE_SPACE_AROUND_LANDMARKS)) continue;
                if (main.m_detailProps.Count > 0) main.m_detailProps[_random.Range(0, main.m_detailProps.Count)].Add(new Vector3(x, 0, z));
                continue;
            }
            if (!IsPositionAuthorized(landmarks, x, z, FREE_SPACE_AROUND_LANDMARKS) || !IsPositionAuthorized(roads, x, z, FREE_SPACE_AROUND_ROADS)) continue;
            var side = _random.Range(0, 2) == 1 ? after : before;
            if (side.m_detailProps.Count > 0) side.m_detailProps[_random.Range(0, side.m_detailProps.Count)].Add(new Vector3(x, 0, z));
        }
    }

    /// <summary>
    /// Places 21 pictures per column: a 3 by 3 block below the road and a 4 by 3 block above it. Z
    /// follows the centre line at each X.
    /// </summary>
    private void Scenery(int x0, Biome biome)
    {
        if (biome.m_sceneries.Count == 0) return;
        for (var a = 0; a < 3; a++)
        {
            var x = x0 + a * 3.3333333f;
            // Rows stand 15, 12.3 and 9.7 units below the centre line.
            for (var k = 0; k < 3; k++) biome.m_sceneries[_random.Range(0, biome.m_sceneries.Count)].Add(new Vector3(x, 0, GetCenterZ(Near(x)) - 15 + k * 8f / 3f));
        }
        for (var a = 0; a < 4; a++)
        {
            var x = x0 + a * 2.5f;
            // Rows stand 20, 18.3 and 16.7 units above it, with 2.5 units between pictures so the
            // spacing runs on into the next column.
            for (var k = 0; k < 3; k++) biome.m_sceneries[_random.Range(0, biome.m_sceneries.Count)].Add(new Vector3(x, 0, GetCenterZ(Near(x)) + 20 - k * 5f / 3f));
        }
    }

    /// <summary>
    /// Covers the columns from ten units before the road's end with 30 clouds each, in rows from 30
    /// above the centre line to 15 below, each shifted by up to 2 units.
    /// </summary>
    private void Clouds(int x0)
    {
        if (_cloud == null) return;
        for (var r = 0; r < 10; r++)
        {
            for (var k = 0; k < 3; k++)
            {
                var x = x0 + k * 3.3333333f;
                _cloud.Add(new Vector3(x, 0.5f, GetCenterZ(Near(x)) + 30 - 5 * r + _random.Range(-2f, 2f)));
            }
        }
    }

    /// <summary>
    /// Submits the lists as the last refresh left them. Only the first m_transformsCount matrices
    /// are passed as valid, and empty lists are skipped.
    /// </summary>
    protected override void LateUpdate()
    {
        foreach (var info in _all)
        {
            if (info.m_transformsCount > 0) Graphics.DrawMeshInstanced(info.m_mesh, info.m_material, info.m_transformsMatrix, info.m_transformsCount, SAGA_MAP_LAYER);
        }
    }
}
