/*
 * Steps a fresh engine by hand and compares the callbacks it makes with the expected order. Make
 * builds a Recorder that writes into _journal, and the tests then step, switch or destroy objects
 * and read the journal. The test framework builds the class anew for each test, so neither the
 * engine nor the journal carries over. The small behaviours at the end serve the tests on start
 * order and on construction scopes, where a journal of callback names is not enough.
 */
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Objects;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class LifecycleTests
{
    private readonly Engine _engine = Engine.StartFresh();
    private readonly List<string> _journal = [];

    public LifecycleTests()
    {
        // The fixed step equals the frame length used by most tests, so one Step(0.02) gives
        // exactly one FixedUpdate.
        _engine.Time.FixedDeltaTime = 0.02f;
    }

    private Recorder Make(string label, GameObject? on = null)
    {
        var go = on ?? new GameObject(label);
        // The scope holds Awake back until it is disposed, so journal and label are set before the
        // first callback. Without it "Awake" would be noted in the recorder's own list under the
        // default label. If a caller already has a scope open, Awake waits for that outer one to
        // end.
        using (GameObject.Construct())
        {
            var r = go.AddComponent<Recorder>();
            r.Journal = _journal;
            r.Label = label;
            return r;
        }
    }

    [Fact]
    public void CallbacksRunInTheDocumentedOrder()
    {
        var r = Make("a");
        _engine.Step(0.02);
        _engine.Step(0.02);
        // Destroy only marks the object: the third step still runs its whole frame, and OnDisable
        // and OnDestroy follow its LateUpdate.
        EngineObject.Destroy(r.GameObject);
        _engine.Step(0.02);

        Assert.Equal(
        [
            "a:Awake", "a:OnEnable", "a:Start",
            "a:FixedUpdate", "a:Update", "a:LateUpdate",
            "a:FixedUpdate", "a:Update", "a:LateUpdate",
            "a:FixedUpdate", "a:Update", "a:LateUpdate",
            "a:OnDisable", "a:OnDestroy",
        ], _journal);
        // The engine's own == treats a destroyed object as null, while "is null" looks at the
        // reference, which is still there. Both checks are needed to show the difference.
        Assert.True(r == null);
        Assert.False(r is null);
    }

    [Fact]
    public void ObjectCreatedDuringAwakeWakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        using (GameObject.Construct())
        {
            // OnAwakeDo is set after Make has returned, which is early enough only because the
            // outer scope still holds back p's Awake.
            Make("p").OnAwakeDo = _ => Make("child");
        }
        _engine.Step(0.02);
        // The child is built inside p's Awake, so its Awake and OnEnable both finish before p gets
        // its own OnEnable. The two Starts wait for the step and run in the order p, child.
        Assert.Equal(["p:Awake", "child:Awake", "child:OnEnable", "p:OnEnable", "p:Start", "child:Start"], _journal.Take(6));
        Assert.Contains("child:Update", _journal);
    }

    [Fact]
    public void CreatedDuringUpdateJoinsTheNextFrame()
    {
        Recorder? late = null;
        var r = Make("a");
        // The ??= builds b in the first Update only; later updates find late already set.
        r.OnUpdateDo = _ => late ??= Make("b");
        _engine.Step(0.02);
        // In the frame that creates it, b wakes and is enabled at once but gets neither Start nor
        // Update.
        Assert.Equal(["b:Awake", "b:OnEnable"], _journal.Where(x => x.StartsWith("b:")));
        _journal.Clear();
        _engine.Step(0.02);
        var b = _journal.Where(x => x.StartsWith("b:")).ToList();
        Assert.Equal(["b:Start", "b:FixedUpdate", "b:Update", "b:LateUpdate"], b);
    }

    [Fact]
    public void InactiveObjectDoesNotWakeUntilActivated()
    {
        var go = new GameObject("off");
        go.SetActive(false);
        // The scope inside Make ends here without waking the recorder, because its object is
        // inactive.
        Make("a", go);
        _engine.Step(0.02);
        Assert.Empty(_journal);

        go.SetActive(true);
        // Activation wakes and enables inside the SetActive call, before any step. Start still
        // waits for the next step.
        Assert.Equal(["a:Awake", "a:OnEnable"], _journal);
        _engine.Step(0.02);
        Assert.Equal("a:Start", _journal[2]);
    }

    [Fact]
    public void The_engine_tells_of_each_component_once_as_it_wakes_and_not_while_its_object_is_off()
    {
        var woke = new List<string>();
        _engine.ComponentAwoken += c =>
        {
            if (c is Recorder r) woke.Add(r.Label);
        };
        var go = new GameObject("off");
        go.SetActive(false);
        Make("a", go);
        Make("b");
        // Only b has been told of so far, although a was added first.
        Assert.Equal(["b"], woke);

        // Switching on, off and on again enables the component twice but wakes it once, so "a" is
        // added a single time.
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["b", "a"], woke);
    }

    [Fact]
    public void DisabledBehaviourWakesButNeitherEnablesNorStarts()
    {
        Recorder r;
        // The outer scope keeps Awake waiting until Enabled is false; otherwise the recorder would
        // be enabled as soon as Make returned.
        using (GameObject.Construct())
        {
            r = Make("a");
            r.Enabled = false;
        }
        _engine.Step(0.02);
        Assert.Equal(["a:Awake"], _journal);

        r.Enabled = true;
        _engine.Step(0.02);
        // Enabling a second time brings another OnEnable but no second Start, hence the counts of
        // two and one below.
        r.Enabled = false;
        r.Enabled = true;
        _engine.Step(0.02);
        Assert.Single(_journal, "a:Start");
        Assert.Equal(2, _journal.Count(x => x == "a:OnEnable"));
        Assert.Single(_journal, "a:OnDisable");
    }

    [Fact]
    public void DestroyedDuringUpdateLeavesAtTheEndOfTheFrame()
    {
        var a = Make("a");
        var b = Make("b");
        // The update of a destroys b in mid-frame, yet b's two closing callbacks come last among
        // its entries for that frame.
        a.OnUpdateDo = _ => EngineObject.Destroy(b.GameObject);
        _engine.Step(0.02);
        Assert.Equal(["b:OnDisable", "b:OnDestroy"], _journal.Where(x => x.StartsWith("b:")).TakeLast(2));
        _journal.Clear();
        _engine.Step(0.02);
        Assert.DoesNotContain(_journal, x => x.StartsWith("b:"));
        Assert.Null(GameObject.Find("b"));
    }

    [Fact]
    public void DelayedDestroyWaitsForScaledSeconds()
    {
        var a = Make("a");
        EngineObject.Destroy(a.GameObject, 0.1f);
        // Four frames make 0.08 seconds, short of the 0.1 delay. Two more make 0.12, clearly past
        // it, so the result does not hang on rounding at exactly 0.1.
        _engine.RunFrames(4, 0.02);
        Assert.False(a == null);
        _engine.RunFrames(2, 0.02);
        Assert.True(a == null);
    }

    [Fact]
    public void DeactivatingStopsRoutinesAndReactivatingEnablesAgain()
    {
        var a = Make("a");
        _engine.Step(0.02);
        var routine = a.StartRoutine(Forever());
        // Deactivating ends the routine and calls OnDisable before SetActive returns, so no step
        // is needed before the checks.
        a.GameObject.SetActive(false);
        Assert.True(routine.IsDone);
        Assert.Equal("a:OnDisable", _journal[^1]);
        a.GameObject.SetActive(true);
        Assert.Equal("a:OnEnable", _journal[^1]);

        // The routine never finishes by itself, so IsDone can only come from the deactivation.
        static IEnumerator<object?> Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void ExecutionOrderDecidesStartOrder()
    {
        var log = new List<string>();
        using (GameObject.Construct())
        {
            // Late is added first, so "early" can come first in the log only if the execution
            // order outranks the order of creation.
            new GameObject("x").AddComponent<Late>().Log = log;
            new GameObject("y").AddComponent<Early>().Log = log;
        }
        _engine.Step(0.02);
        Assert.Equal(["early", "late"], log);
    }

    [Fact]
    public void ConstructionScopeLetsAwakeSeeSiblingsAddedLater()
    {
        Sibling? seen = null;
        using (GameObject.Construct())
        {
            var go = new GameObject("g");
            // Looker searches for its sibling in Awake. The scope delays that until Sibling has
            // been added on the next line, and until Found has been set.
            go.AddComponent<Looker>().Found = s => seen = s;
            go.AddComponent<Sibling>();
        }
        Assert.NotNull(seen);
    }

    [Fact]
    public void PauseAndQuitReachLiveBehaviours()
    {
        Make("a");
        _engine.Step(0.02);
        _engine.SetPaused(true);
        _engine.SetPaused(false);
        // Shutdown first sends the quit message, then disables and destroys the behaviours that
        // are still live.
        _engine.Shutdown();
        Assert.Equal(["a:Pause", "a:Resume", "a:Quit", "a:OnDisable", "a:OnDestroy"], _journal.TakeLast(5));
    }

    [Fact]
    public void TimeScaleZeroFreezesFixedStepsButNotFrames()
    {
        var a = Make("a");
        _engine.Time.TimeScale = 0f;
        // With a time scale of 0 no scaled time gathers for fixed steps, while Update still runs
        // once per frame and the unscaled delta keeps the real 0.02.
        _engine.RunFrames(3, 0.02);
        Assert.DoesNotContain("a:FixedUpdate", _journal);
        Assert.Equal(3, _journal.Count(x => x == "a:Update"));
        Assert.Equal(0f, _engine.Time.FrameDeltaTime);
        Assert.Equal(0.02f, _engine.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void FixedStepsFollowTheAccumulator()
    {
        Make("a");
        _engine.Time.FixedDeltaTime = 0.02f;
        // 0.05 seconds hold two fixed steps of 0.02 and leave 0.01 over. The next frame's 0.01
        // completes a third step, so the count goes from 2 to 3.
        _engine.Step(0.05);
        Assert.Equal(2, _journal.Count(x => x == "a:FixedUpdate"));
        _engine.Step(0.01);
        Assert.Equal(3, _journal.Count(x => x == "a:FixedUpdate"));
    }

    /// <summary>
    /// Without an ExecutionOrder attribute this class starts ahead of Late, which carries 10.
    /// </summary>
    private sealed class Early : Orderly
    {
        protected override void Start() => Log.Add("early");
    }

    [ExecutionOrder(10)]
    private sealed class Late : Orderly
    {
        protected override void Start() => Log.Add("late");
    }

    private abstract class Orderly : Behaviour
    {
        public List<string> Log { get; set; } = [];
    }

    private sealed class Looker : Behaviour
    {
        public Action<Sibling?> Found { get; set; } = _ => { };
        protected override void Awake() => Found(GetComponent<Sibling>());
    }

    private sealed class Sibling : Behaviour;
}
