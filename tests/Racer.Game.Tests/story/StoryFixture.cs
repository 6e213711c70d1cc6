using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>
/// A story level made in code: a fresh engine, one episode (start speed 18, acceleration 0.13), a straight
/// floor heading +z, the main camera and the story runner, stepped at 30 frames a second on the manual clock.
/// </summary>
internal sealed class StoryFixture
{
    public const double Frame = 1.0 / 30.0;

    public StoryFixture(GameMode mode = GameMode.Story, KeyValueStore? store = null, float floorLength = 400f, bool troll = false, bool fairy = false, bool hud = false, bool room = false)
    {
        Engine = Fresh.Start(store);
        new GameObject("Masks").AddComponent<MaskHandler>();
        GameManager.Instance.setMultiplayerMode(false);
        GameManager.Instance.setGameMode(mode);
        Episode = new EpisodeInfo { RunStartSpeed = 18f, RunAcceleration = 0.13f, powerUpDensity = 0 };
        LevelManager.Instance.setLevelData(new LevelData { episodeList = [Episode] });
        LevelManager.Instance.setCurrentEpisodeNumber(0);
        LevelManager.Instance.setScore(0);
        StoryStats.Instance.loadStoryData();
        if (room)
        {
            // The story level's room of one, in which the track's devices speak to the runner.
            Network.Client.OfflineMode = true;
            Assert.True(Network.Client.CreateRoom(null, new RoomOptions { MaxPlayers = 1 }));
        }
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Floor = Box("Road", new Vector3(0f, -0.25f, floorLength / 2f - 5f), new Vector3(7f, 0.5f, floorLength), MaskHandler.levelLayer);
        if (hud) Hud = StoryScenes.BuildHud();
        if (hud) PowerUps = StoryScenes.BuildPowerUps(Hud!);
        Runner = StoryScenes.BuildRunner();
        if (troll) Runner.trollController = Troll = StoryScenes.BuildTroll();
        if (fairy) Runner.fairyController = Fairy = StoryScenes.BuildFairy();
        Step();
    }

    public Engine Engine { get; }
    public EpisodeInfo Episode { get; }
    public GameObject Floor { get; }
    public PlayerController Runner { get; }
    public TrollController? Troll { get; }
    public FairyController? Fairy { get; }
    public HUDHandler? Hud { get; }
    public PowerUpManager? PowerUps { get; }

    public PlayerCharacterState State => Runner.getCharacterState();

    public Vector3 Position => Runner.Transform.Position;

    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>A coin worth <paramref name="value"/> at <paramref name="position"/>, under <paramref name="parent"/> when given.</summary>
    public static GameObject Coin(Vector3 position, int value = 10, Transform? parent = null)
    {
        var coin = new GameObject($"Coin_{value}") { Layer = MaskHandler.collectableLayer };
        if (parent != null) coin.Transform.SetParent(parent, false);
        coin.Transform.Position = position;
        var sphere = coin.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.6f;
        return coin;
    }

    /// <summary>A level mark of <paramref name="e"/> entered by the runner: a trigger volume far off the road, told of the runner's entry.</summary>
    public static void Fire(GameEvent e)
    {
        var mark = Box(e + " Mark", new Vector3(0f, -50f, -100f), Vector3.One, MaskHandler.ignoreRaycastLayer, trigger: true);
        var trigger = mark.AddComponent<PlayerTrigger>();
        trigger.eventType = e;
        typeof(PlayerTrigger).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(trigger, [GameObject.FindWithTag("Player")!.GetComponent<CharacterController>()]);
    }

    /// <summary>A fresh engine holding one story tile of <paramref name="theme"/>, built from its data and dressed.</summary>
    public static GameObject DressedTile(string theme, TileType type)
    {
        Fresh.Start();
        new GameObject("Masks").AddComponent<MaskHandler>();
        Racer.Game.Creatures.CreatureTemplates.Install();
        var template = Racer.Game.Track.Building.TileTemplateLibrary.LoadFolder(GenerateLevel.TILE_TEMPLATE_FOLDER + theme + "/").Single(t => t.tileType == type);
        var tile = GameObject.Instantiate(template.Prefab);
        new StoryTileDresser().dress(tile);
        return tile;
    }

    public void Run()
    {
        Runner.startRunning();
        Step();
    }

    public void Step(int frames = 1) => Engine.RunFrames(frames, Frame);

    public void Seconds(double seconds) => Engine.RunSeconds(seconds, Frame);

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/>; true when it held.</summary>
    public bool StepUntil(Func<bool> done, double seconds = 10)
    {
        for (var i = 0; i < (int)(seconds / Frame); i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }
}
