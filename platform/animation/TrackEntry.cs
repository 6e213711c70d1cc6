namespace Racer.Platform.Animation;

/// <summary>
/// One animation set on a track of a <see cref="SkeletonAnimationState"/>. <see cref="Complete"/> fires each
/// time a looping animation finishes a pass and once when one that does not loop reaches its end (it then
/// holds its last pose until replaced); <see cref="End"/> fires when it leaves its track.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(SkeletonClip animation, int trackIndex, bool loop, bool isEmpty)
    {
        Animation = animation;
        TrackIndex = trackIndex;
        Loop = loop;
        IsEmptyAnimation = isEmpty;
    }

    public SkeletonClip Animation { get; }

    public int TrackIndex { get; }

    public bool Loop { get; set; }

    /// <summary>How much this track covers the tracks below it (0 to 1).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Seconds it mixes in over the animation it replaced.</summary>
    public float MixDuration { get; set; }

    public float MixTime { get; internal set; }

    /// <summary>Seconds to wait (from the start of the entry before it) for a queued entry.</summary>
    public float Delay { get; internal set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds since it started playing.</summary>
    public float TrackTime { get; set; }

    /// <summary>Where it is in the animation, wrapped for a looping one.</summary>
    public float AnimationTime => Animation.Duration <= 0f ? 0f : Loop ? TrackTime % Animation.Duration : Math.Min(TrackTime, Animation.Duration);

    /// <summary>True once it has finished at least one pass.</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    public bool IsEmptyAnimation { get; }

    /// <summary>The entry it is mixing out of, while the mix runs.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry queued after it.</summary>
    public TrackEntry? Next { get; internal set; }

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry>? End;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal bool Started;
    internal bool Ended;

    internal void RaiseStart() => Start?.Invoke(this);

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);

    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    public override string ToString() => $"[{TrackIndex}] {Animation.Name}{(Loop ? " (loop)" : "")} @ {TrackTime:0.###}";
}
