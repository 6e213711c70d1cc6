/*
 * Turns one pattern drawing into a placed stretch of road and shows its dots on demand.
 * InitializePatternInfos runs once per pattern, in road order, because it takes the entry cell,
 * points, league and reward positions from the shared SagaMapLayoutState and leaves them advanced
 * for the next pattern. It fills the lists of plain infos, which stay for the life of the pattern.
 * Show then borrows a dot object for each dot info, updates reach only those borrowed dots, and
 * Hide returns them. The position queries use the infos and the start and end points, so they also
 * work while the pattern is hidden.
 */
using Racer.Game.Core;

namespace Racer.Game.BountyRoad;

/// <summary>
/// One placed road pattern: its path cells as road tiles, every second one a dot of 10 points with its
/// league rows and reward, and its landmarks. Shown patterns borrow dot objects from a shared pool.
/// </summary>
public sealed class SagaMapPattern : Behaviour
{
    /// <summary>
    /// The turn names give the way in and then the way out. None marks the side cells of a
    /// challenge, which have no road tile.
    /// </summary>
    public enum RoadType { StraightHorizontal = 0, StraightVertical = 1, TurnRightUp = 2, TurnRightDown = 3, TurnUpRight = 4, TurnDownRight = 5, None = 6 }

    public class SagaMapPathPointInfo(RoadCell position, RoadCell direction, RoadType roadType)
    {
        public RoadCell m_position = position;
        public RoadCell m_direction = direction;
        public RoadType m_roadType = roadType;
    }

    public sealed class SagaMapDotInfo(RoadCell position, RoadCell direction, RoadType roadType) : SagaMapPathPointInfo(position, direction, roadType)
    {
        /// <summary>
        /// First of the points this dot covers. Side dots of a challenge take the end value of the
        /// path dot they branch from.
        /// </summary>
        public int m_dotStartCompetitivePoints;
        public LeaguesData.SectorData? m_league;
        public LeaguesData.SectorData? m_nextLeague;
        /// <summary>
        /// At most one of the normal and season pass rewards is set on a dot, and it is earned at
        /// the dot's end, not at its start.
        /// </summary>
        public Reward? m_normalReward;
        public Reward? m_seasonPassReward;
        public bool m_isChallengeDot;
        /// <summary>
        /// Set only on the last of the three side dots of a branch.
        /// </summary>
        public Reward? m_challengeReward;

        /// <summary>
        /// The upper end is excluded, so neighbouring path dots do not overlap: with 10 points per
        /// dot, a dot starting at 20 holds 20 to 29, and 30 belongs to the next.
        /// </summary>
        public bool IsInDot(int competitivePoints) => m_dotStartCompetitivePoints <= competitivePoints && competitivePoints < m_dotStartCompetitivePoints + SagaMap.COMPETITIVE_POINTS_PER_DOT;
    }

    public static readonly Vector3 HIDDEN_POSITION = new(-1000, -1000, -1000);

    public int _patternStartCompetitivePoints;
    public int _patternEndCompetitivePoints;
    public Vector3 _patternPosition;
    /// <summary>
    /// Start and end lie on the outer edges of the first and last cells, half a cell beyond their
    /// centres, so the end of one pattern is the start of the next.
    /// </summary>
    public Vector3 _patternStartWorldPosition;
    public Vector3 _patternEndWorldPosition;
    public Vector3 _patternCenterWorldPosition;
    public Vector3 _patternDirection;
    public SagaMap.SagaMapPatternInfo? m_sagaMapPatternInfo;
    public readonly List<Vector3> m_smallLandmarksPositions = [];
    public readonly List<Vector3> m_largeLandmarksPositions = [];
    /// <summary>
    /// Filled only between Show and Hide, in the order of _allDotInfosInCanvasOrder.
    /// </summary>
    public readonly List<SagaMapDot> _allDots = [];
    public readonly List<SagaMapDotInfo> _allDotInfosInCanvasOrder = [];
    /// <summary>
    /// Path cells in road order, with and without dots; the side cells of challenges are only in
    /// the canvas list.
    /// </summary>
    public readonly List<SagaMapPathPointInfo> _allSagaMapPathPointInfo = [];
    private bool _isVisible;

