namespace Racer.Platform.Animation;

/// <summary>A named list of clips for the clip player (a model's clips), in code or from a JSON file.</summary>
public sealed class AnimationClipSet
{
    private readonly List<AnimationClip> _clips = [];
    private readonly Dictionary<string, AnimationClip> _byName = new(StringComparer.Ordinal);

    public AnimationClipSet(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public string? SourcePath { get; internal set; }

    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>Reads a clip set from data by resource path ("Animation/Zombie"); the same engine shares one copy.</summary>
    public static AnimationClipSet Load(string resourcePath) => AnimationSystem.Current.LoadClipSet(resourcePath);

    public static AnimationClipSet FromJson(string json, string sourceName) => AnimationDataReader.ReadClipSet(json, sourceName);

    public AnimationClipSet Add(AnimationClip clip)
    {
        if (!_byName.TryAdd(clip.Name, clip)) throw new ArgumentException($"Clip set '{Name}' already has a clip '{clip.Name}'.", nameof(clip));
        _clips.Add(clip);
        return this;
    }

    public AnimationClip? Find(string name) => _byName.GetValueOrDefault(name);
}
