using Racer.Game.Race;
using Racer.Integration.Tests.Net;

namespace Racer.Integration.Tests.Session;

/// <summary>Races between game clients over the room server, each client with its own engine in this process, on the shortest map.</summary>
[Collection(NetCollection.Name)]
public sealed class RaceTests
{
    private const int MainMenu = 4;
    private const string Map = "Tutorial2";

    private static void Play(GameClient c, int mode, string map = Map) => c.Play(mode, map);

    private static bool InRace(GameClient c) => c.InRace();

    private static string Steps(GameClient c) => c.CountdownSteps();

    private static string Results(GameClient c) => c.Results();

    private static int Scene(GameClient c) => c.ActiveScene();

    private static void JoinInTurn(SessionHarness h, int mode, params GameClient[] clients)
    {
        foreach (var c in clients)
        {
            Play(c, mode);
            h.Pump(() => c.InRoom(), $"{c} is in a room");
        }
        h.Pump(() => clients.All(InRace), "the race scene loads for everyone");
    }

    [Theory]
    [InlineData(1, "result 1 Ava \\d+\\.\\d\\d")]
    [InlineData(6, "result [12] (Ava|\\w+) \\d+\\.\\d\\d\\|result [12] (Ava|\\w+) (\\d+\\.\\d\\d|-)")]
    public void An_offline_race_runs_to_its_finish_on_its_own_and_goes_back_to_the_menu(int mode, string results)
    {
        using var h = new SessionHarness();
        var ava = h.NewClient("Ava", noBots: false);
        Play(ava, mode);

        h.Pump(() => Results(ava).Length > 0, "the race's finish order", 120);
        Assert.Matches($"^{results}$", Results(ava));
        Assert.Equal("4,3,2,1,0", Steps(ava));
        h.Pump(() => Scene(ava) == MainMenu, "back at the menu", 60);
    }

    [Fact]
    public void Two_players_get_the_countdown_and_the_grid_alike_and_finish_with_one_results_message()
    {
        using var h = new SessionHarness();
        var ava = h.NewClient("Ava");
        var ben = h.NewClient("Ben");
        JoinInTurn(h, 2, ava, ben);

        h.Pump(() => Steps(ava).EndsWith(",0") && Steps(ben).EndsWith(",0"), "the countdown reaches GO on both");
        Assert.Equal("4,3,2,1,0", Steps(ava));
        Assert.Equal("4,3,2,1,0", Steps(ben));
        Assert.Equal(4, ava.ReadyCopies()); // two runners on each of two clients
        var grid = ava.Grid();
        Assert.Matches(@"^Ava@-?2/0,Ben@-?2/0$", grid);
        Assert.Equal(grid, ben.Grid());
        Assert.NotEqual(grid.Split(',')[0][3..], grid.Split(',')[1][3..]);

        h.Pump(() => Results(ava).Length > 0 && Results(ben).Length > 0, "both report the finish order", 120);
        Assert.Equal(Results(ava), Results(ben));
        Assert.Matches(@"^result 1 (Ava|Ben) \d+\.\d\d\|result 2 (Ava|Ben) (\d+\.\d\d|-)$", Results(ava));
        h.Pump(() => Scene(ava) == MainMenu && Scene(ben) == MainMenu, "both are back at the menu", 60);
        Assert.Equal(1, ava.ResultsMessages());
        Assert.Equal(1, ben.ResultsMessages());
    }

    [Fact]
    public void Race_calls_from_a_player_who_is_not_the_master_are_ignored()
    {
        using var h = new SessionHarness();
        var ava = h.NewClient("Ava");
        var ben = h.NewClient("Ben");
        JoinInTurn(h, 2, ava, ben);

        ben.ForgeRaceCalls();
        h.Pump(() => Steps(ava).EndsWith(",0") && Steps(ben).EndsWith(",0"), "the master's countdown reaches GO");

        foreach (var c in new[] { ava, ben })
        {
            Assert.Equal("4,3,2,1,0", Steps(c));
            Assert.Equal(0, c.ResultsMessages());
        }
    }

    /// <summary>Ava, the master, and Ben in a race of two that has started.</summary>
    private static (GameClient Ava, GameClient Ben) AvaAndBenRacing(SessionHarness h)
    {
        var ava = h.NewClient("Ava");
        var ben = h.NewClient("Ben");
        JoinInTurn(h, 2, ava, ben);
        // Both are in the race's room for good: from here each frame's messages are in before the next frame.
        h.Settling = true;
        h.Pump(() => Steps(ava).EndsWith(",0") && Steps(ben).EndsWith(",0"), "the race starts");
        Assert.True(ava.IsMaster());
        return (ava, ben);
    }

    /// <summary>
    /// Ben keeps his runner at the start, telling everyone where it stands, until Ava has run most of the way; then he
    /// puts it 5 m ahead of her and runs on from there. The master refuses his claims (one warning, the rest folded) and
    /// keeps its copy of his runner where it was: Ava wins, Ben does not finish, the race completes.
    /// </summary>
    [Fact]
    public void A_runner_put_ahead_of_the_leader_where_it_never_ran_does_not_win()
    {
        using var h = new SessionHarness();
        var (ava, ben) = AvaAndBenRacing(h);
        h.Run(0.2);
        ben.HoldRunner(true);
        h.Pump(() => ava.OwnRemaining() < 300f, "Ava runs most of the way", 90);

        ben.HoldRunner(false);
        var refusedBefore = ava.WarningsWith("positionSynchronizationRPC from actor");
        Assert.Equal(0, refusedBefore);
        ben.PutRunnerAheadOfTheOther(5f);
        h.Pump(() => ava.WarningsWith("positionSynchronizationRPC from actor") == 1, "the master refuses the claim");
        h.Pump(() => Results(ava).Length > 0, "the race completes", 120);
        Assert.Matches(@"^result 1 Ava \d+\.\d\d\|result 2 Ben -$", Results(ava));
    }