    /// <summary>Where the dot objects of a shown pattern come from; the road sets it.</summary>
    public SagaMapDotPool? _dotPool;

    public bool IsVisible => _isVisible;

    /// <summary>
    /// Appends to the lists without clearing them, so a second call would double the contents.
    /// Reward and league lists must be in ascending order of points, since each index in the state
    /// only moves forward.
    /// </summary>
    public void InitializePatternInfos(SagaMap.SagaMapPatternInfo info, SagaMapLayoutState state)
    {
        m_sagaMapPatternInfo = info;
        var path = info.m_pathPoints;
        var f = path[0];
        var l = path[^1];
        var e = state.entry;
        // Shifts the pattern so that its first path cell lands on the entry cell. The path starts
        // in column 0, so only y needs correcting: entry (9, 5) and first cell (0, 3) give
        // position (9, 0, 2), which puts that cell at (9, 0, 5).
        var p = new Vector3(e.x, 0, e.y - f.y);
        _patternPosition = p;
        if (GameObject != null) Transform.Position = p;
        _patternStartWorldPosition = p + Cell(f) - new Vector3(0.5f, 0, 0);
        _patternEndWorldPosition = p + Cell(l) + new Vector3(0.5f, 0, 0);
        _patternCenterWorldPosition = (_patternStartWorldPosition + _patternEndWorldPosition) * 0.5f;
        _patternDirection = Vector3.Normalize(_patternEndWorldPosition - _patternStartWorldPosition);
        var s = state.startCompetitivePoints;
        _patternStartCompetitivePoints = s;

        var challengeReward = At(state.challengeRewards, state.challengeRewardIndex);
        var branches = info.m_challengePaths;
        var branchIndex = 0;
        var keyed = new SortedList<int, SagaMapDotInfo>();
        for (var i = 0; i < path.Count; i++)
        {
            var c = path[i];
            // The two ends have no neighbour on one side within the pattern. They are drawn
            // straight because the road enters from the left and leaves to the right.
            var type = i == 0 || i == path.Count - 1 ? RoadType.StraightHorizontal : RoadTypeOf(path[i - 1], c, path[i + 1]);
            var direction = i == 0 ? RoadCell.Right : c - path[i - 1];
            if (!state.putADotOnNextPathPoint)
            {
                _allSagaMapPathPointInfo.Add(new SagaMapPathPointInfo(c, direction, type));
            }
            else
            {
                var league = At(state.leagues, state.leagueIndex);
                var next = At(state.leagues, state.leagueIndex + 1);
                var start = s;
                // From here on s is the end of this dot. Rewards and leagues are compared with
                // that end, so a reward at 30 points sits on the dot covering 20 to 29.
                s += SagaMap.COMPETITIVE_POINTS_PER_DOT;
                var dot = new SagaMapDotInfo(c, direction, type) { m_dotStartCompetitivePoints = start, m_league = league, m_nextLeague = next };
                if (At(state.normalRewards, state.normalRewardIndex) is { } normal && normal.cpsReq == s)
                {
                    dot.m_normalReward = normal;
                    state.rewardToWorldLocation[normal] = p + Cell(c);
                    state.normalRewardIndex++;
                }
                else if (At(state.seasonPassRewards, state.seasonPassRewardIndex) is { } season && season.cpsReq == s)
                {
                    dot.m_seasonPassReward = season;
                    state.rewardToWorldLocation[season] = p + Cell(c);
                    state.seasonPassRewardIndex++;
                }
                _allSagaMapPathPointInfo.Add(dot);
                keyed[GetDotOrder(c)] = dot;
                // Subtracting the direction gives the path cell the branch leaves from. The branch
                // gets its dots only if this cell carries a dot and the road has reached the
                // points the challenge reward needs.
                if (challengeReward != null && branchIndex < branches.Count && c == branches[branchIndex].m_startPosition - branches[branchIndex].m_direction && s >= challengeReward.cpsReq)
                {
                    var branch = branches[branchIndex];
                    for (var k = 0; k < 3; k++)
                    {
                        // The three side cells are counted on from the start cell in a straight
                        // line; the drawing is not read again for the second and third.
                        var cell = branch.m_startPosition + branch.m_direction * k;
                        var side = new SagaMapDotInfo(cell, branch.m_direction, RoadType.None)
                        {
                            m_dotStartCompetitivePoints = s, m_league = league, m_nextLeague = next, m_isChallengeDot = true,
                            m_challengeReward = k == 2 ? challengeReward : null,
                        };
                        if (k == 2) state.rewardToWorldLocation[challengeReward] = p + Cell(cell);
                        keyed[GetDotOrder(cell)] = side;
                    }
                    state.challengeRewardIndex++;
                    challengeReward = At(state.challengeRewards, state.challengeRewardIndex);
                    if (branchIndex + 1 < branches.Count) branchIndex++;
                }
                // Moves on after the dot is made, so the dot that ends at the league's threshold
                // still shows the old league and the next dot is the first in the new one.
                if (next != null && next.pointsRequired == s) state.leagueIndex++;
            }
            // The flag lives in the state, so the alternation of dot and plain cell runs on across
            // the joint between two patterns.
            state.putADotOnNextPathPoint = !state.putADotOnNextPathPoint;
        }
        _patternEndCompetitivePoints = s;
        state.startCompetitivePoints = s;
        _allDotInfosInCanvasOrder.AddRange(keyed.Values);
        foreach (var cell in info.m_smallLandmarkRelativePositions) m_smallLandmarksPositions.Add(p + Cell(cell));
        // The stored cell is the lower left of a block of two by two, so half a cell each way
        // gives the middle of the block.
        foreach (var cell in info.m_largeLandmarksBottomLeftRelativePositions) m_largeLandmarksPositions.Add(p + Cell(cell) + new Vector3(0.5f, 0, 0.5f));
        // The next pattern enters one cell to the right of this one's last cell. With entry (9,
        // 5), first cell (0, 3) and last cell (8, 6), that is (18, 8).
        state.entry = e + (l - f) + RoadCell.Right;
    }

