namespace Racer.Game.Tests.Architecture;

/// <summary>The game's source files, found from the test binaries by walking up to the solution.</summary>
internal static class SourceTree
{
    public static string Root { get; } = FindRoot();

    public static string GameFolder => Path.Combine(Root, "game");

    /// <summary>Every C# file of the game, with its path relative to game/ (forward slashes).</summary>
    public static IEnumerable<(string Relative, string Text)> GameFiles() => Files("game");

    /// <summary>Every C# file of a project folder (game, platform), with its path relative to it (forward slashes).</summary>
    public static IEnumerable<(string Relative, string Text)> Files(string project)
    {
        var folder = Path.Combine(Root, project);
        return Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Select(p => (Relative: Path.GetRelativePath(folder, p).Replace('\\', '/'), Path: p))
            .Where(f => !f.Relative.StartsWith("bin/", StringComparison.Ordinal) && !f.Relative.StartsWith("obj/", StringComparison.Ordinal))
            .OrderBy(f => f.Relative, StringComparer.Ordinal)
            .Select(f => (f.Relative, File.ReadAllText(f.Path)));
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Racer.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"No Racer.slnx above {AppContext.BaseDirectory}.");
    }
}