    /// <summary>
    /// Ben's client sends a hundred card calls a second. The master places only the mines his runner's power pays for,
    /// the server charges Ben for the master's answers and puts him out, and Ava keeps her room and her race.
    /// </summary>
    [Fact]
    public void A_flood_of_card_calls_makes_only_the_paid_cards_and_the_server_keeps_the_master()
    {
        using var h = new SessionHarness();
        var (ava, ben) = AvaAndBenRacing(h);
        var start = h.GameSeconds;

        ben.FloodCardCalls("cardTripMineMasterRPC", 3);
        h.Pump(() => !ben.InRoom(), "the server puts the flooder out", 40);
        var seconds = h.GameSeconds - start;
        // Ten points, three into debt and the refill (one point a second), three a mine.
        Assert.InRange(ava.Count<Racer.Game.Cards.Objects.TripMine>(), 1, (int)((10 + 3 + seconds) / 3));
        Assert.True(ava.InRoom() && ava.IsMaster());
        // A thousand refused calls: a warning and a count every five seconds.
        Assert.InRange(ava.WarningsWith("cardTripMineMasterRPC"), 1, (int)(seconds / 5) + 2);
        h.Pump(() => Results(ava).Length > 0, "Ava's race completes", 120);
        Assert.Matches(@"^result 1 Ava \d+\.\d\d\|result 2 Ben -$", Results(ava));
    }

    /// <summary>
    /// Over slow, uneven, lossy links (about a tenth of a second each way in game time, give or take two thirds, and one
    /// packet in twenty lost and sent again) every claim of both honest runners is taken and both clients see the same finish.
    /// </summary>
    [Fact]
    public void Honest_runners_on_slow_lossy_links_are_never_refused()
    {
        var link = new Racer.Net.Transport.LinkConditions(DelayMs: 12, JitterMs: 8, LossPercent: 5);
        using var h = new SessionHarness();
        var ava = h.NewClient("Ava", link: link);
        var ben = h.NewClient("Ben", link: link);
        JoinInTurn(h, 2, ava, ben);
        h.Pump(() => Results(ava).Length > 0 && Results(ben).Length > 0, "both report the finish order", 120);
        Assert.Matches(@"^result 1 (Ava|Ben) \d+\.\d\d\|result 2 (Ava|Ben) (\d+\.\d\d|-)$", Results(ava));
        Assert.Equal(Results(ava), Results(ben));
        Assert.All(new[] { ava, ben }, c => Assert.Equal(0, c.WarningsWith("refused")));
    }

    [Fact]
    public void When_the_master_leaves_mid_race_the_other_takes_over_and_the_race_completes()
    {
        using var h = new SessionHarness();
        var ava = h.NewClient("Ava");
        var ben = h.NewClient("Ben");
        JoinInTurn(h, 2, ava, ben);
        Assert.True(ava.IsMaster());
        h.Pump(() => Steps(ben).EndsWith(",0"), "the race starts");
        h.Run(5);

        ava.LeaveRoom();
        h.Pump(() => ben.IsMaster(), "Ben is the master");
        Assert.Equal("IN_PROGRESS", ben.RaceStatus());

        h.Pump(() => Results(ben).Length > 0, "Ben's race completes", 120);
        Assert.Matches(@"^result 1 Ben \d+\.\d\d\|result 2 Ava -$", Results(ben));
        Assert.Equal("", Results(ava));
        h.Pump(() => Scene(ben) == MainMenu, "Ben is back at the menu", 60);
    }

    [Fact]
    public void A_master_paused_mid_race_hands_the_race_over()
    {
        using var h = new SessionHarness();
        var ava = h.NewClient("Ava");
        var ben = h.NewClient("Ben");
        JoinInTurn(h, 2, ava, ben);
        h.Pump(() => Steps(ben).EndsWith(",0"), "the race starts");

        ava.Pause(true);
        h.Pump(() => ben.IsMaster() && !ava.IsMaster(), "Ben is the master");
        Assert.True(ava.InRoom());
        Assert.Equal("IN_PROGRESS", ben.RaceStatus());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_partner_who_leaves_before_being_ready_does_not_stall_the_countdown(bool leaverIsMaster)
    {
        using var h = new SessionHarness();
        var ava = h.NewClient("Ava");
        var ben = h.NewClient("Ben");
        var leaver = leaverIsMaster ? ava : ben;
        var stayer = leaverIsMaster ? ben : ava;
        foreach (var c in new[] { ava, ben })
        {
            if (c == leaver) c.LeaveWhenRaceLoads();
            Play(c, 8, "Forest");
            h.Pump(() => c.InRoom(), $"{c} is in a room");
        }

        h.Pump(() => InRace(stayer) && !leaver.InRoom(), "the leaver has gone");
        h.Pump(() => Steps(stayer) == "4,3,2,1,0", "the countdown comes for the one who stayed");
        Assert.True(stayer.IsMaster());
    }
}
