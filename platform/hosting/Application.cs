using Racer.Platform.Timing;

namespace Racer.Platform.Hosting;

/// <summary>Where the game keeps its files, and how it ends.</summary>
public static class Application
{
    public const string ProductName = "Velmoor Racers";
    public const string FolderName = "velmoor-racers";

    private static string? _dataDirectory;
    private static string? _contentDirectory;

    /// <summary>
    /// The folder for saves and logs: set by <c>--data-dir</c>, else $XDG_DATA_HOME/velmoor-racers,
    /// else ~/.local/share/velmoor-racers.
    /// </summary>
    public static string DataDirectory
    {
        get => _dataDirectory ??= DefaultDataDirectory();
        set => _dataDirectory = Path.GetFullPath(value);
    }

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, FolderName);
    }

    /// <summary>
    /// The shipped data folder: "data" beside the program, or the repository's "data" folder when
    /// running from a build output or tests.
    /// </summary>
    public static string ContentDirectory
    {
        get => _contentDirectory ??= FindContentDirectory();
        set => _contentDirectory = Path.GetFullPath(value);
    }

    private static string FindContentDirectory()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "data");
        if (Directory.Exists(beside)) return beside;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "data");
                if (File.Exists(Path.Combine(dir.FullName, "Racer.slnx")) && Directory.Exists(candidate)) return candidate;
            }
        }
        return beside;
    }

    /// <summary>True when the engine runs without a window.</summary>
    public static bool IsHeadless => !Engine.Current.HasWindow;

    /// <summary>Ends the run after this frame.</summary>
    public static void Quit() => Engine.Current.RequestQuit();
}
