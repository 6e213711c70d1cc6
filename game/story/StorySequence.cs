using System.Collections;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;

namespace Racer.Game.Story;

/// <summary>
/// The base of the story's scripted sequences. A sequence sleeps until the runner enters a trigger volume with
/// its event, fires once per level load, stops the runner (centre lane, Checkpoint state, a slow-down from the
/// trigger), brings in the fairy behind the runner and then proceeds by its own named delayed calls, each step
/// scheduling the next, until one of the two endings sends the runner on. Four sequences share the Dark Queen's
/// appearance (<see cref="DarkQueenAppearance"/>), which runs beside the slow-down.
/// A sequence that death cancels stops everything it drives when the runner dies: its pending steps, the
/// slow-down, walk or flight it runs on the runner or the fairy, and the callbacks those would still make, so a
/// dead runner is never moved on and nothing of the scene resumes.
/// </summary>
public abstract class StorySequence : Behaviour
{
    public const float DEFAULT_FAIRY_YAW_OFFSET = -10f;
    public const float FAIRY_DISAPPEARS_DELAY = 1.2f;

    public PlayerController? playerController;
    public FairyController? fairyController;
    public Transform? darkQueen;
    public DarkQueenController? darkQueenController;
    public bool hasBeenTriggered;

    /// <summary>True once a death has ended the sequence's chain.</summary>
    public bool stepsCancelled { get; private set; }

    /// <summary>The Dark Queen's appearance of a scene with her; null in the others.</summary>
    protected DarkQueenAppearance? appearance;

    /// <summary>The track event that fires the sequence.</summary>
    public abstract GameEvent sequenceEvent { get; }

    /// <summary>Metres over which the runner is brought to a stand.</summary>
    public abstract float slowDownDistance { get; }

    /// <summary>Whether a runner death ends the sequence.</summary>
    public virtual bool deathCancels => true;

    /// <summary>The fairy's hover yaw around the runner while the scene plays.</summary>
    public virtual float fairyYawOffset => DEFAULT_FAIRY_YAW_OFFSET;

    /// <summary>Whether the runner is steered back to the middle lane as the sequence fires.</summary>
    public virtual bool placeInCenterLane => true;

    /// <summary>The Dark Queen's part in the scene, or null for a scene without her.</summary>
    public virtual DarkQueenScene? darkQueenScene => null;

    protected override void OnEnable()
    {
        PlayerTrigger.playerEnteredTrigger += playerEnteredTrigger;
        if (deathCancels) PlayerController.playerStateChanged += playerStateChanged;
    }

    protected override void OnDisable()
    {
        PlayerTrigger.playerEnteredTrigger -= playerEnteredTrigger;
        PlayerController.playerStateChanged -= playerStateChanged;
    }

    protected override void Start() => lookUp();

    /// <summary>What the sequence finds by tag when the level starts: the fairy, and the Dark Queen (hidden at once) where she takes part.</summary>
    protected virtual void lookUp()
    {
        fairyController = GameObject.FindWithTag("Fairy")?.GetComponent<FairyController>();
        if (darkQueenScene is not { } scene) return;
        // The level's Dark Queen nearest the scene: a level may meet her more than once.
        darkQueenController = GameEventManager.nearestDarkQueen(FindObjectsOfType<DarkQueenController>(), Transform.Position);
        darkQueen = darkQueenController?.Transform;
        appearance = new DarkQueenAppearance(darkQueenController, scene);
        darkQueenController?.GameObject.SetActive(false);
    }

    private void playerEnteredTrigger(GameEvent eventType, GameObject? trigger)
    {
        if (eventType != sequenceEvent || hasBeenTriggered) return;
        hasBeenTriggered = true;
        fire(trigger?.Transform);
    }

    private void playerStateChanged(PlayerCharacterState state)
    {
        if (state == PlayerCharacterState.Dying && deathCancels && hasBeenTriggered) cancelSteps();
    }

    /// <summary>Fires the sequence: by default it stops the runner from the trigger's place.</summary>
    protected virtual void fire(Transform? trigger) => startSequence(trigger);

    /// <summary>Stops the runner: centre lane, Checkpoint state, the slow-down; her arrival begins at the same moment.</summary>
    public void startSequence(Transform? trigger)
    {
        playerController ??= GameObject.FindWithTag("Player")?.GetComponent<PlayerController>();
        if (playerController == null) return;
        if (stepsCancelled) return;
        stopRunner(this, playerController, trigger ?? Transform, slowDownDistance, guarded(afterPlayerSlowdown), placeInCenterLane);
        if (appearance != null) darkQueenArrives();
    }

    /// <summary>
    /// Stops the runner for a scene hosted by <paramref name="host"/>: the centre lane, the Checkpoint state and the
    /// slow-down from <paramref name="trigger"/>, run on the host so the host can stop it; returns the slow-down.
    /// </summary>
    public static Routine stopRunner(Behaviour host, PlayerController runner, Transform trigger, float distance, Action onStand, bool centreLane = true)
    {
        if (centreLane) runner.placePlayerInCenterLane();
        GameManager.Instance.setGameState(GameState.Checkpoint);
        return host.StartRoutine(runner.slowDownPlayer(distance, onStand, trigger));
    }

    /// <summary>The runner stands: it looks about and the fairy appears, worried, at <paramref name="yawOffset"/> around it.</summary>
    public static void fairyComesBehind(PlayerController? runner, FairyController? fairy, float yawOffset)
    {
        runner?.setAnimationTrigger("Idle_Look");
        if (fairy == null) return;
        fairy.yRotationOffset = yawOffset;
        fairy.Appear(FairyEmotion.Worried);
    }

