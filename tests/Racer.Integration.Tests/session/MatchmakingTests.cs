/*
 * Drives real game clients against a room server to check how they find, share, lose and inherit
 * matchmaking rooms. Each test builds a SessionHarness, adds clients, sends them searching, then
 * pumps frames until a condition holds and asserts on what each client reports. Clients only
 * advance while the harness steps them, so a state one client has reached may show on another some
 * frames later; that is why waits usually name both sides before the asserts. Time limits are in
 * game seconds, not real ones.
 */
using Racer.Integration.Tests.Net;

namespace Racer.Integration.Tests.Session;

/// <summary>Game clients find each other's rooms through the room server, each in its own sandbox.</summary>
[Collection(NetCollection.Name)]
public sealed class MatchmakingTests
{
    /// <summary>
    /// Scene numbers, compared with ActiveScene only; the 2 and 14 passed to Play are play modes
    /// and unrelated to them.
    /// </summary>
    private const int MainMenu = 4;
    private const int Matchmaking = 2;

    private static bool In(GameClient c) => c.InRoom();

    private static string Room(GameClient c) => c.RoomName();

    private static int Players(GameClient c) => c.PlayerCount();

    private static int Scene(GameClient c) => c.ActiveScene();

    private static string Prop(GameClient c, string key) => c.RoomProperty(key);

    private static void Play(GameClient c, int mode, string? map = "") => c.Play(mode, map);

    /// <summary>
    /// Waits for each client to be in a room before the next one searches, so a later client can
    /// find the earlier one's room. The order also fixes who is who: the first client becomes the
    /// master, and places follow the order of joining.
    /// </summary>
    private static void JoinInTurn(SessionHarness h, int mode, params GameClient[] clients)
    {
        foreach (var c in clients)
        {
            Play(c, mode);
            h.Pump(() => In(c), $"{c} is in a room");
        }
    }

    [Fact]
    public void Two_players_of_one_league_meet_in_one_room_and_start_the_same_race()
    {
        using var h = new SessionHarness();
        var ava = h.NewClient("Ava");
        var ben = h.NewClient("Ben");

        JoinInTurn(h, 2, ava, ben);
        // Being in a room is known to the joining client first; the other one's player count
        // catches up later.
        h.Pump(() => Players(ava) == 2 && Players(ben) == 2, "both see two players");

        Assert.Equal(Room(ava), Room(ben));
        foreach (var key in new[] { "Map", "League", "Seed", "Mode" })
        {
            // Two empty values would also compare equal, so presence is checked before equality.
            Assert.NotEqual("", Prop(ava, key));
            Assert.Equal(Prop(ava, key), Prop(ben, key));
        }
        Assert.Equal("3", Prop(ben, "League"));
        Assert.Equal("2", Prop(ben, "Mode"));
        Assert.InRange(int.Parse(Prop(ben, "Seed")), 0, 777776);
        // Each pair is actor number=place, so "1=1,2=2" gives the first to join place 1 and the
        // second place 2.
        h.Pump(() => ava.Positions() == "1=1,2=2" && ben.Positions() == "1=1,2=2",
            "both places are handed out");
        // The rows start with the client's own player, so the two lists differ in order.
        Assert.Equal("Ava,Ben", ava.RowNames());
        Assert.Equal("Ben,Ava", ben.RowNames());

        h.Pump(() => Scene(ava) != Matchmaking && Scene(ben) != Matchmaking, "the race scene loads for both");
        Assert.Equal(Scene(ava), Scene(ben));
        // Leaving the matchmaking scene could also mean being thrown back to the menu; this rules
        // that out.
        Assert.NotEqual(MainMenu, Scene(ava));
        Assert.False(ava.RoomIsOpen());
    }

