/*
 * Tests small menu widgets one at a time, each on a newly started engine. Widgets are built in
 * code on a canvas, wired by hand, driven through their public methods, and then moved on by
 * running frames of a fixed length, so a time in seconds becomes an exact frame count. Asserts
 * placed before the next RunFrames check what a call does at once; those after it check what the
 * widget does over time.
 */
using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Device;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

public sealed class MenuWidgetTests
{
    /// <summary>
    /// Thirty frames make one second.
    /// </summary>
    private const float Frame = 1f / 30f;

    private static Transform Canvas() => UiFactory.Canvas().Transform;

    /// <summary>
    /// The text sits on a canvas while the timer sits on a holder of its own, so the two are linked
    /// only by the field. Both fields are set before the Construct scope closes.
    /// </summary>
    private static UITimer Timer(string prefixKey = "")
    {
        var text = UiFactory.Text(Canvas(), "Timer", "", Vector2.Zero, new Vector2(400, 60));
        var go = new GameObject("Timer Holder");
        UITimer timer;
        using (GameObject.Construct())
        {
            timer = go.AddComponent<UITimer>();
            timer.timeBeforeSeasonEnd = text;
            timer.textBeforeTimerLocalizationKey = prefixKey;
        }
        return timer;
    }

    [Fact]
    public void A_timer_shows_its_two_largest_units_and_rewrites_only_when_one_of_them_changes()
    {
        Fresh.Start();
        var timer = Timer();
        var text = timer.timeBeforeSeasonEnd!;

        timer.UpdateTimer(TimeSpan.Zero);
        Assert.Equal("", text.Value);

        timer.UpdateTimer(new TimeSpan(2, 5, 0, 0));
        Assert.Equal($"2{timer.LocalizedTextDays}5{timer.LocalizedTextHours}", text.Value);
        // The unit texts carry their own trailing space, which is why the expected strings above
        // have none between the parts.
        Assert.EndsWith(" ", text.Value);

        timer.UpdateTimer(new TimeSpan(0, 0, 4, 7));
        Assert.Equal($"4{timer.LocalizedTextMinutes}7{timer.LocalizedTextSeconds}", text.Value);
        // A marker that a rewrite would destroy. The extra 500 ms leave minutes and seconds at 4
        // and 7, so the marker must survive.
        text.Value = "unchanged";
        timer.UpdateTimer(new TimeSpan(0, 0, 4, 7, 500));
        Assert.Equal("unchanged", text.Value);
    }

    [Fact]
    public void Loading_tips_come_from_one_to_the_number_of_tips()
    {
        Fresh.Start();
        var text = UiFactory.Text(Canvas(), "Tip", "", Vector2.Zero, new Vector2(400, 60));
        var tips = new GameObject("Tips").AddComponent<TipHandler>();
        tips.tipDescription = text;
        tips.numberOfTips = 5;
        var seen = new HashSet<string>();
        // With even draws, the chance of missing one of five tips in 300 tries is about 4 in
        // 10^29. The set comparison also fails on a tip numbered 0 or 6.
        for (var i = 0; i < 300; i++)
        {
            tips.displayRandomTip();
            seen.Add(text.Value);
        }

        Assert.Equal(Enumerable.Range(1, 5).Select(n => LocalizationManager.Instance.getText("LOADINGHINT_" + n)).ToHashSet(), seen);
    }

    [Fact]
    public void A_scripted_animation_waits_for_its_start_then_moves_and_comes_back_when_looping()
    {
        var engine = Fresh.Start();
        var rt = UiFactory.Rect(Canvas(), "Moving", Vector2.Zero, new Vector2(10, 10));
        ScriptedAnimation anim;
        using (GameObject.Construct())
        {
            anim = rt.GameObject.AddComponent<ScriptedAnimation>();
            anim.m_animPosition = true;
            anim.m_positionStart = new Vector2(0, 0);
            anim.m_positionEnd = new Vector2(100, 0);
            anim.m_startingTime = 0.5f;
            anim.m_duration = 1f;
            anim.m_loop = true;
        }
        // A position that is neither the start nor the end, so that any write before the starting
        // time would show.
        rt.AnchoredPosition = new Vector2(-7, 0);

        // Ten frames are 0.33 s, short of the 0.5 s start.
        engine.RunFrames(10, Frame);
        Assert.Equal(-7f, rt.AnchoredPosition.X);
        // Now at 1.0 s, half way through the one-second move, so X is near 50.
        engine.RunFrames(20, Frame);
        Assert.InRange(rt.AnchoredPosition.X, 45f, 55f);
        // Now at 2.0 s, 1.5 s into the movement: half way back, near 50 again. Only Progress above
        // 1 tells this leg from the outward one.
        engine.RunFrames(30, Frame);
        Assert.InRange(rt.AnchoredPosition.X, 45f, 55f);
        Assert.True(anim.Progress > 1f);
    }

