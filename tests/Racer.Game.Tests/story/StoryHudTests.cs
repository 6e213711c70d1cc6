/*
 * Covers the story HUD's labels, white fade, star meter and top panel, then the challenge panel
 * with the board and the social network behind it. Each test builds a StoryFixture, with a HUD
 * where it looks at one, changes the score, coins, lives or game state through the singletons, and
 * reads what the widgets show. Some expectations are read straight after the call, without a step,
 * so those widgets must follow the change itself rather than the next frame. Tests of the
 * challenges empty the stored text and the shared board first, because board() hands back and
 * keeps a single board in GameManager.
 */
using Racer.Game.Core;
using Racer.Game.Story;
using Racer.Platform.Objects;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Story;

/// <summary>The story HUD's pick-up labels, star meter and top panel, and the friends' challenge panel.</summary>
public sealed class StoryHudTests
{
    private static Text Find(string path) => GameObject.Find("Level UI")!.Transform.Find(path)!.GetComponent<Text>()!;

    [Fact]
    public void Coin_labels_double_with_the_doubler_stack_and_expire_only_while_playing()
    {
        var f = new StoryFixture(hud: true);
        StoryStats.Instance.setOwnsCoinDoubler(true);
        f.Run();
        var hud = f.Hud!;
        hud.displayCoinPickup(10);
        f.Seconds(1);
        hud.displayCoinPickup(5);
        hud.displayCoinPickup(5);
        // The doubler turns 10 into +20 and each 5 into +10. Equal pick-ups keep labels of their
        // own instead of being merged.
        Assert.Equal(["+20", "+10", "+10"], hud.pickupDisplayList.Select(p => p.objectPickedUp.GetComponent<Text>()!.Value));
        var ys = hud.pickupDisplayList.Select(p => p.objectPickedUp.GetComponent<RectTransform>()!.AnchoredPosition.Y).ToList();
        var h = hud.coinLabelTemplate!.SizeDelta.Y;
        // Measured from the template's place, each newer label sits 0.4 of a label height below
        // the one before, so neighbours overlap a little.
        Assert.Equal([0f, -0.4f * h, -0.8f * h], ys.Select(y => y - hud.coinLabelTemplate.AnchoredPosition.Y).ToList());
        // The first label is now 4.2 seconds old and the other two 3.2, and only the first has
        // gone: a label's life lies between those ages.
        f.Seconds(3.2);
        Assert.Equal(2, hud.pickupDisplayList.Count);
        GameManager.Instance.setGameState(GameState.SaveMe);
        // No frame runs between the change of state and this check, so leaving play has to clear
        // the labels at once.
        Assert.Empty(hud.pickupDisplayList);
    }

    [Fact]
    public void The_white_fade_covers_the_screen_over_five_seconds_while_the_hud_fades_away_and_back()
    {
        var f = new StoryFixture(hud: true);
        var hud = f.Hud!;
        var finished = 0;
        hud.fadeEffect(true, () => finished++);
        // Halfway through, the HUD is already fully faded while the white is still partial, and
        // the callback must not have come yet.
        f.Seconds(2.5);
        Assert.Equal(0f, hud.canvasGroup!.Alpha, 2);
        Assert.InRange(hud.fadeImage!.Color.A, 0.2f, 0.9f);
        Assert.Equal(0, finished);
        f.Seconds(2.7);
        // The count shows that the callback came once for this fade; a second call would make it
        // 2.
        Assert.Equal(1, finished);
        Assert.Equal(1f, hud.fadeImage.Color.A, 2);
        // The fade picture lies over the HUD and is not dimmed by the HUD's own fading.
        Assert.Equal(1f, CanvasGroup.AlphaOf(hud.fadeImage.Transform), 2);
        // The picture covers the screen, so as a raycast target it would take the taps meant for
        // the buttons beneath.
        Assert.False(hud.fadeImage.RaycastTarget);

        hud.fadeEffect(false, () => finished++);
        f.Seconds(5.2);
        Assert.Equal(2, finished);
        Assert.Equal(0f, hud.fadeImage.Color.A, 2);
        Assert.Equal(1f, hud.canvasGroup.Alpha, 2);
    }

