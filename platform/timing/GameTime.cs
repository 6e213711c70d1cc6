/*
 * Forwards reads and writes to the clock of whichever engine is current in the calling flow of
 * control, so game code needs no engine reference. The clock is looked up again on each access, so
 * making another engine current switches the values at once. With no current engine, access
 * throws, and the clock's own range checks apply to the setters.
 */
namespace Racer.Platform.Timing;

/// <summary>The current engine's time, for game code.</summary>
public static class GameTime
{
    private static EngineClock Clock => Engine.Current.Time;

    public static float Time => (float)Clock.Time;
    /// <summary>
    /// Keeps the precision the float version loses: from 131072 seconds on, neighbouring floats are
    /// 1/64 second apart.
    /// </summary>
    public static double TimeAsDouble => Clock.Time;
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static double RealtimeSinceStartupAsDouble => Clock.RealtimeSinceStartup;
    public static float FixedTime => (float)Clock.FixedTime;
    public static long FrameCount => Clock.FrameCount;
    public static bool InFixedStep => Clock.InFixedStep;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }

    public static int VSyncCount
    {
        get => Clock.VSyncCount;
        set => Clock.VSyncCount = value;
    }
}
