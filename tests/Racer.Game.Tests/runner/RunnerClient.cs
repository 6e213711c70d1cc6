using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Runner;

/// <summary>
/// One game client of a two-client runner test, with its own engine in this process: a new player's records,
/// connected to the room server, in a race scene; stepped by the test and asked what its copies of the runners
/// do. Every call makes its engine the running one first, so the other client's engine is never touched.
/// </summary>
internal sealed partial class RunnerClient : IDisposable
{
    /// <summary>The player property each client sets after every frame; the test waits until both clients hear both.</summary>
    public const string FrameMark = "TestFrame";

    private readonly Engine _engine;
    private readonly NetClient _client;
    private readonly int _level;
    private readonly List<string> _warnings = [];
    private readonly Dictionary<int, long> _readyCheckedAt = [];
    private Action<LogLevel, string>? _capture;
    private long _framesRun;

    public RunnerClient(string name, int port, int level, Func<double> clock, Racer.Net.Transport.LinkConditions? link = null)
    {
        Name = name;
        _engine = RaceFixture.Records(besideOthers: true);
        _engine.Time.FixedDeltaTime = 1f / 30f;
        // Draws before the race seeds the shared sequence (a skin, a sign) come out the same in every run.
        Racer.Platform.Mathematics.SharedRandom.Seed(level);
        Racer.Platform.Mathematics.LocalRandom.Seed(level);
        _client = Network.Client;
        GameManager.Instance.setNetworkService(new RecordingNetworkService());
        GameManager.Instance.setPlayMode(PlayMode.PlayAgainstOnePlayer);
        GameManager.Instance.playerProfile!.saveUserName(name);
        _client.Settings.Port = port;
        // Game seconds: the connection loop steps frames faster than the real clock.
        _client.Settings.ConnectTimeout = 300;
        // The server and every client keep the time of the frames stepped together: network time moves only with them.
        _client.Settings.Clock = clock;
        if (link != null) _client.Settings.Conditions = link;
        _client.NickName = name;
        _client.Connect(NetSettings.DefaultGameVersion);
        _level = level;
    }

    public string Name { get; }

    /// <summary>This client's engine.</summary>
    public Engine Engine => _engine;

    private NetClient Client
    {
        get
        {
            _engine.MakeCurrent();
            return _client;
        }
    }

    /// <summary>This client's estimate of the server's clock.</summary>
    public double NetworkTime => Client.Time;

    public bool IsConnected => Client.IsConnectedAndReady;

    public bool InRoom => Client.InRoom;

    public int PlayerCount => Client.CurrentRoom?.PlayerCount ?? 0;

    public bool HasRoomProperties => Client.CurrentRoom?.CustomProperties.ContainsKey("Map") ?? false;

    public void JoinOrCreate(string room, string map) =>
        Client.JoinOrCreateRoom(room, new RoomOptions { MaxPlayers = 2, CustomRoomProperties = new PropertyTable { ["Map"] = map, ["Seed"] = 4242 } });

    public void BuildScene(string map)
    {
        Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Level"] = _level, ["Hero"] = 3, ["SkinID"] = 1 });
        RunnerTemplates.Install();
        _engine.Scenes.Register(RaceScenes.FirstMapScene, map, _ =>
        {
            RaceScenes.Build(map);
            Racer.Game.Scenes.RaceSessionBuilder.BuildCards();
            RaceSession.Current.Hud = RaceSession.Current.RegisteredHud ?? NoRunnerHud.Instance;
        });
        _engine.Scenes.Boot(RaceScenes.FirstMapScene);
        _engine.RunFrames(1, 1.0 / 30.0);
        RaceFixture.ClearObstacles();
    }

    public void Step(double seconds)
    {
        _engine.MakeCurrent();
        _engine.Step(seconds);
        _framesRun++;
    }

    /// <summary>Tells everyone in the room (itself included, through the server) that this client has sent all of frame <paramref name="frame"/>.</summary>
    public void MarkFrame(int frame)
    {
        var client = Client;
        if (!client.InRoom) return;
        client.LocalPlayer.SetCustomProperties(new PropertyTable { [FrameMark] = frame });
        client.SendOutgoingCommands();
    }

    /// <summary>Handles what has arrived; true once this client has heard every player of the room mark <paramref name="frame"/>.</summary>
    public bool HeardFrame(int frame)
    {
        var client = Client;
        client.Poll();
        if (client.CurrentRoom is not { } room) return true;
        foreach (var p in room.Players)
            if (p.CustomProperties.Get(FrameMark, -1) < frame) return false;
        return true;
    }

    public void Dispose()
    {
        if (_capture != null) Racer.Net.Log.Written -= _capture;
        _client.Disconnect();
        _engine.MakeCurrent();
        _engine.Shutdown();
    }

