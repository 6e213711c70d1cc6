using Racer.Integration.Tests.Net;

namespace Racer.Integration.Tests.Session;

/// <summary>Game clients find each other's rooms through the room server, each in its own sandbox.</summary>
[Collection(NetCollection.Name)]
public sealed class MatchmakingTests
{
    private const int MainMenu = 4;
    private const int Matchmaking = 2;

    private static bool In(GameSandbox c) => c.Call<bool>(nameof(SandboxDriver.InRoom));

    private static string Room(GameSandbox c) => c.Call<string>(nameof(SandboxDriver.RoomName));

    private static int Players(GameSandbox c) => c.Call<int>(nameof(SandboxDriver.PlayerCount));

    private static int Scene(GameSandbox c) => c.Call<int>(nameof(SandboxDriver.ActiveScene));

    private static string Prop(GameSandbox c, string key) => c.Call<string>(nameof(SandboxDriver.RoomProperty), key);

    private static void Play(GameSandbox c, int mode, string map = "") => c.Call(nameof(SandboxDriver.Play), mode, map);

    private static void JoinInTurn(SessionHarness h, int mode, params GameSandbox[] clients)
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
        h.Pump(() => Players(ava) == 2 && Players(ben) == 2, "both see two players");

        Assert.Equal(Room(ava), Room(ben));
        foreach (var key in new[] { "Map", "League", "Seed", "Mode" })
        {
            Assert.NotEqual("", Prop(ava, key));
            Assert.Equal(Prop(ava, key), Prop(ben, key));
        }
        Assert.Equal("3", Prop(ben, "League"));
        Assert.Equal("2", Prop(ben, "Mode"));
        Assert.InRange(int.Parse(Prop(ben, "Seed")), 0, 777776);
        h.Pump(() => ava.Call<string>(nameof(SandboxDriver.Positions)) == "1=1,2=2" && ben.Call<string>(nameof(SandboxDriver.Positions)) == "1=1,2=2",
            "both places are handed out");
        Assert.Equal("Ava,Ben", ava.Call<string>(nameof(SandboxDriver.RowNames)));
        Assert.Equal("Ben,Ava", ben.Call<string>(nameof(SandboxDriver.RowNames)));

        h.Pump(() => Scene(ava) != Matchmaking && Scene(ben) != Matchmaking, "the race scene loads for both");
        Assert.Equal(Scene(ava), Scene(ben));
        Assert.NotEqual(MainMenu, Scene(ava));
        Assert.False(ava.Call<bool>(nameof(SandboxDriver.RoomIsOpen)));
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
        h.Run(1);

        Assert.NotEqual(Room(a), Room(b));
        Assert.Equal(1, Players(a));
        Assert.Equal(1, Players(b));
        Assert.Equal(leagueB.ToString(), Prop(b, "League"));
        Assert.Equal(modeB.ToString(), Prop(b, "Mode"));
    }

    [Fact]
    public void A_search_that_finds_nobody_times_out_back_to_the_menu()
    {
        using var h = new SessionHarness(speed: 20);
        var ava = h.NewClient("Ava", noBots: false);
        ava.Call(nameof(SandboxDriver.RemoveBotAccounts));

        Play(ava, 2);
        h.Pump(() => In(ava), "Ava has a room");
        h.Run(25);
        Assert.Equal(Matchmaking, Scene(ava));
        Assert.False(ava.Call<bool>(nameof(SandboxDriver.PopupShown)));

        h.Pump(() => Scene(ava) == MainMenu, "the search times out", 10);
        Assert.True(ava.Call<bool>(nameof(SandboxDriver.PopupShown)));
        Assert.Equal(ava.Call<string>(nameof(SandboxDriver.Text), "MULTI_TIME_OUT"), ava.Call<string>(nameof(SandboxDriver.PopupText)));
        Assert.Equal("Error code: 505", ava.Call<string>(nameof(SandboxDriver.PopupCode)));
        Assert.Equal("Menu", ava.Call<string>(nameof(SandboxDriver.GameState)));
    }

    [Fact]
    public void A_master_paused_during_matchmaking_puts_the_others_out_of_the_room()
    {
        using var h = new SessionHarness();
        var ava = h.NewClient("Ava");
        var ben = h.NewClient("Ben");
        JoinInTurn(h, 14, ava, ben);
        h.Pump(() => Players(ava) == 2, "Ava sees Ben");

        ava.Call(nameof(SandboxDriver.Pause), true);
        h.Pump(() => Scene(ava) == MainMenu && Scene(ben) == MainMenu, "both are back at the menu");

        Assert.False(ava.Call<bool>(nameof(SandboxDriver.PopupShown)));
        Assert.True(ben.Call<bool>(nameof(SandboxDriver.PopupShown)));
        Assert.Equal(ben.Call<string>(nameof(SandboxDriver.Text), "MENU_PLAYER_QUIT_GAME"), ben.Call<string>(nameof(SandboxDriver.PopupText)));
        Assert.Equal("Error code: 404", ben.Call<string>(nameof(SandboxDriver.PopupCode)));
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
        h.Pump(() => ava.Call<string>(nameof(SandboxDriver.Positions)) == "1=1,2=2,3=3", "three places are handed out");

        ben.Call(nameof(SandboxDriver.PressBack));
        h.Pump(() => Players(ava) == 2 && Scene(ben) == MainMenu, "Ben has left");
        Assert.Equal("Ben just disconnected.", ava.Call<string>(nameof(SandboxDriver.StatusText)));
        Assert.Equal("Ava,Cat", ava.Call<string>(nameof(SandboxDriver.RowNames)));
        Assert.False(ben.Call<bool>(nameof(SandboxDriver.PopupShown)));

        JoinInTurn(h, 14, dan);
        h.Pump(() => dan.Call<int>(nameof(SandboxDriver.LocalPosition)) != 0 && Players(cat) == 3, "Dan has a place");
        Assert.Equal(2, dan.Call<int>(nameof(SandboxDriver.LocalPosition)));
        h.Pump(() => cat.Call<string>(nameof(SandboxDriver.Positions)) == "1=1,3=3,4=2", "everyone sees the places");
    }

    [Fact]
    public void When_the_master_leaves_during_matchmaking_the_next_one_takes_over_the_bot_filling()
    {
        using var h = new SessionHarness();
        var ava = h.NewClient("Ava", noBots: false);
        var ben = h.NewClient("Ben", noBots: false);
        JoinInTurn(h, 14, ava, ben);
        h.Pump(() => Players(ben) == 2, "Ben sees Ava");
        // Past the first filling: only the master keeps filling (here it finds no bot to add and tries again later).
        h.Run(13);
        Assert.True(ava.Call<bool>(nameof(SandboxDriver.FillingBots)));
        Assert.False(ben.Call<bool>(nameof(SandboxDriver.FillingBots)));

        ava.Call(nameof(SandboxDriver.PressBack));
        h.Pump(() => ben.Call<bool>(nameof(SandboxDriver.IsMaster)), "Ben is the master");

        Assert.True(ben.Call<bool>(nameof(SandboxDriver.FillingBots)));
        Assert.True(ben.Call<bool>(nameof(SandboxDriver.BackButtonUsable)));
        Assert.Equal(2, ben.Call<int>(nameof(SandboxDriver.LocalPosition)));
    }
}
