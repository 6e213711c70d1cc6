using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Story;

/// <summary>
/// The story level's director of the scripted scenes that need several pieces at once: the opening of a level
/// that begins on an Opening tile, the Dark Queen's Kraken encounter with its tentacle attack, and her cemetery
/// encounter with the zombie hands. The scenes' props come from holders that register when the level starts;
/// a scene without its holder never runs. Its steps are delayed calls of its own methods by name, and a runner
/// death ends every step under way, the runner's slow-down included. This file holds the director, its event
/// handlers and the opening; the encounters are in the other parts of the class.
/// </summary>
public sealed partial class GameEventManager : Behaviour
{
    public const int TENTACLES_FACTORY_SIZE = 12;
    public const int ZOMBIE_HANDS_FACTORY_SIZE = 1;
    public const float ENCOUNTER_SLOW_DOWN = 19f;

    /// <summary>The director of the running engine's level: the one that woke first.</summary>
    public static GameEventManager? Instance => SingleInstance<GameEventManager>.Current;

    public GenerateLevel? generateLevel;
    public StoryCamera? playerCamera;
    public Lightning? lightning;
    public Transform? player;
    public PlayerController? playerController;
    public Transform? fairy;
    public FairyController? fairyController;
    public Transform? darkQueen;
    public DarkQueenController? darkQueenController;
    public ZombieManager? zombieManager;
    public GameState previousGameState = GameState.Unknown;
    public OpeningSequence? op;
    public TentaclesSequence? tentaclesSequence;
    public DarkQueenKrakenSequence? darkQueenKrakenSequence;
    public bool isTentacleSequenceActive;
    public readonly List<GameObject> tentaclesList = new(TENTACLES_FACTORY_SIZE);
    public readonly List<GameObject> tentaclesGroundDebrisList = new(TENTACLES_FACTORY_SIZE);
    public readonly List<ParticleSystem> tentaclesDustList = new(TENTACLES_FACTORY_SIZE);
    public int tentaclesListIndex, tentaclesGroundDebrisListIndex, tentaclesDustListIndex;
    public Vector3 lastZombieHandPosition, lastSideZombieHandPosition;
    public DarkQueenCemeterySequence? darkQueenCemeterySequence;
    public ZombieHandsSequence? zombieHandsSequence;
    public bool isZombieHandsSequenceActive;
    public readonly List<GameObject> zombieHandsList = new(ZOMBIE_HANDS_FACTORY_SIZE);
    public readonly List<ParticleSystem> zombieHandsBurtsOutFXList = new(ZOMBIE_HANDS_FACTORY_SIZE);
    public readonly List<ParticleSystem> zombieHandsDustList = new(ZOMBIE_HANDS_FACTORY_SIZE);
    public int zombieHandsIndex, zombieHandsBurtsOutFXIndex, zombieHandsDustIndex;

    /// <summary>The runner's slow-down of the encounter under way, stopped by a death.</summary>
    private Routine? slowDown;

    protected override void Awake() => SingleInstance<GameEventManager>.Claim(this, SecondCopy.LaterRemovesItself);

    protected override void OnDestroy() => SingleInstance<GameEventManager>.Release(this);

    protected override void Start()
    {
        fairyController ??= GameObject.FindWithTag("Fairy")?.GetComponent<FairyController>();
        fairy ??= fairyController?.Transform;
    }

    protected override void OnEnable()
    {
        PlayerController.playerStateChanged += PlayerStateChange;
        PlayerTrigger.playerEnteredTrigger += PlayerEnteredTrigger;
        GameManager.gameStateEvent += GameStateChange;
        PlayerController.localPlayerCreated += LocalPlayerCreated;
    }

    protected override void OnDisable()
    {
        PlayerController.playerStateChanged -= PlayerStateChange;
        PlayerTrigger.playerEnteredTrigger -= PlayerEnteredTrigger;
        GameManager.gameStateEvent -= GameStateChange;
        PlayerController.localPlayerCreated -= LocalPlayerCreated;
    }

