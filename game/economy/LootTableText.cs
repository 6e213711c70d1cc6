using System.Globalization;
using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>
/// Reads the loot-box texts of the folder "LootBox/": rows after the header, lenient numbers, strict
/// booleans. A row that breaks a rule is reported with the file and row, and ends the reading there.
/// </summary>
public static class LootTableText
{
    public const string Folder = "LootBox/";

    public static List<List<string>> Rows(string name) => csvLoader.ReadCSVFile(Folder + name);

    public static int Int(string cell) => int.TryParse(cell.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    public static float Float(string cell) => TryFloat(cell, out var f) ? f : 0f;

    public static bool TryFloat(string cell, out float value) =>
        float.TryParse(cell.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public static bool TryBool(string cell, out bool value) => bool.TryParse(cell.Trim(), out value);

    /// <summary>Logs what is wrong with row <paramref name="row"/> (counted from the first after the header) of the text.</summary>
    public static void Report(string name, int row, string what) =>
        Log.Warn($"data/{Folder}{name}.csv: row {row + 1}: {what}; the rest of the file is not read");
}