    private SegmentInfo Tile(int index)
    {
        _engine.MakeCurrent();
        var keeper = GenerateLevel.Instance!;
        for (var i = Math.Max(0, index - 1); i <= Math.Min(keeper.worldRoadSegments.Count - 1, index + 4); i++) keeper.worldRoadSegments[i].SetActive(true);
        return keeper.worldRoadSegments[index].GetComponent<SegmentInfo>()!;
    }

    /// <summary>This client's own runner on tile <paramref name="tile"/>; its network id.</summary>
    public int Spawn(int tile, float metres, float lateral)
    {
        var t = Tile(tile);
        var go = Client.Instantiate(RunnerTemplates.PERSON_RUNNER, RaceFixture.OnTile(t, metres, lateral), EulerMath.FromEuler(0f, PlayerControl.HeadingOf(t.Transform.Rotation), 0f), [(byte)0])!;
        return go.GetComponent<NetworkView>()!.ViewId;
    }

    public void Go()
    {
        _engine.MakeCurrent();
        RaceSession.Current.RaiseStartRunning();
    }

    private PlayerControl Runner(int viewId) =>
        Client.GetView(viewId)?.GetComponent<PlayerControl>() ?? throw new InvalidOperationException($"{Name}: no runner with network id {viewId} on this client");

    public bool Has(int viewId) => Client.GetView(viewId)?.GetComponent<PlayerControl>() != null;

    public bool Dressed(int viewId) => Has(viewId) && Runner(viewId).Transform.Find(PlayerVisuals.HERO_SKIN_NAME) != null;

    /// <summary>
    /// This client's copy of the runner is dressed and has had a frame of this client since: the first frame of a copy
    /// puts it at rest, so a race started before it would leave the copy idle (no card could aim at it) while its owner
    /// runs. A copy made and dressed by messages that arrive after a frame is dressed before its first frame, and
    /// whether they arrive then or during the frame is up to the real time the server takes; wait for this, not for
    /// <see cref="Dressed"/>, before <see cref="Go"/>.
    /// </summary>
    public bool Ready(int viewId)
    {
        if (!Dressed(viewId)) return false;
        if (_readyCheckedAt.TryAdd(viewId, _framesRun)) return false;
        return _framesRun > _readyCheckedAt[viewId];
    }

    public PlayerCharacterState State(int viewId) => Runner(viewId).getCharacterState();

    public int Lane(int viewId) => (int)Runner(viewId).currentLane;

    public float Lateral(int viewId) => Runner(viewId).getLateralOffset();

    public Vector3 Position(int viewId) => Runner(viewId).Transform.Position;

    public string TileName(int viewId) => Runner(viewId).currentTile?.Name ?? "";

    public int Deaths(int viewId) => Runner(viewId).numberOfTimesDiedDuringRace;

    /// <summary>The distance this client's copy of the runner has left to the finish.</summary>
    public float Remaining(int viewId)
    {
        var runner = Runner(viewId);
        runner.playerRace!.calculateDistanceRemaining();
        return runner.playerRace.distanceRemaining;
    }

    public int Health(int viewId) => Runner(viewId).playerHealth!.getHealth();

    public int MaxHealth(int viewId) => Runner(viewId).playerHealth!.getMaxHealth();

    public int Armor(int viewId) => Runner(viewId).playerHealth!.getArmor();

    public int Runners()
    {
        _engine.MakeCurrent();
        return RaceSession.Current.Runners.Count;
    }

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

    public void Kill(int viewId, DeathType type) => Runner(viewId).killPlayer(type);

    public void Damage(int viewId, int amount) => Runner(viewId).playerHealth!.deductHealth(amount, null, false);

    /// <summary>Sends a remote call on the runner's view from this client, whoever may send it.</summary>
    public void Forge(int viewId, string method, params object?[] args) => Client.GetView(viewId)!.Rpc(method, RpcTarget.All, args);

    /// <summary>Plays a card for a runner through this client's card handler, as its hand would: from the battle deck the player races with.</summary>
    public bool Play(int viewId, Racer.Game.Core.CardName card, int level)
    {
        HoldCards((card, level));
        _engine.MakeCurrent();
        return Racer.Game.Cards.CardHandler.Instance!.activateCard(Runner(viewId), card, Name, level);
    }

    private readonly Dictionary<Racer.Game.Core.CardName, int> _deck = [];

    /// <summary>Adds cards to the battle deck this client's player races with and tells the room, as the hand does when it deals.</summary>
    public void HoldCards(params (Racer.Game.Core.CardName Card, int Level)[] cards)
    {
        foreach (var (card, level) in cards) _deck[card] = level;
        var deck = new Racer.Game.Multiplayer.Contract.BattleDeckProperty([.. _deck.Select(static c => ((int)c.Key, c.Value))]);
        Client.LocalPlayer.SetCustomProperties(new PropertyTable { { Racer.Game.Multiplayer.Contract.PlayerProperties.Deck, deck.Write() } });
    }

