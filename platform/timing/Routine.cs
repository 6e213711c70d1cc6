using System.Collections;
using Racer.Platform.Objects;

namespace Racer.Platform.Timing;

/// <summary>A running routine started by a behaviour; a handle to stop it or to wait for it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal RoutineWaitKind Kind;
    internal double ResumeAt;
    internal long YieldFrame;
    internal Wait.ConditionWait? Condition;
    internal Routine? WaitingOn;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

internal enum RoutineWaitKind
{
    None,
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Condition,
    Routine,
    EndOfFrame,
    FixedStep,
}
