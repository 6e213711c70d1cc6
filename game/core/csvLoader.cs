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
    /// a line without that column is skipped with a warning. A text whose format placeholders are
    /// broken ("{0s") is replaced, with a warning naming the line and key, by the English text (or the key).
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
            if (map.ContainsKey(key)) continue;
            var text = Cell(cells, languageIndex);
            if (PlaceholderProblem(text) is { } problem)
            {
                var english = languageIndex != 1 && cells.Length > 1 ? Cell(cells, 1) : null;
                var useEnglish = english != null && PlaceholderProblem(english) == null;
                Log.Warn($"{source}, line {i + 1}, key '{key}': the text \"{text}\" has a bad placeholder ({problem}); " +
                         $"{(useEnglish ? "the English text" : "the key")} is shown instead.");
                text = useEnglish ? english! : key;
            }
            map.Add(key, text);
        }
        return map;
    }

    private static string Cell(string[] cells, int index) => cells[index].Trim().Replace(COMMA_MARK, ",", StringComparison.Ordinal);

    private static readonly object?[] PlaceholderProbe = new object?[10];

    /// <summary>Why <paramref name="text"/> cannot be used as a format with up to ten values, or null when it can.</summary>
    private static string? PlaceholderProblem(string text)
    {
        if (!text.Contains('{') && !text.Contains('}')) return null;
        try
        {
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, PlaceholderProbe);
            return null;
        }
        catch (FormatException e)
        {
            return e.Message;
        }
    }
}