    [Fact]
    public void A_new_burst_reuses_only_the_sprites_back_in_the_pool()
    {
        var engine = Fresh.Start();
        var canvas = Canvas();
        var destination = UiFactory.Rect(canvas, "Destination", new Vector2(300, 300), new Vector2(50, 50));
        var burst = new GameObject("Burst").AddComponent<AnimateSprites>();
        burst.canvas = canvas;
        burst.destination = destination;
        burst.start = UiFactory.Rect(canvas, "Start", Vector2.Zero, new Vector2(10, 10));
        burst.numberOfSpritesToGenerate = 4;
        burst.duration = 0.2f;

        burst.play();
        // One second, well past the 0.2 s duration, so the sprites have landed and gone back to
        // the pool.
        engine.RunFrames(30, Frame);
        Assert.Empty(burst.allAnimatedSprites);
        // Copied, because the next play empties the pool itself.
        var pooled = burst.pooledAnimatedSprites.ToList();
        Assert.Equal(4, pooled.Count);

        burst.numberOfSpritesToGenerate = 6;
        burst.play();
        Assert.Empty(burst.pooledAnimatedSprites);
        Assert.Equal(6, burst.allAnimatedSprites.Count);
        // Six are wanted and four are pooled: the four come first in their pool order, and two new
        // ones follow.
        Assert.Equal(pooled, burst.allAnimatedSprites.Take(4));

        // Disabled in mid-burst: the flying sprites are dropped, not returned to the pool.
        burst.Enabled = false;
        Assert.Empty(burst.allAnimatedSprites);
        Assert.Empty(burst.pooledAnimatedSprites);
    }

    /// <summary>
    /// The timer rows put the wait between one and five hours: one hour ago counts nothing, five
    /// counts one. Ad skips make the box count even after one hour.
    /// </summary>
    [Theory]
    [InlineData(LootBoxState.FREE_READY, 0, 0, 1)]
    [InlineData(LootBoxState.FREE_ON_TIMER, 1, 0, 0)]
    [InlineData(LootBoxState.FREE_ON_TIMER, 5, 0, 1)]
    [InlineData(LootBoxState.FREE_ON_TIMER, 1, 2, 1)]
    public void The_store_badge_counts_the_free_loot_box(LootBoxState state, int hoursAgo, int adSkips, int count)
    {
        Players.Start();
        var data = Players.Load();
        // Points the time lookup at the local machine before the start time is saved, so the
        // result does not hang on an outside server.
        TimeManager.timeServerHost = "127.0.0.1";
        TimeManager.timeServerPort = 9;
        TimeManager.SaveAppStartTime();
        var box = data.playerInventory.freeLootBox;
        box.freeLootBoxState = state;
        // Counted back from TimeManager's own clock, not the system clock, so the box's age is
        // right in game time.
        box.lastFreeLootBoxOpenedTimeString = DateText.Write(TimeManager.GetCurrentTime() - TimeSpan.FromHours(hoursAgo));
        data.playerInventory.availableAdsToSkipTimer = adSkips;

        Assert.Equal(count, ShopIndicator.GetAvailableFreeLootboxesCount());
    }

