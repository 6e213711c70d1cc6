namespace Racer.Game.Core;

/// <summary>
/// Where the local service stand-ins keep their files (the analytics events, the social network). The
/// launch sets it to the data folder; unset (tests, tools), the services keep everything in memory.
/// </summary>
public static class ServiceFolder
{
    private static string? folder;

    static ServiceFolder()
    {
        StaticState.Register(static () => folder = null);
    }

    public static string? Path
    {
        get => folder;
        set => folder = value;
    }

    /// <summary>The file's path in the folder, or null when the services keep to memory.</summary>
    public static string? FileOf(string name) => folder == null ? null : System.IO.Path.Combine(folder, name);
}
