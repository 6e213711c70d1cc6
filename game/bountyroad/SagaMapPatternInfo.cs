/*
 * Walks a pattern grid from the first column to the last and records what the road layout needs.
 * The constructor picks the start cell and then moves from cell to cell, with TryAddPathPosition
 * collecting path cells and the challenge cells beside them. ReadLandmarks then scans the whole
 * grid apart from the walk. A broken path does not throw here: the two flags report it, and
 * SagaMapPatternDescriptions turns them into errors.
 */
namespace Racer.Game.BountyRoad;

public sealed partial class SagaMap
{
    /// <summary>A side branch: the challenge cell next to the path and the step from the path into it.</summary>
    public readonly record struct ChallengePath(RoadCell m_startPosition, RoadCell m_direction);

    /// <summary>One pattern description read into its path (in road order), landmarks and side branches.</summary>
    public sealed class SagaMapPatternInfo
    {
        /// <summary>
        /// The order matters when a cell has several next path cells: all are added, and the walk
        /// goes on from the last one found.
        /// </summary>
        private static readonly RoadCell[] Neighbours = [RoadCell.Up, RoadCell.Down, RoadCell.Right, RoadCell.Left];

        public readonly List<RoadCell> m_pathPoints = [];
        public readonly List<RoadCell> m_smallLandmarkRelativePositions = [];
        public readonly List<RoadCell> m_largeLandmarksBottomLeftRelativePositions = [];
        public readonly List<ChallengePath> m_challengePaths = [];
        public readonly SagaMapPatternDescriptions.SagaMapPatternDescription _sagaMapPatternDescription;

        /// <summary>The walk reached the last column; a walk that finds no next cell stops short instead.</summary>
        public readonly bool m_reachesLastColumn;

        /// <summary>A cell of the walk had more than one next path cell: the road would jump between them.</summary>
        public readonly bool m_branches;

        public SagaMapPatternInfo(SagaMapPatternDescriptions.SagaMapPatternDescription description)
        {
            _sagaMapPatternDescription = description;
            var d = description;
            // Used if the first column has no path cell. Otherwise the lowest path cell in that
            // column is the start, as the loop goes up from row 0.
            var first = new RoadCell(0, d.m_height - 1);
            for (var r = 0; r < d.m_height; r++)
            {
                if (d.At(new RoadCell(0, r)) != SagaMapPatternDescriptions.SagaMapPatternDescription.PositionType.Path) continue;
                first = new RoadCell(0, r);
                break;
            }
            m_pathPoints.Add(first);
            var visited = new HashSet<RoadCell> { first };
            var current = first;
            // Ends at the first cell reached in the last column, whose own neighbours are not
            // looked at. It cannot run forever, because each further step needs a path cell not
            // visited before.
            while (current.x != d.m_width - 1)
            {
                RoadCell? next = null;
                var before = m_pathPoints.Count;
                foreach (var step in Neighbours) TryAddPathPosition(current, step, ref next, visited);
                // More than one new cell in a single step means a fork. Two stretches of path
                // lying side by side count as one too, so bends need a gap between them.
                if (m_pathPoints.Count - before > 1) m_branches = true;
                if (next is not { } found) break;
                current = found;
            }
            m_reachesLastColumn = current.x == d.m_width - 1;
            ReadLandmarks();
        }

        private void TryAddPathPosition(RoadCell current, RoadCell direction, ref RoadCell? next, HashSet<RoadCell> visited)
        {
            var cell = current + direction;
            var d = _sagaMapPatternDescription;
            if (!d.Contains(cell) || visited.Contains(cell)) return;
            switch (d.At(cell))
            {
                case SagaMapPatternDescriptions.SagaMapPatternDescription.PositionType.Challenge:
                    // A challenge cell can touch two path cells; only the first meeting is kept,
                    // and its direction fixes which path cell the branch leaves from. The cell is
                    // not added to the path or to the visited set.
                    if (!m_challengePaths.Exists(c => c.m_startPosition == cell)) m_challengePaths.Add(new ChallengePath(cell, direction));
                    break;
                case SagaMapPatternDescriptions.SagaMapPatternDescription.PositionType.Path:
                    m_pathPoints.Add(cell);
                    visited.Add(cell);
                    next = cell;
                    break;
            }
        }

        /// <summary>
        /// Goes column by column from the left and upwards in each, so the first cell met of a two
        /// by two block is its lower left one.
        /// </summary>
        private void ReadLandmarks()
        {
            var d = _sagaMapPatternDescription;
            var used = new HashSet<RoadCell>();
            const SagaMapPatternDescriptions.SagaMapPatternDescription.PositionType landmark = SagaMapPatternDescriptions.SagaMapPatternDescription.PositionType.Landmark;
            for (var x = 0; x < d.m_width; x++)
            {
                for (var y = 0; y < d.m_height; y++)
                {
                    var cell = new RoadCell(x, y);
                    if (d.At(cell) != landmark || used.Contains(cell)) continue;
                    var right = new RoadCell(x + 1, y);
                    // A landmark to the right is enough to make a large one; the upper two cells
                    // are marked as used without being read. Landmarks at (3,2), (4,2), (3,3) and
                    // (4,3) give one large landmark at (3,2), while two stacked in a single column
                    // give two small ones.
                    if (d.Contains(right) && d.At(right) == landmark)
                    {
                        m_largeLandmarksBottomLeftRelativePositions.Add(cell);
                        used.UnionWith([cell, right, new RoadCell(x, y + 1), new RoadCell(x + 1, y + 1)]);
                    }
                    else
                    {
                        m_smallLandmarkRelativePositions.Add(cell);
                        used.Add(cell);
                    }
                }
            }
        }
    }
}
