/*
 * Drives the career profile screen and its statistics list from player records to displayed text.
 * Most tests go through Open, which loads a player, lets the test write records, and only then
 * boots the scene, so the screen is built from finished data. The tests then read the labels,
 * fills and images of the resulting manager. The row shading test needs no player and configures
 * bare rows on a fresh engine.
 */
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Ui;

public sealed class CareerProfileTests
{
    /// <summary>
    /// Runs the callback between loading the player and booting the scene; records written later
    /// would miss the scene's build. The two frames let the new objects start before they are read,
    /// and Single fails the test unless exactly one manager exists.
    /// </summary>
    private static CareerProfileManager Open(Action<PlayerDataManager> records)
    {
        var engine = Players.Start();
        records(Players.Load());
        engine.Scenes.Register(42, "Career Test", CareerProfileScene.Build);
        engine.Scenes.Boot(42);
        engine.RunFrames(2, 1f / 30f);
        return EngineObject.FindObjectsOfType<CareerProfileManager>().Single();
    }

    [Fact]
    public void A_new_player_sees_zero_counts_no_win_rate_and_an_empty_level_one_bar()
    {
        var career = Open(_ => { });

        Assert.Equal("0", career.victories!.Value);
        Assert.Equal("0", career.completedRaces!.Value);
        Assert.Equal("0M", career.distanceRan!.Value);
        // With no races run there is no ratio to show, so the label is expected to hold the
        // localized text instead of a percentage.
        Assert.Equal(LocalizationManager.Instance.getText("STATISTICS_NOT_AVAILABLE"), career.winRate!.Value);
        Assert.Equal("1", career.playerLevel!.Value);
        Assert.Equal(0f, career.xpFill!.RectTransform.SizeDelta.X);
        Assert.StartsWith("0 / ", career.playerExpValue!.Value);
    }

    [Fact]
    public void Eliminations_and_the_win_rate_come_from_the_race_counts()
    {
        var career = Open(d =>
        {
            var s = d.playerStatistics;
            // The win rate divides wins by races run, abandoned ones included: 1 of 3 is 33.3%.
            // Dividing by the 2 completed races would give 50%.
            s.setStatisticData(StatisticDataType.RACES_RUN, 3);
            s.setStatisticData(StatisticDataType.RACES_WON, 1);
            s.setStatisticData(StatisticDataType.RACES_ABANDONED, 1);
            s.setStatisticData(StatisticDataType.RACES_COMPLETED, 2);
            s.setStatisticData(StatisticDataType.DISTANCE_TRAVELED_LIFETIME, 1234567);
        });

        Assert.Equal("1", career.victories!.Value);
        Assert.Equal("2", career.eliminations!.Value);
        Assert.Equal("33.3%", career.winRate!.Value);
        Assert.Equal("1,234,567M", career.distanceRan!.Value);
    }

