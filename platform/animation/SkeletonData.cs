namespace Racer.Platform.Animation;

/// <summary>
/// The data of a 2D skeleton: its animations (names, durations, motions, events), slots with their setup
/// attachments, skins and the default mix time between animations. Built in code or read from JSON:
/// <code>
/// { "name": "Robot", "defaultMix": 0.1,
///   "slots": [ { "name": "face", "attachment": "neutral" } ],
///   "skins": [ { "name": "faces", "attachments": { "face": [ "neutral", "happy", "sad" ] } } ],
///   "animations": [ { "name": "idle", "duration": 2, "motion": "pulse", "amplitude": 1, "tint": "FFFFFFFF",
///                     "events": [ { "name": "blink", "time": 1.2 } ] } ] }
/// </code>
/// A missing "motion" is guessed from the animation's name (<see cref="SkeletonClip.Guess"/>).
/// </summary>
public sealed class SkeletonData
{
    private readonly List<SkeletonClip> _animations = [];
    private readonly Dictionary<string, SkeletonClip> _byName = new(StringComparer.Ordinal);
    private readonly List<SkeletonSkin> _skins = [];
    private readonly Dictionary<string, string?> _slots = new(StringComparer.Ordinal);

    public SkeletonData(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public string? SourcePath { get; internal set; }

    /// <summary>Seconds animations of this skeleton mix over when one replaces another on a track.</summary>
    public float DefaultMix { get; set; }

    public IReadOnlyList<SkeletonClip> Animations => _animations;

    public IReadOnlyList<SkeletonSkin> Skins => _skins;

    /// <summary>Slot names with the attachment each shows in the setup pose (or null).</summary>
    public IReadOnlyDictionary<string, string?> Slots => _slots;

    public static SkeletonData Load(string resourcePath) => AnimationSystem.Current.LoadSkeleton(resourcePath);

    public static SkeletonData FromJson(string json, string sourceName) => AnimationDataReader.ReadSkeleton(json, sourceName);

    public SkeletonClip AddAnimation(SkeletonClip clip)
    {
        if (!_byName.TryAdd(clip.Name, clip)) throw new ArgumentException($"Skeleton '{Name}' already has an animation '{clip.Name}'.", nameof(clip));
        _animations.Add(clip);
        return clip;
    }

    public SkeletonClip AddAnimation(string name, float duration, SkeletonMotion? motion = null) => AddAnimation(new SkeletonClip(name, duration, motion));

    public SkeletonSkin AddSkin(string name)
    {
        if (FindSkin(name) != null) throw new ArgumentException($"Skeleton '{Name}' already has a skin '{name}'.", nameof(name));
        var skin = new SkeletonSkin(name);
        _skins.Add(skin);
        return skin;
    }

    public void AddSlot(string name, string? setupAttachment = null)
    {
        if (!_slots.TryAdd(name, setupAttachment)) throw new ArgumentException($"Skeleton '{Name}' already has a slot '{name}'.", nameof(name));
    }

    public SkeletonClip? FindAnimation(string name) => _byName.GetValueOrDefault(name);

    public SkeletonSkin? FindSkin(string name) => _skins.Find(s => s.Name == name);

    public override string ToString() => $"SkeletonData {Name} ({_animations.Count} animations)";
}
