namespace Racer.Game;

/// <summary>Checks, before anything is written, that the data folder can hold the saves and the log.</summary>
public static class DataFolderCheck
{
    /// <summary>Why <paramref name="path"/> cannot be the data folder (it is created when missing), or null when it can.</summary>
    public static string? Problem(string path)
    {
        if (File.Exists(path)) return "it is a file, not a folder";
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the folder cannot be created ({e.Message})";
        }
        try
        {
            Directory.CreateDirectory(Path.Combine(path, "logs"));
            var probe = Path.Combine(path, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the folder cannot be written ({e.Message})";
        }
    }
}
