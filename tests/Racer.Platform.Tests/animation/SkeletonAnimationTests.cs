/*
 * Exercises skeleton playback: tracks, queued and mixed entries, events, attachments, and the
 * effect on the object's transform and tint. The constructor gives each test a fresh view over a
 * small skeleton built in code, whose durations are chosen against steps of 0.1 second. Tests
 * start entries through AnimationState, step the engine, and read the entry, the pose or the
 * transform. Listen writes callbacks with their frame number to a shared journal, so both the
 * order and the moment of an event can be asserted.
 */
using Racer.Platform.Animation;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Animation;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class SkeletonAnimationTests
{
    private readonly Engine _engine = Engine.StartFresh();
    private readonly SkeletonAnimation _view;
    private readonly List<string> _journal = [];

    /// <summary>
    /// The engine field is initialised before this body runs, so the view is created in the fresh
    /// engine.
    /// </summary>
    public SkeletonAnimationTests()
    {
        _view = new GameObject("emote").AddComponent<SkeletonAnimation>();
        _view.SkeletonData = Data();
    }

    /// <summary>
    /// Durations in steps of 0.1: intro 5, loop 4, idle 8, success 3 with its beep after the first.
    /// The face slot starts as neutral, and the skin offers one alternative.
    /// </summary>
    private static SkeletonData Data()
    {
        var d = new SkeletonData("Emote");
        d.AddSlot("face", "neutral");
        d.AddSkin("faces").Add("face", "neutral").Add("face", "happy");
        d.AddAnimation("hurrayIntro", 0.5f);
        d.AddAnimation("hurrayLoop", 0.4f);
        d.AddAnimation("idle", 0.8f);
        d.AddAnimation("success", 0.3f, SkeletonMotion.Bounce).AddEvent(new SkeletonEvent("beep", 0.1f, 0, 0f, null));
        return d;
    }

    /// <summary>
    /// The frame number is read when the callback fires. An event raised between steps, such as an
    /// end caused by SetAnimation, carries the number of the last frame run.
    /// </summary>
    private void Listen(TrackEntry e, string label)
    {
        e.Complete += _ => _journal.Add($"{label}:complete@{_engine.Time.FrameCount}");
        e.End += _ => _journal.Add($"{label}:end@{_engine.Time.FrameCount}");
    }

    [Fact]
    public void DurationsAndNamesComeFromTheData()
    {
        Assert.True(_view.HasAnimation("hurrayIntro"));
        Assert.False(_view.HasAnimation("sadIntro"));
        Assert.Equal(0.4f, _view.GetDuration("hurrayLoop"));
        // An unknown name has length zero when asked for, but throws when it is to be played.
        Assert.Equal(0f, _view.GetDuration("sadIntro"));
        Assert.Throws<ArgumentException>(() => _view.AnimationState.SetAnimation(0, "sadIntro", false));
    }

    [Fact]
    public void AnAnimationThatDoesNotLoopCompletesOnceAtItsEndAndEndsWhenReplaced()
    {
        var intro = _view.AnimationState.SetAnimation(0, "hurrayIntro", false);
        Listen(intro, "intro");
        _engine.RunFrames(4, 0.1);
        Assert.Empty(_journal);
        // The intro reaches 0.5 on frame 5 and then stays current without completing again through
        // frame 10.
        _engine.RunFrames(6, 0.1);
        Assert.Equal(["intro:complete@5"], _journal);
        Assert.True(intro.IsComplete);
        Assert.Same(intro, _view.AnimationState.GetCurrent(0));

        var loop = _view.AnimationState.SetAnimation(0, "hurrayLoop", true);
        Listen(loop, "loop");
        // Ended inside the SetAnimation call, before another frame.
        Assert.Equal("intro:end@10", _journal[^1]);
        // Starting at frame 10, the 0.4 second loop wraps at 14 and 18; the next wrap would be at
        // 22, past the end of the run.
        _engine.RunFrames(10, 0.1);
        Assert.Equal(["intro:complete@5", "intro:end@10", "loop:complete@14", "loop:complete@18"], _journal);
    }

    [Fact]
    public void AQueuedAnimationStartsAfterTheOneBeforeIt()
    {
        var state = _view.AnimationState;
        state.SetAnimation(0, "hurrayIntro", false);
        var loop = state.AddAnimation(0, "hurrayLoop", true, 0f);
        // A delay of zero is replaced by the length of the entry before it, here 0.5, so the loop
        // takes over on the fifth step.
        Assert.Equal(0.5f, loop.Delay);
        _engine.RunFrames(4, 0.1);
        Assert.Equal("hurrayIntro", state.GetCurrent(0)!.Animation.Name);
        _engine.Step(0.1);
        Assert.Same(loop, state.GetCurrent(0));
    }

    [Fact]
    public void ATrackOneAnimationCoversTrackZeroUntilItsListenerDropsItsAlpha()
    {
        // The robot: idle loops on track 0, a success plays once on track 1 and hides itself when complete.
        var state = _view.AnimationState;
        state.SetAnimation(0, "idle", true);
        var success = state.SetAnimation(1, "success", false);
        var beeps = 0;
        success.Event += (_, e) => beeps += e.Name == "beep" ? 1 : 0;
        void Hide(TrackEntry e)
        {
            // Unsubscribes before hiding, so it acts on one completion only.
            e.Complete -= Hide;
            e.Alpha = 0f;
        }
        success.Complete += Hide;
        // A quarter of the way through the 0.3 second bounce, where the offset is well clear of
        // zero.
        _engine.Step(0.075);
        Assert.True(_view.Pose.Offset.Y > 0.1f, "the bounce shows over the idle");
        // Reaches 0.275, just short of the end, so the alpha must be untouched; the next step
        // passes 0.3 and triggers the listener.
        _engine.RunFrames(2, 0.1);
        Assert.Equal(1f, success.Alpha);
        _engine.Step(0.1);
        Assert.Equal(0f, success.Alpha);
        Assert.Equal(1, beeps);
        Assert.Equal(0f, _view.Pose.Offset.Y, 4);
        // The bounce is gone but the scale is still off its rest value, which shows the idle on
        // track 0 has kept running beneath.
        Assert.NotEqual(1f, _view.Pose.Scale.X);
    }

    [Fact]
    public void AnEmptyAnimationMixesTheTrackOutAndItsPreviousEntryEnds()
    {
        var state = _view.AnimationState;
        var loop = state.SetAnimation(0, "hurrayLoop", true);
        Listen(loop, "loop");
        _engine.Step(0.1);
        var empty = state.SetEmptyAnimation(0, 0.2f);
        Assert.True(empty.IsEmptyAnimation);
        Assert.Same(loop, empty.MixingFrom);
        // Half of the 0.2 second mix: the loop is still fading and must not have ended. The next
        // step, frame 3, finishes the mix and ends it.
        _engine.Step(0.1);
        Assert.DoesNotContain(_journal, j => j.StartsWith("loop:end"));
        _engine.Step(0.1);
        Assert.Contains("loop:end@3", _journal);
        Assert.Equal(SkeletonPose.Setup.Scale, _view.Pose.Scale);

        state.SetAnimation(0, "hurrayLoop", true);
        // A mix of zero length leaves no previous entry to fade from.
        state.SetEmptyAnimation(0, 0f);
        Assert.Null(state.GetCurrent(0)!.MixingFrom);
    }

    [Fact]
    public void SwappingTheDataClearsTheStateUntilItIsInitialisedAgain()
    {
        var entry = _view.AnimationState.SetAnimation(0, "hurrayLoop", true);
        var ended = false;
        entry.End += _ => ended = true;
        Assert.True(_view.IsValid);
        var other = new SkeletonData("Box");
        other.AddAnimation("Step01_ReadyToOpen", 1.2f);
        _view.SkeletonData = other;
        Assert.False(_view.IsValid);
        // Swapping the data drops the entry without raising its End event, so listeners cannot
        // count on it here.
        Assert.False(ended);
        // Durations come from the new data at once, even while the view is not valid; playing
        // needs Initialize first.
        Assert.Equal(1.2f, _view.GetDuration("Step01_ReadyToOpen"));
        _view.Initialize();
        Assert.Null(_view.AnimationState.GetCurrent(0));
    }

    [Fact]
    public void AFaceIsAnAttachmentFromANamedSkin()
    {
        var skeleton = _view.Skeleton;
        Assert.Equal("neutral", skeleton.GetAttachment("face"));
        Assert.True(skeleton.SetAttachment("face", "faces", "happy"));
        Assert.Equal("happy", skeleton.GetAttachment("face"));
        // An attachment missing from the skin, or an unknown slot, returns false and leaves the
        // present face in place.
        Assert.False(skeleton.SetAttachment("face", "faces", "angry"));
        Assert.False(skeleton.SetAttachment("eyes", "faces", "happy"));
        Assert.Equal("happy", skeleton.GetAttachment("face"));
    }

    [Fact]
    public void TheMotionRidesOnTheTransformAndComesOffWhenCleared()
    {
        var t = _view.Transform;
        t.LocalPosition = new Vector3(5f, 0f, 0f);
        // Multiplies the bounce, so an offset above 0.1 moves the object by more than 1.
        _view.OffsetScale = 10f;
        _view.AnimationState.SetAnimation(0, "success", true);
        _engine.Step(0.075);
        Assert.True(t.LocalPosition.Y > 1f);
        Assert.Equal(5f, t.LocalPosition.X, 4);

        // Something else moving the object each frame keeps its own value under the motion.
        t.LocalPosition = new Vector3(7f, 0f, 0f);
        _engine.Step(0.1);
        Assert.Equal(7f, t.LocalPosition.X, 4);
        // One second covers more than three bounces. If the offset were added to the last result
        // rather than to the object's own position, Y would climb past the limit.
        _engine.RunFrames(20, 0.05);
        Assert.True(t.LocalPosition.Y < 2f);

        _view.Clear();
        // Clearing has to give back the position set from outside during play, not the one from
        // before the animation.
        Assert.Equal(new Vector3(7f, 0f, 0f), t.LocalPosition);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void TheTintFollowsTheColourAndTheGreyLook()
    {
        _view.Color = new Color(1f, 0f, 0f);
        _view.AnimationState.SetAnimation(0, "hurrayLoop", true);
        _engine.Step(0.1);
        Assert.Equal(new Color(1f, 0f, 0f), _view.Tint);
        _view.Grayscale = true;
        _engine.Step(0.1);
        Assert.Equal(_view.Tint.R, _view.Tint.G);
        // Pure red contributes 0.3 to the grey value, and red and green come out equal.
        Assert.Equal(0.3f, _view.Tint.R, 3);
    }

    [Fact]
    public void TimeScaleAndFreezeControlTheClock()
    {
        var entry = _view.AnimationState.SetAnimation(0, "hurrayLoop", true);
        _view.TimeScale = 0.5f;
        _engine.RunFrames(2, 0.1);
        // Two steps of 0.1 at half speed make 0.1; the freeze then holds the track at that time.
        Assert.Equal(0.1f, entry.TrackTime, 4);
        _view.Freeze = true;
        _engine.RunFrames(2, 0.1);
        Assert.Equal(0.1f, entry.TrackTime, 4);
    }
}