    /// <summary>
    /// Takes the cells before, at and after the tile. Only the shape counts, not the direction of
    /// travel: (2,3), (3,3), (3,4) gives TurnRightUp, and so does the same path walked backwards.
    /// </summary>
    public static RoadType RoadTypeOf(RoadCell p, RoadCell c, RoadCell q)
    {
        if (p.x == c.x && c.x == q.x) return RoadType.StraightVertical;
        if (p.y == c.y && c.y == q.y) return RoadType.StraightHorizontal;
        if (p.x < c.x && c.x == q.x) return q.y > c.y ? RoadType.TurnRightUp : RoadType.TurnRightDown;
        if (p.x > c.x && c.x == q.x) return q.y > c.y ? RoadType.TurnDownRight : RoadType.TurnUpRight;
        if (p.y < c.y && c.y == q.y) return q.x > c.x ? RoadType.TurnUpRight : RoadType.TurnRightDown;
        if (p.y > c.y && c.y == q.y) return q.x > c.x ? RoadType.TurnDownRight : RoadType.TurnRightUp;
        return RoadType.StraightHorizontal;
    }

    /// <summary>
    /// Sorts by column from left to right and within a column from top to bottom: (3,5) gives 295,
    /// (3,4) gives 296 and (4,11) gives 389. Keys stay distinct for rows 0 to 99; a cell with an
    /// equal key would replace the earlier one in the sorted list.
    /// </summary>
    public static int GetDotOrder(RoadCell pathPoint) => pathPoint.x * 100 - pathPoint.y;

