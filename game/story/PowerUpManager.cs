/*
 * Runs each power-up along one path: considerAddingPowerUp drops a pick-up on a tile,
 * pickUpPowerUp adds it to the stock, activatePowerUp applies the effect, and restartTimer starts
 * runTimer, which finishes in deactivatePowerUp. AwakeSingle has to fill powerUpDictionary first,
 * because placing and the timed effects need an entry there. The active list, the dictionary and
 * the game's time scale are static state that outlives the instance, so AwakeSingle empties the
 * dictionary and OnDestroy restores the other two. The HUD icons move on their own path, with one
 * sliding routine per element.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Ui;

namespace Racer.Game.Story;

/// <summary>
/// The story level's power-ups: it places pick-ups on the generated tiles, takes them into the stock kept by the
/// story data, activates them (on contact or by the runner's double tap), runs their timers with a HUD countdown
/// and slides their icons in and out. A death or a checkpoint ends every running power-up at once.
/// </summary>
public sealed class PowerUpManager() : SingletonBehaviour<PowerUpManager>(SecondCopy.LaterRemovesItself), IStoryPowerUps
{
    public delegate void ZNukeExploded(float impactDiameter);

    public const float SLIDE_DURATION = 0.3f;
    public const float START_X_POSITION = -160f;
    public const float FINAL_X_POSITION = 55f;
    public const float DISTANCE_TO_GROUND = 2.4f;
    public const float BASE_DIAMETER = 18f;
    public const float PERCENTAGE_LIFE_SPAWNED = 0.5f;
    public const float SLOW_TIME_SCALE = 0.5f;
    public const float SLOW_TIME_RECOVERY = 2f;

    private static readonly EngineLocal<List<PowerUpType>> _activePowerUps = new(static () => []);
    private static readonly EngineLocal<Dictionary<PowerUpType, PowerUpData>> _powerUpDictionary = new(static () => new(8));

    /// <summary>
    /// Holds Shield, Magnet and SpeedBoost while they run. Hazards read it through
    /// isThisPowerUpActive, as Projectile does to spare a boosted runner. activatePowerUp does not
    /// enter SlowTime here.
    /// </summary>
    public static List<PowerUpType> activePowerUps => _activePowerUps.Value!;
    public static Dictionary<PowerUpType, PowerUpData> powerUpDictionary => _powerUpDictionary.Value!;

    public static event ZNukeExploded? zNukeExploded
    {
        add => _zNukeExploded.Add(value);
        remove => _zNukeExploded.Remove(value);
    }

    private static readonly EngineEvent<ZNukeExploded> _zNukeExploded = new();

    /// <summary>One power-up's tuning as the level sets it.</summary>
    public sealed class PowerUpData
    {
        public PowerUpType powerUpType;
        public float duration;
        public Func<GameObject>? powerUpToSpawn;
        public AudioClip? activationSound;
        public AudioClip? deactivationSound;
        /// <summary>
        /// The countdown is only a display: without one the power-up still runs, because runTimer
        /// is what ends the effect.
        /// </summary>
        public PowerUpTimer? powerUpTimer;

        /// <summary>Seconds (or metres of diameter for the ZNuke) added per upgrade level.</summary>
        public float upgradeBoost;

        public void startTimer(float timerDuration) => powerUpTimer?.startTimer(timerDuration);

        public void stopTimer() => powerUpTimer?.stopTimer();
    }

    public RectTransform? equippedPowerUp;
    public Text? equippedPowerUpQuantity;
    public Text? equippedPowerUpName;
    public RectTransform? magnetPowerUp;
    public RectTransform? shieldPowerUp;
    public AudioClip? pickUpSound;
    public PowerUpType forcePowerUpType = PowerUpType.None;
    public List<PowerUpData> powerUpList = new(7);
    public Transform? player;
    public PlayerController? playerController;
    public AudioSource? audioSource;

    /// <summary>The draws of the pick-up places; a level may seed it.</summary>
    public RandomGenerator random = new(Environment.TickCount);

    /// <summary>Links and marks what the story's tiles carry, tile by tile as they are placed.</summary>
    public readonly StoryTileDresser tileDresser = new();

    /// <summary>
    /// At most one running timer per type: restartTimer replaces the entry, and runTimer removes
    /// its own before it ends the power-up.
    /// </summary>
    private readonly Dictionary<PowerUpType, Routine> timers = [];
    /// <summary>
    /// The climb back to normal speed after SlowTime. It is kept apart from timers because it
    /// starts only once that type's timer has ended.
    /// </summary>
    private Routine? slowTimeRecovery;
    /// <summary>
    /// The slide in progress for each icon, kept so that a new slide or an immediate hide can stop
    /// it before moving the same element.
    /// </summary>
    private readonly Dictionary<RectTransform, Routine> slides = [];

    protected override bool SurvivesSceneLoads => false;

    protected override void AwakeSingle()
    {
        if (GameManager.Instance.isMultiplayer()) Destroy(GameObject);
        // The dictionary is static and may still hold entries of an earlier level, which would
        // make the TryAdd below refuse this level's tuning.
        powerUpDictionary.Clear();
        // The first entry of a type wins; a duplicate is logged and dropped.
        foreach (var data in powerUpList)
            if (!powerUpDictionary.TryAdd(data.powerUpType, data)) Log.Error($"The power-up {data.powerUpType} is listed twice in the story level.");
        powerUpList = [];
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        // These events belong to types, not to this object, so each subscription needs its match
        // in OnDisable; otherwise a disabled manager would still be called.
        PlayerController.playerStateChanged += playerStateChanged;
        PlayerController.localPlayerCreated += localPlayerCreated;
        GameManager.gameStateEvent += gameStateChanged;
        StoryStats.powerUpInventoryChanged += powerUpInventoryChanged;
    }

    protected override void OnDisable()
    {
        PlayerController.playerStateChanged -= playerStateChanged;
        PlayerController.localPlayerCreated -= localPlayerCreated;
        GameManager.gameStateEvent -= gameStateChanged;
        StoryStats.powerUpInventoryChanged -= powerUpInventoryChanged;
    }

    protected override void OnDestroy()
    {
        // Only the registered instance cleans up. A second copy that removes itself must not wipe
        // the active list or the time scale of the one in use.
        if (ReferenceEquals(Instance, this))
        {
            activePowerUps.Clear();
            // Leaving in the middle of SlowTime would otherwise carry the slowed scale on, since
            // the routine that restores it belongs to this object.
            if (GameTime.TimeScale < 1f) GameTime.TimeScale = 1f;
        }
        base.OnDestroy();
    }

    private void localPlayerCreated(Transform playerTransform, PlayerController runner)
    {
        player = playerTransform;
        playerController = runner;
    }

    private void playerStateChanged(PlayerCharacterState state)
    {
        if (state == PlayerCharacterState.Dying) resetAllPowerUps();
    }

    private void gameStateChanged(GameState previous, GameState state)
    {
        if (state == GameState.Checkpoint) resetAllPowerUps();
    }

    private void powerUpInventoryChanged()
    {
        // The count shown is that of the selected type, whichever type's stock has just changed.
        if (equippedPowerUpQuantity != null)
            equippedPowerUpQuantity.Value = StoryStats.Instance.getPowerUpQuantity(StoryStats.Instance.getPowerUpSelected()).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static bool isThisPowerUpActive(PowerUpType type) => activePowerUps.Contains(type);

    /// <summary>
    /// The upper bound is exclusive, so this gives 3, 4, 5 or 6. The cast relies on the numbering
    /// of PowerUpType, so renumbering that enum changes what can come out.
    /// </summary>
    public static PowerUpType getRandomConsumablePowerUp() => (PowerUpType)Random.Shared.Next(3, 7);

    /// <summary>
    /// A duration of 10 with a boost of 2 at upgrade level 3 gives 10 + 2 * 3 = 16 seconds; level 0
    /// gives the plain duration.
    /// </summary>
    public float getDuration(PowerUpData data) => data.duration + data.upgradeBoost * StoryStats.Instance.getPowerUpUpgradeLevel(data.powerUpType);

    /// <summary>
    /// Here the boost is added to BASE_DIAMETER and data.duration plays no part: a boost of 2 at
    /// level 3 gives 18 + 6 = 24.
    /// </summary>
    public float getImpactDiameter(PowerUpData data) => BASE_DIAMETER + data.upgradeBoost * StoryStats.Instance.getPowerUpUpgradeLevel(data.powerUpType);

    // ---------------------------------------------------------------- placing

    public void considerAddingPowerUp(GameObject tile, int tileIndex)
    {
        // Dressing comes before the early returns, so tiles that get no power-up are dressed too.
        tileDresser.dress(tile, tileIndex);
        var density = LevelManager.Instance.getLevelData()?.getEpisodeInfo(LevelManager.Instance.getCurrentEpisodeNumber())?.powerUpDensity ?? 0;
        // A density of 5 selects tiles 5, 10, 15 and so on. Tile 0 is left out, and a density of 0
        // or missing episode data places nothing; the first test also keeps the modulo from
        // dividing by zero.
        if (density <= 0 || tileIndex == 0 || tileIndex % density != 0) return;
        var placeholder = tile.Transform.Find("powerUpPlaceHolder");
        if (placeholder == null) return;
        PowerUpType type;
        if (forcePowerUpType != PowerUpType.None)
        {
            type = forcePowerUpType;
        }
        else
        {
            var draw = random.Range(1, 9);
            // Type number 7 is made rarer: a second draw at or below 0.5 leaves the tile empty
            // instead of choosing another type.
            if (draw == 7 && random.Value <= PERCENTAGE_LIFE_SPAWNED) return;
            // The number becomes the type directly, so the draw depends on the enum's numbering. A
            // type the level does not list is dropped in addPowerUp.
            type = (PowerUpType)draw;
        }
        addPowerUp(type, placeholder, tile);
    }

    public void addPowerUp(PowerUpType type, Transform placeholder, GameObject tile)
    {
        if (!powerUpDictionary.TryGetValue(type, out var data) || data.powerUpToSpawn == null) return;
        var p = placeholder.Position;
        // The ray starts 3 above the placeholder and is 10 long, so it finds ground from 3 above
        // to 7 below it. Without a hit nothing is spawned, as there would be no height to place
        // the pick-up at.
        if (!Physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 10f, MaskHandler.GetMaskGround())) return;
        var pickup = data.powerUpToSpawn();
        pickup.Transform.SetParent(tile.Transform, true);
        // Height comes from the ground and not from the placeholder: ground at 0 puts the pick-up
        // at 2.4 even if the placeholder stands at 1.
        pickup.Transform.Position = new Vector3(p.X, hit.Point.Y + DISTANCE_TO_GROUND, p.Z);
        // Only the placeholder's turn about the vertical is kept, so a tilted placeholder still
        // gives an upright pick-up.
        pickup.Transform.Rotation = EulerMath.FromEuler(0f, placeholder.EulerAngles.Y, 0f);
    }

    // ---------------------------------------------------------------- taking and using

    public void pickUpPowerUp(PowerUpType type)
    {
        play(pickUpSound);
        var stats = StoryStats.Instance;
        // A Life takes effect at once and is saved, then goes on to the inventory count below like
        // the other types.
        if (type == PowerUpType.Life)
        {
            stats.increaseLives(1);
            PlayerStatsManager.Instance.savePlayerStats();
        }
        stats.incrementPowerUpInventory(type);
    }

    public void activatePowerUp(PowerUpType type)
    {
        powerUpDictionary.TryGetValue(type, out var data);
        play(data?.activationSound);
        // Taking a Shield or Magnet again only renews its time, without repeating the effect or
        // the slide. A running SpeedBoost returns here before any stock is spent.
        if (activePowerUps.Contains(type))
        {
            if (type is PowerUpType.Shield or PowerUpType.Magnet && data != null) restartTimer(type, data);
            return;
        }
        var stats = StoryStats.Instance;
        switch (type)
        {
            // Shield and Magnet use no stock, whereas the cases from ZNuke down need at least one
            // in stock and spend it.
            case PowerUpType.Shield when data != null:
                activePowerUps.Add(type);
                turnSomeCollidersIntoTriggers(true);
                restartTimer(type, data);
                slideInPowerUp(shieldPowerUp);
                break;
            case PowerUpType.Magnet when data != null:
                activePowerUps.Add(type);
                if (player?.Find("Magnet Sphere") is { } sphere && sphere.GetComponent<CoinAttractor>() is { } attractor)
                    attractor.attractCoinsWithinSphere(sphere.Position, sphere.GetComponent<SphereCollider>()?.Radius * sphere.LossyScale.X ?? 4f);
                restartTimer(type, data);
                slideInPowerUp(magnetPowerUp);
                break;
            case PowerUpType.ZNuke when stats.getPowerUpQuantity(type) > 0:
                stats.decrementPowerUpInventory(type);
                _zNukeExploded.Handlers?.Invoke(data != null ? getImpactDiameter(data) : BASE_DIAMETER);
                break;
            case PowerUpType.MagicBoots when stats.getPowerUpQuantity(type) > 0:
                if (playerController != null)
                {
                    // The flag is set first so that jump() already runs with it.
                    playerController.doingDoubleJump = true;
                    playerController.jump();
                }
                stats.decrementPowerUpInventory(type);
                break;
            case PowerUpType.SlowTime when stats.getPowerUpQuantity(type) > 0 && data != null:
                // A recovery still under way would keep raising the time scale and undo the
                // slowdown set below.
                StopRoutine(slowTimeRecovery);
                // The current time scale is read here, so this call has to stay ahead of the line
                // that changes it.
                restartTimer(type, data, getDuration(data) * GameTime.TimeScale);
                GameTime.TimeScale = SLOW_TIME_SCALE;
                stats.decrementPowerUpInventory(type);
                break;
            case PowerUpType.SpeedBoost when stats.getPowerUpQuantity(type) > 0 && data != null:
                activePowerUps.Add(type);
                playerController?.activateSpeedBoost(true);
                restartTimer(type, data);
                stats.decrementPowerUpInventory(type);
                break;
        }
    }

    private void restartTimer(PowerUpType type, PowerUpData data, float? shownDuration = null)
    {
        // A timer left running would end the renewed power-up at the old time: renewed after 6 of
        // 10 seconds, it would stop 4 seconds later.
        if (timers.Remove(type, out var running)) StopRoutine(running);
        var duration = getDuration(data);
        // shownDuration changes only the HUD countdown; the routine started below waits for the
        // full getDuration.
        data.startTimer(shownDuration ?? duration);
        timers[type] = StartRoutine(runTimer(type, duration));
    }

    private IEnumerator runTimer(PowerUpType type, float duration)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return Wait.FixedStep;
            elapsed += GameTime.FixedDeltaTime;
        }
        // The entry goes first so that deactivatePowerUp finds no timer to stop; otherwise it
        // would stop this very routine while running inside it.
        timers.Remove(type);
        deactivatePowerUp(type, false);
    }

    /// <summary>
    /// Ends one power-up, either from its own timer or from a reset. With instantly set there is no
    /// sound, and SlowTime skips its recovery.
    /// </summary>
    public void deactivatePowerUp(PowerUpType type, bool instantly)
    {
        powerUpDictionary.TryGetValue(type, out var data);
        if (!instantly) play(data?.deactivationSound);
        if (timers.Remove(type, out var running)) StopRoutine(running);
        switch (type)
        {
            case PowerUpType.Shield:
                // The icon slides out only if the shield was really active, so a reset does not
                // move an icon that is already hidden.
                if (activePowerUps.Remove(type)) slideOutPowerUp(shieldPowerUp);
                data?.stopTimer();
                turnSomeCollidersIntoTriggers(false);
                return;
            case PowerUpType.Magnet:
                if (activePowerUps.Remove(type)) slideOutPowerUp(magnetPowerUp);
                break;
            case PowerUpType.SlowTime:
                StopRoutine(slowTimeRecovery);
                if (instantly)
                {
                    data?.stopTimer();
                    // The scale goes straight to 1 whether or not SlowTime was running, so a reset
                    // always leaves this type at normal speed.
                    GameTime.TimeScale = 1f;
                    return;
                }
                slowTimeRecovery = StartRoutine(accelerateAfterSlowTime());
                break;
            case PowerUpType.SpeedBoost:
                activePowerUps.Remove(type);
                playerController?.activateSpeedBoost(false);
                break;
            default:
                return;
        }
        data?.stopTimer();
    }

    private IEnumerator accelerateAfterSlowTime()
    {
        // The climb starts from the current scale. From 0.5 it reaches 0.5 + 0.5 * 0.5 = 0.75
        // after 1 of the 2 seconds.
        var from = GameTime.TimeScale;
        var elapsed = 0f;
        while (elapsed < SLOW_TIME_RECOVERY)
        {
            yield return Wait.FixedStep;
            elapsed += GameTime.FixedDeltaTime;
            GameTime.TimeScale = from + (1f - from) * Math.Min(1f, elapsed / SLOW_TIME_RECOVERY);
        }
        GameTime.TimeScale = 1f;
    }

    public void resetAllPowerUps()
    {
        // Visits each listed type, active or not, because SlowTime's state lives in the time scale
        // and its routines and not in activePowerUps.
        foreach (var type in powerUpDictionary.Keys.ToList()) deactivatePowerUp(type, true);
        activePowerUps.Clear();
    }

    /// <summary>With the shield on, the obstacles it guards against become volumes the runner passes through.</summary>
    private void turnSomeCollidersIntoTriggers(bool isTrigger)
    {
        foreach (var c in FindObjectsOfType<Collider>(includeInactive: true))
        {
            var n = c.Name;
            // Obstacles are chosen by object name, case-sensitively: four exact names or two
            // prefixes. "StumbleLog" matches and "Cart" does not, so renaming an object changes
            // whether the shield covers it.
            if (n is not ("DeadTree" or "cart" or "Chicken" or "Pendulum") && !n.StartsWith("Stumble", StringComparison.Ordinal)
                && !n.StartsWith("Breakable", StringComparison.Ordinal)) continue;
            c.IsTrigger = isTrigger;
            // A trigger is not held up by the ground, so a body with gravity left on would fall
            // through the road.
            if (c.AttachedRigidbody is { } body) body.UseGravity = !isTrigger;
        }
    }

    // ---------------------------------------------------------------- the HUD icons

    public void changeSelectedPowerUp(PowerUpType type)
    {
        // Selected first, because slideEquippedPowerUp falls back to the selected type when the
        // level has no data for this one.
        StoryStats.Instance.setPowerUpSelected(type);
        powerUpDictionary.TryGetValue(type, out var data);
        slideEquippedPowerUp(data);
    }

    public void slideEquippedPowerUp(PowerUpData? data)
    {
        var type = data?.powerUpType ?? StoryStats.Instance.getPowerUpSelected();
        if (equippedPowerUpName != null) equippedPowerUpName.Value = PowerUpDisplayData.getPowerUpName(type);
        if (PowerUpDisplayData.getPowerUpSprite(type) is { } sprite && equippedPowerUp?.GetComponentInChildren<Image>(includeInactive: true) is { } image) image.Sprite = sprite;
        powerUpInventoryChanged();
        slideInPowerUp(equippedPowerUp);
    }

    public void hideImmediatelyPowerUp()
    {
        foreach (var element in new[] { equippedPowerUp, magnetPowerUp, shieldPowerUp })
        {
            if (element == null) continue;
            // A slide still running would overwrite the position set below on its next step.
            if (slides.Remove(element, out var r)) StopRoutine(r);
            element.AnchoredPosition = new Vector2(START_X_POSITION, element.AnchoredPosition.Y);
        }
    }

    public void slideDisplayOutPowerUp() => slideOutPowerUp(equippedPowerUp);

    public void slideInPowerUp(RectTransform? element) => slide(element, FINAL_X_POSITION);

    public void slideOutPowerUp(RectTransform? element) => slide(element, START_X_POSITION);

    private void slide(RectTransform? element, float x)
    {
        if (element == null) return;
        if (slides.Remove(element, out var r)) StopRoutine(r);
        slides[element] = StartRoutine(slideTo(element, x));
    }

    private IEnumerator slideTo(RectTransform element, float x)
    {
        // Starting from the present position lets a slide that interrupts another carry on without
        // a jump.
        var from = element.AnchoredPosition.X;
        var elapsed = 0f;
        while (elapsed < SLIDE_DURATION)
        {
            yield return Wait.FixedStep;
            elapsed += GameTime.FixedDeltaTime;
            // From -160 to 55, halfway through the 0.3 seconds gives -160 + 215 * 0.5 = -52.5.
            // Only X is driven; Y stays as laid out.
            element.AnchoredPosition = new Vector2(from + (x - from) * Math.Min(1f, elapsed / SLIDE_DURATION), element.AnchoredPosition.Y);
        }
        element.AnchoredPosition = new Vector2(x, element.AnchoredPosition.Y);
        slides.Remove(element);
    }

    private void play(AudioClip? clip)
    {
        if (clip != null) audioSource?.PlayOneShot(clip);
    }
}
