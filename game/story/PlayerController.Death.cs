/*
 * Turns physics contacts into what happens to the runner. Solid hits are sorted by collider name
 * or tag in OnControllerColliderHit and volumes in OnTriggerEnter and OnTriggerExit; the fatal
 * ones end in managePlayerDeath, which stops the run, sets the Dying state and starts the timed
 * wait for the SaveMe state. A resurrection goes through resurrectBegin, resurrectMiddle,
 * get_up_completed and resurrectEnd, in that order. The Dying state is the shared guard: solid
 * contacts, stumbles and further deaths are ignored while it holds. Coin pickup and the endless
 * mode's distance are handled here too.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

// Collisions, trigger volumes, stumbles, deaths, the save-me wait and the resurrection; coins and distance.
public sealed partial class PlayerController
{
    // The runner's animation events, at the clip lengths of its figure.
    public const float DEATH_ANIMATION_LENGTH = 1f;
    /// <summary>
    /// Seconds from Stumble to stumble_completed, which is started by a timer of this length.
    /// </summary>
    public const float STUMBLE_ANIMATION_LENGTH = 0.8f;
    /// <summary>
    /// Length at normal speed; resurrectMiddle plays the clip 1.6 times as fast and waits 1.2 / 1.6
    /// = 0.75 s.
    /// </summary>
    public const float GET_UP_ANIMATION_LENGTH = 1.2f;

    /// <summary>Without a fairy the runner gets up on its own after this pause.</summary>
    public const float REVIVE_WITHOUT_FAIRY_DELAY = 1f;

    public const float COIN_FLIGHT_DURATION = 0.75f;

    /// <summary>
    /// Seconds death_completed still waits once the death clip is over. With 1.5 here and a 1 s
    /// clip, the save-me state comes 2.5 s after the death.
    /// </summary>
    private float saveMeWait;

    // ---------------------------------------------------------------- contacts

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        // The body can go on touching what killed it, so a dying runner's contacts are dropped
        // before they change the ground type or anything else.
        if (playerCharacterState == PlayerCharacterState.Dying) return;
        groundType = hit.GameObject.Tag;
        // Contacts are reported again and again while the runner stands on something, so
        // groundTypeChanged is called only when the tag differs from the last one.
        if (groundType != previousGroundType)
        {
            previousGroundType = groundType;
            groundTypeChanged();
        }
        var name = hit.Collider.Name;
        // A flat top has a normal with Y = 1 and an upright wall one with Y = 0; below 0.4 the
        // surface is tilted more than about 66 degrees from level and counts as a side. The first
        // matching branch below decides the contact.
        var side = hit.Normal.Y < 0.4f;
        var headOn = side && !isSideHit(hit.Normal);
        // Plain ground ends here, but only after its tag has been recorded above for the landing
        // sounds.
        if (name is "Quad" or "Floor") return;
        if (name is "DeadTree" or "GroundObstacle")
        {
            if (side) managePlayerDeath(DeathType.Obstacle);
        }
        else if (hit.GameObject.CompareTag("Chicken"))
        {
            hitChicken(hit);
        }
        else if (name.StartsWith("Stumble", StringComparison.Ordinal))
        {
            Stumble();
        }
        else if (hit.GameObject.CompareTag("Zombie"))
        {
            if (hit.GameObject.GetComponentInParent<ZombieController>() is { } zombie) hitZombie(zombie, side, headOn);
        }
        else if (name.StartsWith("Goblin", StringComparison.Ordinal) || name.StartsWith("Skeleton", StringComparison.Ordinal))
        {
            handleCreatureCollision(hit, hit.GameObject.GetComponentInParent<ICreature>());
        }
        else if (name.StartsWith("Firepit", StringComparison.Ordinal))
        {
            if (headOn) managePlayerDeath(DeathType.Obstacle);
        }
        else if (name.StartsWith("Breakable Barrel", StringComparison.Ordinal) && side || name.StartsWith("Breakable Pumpkin", StringComparison.Ordinal))
        {
            // A barrel gets here only on a side contact, because && binds before ||, while a
            // pumpkin counts from any direction. Landing on top of a barrel therefore does
            // nothing.
            if (playerCharacterState == PlayerCharacterState.Sliding)
            {
                StoryStats.Instance.modifyCurrentCoins(10, true, false);
                HUDHandler.hudHandler?.displayCoinPickup(10);
                // With the collider off and the object inactive, the same barrel or pumpkin cannot
                // pay its 10 coins again on the next contact.
                hit.Collider.Enabled = false;
                hit.GameObject.SetActive(false);
            }
            else
            {
                Stumble();
            }
        }
        else if (name.StartsWith("Thrown Barrel", StringComparison.Ordinal))
        {
            // The shield is used up in place of a death, so a second thrown barrel kills unless a
            // new shield is active.
            if (PowerUpManager.isThisPowerUpActive(PowerUpType.Shield)) PowerUpManager.Instance?.deactivatePowerUp(PowerUpType.Shield, false);
            else managePlayerDeath(DeathType.Obstacle);
        }
        else if (name == "cart")
        {
            // Contact with the top is ignored, so the runner can stand on a cart; only its sides
            // push back and kill.
            if (!side) return;
            pushedBack(hit.Normal);
            managePlayerDeath(DeathType.Obstacle);
        }
        else if (name.StartsWith("Cow", StringComparison.Ordinal))
        {
            // The hit animation plays on any contact, even from above, where the runner survives.
            hit.GameObject.GetComponent<SimpleController>()?.playHitAnim();
            if (side) managePlayerDeath(DeathType.Obstacle);
        }
        else if (name == "Pendulum")
        {
            managePlayerDeath(DeathType.Obstacle);
        }
        else if (name.StartsWith("Fence", StringComparison.Ordinal) || name.StartsWith("Wall", StringComparison.Ordinal) || name.StartsWith("Portcullis", StringComparison.Ordinal))
        {
            // No side test here: touching one of these from any direction kills.
            pushedBack(hit.Normal);
            managePlayerDeath(DeathType.Obstacle);
        }
        else if (name == "Weapon")
        {
            // During the speed boost weapons have no effect on the runner.
            if (!speedBoostActive) managePlayerDeath(DeathType.Obstacle);
        }
    }

    /// <summary>The runner bounces off what it ran into: back along the contact's normal and a metre up.</summary>
    private void pushedBack(Vector3 normal)
    {
        // The hits are told while the controller's move is still reporting them, so the push places the runner itself.
        Transform.Position += new Vector3(normal.X, 1f, normal.Z);
        // Hands the moved transform to the physics at once, so later queries see the new place. A
        // normal of (0, 0, -1) takes a runner at (0, 0, 10) to (0, 1, 9).
        Physics.SyncTransforms();
    }

    /// <summary>A slide kicks the chicken away for 10 coins (once in 0.3 s); running into one makes the runner stumble, unless it was kicked already.</summary>
    private void hitChicken(ControllerColliderHit hit)
    {
        // The chicken's state sits on a child object found by name; a tagged object without that
        // child or its controller is ignored.
        if (hit.GameObject.Transform.Find(ChickenController.TRIGGER_NAME)?.GetComponent<ChickenController>() is not { } chicken) return;
        var body = hit.GameObject.GetComponent<Rigidbody>();
        if (playerCharacterState == PlayerCharacterState.Sliding)
        {
            // One slide can report the same chicken in several contacts; those within the interval
            // are dropped, so a kick pays and pushes once.
            if (GameTime.Time - chicken.timeWasHit <= ChickenController.HIT_INTERVAL) return;
            chicken.wasHit = true;
            chicken.timeWasHit = GameTime.Time;
            StoryStats.Instance.modifyCurrentCoins(10, true, false);
            HUDHandler.hudHandler?.displayCoinPickup(10);
            var velocity = controller?.Velocity ?? Vector3.Zero;
            // The push follows the runner's own horizontal velocity with a fixed lift, and all of
            // it grows with the run speed: at speed 10 the upward part is 7 * 2.5 * 10 = 175.
            body?.AddForceAtPosition(new Vector3(velocity.X, 7f, velocity.Z) * 2.5f * newRunSpeed, hit.Point);
            var t = hit.GameObject.Transform;
            t.Rotation = EulerMath.FromEuler(0f, Transform.EulerAngles.Y + LocalRandom.Range(-7, 8), 0f);
            hit.GameObject.GetComponent<AnimationPlayer>()?.CrossFade(ChickenController.SPAWN_CLIP);
            Destroy(hit.GameObject, 10f);
        }
        else if (chicken.wasHit)
        {
            // A chicken already kicked no longer blocks the runner. Gravity goes off along with
            // the collider, since a body without one would drop through the ground.
            if (body != null) body.UseGravity = false;
            hit.Collider.Enabled = false;
        }
        else
        {
            Stumble();
        }
    }

    /// <summary>
    /// A zombie: a slide (or the speed boost) knocks down one that is not crawling; otherwise the runner lands on it
    /// from above, brushes it from the side, or dies meeting it head-on.
    /// </summary>
    private void hitZombie(ZombieController zombie, bool side, bool headOn)
    {
        var state = zombie.getCreatureState();
        if (state == CreatureState.Dying) return;
        var sliding = playerCharacterState is PlayerCharacterState.Sliding or PlayerCharacterState.Turning_and_sliding;
        // A crawling zombie is not knocked down even by a slide or the boost: it goes on to
        // meetCreature, where a head-on contact kills.
        if ((sliding || speedBoostActive) && state != CreatureState.Crawling) zombie.knockback(Transform, false);
        else meetCreature(zombie, side, headOn);
    }

    /// <summary>The goblins' and skeletons' rule: a slide or the speed boost knocks them down; otherwise as a zombie.</summary>
    public void handleCreatureCollision(ControllerColliderHit contact, ICreature? creature)
    {
        // The collider's name alone brought the contact here, so there may be no creature above it
        // in the hierarchy; such a contact is ignored, as is one with a creature already dying.
        if (creature == null || creature.getCreatureState() == CreatureState.Dying) return;
        if (playerCharacterState is PlayerCharacterState.Sliding or PlayerCharacterState.Turning_and_sliding || speedBoostActive)
        {
            // A creature placed on a tile answers no creature call: it falls where it stands.
            if (creature is PlacedCreature placed) placed.knockedOver();
            else creature.knockback(Transform, false);
            return;
        }
        // Same 0.4 limit as in OnControllerColliderHit. Only a side contact can be head-on, so
        // landing on top leads to land() whatever the heading.
        var side = contact.Normal.Y < 0.4f;
        meetCreature(creature, side, side && !isSideHit(contact.Normal));
    }

    private void meetCreature(ICreature creature, bool side, bool headOn)
    {
        if (!side) land();
        else if (!headOn) creature.sideCollision();
        else
        {
            // The Zombie death type serves for goblins and skeletons as well, since they share
            // this method.
            managePlayerDeath(DeathType.Zombie);
            creature.victory(true);
        }
    }

    /// <summary>A side contact hits from the side when the normal crosses the heading more than it runs along it.</summary>
    private bool isSideHit(Vector3 normal)
    {
        // Adding 0.01 before rounding down absorbs small rotation errors: 359.995 becomes 360,
        // which the remainder turns into 0. At heading 0 the across axis is X, at 90 it is Z.
        var acrossIsX = (int)MathF.Floor(EulerMath.Wrap360(Transform.EulerAngles.Y) + 0.01f) % 360 == 0;
        var across = acrossIsX ? normal.X : normal.Z;
        var along = acrossIsX ? normal.Z : normal.X;
        // At heading 0 a normal of (0.9, 0, 0.3) is a side hit and (0.3, 0, 0.9) is head-on; a tie
        // counts as head-on.
        return MathF.Abs(across) > MathF.Abs(along);
    }

    // ---------------------------------------------------------------- trigger volumes

    protected override void OnTriggerEnter(Collider other)
    {
        var name = other.Name;
        if (name.StartsWith("Coin", StringComparison.Ordinal))
        {
            // While the magnet is active, touching a coin does not collect it here.
            if (!PowerUpManager.isThisPowerUpActive(PowerUpType.Magnet)) collectCoin(other);
            return;
        }
        if (other.CompareTag("deadEnd") && other.GetComponent<deadEnd>() is { } marker)
        {
            PowerUpManager.Instance?.deactivatePowerUp(PowerUpType.SpeedBoost, true);
            wantToTurn = false;
            isInDeadEnd = true;
            deadEndTrigger = other;
            // The entry speed must be saved before the multiplier below changes it. With a speed
            // of 12 and a multiplier of 0.5, 12 is kept and the runner goes on at 6, with speed
            // growth halted.
            runSpeedAtTimeOfTurn = newRunSpeed;
            allowRunSpeedToIncrease = false;
            currentDeadEndType = marker.deadEndType;
            newRunSpeed *= runSpeedTurnMultiplier;
            return;
        }
        if (other.CompareTag("Entrance"))
        {
            enterTile(other);
            return;
        }
        // Tagged zipline volumes are given the names the switch tests, so a volume may be marked
        // by tag or by name.
        if (other.CompareTag("AttachZiplineTrigger")) name = "ZiplineTrigger";
        else if (other.CompareTag("DetachZiplineTrigger")) name = "DetachZiplineTrigger";
        switch (name)
        {
            case "ZiplineTrigger":
                PowerUpManager.Instance?.deactivatePowerUp(PowerUpType.SpeedBoost, true);
                isInZiplineTrigger = true;
                return;
            case "DetachZiplineTrigger":
                detachFromZipline();
                return;
            case "Checkpoint":
                reachCheckpoint(other);
                return;
            case "Lava":
                controlTrollPursuit(false);
                sc?.lockCamera(true);
                managePlayerDeath(DeathType.Lava);
                // Played after managePlayerDeath, because that stops the audio source and would
                // cut the sound off. It also passes no sound of its own for lava, so only this one
                // is heard.
                playSound(deathFireSound);
                return;
        }
        if (other.CompareTag("Great Fall"))
        {
            controlTrollPursuit(false);
            managePlayerDeath(DeathType.GreatFall);
        }
        else if (other.CompareTag("Lock Camera"))
        {
            sc?.lockCamera(true);
        }
        else if (name.StartsWith("BallOfFire", StringComparison.Ordinal))
        {
            // A slide gets the runner past a fireball.
            if (playerCharacterState != PlayerCharacterState.Sliding) managePlayerDeath(DeathType.Fireball);
        }
        else if (name == "RiverCollider" && playerCharacterState != PlayerCharacterState.Dying)
        {
            // Stops countDistance, so movement in the river adds nothing to the endless distance.
            allowDistanceTravelledCalculations = false;
            managePlayerDeath(DeathType.Water);
        }
    }

    /// <summary>
    /// Called for each volume the runner stays in, so checkTurnLine can run more than once in a
    /// physics step when volumes overlap.
    /// </summary>
    protected override void OnTriggerStay(Collider other) => checkTurnLine();

    protected override void OnTriggerExit(Collider other)
    {
        var name = other.Name;
        if (name == "ZiplineTrigger" || other.CompareTag("AttachZiplineTrigger")) isInZiplineTrigger = false;
        // Only the volume entered last may end the dead end. If the next one is entered before the
        // previous is left, the late exit must not clear the new state.
        if (other.CompareTag("deadEnd") && ReferenceEquals(other, deadEndTrigger))
        {
            // Leaving without having turned is fatal unless the marker's type is None. The test
            // has to come before the resets below, since it reads deadEndTurnDone.
            if (playerCharacterState != PlayerCharacterState.Dying && !deadEndTurnDone && currentDeadEndType != DeadEndType.None)
                managePlayerDeath(DeathType.Exited_Without_Turning);
            isInDeadEnd = false;
            deadEndTurnDone = false;
            wantToTurn = false;
            deadEndTrigger = null;
            return;
        }
        // Leaving one of these obstacle volumes uses up the shield, so it covers one such obstacle
        // and not the rest of the run.
        if (PowerUpManager.isThisPowerUpActive(PowerUpType.Shield) && (name is "DeadTree" or "cart" or "Chicken" or "Pendulum" or "GroundObstacle"
            || name.StartsWith("Stumble", StringComparison.Ordinal) || name.StartsWith("Breakable", StringComparison.Ordinal)))
            PowerUpManager.Instance?.deactivatePowerUp(PowerUpType.Shield, false);
    }

    private void enterTile(Collider entrance)
    {
        // The entrance volume is a child of its tile, so the segment is looked up on the parent;
        // without one the current tile stays as it was.
        var segment = entrance.Transform.Parent?.GameObject.GetComponent<SegmentInfo>();
        if (segment == null) return;
        (generateLevel ?? GenerateLevel.Instance)?.tileEntranceCrossed(segment);
        currentTilePos = segment.Transform.Position;
        currentTile = segment.GameObject;
        // Whole degrees, with 0.01 added against rounding errors: 89.995 gives 90, while 359.995
        // gives 360 and is brought back to 0 on the next line.
        tileRotationY = MathF.Floor(EulerMath.Wrap360(segment.Transform.EulerAngles.Y) + 0.01f);
        if (tileRotationY >= 360f) tileRotationY -= 360f;
        currentTileType = segment.tileType;
        // A zipline tile's curve is its cable, which the ride follows; the road under it runs straight.
        usesBezierCurve = segment.usesBezierCurve && segment.tileType != TileType.Landmark_Zipline;
        if (usesBezierCurve)
        {
            // Each curved tile starts from its first curve; index and list are set before
            // createBezier is called.
            curveListIndex = 0;
            curveList = segment.curveList;
            createBezier();
        }
    }

    // ---------------------------------------------------------------- coins and distance

    private void collectCoin(Collider coin)
    {
        // Switched off first, so the coin cannot be collected a second time while it flies to the
        // counter.
        coin.Enabled = false;
        StoryStats.Instance.modifyCoinCount(coin.GameObject);
        if (coin.GetComponent<Rotator>() is { } rotator) Destroy(rotator);
        StartRoutine(moveCoin(coin.GameObject));
    }

    /// <summary>Flies a collected coin to the HUD's coin counter over 0.75 s and then removes it.</summary>
    public IEnumerator moveCoin(GameObject coin) => CoinFlight.flyToCounter(coin, coinScreenPos, COIN_FLIGHT_DURATION);

    private void countDistance()
    {
        if (GameManager.Instance.getGameMode() != GameMode.Endless || !allowDistanceTravelledCalculations) return;
        var p = Transform.Position;
        // Only ground distance counts: going from (0, 5, 0) to (3, 0, 4) adds 5, and the height
        // lost adds nothing.
        var d = new Vector2(p.X - previousPlayerPosition.X, p.Z - previousPlayerPosition.Z).Length();
        StoryStats.Instance.addToDistanceTravelled(d);
        previousPlayerPosition = p;
    }

    // ---------------------------------------------------------------- stumbles and deaths

    public void Stumble()
    {
        // A stumble in progress is not restarted, so touching the same obstacle repeatedly does
        // not lengthen it.
        if (playerCharacterState is PlayerCharacterState.Dying or PlayerCharacterState.Stumbling) return;
        setCharacterState(PlayerCharacterState.Stumbling);
        allowRunSpeedToIncrease = false;
        // The troll is asked about an earlier stumble before placeTrollBehindPlayer is called for
        // this one; the answer picks the heavier fall.
        setAnimationTrigger(trollController != null && trollController.didPlayerStumblePreviously() ? "Fall_Forward" : "Stumble");
        trollController?.placeTrollBehindPlayer();
        // The state is tested again because the calls above may have changed it, for example to
        // Dying; no recovery timer is then started.
        if (playerCharacterState == PlayerCharacterState.Stumbling) Invoke(nameof(stumble_completed), STUMBLE_ANIMATION_LENGTH);
    }

    public void stumble_completed()
    {
        // The timer may fire after the runner has left the stumble; without this test it would be
        // forced back to Running from whatever it is doing.
        if (playerCharacterState != PlayerCharacterState.Stumbling) return;
        setCharacterState(PlayerCharacterState.Running);
        allowRunSpeedToIncrease = true;
    }

    /// <summary>
    /// Common entry for all deaths handled here. It saves what the resurrection needs, halts the
    /// run and enters Dying, then picks animation, sound and save-me delay by type.
    /// </summary>
    public void managePlayerDeath(DeathType deathTypeValue)
    {
        // The first death wins: later calls change neither the type nor the death count, and start
        // no second save-me wait.
        if (playerCharacterState == PlayerCharacterState.Dying) return;
        deathType = deathTypeValue;
        disableLookOverShoulder();
        if (shadowProjector != null) shadowProjector.SetActive(false);
        if (deathTypeValue != DeathType.Water && controller != null)
        {
            // The capsule is moved a metre back and widened for the lying body.
            // resetSharedLevelData restores it, so a resurrection must go through there.
            controller.Center = new Vector3(0f, controllerOriginalCenter.Y, -1f);
            controller.Radius = 0.9f;
        }
        // Has to be read before the speeds are zeroed and the state changes. A death in mid-jump
        // keeps the speed from before the jump.
        runSpeedAtTimeOfDeath = playerCharacterState == PlayerCharacterState.Jumping ? runSpeedBeforeJump : newRunSpeed;
        newRunSpeed = 0f;
        runSpeedBeforeJump = 0f;
        allowRunSpeedToIncrease = false;
        // Tests the flag before the next line clears it; without a boost the blur is left alone.
        if (speedBoostActive) StorySpeedBlur.current?.ControlMotionBlur(false);
        speedBoostActive = false;
        CancelInvoke(nameof(stumble_completed));
        setCharacterState(PlayerCharacterState.Dying);
        enablePlayerControl(false);
        queueJump = false;
        queueSlide = false;
        // Only the vertical part is kept, so a runner killed in the air still comes down.
        moveDirection = new Vector3(0f, moveDirection.Y, 0f);
        audioSource?.Stop();
        StoryStats.Instance.incrementNumberDeathForEpisode();
        switch (deathTypeValue)
        {
            case DeathType.Enemy:
                StartRoutine(waitBeforeDisplayingSaveMeScreen(2f));
                break;
            case DeathType.Water:
                sc?.lockCamera(true);
                setAnimationTrigger("DeathRiver");
                StartRoutine(waitBeforeDisplayingSaveMeScreen(2.5f));
                break;
            case DeathType.GreatFall:
                StartRoutine(waitBeforeDisplayingSaveMeScreen(2.5f));
                break;
            case DeathType.VortexTrap or DeathType.SpecialFall:
                sc?.lockCamera(true);
                setAnimationTrigger("Fall");
                // The routine is kept so that stopSinking can end it. Only the vortex has a delay
                // before the pull; a special fall sinks at once.
                sink = StartRoutine(sinkDown(deathTypeValue == DeathType.VortexTrap ? TrapVortex.delayBeforeBeingPulledDown : 0f));
                // The vortex gets 5 s instead of 2.5 because its pull starts late.
                StartRoutine(waitBeforeDisplayingSaveMeScreen(deathTypeValue == DeathType.VortexTrap ? 5f : 2.5f));
                break;
            default:
                if (deathTypeValue == DeathType.Obstacle) shakeCamera();
                // Lava passes null since its trigger plays the sound itself.
                playSound(deathTypeValue is DeathType.Flame ? deathFireSound : deathTypeValue is DeathType.Lava ? null : dyingSound);
                setAnimationTrigger("DeathWall");
                saveMeWait = 1.5f;
                // The save-me wait starts only after the death clip, through death_completed,
                // unlike the cases above, which start it at once.
                Invoke(nameof(death_completed), DEATH_ANIMATION_LENGTH);
                break;
        }
    }

    private Routine? sink;

    /// <summary>True from a vortex's or a special fall's pull to the resurrection: the runner does not move on its own then.</summary>
    public bool isSinking { get; private set; }

    /// <summary>A vortex or a special fall pulls the runner down into the ground, fast at first.</summary>
    private IEnumerator sinkDown(float delay)
    {
        isSinking = true;
        moveDirection = Vector3.Zero;
        if (delay > 0f) yield return Wait.Seconds(delay);
        // Read after the delay, so the depth is measured from where the runner stands when the
        // pull begins.
        var startY = Transform.Position.Y;
        var duration = TrapVortex.timeRequiredToGoDown;
        for (var elapsed = 0f; elapsed < duration; elapsed += GameTime.FixedDeltaTime)
        {
            var p = Transform.Position;
            // OutExpo covers most of the way early: halfway through the time, about 97 percent of
            // the depth is reached. X and Z are read anew each step, so only the height is driven
            // here.
            Transform.Position = new Vector3(p.X, startY - TrapVortex.distanceTravelledDown * Racer.Platform.Tween.Easing.Evaluate(Racer.Platform.Tween.Ease.OutExpo, elapsed / duration), p.Z);
            yield return Wait.FixedStep;
        }
        // The loop ends before the share of time reaches 1, so the exact final depth is set once
        // after it.
        var end = Transform.Position;
        // It stays down there until the resurrection.
        Transform.Position = new Vector3(end.X, startY - TrapVortex.distanceTravelledDown, end.Z);
    }

    /// <summary>
    /// Clears isSinking here and not at the end of sinkDown, so the runner stays held at the bottom
    /// until it is resurrected.
    /// </summary>
    private void stopSinking()
    {
        StopRoutine(sink);
        sink = null;
        isSinking = false;
    }

    public void death_completed() => StartRoutine(waitBeforeDisplayingSaveMeScreen(saveMeWait));

    public IEnumerator waitBeforeDisplayingSaveMeScreen(float duration)
    {
        if (anim != null) anim.Speed = 1f;
        yield return Wait.Seconds(duration);
        // Stats are saved before the state changes, so listeners to SaveMe run after the save.
        PlayerStatsManager.Instance.savePlayerStats();
        GameManager.Instance.setGameState(GameState.SaveMe);
    }

    // ---------------------------------------------------------------- resurrection

    public void resurrectBegin(bool calledByMagicGate)
    {
        // Must come before the runner is placed, or a sink still running would go on overwriting
        // its height.
        stopSinking();
        GameManager.Instance.setGameState(GameState.Resurrect);
        // Comes before the placement: it sets the centre lane, and placeAtRespawnPoint then works
        // the lane out again from the new position.
        resetSharedLevelData(true);
        controlTrollPursuit(false);
        _resurrectionBegin.Handlers?.Invoke();
        sc?.resetCameraParameters();
        placeAtRespawnPoint();
        if (fairyController != null)
        {
            // She looks for a runner only close by herself: tied to this one, she comes from wherever she was left.
            fairyController.player = Transform;
            if (calledByMagicGate) fairyController.speakToPlayerPart1();
            else fairyController.revivePlayer();
        }
        else
        {
            // Nothing else would lead to the get-up: the runner gets up by itself.
            Invoke(nameof(resurrectMiddle), REVIVE_WITHOUT_FAIRY_DELAY);
        }
    }

    /// <summary>
    /// Puts the runner on the current tile's "respawnLocation", else on the tile's respawn point nearest where it
    /// last stood on the ground, else back where it last stood: never where it died in the air or in the void.
    /// </summary>
    private void placeAtRespawnPoint()
    {
        var tile = currentTile;
        var respawn = tile?.Transform.Find("respawnLocation");
        if (respawn == null && tile?.GetComponent<SegmentInfo>() is { respawnLocationList.Count: > 0 } segment)
        {
            var from = lastGroundedPosition;
            // Squared distances sort the same as real ones. Empty entries are skipped, so the
            // result can still be null, and the last grounded position is used then.
            respawn = segment.respawnLocationList.Where(r => r != null).OrderBy(r => Vector3.DistanceSquared(r.Position, from)).FirstOrDefault();
        }
        Vector3 position;
        float yaw;
        if (respawn != null)
        {
            var origin = respawn.Position + Vector3.UnitY * 2f;
            // The ray starts 2 m above the marker and is 4 m long, so it finds ground up to 2 m
            // above or below it. On a miss the marker's own height is used, with the same small
            // lift.
            var height = Physics.Raycast(origin, -Vector3.UnitY, out var hit, 4f, MaskHandler.GetMaskLevel()) ? hit.Point.Y + 0.0328f : respawn.Position.Y + 0.0328f;
            position = new Vector3(respawn.Position.X, height, respawn.Position.Z);
            yaw = respawn.EulerAngles.Y;
        }
        else
        {
            position = lastGroundedPosition + Vector3.UnitY * 0.0328f;
            yaw = lastGroundedYaw;
        }
        // The controller is off while position and rotation are set, so the jump to the new place
        // is not treated as a controller move.
        if (controller != null) controller.Enabled = false;
        Transform.Position = position;
        Transform.Rotation = EulerMath.FromEuler(0f, yaw, 0f);
        tileRotationY = MathF.Floor(EulerMath.Wrap360(yaw) + 0.01f) % 360f;
        if (controller != null) controller.Enabled = true;
        Physics.SyncTransforms();
        // Needs the new position and tileRotationY, so it follows both; the camera is placed last,
        // once the runner is settled.
        recalculateCurrentLane();
        sc?.positionCameraNow();
    }

    /// <summary>
    /// Clears input, lane, jump, slide and dead-end state for a fresh start. The character state is
    /// not assigned here: resurrectMiddle runs only while it is still Dying.
    /// </summary>
    public void resetSharedLevelData(bool unlockCamera)
    {
        Transform.LocalScale = Vector3.One;
        disableLookOverShoulder();
        touchStarted = false;
        restoreCapsule();
        desiredLane = currentLane = Lanes.Center;
        myLane = 0;
        deactivateOverheadObstacles(true);
        jumping = queueSlide = queueJump = isInDeadEnd = wantToTurn = deadEndTurnDone = false;
        deadEndTrigger = null;
        if (unlockCamera) sc?.lockCamera(false);
        gravity = DEFAULT_GRAVITY;
        moveDirection = Vector3.Zero;
        accelerometerPreviousFrameX = 0f;
        allowRunSpeedToIncrease = true;
        deathType = DeathType.Alive;
        if (sc != null) sc.heightDamping = StoryCamera.DEFAULT_HEIGHT_DAMPING;
    }

    public void resurrectMiddle()
    {
        // Ignores a call that arrives when the runner is not dying, so it cannot knock a running
        // one into the get-up clip.
        if (playerCharacterState != PlayerCharacterState.Dying) return;
        if (anim != null) anim.Speed = 1.6f;
        setAnimationTrigger("DeathWall_GetUp");
        Invoke(nameof(get_up_completed), GET_UP_ANIMATION_LENGTH / 1.6f);
    }

    public void get_up_completed()
    {
        // Undoes the 1.6 speed of the get-up, which would otherwise carry over to the running
        // clips.
        if (anim != null) anim.Speed = 1f;
        if (shadowProjector != null) shadowProjector.SetActive(true);
        resurrectEnd();
    }

    public void resurrectEnd()
    {
        // Switched off before the runner moves, since it may stand close to what killed it;
        // waitForGracePeriod turns the obstacles on again after 2 s.
        activateObstacleColliders(false);
        startRunning(false);
        enablePlayerControl(true);
        StartRoutine(waitForGracePeriod(2f));
        HUDHandler.hudHandler?.activateUserMessage(LocalizationManager.Instance.getText("GO"), 0f, 1.25f);
    }

    public IEnumerator waitForGracePeriod(float duration)
    {
        yield return Wait.Seconds(duration);
        activateObstacleColliders(true);
    }

    public void activateObstacleColliders(bool isActive)
    {
        // Inactive objects are searched too, so an obstacle that is activated during the grace
        // period is already switched off.
        foreach (var c in FindObjectsOfType<Collider>(includeInactive: true))
        {
            var n = c.Name;
            if (n == "Flame" && c.GetComponent<TrapFlame>() is { } flame)
            {
                // A flame is switched through its own flag and its collider is left as it is.
                flame.isActive = isActive;
                continue;
            }
            if (n is not ("DeadTree" or "cart" or "Pendulum" or "GroundObstacle") && !n.StartsWith("Stumble", StringComparison.Ordinal)
                && !n.StartsWith("Breakable", StringComparison.Ordinal)) continue;
            c.Enabled = isActive;
            // Gravity follows the collider, because a body with its collider off would fall
            // through the ground during the grace period.
            if (c.AttachedRigidbody is { } body) body.UseGravity = isActive;
        }
    }

    // Animation events of the runner's clips.
    public void Footstep_left() => playSound(leftFootstep, 0.1f);

    public void Footstep_right() => playSound(rightFootstep, 0.1f);

    public void Land_sound() => playSound(groundType == "Water" ? landWaterSound : landGroundSound, groundType == "Water" ? 1f : 0.28f);

    public void Slide_sound_start()
    {
        // Without a source or a clip nothing starts. Otherwise the sound loops on the shared
        // source until Slide_sound_stop or a death stops it.
        if (audioSource == null || slidingSound == null) return;
        audioSource.Clip = slidingSound;
        audioSource.Loop = true;
        audioSource.Play();
    }

    public void Slide_sound_stop() => audioSource?.Stop();

    /// <summary>
    /// Shrinks the runner almost to nothing; resetSharedLevelData sets the scale back to one.
    /// </summary>
    public void Teleport_leave_complete() => Transform.LocalScale = new Vector3(0.002f);

    private void playSound(AudioClip? clip, float volume = 1f)
    {
        // A missing clip or source is silent. PlayOneShot leaves the source's own clip in place,
        // so a sliding loop is not replaced.
        if (clip != null) audioSource?.PlayOneShot(clip, volume);
    }
}
