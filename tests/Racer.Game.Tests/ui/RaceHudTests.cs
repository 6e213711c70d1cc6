/*
 * Checks the race HUD by calling its methods directly and reading back texts, object visibility
 * and runner state. Each test starts with `Hud()`, which makes a fresh engine and race session.
 * Tests about results then call `Runners()`, which swaps the session's runner list for named
 * offline ones. Time passes only when a test runs frames or hands a step length to the HUD.
 * `RaceSession.Current`, `GameManager.Instance` and `DeveloperRace` are reached statically, so the
 * fresh start must come before anything else touches them.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Tests.Runner;
using Racer.Game.Ui;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Ui;

/// <summary>The race HUD as its scene lays it out: the countdown, the distance text, the results it receives and the finish order.</summary>
public sealed class RaceHudTests
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// Taken from the HUD's own constant, so the expected strings below spell out only the digits
    /// and padding.
    /// </summary>
    private const string Meters = HUDMultiplayer.meterString;

    /// <summary>
    /// Localization is initialized before the session is built, and one frame runs before the HUD
    /// is handed over. The runner that `Build` also returns is dropped, since no test here needs
    /// it.
    /// </summary>
    private static (Engine Engine, HUDMultiplayer Hud) Hud()
    {
        var engine = Fresh.Start();
        LocalizationManager.Instance.initialize();
        var (_, hud) = RaceSessionBuilder.Build();
        engine.RunFrames(1, Frame);
        return (engine, hud);
    }

    /// <summary>Runners with network ids in an offline room, named as given, each a plain race state.</summary>
    private static List<PlayerRace> Runners(params string[] names)
    {
        // The session gets the same objects that are returned, so a test can set a place on a
        // runner and the HUD's static methods will see it. Call this after `Hud()`, and clear
        // first, so that only the named runners take part.
        var list = OfflineRunners.Make(names);
        RaceSession.Current.Runners.Clear();
        RaceSession.Current.Runners.AddRange(list);
        return list;
    }

    /// <summary>
    /// 7 is padded with four spaces, while 1,000 to 9,999 fill all five characters because the
    /// comma takes one. A negative distance gives five blanks, not a minus sign.
    /// </summary>
    [Theory]
    [InlineData(0, "    0")]
    [InlineData(7, "    7")]
    [InlineData(999, "  999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234, "1,234")]
    [InlineData(9999, "9,999")]
    [InlineData(-3, "     ")]
    public void The_distance_fills_five_characters_from_the_right(int metres, string expected)
    {
        var (_, hud) = Hud();
        hud.UpdateDistanceRemainingCharArray(metres);
        Assert.Equal(expected, new string(hud.distanceRemainingCharArray));
    }

    /// <summary>
    /// 10,000 with its comma needs six characters, one more than the array holds, so the check
    /// reads the finished text instead. 12,345.4 also shows that the fraction is rounded away.
    /// </summary>
    [Theory]
    [InlineData(10_000f, "10,000")]
    [InlineData(12_345.4f, "12,345")]
    [InlineData(1_234_567f, "1,234,567")]
    public void A_distance_too_wide_for_five_characters_is_written_whole(float metres, string expected)
    {
        var (_, hud) = Hud();
        hud.UpdateDistanceRemaining(metres, Frame);
        Assert.Equal(expected + Meters, hud.distanceRemainingText!.Value);
    }

    [Fact]
    public void The_distance_text_changes_at_most_every_half_second_and_at_once_at_the_line()
    {
        var (_, hud) = Hud();
        hud.initializeDistanceRemaining(1250f);
        Assert.Equal("1,250" + Meters, hud.distanceRemainingText!.Value);

        // The first update after initializing is written at once. The next two add up to 0.4 s and
        // are held back; the third makes 0.6 s, past the half second, so 460 appears and 480 and
        // 470 are never shown.
        hud.UpdateDistanceRemaining(500.4f, 0.2f);
        Assert.Equal("  500" + Meters, hud.distanceRemainingText.Value);
        hud.UpdateDistanceRemaining(480f, 0.2f); // too soon
        hud.UpdateDistanceRemaining(470f, 0.2f);
        Assert.Equal("  500" + Meters, hud.distanceRemainingText.Value);
        hud.UpdateDistanceRemaining(460f, 0.2f);
        Assert.Equal("  460" + Meters, hud.distanceRemainingText.Value);

        // The marker exposes a needless write: 459.6 rounds to the 460 already shown, so even
        // after five steps of 0.2 s the text must stay as it is.
        hud.distanceRemainingText.Value = "untouched";
        for (var i = 0; i < 5; i++) hud.UpdateDistanceRemaining(459.6f, 0.2f); // the same rounded value
        Assert.Equal("untouched", hud.distanceRemainingText.Value);
        hud.UpdateDistanceRemaining(0f, 0.01f);
        Assert.Equal("    0" + Meters, hud.distanceRemainingText.Value);
    }

    [Fact]
    public void The_countdown_shows_nothing_at_four_then_three_two_one_and_go()
    {
        var (engine, hud) = Hud();
        var started = 0;
        RaceSession.Current.RunningStarted += () => started++;
        // The waiting message is checked after 3.5 s of frames with no countdown number set; the 4
        // that follows hides it without showing any number.
        engine.RunSeconds(3.5, Frame);
        Assert.True(hud.waitingForPlayersMessage!.GameObject.ActiveSelf);

        hud.SetCountdown(4);
        Assert.False(hud.waitingForPlayersMessage.GameObject.ActiveSelf);
        Assert.False(hud.goMessageText!.GameObject.ActiveSelf);

        hud.SetCountdown(3);
        Assert.Equal(GameState.Countdown, GameManager.Instance.getGameState());
        Assert.Equal("3", hud.goMessageText.Value);
        hud.SetCountdown(2);
        Assert.Equal("2", hud.goMessageText.Value);
        Assert.False(hud.racePosition!.ActiveSelf);
        Assert.Equal(0, started);

        // Goes from 2 straight to 0, so the start must not depend on a 1 having arrived. Only 0
        // raises `RunningStarted` and reveals the race position, both checked as not yet done at
        // 2.
        hud.SetCountdown(0);
        Assert.Equal(1, started);
        Assert.Equal(LocalizationManager.Instance.getText("GO"), hud.goMessageText.Value);
        Assert.True(hud.raceHasStarted);
        Assert.True(hud.racePosition.ActiveSelf);
        engine.RunSeconds(1.6, Frame);
        Assert.False(hud.goMessageText.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(RacePosition.FIRST_PLACE, "<size=160%>1</size>st")]
    [InlineData(RacePosition.FOURTH_PLACE, "<size=160%>4</size>th")]
    [InlineData(RacePosition.DEFEAT, "DEFEAT")]
    public void The_place_text_fills_its_key_with_the_number_size(RacePosition place, string expected)
    {
        var (_, hud) = Hud();
        hud.updateRacePosition(place);
        Assert.Equal(expected, hud.racePositionText!.Value);
    }

    [Fact]
    public void A_results_message_places_the_runners_up_to_the_first_empty_place_and_the_rest_lose()
    {
        Hud();
        var runners = Runners("Ava", "Ben", "Cat", "Dan", "Decoy");
        runners[4].isDecoy = true;
        int Id(int i) => runners[i].View!.ViewId;

        // Cat is first and Ava second, then the 0 ends the list. Ben's id after it is ignored, so
        // he is defeated just like Dan, who is not listed. The decoy keeps its unset place and is
        // not marked as having received one.
        HUDMultiplayer.SetPlayerRacePositions([Id(2), Id(0), 0, Id(1)]);

        Assert.Equal(
            [RacePosition.SECOND_PLACE, RacePosition.DEFEAT, RacePosition.FIRST_PLACE, RacePosition.DEFEAT, RacePosition.NOT_SET_1],
            runners.Select(r => r.raceFinalPosition));
        Assert.All(runners.Take(4), r => Assert.True(r.raceFinalPositionReceivedFromMaster));
        Assert.False(runners[4].raceFinalPositionReceivedFromMaster);
    }

    [Fact]
    public void The_finish_order_lists_places_then_runners_without_one_then_leavers()
    {
        Hud();
        // Zed stands before Ava in the list but finishes second, so the order must come from the
        // places. Ben is defeated and Cat has no place set; both follow with a null time, and the
        // leaver comes last.
        var runners = Runners("Zed", "Ava", "Ben", "Cat");
        (runners[0].raceFinalPosition, runners[0].raceDuration) = (RacePosition.SECOND_PLACE, 91.5f);
        (runners[1].raceFinalPosition, runners[1].raceDuration) = (RacePosition.FIRST_PLACE, 88.25f);
        runners[2].raceFinalPosition = RacePosition.DEFEAT;
        RaceSession.Current.Leavers.Add(new RacePositionAndCP("Gone", RacePosition.DEFEAT, 0, false, null, null));

        Assert.Equal<(string, float?)>([("Ava", 88.25f), ("Zed", 91.5f), ("Ben", null), ("Cat", null), ("Gone", null)], HUDMultiplayer.BuildFinishOrder());
    }

    [Fact]
    public void Only_the_first_results_message_counts_and_the_finish_order_is_reported_once()
    {
        var (engine, hud) = Hud();
        var runners = Runners("Ava", "Ben");
        runners[0].raceDuration = 82f;
        runners[1].raceDuration = 81f;
        DeveloperRace.Request(PlayMode.PlayAgainstOnePlayer, null, exitWhenBackAtMenu: false);
        hud.displayResultsAndEmotesScreen(0.5f);

        hud.RaceResultsTwoPlayers(runners[1].View!.ViewId, runners[0].View!.ViewId);
        // Swaps the two runners. If it were applied, Ava would be first; instead it only raises
        // the message count to 2, and the report keeps two lines, not four.
        hud.RaceResultsTwoPlayers(runners[0].View!.ViewId, runners[1].View!.ViewId);
        engine.RunSeconds(1, Frame);

        Assert.Equal(2, hud.ResultsMessages);
        Assert.Equal(["result 1 Ben 81.00", "result 2 Ava 82.00"], DeveloperRace.ResultLines);
        Assert.Equal(RacePosition.FIRST_PLACE, runners[1].raceFinalPosition);
        Assert.True(hud.resultScreen!.ActiveSelf);
        Assert.Equal(GameState.Menu, GameManager.Instance.getGameState());
    }
}
