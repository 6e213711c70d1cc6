/*
 * Drives tweens and sequences through engine frames of fixed length and checks the values,
 * callbacks and lifetimes that result. Most tests build a tween, advance it with Frames and
 * compare the animated value with the one worked out from the elapsed time. The Linear helper
 * animates the shared _value field, while other tests animate locals or transforms. Tweens advance
 * only when the engine steps, so nothing moves between calls to Frames, except where a test calls
 * Complete.
 */
using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.Platform.Tween;

namespace Racer.Platform.Tests.TweenTests;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class TweenTests
{
    /// <summary>
    /// One eighth is exact in binary, so eight frames add up to exactly 1 s and end values can be
    /// compared without tolerance.
    /// </summary>
    private const double Dt = 0.125;
    private readonly Engine _engine = Engine.StartFresh();
    private float _value;

    /// <summary>
    /// The getter is a closure, so the start value can be read when the tween starts and not when
    /// it is built. Linear easing keeps the expected values proportional to time.
    /// </summary>
    private Tweener<float> Linear(float end, float duration) =>
        Tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    private void Frames(int n) => _engine.RunFrames(n, Dt);

    [Fact]
    public void A_tween_starts_after_its_delay_from_the_value_it_finds_then()
    {
        var started = 0;
        Linear(10f, 1f).SetDelay(0.5f).OnStarted(() => started++);
        // Two frames make 0.25 s, still inside the 0.5 s delay.
        Frames(2);
        Assert.Equal(0, started);
        _value = 4f; // changed during the delay: the tween starts from here
        Frames(4); // 0.75 s: a quarter of the way from 4 to 10
        Assert.Equal(1, started);
        // 4 + 0.25 * (10 - 4) = 5.5.
        Assert.Equal(5.5f, _value, 4);
        // Brings the total to 12 frames, 1.5 s, which is the delay plus the duration.
        Frames(6);
        Assert.Equal(10f, _value);
    }