    private void LocalPlayerCreated(Transform playerTransform, PlayerController controller)
    {
        player = playerTransform;
        playerController = controller;
        playerCamera = controller.GetComponent<StoryCamera>();
    }

    /// <summary>The runner, also when it woke before the director.</summary>
    private PlayerController? runner()
    {
        if (playerController == null && GameObject.FindWithTag("Player")?.GetComponent<PlayerController>() is { } found)
            LocalPlayerCreated(found.Transform, found);
        return playerController;
    }

    private void PlayerEnteredTrigger(GameEvent eventType, GameObject? triggerObject)
    {
        switch (eventType)
        {
            case GameEvent.Start_Kraken when !isTentacleSequenceActive:
                startDarkQueenKrakenSequence(triggerObject?.Transform);
                break;
            case GameEvent.Stop_Kraken when isTentacleSequenceActive:
                stopTentaclesSequence();
                break;
            case GameEvent.Start_Cemetery_Sequence when !isZombieHandsSequenceActive:
                startDarkQueenCemeterySequence(triggerObject?.Transform);
                break;
            case GameEvent.Stop_Cemetery_Sequence when isZombieHandsSequenceActive:
                stopZombieHandsSequence();
                break;
        }
    }

    private void GameStateChange(GameState previousState, GameState newState)
    {
        if (newState == GameState.Normal && previousGameState == GameState.Countdown && tentaclesSequence != null && isTentacleSequenceActive)
        {
            Log.Info("Restart of tentacles sequence");
            playTentaclesSequence();
        }
        previousGameState = newState;
    }

    private void PlayerStateChange(PlayerCharacterState newState)
    {
        if (newState == PlayerCharacterState.Dying)
        {
            CancelInvoke();
            StopRoutine(slowDown);
            slowDown = null;
            stopTentacleRoutines();
            krakenEncounterRunning = false;
        }
        else if (newState == PlayerCharacterState.StartRunning && isTentacleSequenceActive && !krakenEncounterRunning) playTentaclesSequence();
    }

    /// <summary>Stops the runner for an encounter: centre lane, Checkpoint, the slow-down from the trigger.</summary>
    private void stopRunnerForEncounter(Transform? trigger, Action onStand)
    {
        if (runner() is not { } r) return;
        slowDown = StorySequence.stopRunner(this, r, trigger ?? r.Transform, ENCOUNTER_SLOW_DOWN, () =>
        {
            slowDown = null;
            onStand();
        });
    }

    /// <summary>
    /// The Dark Queen of an encounter, found by her tag, also while she waits out of sight: the one nearest its holder,
    /// as a level may meet her more than once. She waits out of sight until she arrives.
    /// </summary>
    private void findDarkQueen(Transform holder)
    {
        darkQueenController = nearestDarkQueen(FindObjectsOfType<DarkQueenController>(includeInactive: true), holder.Position);
        darkQueen = darkQueenController?.Transform;
        darkQueenController?.GameObject.SetActive(false);
    }

    /// <summary>Of the objects tagged "DarkQueen", the one nearest <paramref name="place"/>.</summary>
    public static DarkQueenController? nearestDarkQueen(IEnumerable<DarkQueenController> queens, Vector3 place) =>
        queens.Where(q => q.GameObject.Tag == "DarkQueen").OrderBy(q => Vector3.DistanceSquared(q.Transform.Position, place)).FirstOrDefault();

    /// <summary>An encounter's ending: she and the fairy go, and the runner runs on.</summary>
    private void encounterEnds()
    {
        darkQueenController?.Disappear();
        StorySequence.lightRestart(runner(), fairyController);
    }

    /// <summary>The ground under a point raised 10 m, within 25 m, through everything but the runner.</summary>
    private static bool groundBelow(Vector3 point, out RaycastHit hit) =>
        Physics.Raycast(point + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit, 25f, ~((1 << MaskHandler.playerLayer) | (1 << MaskHandler.ignoreRaycastLayer)));

