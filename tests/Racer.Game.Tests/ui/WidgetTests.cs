/*
 * Exercises the small interface widgets one at a time: aspect adapters, scroll snapping and page
 * dots, alpha bouncing, the switch, the bounce effect, the badge, the card flip and the fill
 * animation. Tests that need objects start a fresh engine, build just what the widget needs and
 * call it directly. Animated widgets are advanced with fixed frames of 0.02 s, so states midway
 * and at rest can be predicted. SoundProbe tells which menu sound a switch played.
 */
using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

public sealed class WidgetTests
{
    private static Canvas Canvas() => UiFactory.Canvas();

    /// <summary>
    /// The values 0, 10 and 20 belong to 4:3, 16:9 and 21:9. An aspect of 2 lies 0.4 of the way
    /// from 16:9 to 21:9, giving 10 + 0.4 × 10 = 14. Outside the range the end values hold, as 1.2
    /// and 3 show.
    /// </summary>
    [Theory]
    [InlineData(4f / 3f, 0f)]
    [InlineData(1.2f, 0f)]
    [InlineData(16f / 9f, 10f)]
    [InlineData(2f, 14f)]
    [InlineData(21f / 9f, 20f)]
    [InlineData(3f, 20f)]
    public void Aspect_ratio_values_blend_between_their_neighbours(float aspect, float expected)
    {
        Assert.Equal(expected, AspectRatioBlend.Blend(aspect, 0f, 10f, 20f), 4);
    }

