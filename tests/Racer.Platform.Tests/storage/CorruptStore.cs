/*
 * Turns a good SQLite store file into one of five damaged forms, chosen by name, so tests can
 * check how a store copes with each. The file must be closed first, since it is rewritten, deleted
 * or opened again here.
 */
using Microsoft.Data.Sqlite;

namespace Racer.Platform.Tests.Storage;

/// <summary>Damages a store file the ways a disk, a crash or another program can (shared with the process tests).</summary>
public static class CorruptStore
{
    /// <summary>
    /// These names are the switch labels in Make; a new form needs an entry in both, or Make
    /// throws.
    /// </summary>
    public static readonly string[] Forms = ["random bytes", "half truncated", "bad header", "a folder", "a row of an unknown kind"];

    /// <summary>Turns the store at <paramref name="path"/> (closed, with at least one row) into <paramref name="form"/>.</summary>
    public static void Make(string path, string form)
    {
        var bytes = File.ReadAllBytes(path);
        switch (form)
        {
            case "random bytes":
                // The fixed seed gives the same bytes on each run, and the file keeps its length.
                new Random(3).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "half truncated":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "bad header":
                // An SQLite file starts with "SQLite format 3", so one changed byte spoils the
                // signature while the rest stays intact.
                bytes[0] = (byte)'X';
                File.WriteAllBytes(path, bytes);
                break;
            case "a folder":
                File.Delete(path);
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case "a row of an unknown kind":
                // Without pooling, disposing the connection really closes the file, so the next
                // user finds it free.
                using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
                {
                    c.Open();
                    using var command = c.CreateCommand();
                    command.CommandText = "UPDATE prefs SET kind = 7 WHERE key = (SELECT key FROM prefs ORDER BY key LIMIT 1)";
                    command.ExecuteNonQuery();
                }
                break;
            default:
                throw new ArgumentException($"unknown form '{form}'", nameof(form));
        }
    }
}
