/*
 * Drives NetClient in offline mode, where joining, remote calls, object creation and scene loads
 * are played out in this process. Offline starts a fresh engine, hooks up a recorder and a
 * template resolver and then turns the mode on; the tests go on from there and compare what
 * Notices and Handler wrote down. Some effects show at once and others only after Engine.Step, and
 * the assertions pin down which is which, so the place of each Step call matters.
 */
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Scenes;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Net;

[Collection(EngineCollection.Name)] // a fresh start anywhere in the process disconnects every network client
public sealed class OfflineModeTests
{
    private const double Frame = 1.0 / 30.0;

    private sealed class Notices : INetworkCallbacks
    {
        public List<string> Lines { get; } = [];

        public void OnConnectedToMaster() => Lines.Add("connected");

        public void OnDisconnected(DisconnectCause cause) => Lines.Add($"disconnected {cause}");

        public void OnCreatedRoom() => Lines.Add("created");

        public void OnJoinedRoom() => Lines.Add("joined");

        public void OnLeftRoom() => Lines.Add("left");

        public void OnRoomPropertiesChanged(PropertyTable changes) => Lines.Add($"room {changes}");

        public void OnPlayerPropertiesChanged(NetPlayer player, PropertyTable changes) => Lines.Add($"player {player.ActorNumber} {changes}");
    }

    /// <summary>Records its calls; the second component shows calls reach every component, disabled ones too.</summary>
    private sealed class Handler : Behaviour
    {
        public List<string> Calls { get; } = [];

        public NetMessageInfo? Created { get; private set; }

        public NetworkView View => GetComponent<NetworkView>()!;

        [RemoteCall(RemoteSender.Anyone)]
        private void Note(string what, NetMessageInfo info)
        {
            // The frame number lets a test tell a call that ran at once from one held until the
            // next frame.
            Calls.Add($"{info.SenderActorNumber}:{what}@{GameTime.FrameCount}");
            // Sends from inside a running call, so the answer comes one frame later than the echo
            // itself.
            if (what == "echo") View.Rpc("Note", RpcTarget.AllViaServer, "echoed");
        }

        [RemoteCall(RemoteSender.Master)]
        private void Countdown(int n) => Calls.Add($"countdown {n}");

        [RemoteCall(RemoteSender.Owner)]
        private void Moved(Vector3 to) => Calls.Add($"moved {to.X}");

        /// <summary>
        /// Has no RemoteCall attribute, so a remote call by this name must be dropped.
        /// </summary>
        private void NotRemote(string what) => Calls.Add("should not run " + what);

        /// <summary>
        /// The client calls this when it instantiates the object; Created then shows that it ran
        /// and who the sender was.
        /// </summary>
        private void OnNetworkInstantiate(NetMessageInfo info) => Created = info;
    }

