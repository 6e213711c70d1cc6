namespace Racer.Platform.Animation;

/// <summary>One animation of a skeleton's data: its name, its duration in seconds and the motion that stands in for its drawing.</summary>
public sealed class SkeletonClip
{
    private readonly List<SkeletonEvent> _events = [];

    public SkeletonClip(string name, float duration, SkeletonMotion? motion = null, float amplitude = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An animation needs a name.", nameof(name));
        if (duration < 0f || float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Animation '{name}' cannot have a negative duration.");
        Name = name;
        Duration = duration;
        Motion = motion ?? Guess(name);
        Amplitude = amplitude;
    }

    public string Name { get; }

    public float Duration { get; }

    public SkeletonMotion Motion { get; }

    /// <summary>Scales the motion (1 is its usual size).</summary>
    public float Amplitude { get; }

    /// <summary>Multiplies the object's colour at the height of the motion, or null to leave it.</summary>
    public Rendering.Color? Tint { get; init; }

    public IReadOnlyList<SkeletonEvent> Events => _events;

    public SkeletonClip AddEvent(SkeletonEvent e)
    {
        if (e.Time < 0f || e.Time > Duration) throw new ArgumentOutOfRangeException(nameof(e), e.Time, $"Event '{e.Name}' of animation '{Name}' lies outside its {Duration} s.");
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    /// <summary>The motion a name suggests: "...Intro" pops, "...Loop" pulses, "sad..." droops, "fuming..." shakes.</summary>
    public static SkeletonMotion Guess(string name)
    {
        var n = name.ToLowerInvariant();
        if (n.Contains("open")) return SkeletonMotion.Open;
        if (n.Contains("intro") || n.Contains("appear") || n.Contains("pop") || n.Contains("next")) return SkeletonMotion.Pop;
        if (n.Contains("sad")) return SkeletonMotion.Droop;
        if (n.Contains("fuming") || n.Contains("angry") || n.Contains("shake") || n.Contains("fail")) return SkeletonMotion.Shake;
        if (n.Contains("hurray") || n.Contains("happy") || n.Contains("bounce") || n.Contains("success")) return SkeletonMotion.Bounce;
        if (n.Contains("spin") || n.Contains("rotate")) return SkeletonMotion.Spin;
        if (n.Contains("spark") || n.Contains("flash") || n.Contains("shine")) return SkeletonMotion.Flash;
        if (n.Contains("reward") || n.Contains("coin") || n.Contains("gem") || n.Contains("rise")) return SkeletonMotion.Rise;
        if (n.Contains("fade") || n.Contains("hide") || n.Contains("outro")) return SkeletonMotion.FadeOut;
        if (n.Contains("wobble") || n.Contains("ready")) return SkeletonMotion.Wobble;
        return SkeletonMotion.Pulse;
    }

    public override string ToString() => $"{Name} ({Duration:0.###} s, {Motion})";
}