    [Theory]
    [InlineData(9999, 0)]
    [InlineData(10000, 1)]
    [InlineData(33000, 2)]
    [InlineData(50000, 3)]
    public void The_star_meter_fills_against_the_three_thresholds(int score, int stars)
    {
        var f = new StoryFixture(hud: true);
        var meter = GameObject.Find("Star Meter")!.GetComponent<StarMeterHandler>()!;
        Assert.Equal(55000f, meter.maxNumberOfStars, 1);
        StoryStats.Instance.modifyCurrentCoins(score, true, false);
        // The bar fills against 55000, not against the last star: 33000 gives 0.6, and 50000 earns
        // all three stars at about 0.91.
        Assert.Equal(score / 55000f, meter.starMeterSlider!.Value, 4);
        var coloured = new[] { meter.leftStar, meter.middleStar, meter.rightStar }.Count(s => s!.Color == meter.starReceivedColor);
        Assert.Equal(stars, coloured);
        // Digit grouping follows the machine's culture; turning no-break spaces into commas on
        // both sides lets cultures that group with them pass.
        Assert.Equal($"{score:N0} coins".Replace("\u00a0", ","), meter.coinMeterScore!.Value.Replace("\u00a0", ","));
    }

    [Fact]
    public void A_zero_third_threshold_leaves_the_meter_and_its_markers_finite()
    {
        var f = new StoryFixture(hud: true);
        var meter = GameObject.Find("Star Meter")!.GetComponent<StarMeterHandler>()!;
        // With thresholds of zero the meter has no range to divide by, and 10 / 0 would be
        // infinite in floating point. A full bar is expected instead, with a finite place for the
        // marker.
        meter.setThresholds(Vector3.Zero);
        StoryStats.Instance.modifyCurrentCoins(10, true, false);
        Assert.True(float.IsFinite(meter.starMeterSlider!.Value));
        Assert.Equal(1f, meter.starMeterSlider.Value);
        Assert.True(float.IsFinite(meter.rightStarMarker!.AnchoredPosition.X));
    }

    [Theory]
    [InlineData(GameMode.Story, true)]
    [InlineData(GameMode.Endless, false)]
    public void The_top_panel_shows_the_keys_in_story_and_the_distance_in_endless(GameMode mode, bool keys)
    {
        var f = new StoryFixture(mode, hud: true);
        f.Episode.numberOfChestKeys = 3;
        var panel = GameObject.Find("Top Panel")!.GetComponent<HUDTopPanelManager>()!;
        f.Run();
        Assert.Equal(keys, panel.numberOfKeysText!.GameObject.ActiveSelf);
        Assert.Equal(!keys, panel.distanceText!.GameObject.ActiveSelf);
        f.Seconds(1);
        // A second at the start speed of 18 comes to less than 20 m, and the pattern accepts 10 to
        // 19 as whole metres.
        if (!keys) Assert.Matches("^1[0-9] m$", panel.distanceText.Value);
        StoryStats.Instance.setLives(4);
        Assert.Equal("4", panel.numberOfLivesText!.Value);
    }

    [Fact]
    public void The_challenge_panel_works_without_an_assigned_board_and_counts_down_friend_by_friend()
    {
        var f = new StoryFixture(GameMode.Endless, hud: true);
        // With no board assigned, board() has to make one and store it, which the Same check below
        // confirms.
        GameManager.Instance.challengeBoard = null;
        StoryStats.Instance.setChallenges("");
        var board = ChallengeHUD.board();
        Assert.Same(board, GameManager.Instance.challengeBoard);
        board.addChallenge("Ada", "1", "", 800, 0, new DateTime(2026, 1, 2));
        board.addChallenge("Bo", "2", "", 500, 0, new DateTime(2026, 1, 2));
        board.addChallenge("Bo", "2", "", 400, 0, new DateTime(2026, 1, 2));
        // Bo's later 400 neither replaces his 500 nor adds a third entry, and the list runs from
        // the lowest score up, so the nearest friend is met first.
        Assert.Equal([500, 800], board.getChallenges(0).Select(c => c.score));

        var challenge = GameObject.Find("Challenge")!.GetComponent<ChallengeHUD>()!;
        challenge.sortedChallengeListByScore = board.getChallenges(0);
        challenge.challengeIndex = 0;
        challenge.configureChallengerPanel();
        Assert.Equal("Bo", challenge.label!.Value);
        // Drawing level leaves 0 to go but does not beat Bo; it takes 501 to move on to Ada, with
        // 800 - 501 = 299 left.
        LevelManager.Instance.setScore(500);
        f.Step();
        Assert.Equal("0", challenge.score!.Value);
        LevelManager.Instance.setScore(501);
        f.Step(2);
        Assert.Equal("Ada", challenge.label.Value);
        Assert.Equal("299", challenge.score.Value);
        Assert.Equal(ChallengeStatus.Completed, board.getChallenges(0)[0].status);
        Assert.Contains("\"challengeList\"", StoryStats.Instance.getChallenges());
        // Reading the board back from the save shows that Bo's completion was stored: of the two
        // challenges, only Ada's is still unstarted.
        Assert.Equal(1, ChallengeBoard.FromSaveHub().getNumberOfUnstartedChallenges(0));
    }

