/*
 * Checks how rooms are found, who may change room and player properties, and how a client is
 * refused or put out. Clients act through the harness, and recorders hold the notices that tell
 * success from failure. Forbidden requests show either as a false return value on the client or,
 * after Settle, as a state that did not change.
 */
using Racer.Platform.Net;

namespace Racer.Integration.Tests.Net;

[Collection(NetCollection.Name)]
public sealed class RoomMatchingTests
{
    private static PropertyTable League(int league) => new() { { "League", league } };

    [Fact]
    public void RandomJoinFindsTheRoomOfTheSameLeagueAndSize()
    {
        using var h = new NetHarness();
        var host = h.NewClient("host");
        h.CreateRoom(host, 2, new PropertyTable { { "League", 5 }, { "Map", "Forest" }, { "Seed", 1234 } });
        var other = h.NewClient("other-league");
        var bigger = h.NewClient("bigger-room");
        var same = h.NewClient("same-league");
        var otherLog = CallbackRecorder.On(other);
        var biggerLog = CallbackRecorder.On(bigger);

        // Each join differs from the open room in one point only, the league (6 instead of 5) or
        // the size (4 instead of 2), so each shows that this point alone rules the room out.
        other.JoinRandomRoom(League(6), 2);
        bigger.JoinRandomRoom(League(5), 4);
        h.Pump(() => otherLog.Has("join random failed NoMatchFound") && biggerLog.Has("join random failed NoMatchFound"), "the mismatched joins fail");
        // A failed random join leaves the client connected and able to try again.
        Assert.True(other.IsConnectedAndReady);

        h.JoinRandom(same, League(5), 2);
        Assert.Equal(host.CurrentRoom!.Name, same.CurrentRoom!.Name);
        Assert.Equal(2, same.CurrentRoom.PlayerCount);
        // The harness lists only League for the lobby, but whoever joins gets all the room's
        // properties.
        Assert.Equal("Forest", same.CurrentRoom.CustomProperties["Map"]);
        Assert.Equal(1234, same.CurrentRoom.CustomProperties["Seed"]);
        Assert.Equal(host.LocalPlayer.ActorNumber, same.MasterActorNumber);
        Assert.False(same.IsMasterClient);
        Assert.Equal([1, 2], same.PlayerList.Select(p => p.ActorNumber));
        Assert.Equal(["host", "same-league"], host.PlayerList.Select(p => p.NickName));
    }

    [Fact]
    public void FullClosedAndHiddenRoomsAreNotJoinedAtRandom()
    {
        using var h = new NetHarness();
        var a = h.NewClient("a");
        h.CreateRoom(a, 2, League(3), name: "duel");
        var b = h.NewClient("b");
        h.JoinRandom(b, League(3), 2);

        var c = h.NewClient("c");
        var cLog = CallbackRecorder.On(c);
        c.JoinRandomRoom(League(3), 2);
        h.Pump(() => cLog.Has("join random failed NoMatchFound"), "a join into the full room fails");
        // A room of this name exists, so the call tries to join it instead of creating one, and
        // fails with "join failed" and not with "join random failed".
        c.JoinOrCreateRoom("duel", new RoomOptions { MaxPlayers = 2 });
        h.Pump(() => cLog.Has("join failed RoomFull"), "a join by name into the full room fails");

        var d = h.NewClient("d");
        h.CreateRoom(d, 4, League(3), name: "closing");
        d.CurrentRoom!.IsOpen = false;
        h.Pump(() => !d.CurrentRoom.IsOpen, "the master's room closes");
        c.JoinRandomRoom(League(3), 4);
        // The first failure left the same line in the log, so Has would be true at once; only the
        // count shows that this second join was answered.
        h.Pump(() => cLog.Lines.Count(l => l == "join random failed NoMatchFound") == 2, "a join into the closed room fails");
        c.JoinOrCreateRoom("closing");
        h.Pump(() => cLog.Has("join failed RoomClosed"), "a join by name into the closed room fails");

        var e = h.NewClient("e");
        // This room is open and has free places, so only its visibility can keep the random join
        // out. The join by name then shows that hidden rooms can still be entered.
        h.CreateRoom(e, 4, League(3), name: "hidden", visible: false);
        c.JoinRandomRoom(League(3), 4);
        h.Pump(() => cLog.Lines.Count(l => l == "join random failed NoMatchFound") == 3, "the hidden room is not found at random");
        c.JoinOrCreateRoom("hidden");
        h.Pump(() => c.InRoom, "the hidden room is joined by name");
        Assert.Equal("hidden", c.CurrentRoom!.Name);

        // b is not the master, so its attempt must leave the room open for a. Settle gives the
        // change time to arrive if it was let through.
        b.CurrentRoom!.IsOpen = false;
        h.Settle();
        Assert.True(a.CurrentRoom!.IsOpen);
    }

