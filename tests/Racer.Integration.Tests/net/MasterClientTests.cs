/*
 * Checks who may act as master of a room and what happens when that role moves, by disconnect or
 * by request. Room fills a room with clients in a fixed order, so that array positions match actor
 * numbers, and recorders are attached afterwards so that their lines start with the event under
 * test. The last test sends wire messages through a raw client, because there the server has to
 * refuse them and not the client library.
 */
using System.Numerics;
using Racer.Platform.Net;

namespace Racer.Integration.Tests.Net;

[Collection(NetCollection.Name)]
public sealed class MasterClientTests
{
    private static readonly PropertyTable Lobby = new() { { "League", 2 } };

    /// <summary>
    /// Clients enter one after another: the first creates the room and becomes master, the rest
    /// join by the same lobby property and size. So clients[i] is named p(i+1) and has actor number
    /// i+1; clients[3] is "p4", actor 4.
    /// </summary>
    private static NetClient[] Room(NetHarness h, int count)
    {
        var clients = new NetClient[count];
        for (var i = 0; i < count; i++)
        {
            clients[i] = h.NewClient($"p{i + 1}");
            if (i == 0) h.CreateRoom(clients[0], count, Lobby);
            else h.JoinRandom(clients[i], Lobby, count);
        }
        h.Pump(() => clients.All(c => c.PlayerList.Count == count), "everyone sees a full room");
        return clients;
    }

    [Fact]
    public void WhenTheMasterDisconnectsTheNextPlayerTakesOverWithTheRoomObjects()
    {
        using var h = new NetHarness();
        h.Templates["Bot"] = CallLog.Template("Bot");
        h.Templates["Runner"] = CallLog.Template("Runner");
        var c = Room(h, 4);
        var bot = c[0].InstantiateRoomObject("Bot", Vector3.Zero, Quaternion.Identity, [3])!.GetComponent<NetworkView>()!;
        var masterRunner = c[0].Instantiate("Runner", Vector3.Zero, Quaternion.Identity, [(byte)1])!.GetComponent<NetworkView>()!;
        var runner = c[3].Instantiate("Runner", Vector3.Zero, Quaternion.Identity, [(byte)2])!.GetComponent<NetworkView>()!;
        // The master may only leave once the copies exist everywhere, or the later checks on
        // ownership and removal would have nothing to look at.
        h.Pump(() => c.All(x => x.GetView(bot.ViewId) != null && x.GetView(masterRunner.ViewId) != null && x.GetView(runner.ViewId) != null), "every object exists everywhere");
        Assert.True(bot.IsMine);
        Assert.False(c[1].GetView(bot.ViewId)!.IsMine);
        var logs = c.Skip(1).Select(CallbackRecorder.On).ToArray();

        c[0].Disconnect();
        h.Pump(() => logs.All(l => l.Has("player left p1")), "the others see the master leave");
        // The order is part of the check: the remaining clients hear of the new master before they
        // hear that the old one left.
        Assert.All(logs, l => Assert.Equal(["master p2", "player left p1"], l.Lines));
        Assert.True(c[1].IsMasterClient);
        Assert.All(c.Skip(1), x => Assert.Equal(2, x.MasterActorNumber));
        Assert.True(c[1].GetView(bot.ViewId)!.IsMine);
        Assert.False(c[2].GetView(bot.ViewId)!.IsMine);
        // The new owner must also be known on a client that is neither the old nor the new master.
        Assert.Equal(2, c[2].GetView(bot.ViewId)!.OwnerActorNumber);
        // A runner made with Instantiate goes when its creator leaves, while the bot, made with
        // InstantiateRoomObject, stays and passes to the new master.
        Assert.All(c.Skip(1), x => Assert.Null(x.GetView(masterRunner.ViewId)));
        Assert.True(c[3].GetView(runner.ViewId)!.IsMine);

        // AllViaServer also comes back to its sender, so the three remaining copies get one call
        // each. The 2 in "2:moved 5" is the new master's actor number.
        c[1].GetView(bot.ViewId)!.Rpc("Moved", RpcTarget.AllViaServer, new Vector3(5, 0, 0));
        h.Pump(() => c.Skip(1).All(x => x.GetView(bot.ViewId)!.GetComponent<CallLog>()!.Calls.Count == 1), "the new owner moves the bot");
        Assert.All(c.Skip(1), x => Assert.Equal(["2:moved 5"], x.GetView(bot.ViewId)!.GetComponent<CallLog>()!.Calls));
    }