    private sealed class Listener : Behaviour
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Takes no NetMessageInfo, unlike the Note in Handler, so one call must fit both
        /// signatures.
        /// </summary>
        [RemoteCall(RemoteSender.Anyone)]
        private void Note(string what) => Calls.Add(what);
    }

    /// <summary>
    /// The order matters. StartFresh replaces Network.Client, so the client is fetched after it,
    /// and the callback target is added before OfflineMode is set because the setter raises the
    /// connected notice at once. Names other than Runner and Bot resolve to null.
    /// </summary>
    private static NetClient Offline(out Notices notices)
    {
        Engine.StartFresh();
        var client = Network.Client;
        notices = new Notices();
        client.AddCallbackTarget(notices);
        client.TemplateResolver = name => name is "Runner" or "Bot" ? new Prefab(name, () =>
        {
            var go = new GameObject(name);
            go.AddComponent<NetworkView>();
            go.AddComponent<Handler>();
            return go;
        }) : null;
        client.OfflineMode = true;
        return client;
    }

    /// <summary>
    /// Builds an object with a view id fixed by the caller, where Instantiate would pick one. The
    /// id and all three components are in place before the Construct scope closes.
    /// </summary>
    private static Handler SceneObject(int viewId, string name = "scene object")
    {
        Handler h;
        using (GameObject.Construct())
        {
            var go = new GameObject(name);
            go.AddComponent<NetworkView>().SceneViewId = viewId;
            h = go.AddComponent<Handler>();
            go.AddComponent<Listener>().Enabled = false;
        }
        return h;
    }

    public static TheoryData<string> JoinKinds() => ["random", "create", "join or create"];

    [Theory]
    [MemberData(nameof(JoinKinds))]
    public void JoiningGivesARoomOfOneAtOnce(string kind)
    {
        var client = Offline(out var notices);
        var options = new RoomOptions { MaxPlayers = 2, CustomRoomProperties = new PropertyTable { { "Map", "Forest" } } };
        // Set before joining, this raises no notice, yet the value must still be there once in the
        // room.
        client.LocalPlayer.SetCustomProperties(new PropertyTable { { "Hero", 2 } });
        Assert.True(kind switch
        {
            "random" => client.JoinRandomRoom(new PropertyTable { { "League", 3 } }, 2),
            "create" => client.CreateRoom(null, options),
            _ => client.JoinOrCreateRoom("rematch", options),
        });

        Assert.True(client.InRoom);
        Assert.Equal(kind == "random" ? ["connected", "joined"] : ["connected", "created", "joined"], notices.Lines);
        Assert.True(client.IsMasterClient);
        Assert.Equal(1, client.LocalPlayer.ActorNumber);
        Assert.Equal(1, client.CurrentRoom!.PlayerCount);
        Assert.Same(client.LocalPlayer, client.MasterClient);
        Assert.Empty(client.PlayerListOthers);
        // Only a plain create takes over the Map property; join or create is given the same
        // options but starts with an empty table.
        Assert.Equal(kind == "create" ? 1 : 0, client.CurrentRoom.CustomProperties.Count);
        Assert.Equal(2, client.LocalPlayer.CustomProperties["Hero"]);

        // In a room, each change is reported before the call returns, with no Step in between.
        client.LocalPlayer.SetCustomProperties(new PropertyTable { { "PlayerPosition", 1 } });
        client.CurrentRoom.SetCustomProperties(new PropertyTable { { "Seed", 5 } });
        Assert.Equal(["player 1 {PlayerPosition=1}", "room {Seed=5}"], notices.Lines[^2..]);
        Assert.Equal(5, client.CurrentRoom.CustomProperties["Seed"]);
        client.CurrentRoom.IsOpen = false;
        Assert.False(client.CurrentRoom.IsOpen);
    }

    [Fact]
    public void CallsRunHereOrNextFrameAsTheyWouldOnline()
    {
        var client = Offline(out _);
        client.JoinRandomRoom();
        var h = SceneObject(3);
        var listener = h.GetComponent<Listener>()!;
        var engine = Engine.Current;
        engine.Step(Frame);
        var frame = GameTime.FrameCount;

        h.View.Rpc("Note", RpcTarget.All, "all");
        h.View.Rpc("Note", RpcTarget.MasterClient, "master");
        h.View.Rpc("Note", client.LocalPlayer, "me");
        // With one player in the room, Others and OthersBuffered have nobody to reach.
        h.View.Rpc("Note", RpcTarget.Others, "others");
        h.View.Rpc("Note", RpcTarget.OthersBuffered, "others buffered");
        // AllViaServer waits for the next Step, so this call is missing from the first list below.
        h.View.Rpc("Note", RpcTarget.AllViaServer, "echo");
        h.View.Rpc("NotRemote", RpcTarget.All, "x");
        // The name fits but an int does not fit the string parameter, so the call is dropped
        // without an exception.
        h.View.Rpc("Note", RpcTarget.All, 5);
        Assert.Equal([$"1:all@{frame}", $"1:master@{frame}", $"1:me@{frame}"], h.Calls);

        // If the calls were made in frame 1, echo runs in frame 2 and the echoed it sends in frame
        // 3. The three frames after that add nothing, which leaves five entries.
        engine.Step(Frame);
        Assert.Equal($"1:echo@{frame + 1}", h.Calls[^1]);
        engine.Step(Frame);
        Assert.Equal($"1:echoed@{frame + 2}", h.Calls[^1]);
        engine.RunFrames(3, Frame);
        Assert.Equal(5, h.Calls.Count);
        Assert.Equal(["all", "master", "me", "echo", "echoed"], listener.Calls);

        // Countdown is sent first but waits for the Step, while Moved runs at once, so they are
        // recorded in reverse order.
        h.View.Rpc("Countdown", RpcTarget.AllViaServer, 3);
        h.View.Rpc("Moved", RpcTarget.All, new Vector3(2, 0, 0));
        engine.Step(Frame);
        Assert.Equal(["moved 2", "countdown 3"], h.Calls[^2..]);
    }

    [Fact]
    public void ObjectsAreCreatedHereWithTheirData()
    {
        var client = Offline(out _);
        // Outside a room the answer is null, not an exception, and a template name that the
        // resolver does not know is treated the same way below.
        Assert.Null(client.Instantiate("Runner", Vector3.Zero, Quaternion.Identity));
        client.JoinRandomRoom();
        var runner = client.Instantiate("Runner", new Vector3(2, 0, 0), Quaternion.Identity, [(byte)1])!.GetComponent<Handler>()!;
        var bot = client.InstantiateRoomObject("Bot", new Vector3(-2, 0, 0), Quaternion.Identity, [1, null, 3, "Joshua"])!.GetComponent<Handler>()!;
        Assert.Null(client.Instantiate("Missing", Vector3.Zero, Quaternion.Identity));

        Assert.True(runner.View.IsMine);
        // The room object counts as ours too, as the only player is also the master.
        Assert.True(bot.View.IsMine);
        Assert.True(bot.View.IsRoomObject);
        Assert.NotEqual(runner.View.ViewId, bot.View.ViewId);
        Assert.Equal(new object?[] { 1, null, 3, "Joshua" }, bot.View.InstantiationData);
        Assert.Equal(1, runner.Created!.Value.SenderActorNumber);
        Assert.Same(runner.View, runner.Created.Value.View);
        Assert.Equal(new Vector3(2, 0, 0), runner.Transform.Position);
        Assert.Same(runner.View, client.GetView(runner.View.ViewId));

        var id = runner.View.ViewId;
        // Destroy takes the view out of the client at once, but the object compares equal to null
        // only after the next Step.
        client.Destroy(runner.GameObject);
        Assert.Null(client.GetView(id));
        Engine.Current.Step(Frame);
        Assert.True(runner.GameObject == null);

        // Leaving takes the room's remaining objects with it, which again shows after a Step.
        client.LeaveRoom();
        Engine.Current.Step(Frame);
        Assert.True(bot.GameObject == null);
    }

    /// <summary>
    /// Both scenes hold a view with id 4, so a call meant for one scene could find a target in the
    /// other. The call made after LoadLevel but before the switch must reach neither: the lobby
    /// view ends with just the earlier call and the race view with just the later one.
    /// </summary>
    [Fact]
    public void TheSceneLoadsHereAndCallsWaitForItsViews()
    {
        var client = Offline(out _);
        Handler? raceView = null;
        SceneManager.Register(1, "Lobby", _ => SceneObject(4, "lobby four"));
        SceneManager.Register(2, "Race", _ => raceView = SceneObject(4, "race four"));
        Engine.Current.Scenes.Boot(1);
        client.JoinRandomRoom();
        // Fetched now because id 4 belongs to the race view after the switch.
        var lobbyView = client.GetView(4)!.GetComponent<Handler>()!;

        lobbyView.View.Rpc("Note", RpcTarget.AllViaServer, "before");
        client.LoadLevel(2);
        lobbyView.View.Rpc("Note", RpcTarget.AllViaServer, "after, still in the lobby");
        Engine.Current.Step(Frame);
        Assert.Equal(2, Engine.Current.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(2, client.RoomSceneIndex);
        Assert.Single(lobbyView.Calls);
        Assert.StartsWith("1:before", lobbyView.Calls[0]);

        raceView!.View.Rpc("Note", RpcTarget.AllViaServer, "race");
        Engine.Current.Step(Frame);
        Assert.Single(raceView.Calls);
        Assert.StartsWith("1:race", raceView.Calls[0]);
    }

    /// <summary>
    /// No Step runs here, so the time has to advance by itself and not with the frames.
    /// </summary>
    [Fact]
    public void OfflineTimeFollowsTheRealClock()
    {
        var client = Offline(out _);
        var start = client.Time;
        var last = start;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The five-second limit keeps a clock that stands still from hanging the test; the
        // assertion after the loop then fails instead.
        while (client.Time < start + 0.02 && watch.Elapsed.TotalSeconds < 5)
        {
            var t = client.Time;
            Assert.True(t >= last);
            last = t;
        }
        Assert.True(client.Time >= start + 0.02);
        Assert.True(Math.Abs(client.Time - start - watch.Elapsed.TotalSeconds) < 0.01);
    }

    /// <summary>
    /// LeaveRoom reports at once and keeps the connection. Disconnect takes the client out of the
    /// room at once but holds both notices, left before disconnected, until the next Step.
    /// </summary>
    [Fact]
    public void LeavingAndDisconnectingAreReportedInOrder()
    {
        var client = Offline(out var notices);
        client.JoinRandomRoom();
        client.LeaveRoom();
        Assert.Equal(["connected", "joined", "left"], notices.Lines);
        Assert.True(client.IsConnectedAndReady);

        client.JoinRandomRoom();
        notices.Lines.Clear();
        client.Disconnect();
        Assert.False(client.InRoom);
        Assert.Empty(notices.Lines);
        Engine.Current.Step(Frame);
        Assert.Equal(["left", "disconnected ClientDisconnect"], notices.Lines);
        Assert.False(client.OfflineMode);
        // Disconnecting has also ended offline mode, so joining is refused with false.
        Assert.False(client.JoinRandomRoom());
    }

    [Fact]
    public void AFreshEngineHasAFreshClient()
    {
        var first = Offline(out _);
        first.JoinRandomRoom();
        Assert.Same(first, Network.Client);
        Engine.StartFresh();
        Assert.NotSame(first, Network.Client);
        // The static Network members answer for the current client, so nothing of the first
        // client's room or mode may show through.
        Assert.False(Network.InRoom);
        Assert.False(Network.OfflineMode);
        Assert.Equal(ClientState.Disconnected, Network.Client.State);
    }

    [Fact]
    public void SwitchingToOfflineEndsAConnectionAttemptFirst()
    {
        Engine.StartFresh();
        // This client is made here and is not Network.Client, so the test has to dispose it.
        var client = new NetClient(new NetSettings { Host = "127.0.0.1", Port = 9 });
        var notices = new Notices();
        client.AddCallbackTarget(notices);
        Assert.True(client.Connect("1.0"));
        Assert.Equal(ClientState.Connecting, client.State);
        // Both notices are raised inside the setter, with the end of the attempt ahead of the
        // offline connection.
        client.OfflineMode = true;
        Assert.Equal(["disconnected ClientDisconnect", "connected"], notices.Lines);
        Assert.True(client.JoinRandomRoom());
        Assert.False(client.Connect("1.0"));
        client.Dispose();
    }
}
