/*
 * Checks the number-spinning text: that a spin reaches its target, reports its steps in order, and
 * writes at once when there is nothing to count. Both tests put the widget on a fresh text, record
 * the values passed to its callback, and advance the engine by hand.
 */
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

public sealed class SpinNumberTests
{
    private static UISpinNumber Spinner()
    {
        var text = UiFactory.Text(UiFactory.Canvas().Transform, "Number", "", Vector2.Zero, new Vector2(200, 50));
        return text.GameObject.AddComponent<UISpinNumber>();
    }

    /// <summary>
    /// A time scale of 0 must not stall the spin, so it has to advance on unscaled time. The 50
    /// frames at 1/30 s give about 1.67 s, enough for the 1.25 s spin.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_whole_number_spin_ends_on_its_target_at_any_time_scale(float timeScale)
    {
        var engine = Fresh.Start();
        var spin = Spinner();
        var steps = new List<float>();
        GameTime.TimeScale = timeScale;

        spin.spinNumber("{0}", 0, 1500, 1.25f, false, true, steps.Add);
        engine.RunFrames(50, 1f / 30f);

        Assert.False(spin.IsSpinning);
        Assert.Equal("1 500", spin.text!.Value);
        Assert.Equal(1500f, steps[^1]);
        // Equality with the sorted list means no reported value was lower than the one before.
        Assert.Equal(steps.Order(), steps);
    }

    [Fact]
    public void A_spin_that_only_counts_up_writes_its_target_at_once_when_it_would_not_increase()
    {
        var engine = Fresh.Start();
        var spin = Spinner();
        var steps = new List<float>();

        spin.spinNumber("{0} CP", 100, 100, 1.25f, true, true, steps.Add);

        Assert.Equal("100 CP", spin.text!.Value);
        Assert.False(spin.IsSpinning);
        engine.RunFrames(5, 1f / 30f);
        // From 100 to 100 there is no increase, so the text is set directly and the callback is
        // not called, even on later frames.
        Assert.Empty(steps);
    }
}