    [Fact]
    public void TheMasterHandsOverOnRequestAndNobodyElseCan()
    {
        using var h = new NetHarness();
        var c = Room(h, 3);
        var logs = c.Select(CallbackRecorder.On).ToArray();
        // The refusal comes from the client's own return value, so no pumping is needed before the
        // check.
        Assert.False(c[1].SetMasterClient(c[1].GetPlayer(3)!));

        var raw = h.NewRawClient();
        raw.Send(new Racer.Net.Protocol.ClientMessage.JoinRandom(Lobby, 0, "raw", new PropertyTable()));
        // NewRawClient has already waited for the welcome, so a count above 1 means that something
        // has arrived after it. The room holds its three players, and the join is expected to
        // fail.
        h.Pump(() => raw.Received.Count > 1, "the raw client's join is answered");
        Assert.IsType<Racer.Net.Protocol.ServerMessage.OperationFailed>(raw.Received[^1]);

        Assert.True(c[0].SetMasterClient(c[0].GetPlayer(3)!));
        h.Pump(() => logs.All(l => l.Has("master p3")), "everyone sees the switch");
        Assert.True(c[2].IsMasterClient);
        Assert.False(c[0].IsMasterClient);
    }

    [Fact]
    public void OnlyTheMasterActsForTheRoomOnTheServer()
    {
        using var h = new NetHarness();
        var master = h.NewClient("master");
        h.CreateRoom(master, 3, Lobby);
        var log = CallbackRecorder.On(master);
        var raw = h.NewRawClient();
        raw.Send(new Racer.Net.Protocol.ClientMessage.JoinRandom(Lobby, 3, "raw", new PropertyTable()));
        h.Pump(() => raw.Actor == 2 && master.PlayerList.Count == 2, "the raw client joins");
        // Drops the lines of the raw client's arrival, so that the final comparison covers only
        // what the messages below cause.
        log.Lines.Clear();
        var seq = 0;
        // The raw client is actor 2 and not the master. The nine messages from here to the Rpc are
        // expected to change nothing for the master.
        raw.Send(new Racer.Net.Protocol.ClientMessage.SetRoomProperties(new PropertyTable { { "Map", "Stolen" } }));
        raw.Send(new Racer.Net.Protocol.ClientMessage.SetRoomFlags(false, false));
        raw.Send(new Racer.Net.Protocol.ClientMessage.SetPlayerProperties(1, new PropertyTable { { "CP", 0 } }));
        raw.Send(new Racer.Net.Protocol.ClientMessage.SetMaster(2));
        raw.Send(new Racer.Net.Protocol.ClientMessage.Kick(1));
        raw.Send(new Racer.Net.Protocol.ClientMessage.LoadScene(5));
        raw.Send(new Racer.Net.Protocol.ClientMessage.Instantiate(seq, 2 * 100_000 + 1, "Bot", Vector3.Zero, Quaternion.Identity, true, []));
        raw.Send(new Racer.Net.Protocol.ClientMessage.Instantiate(seq, 1 * 100_000 + 1, "Runner", Vector3.Zero, Quaternion.Identity, false, []));
        raw.Send(new Racer.Net.Protocol.ClientMessage.Rpc(seq, 777_777, "Note", RpcTarget.AllViaServer, 0, ["x"]));
        // This is a change to the sender's own properties and so is allowed. It is sent last, so
        // its line at the master serves as the sign that the messages before it have been dealt
        // with.
        raw.Send(new Racer.Net.Protocol.ClientMessage.SetPlayerProperties(2, new PropertyTable { { "Hero", 4 } }));
        h.Pump(() => log.Lines.Count > 0, "the lawful change arrives");
        h.Settle();
        Assert.Equal(["player props raw {Hero=4}"], log.Lines);
        Assert.False(master.CurrentRoom!.CustomProperties.ContainsKey("Map"));
        Assert.True(master.CurrentRoom.IsOpen);
        Assert.True(master.IsMasterClient);
        Assert.Equal(-1, master.RoomSceneIndex);
        // The refused messages are well formed, so they must count as dropped and not as
        // malformed: at least nine, one for each.
        Assert.Equal(0, h.Server.Stats.Malformed);
        Assert.True(h.Server.Stats.Dropped >= 9);
    }
}
