/*
 * Gives the test a name-callable surface over one game client: it boots the engine and the
 * network, joins a room, builds the race scene, and then spawns, steers and inspects runners and
 * pick-ups. Boot must come first, since Engine throws until it has run, and BuildScene must
 * precede the calls that place things on tiles. Runners and pick-ups are addressed by network id,
 * so an id returned by one client finds the matching copy on the other. State changes only as the
 * test calls Step, so queries are usually polled between steps.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Runner;

/// <summary>
/// The inside of a <see cref="RunnerSandbox"/>: a game client with a new player's records, connected to the
/// room server, in a race scene; stepped by the test and asked what its copies of the runners do.
/// </summary>
public sealed partial class RunnerSandboxDriver
{
    private Engine? _engine;

    private Engine Engine => _engine ?? throw new InvalidOperationException("The sandbox has not booted.");

    private static NetClient Client => Network.Client;

    public void Boot(int port, string name, int level)
    {
        _engine = RaceFixture.Records();
        // Matches the frame length TwoClientRace steps with, so a frame carries one fixed step's
        // worth of time.
        _engine.Time.FixedDeltaTime = 1f / 30f;
        GameManager.Instance.setNetworkService(new RecordingNetworkService());
        GameManager.Instance.setPlayMode(PlayMode.PlayAgainstOnePlayer);
        GameManager.Instance.playerProfile!.saveUserName(name);
        Client.Settings.Port = port;
        Client.Settings.ConnectTimeout = 5;
        Client.NickName = name;
        Client.Connect(NetSettings.DefaultGameVersion);
        // Kept for BuildScene, which publishes it as the player's Level property.
        playerLevel = level;
    }

    private int playerLevel;

    public bool IsConnected() => Client.IsConnectedAndReady;

    public bool InRoom() => Client.InRoom;

    public int PlayerCount() => Client.CurrentRoom?.PlayerCount ?? 0;

    /// <summary>
    /// False outside a room too; the presence of the Map key is taken as the sign that the
    /// properties have arrived.
    /// </summary>
    public bool HasRoomProperties() => Client.CurrentRoom?.CustomProperties.ContainsKey("Map") ?? false;

    public bool IsMaster() => Client.IsMasterClient;

    public void JoinOrCreate(string room, string map)
    {
        // Both clients pass the same Seed, and the test passes both the same map, so the room's
        // properties don't depend on which of them creates it.
        Client.JoinOrCreateRoom(room, new RoomOptions { MaxPlayers = 2, CustomRoomProperties = new PropertyTable { ["Map"] = map, ["Seed"] = 4242 } });
    }

    public void BuildScene(string map)
    {
        Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Level"] = playerLevel, ["Hero"] = 3, ["SkinID"] = 1 });
        RunnerTemplates.Install();
        // The scene must be registered under its name before Boot asks for it. One frame then runs
        // before the obstacles are cleared, so the clearing acts on a scene that has started.
        Engine.Scenes.Register(RaceScenes.FirstMapScene, map, _ => RaceScenes.Build(map));
        Engine.Scenes.Boot(RaceScenes.FirstMapScene);
        Engine.RunFrames(1, 1.0 / 30.0);
        RaceFixture.ClearObstacles();
    }

    public void Step(double seconds) => Engine.Step(seconds);

    public void Shutdown()
    {
        Client.Disconnect();
        // The null check lets a sandbox be disposed even when Boot never assigned an engine.
        _engine?.Shutdown();
    }

    private static SegmentInfo Tile(int index)
    {
        var keeper = GenerateLevel.Instance!;
        // Switches on the tiles from one behind to four ahead, clamped to the track: index 0 gives
        // 0 to 4, and index 18 of 20 tiles gives 17 to 19. The index itself isn't clamped, so one
        // outside the list throws below.
        for (var i = Math.Max(0, index - 1); i <= Math.Min(keeper.worldRoadSegments.Count - 1, index + 4); i++) keeper.worldRoadSegments[i].SetActive(true);
        return keeper.worldRoadSegments[index].GetComponent<SegmentInfo>()!;
    }

    /// <summary>This client's own runner on tile <paramref name="tile"/>; its network id.</summary>
    public int Spawn(int tile, float metres, float lateral)
    {
        var t = Tile(tile);
        // Only the tile's heading is used, as a turn about the vertical axis, so the runner faces
        // along the tile and stands upright.
        var go = Client.Instantiate(RunnerTemplates.PERSON_RUNNER, RaceFixture.OnTile(t, metres, lateral), EulerMath.FromEuler(0f, PlayerControl.HeadingOf(t.Transform.Rotation), 0f), [(byte)0])!;
        return go.GetComponent<NetworkView>()!.ViewId;
    }

    /// <summary>
    /// Raised on this sandbox's own statics, so each client needs its own call.
    /// </summary>
    public void Go() => RaceServices.RaiseStartRunning();

    /// <summary>
    /// Throws when this client has no copy of the runner; a test polls Has first, because a copy of
    /// a remote runner appears only after network messages arrive.
    /// </summary>
    private static PlayerControl Runner(int viewId) =>
        Client.GetView(viewId)?.GetComponent<PlayerControl>() ?? throw new InvalidOperationException($"no runner with network id {viewId} on this client");

    public bool Has(int viewId) => Client.GetView(viewId)?.GetComponent<PlayerControl>() != null;

    /// <summary>
    /// Has is tested first because Runner would throw for a missing copy; the skin child's presence
    /// then decides.
    /// </summary>
    public bool Dressed(int viewId) => Has(viewId) && Runner(viewId).Transform.Find(PlayerVisuals.HERO_SKIN_NAME) != null;

    /// <summary>
    /// Returned as text because the enum belongs to the sandbox's copy of the game assembly and
    /// would not match the test's own type; Lane returns an int for the same reason.
    /// </summary>
    public string State(int viewId) => Runner(viewId).getCharacterState().ToString();

    public int Lane(int viewId) => (int)Runner(viewId).currentLane;

    public float Lateral(int viewId) => Runner(viewId).getLateralOffset();

    public float X(int viewId) => Runner(viewId).Transform.Position.X;

    public float Y(int viewId) => Runner(viewId).Transform.Position.Y;

    public float Z(int viewId) => Runner(viewId).Transform.Position.Z;

    public string TileName(int viewId) => Runner(viewId).currentTile?.Name ?? "";

    public int Deaths(int viewId) => Runner(viewId).numberOfTimesDiedDuringRace;

    public int Health(int viewId) => Runner(viewId).playerHealth!.getHealth();

    public int MaxHealth(int viewId) => Runner(viewId).playerHealth!.getMaxHealth();

    public int Armor(int viewId) => Runner(viewId).playerHealth!.getArmor();

    public int Runners() => PlayerRace.players.Count;

    /// <summary>
    /// Calls the runner's input methods directly, without key events. An unknown move throws, and
    /// the test sees that as a failed call naming this client.
    /// </summary>
    public void Move(int viewId, string move)
    {
        var input = Runner(viewId).playerInput!;
        switch (move)
        {
            case "right": input.sideSwipe(true, true); break;
            case "left": input.sideSwipe(false, true); break;
            case "jump": input.jump(); break;
            case "slide": input.startSlide(); break;
            default: throw new ArgumentException(move);
        }
    }

    /// <summary>
    /// The death type crosses as its number and becomes the sandbox's own enum here.
    /// </summary>
    public void Kill(int viewId, int type) => Runner(viewId).killPlayer((DeathType)type);

    public void Damage(int viewId, int amount) => Runner(viewId).playerHealth!.deductHealth(amount, null, false);

    public void AddArmor(int viewId, int amount) => Runner(viewId).playerHealth!.addArmor(amount);

    /// <summary>Sends a remote call on the runner's view from this client, whoever may send it.</summary>
    public void Forge(int viewId, string method, object?[] args) => Client.GetView(viewId)!.Rpc(method, RpcTarget.All, args);

    public bool Sprinting(int viewId) => Runner(viewId).playerSpell!.isSprintActive;

    public float Power(int viewId) => Runner(viewId).playerPower!.GetPower();

    /// <summary>On the master: a power pick-up on tile <paramref name="tile"/>; its network id.</summary>
    public int PlacePickUp(int tile, float metres, float lateral, int kind, float delay)
    {
        // Tile also activates the stretch around the pick-up, so the tile it lies on is switched
        // on before the object is created.
        var at = RaceFixture.OnTile(Tile(tile), metres, lateral);
        var go = Client.InstantiateRoomObject(RunnerTemplates.POWER_BOOST_COLLECTABLE, at, Quaternion.Identity, [kind, delay])!;
        return go.GetComponent<NetworkView>()!.ViewId;
    }

    public bool HasPickUp(int viewId) => Client.GetView(viewId)?.GetComponent<PowerBoostCollectable>() != null;

    /// <summary>
    /// Assumes the pick-up exists here and throws otherwise, so HasPickUp has to be true first.
    /// </summary>
    public bool PickUpAvailable(int viewId) => Client.GetView(viewId)!.GetComponent<PowerBoostCollectable>()!.isAvailable;

    public int PickUpTimesTaken(int viewId) => Client.GetView(viewId)!.GetComponent<PowerBoostCollectable>()!.availability;

    /// <summary>Claims pick-up <paramref name="pickUp"/> for runner <paramref name="runner"/> as this client's trigger would, whoever drives the runner.</summary>
    public void Claim(int pickUp, int runner)
    {
        var p = Client.GetView(pickUp)!.GetComponent<PowerBoostCollectable>()!;
        // Sends the count this client sees at this moment, the same one PickUpTimesTaken returns,
        // so a claim made before an update arrives carries the older count.
        Client.GetView(pickUp)!.Rpc("claimCollectibleRPC", RpcTarget.MasterClient, runner, p.availability);
    }

    public int LoggedWarnings() => warnings.Count;

    public string LastWarning() => warnings.Count > 0 ? warnings[^1] : "";

    private readonly List<string> warnings = [];

    /// <summary>
    /// Call it once, before the messages of interest: earlier ones aren't kept, and a second call
    /// would add another handler and record each message twice.
    /// </summary>
    public void CaptureWarnings()
    {
        Racer.Net.Log.Written += (level, message) =>
        {
            if (level >= Racer.Net.LogLevel.Warning) lock (warnings) warnings.Add(message);
        };
    }
}