    /// <summary>
    /// The value is sampled each half second over two loops of 1 s. Yoyo runs the second loop back
    /// from 10 to 0, while Incremental adds the same distance again and goes from 10 to 20.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 5f, 10f, 15f, 20f })]
    public void Loops_restart_reverse_or_carry_on(LoopType type, float[] halves)
    {
        var steps = 0;
        var done = 0;
        Linear(10f, 1f).SetLoops(2, type).OnStepCompleted(() => steps++).OnCompleted(() => done++);
        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            Frames(4);
            seen.Add(MathF.Round(_value, 3));
        }
        // At the exact end of the first loop a restarting tween already shows the second loop's start.
        Assert.Equal(halves, seen);
        // The step callback runs for the last loop too, while completion is reported once, after
        // both loops.
        Assert.Equal(2, steps);
        Assert.Equal(1, done);
        Assert.Equal(0, TweenSystem.Current.ActiveCount);
    }

    [Fact]
    public void Endless_loops_run_until_killed()
    {
        // A count of -1 loops without end: 40 frames are 5 s, or ten loops of 0.5 s, and the tween
        // is still active.
        var tw = Linear(1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        Frames(40);
        Assert.True(tw.IsActive);
        tw.Kill();
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_go_on_while_the_time_scale_is_zero()
    {
        var unscaled = 0f;
        // SetUpdate(true) puts this tween on unscaled time. The scaled tween below runs beside it
        // for comparison and must stay at 0.
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        Linear(1f, 0.5f);
        _engine.Time.TimeScale = 0f;
        Frames(2);
        Assert.Equal(0.5f, unscaled, 4);
        Assert.Equal(0f, _value);
        Frames(2);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void Kill_leaves_the_value_where_it_is_and_complete_jumps_to_the_end()
    {
        var completes = 0;
        var kills = 0;
        var a = Linear(10f, 1f).OnCompleted(() => completes++).OnKilled(() => kills++);
        Frames(2);
        a.Kill();
        Frames(2);
        // Two frames cover a quarter of the way to 10, and the two frames after the kill add
        // nothing.
        Assert.Equal(2.5f, _value, 4);
        // Killing runs OnKilled but not OnCompleted.
        Assert.Equal((0, 1), (completes, kills));

        var b = Linear(20f, 1f).OnCompleted(() => completes++);
        Frames(1);
        // Complete writes the end value and runs the completion callback at once, without waiting
        // for a frame; the frame after it must not report completion again.
        b.Complete();
        Assert.Equal(20f, _value);
        Assert.Equal(1, completes);
        Frames(1);
        Assert.False(b.IsActive);
    }

    [Fact]
    public void Tweens_are_killed_and_completed_by_target()
    {
        var go = new GameObject("box");
        var t = go.Transform;
        t.TweenLocalMove(new Vector3(4, 0, 0), 1f);
        t.TweenScale(2f, 1f);
        // An id puts this tween outside the transform's group, so completing by target leaves it
        // for the kill by id below.
        Linear(3f, 1f).SetId("other");
        Frames(1);
        Assert.True(Tweens.IsTweening(t));
        // Complete and Kill return how many tweens they acted on: here the move and the scale.
        // Once completed these are gone, so the later Kill(t) returns 0.
        Assert.Equal(2, Tweens.Complete(t));
        Assert.Equal(new Vector3(4, 0, 0), t.LocalPosition);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.False(Tweens.IsTweening(t));
        Assert.Equal(1, Tweens.Kill("other"));
        Assert.Equal(0, Tweens.Kill(t));
    }

    [Fact]
    public void A_rect_transform_and_its_transform_are_one_target()
    {
        Racer.Platform.Rendering.Screen.SetHeadlessSize(1920, 1080);
        var canvas = Racer.Platform.Ui.UiFactory.Canvas();
        var rt = Racer.Platform.Ui.UiFactory.Rect(canvas.Transform, "badge", Vector2.Zero, new Vector2(10, 10));
        // One tween is started from the rect transform and one from its transform. A lookup
        // through either has to find both, so the kill below returns 2.
        rt.TweenAnchorPos(new Vector2(100, 0), 1f);
        rt.Transform.TweenScale(2f, 1f);
        Frames(1);
        Assert.True(Tweens.IsTweening(rt));
        Assert.Equal(2, Tweens.Kill(rt.Transform));
        Assert.False(Tweens.IsTweening(rt));
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops_silently()
    {
        var go = new GameObject("gone");
        var tw = go.Transform.TweenLocalMove(Vector3.One, 1f);
        Frames(1);
        EngineObject.Destroy(go);
        // The tween must end by itself here; an attempt to move the destroyed transform must not
        // throw out of the frame.
        Frames(2);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void A_sequence_appends_joins_waits_and_calls_back_on_its_timeline()
    {
        float a = 0, b = 0, c = 0;
        var calls = new List<double>();
        var seq = Tweens.Sequence();
        // The timeline is: a from 0 to 1 s, b joined at a's start and running to 0.5 s, a gap
        // until 1.5 s, the callback at 1.5 s, then c until 2.5 s. A joined tween shorter than its
        // partner does not lengthen the sequence.
        seq.Append(Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add(_engine.Time.FrameTime))
            .Append(Tweens.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear));
        var done = 0;
        seq.OnCompleted(() => done++);
        Assert.Equal(2.5f, seq.Duration);

        Frames(2); // 0.25 s
        Assert.Equal((0.25f, 0.5f, 0f), (a, b, c));
        Frames(6); // 1.0 s
        Assert.Equal((1f, 1f, 0f), (a, b, c));
        Assert.Empty(calls);
        Frames(4); // 1.5 s
        // The callback records the engine's frame time, so this checks the moment it ran as well
        // as the count.
        Assert.Equal([1.5], calls);
        Assert.Equal(0f, c, 4);
        Frames(4); // 2.0 s
        Assert.Equal(0.5f, c, 4);
        Frames(4);
        Assert.Equal(1f, c);
        Assert.Equal(1, done);
        // Playing on past the callback's position must not run it a second time.
        Assert.Single(calls);
    }

    [Fact]
    public void A_looping_yoyo_sequence_plays_its_tweens_backwards()
    {
        var x = 0f;
        // The sequence lasts 1 s and loops twice, so from 1 s to 2 s the inner tween runs from 8
        // back to 0 and passes 4 at 1.5 s.
        var seq = Tweens.Sequence().Append(Tweens.To(() => x, v => x = v, 8f, 1f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        Frames(12); // 1.5 s: halfway back
        Assert.Equal(4f, x, 4);
        Frames(4);
        Assert.Equal(0f, x);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Int_values_report_every_step()
    {
        var steps = new List<int>();
        // Four whole steps over four frames give one new integer a frame. The starting 0 is not
        // reported.
        Tweens.Value(0, 4, 0.5f, steps.Add).SetEase(Ease.Linear);
        Frames(4);
        Assert.Equal([1, 2, 3, 4], steps);
    }

    [Fact]
    public void An_additive_spin_turns_a_full_circle_back_to_its_start()
    {
        var t = new GameObject("panel").Transform;
        t.LocalEulerAngles = new Vector3(0, 30, 0);
        t.TweenLocalRotate(new Vector3(0, -360, 0), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);
        Frames(4);
        // Halfway, 30 - 180 = -150 degrees, which reads back as 210. The full turn ends at 30 -
        // 360 = -330, which is 30 again.
        Assert.Equal(210f, EulerMath.ToEuler(t.LocalRotation).Y, 2);
        Frames(4);
        Assert.Equal(30f, EulerMath.ToEuler(t.LocalRotation).Y, 2);
    }

    [Fact]
    public void Punch_and_shake_move_within_their_strength_and_end_at_the_start()
    {
        var t = new GameObject("card").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.TweenPunchPosition(new Vector3(0, 20, 0), 0.5f, vibrato: 8, elasticity: 0.2f);
        var ys = new List<float>();
        for (var i = 0; i < 32; i++)
        {
            // 32 frames of 1/64 s make exactly the 0.5 s of the punch, so the last sample is the
            // end position.
            _engine.RunFrames(1, 1.0 / 64);
            ys.Add(t.LocalPosition.Y - 2f);
        }
        // The swing reaches at most the strength, 20, forwards and 20 * 0.2 = 4 backwards, the
        // elasticity's share; 1e-3 allows for rounding. The next check fails a punch that hardly
        // moves.
        Assert.All(ys, y => Assert.InRange(y, -4f - 1e-3f, 20f));
        Assert.Contains(ys, y => y > 5f);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);

        t.TweenShakeRotation(0.25f, new Vector3(0, 0, 30), vibrato: 40, fadeOut: false);
        var moved = false;
        for (var i = 0; i < 4; i++)
        {
            _engine.RunFrames(1, 1.0 / 16);
            // Gathers movement over the frames, since the last one already shows the resting
            // rotation again.
            moved |= t.LocalRotation != Quaternion.Identity;
        }
        Assert.True(moved);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        var calls = 0;
        Tweens.DelayedCall(0.3f, () => calls++);
        // 0.25 s is short of the 0.3 s delay; the third frame reaches 0.375 s and makes the call.
        Frames(2);
        Assert.Equal(0, calls);
        Frames(1);
        Assert.Equal(1, calls);
        Frames(5);
        Assert.Equal(1, calls);
    }
}
