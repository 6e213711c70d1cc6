using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Storage;

/// <summary>
/// Object templates of one engine by resource path. Game code registers code builders, or a
/// source that makes templates from data (asked, in the order added, for paths that have no
/// builder; what it makes is kept).
/// </summary>
public sealed class TemplateRegistry : IEngineService
{
    private readonly Dictionary<string, Prefab> _templates = new(StringComparer.Ordinal);
    private readonly List<Func<string, Prefab?>> _sources = [];

    public void Attach(Engine engine)
    {
    }

    public IEnumerable<string> Paths => _templates.Keys;

    /// <summary>Registers <paramref name="template"/> under <paramref name="path"/>, replacing an earlier one.</summary>
    public void Register(string path, Prefab template)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(template);
        _templates[path] = template;
    }

    /// <summary>Registers a builder; the template is named after the last part of the path.</summary>
    public Prefab Register(string path, Func<GameObject> build)
    {
        var template = new Prefab(path[(path.LastIndexOf('/') + 1)..], build);
        Register(path, template);
        return template;
    }

    public void AddSource(Func<string, Prefab?> source) => _sources.Add(source);

    public Prefab? Find(string path)
    {
        if (_templates.TryGetValue(path, out var template)) return template;
        foreach (var source in _sources)
        {
            if (source(path) is not { } made) continue;
            _templates[path] = made;
            return made;
        }
        return null;
    }
}
