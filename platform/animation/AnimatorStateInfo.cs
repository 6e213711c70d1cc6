namespace Racer.Platform.Animation;

/// <summary>What an animator's current (or next) state is doing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, double normalizedTime, float speedMultiplier)
    {
        State = state;
        NormalizedTime = (float)normalizedTime;
        SpeedMultiplier = speedMultiplier;
    }

    public AnimatorState? State { get; }

    public bool IsValid => State != null;

    public string Name => State?.Name ?? "";

    public int ShortNameHash => State?.Hash ?? 0;

    public int FullPathHash => State?.Hash ?? 0;

    public string Tag => State?.Tag ?? "";

    public string ClipName => State?.Clip.Name ?? "";

    /// <summary>Passes played: the whole part counts completed loops; 1 is the end of one pass.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds one pass takes at the state's speed (the clip length when the speed is 0).</summary>
    public float Length
    {
        get
        {
            if (State == null) return 0f;
            var speed = Math.Abs(State.Speed);
            return speed > 1e-6f ? State.Clip.Length / speed : State.Clip.Length;
        }
    }

    public bool Loop => State?.Clip.Loop ?? false;

    public float Speed => State?.Speed ?? 0f;

    /// <summary>The value of the state's speed parameter (1 without one).</summary>
    public float SpeedMultiplier { get; }

    public bool IsName(string name) => State != null && State.Name == name;

    public bool IsTag(string tag) => State != null && State.Tag == tag;

    public override string ToString() => State == null ? "(none)" : $"{State.Name} @ {NormalizedTime:0.###}";
}