    /// <summary>The one-step ending: the fairy goes and the runner runs on.</summary>
    public static void lightRestart(PlayerController? runner, FairyController? fairy)
    {
        fairy?.Disappear();
        if (isUp(runner))
        {
            runner.allowRunSpeedToIncrease = true;
            runner.startRunning(false);
        }
        fairy?.resetYRotationOffset();
    }

    /// <summary>The runner stands: it looks about, the fairy appears behind it, and the sequence's first action follows.</summary>
    protected virtual void afterPlayerSlowdown()
    {
        fairyComesBehind(playerController, fairyController, fairyYawOffset);
        firstAction();
    }

    /// <summary>The sequence's first action once the runner stands (a line, a first step, a flight of the fairy).</summary>
    protected abstract void firstAction();

    /// <summary>Ends the chain: every pending step, the routines the sequence drives, and any callback still to come.</summary>
    public void cancelSteps()
    {
        stepsCancelled = true;
        CancelInvoke();
        StopAllRoutines();
    }

    /// <summary>Runs a routine on the sequence (the runner's slow-down or walk, the fairy's flight), so a death can stop it.</summary>
    protected Routine? runRoutine(IEnumerator routine) => stepsCancelled ? null : StartRoutine(routine);

    /// <summary>A callback that does nothing once a death has ended the sequence.</summary>
    protected Action guarded(Action step) => () =>
    {
        if (!stepsCancelled) step();
    };

    /// <summary>Schedules one of the sequence's own steps by name, unless a death has ended the sequence.</summary>
    protected void step(string methodName, float delay)
    {
        if (!stepsCancelled) Invoke(methodName, delay);
    }

    // ---------------------------------------------------------------- lines

    /// <summary>A fairy line through her own voice: the text for its time, and the clip when <see cref="StoryLine.voice"/>.</summary>
    protected void fairySays(StoryLine line) => fairyController?.speak(line.key, line.duration, line.voice);

    /// <summary>A fairy line shown as text only, straight through the message panel.</summary>
    protected static void fairyText(string key, float duration) =>
        DialogManager.dialogManager?.activateDisplayFairy(LocalizationManager.Instance.getText(key), duration);

    // ---------------------------------------------------------------- the fairy's flight and the runner's walk

    /// <summary>The fairy flies to a point in the runner's frame in <paramref name="seconds"/>, then <paramref name="then"/>.</summary>
    protected void fairyGoesTo(Vector3 positionBehindPlayer, float seconds, Action then)
    {
        if (fairyController == null)
        {
            guarded(then)();
            return;
        }
        runRoutine(fairyController.goHere(seconds, positionBehindPlayer, guarded(then)));
    }

    /// <summary>The runner walks <paramref name="distance"/> metres at <paramref name="speed"/>, looks about, then <paramref name="then"/>.</summary>
    protected void runnerWalks(float distance, float speed, Action then)
    {
        if (playerController == null) return;
        runRoutine(playerController.walkForDistance(distance, speed, guarded(then), true));
    }

    // ---------------------------------------------------------------- endings

    /// <summary>The one-step ending: the fairy goes and the runner runs on.</summary>
    protected void lightRestart() => lightRestart(playerController, fairyController);

    /// <summary>The two-step ending: the Dark Queen and a cutscene camera go, control comes back, and the fairy leaves 1.2 s later.</summary>
    protected void fullRestart(bool cameraBack)
    {
        if (appearance != null) darkQueenController?.Disappear();
        if (cameraBack) playerController?.sc?.reactivateMaincamera();
        if (isUp(playerController))
        {
            playerController.allowPlayerMovement(true);
            playerController.startRunning(false);
            playerController.allowRunSpeedToIncrease = true;
            playerController.enablePlayerControl(true);
        }
        step(nameof(fairyDisappears), FAIRY_DISAPPEARS_DELAY);
    }

    /// <summary>
    /// Whether an ending may send the runner on: a scene that runs on through a death ends without raising the
    /// dead runner, whose revival is the save-me choice's.
    /// </summary>
    public static bool isUp([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] PlayerController? runner) =>
        runner != null && runner.getCharacterState() != PlayerCharacterState.Dying;

    public void fairyDisappears()
    {
        fairyController?.Disappear();
        fairyController?.resetYRotationOffset();
    }

    // ---------------------------------------------------------------- the Dark Queen's appearance

    public void darkQueenArrives() => step(nameof(darkQueenLands), appearance?.arrive() ?? 0f);

    public void darkQueenLands() => step(nameof(darkQueenIdles), appearance?.land() ?? 0f);

    public void darkQueenIdles() => step(nameof(darkQueenCasts), appearance?.idle() ?? 0f);

    public void darkQueenCasts()
    {
        var spell = appearance?.cast() ?? 0f;
        step(nameof(darkQueenSpellEffects), DarkQueenAppearance.SPELL_EFFECTS_DELAY);
        step(nameof(darkQueenLeaves), spell);
    }

    public void darkQueenSpellEffects()
    {
        appearance?.spellEffects();
        ownSpellEffects();
    }

    public void darkQueenLeaves() => step(nameof(darkQueenGone), appearance?.leave() ?? 0f);

    public void darkQueenGone() => afterDarkQueenLeft();

    /// <summary>What the scene adds to her spell's burst (lightning, mist).</summary>
    protected virtual void ownSpellEffects() { }

    /// <summary>The scene's next step once she has floated away.</summary>
    protected virtual void afterDarkQueenLeft() { }
}