    [Theory]
    [InlineData(2, 3, 2, 4)] // another league
    [InlineData(2, 3, 8, 3)] // another play mode for as many people
    [InlineData(8, 5, 2, 5)]
    public void Players_of_another_league_or_play_mode_get_their_own_rooms(int modeA, int leagueA, int modeB, int leagueB)
    {
        using var h = new SessionHarness();
        var a = h.NewClient("Ava", leagueA);
        var b = h.NewClient("Ben", leagueB);

        Play(a, modeA);
        h.Pump(() => In(a), "Ava has a room");
        Play(b, modeB);
        h.Pump(() => In(b), "Ben has a room");
        // Thirty more frames, so that a late join into the other room would show in the counts.
        h.Run(1);

        Assert.NotEqual(Room(a), Room(b));
        Assert.Equal(1, Players(a));
        Assert.Equal(1, Players(b));
        Assert.Equal(leagueB.ToString(), Prop(b, "League"));
        Assert.Equal(modeB.ToString(), Prop(b, "Mode"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void A_room_created_without_a_selected_map_carries_one_and_the_race_with_bots_starts_on_it(int mode)
    {
        using var h = new SessionHarness(speed: 20);
        var ava = h.NewClient("Ava", noBots: false);

        Play(ava, mode, map: null);
        h.Pump(() => In(ava), "Ava has a room");
        var map = Prop(ava, "Map");
        Assert.NotEqual("", map);
        Assert.Equal(map, ava.SelectedMap());

        h.Pump(() => Scene(ava) != Matchmaking, "the bots fill the room and the race loads", 40);
        // A failed search leaves the matchmaking scene too, so the race itself is checked and the
        // popup text is put in the failure message.
        Assert.True(ava.InRace(), $"scene {Scene(ava)}, popup '{ava.PopupText()}'");
        Assert.False(ava.PopupShown());
        Assert.Equal(map, ava.SelectedMap());
    }

    [Fact]
    public void A_search_that_finds_nobody_times_out_back_to_the_menu()
    {
        using var h = new SessionHarness(speed: 20);
        var ava = h.NewClient("Ava", noBots: false);
        ava.RemoveBotAccounts();

        // The 30 s time-out runs from the matchmaking screen's start, however long the room takes to come.
        var searching = h.GameSeconds;
        Play(ava, 2);
        h.Pump(() => In(ava), "Ava has a room");
        // Subtracts what the join already took: a room after 2 s leaves 23 s to run. The search is
        // then 25 s old, and the 10 s wait below spans the time-out at 30.
        h.Run(25 - (h.GameSeconds - searching));
        Assert.Equal(Matchmaking, Scene(ava));
        Assert.False(ava.PopupShown());

        h.Pump(() => Scene(ava) == MainMenu, "the search times out", 10);
        Assert.True(ava.PopupShown());
        Assert.Equal(ava.Text("MULTI_TIME_OUT"), ava.PopupText());
        Assert.Equal("Error code: 505", ava.PopupCode());
        Assert.Equal("Menu", ava.GameState());
    }

    [Fact]
    public void A_master_paused_during_matchmaking_puts_the_others_out_of_the_room()
    {
        using var h = new SessionHarness();
        var ava = h.NewClient("Ava");
        var ben = h.NewClient("Ben");
        // Mode 14 takes more than two players, so the room is still waiting when Ava pauses.
        JoinInTurn(h, 14, ava, ben);
        h.Pump(() => Players(ava) == 2, "Ava sees Ben");

        ava.Pause(true);
        h.Pump(() => Scene(ava) == MainMenu && Scene(ben) == MainMenu, "both are back at the menu");

        Assert.False(ava.PopupShown());
        Assert.True(ben.PopupShown());
        Assert.Equal(ben.Text("MENU_PLAYER_QUIT_GAME"), ben.PopupText());
        Assert.Equal("Error code: 404", ben.PopupCode());
    }

    [Fact]
    public void A_player_who_leaves_frees_its_place_for_the_next_one_and_no_place_is_held_twice()
    {
        using var h = new SessionHarness();
        var ava = h.NewClient("Ava");
        var ben = h.NewClient("Ben");
        var cat = h.NewClient("Cat");
        var dan = h.NewClient("Dan");
        JoinInTurn(h, 14, ava, ben, cat);
        h.Pump(() => ava.Positions() == "1=1,2=2,3=3", "three places are handed out");

        ben.PressBack();
        h.Pump(() => Players(ava) == 2 && Scene(ben) == MainMenu, "Ben has left");
        Assert.Equal("Ben just disconnected.", ava.StatusText());
        Assert.Equal("Ava,Cat", ava.RowNames());
        Assert.False(ben.PopupShown());

        JoinInTurn(h, 14, dan);
        // The place reads 0 until one is handed out.
        h.Pump(() => dan.LocalPosition() != 0 && Players(cat) == 3, "Dan has a place");
        Assert.Equal(2, dan.LocalPosition());
        // Dan is the fourth actor but gets Ben's freed place 2, while Cat, actor 3, keeps place 3.
        h.Pump(() => cat.Positions() == "1=1,3=3,4=2", "everyone sees the places");
    }

    [Fact]
    public void When_the_master_leaves_during_matchmaking_the_next_one_takes_over_the_bot_filling()
    {
        // Slow enough that Ben's join, timed by the real network, lands well inside Ava's first 3 s of game time.
        using var h = new SessionHarness(speed: 2);
        var ava = h.NewClient("Ava", noBots: false);
        var ben = h.NewClient("Ben", noBots: false);
        JoinInTurn(h, 14, ava, ben);
        h.Pump(() => Players(ben) == 2, "Ben sees Ava");
        // Ava's first filling adds a bot and the next comes 3 s or more later; Ben, not the master, stops after his first try.
        h.Pump(() => ava.BotCount() == 1 && !ben.FillingBots(), "the first filling is past on both");
        Assert.True(ava.FillingBots());

        ava.PressBack();
        h.Pump(() => ben.IsMaster(), "Ben is the master");

        // Ben's filling had stopped before Ava left, so it can only be running again because he
        // took over.
        Assert.True(ben.FillingBots());
        Assert.True(ben.BackButtonUsable());
        // Becoming master does not move him up to Ava's place 1.
        Assert.Equal(2, ben.LocalPosition());
    }
}