    [Fact]
    public void The_adapter_moves_and_scales_by_the_aspect_ratio()
    {
        Fresh.Start();
        var rt = UiFactory.Rect(Canvas().Transform, "el", Vector2.Zero, new Vector2(10, 10));
        var a = rt.GameObject.AddComponent<UIAdapter>();
        a.ChangePosition = a.ChangeScale = true;
        a.PositionAt16_9 = new Vector2(100, 0);
        a.PositionAt21_9 = new Vector2(200, 50);
        a.ScaleAt21_9 = 2f;

        // At 2 the blend is again 0.4 between 16:9 and 21:9, so the position is (100 + 40, 0 +
        // 20). The scale goes from its unset value of 1 at 16:9 towards 2, which gives 1.4.
        a.AdaptUI(2f);

        Assert.True(Vector2.Distance(new Vector2(140, 20), rt.AnchoredPosition) < 1e-3f, rt.AnchoredPosition.ToString());
        Assert.Equal(1.4f, rt.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// Pages rest at 0, 0.5 and 1. Direction counts as well as distance: 0.72 is nearer to 0.5, yet
    /// a forward drag from 0.5 goes on to 1. A short drag such as 0 to 0.15 falls back to where it
    /// began.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.72f, 1f)]
    [InlineData(1f, 0.75f, 0.5f)]
    [InlineData(0f, 0.15f, 0f)]
    [InlineData(0f, 0.4f, 0.5f)]
    [InlineData(0.5f, 0.25f, 0f)]
    [InlineData(0.5f, 0.85f, 1f)]
    public void A_three_page_scroll_snaps_by_where_and_which_way_it_was_dragged(float from, float to, float page)
    {
        Fresh.Start();
        var snap = new GameObject("s").AddComponent<HorizontalScrollSnap>();
        Assert.Equal(page, snap.Destination(from, to));
    }

    /// <summary>
    /// Resting points are spaced evenly, at 0, 0.5 and 1 for three pages and by thirds for four. A
    /// small deviation still counts, as with 0.46 for the middle page, but 0.3 is between pages.
    /// There -1 stands for no dot lit.
    /// </summary>
    [Theory]
    [InlineData(3, 0.46f, 1)]
    [InlineData(3, 0.04f, 0)]
    [InlineData(3, 0.97f, 2)]
    [InlineData(3, 0.3f, -1)]
    [InlineData(4, 0f, 0)]
    [InlineData(4, 1f / 3f, 1)]
    [InlineData(4, 2f / 3f, 2)]
    [InlineData(4, 1f, 3)]
    [InlineData(5, 0.25f, 1)]
    [InlineData(5, 0.5f, 2)]
    [InlineData(5, 0.75f, 3)]
    [InlineData(5, 1f, 4)]
    public void Page_dots_light_the_page_the_scroll_rests_on(int pages, float x, int lit)
    {
        Fresh.Start();
        var parent = Canvas().Transform;
        var dots = new GameObject("dots").AddComponent<DotsHandler>();
        for (var i = 0; i < pages; i++) dots.dotsList.Add(UiFactory.Image(parent, $"dot{i}", Vector2.Zero, new Vector2(4, 4), Color.Black));

        dots.OnValueChanged(new Vector2(x, 0));

        for (var i = 0; i < pages; i++) Assert.Equal(i == lit ? dots.colorOn : dots.colorOff, dots.dotsList[i].Color);
        // Between pages only the colours are checked, since no page is active to compare with.
        if (lit >= 0) Assert.Equal(lit, dots.activePanel);
    }

    [Fact]
    public void A_bouncing_alpha_reflects_at_its_ends()
    {
        Fresh.Start();
        var img = UiFactory.Image(Canvas().Transform, "img", Vector2.Zero, new Vector2(4, 4), Color.Red);
        var b = img.GameObject.AddComponent<ImageAlphaBouncing>();
        b.m_currentAlpha = 0.9f;
        b.m_alphaInterval = 4f;

        // The step would reach 0.9 + 4 × 0.05 = 1.1. The excess of 0.1 is reflected back from 1 to
        // 0.9 and the interval changes sign, so the alpha stays in range.
        b.Step(0.05f);

        Assert.Equal(0.9f, b.m_currentAlpha, 4);
        Assert.Equal(-4f, b.m_alphaInterval);
        // Only the alpha channel may change; the image keeps its red.
        Assert.Equal(Color.Red with { A = b.m_currentAlpha }, img.Color);
    }

    [Fact]
    public void A_switch_plays_its_sound_only_when_it_changes()
    {
        var engine = Fresh.Start();
        var sounds = SoundProbe.Hear(UISoundType.POSITIVE);
        var rt = UiFactory.Rect(Canvas().Transform, "switch", Vector2.Zero, new Vector2(100, 40));
        var ind = UiFactory.Rect(rt.Transform, "indicator", Vector2.Zero, new Vector2(40, 40));
        var sw = rt.GameObject.AddComponent<ToggleSwitchUI>();
        sw.toggleIndicator = ind;

        sw.SetToggleActive(true);
        Assert.True(sounds.Heard());
        sounds.Silence();
        // Setting the state it already has must be silent. The source was stopped just before, so
        // any sound heard now would come from this call.
        sw.SetToggleActive(true);
        Assert.False(sounds.Heard());
        engine.RunFrames(20, 0.02f);
        Assert.Equal(sw.onPosition, ind.AnchoredPosition.X, 3);

        // Hear reuses the existing manager and stops its source, so sounds still refers to the
        // right object and only the negative clip is audible from here on.
        SoundProbe.Hear(UISoundType.NEGATIVE);
        // The event argument is null, so the handler has to toggle without reading it.
        sw.OnPointerDown(null!);
        Assert.True(sounds.Heard());
        Assert.False(sw._isOn);
    }

    [Fact]
    public void A_bounce_asked_for_during_a_bounce_is_ignored_and_it_settles_back()
    {
        var engine = Fresh.Start();
        var go = new GameObject("b");
        // The scale is set before the component is added because the bounce must return to the
        // element's own size, 2 here, not to 1.
        go.Transform.LocalScale = new Vector3(2f);
        var b = go.AddComponent<UIBounceEffect>();
        // Adding the component starts a bounce by itself, so the scaleUp call below arrives while
        // one is running.
        Assert.True(b.busyScaling);
        engine.RunFrames(5, 0.02f);

        b.scaleUp();
        // With game time stopped the bounce must still finish, so it has to run on unscaled time.
        engine.Time.TimeScale = 0f;
        engine.RunFrames(30, 0.02f);

        Assert.False(b.busyScaling);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        b.scaleUp();
        engine.RunFrames(9, 0.02f);
        // Once the first bounce has settled a new request is accepted: 0.18 s in, the scale is
        // visibly above its resting 2.
        Assert.True(go.Transform.LocalScale.X > 2.02f);
    }

    /// <summary>
    /// Zero and negative counts hide the badge and leave its text empty, so "0" or "-3" is not
    /// written.
    /// </summary>
    [Theory]
    [InlineData(0, false, "")]
    [InlineData(-3, false, "")]
    [InlineData(12, true, "12")]
    public void A_badge_shows_only_positive_counts(int number, bool shown, string text)
    {
        Fresh.Start();
        var canvas = Canvas();
        var badge = UiFactory.Text(canvas.Transform, "badge", "", Vector2.Zero, new Vector2(40, 40));
        var ind = canvas.GameObject.AddComponent<UIIndicator>();
        ind.indicatorContent = badge.GameObject;
        ind.indicatorText = badge;

        ind.updateIndicator(number);

        Assert.Equal(shown, badge.GameObject.ActiveSelf);
        Assert.Equal(text, badge.Value);
    }

    [Fact]
    public void A_flip_ignores_clicks_until_it_ends_and_two_flips_bring_the_first_face_back()
    {
        var engine = Fresh.Start();
        var card = new GameObject("card");
        var back = new GameObject("back");
        back.Transform.SetParent(card.Transform);
        var front = new GameObject("front");
        front.Transform.SetParent(card.Transform);
        var r = card.AddComponent<UIRotator>();
        r.front = front.Transform;

        r.OnClick();
        engine.RunFrames(10, 0.02f);
        // This click comes 0.2 s into the flip. Had it counted, the card would not be resting on
        // its turned side after the next 20 frames.
        r.OnClick();
        engine.RunFrames(20, 0.02f);
        Assert.False(r.isRotating);
        Assert.True(r.isRotated);
        // Siblings are drawn in index order, so moving the front to index 0 puts it beneath the
        // back. It began at index 1, where the second flip returns it.
        Assert.Equal(0, front.Transform.GetSiblingIndex());
        Assert.Equal(180f, card.Transform.LocalEulerAngles.Y, 2);

        r.OnClick();
        engine.RunFrames(30, 0.02f);
        Assert.False(r.isRotated);
        Assert.Equal(1, front.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Narrowing_follows_the_screen_from_the_element_s_own_scale()
    {
        Fresh.Start();
        var go = new GameObject("el");
        go.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var s = go.AddComponent<UIScaleAdapter>();
        s._scaledAxis = UIScaleAdapter.ScaledAxis.X;

        s.UpdateScale(4f / 3f);
        // Repeating the call shows that the factor applies to the element's original scale. 4:3
        // divided by 16:9 is 0.75, so 2 becomes 1.5 both times; compounding would give 1.125.
        s.UpdateScale(4f / 3f);
        Assert.Equal(new Vector3(1.5f, 2f, 1f), go.Transform.LocalScale);
        // A screen wider than 16:9 restores the full scale and does not stretch beyond it.
        s.UpdateScale(2f);
        Assert.Equal(new Vector3(2f, 2f, 1f), go.Transform.LocalScale);
    }

    [Fact]
    public void The_fill_animation_ends_on_its_target_and_calls_back()
    {
        var engine = Fresh.Start();
        var img = UiFactory.Image(Canvas().Transform, "fill", Vector2.Zero, new Vector2(4, 4), Color.White);
        var anim = img.GameObject.AddComponent<UIAnimateFillImage>();
        var done = 0;

        anim.animateFillImage(0.2f, 0.8f, 0.5f, () => done++);
        engine.RunFrames(10, 0.02f);
        // After 0.2 s of 0.5 s a steady fill would stand at 0.44. The wide range only asks that it
        // be under way, neither finished nor stuck at the start.
        Assert.InRange(img.FillAmount, 0.3f, 0.7f);
        engine.RunFrames(30, 0.02f);

        Assert.Equal(0.8f, img.FillAmount, 5);
        // The frames run well past the end, to 0.8 s, so a callback repeated on later frames would
        // show up here.
        Assert.Equal(1, done);
    }
}
