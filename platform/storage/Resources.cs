using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Storage;

/// <summary>
/// Shipped content by resource path (see <see cref="ResourceLibrary"/>): text resources, JSON data
/// assets and object templates. Missing things come back as null.
/// </summary>
public static class Resources
{
    public static ResourceLibrary Library => Engine.Current.GetService<ResourceService>().Library;

    /// <summary>Reads resources from another folder for the current engine (tests).</summary>
    public static void UseRoot(string root) => Engine.Current.GetService<ResourceService>().UseRoot(root);

    /// <inheritdoc cref="ResourceLibrary.LoadText"/>
    public static string? LoadText(string path) => Library.LoadText(path);

    /// <inheritdoc cref="ResourceLibrary.Load{T}"/>
    public static T? Load<T>(string path) where T : class => Library.Load<T>(path);

    /// <inheritdoc cref="ResourceLibrary.FindAll{T}"/>
    public static IReadOnlyList<T> FindAll<T>(string folder = "") where T : class => Library.FindAll<T>(folder);

    /// <summary>The object template registered under <paramref name="path"/>, or null (see <see cref="Templates"/>).</summary>
    public static Prefab? LoadTemplate(string path) => Templates.Find(path);
}
