/*
 * Tests the menu's top bar: its fit on screen, the counting of currencies and points, level
 * changes and the progress fills shown after a race. Start loads the player records, lets a test
 * edit them, then builds the bar and runs one frame. Tests then change the inventory or profile,
 * or call the bar's handler directly, and step frames of 1/30 s to see values midway and at rest.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

public sealed class TopBarTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// The order matters: the screen size is set before the canvas is created, and the edits run
    /// before the bar is built, so its first display already reflects them.
    /// </summary>
    private static (Engine Engine, UniversalTopBar Bar) Start(Action<PlayerDataManager>? before = null, (int Width, int Height)? screen = null)
    {
        var engine = Players.Start();
        if (screen is { } size) Racer.Platform.Rendering.Screen.SetHeadlessSize(size.Width, size.Height);
        var data = Players.Load();
        before?.Invoke(data);
        UniversalTopBar bar;
        using (GameObject.Construct())
            bar = TopBarBuilder.Build(UiFactory.Canvas("Top Bar Test").Transform, new GameObject("Hero").Transform);
        engine.RunFrames(1, Frame);
        return (engine, bar);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void The_whole_strip_stays_on_screen_at_every_shape(int width, int height)
    {
        var (engine, bar) = Start(screen: (width, height));
        engine.RunFrames(2, Frame);
        foreach (var end in new[] { bar.playerIcon!.RectTransform, bar.hardCurrencyPanel!, bar.topBar!.GetComponent<RectTransform>()! })
        {
            // Only the horizontal extent is compared, in screen pixels, for the player icon, the
            // gem panel and the strip itself.
            var r = CanvasSystem.ScreenRect(end, null);
            Assert.True(r.X >= 0 && r.X + r.Width <= width, $"{end.GameObject.Name} spans {r.X} to {r.X + r.Width} of {width}");
        }
    }

    [Fact]
    public void Coin_and_gem_changes_count_on_the_bar_to_the_new_balance_in_blank_separated_groups()
    {
        var (engine, bar) = Start();
        var inventory = GameManager.Instance.playerInventory!;

        // After 3 frames (0.1 s) the count must still be under way with only the coin side
        // bouncing. After 45 more (1.5 s) it must rest on the exact balance.
        inventory.setCoinBalance(1234567, false);
        engine.RunFrames(3, Frame);
        Assert.NotEqual("1 234 567", bar.softCurrencyAmountText!.Value);
        Assert.True(bar.softCurrencySkeleton!.busyScaling);
        Assert.False(bar.hardCurrencySkeleton!.busyScaling);
        engine.RunFrames(45, Frame);
        Assert.Equal("1 234 567", bar.softCurrencyAmountText.Value);

        // Counting down to zero has to end on "0", not on an empty text.
        inventory.setGemBalance(0, false);
        engine.RunFrames(45, Frame);
        Assert.Equal("0", bar.hardCurrencyAmountText!.Value);
    }

    [Fact]
    public void A_competitive_point_change_counts_and_an_icon_change_shows_at_once()
    {
        var (engine, bar) = Start();
        var profile = GameManager.Instance.playerProfile!;

        bar.PlayerProfileChanged(PlayerProfileEvent.Competitive_Points_Changed, 100, 130);
        engine.RunFrames(45, Frame);
        Assert.Equal("130", bar.numberOfCompetitivePoints!.Value);

        var before = bar.playerIcon!.Color;
        // No frame runs between the change and the check, so the bar must react to the profile's
        // notification itself. The colour serves as the sign that the icon changed.
        profile.setPlayerIconId(profile.getPlayerIconId() + 1);
        Assert.NotEqual(before, bar.playerIcon.Color);
    }

    [Fact]
    public void Experience_gained_while_the_menu_is_up_shows_the_new_level_on_the_bar_at_once()
    {
        var (engine, bar) = Start();
        var profile = GameManager.Instance.playerProfile!;
        Assert.Equal("1", bar.playerLevelText!.Value);

        // The profile starts at level 1 with the total needed to complete that level added, which
        // gives level 2.
        profile.addToTotalXPEarned(IProgression.Instance!.getTotalXPRequired(1), true);
        engine.RunFrames(1, Frame);
        Assert.Equal("2", bar.playerLevelText.Value);
        // Required XP is a running total, so what has already been earned is subtracted to land
        // exactly on the threshold for level 3.
        profile.addToTotalXPEarned(IProgression.Instance.getTotalXPRequired(2) - profile.getTotalXPEarned(), true);
        engine.RunFrames(1, Frame);
        Assert.Equal(profile.getLevel().ToString(System.Globalization.CultureInfo.InvariantCulture), bar.playerLevelText.Value);
        // Fixes the level itself, since the check above only proves that the bar and profile
        // agree.
        Assert.Equal(3, profile.getLevel());
    }

    [Fact]
    public void After_a_race_the_bar_shows_the_gain_between_its_fills_and_the_next_visit_counts_nothing()
    {
        var (engine, bar) = Start(data =>
        {
            var leagues = LeagueManager.Instance!;
            var low = leagues.getPointsRequired(League.Wood1);
            data.playerProfile.currentLeague = League.Wood1;
            data.playerProfile.previousCP = low;
            // Places the player three tenths of the way from Wood1 to Wood2. Multiplying before
            // dividing matters with integers: a span of 100 gives 30, whereas working out 3 / 10
            // first would give 0.
            data.playerProfile.competitivePoints = low + (leagues.getPointsRequired(League.Wood2) - low) * 3 / 10;
        });
        var profile = GameManager.Instance.playerProfile!;
        var full = bar.endingFillCPWidth.X;

        engine.RunFrames(30, Frame);
        // The stored previous points have caught up with the current ones, so a later visit finds
        // no difference to count.
        Assert.Equal(profile.getCompetitivePoints(), profile.getPreviousCompetitivePoints());
        // About one second in, the new fill stands at 30% while the previous fill is still at 0.
        // The gap between them is the gain on show.
        Assert.Equal(0.3f * full, bar.cPProgressBarNewCP!.RectTransform.SizeDelta.X, 1);
        Assert.Equal(0f, bar.cPProgressBarPreviousCP!.RectTransform.SizeDelta.X, 1);
        // Sprites may still be flying or already back in the pool, so both lists are searched for
        // evidence that some were launched.
        Assert.NotEmpty(bar.m_animateSprites!.allAnimatedSprites.Concat(bar.m_animateSprites.pooledAnimatedSprites));

        engine.RunFrames(60, Frame);
        // Two seconds later the previous fill has reached the new one and the gap is closed.
        Assert.Equal(0.3f * full, bar.cPProgressBarPreviousCP.RectTransform.SizeDelta.X, 1);
    }

    [Fact]
    public void At_the_top_league_the_bar_is_full_and_the_points_stop_counting_from_a_stale_value()
    {
        // Filled in by the callback, which Start runs before returning, so the assertions below
        // can use it.
        var top = 0;
        var (engine, bar) = Start(data =>
        {
            top = LeagueManager.Instance!.getPointsRequired(League.Diamond4);
            data.playerProfile.currentLeague = League.Diamond4;
            // The previous value lies 300 below the top league's threshold and the current one 120
            // above it. The bar must be full, and the previous value must end at the current
            // points rather than stay behind.
            data.playerProfile.previousCP = top - 300;
            data.playerProfile.competitivePoints = top + 120;
        });
        var profile = GameManager.Instance.playerProfile!;

        engine.RunFrames(45, Frame);

        Assert.Equal(bar.endingFillCPWidth, bar.cPProgressBarNewCP!.RectTransform.SizeDelta);
        Assert.Equal(top + 120, profile.getPreviousCompetitivePoints());
    }
}
