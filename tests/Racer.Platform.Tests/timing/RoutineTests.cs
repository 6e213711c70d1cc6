/*
 * Runs iterator-based routines on a Host behaviour and checks when they start, resume, nest, stop
 * and fail. The constructor starts an engine, adds the host and spends one frame on it, so the
 * tests count frames from a host already in the scene. Each test then starts local iterator
 * functions, steps the engine by hand in frames of 0.1 s and compares captured counters or logs.
 * No real time passes, because the test passes in the length of a frame.
 */
using System.Collections;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Timing;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class RoutineTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists before the host's
    /// GameObject is made. xUnit builds a new instance for each test case, so no routine carries
    /// over.
    /// </summary>
    private readonly Engine _engine = Engine.StartFresh();
    private readonly Host _host;

    public RoutineTests()
    {
        _host = new GameObject("host").AddComponent<Host>();
        _engine.Step(0.1);
    }

    /// <summary>
    /// At time scale 0.5 a 0.1 s frame adds only 0.05 s of scaled time, so a scaled second takes 1
    /// / 0.05 = 20 frames, while a real second takes 10 at either scale.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        // wait, time scale, frames of 0.1 s real time until the routine resumes
        { "scaled 1s", 1f, 10 },
        { "scaled 1s", 0.5f, 20 },
        { "real 1s", 0.5f, 10 },
        { "real 1s", 0f, 10 },
        { "next frame", 0.5f, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void WaitsResumeAfterTheRightNumberOfFrames(string wait, float timeScale, int frames)
    {
        _engine.Time.TimeScale = timeScale;
        // Stays at -1 if the routine never resumes; the difference below is then negative and
        // matches no row.
        var resumedAt = -1L;
        var startFrame = _engine.Time.FrameCount;
        // The "next frame" row falls through to null, and yielding null resumes on the following
        // frame.
        Wait? w = wait switch
        {
            "scaled 1s" => Wait.Seconds(1f),
            "real 1s" => Wait.RealSeconds(1f),
            _ => null,
        };
        _host.StartRoutine(Body());
        // Thirty frames outlast the longest row, 20, and the body records its frame only once, so
        // the extra frames change nothing.
        _engine.RunFrames(30, 0.1);
        Assert.Equal(frames, resumedAt - startFrame);

        IEnumerator Body()
        {
            yield return w;
            resumedAt = _engine.Time.FrameCount;
        }
    }

    [Fact]
    public void RunsSynchronouslyUpToItsFirstWait()
    {
        var steps = new List<string>();
        _host.StartRoutine(Body());
        Assert.Equal(["before"], steps);
        _engine.Step(0.1);
        Assert.Equal(["before", "after"], steps);

        IEnumerator Body()
        {
            steps.Add("before");
            yield return null;
            steps.Add("after");
        }
    }

    [Fact]
    public void EndOfFrameResumesInTheSameFrameAfterLateUpdate()
    {
        var log = new List<string>();
        _host.OnLate = () => log.Add("late");
        _host.OnUpdate = () =>
        {
            // Cleared first so that later updates don't start the routine again. Starting it from
            // Update puts the wait in the middle of a frame, with LateUpdate still to come.
            _host.OnUpdate = null;
            _host.StartRoutine(Body());
        };
        _engine.Step(0.1);
        Assert.Equal(["late", "end"], log);

        IEnumerator Body()
        {
            yield return Wait.EndOfFrame;
            log.Add("end");
        }
    }

    [Fact]
    public void FixedStepWaitResumesAfterTheNextFixedStep()
    {
        // A step of 0.05 s is shorter than the 0.1 s frame, so the single Step below contains a
        // fixed step for the wait to end on.
        _engine.Time.FixedDeltaTime = 0.05f;
        var resumedInFixed = false;
        _host.StartRoutine(Body());
        _engine.Step(0.1);
        Assert.True(resumedInFixed);

        IEnumerator Body()
        {
            yield return Wait.FixedStep;
            // Reads the flag at the moment of resuming, so it also stays false if the routine
            // resumes outside a fixed step.
            resumedInFixed = _engine.Time.InFixedStep;
        }
    }

    [Fact]
    public void NestedRoutinesAndWaitingOnAnotherRoutine()
    {
        var log = new List<string>();
        var flag = false;
        var inner = _host.StartRoutine(Inner());
        _host.StartRoutine(Outer());
        _engine.RunFrames(3, 0.1);
        // Inner ends in the first frame. Outer is then held in Nested, whose condition reads the
        // captured flag, still false.
        Assert.Equal(["inner done"], log);
        flag = true;
        _engine.RunFrames(3, 0.1);
        Assert.Equal(["inner done", "nested", "outer done"], log);

        IEnumerator Inner()
        {
            yield return null;
            log.Add("inner done");
        }

        IEnumerator Nested()
        {
            yield return Wait.Until(() => flag);
            log.Add("nested");
        }

        IEnumerator Outer()
        {
            // Yielding the handle of a routine already running waits for it to end; yielding a
            // bare iterator, as on the next line, runs it to its end as part of this routine.
            yield return inner;
            yield return Nested();
            log.Add("outer done");
        }
    }

    [Fact]
    public void StoppedRoutinesDoNotResume()
    {
        var count = 0;
        var a = _host.StartRoutine(Count());
        _host.StartRoutine(Count());
        _engine.Step(0.1);
        _host.StopRoutine(a);
        _engine.Step(0.1);
        Assert.Equal(5, count); // 2 at start, 2 in frame 1, 1 in frame 2
        _host.StopAllRoutines();
        _engine.Step(0.1);
        Assert.Equal(5, count);

        IEnumerator Count()
        {
            while (true)
            {
                count++;
                yield return null;
            }
        }
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutine()
    {
        var other = 0;
        _host.StartRoutine(Throws());
        _host.StartRoutine(Counts());
        _engine.RunFrames(2, 0.1);
        // One count at the start and one in each of two frames make 3, although Throws fails in
        // the first of them.
        Assert.Equal(3, other);

        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        IEnumerator Counts()
        {
            while (true)
            {
                other++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Lets a test run code inside the engine's update phases; a hook left null does nothing.
    /// </summary>
    private sealed class Host : Behaviour
    {
        public Action? OnUpdate;
        public Action? OnLate;
        protected override void Update() => OnUpdate?.Invoke();
        protected override void LateUpdate() => OnLate?.Invoke();
    }
}
