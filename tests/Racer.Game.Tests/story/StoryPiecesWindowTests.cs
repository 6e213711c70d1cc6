using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Platform.Animation;
using Racer.Platform.Mathematics;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>
/// The story's pieces and scripted scenes in real windows, each episode played by the developer autopilot and
/// captured (to $RACER_CAPTURE_DIR, else a "story-pieces" folder in the temp folder) as the runner comes to each: the
/// first episode's key and chest, chicken, tree, rocks, ghost and picture, the elvish mirror and the dragon's bridge;
/// the second's cemetery gate, traps, quicksand (the runner is steered into it), fallen rock, fairyland bridge, the
/// dark mines with the torch and the giant crystal; the third's skull, pendulum, dark cave, the storm the Dark Queen
/// calls, the refuge that outlasts it and the walk to the gate. A death is revived so the run goes on; every wanted
/// moment must come and be captured.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StoryPiecesWindowTests
{
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "story-pieces");

    [WindowFact]
    public void The_first_episode_brings_its_key_chest_chicken_tree_rocks_ghost_picture_mirror_and_dragon_bridge_ahead_of_the_runner() => Play(1, 1280, 720, FirstEpisode());

    [WindowFact]
    public void The_second_episode_brings_its_gate_traps_quicksand_rock_bridge_mines_torch_and_crystal_ahead_of_the_runner() => Play(2, 1280, 720, SecondEpisode());

    [WindowFact]
    public void The_third_episode_brings_its_skull_pendulum_cave_storm_refuge_and_gate_ahead_of_the_runner() => Play(3, 1024, 768, ThirdEpisode());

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

    private static Camera? view;

    /// <summary>
    /// The runner's camera cannot see the dragon high on its rock: a camera of the test's own, behind and beside the
    /// runner, looks at it for the capture.
    /// </summary>
    private static Camera? DragonView() => DragonView(50f);

    private static Camera? DragonOnItsRock() => DragonView(16f);

    private static Camera? DragonView(float fieldOfView)
    {
        if (Find<BrokenBridgeSequence>()?.dragonController is not { } dragon || Runner is not { } r) return null;
        view ??= new GameObject("Dragon View").AddComponent<Camera>();
        view.Depth = 50f;
        view.FieldOfView = fieldOfView;
        view.Transform.Position = r.Position - r.Forward * 9f + r.Right * 4f + Vector3.UnitY * 3f;
        view.Transform.LookAt(dragon.Transform.Position);
        return view;
    }

    /// <summary>The moment <paramref name="ready"/>, captured through the camera <paramref name="camera"/> makes (none: the game's own).</summary>
    private static Func<bool> Through(Func<Camera?>? camera, Func<bool> ready) => () =>
    {
        var isReady = ready();
        var through = isReady ? camera?.Invoke() : null;
        if (view != null && view != through) view.Enabled = false;
        if (through != null) through.Enabled = true;
        return isReady;
    };

    private static T? Find<T>() where T : Component => GameObject.FindObjectOfType<T>();

    private static bool Shows(string key) => DialogManager.dialogManager?.messageText?.Value == LocalizationManager.Instance.getText(key);

    private static bool TorchLit() => Runner?.GetComponent<Torch>() is { isUsingTorch: true };

    private static List<(string, Func<bool>)> FirstEpisode() =>
    [
        ("tap-to-play", () => GameManager.Instance.getGameState() == GameState.Menu),
        ("chicken-and-key", () => Before<ChickenController>(9f)),
        ("tree", After(() => GameObject.FindObjectOfType<TreeController>()?.hasAttackedPlayer == true, 0.2f)),
        ("rocks", After(() => GameObject.FindObjectOfType<PushRigidBodies>()?.avalancheOccurred == true, 0.6f)),
        ("picture", After(() => TakeScreenshot.selfieTaken, 0.8f)),
        ("ghost", After(() => GameObject.FindObjectOfType<GhostController>()?.ghostState == GhostState.Hover, 1f)),
        ("elvish-mirror", After(() => Shows("VO_FA_TOUCH_MIRROR"), 1f)),
        ("mirror-vision", After(() => Find<MagicalMirror>()?.hasTriggered == true, 5.5f)),
        ("broken-bridge", After(() => Shows(BrokenBridgeSequence.LINE), 1f)),
        ("dragon-on-its-rock", Through(DragonOnItsRock, After(() => Shows(BrokenBridgeSequence.LINE), 1.5f))),
        ("bridge-rising", Through(null, After(() => Find<BrokenBridgeSequence>()?.rowIndex > 0, 1.8f))),
        ("dragon-flies-off", Through(DragonView, After(() => Find<BrokenBridgeSequence>()?.rowIndex > 0, 2.6f))),
    ];

    private static List<(string, Func<bool>)> SecondEpisode() =>
    [
        ("cemetery-gate", () => GameObject.FindObjectOfType<CemeteryGateController>()?.GetComponent<AnimationPlayer>()?[CemeteryGateController.OPEN_CLIP] is { NormalizedTime: > 0.6f }),
        ("spikes", () => Before<TrapSpikes>(14f)),
        ("flame", () => Before<TrapFlame>(12f)),
        ("vortex", () => Before<TrapVortex>(12f)),
        ("fire-streams", () => Before<TrapFireStreams>(12f)),
        ("fairyland-bridge", After(() => Find<FairylandBrokenBridgeSequence>()?.rowIndex > 0, 3f)),
        ("quicksand", () => Before<TriggerSpecialFall>(14f)),
        ("special-fall", After(() => PlayerController.deathType == DeathType.SpecialFall, 0.35f)),
        ("falling-rock", () => Before<FallingRock>(12f)),
        ("dark-mines", After(() => Find<DarkMinesSequence>()?.hasBeenTriggered == true, 2.5f)),
        ("torch-in-the-dark", After(TorchLit, 0.6f)),
        ("giant-crystal-wraith", After(() => Find<GiantCrystalSequence>()?.sneakyWraith?.GameObject.ActiveSelf == true, 3.2f)),
        ("fairy-yells-run", () => Shows("VO_FA_MINES_BIG_CRYSTAL_RUN")),
    ];

    private static List<(string, Func<bool>)> ThirdEpisode() =>
    [
        ("skull", After(() => GameObject.FindObjectOfType<CavesArrivalStartSequence>()?.skull is { IsKinematic: false }, 0.4f)),
        ("pendulum", () => Before<TrapPendulum>(16f)),
        ("cave-echo", After(() => Shows("VO_FA_ECHO"), 0.8f)),
        ("cave-torch", After(TorchLit, 0.6f)),
        ("storm-bringer", After(() => Find<BlizzardStormBringerSequence>()?.hasBeenTriggered == true, 9f)),
        ("haze", () => Camera.Main?.GetComponent<ScreenFog>() is { Enabled: true, SkyAlpha: > 0.85f }),
        ("storm", () => Camera.Main?.GetComponent<ScreenFog>() is { Enabled: true, Turbulence: > 3f }),
        ("refuge", After(() => Shows("VO_FA_BLIZZARD_REFUGE"), 0.6f)),
        ("white-fade", () => HUDHandler.hudHandler?.fadeImage is { Color.A: > 0.9f }),
        ("inside-tower", After(() => Find<BlizzardRefugeSequence>()?.cutsceneCamera?.GameObject.ActiveSelf == true, 5.5f)),
        ("storm-cleared-tree-vaporised", After(() => Find<BlizzardRefugeSequence>()?.holyBlast?.IsPlaying == true, 0.2f)),
        ("thunder-over-the-ledge", After(() => Find<BlizzardEndSequence>()?.thunderStrike?.IsPlaying == true, 0.3f)),
        ("victory-at-the-gate", After(() => Runner?.GetComponent<PlayerController>()?.getCharacterState() == PlayerCharacterState.Winning, 0.5f)),
    ];

    private static bool steered;

    private static void Play(int episode, int width, int height, List<(string Name, Func<bool> Ready)> script)
    {
        since = null;
        steered = false;
        view = null;
        void EveryFrame()
        {
            if (GameManager.Instance.getGameState() == GameState.SaveMe) StoryLevel.Current?.revive();
            // The autopilot keeps to the middle lane: here the runner is steered into the quicksand of the left one.
            if (episode != 2 || steered || Runner is not { } r || Find<TriggerSpecialFall>() is not { } fall) return;
            if (PlayerController.deathType == DeathType.SpecialFall) steered = true;
            else if (Vector3.Dot(fall.Transform.Position - r.Position, r.Forward) is > -1f and < 3f)
                r.Position += r.Right * Vector3.Dot(fall.Transform.Position - r.Position, r.Right);
        }
        StoryWindowRun.Play(episode, width, height, CaptureDirectory, $"story{episode}-", script, EveryFrame);
    }
}
