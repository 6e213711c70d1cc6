namespace Racer.Platform.Timing;

/// <summary>
/// What a routine waits for when it yields. Yielding null waits for the next frame; yielding
/// another enumerator runs it as a nested routine; yielding a <see cref="Routine"/> waits for it to end.
/// A wait object may be reused: the duration is read when it is yielded.
/// </summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new NextFrameWait();
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    public static readonly Wait FixedStep = new FixedStepWait();

    /// <summary>Waits for scaled seconds (stretched by the time scale, frozen at time scale 0).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, false);

    /// <summary>Waits for real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, true);

    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, true);

    public static Wait While(Func<bool> condition) => new ConditionWait(condition, false);

    internal sealed class NextFrameWait : Wait;

    internal sealed class EndOfFrameWait : Wait;

    internal sealed class FixedStepWait : Wait;

    internal sealed class SecondsWait(float seconds, bool real) : Wait
    {
        public float Duration { get; } = seconds;
        public bool Real { get; } = real;
    }

    internal sealed class ConditionWait(Func<bool> condition, bool until) : Wait
    {
        public bool Satisfied() => condition() == until;
    }
}
