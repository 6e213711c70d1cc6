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
/// A race scene as the race loads it: the shipped catalogues and records, an offline room naming the map,
/// the map's scene built and its track collected, stepped at 30 frames and 30 physics steps a second with a
/// manual clock that is also the network clock.
/// </summary>
internal sealed class RaceFixture
{
    public const double Frame = 1.0 / 30.0;
    public const float Step = 1f / 30f;

    /// <param name="obstacles">Keep the track's obstacles (logs, bars, walls); without them a runner can run a track through.</param>
    /// <param name="window">The engine draws (a window host will run it).</param>
    public RaceFixture(string mapName = "Forest", PlayMode mode = PlayMode.PlayAgainstOneBot, bool joinOffline = true, bool obstacles = false, bool window = false, bool hud = false)
    {
        _hud = hud;
        Engine = Records(window);
        Engine.Time.FixedDeltaTime = Step;
        Network.Client.Settings.Clock = () => Engine.Time.RealtimeSinceStartup;
        GameManager.Instance.setNetworkService(new RecordingNetworkService());
        GameManager.Instance.setPlayMode(mode);
        MapName = mapName;
        if (joinOffline) JoinOffline(obstacles);
    }

    /// <summary>Joins an offline room on the map and builds its race scene (a window test does it once its window is up, so the HUD finds it).</summary>
    public void JoinOffline(bool obstacles = false)
    {
        var client = Network.Client;
        client.OfflineMode = true;
        client.NickName = "Tester";
        Assert.True(client.CreateRoom(null, new RoomOptions { MaxPlayers = 2, CustomRoomProperties = new PropertyTable { ["Map"] = MapName, ["Seed"] = 4242 } }));
        BuildScene();
        if (!obstacles) ClearObstacles();
    }

    /// <summary>Takes the obstacles off the track.</summary>
    public static void ClearObstacles()
    {
        foreach (var o in EngineObject.FindObjectsOfType<ObstacleInfo>(includeInactive: true)) EngineObject.DestroyImmediate(o.GameObject);
    }

    private readonly bool _hud;

    public Engine Engine { get; }

    /// <summary>
    /// A clean engine with a new player's records and the catalogues a race reads. With <paramref name="besideOthers"/>
    /// the engine joins those already in this process (another client of the same test) and the process-wide statics stay.
    /// </summary>
    public static Engine Records(bool window = false, bool besideOthers = false)
    {
        var engine = besideOthers ? new Engine().MakeCurrent() : window ? Engine.StartFresh(hasWindow: true) : Fresh.Start();
        if (window || besideOthers) Platform.Storage.Prefs.Use(new Platform.Storage.MemoryKeyValueStore());
        Catalogues();
        Players.Load();
        return engine;
    }

    /// <summary>The game clock set to noon of a day (22 February 2024, UTC) through a loopback daytime server.</summary>
    public static IDisposable ClockAtNoon()
    {
        var server = new DaytimeServer("\n60362 24-02-22 12:00:00 00 0 0  12.3 UTC(NIST) * \n");
        TimeManager.timeServerHost = "127.0.0.1";
        TimeManager.timeServerPort = server.Port;
        TimeManager.connectTimeout = TimeSpan.FromSeconds(30);
        TimeManager.readTimeout = TimeSpan.FromSeconds(30);
        TimeManager.SaveAppStartTime();
        return server;
    }

    /// <summary>The catalogues a race reads (game modes, masks, cards, heroes, leagues and levels), without the menu sounds.</summary>
    private static void Catalogues()
    {
        GameCoreBoot.CreatePersistentObjects();
        var cards = Racer.Game.Cards.CardsData.Load();
        var root = new GameObject("Catalogues");
        using (GameObject.Construct())
        {
            root.AddComponent<Racer.Game.Cards.CardManager>().cardsData = cards;
            root.AddComponent<Racer.Game.Collection.HeroManager>().heroesData = Racer.Game.Core.HeroesData.Load(cards);
            root.AddComponent<Racer.Game.Economy.LeagueManager>().leaguesData = Racer.Game.Core.LeaguesData.Load();
            root.AddComponent<Racer.Game.Economy.CompetitionManager>();
            var progression = root.AddComponent<Racer.Game.Economy.ProgressionManager>();
            progression.progressionData = Racer.Game.Core.ProgressionData.Load();
            progression.m_playerLevelsData = Racer.Game.Economy.ProgressionManager.ReadPlayerLevels();
        }
        EngineObject.DontDestroyOnLoad(root);
    }

