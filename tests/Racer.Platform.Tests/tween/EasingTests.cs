/*
 * Checks the easing formulas and keyframed curves as plain functions of time, so no engine is
 * started. Easing.Evaluate is sampled at the start, middle and end of each listed ease, then
 * Ease.Flash is sampled with its count and decay, and AnimationCurve at, between and beyond its
 * keys.
 */
using Racer.Platform.Tween;

namespace Racer.Platform.Tests.TweenTests;

public sealed class EasingTests
{
    /// <summary>
    /// An In ease and its Out partner mirror each other, so their midpoints add up to 1: InQuad
    /// gives 0.5 * 0.5 = 0.25 and OutQuad 1 - 0.25 = 0.75. Back and Elastic leave the 0 to 1 range
    /// on the way.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.Flash, 0.5f)]
    public void Each_ease_runs_from_0_to_1_through_its_midpoint(Ease ease, float middle)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(middle, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// The count divides the time into equal legs that go up and down in turn. With 3 legs, t = 0.5
    /// is 1.5 legs in, halfway down the second, so 0.5. With 4 legs and decay, t = 0.625 is halfway
    /// up the third, so 0.5 * 0.75 = 0.375.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, 0.25f, 0.5f, 1f, 0f)]  // out and back once
    [InlineData(8, 0f, 0.0625f, 0.5f, 1f, 0f)] // four pulses, ending where it began
    [InlineData(3, 0f, 0.5f, 0.5f, 1f, 1f)]
    [InlineData(4, 0.5f, 0.625f, 0.375f, 1f, 0f)] // decay lowers the second flash to 0.75
    public void Flash_blinks_its_count_and_ends_on_the_start_after_an_even_count(int flashes, float decay, float t, float at, float midpoint, float end)
    {
        Assert.Equal(at, Easing.Evaluate(Ease.Flash, t, flashes, decay), 5);
        // The first leg ends at 1 / flashes, the first peak, which decay leaves at 1.
        Assert.Equal(midpoint, Easing.Evaluate(Ease.Flash, 1f / flashes, flashes, decay), 5);
        Assert.Equal(end, Easing.Evaluate(Ease.Flash, 1f, flashes, decay), 5);
    }

    [Fact]
    public void A_keyframed_curve_passes_through_its_keys_and_holds_outside_them()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.25f));
        // Times before the first key give its value, and times after the last key give the last
        // one's, 0.25.
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(1f, curve.Evaluate(0.5f), 5);
        Assert.Equal(0.25f, curve.Evaluate(3f));
        Assert.Equal(0.5f, AnimationCurve.Linear(0, 0, 2, 1).Evaluate(1f), 5);
        Assert.Equal(0.5f, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(0.5f), 5);
    }
}
