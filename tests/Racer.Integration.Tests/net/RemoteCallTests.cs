/*
 * Checks where remote calls run, in which order, and who may send them. Room builds a full room in
 * which each client has scene view 7, and the CallLog on a view keeps what arrived as
 * "actor:text". Tests send through one client's view, pump until the expected calls are in, and
 * call Settle before checking that something did not arrive. The buffering test builds its room by
 * hand, because it needs a client that joins late.
 */
using Racer.Platform.Net;
using Racer.Net.Transport;

namespace Racer.Integration.Tests.Net;

[Collection(NetCollection.Name)]
public sealed class RemoteCallTests
{
    private static readonly PropertyTable Lobby = new() { { "League", 1 } };

    /// <summary>A full room of <paramref name="count"/> clients, each with the scene view 7.</summary>
    private static (NetClient[] Clients, CallLog[] Logs) Room(NetHarness h, int count, Func<int, LinkConditions?>? conditions = null)
    {
        // Both arrays have the same order: logs[i] belongs to clients[i], whose actor number is
        // i+1. The first client creates the room and is its master.
        var clients = new NetClient[count];
        for (var i = 0; i < count; i++)
        {
            clients[i] = h.NewClient($"p{i + 1}", conditions?.Invoke(i));
            if (i == 0) h.CreateRoom(clients[0], count, Lobby);
            else h.JoinRandom(clients[i], Lobby, count);
        }
        h.Pump(() => clients.All(c => c.PlayerList.Count == count), "everyone sees a full room");
        return (clients, [.. clients.Select(c => CallLog.SceneObject(c, 7))]);
    }

    [Fact]
    public void CallsThroughTheServerReachTheSenderOnlyWhenEchoed()
    {
        using var h = new NetHarness();
        var (c, logs) = Room(h, 2);

        logs[0].View.Rpc("Note", RpcTarget.AllViaServer, "via");
        logs[0].View.Rpc("Note", RpcTarget.All, "direct");
        logs[0].View.Rpc("Note", RpcTarget.Others, "others");
        // Nothing has been pumped yet. The All call has run at once on the sender, the
        // AllViaServer call still has to come back, and the Others call never runs here.
        Assert.Equal(["1:direct"], logs[0].Calls);
        h.Pump(() => logs[0].Calls.Count == 2 && logs[1].Calls.Count == 3, "the calls arrive");
        Assert.Equal(["1:direct", "1:via"], logs[0].Calls);
        // The receiver sees the order of sending, while the sender has its direct call ahead of
        // the echoed one.
        Assert.Equal(["1:via", "1:direct", "1:others"], logs[1].Calls);

        logs[1].View.Rpc("Note", RpcTarget.MasterClient, "to master");
        logs[0].View.Rpc("Note", c[0].GetPlayer(2)!, "to p2");
        logs[0].View.Rpc("Note", RpcTarget.MasterClient, "master to itself");
        // The master is its own target here, so the call runs without a trip to the server and can
        // be checked at once.
        Assert.Equal("1:master to itself", logs[0].Calls[^1]);
        h.Pump(() => logs[0].Calls.Contains("2:to master") && logs[1].Calls.Contains("1:to p2"), "the targeted calls arrive");
        // A call that went to the wrong client could still be under way, so the two checks for
        // absence wait for a round trip.
        h.Settle();
        Assert.DoesNotContain("2:to master", logs[1].Calls);
        Assert.DoesNotContain("1:to p2", logs[0].Calls);
    }

    [Fact]
    public void EveryClientSeesTheSameOrderAcrossSenders()
    {
        using var h = new NetHarness();
        // The links differ in delay (0, 5 and 10 ms) and lose packets, so equal order on all
        // clients cannot come from equal timing.
        var (c, logs) = Room(h, 3, i => new LinkConditions(DelayMs: 5 * i, JitterMs: 10, LossPercent: 10, Seed: i + 7));
        var random = new Random(5);
        for (var n = 0; n < 40; n++)
        {
            // The fixed seed gives the same senders and pauses in each run. A step follows a send
            // about one time in four, so some calls leave close together and others apart.
            var s = random.Next(3);
            logs[s].View.Rpc("Note", RpcTarget.AllViaServer, $"m{n}");
            if (random.Next(4) == 0) h.Step();
        }
        h.Pump(() => logs.All(l => l.Calls.Count == 40), "every call reaches every client", 30);
        // The order between different senders is not known in advance; what counts is that all
        // three clients agree on it.
        Assert.Equal(logs[0].Calls, logs[1].Calls);
        Assert.Equal(logs[0].Calls, logs[2].Calls);
        for (var s = 1; s <= 3; s++)
        {
            // Takes one sender's calls and cuts off three characters, so "2:m17" becomes 17.
            // Rising numbers show that each sender's calls kept their order.
            var mine = logs[0].Calls.Where(x => x.StartsWith($"{s}:", StringComparison.Ordinal)).Select(x => int.Parse(x[3..])).ToList();
            Assert.Equal(mine.Order(), mine);
        }
    }

