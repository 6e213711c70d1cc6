/*
 * Loads the real animation content and plays the runner's controller in simulated time. One theory
 * per content folder takes its cases from the files found there, so a new JSON file is covered
 * without a change here. The timing tests build a bare runner with an Animator and a RunnerEvents
 * component on one object, fire triggers, run the engine in 0.02 second steps, and look at the
 * current state and the names of the events received. The expected counts depend on clip lengths
 * and event times in the data, so editing that data can fail these tests.
 */
using Racer.Platform.Animation;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Animation;

/// <summary>The controllers, clip sets and skeletons under data/Animation read, and the runner's keeps the timing the race relies on.</summary>
[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class ShippedAnimationTests
{
    private readonly Engine _engine = Engine.StartFresh();

    /// <summary>
    /// Turns the files in one folder into content paths without extension, the form the Load
    /// methods are given, for example Animation/Controllers/Runner. Sorting keeps the case order
    /// independent of the file system. Subfolders are not searched, and a missing folder throws.
    /// </summary>
    public static TheoryData<string> Files(string folder)
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Application.ContentDirectory, "Animation", folder), "*.json").Order())
            data.Add($"Animation/{folder}/{Path.GetFileNameWithoutExtension(f)}");
        return data;
    }

    /// <summary>
    /// A controller that parses but ends up without a default state fails too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files), "Controllers")]
    public void EveryControllerReads(string path) => Assert.NotNull(AnimatorController.Load(path).DefaultState);

    /// <summary>
    /// A set that reads but holds no clips counts as a failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files), "Clips")]
    public void EveryClipSetReads(string path) => Assert.NotEmpty(AnimationClipSet.Load(path).Clips);

    /// <summary>
    /// A skeleton without animations fails here even if its file parses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files), "Skeletal")]
    public void EverySkeletonReads(string path) => Assert.NotEmpty(SkeletonData.Load(path).Animations);

    /// <summary>
    /// Both components share one object, which is how the clip events reach the recorder. There is
    /// no model or pose component, since only states and events are examined.
    /// </summary>
    private (Animator Animator, RunnerEvents Events) Runner()
    {
        var go = new GameObject("runner");
        var events = go.AddComponent<RunnerEvents>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = AnimatorController.Load("Animation/Controllers/Runner");
        return (animator, events);
    }

    [Fact]
    public void TheRunnerStumblesAndReportsItsEndOnceBackToRunning()
    {
        var (animator, events) = Runner();
        animator.SetTrigger("Run");
        _engine.RunSeconds(0.5, 0.02);
        Assert.Equal("Run", animator.GetCurrentStateInfo().Name);
        animator.SetTrigger("Stumble");
        // A single step leaves the transition under way, so Stumble shows up as the next state and
        // not yet as the current one.
        _engine.Step(0.02);
        Assert.Equal("Stumble", animator.GetNextStateInfo().Name);
        // Brings the time since the trigger to 0.82 seconds, still before the end is reported. The
        // 0.4 seconds that follow reach 1.22, so the report has to fall between the two.
        _engine.RunSeconds(0.8, 0.02);
        Assert.Equal(0, events.Count("stumble_completed"));
        _engine.RunSeconds(0.4, 0.02);
        Assert.Equal(1, events.Count("stumble_completed"));
        Assert.Equal("Run", animator.GetCurrentStateInfo().Name);
    }

    [Theory]
    [InlineData("Fall Backward", "fall_backward_completed")]
    [InlineData("Fall Forward", "fall_forward_completed")]
    [InlineData("Zipline Attach", "attach_to_zipline_completed")]
    [InlineData("OmniTool", "OmniTool_completed")]
    public void EveryActionReportsItsEndOnce(string trigger, string completed)
    {
        var (animator, events) = Runner();
        animator.SetTrigger("Run");
        _engine.RunSeconds(0.3, 0.02);
        animator.SetTrigger(trigger);
        // Three seconds leave room for the action to finish, and the exact count of one catches a
        // missing report as well as a repeated one.
        _engine.RunSeconds(3.0, 0.02);
        Assert.Equal(1, events.Count(completed));
    }

    [Fact]
    public void ARunnerHeldInAStasisSphereTakesItsPoseAndFallsOutOfIt()
    {
        var (animator, _) = Runner();
        animator.SetTrigger("Run");
        _engine.RunSeconds(0.3, 0.02);
        animator.SetTrigger("Stasis");
        _engine.RunSeconds(0.5, 0.02);
        // Half a second is enough to finish the transition, so the state is checked as current,
        // and the runner must still be held there.
        Assert.Equal("Stasis", animator.GetCurrentStateInfo().Name);
        animator.SetTrigger("Fall");
        _engine.RunSeconds(0.5, 0.02);
        Assert.Equal("Fall", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void RunningStepsLeftAndRightAndFollowsTheRunSpeed()
    {
        var (animator, events) = Runner();
        animator.SetTrigger("Run");
        // Lets the trigger take effect before the measured window starts.
        _engine.Step(0.02);
        _engine.RunSeconds(0.66 * 3, 0.02);
        var normal = events.Count("Footstep_left");
        // The window is three times 0.66 seconds, one left step per 0.66. A fourth may fall
        // inside, depending on where in the stride the window opens.
        Assert.InRange(normal, 3, 4);
        animator.SetFloat("RunSpeed", 2f);
        // Drops the steps taken at the normal speed, so the next count covers the fast window
        // alone: twice the speed, six or seven steps.
        events.Names.Clear();
        _engine.RunSeconds(0.66 * 3, 0.02);
        Assert.InRange(events.Count("Footstep_left"), 6, 7);
        // The third argument is a tolerance: the window may cut a stride between its left and
        // right step, so the counts may differ by one.
        Assert.Equal(events.Count("Footstep_left"), events.Count("Footstep_right"), 1f);
    }

    /// <summary>Answers every event the runner's clips send, as the runner's components would.</summary>
    private sealed class RunnerEvents : Behaviour
    {
        /// <summary>
        /// Names in order of arrival; a test may clear it to begin a new count.
        /// </summary>
        public List<string> Names { get; } = [];

        public int Count(string name) => Names.Count(n => n == name);

        /// <summary>
        /// The method names are the contract with the clip data: an event finds its receiver by
        /// name, so a rename here breaks the link.
        /// </summary>
        private void Footstep_left() => Names.Add("Footstep_left");
        private void Footstep_right() => Names.Add("Footstep_right");
        private void stumble_completed() => Names.Add("stumble_completed");
        private void OmniTool_completed() => Names.Add("OmniTool_completed");
        private void attach_to_zipline_completed() => Names.Add("attach_to_zipline_completed");
        private void fall_backward_completed() => Names.Add("fall_backward_completed");
        private void fall_forward_completed() => Names.Add("fall_forward_completed");
        /// <summary>
        /// The handlers from here on accept their event without recording it, so Count gives 0 for
        /// them.
        /// </summary>
        private void fall_forward_belly_hits_ground() { }
        private void punch_ground() { }
        private void Land_sound() { }
        private void Slide_sound_start() { }
        private void Slide_sound_stop() { }
        private void Win_footstep_left() { }
        private void Win_footstep_right() { }
        private void Lose_knees_hit_ground() { }
    }
}
