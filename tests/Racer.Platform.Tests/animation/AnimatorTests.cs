/*
 * Checks Animator, the state machine that plays an AnimatorController. Most tests take the graph
 * built by Controller(), let Make() put it on an object beside an EventLog, set parameters or call
 * Play, and then step a fresh engine by hand. They read the outcome from the current state, its
 * normalized time and the events logged. Frame counts and expected times follow from the clip
 * lengths, speeds and exit times in that graph, so a change there must be carried through the
 * tests.
 */
using Racer.Platform.Animation;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Animation;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class AnimatorTests
{
    private readonly Engine _engine = Engine.StartFresh();

    /// <summary>
    /// Idle -(Run)-> Run -(Sliding)-> Slide -(!Sliding)-> Run; Run -(Speed > 5)-> Sprint; Run -(Lane == 2)-> Turn;
    /// any -(Fall)-> Fall; Land (once, 0.5 s) -> Run at exit time 0.9.
    /// </summary>
    private static AnimatorController Controller()
    {
        // A new controller is built on each call, so a test may add parameters or change a
        // duration without touching another test's graph.
        var c = new AnimatorController("Test");
        c.AddParameter("Run", AnimatorParameterType.Trigger);
        c.AddParameter("Fall", AnimatorParameterType.Trigger);
        c.AddParameter("Sliding", AnimatorParameterType.Bool);
        // The default of 1 is neither zero nor above the Sprint threshold of 5; the Rebind test
        // relies on getting it back.
        c.AddParameter("Speed", AnimatorParameterType.Float, 1f);
        c.AddParameter("Lane", AnimatorParameterType.Int);
        c.AddClip(new AnimationClip("idle", 2f, loop: true).AddEvent(0f, "Begin"));
        c.AddClip(new AnimationClip("run", 1f, loop: true).AddEvent(0.25f, "Footstep_left").AddEvent(0.75f, "Footstep_right"));
        c.AddClip(new AnimationClip("slide", 0.85f, loop: true));
        c.AddClip(new AnimationClip("fall", 1f, loop: true));
        c.AddClip(new AnimationClip("land", 0.5f).AddEvent(1f, "Finished"));
        // Idle is added first and no default is set, which makes it the state a new animator
        // starts in.
        c.AddState("Idle", "idle");
        c.AddState("Run", "run");
        c.AddState("Slide", "slide");
        // Sprint and Turn share the run clip, footsteps included; Sprint plays it at double speed.
        c.AddState("Sprint", "run").Speed = 2f;
        c.AddState("Turn", "run");
        c.AddState("Fall", "fall");
        c.AddState("Land", "land");
        c.AddTransition("Idle", "Run").When("Run");
        c.AddTransition("Run", "Slide").When("Sliding");
        c.AddTransition("Slide", "Run").When("Sliding", AnimatorConditionMode.IfNot);
        c.AddTransition("Run", "Sprint").When("Speed", AnimatorConditionMode.Greater, 5f);
        c.AddTransition("Run", "Turn").When("Lane", AnimatorConditionMode.Equals, 2f);
        c.AddAnyStateTransition("Fall").When("Fall");
        c.AddTransition("Land", "Run").WithExitTime(0.9f);
        return c;
    }

    private (Animator Animator, EventLog Log) Make(AnimatorController? controller = null)
    {
        var go = new GameObject("runner");
        var log = go.AddComponent<EventLog>();
        var animator = go.AddComponent<Animator>();
        // Leaving out the argument gives the graph above; a test that needs a change passes its
        // own controller.
        animator.Controller = controller ?? Controller();
        return (animator, log);
    }

    /// <summary>
    /// The rows with 5 and 1 are the near misses: Greater is strict, so a Speed of 5 does not pass
    /// a threshold of 5, and Lane must equal 2 exactly. A second Run trigger leaves the state
    /// alone, since no transition out of Run tests it.
    /// </summary>
    public static TheoryData<string, string> ParameterCases => new()
    {
        // what is set once running, state after one frame
        { "bool Sliding", "Slide" },
        { "float Speed 6", "Sprint" },
        { "float Speed 5", "Run" },
        { "int Lane 2", "Turn" },
        { "int Lane 1", "Run" },
        { "trigger Fall", "Fall" },
        { "trigger Run", "Run" },
    };

    [Theory]
    [MemberData(nameof(ParameterCases))]
    public void TransitionsFollowTriggersAndParameters(string set, string expected)
    {
        var (animator, _) = Make();
        // The cases start from Run, so the animator is brought there first by its own trigger. The
        // graph sets no transition durations, so one frame is enough to complete a switch.
        animator.SetTrigger("Run");
        _engine.Step(0.1);
        Assert.Equal("Run", animator.GetCurrentStateInfo().Name);
        // The first word picks the setter, the second is the parameter and the third, where there
        // is one, is the value. Bool rows have no value and set true.
        var parts = set.Split(' ');
        switch (parts[0])
        {
            case "bool": animator.SetBool(parts[1], true); break;
            case "float": animator.SetFloat(parts[1], float.Parse(parts[2])); break;
            case "int": animator.SetInteger(parts[1], int.Parse(parts[2])); break;
            default: animator.SetTrigger(parts[1]); break;
        }
        _engine.Step(0.1);
        Assert.Equal(expected, animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void ATriggerWaitsUntilATransitionUsesItAndIsConsumedThen()
    {
        var (animator, _) = Make();
        animator.SetTrigger("Fall");
        _engine.Step(0.1);
        Assert.Equal("Fall", animator.GetCurrentStateInfo().Name);
        Assert.False(animator.IsTriggerSet("Fall"));

        // "Run" is not tested from Fall: it stays set.
        animator.SetTrigger("Run");
        _engine.RunFrames(5, 0.1);
        Assert.True(animator.IsTriggerSet("Run"));
        animator.ResetTrigger("Run");
        Assert.False(animator.IsTriggerSet("Run"));
    }

    [Fact]
    public void AnAnyStateTransitionDoesNotRestartItsOwnState()
    {
        var (animator, _) = Make();
        animator.SetTrigger("Fall");
        _engine.RunFrames(3, 0.1);
        // Fall lasts 1 s and only four frames of 0.1 s run in all, so the time cannot wrap. A
        // larger value after the second trigger therefore means the state was not entered again.
        var before = animator.GetCurrentStateInfo().NormalizedTime;
        animator.SetTrigger("Fall");
        _engine.Step(0.1);
        Assert.Equal("Fall", animator.GetCurrentStateInfo().Name);
        Assert.True(animator.GetCurrentStateInfo().NormalizedTime > before);
    }

    [Fact]
    public void ACrossFadeTakesItsDurationAndReportsBothStates()
    {
        var c = Controller();
        // The duration is changed on this test's own controller before the animator gets it.
        c.FindState("Idle")!.OutgoingTransitions[0].Duration = 0.3f;
        var (animator, _) = Make(c);
        animator.SetTrigger("Run");
        _engine.Step(0.1);
        Assert.True(animator.IsInTransition());
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);
        Assert.Equal("Run", animator.GetNextStateInfo().Name);
        // The frame that takes the transition only starts the fade, so progress is still 0. Until
        // the fade ends, the source stays the current state and the target is the next one.
        Assert.Equal(0f, animator.TransitionProgress, 3);

        _engine.Step(0.1);
        // Progress counts seconds: 0.1 of 0.3. As a fraction of Idle's 2 s clip, the same 0.3
        // would last 0.6 s and give one sixth here.
        Assert.Equal(1f / 3f, animator.TransitionProgress, 3);
        _engine.Step(0.1);
        Assert.Equal(2f / 3f, animator.TransitionProgress, 3);
        _engine.Step(0.1);
        Assert.False(animator.IsInTransition());
        var info = animator.GetCurrentStateInfo();
        Assert.Equal("Run", info.Name);
        // Run has been advancing since the fade began, so it takes over at 0.3 s of its 1 s clip
        // and not at 0.
        Assert.Equal(0.3f, info.NormalizedTime, 3);
        Assert.False(animator.GetNextStateInfo().IsValid);
    }

    [Fact]
    public void CrossFadeByNameUsesSecondsAndPlaySwitchesAtOnce()
    {
        var (animator, _) = Make();
        // With Sliding false, the Slide to Run transition would be met and could take the animator
        // away from the state under test.
        animator.SetBool("Sliding", true);
        animator.CrossFade("Slide", 0.5f, 0.2f);
        Assert.True(animator.IsInTransition());
        // Four frames make 0.4 s, short of the 0.5 s fade; the fifth completes it. Idle's clip
        // lasts 2 s, so a fade measured as a fraction of it would still be running.
        _engine.RunFrames(4, 0.1);
        Assert.True(animator.IsInTransition());
        _engine.Step(0.1);
        Assert.Equal("Slide", animator.GetCurrentStateInfo().Name);

        animator.Play("Land", 0.5f);
        Assert.False(animator.IsInTransition());
        Assert.Equal("Land", animator.GetCurrentStateInfo().Name);
        // Play's second argument is a fraction of the clip, while Length is in seconds; both
        // happen to be 0.5 for Land.
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().Length);
    }

    [Fact]
    public void AnExitTimeWaitsForTheSourceToReachIt()
    {
        var (animator, log) = Make();
        animator.Play("Land");
        // Exit time 0.9 of a 0.5 s clip is 0.45 s. Four frames reach 0.4 s, or 0.8 of the clip,
        // and the fifth passes the mark.
        _engine.RunFrames(4, 0.1);
        Assert.Equal("Land", animator.GetCurrentStateInfo().Name);
        _engine.Step(0.1);
        Assert.Equal("Run", animator.GetCurrentStateInfo().Name);
        // The step that reached the end passed the event at 1 before the state was left.
        Assert.Equal(["Finished"], log.Names);
    }

    [Fact]
    public void AnExitTimeBelowOneOnALoopIsMetOnceEveryPass()
    {
        var c = Controller();
        c.AddParameter("Stop", AnimatorParameterType.Bool);
        c.AddTransition("Run", "Idle").When("Stop").WithExitTime(0.5f);
        var (animator, _) = Make(c);
        // Starting at 0.6 puts Run beyond the exit time of 0.5 for this pass, so a true condition
        // alone must not let it leave. Eight frames reach 1.4, and the ninth reaches 1.5, the same
        // mark in the second pass.
        animator.Play("Run", 0.6f);
        animator.SetBool("Stop", true);
        _engine.RunFrames(8, 0.1);
        Assert.Equal("Run", animator.GetCurrentStateInfo().Name);
        _engine.Step(0.1);
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);
    }

    /// <summary>
    /// Worked through for 2.6 s in one frame: the left step falls at 0.25, 1.25 and 2.25 and the
    /// right step at 0.75 and 1.75, giving LRLRL. The 0.25 row lands exactly on both marks and must
    /// still fire each of them once.
    /// </summary>
    public static TheoryData<double, int, string> Skips => new()
    {
        // frame length, frames, events in order (run: left at 0.25, right at 0.75 of a 1 s loop)
        { 0.1, 20, "LRLR" },
        { 0.6, 1, "L" },
        { 0.8, 1, "LR" },
        { 0.25, 4, "LR" },
        { 1.0, 3, "LRLRLR" },
        { 2.6, 1, "LRLRL" },
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void EventsFireOncePerPassInOrderAcrossSkipsAndWraps(double frame, int frames, string expected)
    {
        // The cap on a frame's length is raised above the longest case, 2.6 s, so that the whole
        // frame reaches the animator.
        _engine.Time.MaximumDeltaTime = 10f;
        var (animator, log) = Make();
        animator.Play("Run");
        _engine.RunFrames(frames, frame);
        Assert.Equal(expected, string.Concat(log.Names));
    }

    [Fact]
    public void AnEventAtTheStartFiresOnEntryAndEveryLoop()
    {
        var (animator, log) = Make();
        _engine.RunFrames(41, 0.1);
        Assert.Equal(["Begin", "Begin", "Begin"], log.Names);
        Assert.Equal(1L, log.Frames[0]);
        // The first frame both fires the entry event and advances time, so the 2 s loop wraps in
        // frame 20. The next wrap falls at 4 s, and the 41st frame leaves one to spare.
        Assert.Equal(20L, log.Frames[1]);
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void EveryComponentWithTheMethodReceivesTheEventWithItsDetails()
    {
        var (animator, log) = Make();
        var second = animator.GameObject.AddComponent<SecondListener>();
        animator.Play("Run");
        _engine.RunFrames(3, 0.1);
        // The two receivers declare Footstep_left differently, EventLog with an AnimationEvent and
        // SecondListener with no parameter, and a single event must reach both forms.
        Assert.Equal(1, second.Left);
        var e = Assert.Single(log.Events);
        Assert.Equal("Footstep_left", e.FunctionName);
        // The state is "Run" and its clip "run", so the letter case tells which of the two names
        // the event reports.
        Assert.Equal("Run", e.StateName);
        Assert.Equal("run", e.Clip.Name);
        Assert.Same(animator, e.Source);
    }

    [Fact]
    public void AnEventCanCarryAStringParameter()
    {
        var c = new AnimatorController("Talk");
        // The clip is handed to AddState directly, without AddClip. "hello" arrives as the
        // argument of EventLog.Said, which writes to Strings only.
        c.AddState("Say", new AnimationClip("say", 1f).AddEvent(0.5f, "Said", "hello"));
        var (_, log) = Make(c);
        _engine.RunFrames(6, 0.1);
        Assert.Equal(["hello"], log.Strings);
    }

    [Fact]
    public void SpeedZeroFreezesTimeEventsAndTransitions()
    {
        var (animator, log) = Make();
        animator.Play("Run");
        _engine.RunFrames(2, 0.1);
        animator.Speed = 0f;
        // The trigger is set while time stands still, so it has to stay pending through all twenty
        // frames.
        animator.SetTrigger("Fall");
        _engine.RunFrames(20, 0.1);
        Assert.Equal("Run", animator.GetCurrentStateInfo().Name);
        Assert.Equal(0.2f, animator.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.Empty(log.Names);

        animator.Speed = 1f;
        _engine.Step(0.1);
        // One frame moves Run from 0.2 to 0.3. The footstep at 0.25 is logged even though the
        // waiting Fall trigger ends the state in that same frame, so time and events come before
        // transitions.
        Assert.Equal("L", string.Concat(log.Names));
        Assert.Equal("Fall", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void StateSpeedAndASpeedParameterScaleTime()
    {
        var c = Controller();
        c.AddParameter("RunSpeed", AnimatorParameterType.Float, 1f);
        c.FindState("Run")!.SpeedParameter = "RunSpeed";
        var (animator, _) = Make(c);
        animator.Play("Run");
        animator.SetFloat("RunSpeed", 1.5f);
        _engine.RunFrames(2, 0.1);
        // Two frames are 0.2 s, times 1.5 gives 0.3.
        Assert.Equal(0.3f, animator.GetCurrentStateInfo().NormalizedTime, 4);
        animator.Play("Sprint");
        _engine.RunFrames(2, 0.1);
        // Sprint has its own speed of 2 and no speed parameter, so 0.2 s becomes 0.4; RunSpeed,
        // still at 1.5, affects Run alone.
        Assert.Equal(0.4f, animator.GetCurrentStateInfo().NormalizedTime, 4);
        // Length allows for the state's speed: a 1 s clip at speed 2 takes 0.5 s.
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().Length);
    }

    [Fact]
    public void SwappingTheControllerStartsTheNewOneFromItsDefaultState()
    {
        var (animator, _) = Make();
        animator.SetTrigger("Run");
        animator.SetFloat("Speed", 3f);
        _engine.Step(0.1);

        var other = new AnimatorController("Menu");
        other.AddParameter("Wave", AnimatorParameterType.Trigger);
        other.AddState("Stand", new AnimationClip("stand", 1f, true));
        other.AddState("Wave", new AnimationClip("wave", 1f));
        other.AddTransition("Stand", "Wave").When("Wave");
        animator.Controller = other;
        // The swap takes effect at once, with no frame stepped, and the old parameters go with the
        // old controller.
        Assert.Equal("Stand", animator.GetCurrentStateInfo().Name);
        Assert.False(animator.HasParameter("Speed"));
        // Wave is the name of both a trigger and a state here; the two are looked up separately.
        animator.SetTrigger("Wave");
        _engine.Step(0.1);
        Assert.Equal("Wave", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void RebindReturnsToTheDefaultStateAndParameters()
    {
        var (animator, _) = Make();
        animator.SetFloat("Speed", 7f);
        animator.Play("Slide");
        animator.Rebind();
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);
        // The value returns to the controller's default of 1, not to zero.
        Assert.Equal(1f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void DeactivatingTheObjectResetsTheAnimatorUnlessToldToKeepIt()
    {
        var (animator, _) = Make();
        animator.Play("Slide");
        // Sliding is false throughout this test, so an enabled frame would let Slide leave for
        // Run. No frame is stepped while the animator is enabled, which keeps the reset the only
        // thing that can change the state.
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);

        animator.KeepStateOnDisable = true;
        animator.Play("Slide");
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        Assert.Equal("Slide", animator.GetCurrentStateInfo().Name);

        // Disabling the component, unlike the object, is followed by frames here; they must
        // neither advance Slide from 0 nor let its met transition to Run fire.
        animator.Enabled = false;
        _engine.RunFrames(3, 0.1);
        animator.Enabled = true;
        Assert.Equal("Slide", animator.GetCurrentStateInfo().Name);
        Assert.Equal(0f, animator.GetCurrentStateInfo().NormalizedTime);
    }

    [Fact]
    public void ACopiedAnimatorKeepsItsOwnStateAndEvents()
    {
        var (animator, log) = Make();
        animator.Play("Run");
        var copy = GameObject.Instantiate(animator.GameObject);
        var copied = copy.GetComponent<Animator>()!;
        // Fall's clip carries no events, so anything in the copy's log could only have come from
        // the original's footstep at 0.25.
        copied.Play("Fall");
        _engine.RunFrames(3, 0.1);
        Assert.Equal("Run", animator.GetCurrentStateInfo().Name);
        Assert.Equal("Fall", copied.GetCurrentStateInfo().Name);
        Assert.Equal(["L"], log.Names);
        Assert.Empty(copy.GetComponent<EventLog>()!.Names);
    }

    [Fact]
    public void IdsFromNamesAreStableAndWorkLikeTheNames()
    {
        Assert.Equal(Animator.StringToHash("Run"), Animator.StringToHash("Run"));
        Assert.NotEqual(Animator.StringToHash("Run"), Animator.StringToHash("Jump"));
        Assert.Equal(unchecked((int)2166136261u), Animator.StringToHash(""));
        var (animator, _) = Make();
        // An id made from a name is accepted where the name is, and it also matches the
        // ShortNameHash of a state with that name.
        animator.SetTrigger(Animator.StringToHash("Run"));
        _engine.Step(0.1);
        Assert.Equal(Animator.StringToHash("Run"), animator.GetCurrentStateInfo().ShortNameHash);
    }

    [Fact]
    public void OnAnimatorIkRunsAfterTheStateUpdateEveryFrame()
    {
        var (animator, _) = Make();
        var ik = animator.GameObject.AddComponent<IkProbe>();
        _engine.RunFrames(3, 0.1);
        Assert.Equal(3, ik.Calls);
        Assert.Equal(0, ik.Layer);
    }

    /// <summary>
    /// Counts the IK calls and keeps the last layer received. Layer starts at -1, so the expected 0
    /// can only come from a real call.
    /// </summary>
    private sealed class IkProbe : Behaviour
    {
        public int Calls { get; private set; }
        public int Layer { get; private set; } = -1;

        /// <summary>
        /// Neither an override nor called from this class: it is found by its name, so renaming it
        /// would leave the count at 0.
        /// </summary>
        private void OnAnimatorIK(int layer)
        {
            Calls++;
            Layer = layer;
        }
    }
}