    /// <summary>
    /// Without a pool the pattern stays marked as hidden, so a later call can still show it once
    /// the road has set one.
    /// </summary>
    public void Show()
    {
        if (_isVisible || _dotPool == null) return;
        _isVisible = true;
        foreach (var info in _allDotInfosInCanvasOrder)
        {
            var dot = _dotPool.Take();
            dot.Place(_patternPosition + Cell(info.m_position));
            dot.InitializeVisuals(info);
            dot.UpdateDotForCompetitivePoints(false);
            _allDots.Add(dot);
        }
    }

    public void Hide()
    {
        if (!_isVisible) return;
        _isVisible = false;
        foreach (var dot in _allDots) _dotPool?.Give(dot);
        _allDots.Clear();
    }

    public void UpdatePatternForNewCompetitivePoints(bool introCpIncreasing)
    {
        foreach (var dot in _allDots) dot.UpdateDotForCompetitivePoints(introCpIncreasing);
    }

    /// <summary>The dot holding the points: its cell (raw) and that point projected on the pattern line. False outside the pattern's points.</summary>
    public bool TryGetCameraFocusPosition(int competitivePoints, out Vector3 onLine, out Vector3 raw)
    {
        onLine = Vector3.Zero;
        raw = Vector3.Zero;
        if (!IsInPattern(competitivePoints)) return false;
        var dot = _allDotInfosInCanvasOrder.Find(d => d.IsInDot(competitivePoints));
        if (dot == null) return true;
        raw = _patternPosition + Cell(dot.m_position);
        onLine = Project(raw);
        return true;
    }

    public bool IsInPattern(int competitivePoints) => _patternStartCompetitivePoints <= competitivePoints && competitivePoints < _patternEndCompetitivePoints;

    /// <summary>
    /// The vectors from the projected point to the two ends oppose each other only between the
    /// ends, which makes their product negative. On a line from 0 to 9, the point 4 gives -4 * 5 =
    /// -20 and lies inside, while 11 gives -11 * -2 = 22 and lies outside. A point exactly on an
    /// end gives 0 and counts as outside.
    /// </summary>
    public bool IsInPattern(Vector3 position, out Vector3 projected)
    {
        projected = Project(position);
        return Vector3.Dot(_patternStartWorldPosition - projected, _patternEndWorldPosition - projected) < 0;
    }

    public Vector3 GetPatternStartWorldPosition() => _patternStartWorldPosition;

    public Vector3 GetPatternCenterWorldPosition() => _patternCenterWorldPosition;

    public Vector3 GetPatternEndWorldPosition() => _patternEndWorldPosition;

    public List<SagaMapPathPointInfo> GetPatternPathPointsInfos() => _allSagaMapPathPointInfo;

    /// <summary>The shown dot whose reward comes first, or none.</summary>
    public SagaMapDot? GetFirstRewardForTutorial()
    {
        // Looks only at borrowed dots, so a hidden pattern yields none. On equal points the dot
        // earlier in canvas order stays.
        SagaMapDot? best = null;
        foreach (var dot in _allDots)
        {
            if (dot.GetDotReward() is not { } r) continue;
            if (best == null || r.cpsReq < best.GetDotReward()!.cpsReq) best = dot;
        }
        return best;
    }

    /// <summary>
    /// The direction has length one, so the product is the distance along the line from the start.
    /// The result is not cut off at the ends.
    /// </summary>
    private Vector3 Project(Vector3 position) =>
        _patternStartWorldPosition + _patternDirection * Vector3.Dot(position - _patternStartWorldPosition, _patternDirection);

    /// <summary>
    /// The row of a cell becomes depth: the road lies flat, with y as height.
    /// </summary>
    internal static Vector3 Cell(RoadCell c) => new(c.x, 0, c.y);

    /// <summary>
    /// Null past the end tells the layout that no leagues or rewards are left, so the lists may run
    /// out before the road does.
    /// </summary>
    private static T? At<T>(List<T> list, int index) where T : class => index >= 0 && index < list.Count ? list[index] : null;
}
