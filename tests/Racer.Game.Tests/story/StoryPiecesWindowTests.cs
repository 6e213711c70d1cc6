using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Platform.Animation;
using Racer.Platform.Hosting;
using Racer.Platform.Mathematics;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>
/// The story's pieces in real windows, each episode played by the developer autopilot and captured (to
/// $RACER_CAPTURE_DIR, else a "story-pieces" folder in the temp folder) as the runner comes to each piece: the
/// first episode's key and chest, chicken, tree, rocks, ghost and picture; the second's cemetery gate, traps,
/// coach and the torch once the sun has dimmed; the third's skull, pendulum and storm. A death is revived so the
/// run goes on; every wanted moment must come and be captured.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class StoryPiecesWindowTests
{
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "story-pieces");

    [WindowFact]
    public void The_first_episode_shows_its_key_chest_chicken_tree_rocks_ghost_and_picture() => Play(1, 1280, 720, FirstEpisode());

    [WindowFact]
    public void The_second_episode_shows_its_gate_traps_coach_and_the_torch_in_the_dark() => Play(2, 1280, 720, SecondEpisode());

    [WindowFact]
    public void The_third_episode_shows_its_skull_pendulum_and_storm() => Play(3, 1024, 768, ThirdEpisode());

    private static Transform? Runner => GameObject.FindWithTag("Player")?.Transform;

    /// <summary>True while the first object of type T lies on the road ahead, between 4 and <paramref name="metres"/> metres away.</summary>
    private static bool Before<T>(float metres) where T : Component
    {
        if (Runner is not { } r || GameObject.FindObjectOfType<T>() is not { } piece) return false;
        var offset = piece.Transform.Position - r.Position;
        var ahead = Vector3.Dot(offset, r.Forward);
        return ahead is > 4f && ahead < metres && MathF.Abs(Vector3.Dot(offset, r.Right)) < 4f;
    }

    private static float? since;

    /// <summary>True <paramref name="seconds"/> after <paramref name="condition"/> first held.</summary>
    private static Func<bool> After(Func<bool> condition, float seconds) => () =>
    {
        if (since == null && condition()) since = GameTime.Time;
        if (since == null || GameTime.Time - since < seconds) return false;
        since = null;
        return true;
    };

    private static List<(string, Func<bool>)> FirstEpisode() =>
    [
        ("tap-to-play", () => GameManager.Instance.getGameState() == GameState.Menu),
        ("chicken-and-key", () => Before<ChickenController>(9f)),
        ("tree", After(() => GameObject.FindObjectOfType<TreeController>()?.hasAttackedPlayer == true, 0.2f)),
        ("rocks", After(() => GameObject.FindObjectOfType<PushRigidBodies>()?.avalancheOccurred == true, 0.6f)),
        ("picture", After(() => TakeScreenshot.selfieTaken, 0.8f)),
        ("ghost", After(() => GameObject.FindObjectOfType<GhostController>()?.ghostState == GhostState.Hover, 1f)),
    ];

    private static List<(string, Func<bool>)> SecondEpisode() =>
    [
        ("cemetery-gate", () => GameObject.FindObjectOfType<CemeteryGateController>()?.GetComponent<AnimationPlayer>()?[CemeteryGateController.OPEN_CLIP] is { NormalizedTime: > 0.6f }),
        ("spikes", () => Before<TrapSpikes>(14f)),
        ("flame", () => Before<TrapFlame>(12f)),
        ("vortex", () => Before<TrapVortex>(12f)),
        ("torch-in-the-dark", After(() => GameObject.FindWithTag("Sunlight")?.GetComponent<Light>()?.Intensity < 0.05f, 0.5f)),
        ("fire-streams", () => Before<TrapFireStreams>(12f)),
    ];

    private static List<(string, Func<bool>)> ThirdEpisode() =>
    [
        ("skull", After(() => GameObject.FindObjectOfType<CavesArrivalStartSequence>()?.skull is { IsKinematic: false }, 0.4f)),
        ("pendulum", () => Before<TrapPendulum>(16f)),
        ("haze", After(() => StoryLevel.Current is { started: true }, 8.5f)),
        ("storm", After(() => StoryLevel.Current is { started: true }, 24f)),
    ];

    private static void Play(int episode, int width, int height, List<(string Name, Func<bool> Ready)> script)
    {
        since = null;
        var engine = Engine.StartFresh(hasWindow: true);
        // Software drawing is slower than this, so every frame steps the same time: the run plays the same way each time.
        engine.Time.MaximumDeltaTime = 1f / 60f;
        SharedRandom.Seed(episode);
        Prefs.Use(new MemoryKeyValueStore());
        Assert.True(StoryLaunch.RequestStory(episode, autopilot: true, out var error), error);
        StoryScenes.Register(engine.Scenes);
        engine.Scenes.Boot(StoryScenes.StoryScene);
        Directory.CreateDirectory(CaptureDirectory);
        var wanted = new Queue<(string Name, Func<bool> Ready)>(script);
        var taken = new List<string>();
        var stormCalled = false;
        void Step()
        {
            if (GameManager.Instance.getGameState() == GameState.SaveMe) StoryLevel.Current?.revive();
            // The scenes that light the torch and call the storm are the sequences'; here the test stands in for them.
            if (episode == 2 && GameObject.FindWithTag("Sunlight")?.GetComponent<Light>() is { Intensity: < 0.05f }
                && Runner?.GetComponent<Torch>() is { isUsingTorch: false } torch) torch.enableTorch(true);
            if (episode == 3 && !stormCalled && StoryLevel.Current is { started: true } && Camera.Main?.GetComponent<StormManager>() is { } storm)
            {
                stormCalled = true;
                storm.initiateStorm();
            }
            if (wanted.Count == 0 || !wanted.Peek().Ready()) return;
            var (name, _) = wanted.Dequeue();
            var path = Path.Combine(CaptureDirectory, $"story{episode}-{name}-{width}x{height}.png");
            Screenshot.Capture(path);
            taken.Add(path);
            if (wanted.Count == 0) Application.Quit();
        }
        using (new PrivateDisplay(width, height))
        using (engine.AddPhaseHandler(EnginePhase.Draw, 300, Step))
        {
            Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = ScriptedWindow.FrameGuard, Width = width, Height = height }).Run(engine));
        }
        Assert.True(wanted.Count == 0, $"not reached: {string.Join(", ", wanted.Select(w => w.Name))}");
        foreach (var path in taken) Assert.True(File.Exists(path), path);
    }
}
