/*
 * Sends the room server malformed, oversized, too frequent and unacceptable traffic, and checks
 * what it drops, whom it disconnects and that the other players carry on. Most tests run on a
 * `NetHarness`, where ordinary clients are the players, raw clients send bytes of the test's
 * choosing, and `Pump` waits for a condition. The last test builds its own `RelayServer` with a
 * fixed clock and small limits, so that message counts come out exactly. Results are read from the
 * server's counters, the raw clients' close codes and the calls that arrive.
 */
using Racer.Platform.Net;
using Racer.Net.Protocol;
using Racer.RoomServer;

namespace Racer.Integration.Tests.Net;

internal static class PropertyTableExtensions
{
    /// <summary>
    /// `Merge` runs on a new table built from `a`, not on `a` itself.
    /// </summary>
    public static PropertyTable Merged(this PropertyTable a, PropertyTable b)
    {
        var t = new PropertyTable(a);
        t.Merge(b);
        return t;
    }
}

[Collection(NetCollection.Name)]
public sealed class ServerHardeningTests
{
    private static readonly PropertyTable Lobby = new() { { "League", 9 } };

    public static TheoryData<string, byte[]> BadMessages()
    {
        var call = new ClientMessage.Rpc(0, 7, "Note", RpcTarget.AllViaServer, 0, ["x"]).ToBytes();
        var props = new ClientMessage.SetPlayerProperties(2, new PropertyTable { { "Hero", 1 } }).ToBytes();
        var badValue = (byte[])props.Clone();
        // The row relies on the fifth byte from the end being the value's type, so a change in how
        // property tables are encoded can move this index.
        badValue[^5] = 99;
        // The truncated and trailing rows are one valid call made three bytes shorter and one byte
        // longer. The garbage wraps at 256: for i = 7, 7 * 37 = 259 becomes 3.
        return new TheoryData<string, byte[]>
        {
            { "kind only", [(byte)ClientOpcode.Rpc] },
            { "unknown kind", [200, 1, 2, 3] },
            { "truncated call", call[..^3] },
            { "trailing bytes", [.. call, 0] },
            { "unknown value type", badValue },
            { "bad boolean", [(byte)ClientOpcode.LeaveRoom, 7] },
            { "garbage", [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 37))] },
        };
    }

    /// <summary>
    /// The raw client is a member of the room when it sends the bad message, which must cost nobody
    /// their place, not even the sender.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadMessages))]
    public void ABadMessageIsDroppedAndTheRoomPlaysOn(string what, byte[] message)
    {
        using var h = new NetHarness();
        var a = h.NewClient("a");
        var b = h.NewClient("b");
        h.CreateRoom(a, 3, Lobby);
        h.JoinRandom(b, Lobby, 3);
        var raw = h.NewRawClient();
        raw.Send(new ClientMessage.JoinRandom(Lobby, 3, "raw", new PropertyTable()).ToBytes());
        h.Pump(() => raw.Actor == 3, "the raw client joins");
        var logA = CallLog.SceneObject(a, 7);
        var logB = CallLog.SceneObject(b, 7);

        raw.Send(message);
        // The count must be exactly 1: a message counted twice would leave this wait to time out.
        h.Pump(() => h.Server.Stats.Malformed == 1, $"the server notes the {what} message");
        logA.View.Rpc("Note", RpcTarget.AllViaServer, "still here");
        h.Pump(() => logB.Calls.Count == 1 && logA.Calls.Count == 1, "the room still relays");
        Assert.False(raw.Closed);
        Assert.Equal(3, a.PlayerList.Count);
        Assert.True(h.Server.IsRunning);
    }

    [Fact]
    public void AnOversizedMessageCutsItsSenderOffWhileTheRoomPlaysOn()
    {
        using var h = new NetHarness();
        var a = h.NewClient("a");
        var b = h.NewClient("b");
        h.CreateRoom(a, 3, Lobby);
        h.JoinRandom(b, Lobby, 3);
        var raw = h.NewRawClient();
        raw.Send(new ClientMessage.JoinRandom(Lobby, 3, "raw", new PropertyTable()).ToBytes());
        h.Pump(() => raw.Actor == 3, "the raw client joins");
        var logB = CallLog.SceneObject(b, 7);

        // One opcode byte and the limit plus 100 zero bytes make a message 101 bytes over the
        // limit.
        raw.Send([(byte)ClientOpcode.Rpc, .. new byte[ProtocolLimits.MaxClientMessageBytes + 100]]);
        h.Pump(() => raw.Closed, "the sender is cut off");
        Assert.Equal(DisconnectCode.ProtocolViolation, raw.CloseCode);
        CallLog.SceneObject(a, 7).View.Rpc("Note", RpcTarget.AllViaServer, "still here");
        // The relayed call and the sender's departure are separate news to the players, so the
        // wait covers both.
        h.Pump(() => logB.Calls.Count == 1 && a.PlayerList.Count == 2, "the room relays without the sender");
    }

    [Fact]
    public void ARepeatOffenderIsDisconnectedAndAFloodIsCut()
    {
        using var h = new NetHarness();
        var good = h.NewClient("good");
        h.CreateRoom(good, 2, Lobby);
        var offender = h.NewRawClient("offender");
        // A single bad message leaves its sender connected, as the test of bad messages shows;
        // twelve in a row must not.
        for (var i = 0; i < 12; i++) offender.Send([250, (byte)i]);
        h.Pump(() => offender.Closed, "the offender is disconnected");
        Assert.Equal(DisconnectCode.ProtocolViolation, offender.CloseCode);

        var flooder = h.NewRawClient("flooder");
        for (var i = 0; i < 3000; i++) flooder.Send(new ClientMessage.Ping(i));
        // These pings are well formed, so the excess is dropped without closing the connection.
        // With at least 2000 of 3000 dropped, at most 1000 can be answered.
        h.Pump(() => h.Server.Stats.Dropped >= 2000, "the server cuts most of the flood");
        Assert.False(flooder.Closed);
        h.Settle();
        Assert.True(good.InRoom);
        Assert.True(flooder.Received.OfType<ServerMessage.Pong>().Count() <= 1000);
    }

    [Fact]
    public void PropertyTablesCannotGrowPastTheirLimit()
    {
        using var h = new NetHarness();
        var master = h.NewClient("master");
        h.CreateRoom(master, 2, Lobby);
        var raw = h.NewRawClient();
        raw.Send(new ClientMessage.JoinRandom(Lobby, 2, "raw", new PropertyTable()));
        h.Pump(() => master.PlayerList.Count == 2, "the raw client joins");
        // Each batch holds about 6000 characters of values: one fits in a player's table, two
        // together do not.
        PropertyTable Batch(string prefix)
        {
            var t = new PropertyTable();
            for (var i = 0; i < 6; i++) t[$"{prefix}{i}"] = new string('z', 1000);
            return t;
        }
        raw.Send(new ClientMessage.SetPlayerProperties(2, Batch("a")));
        raw.Send(new ClientMessage.SetPlayerProperties(2, Batch("b")));
        // Sent last, so that once "Hero" shows up at the master the server has already dealt with
        // batch "b".
        raw.Send(new ClientMessage.SetPlayerProperties(2, new PropertyTable { { "Hero", 5 } }));
        h.Pump(() => master.GetPlayer(2)!.CustomProperties.ContainsKey("Hero"), "the small change arrives");
        var props = master.GetPlayer(2)!.CustomProperties;
        // Six entries from batch "a" and "Hero"; batch "b" is refused as a whole, without hurting
        // the later small change.
        Assert.Equal(7, props.Count);
        Assert.False(props.ContainsKey("b0"));
        // The sending client applies the limit too: twelve large values in one change are turned
        // down with false.
        Assert.False(master.LocalPlayer.SetCustomProperties(Batch("c").Merged(Batch("d"))));
    }

    [Fact]
    public void ABadConnectionRequestIsRefused()
    {
        using var h = new NetHarness();
        using var link = Racer.Net.Transport.TransportHost.Connect("127.0.0.1", h.Server.Port, [1, 2, 3]);
        var closed = false;
        byte[] data = [];
        // The reason for the refusal arrives with the `Disconnected` event, its code in the first
        // byte. `data` is empty until then, so it may be read only after this wait.
        h.Pump(() =>
        {
            link.Poll(e =>
            {
                if (e.Kind != Racer.Net.Transport.TransportEventKind.Disconnected) return;
                closed = true;
                data = e.Data;
            });
            return closed;
        }, "the request is refused");
        Assert.Equal((byte)DisconnectCode.ProtocolViolation, data[0]);
        var a = h.NewClient("a");
        Assert.True(a.IsConnectedAndReady);
    }

    /// <summary>
    /// The calls a player sends the master pay for the master's answers: a master that answers every call it gets sends
    /// beyond its own rate and is not cut off, while the caller, who provoked the traffic, runs into its limit.
    /// </summary>
    [Fact]
    public void A_master_answering_a_players_calls_sends_on_that_players_account()
    {
        // The server's clock stands still, so no bucket refills during the test.
        using var server = new RelayServer(new ServerOptions { Port = 0, Clock = () => 0, MessagesPerSecond = 10, MessageBurst = 20, AnswersPerMasterCall = 4 });
        // The port is chosen at the start, so the server must be started before the clients read
        // `server.Port`.
        server.Start();
        using var master = new RawClient(server.Port, "master");
        using var caller = new RawClient(server.Port, "caller");
        // Both clients must be polled for either to progress. The time limit uses a real
        // stopwatch, since the server's clock never moves.
        void Pump(Func<bool> done, string what)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!done())
            {
                if (watch.Elapsed.TotalSeconds > 15) Assert.Fail($"timed out waiting until {what}");
                master.Poll();
                caller.Poll();
                Thread.Sleep(1);
            }
        }
        Pump(() => master.Welcomed && caller.Welcomed, "both connect");
        master.Send(new ClientMessage.CreateRoom("answers", new ClientMessage.RoomSetup(2, true, true, new PropertyTable(), []), "master", new PropertyTable()));
        Pump(() => master.Actor == 1, "the master is in its room");
        caller.Send(new ClientMessage.JoinOrCreate("answers", new ClientMessage.RoomSetup(2, true, true, new PropertyTable(), []), "caller", new PropertyTable()));
        Pump(() => caller.Actor == 2, "the caller joins");

        // Each of the three calls costs the caller 1 + 4 of its 19 messages left; the master may send 19 of its own and 12 answers.
        for (var i = 0; i < 3; i++) caller.Send(new ClientMessage.Rpc(0, 7, "Note", RpcTarget.MasterClient, 0, [$"call {i}"]));
        Pump(() => master.Received.OfType<ServerMessage.Rpc>().Count() == 3, "the calls reach the master");
        // 31 is the master's whole allowance: 19 of its own and 3 * 4 answers paid for by the
        // caller.
        for (var i = 0; i < 31; i++) master.Send(new ClientMessage.Rpc(0, 7, "Note", RpcTarget.Others, 0, [$"answer {i}"]));
        Pump(() => caller.Received.OfType<ServerMessage.Rpc>().Count() == 31, "every answer reaches the caller");
        Assert.Equal(0, server.Stats.Dropped);

        // The caller has 19 - 3 * 5 = 4 messages left and this call costs 5; the master has used
        // all 31. Each therefore loses one message, which makes 2 dropped.
        caller.Send(new ClientMessage.Rpc(0, 7, "Note", RpcTarget.MasterClient, 0, ["one too many"]));
        master.Send(new ClientMessage.Rpc(0, 7, "Note", RpcTarget.Others, 0, ["beyond its own and the answers"]));
        Pump(() => server.Stats.Dropped == 2, "the server drops what neither may send");
        Assert.Equal(3, master.Received.OfType<ServerMessage.Rpc>().Count());
        Assert.False(master.Closed);
    }
}
