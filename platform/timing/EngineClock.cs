namespace Racer.Platform.Timing;

/// <summary>The engine's time values. Inside a fixed step, time and delta time are the fixed-step values.</summary>
public sealed class EngineClock
{
    private float _fixedDeltaTime = 0.02f;
    private float _timeScale = 1f;

    /// <summary>Scaled time at the start of this frame (or of this fixed step), in seconds.</summary>
    public double Time => InFixedStep ? FixedTime : FrameTime;

    public double FrameTime { get; internal set; }

    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Real seconds since start-up, as the host measured them (a manual clock in tests).</summary>
    public double RealtimeSinceStartup { get; internal set; }

    public double FixedTime { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>The number of the current frame, from 1 for the first frame stepped.</summary>
    public long FrameCount { get; internal set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
    }

    /// <summary>Scale of game time against real time; 0 freezes scaled time and fixed steps.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
    }

    /// <summary>The longest frame the game will simulate; longer real frames are cut to it.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the host aims for; -1 for as fast as it can (or the display rate with vertical sync).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 for no vertical sync, 1 to wait for every refresh.</summary>
    public int VSyncCount { get; set; }

    internal double Accumulator;
}
