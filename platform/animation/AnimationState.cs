namespace Racer.Platform.Animation;

/// <summary>One clip in the clip player: its time, speed and blend weight. Queued plays get their own copy.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip, string name, bool isQueuedCopy)
    {
        Clip = clip;
        Name = name;
        IsQueuedCopy = isQueuedCopy;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length => Clip.Length;

    public bool Loop => Clip.Loop;

    /// <summary>Seconds played (counting passes of a looping clip).</summary>
    public float Time { get; set; }

    public float NormalizedTime
    {
        get => Time / Clip.Length;
        set => Time = value * Clip.Length;
    }

    public float Speed { get; set; } = 1f;

    /// <summary>Blend weight now, 0 to 1.</summary>
    public float Weight { get; internal set; }

    /// <summary>True while it is one of the clips playing.</summary>
    public bool IsPlaying { get; internal set; }

    public bool IsQueuedCopy { get; }

    internal float TargetWeight;
    internal float FadeRate;
    internal bool Fresh;
    internal bool PassCompleted;

    internal bool Finished => !Clip.Loop && Time >= Clip.Length;

    internal void Restart(float weight)
    {
        Time = 0f;
        Weight = weight;
        TargetWeight = 1f;
        FadeRate = 0f;
        Fresh = true;
        PassCompleted = false;
        IsPlaying = true;
    }

    public override string ToString() => $"{Name} t={Time:0.###}/{Length:0.###} w={Weight:0.##}";
}
