/*
 * Checks the fades of canvas groups and images frame by frame. Panel builds a hidden group with
 * its own two durations, and the tests step the clock by 0.02 seconds to look shortly before and
 * after a fade should end. A finished fade out also deactivates the object, so ActiveSelf serves
 * as the sign that it is done.
 */
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

public sealed class FadeTests
{
    private static (Engine, FadeInCanvasGroup) Panel(float fadeIn, float fadeOut)
    {
        var engine = Fresh.Start();
        FadeInCanvasGroup fade;
        using (GameObject.Construct())
        {
            var canvas = UiFactory.Canvas();
            var rt = UiFactory.Rect(canvas.Transform, "panel", Vector2.Zero, new Vector2(100, 100));
            fade = rt.GameObject.AddComponent<FadeInCanvasGroup>();
            // Fading on enable is switched off so that the only fades are those a test starts
            // itself.
            fade.fadeInOnEnable = false;
            fade.fadeInDuration = fadeIn;
            fade.fadeOutDuration = fadeOut;
        }
        fade.instantHide();
        return (engine, fade);
    }

    [Fact]
    public void A_panel_fades_in_and_out_in_unscaled_time_at_its_own_speeds()
    {
        var (engine, fade) = Panel(0.2f, 0.5f);
        // With the time scale at zero, a fade that used scaled time would never move.
        engine.Time.TimeScale = 0f;

        fade.fadeIn();
        Assert.True(fade.GameObject.ActiveSelf);
        Assert.True(fade.Group.Interactable && fade.Group.BlocksRaycasts);
        engine.RunFrames(5, 0.02f);
        // Five frames are 0.1 of 0.2 seconds, about halfway; the wide range leaves room for a
        // frame lost at the start. Six more make 0.22 seconds, past the end.
        Assert.InRange(fade.Group.Alpha, 0.2f, 0.8f);
        engine.RunFrames(6, 0.02f);
        Assert.Equal(1f, fade.Group.Alpha);
        Assert.False(fade.isFadingIn);

        fade.fadeOut();
        // Twenty frames are 0.4 of 0.5 seconds, so the panel is still active; six more reach 0.52.
        engine.RunFrames(20, 0.02f);
        Assert.True(fade.GameObject.ActiveSelf);
        Assert.True(fade.isFadingOut);
        engine.RunFrames(6, 0.02f);
        Assert.Equal(0f, fade.Group.Alpha);
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.False(fade.Group.Interactable || fade.Group.BlocksRaycasts);
    }

    [Fact]
    public void A_repeated_fade_is_ignored_and_the_opposite_fade_takes_over()
    {
        var (engine, fade) = Panel(0.5f, 0.5f);
        fade.instantShow();

        fade.fadeOut();
        // The frames add up to 0.2 + 0.32 = 0.52 seconds. Had the second call restarted the fade,
        // only 0.32 of its 0.5 seconds would have passed and the panel would still be active.
        engine.RunFrames(10, 0.02f);
        fade.fadeOut();
        engine.RunFrames(16, 0.02f);
        // One fade of 0.5 s: the second call did not restart it.
        Assert.False(fade.GameObject.ActiveSelf);

        fade.instantShow();
        fade.fadeOut();
        engine.RunFrames(5, 0.02f);
        // The fade out is interrupted after 0.1 seconds. The 0.8 seconds that follow are longer
        // than either fade, so a fade out still running would have hidden the panel by then.
        fade.fadeIn();
        engine.RunFrames(40, 0.02f);
        Assert.True(fade.GameObject.ActiveSelf);
        Assert.Equal(1f, fade.Group.Alpha);
    }

    [Fact]
    public void An_image_fade_keeps_its_colour_and_only_moves_the_alpha()
    {
        var engine = Fresh.Start();
        FadeInImage fade;
        using (GameObject.Construct())
        {
            var canvas = UiFactory.Canvas();
            var img = UiFactory.Image(canvas.Transform, "img", Vector2.Zero, new Vector2(10, 10), new Color(0.2f, 0.4f, 0.6f, 0f));
            fade = img.GameObject.AddComponent<FadeInImage>();
        }
        // No call starts this fade: the image, created with alpha 0, fades in by itself once it is
        // enabled.
        engine.RunFrames(30, 0.02f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), fade.Image!.Color);

        fade.fadeOut();
        engine.RunFrames(30, 0.02f);
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.Equal(0f, fade.Image.Color.A);
    }
}
