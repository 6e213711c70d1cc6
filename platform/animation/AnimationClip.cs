namespace Racer.Platform.Animation;

/// <summary>
/// A named piece of animation: its length in seconds, whether it loops, the procedural pose it
/// drives and the events it sends at normalized times (0 = start, 1 = end of one pass).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationClipEvent> _events = [];

    public AnimationClip(string name, float length, bool loop = false, string? pose = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a positive length.");
        Name = name;
        Length = length;
        Loop = loop;
        Pose = string.IsNullOrWhiteSpace(pose) ? name : pose;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The procedural pose this clip moves a model's parts with (see <see cref="PoseLibrary"/>).</summary>
    public string Pose { get; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationClipEvent> Events => _events;

    /// <summary>The motion <see cref="Pose"/> names.</summary>
    public PoseKind PoseKind => _poseKind ??= PoseLibrary.Resolve(Pose);

    private PoseKind? _poseKind;

    /// <summary>Adds an event at a normalized time in [0, 1]; events stay sorted by time, ties in the order added.</summary>
    public AnimationClip AddEvent(float normalizedTime, string function, string? stringParameter = null, float floatParameter = 0f, int intParameter = 0)
    {
        if (normalizedTime is < 0f or > 1f || float.IsNaN(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, $"Event '{function}' of clip '{Name}' must lie in [0, 1].");
        if (string.IsNullOrWhiteSpace(function)) throw new ArgumentException($"An event of clip '{Name}' has no function name.", nameof(function));
        var e = new AnimationClipEvent(normalizedTime, function, stringParameter, floatParameter, intParameter);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > normalizedTime) i--;
        _events.Insert(i, e);
        return this;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
