namespace Racer.Game.Core;

/// <summary>
/// Where the local service stand-ins keep their files (the analytics events, the social network). The
/// launch sets it to the data folder; unset (tests, tools), the services keep everything in memory.
/// </summary>
public static class ServiceFolder
{
    private static readonly EngineLocal<string> folder = new();

    public static string? Path { get => folder.Value; set => folder.Value = value; }

    /// <summary>The file's path in the folder, or null when the services keep to memory.</summary>
    public static string? FileOf(string name) => Path is { } path ? System.IO.Path.Combine(path, name) : null;
}
