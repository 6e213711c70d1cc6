namespace Racer.Game.Tests.Architecture;

/// <summary>The game's source files, found from the test binaries by walking up to the solution.</summary>
internal static class SourceTree
{
    public static string Root { get; } = FindRoot();

    public static string GameFolder => Path.Combine(Root, "game");

    /// <summary>Every C# file of the game, with its path relative to game/ (forward slashes).</summary>
    public static IEnumerable<(string Relative, string Text)> GameFiles() =>
        Directory.EnumerateFiles(GameFolder, "*.cs", SearchOption.AllDirectories)
            .Select(p => (Relative: Path.GetRelativePath(GameFolder, p).Replace('\\', '/'), Path: p))
            .Where(f => !f.Relative.StartsWith("bin/", StringComparison.Ordinal) && !f.Relative.StartsWith("obj/", StringComparison.Ordinal))
            .OrderBy(f => f.Relative, StringComparer.Ordinal)
            .Select(f => (f.Relative, File.ReadAllText(f.Path)));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Racer.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"No Racer.slnx above {AppContext.BaseDirectory}.");
    }
}