    [Fact]
    public void BufferedCallsAndCreationsReachALateJoinerInOrder()
    {
        using var h = new NetHarness();
        h.Templates["Bot"] = CallLog.Template("Bot");
        var master = h.NewClient("master");
        h.CreateRoom(master, 3, Lobby);
        var masterScene = CallLog.SceneObject(master, 7);

        // Three buffered forms are used in this test: AllBufferedViaServer, AllBuffered and
        // OthersBuffered. The plain All call between them must not reach the late joiner.
        masterScene.View.Rpc("Note", RpcTarget.AllBufferedViaServer, "bot 1");
        masterScene.View.Rpc("Note", RpcTarget.All, "not kept");
        var bot = master.InstantiateRoomObject("Bot", new(1, 2, 3), System.Numerics.Quaternion.Identity, [7, "Calum", null, (byte)2])!;
        bot.GetComponent<CallLog>()!.View.Rpc("Note", RpcTarget.AllBuffered, "bot ready");
        var gone = master.InstantiateRoomObject("Bot", default, System.Numerics.Quaternion.Identity)!;
        var goneId = gone.GetComponent<NetworkView>()!.ViewId;
        gone.GetComponent<CallLog>()!.View.Rpc("Note", RpcTarget.AllBuffered, "never seen");
        // Destroying the object must also take its creation and its buffered call out of the
        // replay; the last check of the test looks for its id in vain.
        master.Destroy(gone);
        masterScene.View.Rpc("Note", RpcTarget.OthersBuffered, "bot 2");
        // The server must have handled the calls, creations and removal before the late client
        // joins, or it could get some of them live and not from the buffer.
        h.Settle();

        var late = h.NewClient("late");
        // The scene view is made before the join, so that the replayed calls find their handler.
        var lateScene = CallLog.SceneObject(late, 7);
        h.JoinRandom(late, Lobby, 3);
        h.Pump(() => lateScene.Calls.Count == 2 && late.GetView(bot.GetComponent<NetworkView>()!.ViewId) != null, "the buffer is replayed");
        Assert.Equal(["1:bot 1", "1:bot 2"], lateScene.Calls);
        var copy = late.GetView(bot.GetComponent<NetworkView>()!.ViewId)!.GetComponent<CallLog>()!;
        Assert.Equal(["1:bot ready"], copy.Calls);
        Assert.Equal(new object?[] { 7, "Calum", null, (byte)2 }, copy.View.InstantiationData);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        // The copy still names actor 1, the master, as its creator, though it is built much later
        // from the buffer.
        Assert.Equal(1, copy.Created!.Value.SenderActorNumber);
        Assert.True(copy.View.IsRoomObject);
        Assert.False(copy.View.IsMine);
        Assert.Null(late.GetView(goneId));
    }

    [Fact]
    public void CallsThatBreakTheirSenderRuleAreDroppedEverywhere()
    {
        using var h = new NetHarness();
        h.Templates["Runner"] = CallLog.Template("Runner");
        var (c, logs) = Room(h, 3);
        var runner = c[1].Instantiate("Runner", default, System.Numerics.Quaternion.Identity)!.GetComponent<CallLog>()!;
        h.Pump(() => c.All(x => x.GetView(runner.View.ViewId) != null), "the runner exists everywhere");

        // Two calls break their rule: p2 is not the master and may not send the countdown, and p3
        // does not own the runner and may not move it. The two lawful calls follow with other
        // values, so that a wrong one would show up in the text.
        logs[1].View.Rpc("SetCountdown", RpcTarget.AllViaServer, 3);
        c[2].GetView(runner.View.ViewId)!.Rpc("Moved", RpcTarget.AllViaServer, new System.Numerics.Vector3(9, 0, 0));
        logs[0].View.Rpc("SetCountdown", RpcTarget.AllViaServer, 2);
        runner.View.Rpc("Moved", RpcTarget.AllViaServer, new System.Numerics.Vector3(4, 0, 0));
        h.Pump(() => logs.All(l => l.Calls.Count == 1) && c.All(x => x.GetView(runner.View.ViewId)!.GetComponent<CallLog>()!.Calls.Count == 1), "the lawful calls arrive");
        // Gives the unlawful calls a further round trip to turn up before the logs are compared.
        h.Settle();
        Assert.All(logs, l => Assert.Equal(["1:countdown 2"], l.Calls));
        Assert.All(c, x => Assert.Equal(["2:moved 4"], x.GetView(runner.View.ViewId)!.GetComponent<CallLog>()!.Calls));
    }

    [Fact]
    public void HandlersOnDisabledComponentsRunAndCallsWaitForMissingViews()
    {
        using var h = new NetHarness();
        var (c, logs) = Room(h, 2);
        logs[0].View.Rpc("Note", RpcTarget.Others, "early");
        h.Settle();
        // The component starts disabled, yet its handler is expected to run when a call for view 8
        // comes in.
        var disabled = CallLog.SceneObject(c[1], 8, enabled: false);
        Assert.Empty(disabled.Calls);
        var masterEight = CallLog.SceneObject(c[0], 8);
        masterEight.View.Rpc("Note", RpcTarget.Others, "to eight");
        h.Pump(() => disabled.Calls.Count == 1, "the call reaches the disabled handler");
        Assert.Equal(["1:to eight"], disabled.Calls);
        // Calls go by view id: "early" was sent on view 7 and appears only there, "to eight" only
        // on view 8.
        Assert.Equal(["1:early"], logs[1].Calls);
    }
}