    [Fact]
    public void PropertiesAreSeenByEveryoneAndOnlyTheirOwnerSetsThem()
    {
        using var h = new NetHarness();
        var a = h.NewClient("a");
        var b = h.NewClient("b");
        // Set before b is in a room; the values travel with the join, so a can read Hero as soon
        // as b is in.
        b.LocalPlayer.SetCustomProperties(new PropertyTable { { "Hero", 3 }, { "CP", 120 } });
        h.CreateRoom(a, 3, League(1));
        h.JoinRandom(b, League(1), 3);
        var aLog = CallbackRecorder.On(a);
        var bLog = CallbackRecorder.On(b);

        Assert.Equal(3, a.GetPlayer(b.LocalPlayer.ActorNumber)!.CustomProperties["Hero"]);
        // A null value removes the key: CP is gone from the table afterwards, though the notice
        // still shows it as CP=null.
        b.LocalPlayer.SetCustomProperties(new PropertyTable { { "PlayerPosition", 2 }, { "CP", null } });
        a.CurrentRoom!.SetCustomProperties(new PropertyTable { { "Map", "Dunes" } });
        // Refused on the client itself: b is neither the master, who may change the room, nor the
        // player whose properties it tries to set.
        Assert.False(b.CurrentRoom!.SetCustomProperties(new PropertyTable { { "Map", "Mine" } }));
        Assert.False(b.GetPlayer(a.LocalPlayer.ActorNumber)!.SetCustomProperties(new PropertyTable { { "Hero", 1 } }));

        h.Pump(() => aLog.Lines.Count >= 2 && bLog.Lines.Count >= 2, "both see both changes");
        foreach (var c in new[] { a, b })
        {
            var bee = c.GetPlayer(b.LocalPlayer.ActorNumber)!;
            Assert.Equal(2, bee.CustomProperties["PlayerPosition"]);
            Assert.False(bee.CustomProperties.ContainsKey("CP"));
            Assert.Equal(3, bee.CustomProperties["Hero"]);
            Assert.Equal("Dunes", c.CurrentRoom!.CustomProperties["Map"]);
        }
        Assert.Equal(aLog.Lines, bLog.Lines);
        // The two changes come from different clients, so which arrives first is not fixed. The
        // lines are sorted for this check, while the one above asks only that both clients saw the
        // same order.
        Assert.Equal(["player props b {PlayerPosition=2, CP=null}", "room props {Map=\"Dunes\"}"], aLog.Lines.Order());
    }

    [Fact]
    public void AnotherGameVersionIsRefusedWithItsReason()
    {
        using var h = new NetHarness();
        // Made unconnected, so that the recorder is in place before the attempt and catches the
        // refusal.
        var old = h.NewClient("old", version: "0.9", connect: false);
        var log = CallbackRecorder.On(old);
        old.Connect("0.9");
        h.Pump(() => old.State == ClientState.Disconnected, "the old client is refused");
        Assert.Equal(["disconnected VersionMismatch"], log.Lines);
        // The reason has to name both versions, the server's 1.0 and the client's 0.9.
        Assert.Contains("1.0", old.DisconnectReason);
        Assert.Contains("0.9", old.DisconnectReason);
    }

    [Fact]
    public void TheMasterPutsAPlayerOut()
    {
        using var h = new NetHarness();
        var a = h.NewClient("a");
        var b = h.NewClient("b");
        h.CreateRoom(a, 2, League(1));
        h.JoinRandom(b, League(1), 2);
        var aLog = CallbackRecorder.On(a);
        var bLog = CallbackRecorder.On(b);

        // b is not the master, so its request is turned down on the spot and a stays.
        Assert.False(b.CloseConnection(a.GetPlayer(1)!));
        Assert.True(a.CloseConnection(a.GetPlayer(b.LocalPlayer.ActorNumber)!));
        h.Pump(() => bLog.Has("disconnected Kicked") && aLog.Has("player left b"), "b is put out");
        // The one put out hears first that it left the room and then why the connection ended; the
        // one who stays sees an ordinary departure.
        Assert.Equal(["left", "disconnected Kicked"], bLog.Lines);
        Assert.Single(a.PlayerList);
    }
}
