/*
 * Drives enumerator-based routines: starting one runs its body at once up to its first real wait,
 * and the engine's three resume passes per frame carry it on from there. Advance turns each
 * yielded value into a wait kind plus its data on the routine, and Resume tests that state and
 * calls Advance again when the wait is over. Finishing only marks a routine done and takes it off
 * its owner's list; the active list is swept at the end of a resume pass. Exceptions from a body
 * or a wait condition are logged and end that routine alone.
 */
using System.Collections;
using Racer.Platform.Objects;

namespace Racer.Platform.Timing;

/// <summary>Runs routines: frame waits after <c>Update</c>, fixed-step waits after each physics step, end-of-frame waits after drawing.</summary>
internal sealed class RoutineScheduler(Engine engine)
{
    // Comparisons forgive float rounding of summed frame times.
    private const double Epsilon = 1e-6;

    private readonly List<Routine> _active = [];
    private readonly List<Routine> _scratch = [];

    /// <summary>
    /// Can include routines that have finished since the last sweep.
    /// </summary>
    public int Count => _active.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        // A refused start still returns a routine, already done, so a caller that yields it
        // carries on instead of waiting forever.
        if (owner.IsDestroyed || !owner.HasGameObject || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn($"Routine not started: '{owner.Name}' is inactive.");
            r.IsDone = true;
            return r;
        }
        (owner.Routines ??= []).Add(r);
        _active.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        Finish(r);
    }

    public void StopAll(Behaviour owner)
    {
        var list = owner.Routines;
        if (list == null || list.Count == 0) return;
        // Iterates over a copy because Finish removes each routine from this same list.
        foreach (var r in list.ToArray()) Finish(r);
        list.Clear();
    }

    /// <summary>
    /// The frame test stops a wait from ending in the frame that began it: a routine that yields
    /// null during Update of frame 5 has YieldFrame 5, fails 5 &gt; 5 in that frame's pass and
    /// resumes in frame 6. Waiting on another routine has no such test, so the waiter can resume in
    /// the same pass that finishes the other, if it comes later in the list.
    /// </summary>
    public void ResumeFrame() => Resume(static (e, r) => r.Kind switch
    {
        RoutineWaitKind.NextFrame => e.Time.FrameCount > r.YieldFrame,
        RoutineWaitKind.ScaledSeconds => e.Time.FrameCount > r.YieldFrame && e.Time.Time >= r.ResumeAt - Epsilon,
        RoutineWaitKind.RealSeconds => e.Time.FrameCount > r.YieldFrame && e.Time.RealtimeSinceStartup >= r.ResumeAt - Epsilon,
        RoutineWaitKind.Condition => e.Time.FrameCount > r.YieldFrame && r.Condition!.Satisfied(),
        RoutineWaitKind.Routine => r.WaitingOn!.IsDone,
        _ => false,
    });

    public void ResumeEndOfFrame() => Resume(static (_, r) => r.Kind == RoutineWaitKind.EndOfFrame);

    public void ResumeFixed() => Resume(static (_, r) => r.Kind == RoutineWaitKind.FixedStep);

    public void Clear()
    {
        foreach (var r in _active) r.IsDone = true;
        _active.Clear();
    }

    private void Resume(Func<Engine, Routine, bool> ready)
    {
        if (_active.Count == 0) return;
        _scratch.Clear();
        // Bodies may start routines while this runs, which adds to _active; the copy keeps the
        // loop valid and leaves new ones for a later pass.
        _scratch.AddRange(_active);
        foreach (var r in _scratch)
        {
            if (r.IsDone) continue;
            bool go;
            try
            {
                go = ready(engine, r);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"routine wait condition on '{r.Owner.Name}'");
                Finish(r);
                continue;
            }
            if (go) Advance(r);
        }
        _scratch.Clear();
        _active.RemoveAll(static r => r.IsDone);
    }

    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"routine on '{r.Owner.Name}' ({r.Owner.GetType().Name})");
                Finish(r);
                return;
            }
            // The body may have stopped its own routine during MoveNext; going on would give a
            // finished routine a new wait.
            if (r.IsDone) return;
            if (!moved)
            {
                // A nested enumerator ended, so its parent continues at once, without losing a
                // frame.
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                continue;
            }
            r.YieldFrame = engine.Time.FrameCount;
            r.Condition = null;
            r.WaitingOn = null;
            switch (top.Current)
            {
                case null:
                case Wait.NextFrameWait:
                    r.Kind = RoutineWaitKind.NextFrame;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    // Neither case can be waited for: a finished routine has nothing left to do,
                    // and one waiting on itself would never end. The body just moves on to its
                    // next yield.
                    if (other.IsDone || other == r) continue;
                    r.Kind = RoutineWaitKind.Routine;
                    r.WaitingOn = other;
                    return;
                case Wait.SecondsWait s:
                    r.Kind = s.Real ? RoutineWaitKind.RealSeconds : RoutineWaitKind.ScaledSeconds;
                    r.ResumeAt = (s.Real ? engine.Time.RealtimeSinceStartup : engine.Time.Time) + s.Duration;
                    return;
                case Wait.ConditionWait c:
                    r.Kind = RoutineWaitKind.Condition;
                    r.Condition = c;
                    return;
                case Wait.EndOfFrameWait:
                    r.Kind = RoutineWaitKind.EndOfFrame;
                    return;
                case Wait.FixedStepWait:
                    r.Kind = RoutineWaitKind.FixedStep;
                    return;
                default:
                    r.Kind = RoutineWaitKind.NextFrame;
                    return;
            }
        }
    }

    private static void Finish(Routine r)
    {
        r.IsDone = true;
        r.Kind = RoutineWaitKind.None;
        r.Owner.Routines?.Remove(r);
    }
}
