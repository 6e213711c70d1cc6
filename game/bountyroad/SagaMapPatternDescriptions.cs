/*
 * Reads road patterns from text into grids of cell types and refuses bad ones while loading. Load
 * fetches the text, Parse cuts it into blocks at blank lines, and FromRows turns each block into a
 * grid and test-walks its path with SagaMapPatternInfo. The first fault ends loading with a
 * DataAssetException that names the source and, for a fault within a pattern, its number. A
 * returned result therefore holds at least one pattern, each with a path that reaches the last
 * column without branching.
 */
using Racer.Platform.Rendering;
using Racer.Platform.Storage;

namespace Racer.Game.BountyRoad;

/// <summary>
/// The hand-drawn road patterns. The text form is one block of rows per pattern, top row first, blocks
/// apart by a blank line: '.' empty, '#' path, 'C' challenge, 'L' landmark; lines starting with "//" are notes.
/// </summary>
public sealed class SagaMapPatternDescriptions
{
    public const string ResourcePath = "BountyRoad/Patterns";

    public Color m_pathColor = Color.Black;
    public Color m_challengeColor = Color.Blue;
    public Color m_propsColor = Color.Red;
    public List<SagaMapPatternDescription> m_sagaMapPatternDescriptions = [];

    /// <exception cref="DataAssetException">The text is missing, or a pattern is ragged, holds an unknown cell or has no path across.</exception>
    public static SagaMapPatternDescriptions Load(string path = ResourcePath)
    {
        // Used only to name the source in error messages; the text itself is loaded by the
        // resource path.
        var file = $"data/{path}.txt";
        var text = Resources.LoadText(path) ?? throw new DataAssetException(file, "", "the road patterns are missing");
        return Parse(text, file);
    }

    /// <exception cref="DataAssetException">A pattern breaks a rule.</exception>
    public static SagaMapPatternDescriptions Parse(string text, string file)
    {
        var result = new SagaMapPatternDescriptions();
        var block = new List<string>();
        var lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        // Runs one step past the last line and treats that step as blank, so the last pattern is
        // closed even when the text does not end with an empty line.
        for (var i = 0; i <= lines.Length; i++)
        {
            var line = i < lines.Length ? lines[i].Trim() : "";
            // Notes are skipped before the blank-line test, so a note between two rows does not
            // split the pattern.
            if (line.StartsWith("//", StringComparison.Ordinal)) continue;
            if (line.Length > 0)
            {
                block.Add(line);
                continue;
            }
            // Several blank lines in a row, or blank lines at the top, make no empty pattern.
            if (block.Count == 0) continue;
            result.m_sagaMapPatternDescriptions.Add(FromRows(block, file, result.m_sagaMapPatternDescriptions.Count));
            block.Clear();
        }
        if (result.m_sagaMapPatternDescriptions.Count == 0) throw new DataAssetException(file, "", "no pattern");
        return result;
    }

    private static SagaMapPatternDescription FromRows(List<string> rows, string file, int index)
    {
        var at = $"pattern {index + 1}";
        var width = rows[0].Length;
        var d = new SagaMapPatternDescription { m_width = width, m_height = rows.Count, m_positionTypesMatrix = new byte[width * rows.Count] };
        for (var r = 0; r < rows.Count; r++)
        {
            // The first row sets the width and the size of the matrix, so each row is checked
            // before its cells are written.
            if (rows[r].Length != width) throw new DataAssetException(file, at, $"row {r + 1} has {rows[r].Length} cells, the first has {width}");
            // Text runs from the top down while y grows upwards, so rows are flipped: in a pattern
            // of 12 rows the first text row becomes y = 11.
            var y = rows.Count - 1 - r;
            for (var x = 0; x < width; x++)
            {
                d.m_positionTypesMatrix[x + y * width] = rows[r][x] switch
                {
                    '.' => (byte)SagaMapPatternDescription.PositionType.Empty,
                    '#' => (byte)SagaMapPatternDescription.PositionType.Path,
                    'C' => (byte)SagaMapPatternDescription.PositionType.Challenge,
                    'L' => (byte)SagaMapPatternDescription.PositionType.Landmark,
                    var c => throw new DataAssetException(file, at, $"unknown cell '{c}' in row {r + 1}"),
                };
            }
        }
        // Built only to test the walk and then dropped; the description alone is kept.
        var info = new SagaMap.SagaMapPatternInfo(d);
        if (!info.m_reachesLastColumn) throw new DataAssetException(file, at, "the path does not run from the first column to the last as one chain");
        if (info.m_branches) throw new DataAssetException(file, at, "the path branches: a side cell next to it must be a challenge cell 'C', not path");
        return d;
    }

    public sealed class SagaMapPatternDescription
    {
        public enum PositionType : byte { Empty = 0, Path = 1, Challenge = 2, Landmark = 3 }

        public int m_width = 9;
        public int m_height = 12;
        /// <summary>
        /// One PositionType per cell, row by row from the bottom. Its length must be m_width *
        /// m_height, so the three fields change together.
        /// </summary>
        public byte[] m_positionTypesMatrix = new byte[108];

        /// <summary>
        /// Does not check the range: an x equal to the width would land in the next row, so test
        /// doubtful cells with Contains first. At width 9, cell (2, 11) has index 2 + 11 * 9 = 101.
        /// </summary>
        public int GetIndexFromPosition(RoadCell position) => position.x + position.y * m_width;

        /// <summary>
        /// Reverses GetIndexFromPosition: at width 9, index 101 gives 101 % 9 = 2 and 101 / 9 = 11.
        /// </summary>
        public RoadCell GetPositionFromIndex(int index) => new(index % m_width, index / m_width);

        public PositionType At(RoadCell cell) => (PositionType)m_positionTypesMatrix[GetIndexFromPosition(cell)];

        public bool Contains(RoadCell cell) => cell.x >= 0 && cell.y >= 0 && cell.x < m_width && cell.y < m_height;
    }
}