    [Theory]
    [InlineData(GameMode.Endless, true)]
    [InlineData(GameMode.Story, false)]
    public void Friends_scores_arriving_from_the_social_network_become_endless_challenges_shown_with_the_challengers_portrait(GameMode mode, bool shown)
    {
        var f = new StoryFixture(mode, hud: true);
        GameManager.Instance.challengeBoard = null;
        StoryStats.Instance.setChallenges("");
        using var folder = new Racer.Game.Tests.Core.TempFolder();
        var file = Path.Combine(folder.Path, LocalSocialNetworkClient.FILE_NAME);
        File.WriteAllText(file, """
            {
              "me": { "id": "100", "first_name": "Alex" },
              "friends": [ { "id": "200", "first_name": "Sam" }, { "id": "300", "first_name": "Kim" } ],
              "scores": [ { "user": { "id": "100" }, "score": 50 }, { "user": { "id": "200" }, "score": 1200 }, { "user": { "id": "300" }, "score": 700 } ]
            }
            """);
        var social = SocialNetworkManager.Instance;
        social.Client = new LocalSocialNetworkClient(file);
        var challenge = GameObject.Find("Challenge")!.GetComponent<ChallengeHUD>()!;

        social.CallSocialInit();
        f.Step();

        Assert.Equal(shown, challenge.hasChallenger);
        // The file holds three scores, but the player's own 50 must not become a challenge, which
        // leaves Sam and Kim.
        Assert.Equal(shown ? 2 : 0, ChallengeHUD.board().getNumberOfUnstartedChallenges(0));
        if (!shown) return;
        // Kim's 700 is the lower score and so comes first, whatever the order in the file; with no
        // score yet, the whole 700 is still to go.
        Assert.Equal(("Kim", "700"), (challenge.label!.Value, challenge.score!.Value));
        Assert.Same(social.friendImages["300"], challenge.portrait!.GetComponent<Image>()!.Sprite);
        LevelManager.Instance.setScore(701);
        f.Step(2);
        Assert.Equal("Sam", challenge.label.Value);
        Assert.Same(social.friendImages["200"], challenge.portrait.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// A loaded configuration decides by itself, even against the stored text. Without one the
    /// stored text is read, and broken or empty text counts as not having chosen the network.
    /// </summary>
    [Theory]
    [InlineData(null, "{\"usesSocialNetwork\":true}", true)]
    [InlineData(null, "{not json", false)]
    [InlineData(null, "", false)]
    [InlineData(false, "{\"usesSocialNetwork\":true}", false)]
    [InlineData(true, "", true)]
    public void A_run_meets_the_friends_of_a_player_who_chose_the_social_network_even_before_the_records_are_read(bool? loaded, string stored, bool expected)
    {
        // Built only for the fresh engine and game state it sets up, so it must come before the
        // configuration and the stored text are set.
        _ = new StoryFixture(GameMode.Endless);
        GameManager.Instance.playerConfiguration = loaded is { } uses ? new PlayerConfiguration { usesSocialNetwork = uses } : null;
        Racer.Platform.Storage.Prefs.SetString(PlayerStatsManager.PLAYER_CONFIGURATION_KEY, stored);
        Assert.Equal(expected, ChallengeHUD.PlayerChoseSocialNetwork());
    }

    [Fact]
    public void An_unreadable_challenge_text_gives_an_empty_board()
    {
        var f = new StoryFixture();
        StoryStats.Instance.setChallenges("{not json");
        // Text that cannot be parsed must give a usable board with no challenges, not an exception
        // when a run starts.
        Assert.Empty(ChallengeBoard.FromSaveHub().challengeList);
    }
}
