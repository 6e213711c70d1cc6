using System.Numerics;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Storage;

/// <summary>The current engine's object templates by resource path (see <see cref="TemplateRegistry"/>).</summary>
public static class Templates
{
    public static TemplateRegistry Registry => Engine.Current.GetService<TemplateRegistry>();

    /// <inheritdoc cref="TemplateRegistry.Register(string, Prefab)"/>
    public static void Register(string path, Prefab template) => Registry.Register(path, template);

    /// <inheritdoc cref="TemplateRegistry.Register(string, Func{GameObject})"/>
    public static Prefab Register(string path, Func<GameObject> build) => Registry.Register(path, build);

    /// <inheritdoc cref="TemplateRegistry.AddSource"/>
    public static void AddSource(Func<string, Prefab?> source) => Registry.AddSource(source);

    public static Prefab? Find(string path) => Registry.Find(path);

    /// <summary>A new copy of the template at <paramref name="path"/>, or null when there is none.</summary>
    public static GameObject? Instantiate(string path, Transform? parent = null) =>
        Find(path) is { } t ? GameObject.Instantiate(t, parent) : null;

    /// <inheritdoc cref="Instantiate(string, Transform?)"/>
    public static GameObject? Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Find(path) is { } t ? GameObject.Instantiate(t, position, rotation, parent) : null;
}
