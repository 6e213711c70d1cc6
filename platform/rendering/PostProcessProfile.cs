namespace Racer.Platform.Rendering;

/// <summary>A set of effect settings (one of each kind) that a volume applies.</summary>
public sealed class PostProcessProfile
{
    private readonly List<VolumeOverride> _overrides = [];

    public string Name { get; set; } = "Profile";

    public IReadOnlyList<VolumeOverride> Overrides => _overrides;

    /// <summary>The settings of this kind, added when the profile has none.</summary>
    public T Add<T>() where T : VolumeOverride, new()
    {
        if (TryGet<T>(out var existing)) return existing;
        var o = new T();
        _overrides.Add(o);
        return o;
    }

    public bool TryGet<T>(out T value) where T : VolumeOverride
    {
        foreach (var o in _overrides)
        {
            if (o is not T t) continue;
            value = t;
            return true;
        }
        value = null!;
        return false;
    }

    public bool Remove<T>() where T : VolumeOverride => _overrides.RemoveAll(o => o is T) > 0;
}