    /// <summary>The next item of a pool, taken in turn whatever its last use is doing.</summary>
    private static T take<T>(List<T> pool, ref int index)
    {
        var item = pool[index];
        index = (index + 1) % pool.Count;
        return item;
    }

    private static void showAt(GameObject go, Vector3 position, Quaternion rotation, float scale)
    {
        Tweens.Kill(go.Transform);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.Transform.LocalScale = new Vector3(scale);
        go.SetActive(true);
    }

    private static void playAt(ParticleSystem fx, Vector3 position)
    {
        fx.Stop();
        fx.Transform.Position = position;
        fx.Play();
    }

    // ---------------------------------------------------------------- the opening

    public void setOpeningSequence(OpeningSequence opening)
    {
        op = opening;
        Log.Info("Start of the opening sequence");
        // The storm of the opening's night is the level's lightning when the scene sets none.
        lightning ??= opening.GetComponentInChildren<Lightning>(includeInactive: true) ?? FindObjectOfType<Lightning>();
        lightning?.OnTrackEvent(GameEvent.Start_Lightning, null);
        if (runner() is { } r)
        {
            if (r.controller != null) r.controller.Enabled = false;
            r.Transform.Position = opening.Transform.TransformPoint(opening.runnerPosition);
            if (r.controller != null) r.controller.Enabled = true;
            Physics.SyncTransforms();
            // The player steers once the door is behind and the camera has come round.
            r.enablePlayerControl(false);
            playerCamera?.playCutscene(CutsceneType.OpeningSequence);
        }
        opening.InvokeRepeating(nameof(OpeningSequence.playCrowSound), 3.5f, 10f);
        Invoke(nameof(enableTapToPlay), 1.2f);
    }

    private void enableTapToPlay() => GameManager.Instance.setGameState(GameState.Menu);

    /// <summary>Tap-to-play on the opening tile: the door blows in, the runner sets off and the fairy warns of the troll.</summary>
    public void playOpeningSequence()
    {
        if (op == null)
        {
            runner()?.startRunning(false);
            return;
        }
        Invoke(nameof(step1), 0.2f);
    }

    private void step1()
    {
        if (op != null)
        {
            op.playExplosionSound();
            op.explosionFx?.Play();
            op.door?.SetActive(false);
            op.CancelInvoke(nameof(OpeningSequence.playCrowSound));
        }
        Invoke(nameof(step2), 0.1f);
    }

    private void step2()
    {
        op?.fireFx?.Play();
        Invoke(nameof(step3), 0.1f);
    }

    private void step3()
    {
        runner()?.startRunning(false);
        Invoke(nameof(step4), 2.5f);
    }

    private void step4()
    {
        playerCamera?.setCameraParameters(18f, 6f, 2.5f, 0f);
        playerCamera?.activateMainCamera();
        playerCamera?.positionCameraNow();
        Invoke(nameof(step5), 2.1f);
    }

    private void step5()
    {
        playerCamera?.resetCameraParameters();
        runner()?.allowPlayerMovement(true);
        lightning?.OnTrackEvent(GameEvent.Stop_Lightning, null);
        Invoke(nameof(step6), 4f);
    }

    private void step6()
    {
        fairyController?.Appear(FairyEmotion.Worried);
        Invoke(nameof(step7), 3f);
    }

    private void step7()
    {
        fairyController?.speak("FAIRY_TROLL_WARNING", 2.25f, false);
        Invoke(nameof(step8), 1.5f);
    }

    private void step8()
    {
        runner()?.lookOverShoulder(1f, 0.4f);
        Invoke(nameof(step9), 1.5f);
    }

    /// <summary>After her warning the fairy leaves the runner to its run.</summary>
    private void step9() => fairyController?.Disappear();
}