    [Fact]
    public void The_equipped_emotes_show_their_names_in_words_and_their_faces_and_an_empty_slot_shows_neither()
    {
        var career = Open(d =>
        {
            // The emote is unlocked before it is equipped, and the result of equipping is asserted
            // inside the callback, so a refusal fails here and not later as a blank label on the
            // screen.
            d.playerEmotes.UnlockEmote(EmoteName.HERO_SOPHIA_HURRAY);
            Assert.True(d.playerEmotes.equipEmoteInSlot(EmoteName.HERO_SOPHIA_HURRAY, 0));
        });

        Assert.Equal(LocalizationManager.Instance.getText("EMOTE_NAME_HERO_SOPHIA_HURRAY"), career.emoteNames[0]!.Value);
        // A missing translation could fall back to a key such as EMOTE_NAME_HERO_SOPHIA_HURRAY;
        // the check for an underscore rejects such a raw key even if both sides of the comparison
        // above returned it.
        Assert.DoesNotContain("_", career.emoteNames[0]!.Value);
        var face = career.emotes[0]!.GetComponent<Racer.Platform.Ui.Image>()!;
        Assert.True(face.GameObject.ActiveInHierarchy && face.Enabled && face.Sprite != null, "the first emote's face shows");
        Assert.Equal("", career.emoteNames[1]!.Value);
        Assert.False(career.emotes[1]!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void After_the_second_tutorial_race_s_points_the_career_shows_wood_one_and_the_points_toward_the_next_league()
    {
        var career = Open(d =>
        {
            // The points are granted through the tutorial's own reward method instead of being
            // written to the profile, so the test covers the step from that reward to the league
            // shown.
            var tutorial = new GameObject("Menu Tutorial").AddComponent<Racer.Game.Tutorial.MenuTutorialManager>();
            tutorial.GiveRewardsTutorialResultScreen(MainMenuManager.CP_AFTER_COMPLETED_TUTORIAL, MainMenuManager.XP_RECEIVED_AFTER_TUTORIAL2);
            tutorial.Enabled = false;
        });

        Assert.Equal(League.Wood1, GameManager.Instance.playerProfile!.getCurrentLeague());
        Assert.Equal(LocalizationManager.Instance.getText("LEAGUE_1"), career.leagueText!.Value);
        // The threshold is read from the league table, so a change of the table does not break the
        // test. The label shows the player's whole total against the points Wood2 requires.
        var next = ILeagues.Instance!.getPointsRequired(League.Wood2);
        Assert.Equal($"{MainMenuManager.CP_AFTER_COMPLETED_TUTORIAL} / {next}", career.playerCPValue!.Value);
    }

    [Fact]
    public void Statistic_rows_pair_up_two_light_two_dark()
    {
        Fresh.Start();
        var rows = Enumerable.Range(0, 6).Select(i =>
        {
            var row = new GameObject("Row").AddComponent<StatisticEntryUI>();
            row.propertyBackground = Racer.Platform.Ui.UiFactory.Image(Racer.Platform.Ui.UiFactory.Canvas().Transform, "bg", Vector2.Zero, Vector2.One, Racer.Platform.Rendering.Color.Black);
            row.configureEntry(i, StatisticDataType.RACES_WON, null, 0);
            // True means the dark shade. The expected list follows i / 2: rows 0 and 1 give 0
            // (light), 2 and 3 give 1 (dark), 4 and 5 give 2 (light again).
            return row.propertyBackground.Color == row.darkerBackground;
        }).ToList();

        Assert.Equal([false, false, true, true, false, false], rows);
    }

    [Fact]
    public void The_statistics_list_opens_over_the_block_with_every_statistic_on_three_pages_and_the_distance_counting_up()
    {
        Open(d =>
        {
            d.playerStatistics.setStatisticData(StatisticDataType.RACES_WON, 3);
            d.playerStatistics.setStatisticData(StatisticDataType.RACES_RUN, 4);
            d.playerStatistics.setStatisticData(StatisticDataType.RACES_COMPLETED, 2);
            d.playerStatistics.setStatisticData(StatisticDataType.DISTANCE_TRAVELED_LIFETIME, 12345);
            d.playerProfile.setCompetitivePoints(260, true);
        });
        // Inactive objects must be included because the panel starts hidden. The panel that the
        // button toggles is exactly four parents above a list, so adding or removing a layer in
        // the scene's hierarchy breaks the lookup below.
        var list = EngineObject.FindObjectsOfType<StatisticsMenu>(includeInactive: true);
        var panel = list[0].Transform.Parent!.Parent!.Parent!.Parent!.GameObject;
        Assert.False(panel.ActiveSelf);

        var open = EngineObject.FindObjectsOfType<Racer.Platform.Ui.Button>().Single(static b => b.GameObject.Name == "Statistics List Button");
        open.OnClick.Invoke();
        Engine.Current.RunFrames(2, 1f / 30f);
        Assert.True(panel.ActiveSelf);
        var rows = list.SelectMany(static m => m.rows).ToList();
        // The expected count is the sum of the scene's page definitions, so a statistic added to a
        // page must also get a row.
        Assert.Equal(CareerProfileScene.ListPages.Sum(static p => p.Length), rows.Count);
        Assert.Contains(rows, static r => r.propertyTitle!.Value == LocalizationManager.Instance.getText("STATISTICS_RACES_WON") && r.propertyValue!.Value == "3");
        Assert.Equal("260 CP", list.Single(static m => m.competitivePoints != null).competitivePoints!.Value);

        var meter = panel.GetComponentInChildren<ScoreMeterHandler>()!;
        // After only two frames the meter is still counting and must not show the final distance.
        // The 70 frames below add about 2.3 seconds, enough for the count and both fill animations
        // to finish.
        Assert.DoesNotContain("12,345", meter.scoreText!.Value);
        Engine.Current.RunFrames(70, 1f / 30f);
        Assert.Contains("12,345", meter.scoreText.Value);
        // The fills are shares of the 4 races run: 3 won gives 0.75 and 2 completed gives 0.5,
        // each compared to three decimals.
        Assert.Equal(0.75f, panel.GetComponentInChildren<UIAnimateRadialImage>()!.radialImage!.FillAmount, 3);
        Assert.Equal(0.5f, panel.GetComponentInChildren<UIAnimateFillImage>()!.fillImage!.FillAmount, 3);

        // The same button closes the panel, and does so within the click, so no frame is run
        // before the check.
        open.OnClick.Invoke();
        Assert.False(panel.ActiveSelf);
    }
}
