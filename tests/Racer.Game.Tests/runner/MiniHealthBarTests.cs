/*
 * Steps a MiniHealthBar through its animation frame by frame and reads its scales and alpha at
 * chosen moments. Scales are fractions of the maximum health, so 60 of 100 shows as 0.6. After a
 * change one part moves for 0.5 s, things stand still for 1 s, and the other part catches up in
 * 0.5 s; later the bar fades over 2 s. The run times go slightly past the end of a phase, so
 * changing a duration in the bar moves the checks here too.
 */
using Racer.Game.Runner;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Runner;

/// <summary>The small bars over a runner, on the manual clock: the two-step change, its restart, the fade to idle or to nothing, the refill.</summary>
public sealed class MiniHealthBarTests
{
    private const float Frame = 1f / 60f;

    private static (Engine Engine, MiniHealthBar Bar) Bar(bool armor = false, int max = 100)
    {
        var engine = Fresh.Start();
        var bar = MiniHealthBar.Build(new GameObject("Runner").Transform, "Bar", 2f, Color.Green, armor);
        // One frame passes between building the bar and giving it a maximum, so the bar has been
        // through an update before a test uses it.
        engine.RunFrames(1, Frame);
        bar.SetMaxHealth(max);
        return (engine, bar);
    }

    [Fact]
    public void A_loss_shrinks_the_bar_first_and_the_red_strip_follows_after_the_pause()
    {
        var (engine, bar) = Bar();
        bar.SetNewHealth(60);
        Assert.Equal(1f, bar.VariationScale);
        engine.RunSeconds(0.55, Frame);
        Assert.Equal(0.6f, bar.CurrentScale, 3);
        // The strip still marks the old health, so the gap from 0.6 to 1 shows what was lost.
        Assert.Equal(1f, bar.VariationScale);
        engine.RunSeconds(1.55, Frame); // first + still + hide
        Assert.Equal(0.6f, bar.VariationScale, 2);
        engine.RunSeconds(1.2, Frame); // the fade to idle begins: the strip goes
        Assert.Equal(0f, bar.VariationScale);
        engine.RunSeconds(2.2, Frame);
        Assert.Equal(bar._inactiveAlpha, bar.CurrentAlpha, 2);
    }

    [Fact]
    public void A_gain_grows_the_green_strip_first_and_the_bar_after()
    {
        var (engine, bar) = Bar();
        bar.SetNewHealth(40);
        // Four seconds take the first loss past the point where its strip goes, so the gain starts
        // from a settled 0.4.
        engine.RunSeconds(4, Frame);
        bar.SetNewHealth(80);
        engine.RunSeconds(0.55, Frame);
        Assert.Equal(0.8f, bar.VariationScale, 3);
        Assert.Equal(0.4f, bar.CurrentScale, 3);
        engine.RunSeconds(1.55, Frame);
        Assert.Equal(0.8f, bar.CurrentScale, 2);
    }

    [Fact]
    public void A_second_hit_during_the_animation_starts_from_the_scale_shown()
    {
        var (engine, bar) = Bar();
        bar.SetNewHealth(50);
        engine.RunSeconds(0.1, Frame);
        var shown = bar.CurrentScale;
        Assert.InRange(shown, 0.5f, 0.99f);
        bar.SetNewHealth(30);
        Assert.Equal(shown, bar.CurrentScale, 3); // not completed to 0.5 first
        // The strip drops to the first hit's target, 0.5, while the bar goes on from the scale it
        // had reached.
        Assert.Equal(0.5f, bar.VariationScale, 3);
        engine.RunSeconds(0.6, Frame);
        Assert.Equal(0.3f, bar.CurrentScale, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reaching_zero_fades_to_nothing_sooner_and_an_armour_bar_hides(bool armor)
    {
        var (engine, bar) = Bar(armor);
        if (armor)
        {
            Assert.False(bar.Shown);
            bar.SetNewHealth(50);
            Assert.True(bar.Shown);
            // The armour bar starts hidden and appears with its first health; this wait lets that
            // change finish before the drop to zero.
            engine.RunSeconds(5, Frame);
        }
        bar.SetNewHealth(0);
        engine.RunSeconds(0.5 + 1 + 0.5 + 0.5 + 0.1, Frame); // first + still + hide + a quarter of the fade
        Assert.Equal(0f, bar.CurrentAlpha, 2);
        // At zero both bars reach alpha 0, but only the armour bar stops being shown; the health
        // bar stays shown and merely transparent.
        Assert.Equal(!armor, bar.Shown);
    }

    [Fact]
    public void The_resurrection_refill_grows_the_bar_without_a_strip_and_a_cloak_keeps_it_hidden()
    {
        var (engine, bar) = Bar();
        bar.SetNewHealth(0);
        engine.RunSeconds(3, Frame);
        bar.SetNewHealth(100);
        Assert.Equal(0f, bar.VariationScale);
        engine.RunSeconds(0.6, Frame);
        Assert.Equal(1f, bar.CurrentScale, 3);
        Assert.Equal(0f, bar.VariationScale);

        bar.isPlayerCloaked = true;
        bar.SetVisible(false);
        bar.SetVisible(true);
        // While the cloak flag is set, a request to show the bar is refused; the test asks again
        // after clearing the flag.
        Assert.False(bar.Shown);
        bar.isPlayerCloaked = false;
        bar.SetVisible(true);
        Assert.True(bar.Shown);
    }
}
