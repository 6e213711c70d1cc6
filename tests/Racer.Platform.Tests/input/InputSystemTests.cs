/*
 * Drives the engine with injected touches, keys, wheel turns and tilt, and checks what Input
 * reports frame by frame. xUnit builds a new instance for each test, so the constructor gives each
 * one a fresh engine and a 300 by 400 screen. A test queues input through _input, then calls Step
 * to advance one frame and collect its gestures. Events queued for one finger arrive one per
 * frame, while those of different fingers share a frame, so the number of steps has to match the
 * events queued.
 */
using Racer.Platform.Rendering;
using Racer.Platform.Input;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.InputTests;

using Input = Racer.Platform.Input.Input;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class InputSystemTests
{
    private const double Frame = 1.0 / 30.0;
    private readonly Engine _engine;
    private readonly InputSystem _input;

    public InputSystemTests()
    {
        _engine = Engine.StartFresh();
        Screen.SetHeadlessSize(300, 400); // diagonal 500: swipes need more than 12.5 px
        _input = InputSystem.Current;
    }

    /// <summary>
    /// Advances one frame and returns its gestures as a new list, so a test can step again and
    /// still join the results of earlier frames.
    /// </summary>
    private List<Gesture> Step()
    {
        _engine.Step(Frame);
        return [.. Input.Gestures];
    }

    /// <summary>
    /// The four events need four steps. The second move repeats (15, 20), so its delta is zero and
    /// the phase is Stationary, not Moved. The Ended touch is still listed in its own frame, with
    /// the mouse button already up, and the fifth step removes it.
    /// </summary>
    [Fact]
    public void Injected_touches_pass_through_their_phases_one_frame_each()
    {
        _input.InjectTouchDown(0, new Vector2(10, 20));
        _input.InjectTouchMove(0, new Vector2(15, 20));
        _input.InjectTouchMove(0, new Vector2(15, 20));
        _input.InjectTouchUp(0);

        var seen = new List<(TouchPhase, Vector2, Vector2, bool)>();
        for (var i = 0; i < 4; i++)
        {
            Step();
            var t = Input.GetTouch(0);
            seen.Add((t.Phase, t.Position, t.DeltaPosition, Input.GetMouseButton(0)));
        }
        Step();

        Assert.Equal(
            [
                (TouchPhase.Began, new Vector2(10, 20), Vector2.Zero, true),
                (TouchPhase.Moved, new Vector2(15, 20), new Vector2(5, 0), true),
                (TouchPhase.Stationary, new Vector2(15, 20), Vector2.Zero, true),
                (TouchPhase.Ended, new Vector2(15, 20), Vector2.Zero, false),
            ], seen);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Two_fingers_are_two_touches_and_the_primary_one_is_the_mouse_button()
    {
        _input.InjectTouchDown(0, new Vector2(10, 10));
        _input.InjectTouchDown(3, new Vector2(200, 10));
        Step();
        Assert.Equal(2, Input.TouchCount);
        // Touch indexes and finger ids differ: finger 3 is found at index 1. Finger 0 gives the
        // mouse its position and button.
        Assert.Equal(3, Input.GetTouch(1).FingerId);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(10, 10, 0), Input.MousePosition);
    }

    [Theory]
    [InlineData(12.5f, 0f, false)] // exactly the shortest distance: no swipe
    [InlineData(13.5f, 0f, true)]  // one pixel more
    [InlineData(0f, -40f, true)]
    public void A_swipe_needs_to_pass_the_threshold(float dx, float dy, bool swipes)
    {
        _input.InjectSwipe(new Vector2(100, 100), new Vector2(100 + dx, 100 + dy), moveFrames: 1);
        // A press, one move and a release take three steps.
        var gestures = Step().Concat(Step()).Concat(Step()).ToList();
        Assert.Equal(swipes, gestures.Any(g => g.Kind == GestureKind.Swipe));
    }

    [Fact]
    public void A_long_touch_makes_one_swipe_at_the_frame_it_passes_the_threshold()
    {
        _input.InjectTouchDown(0, new Vector2(100, 100));
        for (var x = 105; x <= 200; x += 5) _input.InjectTouchMove(0, new Vector2(x, 100));
        _input.InjectTouchUp(0);

        var swipes = new List<(long Frame, Gesture G)>();
        // Both conditions are needed: before the first step no touch exists yet, though events are
        // queued, and after the last event is taken the Ended touch is still listed, which costs
        // one more step.
        while (_input.HasPendingInjection || Input.TouchCount > 0)
            foreach (var g in Step())
                if (g.Kind == GestureKind.Swipe) swipes.Add((_engine.Time.FrameCount, g));

        var (frame, swipe) = Assert.Single(swipes);
        Assert.Equal(4, frame); // 115 px from the start: 15 > 12.5
        Assert.Equal(SwipeDirection.Right, swipe.Direction);
        Assert.Equal(90f, swipe.Angle, 3);
    }

    [Fact]
    public void Quick_presses_are_taps_and_a_second_one_soon_after_counts_two()
    {
        _input.InjectTap(new Vector2(50, 50));
        _input.InjectTap(new Vector2(52, 51));
        var taps = new List<Gesture>();
        // Each tap takes two frames, a press and a release, and the second follows close to the
        // first in time and place, so its count goes on to 2.
        for (var i = 0; i < 4; i++) taps.AddRange(Step().Where(g => g.Kind == GestureKind.Tap));
        Assert.Equal([1, 2], taps.Select(t => t.TapCount));

        // Later than the multi-tap interval: a fresh first tap.
        _engine.RunFrames(20, Frame);
        _input.InjectTap(new Vector2(52, 51));
        Step();
        Assert.Equal(1, Step().Single(g => g.Kind == GestureKind.Tap).TapCount);
    }

    [Fact]
    public void A_moved_or_held_press_is_no_tap_but_a_drag()
    {
        _input.InjectSwipe(new Vector2(50, 50), new Vector2(90, 50), moveFrames: 4);
        var gestures = new List<Gesture>();
        // Six steps cover the press, four moves and the release. The exact list below also fixes
        // the order: the swipe comes after DragBegin and before the first Drag.
        for (var i = 0; i < 6; i++) gestures.AddRange(Step());
        Assert.DoesNotContain(gestures, g => g.Kind == GestureKind.Tap);
        Assert.Equal(
            [GestureKind.DragBegin, GestureKind.Swipe, GestureKind.Drag, GestureKind.Drag, GestureKind.Drag, GestureKind.DragEnd],
            gestures.Select(g => g.Kind));

        _input.InjectTouchDown(0, new Vector2(10, 10));
        Step();
        _engine.RunFrames(15, Frame); // half a second held
        _input.InjectTouchUp(0);
        Assert.DoesNotContain(Step(), g => g.Kind == GestureKind.Tap);
    }

    [Fact]
    public void Spreading_two_fingers_is_a_pinch_measured_against_the_previous_frame()
    {
        _input.InjectTouchDown(0, new Vector2(0, 100));
        _input.InjectTouchDown(1, new Vector2(300, 100));
        Step();
        // The fingers were 300 px apart and are now 350, so the delta is 50. Both moves land in
        // one step, and the new positions are reported as given although they lie outside the 300
        // px wide screen.
        _input.InjectTouchMove(0, new Vector2(-25, 100));
        _input.InjectTouchMove(1, new Vector2(325, 100));
        var pinch = Step().Single(g => g.Kind == GestureKind.Pinch);
        Assert.Equal(50f, pinch.PinchDelta, 3);
        Assert.Equal(350f, pinch.PinchDistance, 3);
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        Assert.Equal(300f, Vector2.Distance(a.PreviousPosition, b.PreviousPosition), 3);
    }

    [Fact]
    public void The_mouse_wheel_stands_in_for_a_pinch()
    {
        // One wheel notch gives a pinch delta of 50 without any touch, and the scroll value lasts
        // for one frame only.
        _input.InjectWheel(1);
        var pinch = Step().Single(g => g.Kind == GestureKind.Pinch);
        Assert.Equal(50f, pinch.PinchDelta);
        Assert.Equal(1f, Input.MouseScrollDelta);
        Step();
        Assert.Equal(0f, Input.MouseScrollDelta);
    }

    [Theory]
    [InlineData(Key.LeftArrow, InputAction.SwipeLeft)]
    [InlineData(Key.A, InputAction.SwipeLeft)]
    [InlineData(Key.D, InputAction.SwipeRight)]
    [InlineData(Key.W, InputAction.SwipeUp)]
    [InlineData(Key.DownArrow, InputAction.SwipeDown)]
    [InlineData(Key.Escape, InputAction.Back)]
    [InlineData(Key.F, InputAction.DevCombatMusic)]
    public void Keys_trigger_their_actions_in_the_frame_they_go_down(Key key, string action)
    {
        _input.InjectKeyPress(key);
        Step();
        Assert.True(Input.GetKeyDown(key));
        Assert.True(Input.GetActionDown(action));
        Step();
        Assert.False(Input.GetActionDown(action));
        Assert.True(Input.GetKeyUp(key));
        Assert.False(Input.GetKey(key));
    }

    [Fact]
    public void Swipe_actions_see_gestures_only_when_bound_to_them()
    {
        _input.InjectSwipe(new Vector2(100, 100), new Vector2(40, 100), moveFrames: 1);
        Step();
        Step();
        Assert.False(Input.GetActionDown(InputAction.SwipeLeft));

        Input.Bindings.BindSwipe(InputAction.SwipeLeft, SwipeDirection.Left);
        _input.InjectSwipe(new Vector2(100, 100), new Vector2(40, 100), moveFrames: 1);
        // Three steps are needed here: only two ran after the first swipe, so its release is still
        // queued and comes before the second swipe's press and move.
        Step();
        Step();
        Step();
        Assert.True(Input.GetActionDown(InputAction.SwipeLeft));
    }

    [Fact]
    public void Tilt_keys_stand_for_sideways_acceleration_until_an_injected_value_takes_over()
    {
        Assert.Equal(0f, Input.Acceleration.X);
        _input.InjectKeyDown(Key.E);
        Step();
        Assert.Equal(InputSystem.TiltKeyStrength, Input.Acceleration.X);
        // E is still held, so the opposite pull of Q cancels it to zero.
        _input.InjectKeyDown(Key.Q);
        Step();
        Assert.Equal(0f, Input.Acceleration.X);
        // Takes effect without a step and wins over both held keys.
        _input.SetAcceleration(new Vector3(-0.8f, 0, -0.6f));
        Assert.Equal(-0.8f, Input.Acceleration.X);
    }
}
