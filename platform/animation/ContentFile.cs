using Racer.Platform.Hosting;

namespace Racer.Platform.Animation;

/// <summary>Finds and reads a data file of the animation facility by resource path.</summary>
internal static class ContentFile
{
    /// <summary>The full path of a resource path ("Animation/Runner" is data/Animation/Runner.json).</summary>
    public static string Resolve(string resourcePath, string extension = ".json")
    {
        if (string.IsNullOrWhiteSpace(resourcePath)) throw new ArgumentException("A resource path is needed.", nameof(resourcePath));
        var path = Path.IsPathRooted(resourcePath) ? resourcePath : Path.Combine(Application.ContentDirectory, resourcePath);
        if (!Path.HasExtension(path)) path += extension;
        return Path.GetFullPath(path);
    }

    public static string ReadText(string fullPath)
    {
        if (!File.Exists(fullPath)) throw new FileNotFoundException($"Data file {fullPath} does not exist.", fullPath);
        return File.ReadAllText(fullPath);
    }
}
