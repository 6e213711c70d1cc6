/*
 * Plays a small race over room callbacks and remote calls, with one Referee per client and one
 * ScenarioRunner copy per runner on each client. Start makes the referee and looks for a room;
 * once the room is full, each client spawns its runner and the master adds the bots. Each runner
 * copy then reports to the master's referee, which sends the countdown after the last report and
 * the results after the zero. Tests read Countdown and Results from the referees.
 */
using System.Numerics;
using Racer.Platform.Net;
using Racer.Platform.Objects;

namespace Racer.Integration.Tests.Net;

/// <summary>
/// A race's skeleton on the networking service, written once and run online and offline: each client
/// joins a random room of its league or creates one, creates its runner, the master adds bots as room
/// objects; every runner copy reports ready to the master, which counts down and sends the results
/// through the server.
/// </summary>
public static class RaceScenario
{
    /// <summary>
    /// Has to be the same on all clients, because a runner finds the referee of its own client by
    /// this id.
    /// </summary>
    public const int RefereeViewId = 1;

    public static readonly PropertyTable Lobby = new() { { "League", 7 } };

    public static void AddTemplates(IDictionary<string, Prefab> templates)
    {
        templates["Runner"] = new Prefab("Runner", () =>
        {
            var go = new GameObject("Runner");
            go.AddComponent<NetworkView>();
            go.AddComponent<ScenarioRunner>();
            return go;
        });
        templates["Bot"] = templates["Runner"];
    }

    /// <summary>Starts one client's part: the referee's scene object and the search for a room.</summary>
    public static Referee Start(NetClient client, int runners, int humans)
    {
        Referee referee;
        using (GameObject.Construct())
        {
            var go = new GameObject($"referee of {client.NickName}");
            var view = go.AddComponent<NetworkView>();
            view.SceneViewId = RefereeViewId;
            view.Client = client;
            referee = go.AddComponent<Referee>();
            referee.Runners = runners;
            referee.Humans = humans;
        }
        // Must come before the join: offline, the join finishes inside the call, and OnJoinedRoom
        // would be missed by a target added later.
        client.AddCallbackTarget(referee);
        client.JoinRandomRoom(Lobby, humans);
        return referee;
    }

    public sealed class Referee : NetworkBehaviour
    {
        /// <summary>
        /// Counts the reports of runner copies, not of players; it grows on the client that
        /// receives them, the master.
        /// </summary>
        private int _ready;

        public int Runners { get; set; }

        public int Humans { get; set; }

        public List<int> Countdown { get; } = [];

        public int[]? Results { get; private set; }

        /// <summary>
        /// The first client finds no room and lands here. The new room lists League for the lobby,
        /// so the same random join by the next client can find it.
        /// </summary>
        public override void OnJoinRandomFailed(NetErrorCode code, string message) =>
            Client.CreateRoom(null, new RoomOptions { MaxPlayers = Humans, CustomRoomProperties = new PropertyTable(Lobby) { { "Seed", 4242 } }, CustomRoomPropertiesForLobby = ["League"] });

        /// <summary>
        /// Only the client that completes the room spawns from here; those already inside spawn
        /// from OnPlayerEnteredRoom when the count reaches Humans. With two humans the first
        /// returns at count 1 and the second goes on at count 2. Closing the room keeps later
        /// clients out.
        /// </summary>
        public override void OnJoinedRoom()
        {
            Client.LocalPlayer.SetCustomProperties(new PropertyTable { { "PlayerPosition", Client.PlayerList.Count } });
            if (Client.PlayerList.Count < Humans) return;
            if (Client.IsMasterClient) Client.CurrentRoom!.IsOpen = false;
            SpawnRunners();
        }

        public override void OnPlayerEnteredRoom(NetPlayer player)
        {
            if (Client.PlayerList.Count < Humans) return;
            if (Client.IsMasterClient) Client.CurrentRoom!.IsOpen = false;
            SpawnRunners();
        }

        private void SpawnRunners()
        {
            Client.Instantiate("Runner", Vector3.Zero, Quaternion.Identity, [(byte)Client.LocalPlayer.ActorNumber]);
            if (!Client.IsMasterClient) return;
            // Only the master gets here, so each bot is created once. With 2 humans and 4 runners,
            // i is 2 and 3, at x = 4 and x = 6.
            for (var i = Humans; i < Runners; i++)
                Client.InstantiateRoomObject("Bot", new Vector3(2 * i, 0, 0), Quaternion.Identity, [i, null, 7, "bot " + i]);
        }

        public void PlayerReady()
        {
            // Each of the Humans clients holds a copy of each of the Runners, so 2 humans and 4
            // runners give 8 reports. Testing for the exact number starts the countdown once, when
            // the last copy exists.
            if (++_ready != Humans * Runners) return;
            for (var n = 4; n >= 0; n--) View!.Rpc("SetCountdown", RpcTarget.AllViaServer, n);
        }

        [RemoteCall(RemoteSender.Master)]
        private void SetCountdown(int count)
        {
            Countdown.Add(count);
            // All clients record the count, but only the master goes on, so the results are sent
            // once.
            if (count != 0 || !Client.IsMasterClient) return;
            // One engine holds the objects of all clients, so the search also finds other clients'
            // copies; without the filter each id would appear once per client. Sorting makes the
            // list independent of the search order.
            var ids = FindObjectsOfType<ScenarioRunner>().Where(r => r.View!.Client == Client).Select(r => r.View!.ViewId).Order().ToArray();
            View!.Rpc("RaceResults", RpcTarget.AllViaServer, ids);
        }

        [RemoteCall(RemoteSender.Master)]
        private void RaceResults(int[] ids) => Results = ids;
    }

    public sealed class ScenarioRunner : Behaviour
    {
        public NetworkView? View => GetComponent<NetworkView>();

        public object?[] Data { get; private set; } = [];

        private void OnNetworkInstantiate(NetMessageInfo info) => Data = info.View!.InstantiationData;

        /// <summary>
        /// Runs for each copy on each client, not just for the owner's, which is what the referee's
        /// total relies on.
        /// </summary>
        protected override void Start() => View!.Rpc("readyToGo", RpcTarget.MasterClient);

        /// <summary>
        /// Clients report for copies they do not own, so a rule limited to the owner or the master
        /// would drop reports that the count needs.
        /// </summary>
        [RemoteCall(RemoteSender.Anyone)]
        private void readyToGo()
        {
            var referee = View!.Client!.GetView(RefereeViewId)!.GetComponent<Referee>()!;
            referee.PlayerReady();
        }
    }
}