    [Fact]
    public void A_press_bump_grows_to_its_set_scale_and_back_and_keeps_the_scene_bound_click()
    {
        var engine = Fresh.Start();
        var button = UiFactory.Button(Canvas(), "Bump", "Go", Vector2.Zero, new Vector2(100, 50), Color.White);
        var bound = 0;
        button.OnClick.AddPersistentListener(() => bound++);
        button.OnClick.AddListener(() => bound += 100);
        button.Transform.LocalScale = new Vector3(0.5f);
        button.GameObject.AddComponent<ButtonClickEffect>();
        engine.RunFrames(1, Frame);

        button.Press();
        // The two listeners add different amounts to tell them apart: both would give 101, the
        // runtime one alone 100. Exactly 1 means that the effect dropped the runtime listener and
        // kept the persistent one.
        Assert.Equal(1, bound);
        // The bump is read on its way, 0.13 s after the press, and again at about 0.47 s, when it
        // must be back at the resting 0.5.
        engine.RunFrames(4, Frame);
        Assert.True(button.Transform.LocalScale.X > 0.9f);
        engine.RunFrames(10, Frame);
        Assert.Equal(0.5f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Scrolling_to_an_element_already_in_place_moves_nothing_but_still_bumps_it()
    {
        var engine = Players.Start();
        var canvas = Canvas();
        var menu = canvas.GameObject.AddComponent<MainMenuManager>();
        var scroll = UiFactory.ScrollView(canvas, "Store", Vector2.Zero, new Vector2(800, 300), new Vector2(2400, 300), Color.Black);
        var target = UiFactory.Rect(scroll.Content!.Transform, "Module", new Vector2(400, -150), new Vector2(200, 200));
        engine.RunFrames(1, Frame);

        menu.ScrollToTarget(target, scroll, scroll.Content!, 0.5f, true);
        var scales = new List<float>();
        // Sampled frame by frame, since the peak lasts only briefly: the bump reaches about 1%
        // over full size and is gone within a second.
        for (var i = 0; i < 30; i++)
        {
            engine.RunFrames(1, Frame);
            scales.Add(target.Transform.LocalScale.X);
        }

        Assert.True(scroll.Content!.AnchoredPosition.X <= 0f);
        Assert.InRange(scales.Max(), 1.005f, 1.0101f);
        Assert.Equal(1f, scales[^1], 4);
    }
    [Theory]
    [InlineData(FeedbackType.Correct, 1)]
    [InlineData(FeedbackType.Informative, 2)]
    [InlineData(FeedbackType.Unavailable, 3)]
    [InlineData(FeedbackType.Error, 0)]
    [InlineData(FeedbackType.None, 0)]
    public void Each_feedback_kind_flashes_in_its_colour_and_the_rest_in_the_error_colour(FeedbackType type, int colour)
    {
        Fresh.Start();
        var feedback = FeedbackManager.Instance;
        // The order gives the row numbers their meaning: 0 is the error colour, which the None
        // kind also gets.
        Color[] colours = [feedback.m_colorError, feedback.m_colorCorrect, feedback.m_colorInformative, feedback.m_colorUnavailable];

        Assert.Equal(colours[colour], feedback.GetFeedbackTypeColor(type));
        Assert.Null(feedback.FlashImage(null, type));
    }

    [Fact]
    public void A_video_shows_in_its_image_once_it_has_started()
    {
        var engine = Fresh.Start();
        var go = new GameObject("Video");
        go.AddComponent<Racer.Platform.Video.VideoPlayer>();
        go.AddComponent<Racer.Platform.Audio.AudioSource>();
        var screen = UiFactory.Rect(Canvas(), "Screen", Vector2.Zero, new Vector2(160, 90)).GameObject.AddComponent<RawImage>();
        // Hidden first, so that being active at the end can only come from the handler.
        screen.GameObject.SetActive(false);
        var handler = go.AddComponent<VideoPlayerHandler>();
        handler.rawImageForPlayback = screen;

        handler.startVideo(Racer.Platform.Video.VideoClip.Generated("clip", 16, 9, 12, 24f, (_, _) => { }), loop: true);
        engine.RunFrames(4, Frame);

        Assert.True(screen.GameObject.ActiveSelf);
        Assert.NotNull(screen.Texture);
        Assert.True(go.GetComponent<Racer.Platform.Video.VideoPlayer>()!.IsLooping);
    }

    /// <summary>
    /// Both sources write to one list, so it records their order as well as their number: "press"
    /// from the callback, "click" from the button.
    /// </summary>
    private static (RadialTimerButton Hold, List<string> Events) HoldButton(bool active = true)
    {
        var button = UiFactory.Button(Canvas(), "Hold", "", Vector2.Zero, new Vector2(200, 80), Color.White);
        var events = new List<string>();
        button.OnClick.AddListener(() => events.Add("click"));
        var hold = button.GameObject.AddComponent<RadialTimerButton>();
        hold.radialImageMask = UiFactory.Image(button.Transform, "Ring", Vector2.Zero, new Vector2(60, 60), Color.White);
        hold.isActive = active;
        hold.setOnInitialClickCallback(() => events.Add("press"));
        return (hold, events);
    }

    [Theory]
    // Let go before the ring is full: no click.
    [InlineData(true, 1.5f, 3f, new[] { "press" })]
    // Let go after the ring is full: the click still comes, a second after the ring filled.
    [InlineData(true, 2.3f, 1f, new[] { "press", "click" })]
    // An inactive hold button only runs its callback.
    [InlineData(false, 3f, 1f, new[] { "press" })]
    public void A_hold_button_clicks_a_second_after_its_ring_fills_and_never_on_a_tap(bool active, float held, float after, string[] expected)
    {
        var engine = Fresh.Start();
        var (hold, events) = HoldButton(active);
        var button = hold.GetComponent<Button>()!;
        // An ordinary press gives neither event, so a click can come only through the hold.
        button.Press();
        Assert.Empty(events);

        // The count is static and may already be above zero, so only the difference is compared.
        var vibrations = Vibration.Count;
        hold.OnPointerDown(new PointerEventData());
        // Rounded because the float division may land just under a whole number, which the cast
        // would cut down: 2.3 s must give 69 frames.
        engine.RunFrames((int)MathF.Round(held / Frame), Frame);
        // A fill of 0.6 to 0.8 after 1.5 s fits a duration of roughly 1.9 to 2.5 s.
        if (active && held < hold.duration) Assert.InRange(hold.radialImageMask!.FillAmount, 0.6f, 0.8f);
        hold.OnPointerUp(new PointerEventData());
        Assert.Equal(0f, hold.radialImageMask!.FillAmount);
        engine.RunFrames((int)MathF.Round(after / Frame), Frame);

        Assert.Equal(expected, events);
        // An active button vibrates once per hold, even when let go early; an inactive one does
        // not.
        Assert.Equal(active ? vibrations + 1 : vibrations, Vibration.Count);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void A_scrolling_text_runs_past_its_width_and_after_its_time_comes_home_and_stops()
    {
        var engine = Fresh.Start();
        var text = UiFactory.Text(Canvas(), "Ticker", "A line long enough to scroll", new Vector2(40, 5), new Vector2(200, 40));
        var scroll = text.GameObject.AddComponent<ScrollingText>();
        var home = text.Transform.LocalPosition;
        var width = text.PreferredWidth;
        // The first run covers 50 units, so the text must be wider than that or it could pass its
        // width too soon.
        Assert.True(width > 50f);

        scroll.scrollSpeed = 100f;
        scroll.startScrolling(0.5f);
        engine.RunFrames(15, Frame);
        // 15 frames at 100 units a second make 50 units to the left.
        Assert.InRange(text.Transform.LocalPosition.X, -52f, -45f);
        Assert.Equal(home.Y, text.Transform.LocalPosition.Y);
        // Past the time it goes on until it has run past its width once more, then rests at home.
        engine.RunFrames((int)(width / 100f / Frame) + 5, Frame);
        Assert.Equal(home, text.Transform.LocalPosition);
        engine.RunFrames(10, Frame);
        Assert.Equal(home, text.Transform.LocalPosition);

        // Without a time, the test ends the scrolling itself; stopping must put the text home at
        // once, with no frame run.
        scroll.startScrolling();
        engine.RunFrames(10, Frame);
        Assert.True(text.Transform.LocalPosition.X < home.X);
        scroll.stopScrolling();
        Assert.Equal(home, text.Transform.LocalPosition);
    }

    [Fact]
    public void A_timer_given_a_new_prefix_writes_it_at_its_next_update()
    {
        Fresh.Start();
        var text = UiFactory.Text(Canvas(), "Timer", "", Vector2.Zero, new Vector2(400, 60));
        var timer = UITimer.On(text, "STORE_ENDS_IN");
        timer.UpdateTimer(new TimeSpan(0, 3, 20, 0));
        Assert.Equal($"{LocalizationManager.Instance.getText("STORE_ENDS_IN")} 3{timer.LocalizedTextHours}20{timer.LocalizedTextMinutes}", text.Value);
        timer.SetPrefix("Season 4 ends in");
        // The same time span as before, so only the new prefix can cause this rewrite. It is shown
        // as given, while the one passed to On is a localization key.
        timer.UpdateTimer(new TimeSpan(0, 3, 20, 0));
        Assert.StartsWith("Season 4 ends in 3", text.Value);
    }
}