    public string MapName { get; }

    public GenerateLevel Keeper => GenerateLevel.Instance!;

    /// <summary>Builds the map's race scene and lets the track keeper collect it.</summary>
    public void BuildScene()
    {
        Engine.Scenes.Register(RaceScenes.FirstMapScene, MapName, _ =>
        {
            RaceScenes.Build(MapName);
            if (_hud) Racer.Game.Scenes.RaceSessionBuilder.Build();
            else Racer.Game.Race.RaceSession.Current.Hud = Racer.Game.Race.RaceSession.Current.RegisteredHud ?? Racer.Game.Race.NoRunnerHud.Instance;
        });
        Engine.Scenes.Boot(RaceScenes.FirstMapScene);
        Frames(1);
    }

    /// <summary>Tile <paramref name="index"/>, shown with the window of tiles around it, as the runners' progress would show them.</summary>
    public SegmentInfo Tile(int index)
    {
        for (var i = Math.Max(0, index - 1); i <= Math.Min(Keeper.worldRoadSegments.Count - 1, index + 4); i++) Keeper.worldRoadSegments[i].SetActive(true);
        return Keeper.worldRoadSegments[index].GetComponent<SegmentInfo>()!;
    }

    public SegmentInfo FirstTile(TileType type) => Tile(Keeper.worldRoadSegments.FindIndex(t => t.GetComponent<SegmentInfo>()!.tileType == type));

    /// <summary>The point <paramref name="metres"/> into a straight tile, <paramref name="lateral"/> to the right of its centre line, 1 m up.</summary>
    public static Vector3 OnTile(SegmentInfo tile, float metres, float lateral = 0f)
    {
        var t = tile.Transform;
        var forward = t.Forward;
        var right = t.Right;
        return t.Position + forward * metres + right * lateral + Vector3.UnitY;
    }

    /// <summary>A person's runner of this client, created through the networking service at a pose.</summary>
    public PlayerControl Person(Vector3 position, float heading, byte startRow = 0, NetClient? client = null)
    {
        client ??= Network.Client;
        RunnerTemplates.Install();
        client.TemplateResolver ??= Platform.Storage.Templates.Find;
        // A player has one runner: the test's runner takes the place of the one the race scene made.
        foreach (var made in EngineObject.FindObjectsOfType<PlayerControl>())
            if (made.GetComponent<PlayerAI>() == null && made.GetComponent<NetworkView>() is { IsMine: true } view && view.Net() == client)
                EngineObject.DestroyImmediate(made.GameObject);
        var go = client.Instantiate(RunnerTemplates.PERSON_RUNNER, position, EulerMath.FromEuler(0f, heading, 0f), [startRow])!;
        return go.GetComponent<PlayerControl>()!;
    }

    /// <summary>A bot of this master client: a room object with the bot creation data.</summary>
    public PlayerControl Bot(Vector3 position, float heading, string userName = "Botty", int level = 5, NetClient? client = null, bool tutorial = false)
    {
        client ??= Network.Client;
        RunnerTemplates.Install();
        client.TemplateResolver ??= Platform.Storage.Templates.Find;
        object?[] data = [(int)Racer.Game.Core.HeroName.GIN, null, 7, level, 2, userName, 30, "Raging_Bull,3,Heal,2", false, tutorial, 120, (byte)0, false];
        var go = client.InstantiateRoomObject(RunnerTemplates.BOT_RUNNER, position, EulerMath.FromEuler(0f, heading, 0f), data)!;
        return go.GetComponent<PlayerControl>()!;
    }

    /// <summary>The countdown reaches 0: every runner starts.</summary>
    public void Go()
    {
        RaceSession.Current.RaiseStartRunning();
        Frames(1);
    }

    public void Frames(int n) => Engine.RunFrames(n, Frame);

    public void Seconds(double seconds) => Engine.RunSeconds(seconds, Frame);

    /// <summary>Steps frame by frame until <paramref name="done"/> holds; fails after <paramref name="limit"/> seconds.</summary>
    public int Until(Func<bool> done, double limit = 10, string what = "the condition")
    {
        var frames = 0;
        while (!done())
        {
            if (frames * Frame > limit) Assert.Fail($"{what} did not happen within {limit} s");
            Frames(1);
            frames++;
        }
        return frames;
    }
}
