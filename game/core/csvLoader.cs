namespace Racer.Game.Core;

/// <summary>
/// Reads the game's comma-separated text resources. Cells cannot hold commas and nothing is quoted.
/// The two readers differ on purpose: <see cref="ReadCSVFile"/> keeps cells as they are (only carriage
/// returns removed), while <see cref="PopulateDictionary"/> trims them and turns "&lt;comma&gt;" into ",".
/// </summary>
#pragma warning disable IDE1006 // the reader's established name
public static class csvLoader
#pragma warning restore IDE1006
{
    public const string COMMA_MARK = "<comma>";

    /// <summary>
    /// The rows of the resource after its header line, each the cells of one line; empty lines and
    /// lines starting with "#" are skipped. A missing resource gives no rows.
    /// </summary>
    public static List<List<string>> ReadCSVFile(string fileName)
    {
        var rows = new List<List<string>>();
        var text = Resources.LoadText(fileName);
        if (text == null) return rows;
        var lines = text.Split('\n');
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0 || line[0] == '#') continue;
            var cells = line.Split(',');
            var row = new List<string>(cells.Length);
            foreach (var cell in cells) row.Add(cell.Replace("\r", "", StringComparison.Ordinal));
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// Key (cell 0) to the text of the column <paramref name="languageIndex"/>, both trimmed, for every
    /// line after the header that is not empty, blank or a "#" comment. The first line of a key wins;
    /// a line without that column is skipped with a warning.
    /// </summary>
    public static Dictionary<string, string> PopulateDictionary(string csvFile, int languageIndex, string source = "table")
    {
        ArgumentNullException.ThrowIfNull(csvFile);
        var lines = csvFile.Split('\n');
        var map = new Dictionary<string, string>(lines.Length, StringComparer.Ordinal);
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0 || line[0] == '#' || string.IsNullOrWhiteSpace(line)) continue;
            var cells = line.Split(',');
            var key = cells[0].Trim();
            if (languageIndex < 0 || languageIndex >= cells.Length)
            {
                Log.Warn($"{source}, line {i + 1} ('{key}'): {cells.Length} cells, no column {languageIndex}; the line is skipped.");
                continue;
            }
            map.TryAdd(key, cells[languageIndex].Trim().Replace(COMMA_MARK, ",", StringComparison.Ordinal));
        }
        return map;
    }
}