    /// <summary>This client's copy of the runner has <paramref name="points"/> of power (full by default).</summary>
    public void SetPower(int viewId, float points = PlayerPower.MAX_POWER)
    {
        _engine.MakeCurrent();
        Runner(viewId).playerPower!.SetPower(points);
    }

    /// <summary>Sends a card's master call on the card object's view as if this client had played it.</summary>
    public void ForgeCard(string masterCall, int level, int casterViewId) =>
        Client.GetView(Racer.Game.Cards.CardHandler.SceneViewId)!.Rpc(masterCall, RpcTarget.MasterClient, level, casterViewId);

    public bool CardActive(int viewId, Racer.Game.Core.CardName card) => Runner(viewId).playerSpell!.isCardActive(card);

    public bool Invisible(int viewId) => Runner(viewId).playerSpell!.IsPlayerInvisible();

    /// <summary>
    /// Sends the creation of an object of this client's own from <paramref name="template"/>, as a client that
    /// checks nothing would: its own copy is a bare object, so nothing here refuses it before it goes out.
    /// </summary>
    public void Forge(string template, object?[] data)
    {
        var client = Client;
        var resolve = client.TemplateResolver;
        client.TemplateResolver = _ => new Prefab(template, () => new GameObject("Forged"));
        try
        {
            client.Instantiate(template, Vector3.Zero, Quaternion.Identity, data);
        }
        finally
        {
            client.TemplateResolver = resolve;
        }
    }

    public bool Rushing(int viewId) => Runner(viewId).GetComponent<PlayerRace>()!.isLastMinuteRushActivated;

    /// <summary>Gives the runner a hand that holds <paramref name="card"/> for a Steal and notes the cards put in it.</summary>
    public List<Racer.Game.Core.CardName> GiveHand(int viewId, Racer.Game.Core.CardName card)
    {
        var hand = new StealHand(card);
        Runner(viewId).cardHand = hand;
        return hand.Received;
    }

    private sealed class StealHand(Racer.Game.Core.CardName held) : IRunnerCardHand
    {
        public List<Racer.Game.Core.CardName> Received { get; } = [];

        public void activateCard(Racer.Game.Core.CardName card) { }

        public void refundCard(Racer.Game.Core.CardName card) { }

        public Racer.Game.Core.CardName stealCard() => held;

        public void replaceCard(Racer.Game.Core.CardName stolenCard) => Received.Add(stolenCard);
    }

    public bool Sprinting(int viewId) => Runner(viewId).playerSpell!.isSprintActive;

    public float Power(int viewId) => Runner(viewId).playerPower!.GetPower();

    /// <summary>On the master: a power pick-up on tile <paramref name="tile"/>; its network id.</summary>
    public int PlacePickUp(int tile, float metres, float lateral, PowerBoostType kind, float delay)
    {
        var at = RaceFixture.OnTile(Tile(tile), metres, lateral);
        var go = Client.InstantiateRoomObject(RunnerTemplates.POWER_BOOST_COLLECTABLE, at, Quaternion.Identity, [(int)kind, delay])!;
        return go.GetComponent<NetworkView>()!.ViewId;
    }

    private PowerBoostCollectable PickUp(int viewId) => Client.GetView(viewId)!.GetComponent<PowerBoostCollectable>()!;

    public bool HasPickUp(int viewId) => Client.GetView(viewId)?.GetComponent<PowerBoostCollectable>() != null;

    public bool PickUpAvailable(int viewId) => PickUp(viewId).isAvailable;

    public int PickUpTimesTaken(int viewId) => PickUp(viewId).availability;

    /// <summary>Claims pick-up <paramref name="pickUp"/> for runner <paramref name="runner"/> as this client's trigger would, whoever drives the runner.</summary>
    public void Claim(int pickUp, int runner) =>
        Client.GetView(pickUp)!.Rpc("claimCollectibleRPC", RpcTarget.MasterClient, runner, PickUp(pickUp).availability);

    public int LoggedWarnings
    {
        get
        {
            lock (_warnings) return _warnings.Count;
        }
    }

    public int WarningsWith(string text)
    {
        lock (_warnings) return _warnings.Count(w => w.Contains(text, StringComparison.Ordinal));
    }

    public string LastWarning
    {
        get
        {
            lock (_warnings) return _warnings.Count > 0 ? _warnings[^1] : "";
        }
    }

    /// <summary>From now on notes the warnings this client's engine logs (the log is the process's, shared by both clients).</summary>
    public void CaptureWarnings()
    {
        if (_capture != null) return;
        _capture = (level, message) =>
        {
            if (level < LogLevel.Warning || !Engine.HasCurrent || Engine.Current != _engine) return;
            lock (_warnings) _warnings.Add(message);
        };
        Racer.Net.Log.Written += _capture;
    }
}
