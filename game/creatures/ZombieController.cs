/*
 * Runs one client's copy of a co-op zombie from its entrance to its removal. OnNetworkInstantiate
 * reads the creation data and calls Enter, which plays an entrance and schedules the destruction.
 * The creature state links the rest: setCreatureState also reshapes the capsule, FixedUpdate moves
 * the body only in the walking, running and crawling states, and the remote calls ignore a dying
 * zombie. Entrances that wait for a clip keep their routine in completion, so that a victory can
 * cancel the switch to walking.
 */
using System.Collections;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Creatures;

/// <summary>
/// A co-op zombie, a room object the master creates with [spawn type, follows the runners]: it enters (burrowing
/// up, standing up, walking, running, crawling or jumping), walks at the runners, celebrates a runner it killed and
/// answers the four creature calls and the freeze and stasis of card objects. Every client runs its own copy; only
/// the calls and the creation data travel. Each copy removes itself <see cref="ZOMBIE_LIFESPAN"/> s after creation.
/// </summary>
public sealed class ZombieController : Creature, ICreature, ICreatureStance, ICreatureTarget
{
    public enum ZombieMoveType
    {
        Walking = 1,
        Crawling = 2,
        Any = 3,
    }

    public const float ZOMBIE_LIFESPAN = 30f;
    public const float SHRINK_SIZE = 0.4f;
    public static readonly string[] Idles = ["idle_normal", "idle_lookAround", "idle_scratchHead"];

    public AnimationPlayer? legacyAnim;
    public Vector3 forward;
    public float walkSpeed = 2f;
    public float runSpeed = 4f;
    /// <summary>
    /// The speed FixedUpdate uses. Walking and running entrances set it; crawl leaves it as it is,
    /// 1.4 by default.
    /// </summary>
    public float movementSpeed = 1.4f;
    /// <summary>
    /// Order matters: RandomAnimation takes the first four as upright walks and the next two as
    /// crawls, so a new clip in the middle would shift that split.
    /// </summary>
    public List<string> walkTypes = ["funnierWalk", "walk2", "walk3", "walk4", "crawl1", "crawl2"];
    public AudioClip? moanLow;
    public AudioClip? moanHigh;
    public AudioClip? win;
    public Prefab? earthSpurt;
    public bool isInoffensive;
    public GameObject? confusedVFX;
    public Vector3 controllerCenterWhenCrawling = new(0f, 0.5f, 0.38f);
    public Vector3 controllerCenterOther = new(0f, 0.9f, 0f);
    public float controllerHeightWhenCrawling = 1.1f;
    public float controllerHeightOther = 1.8f;
    public CapsuleCollider? capsuleCollider;
    public Rigidbody? rigidBody;
    public Prefab? lightningTrail;
    public Prefab? lightningDecal;
    public GameObject? activeLightningTrail;
    /// <summary>
    /// Written and read by freeze alone, to return to the state that the freeze interrupted.
    /// </summary>
    public CreatureState previousCreatureState;

    /// <summary>A girl zombie (set by its template); otherwise a boy.</summary>
    public bool isGirl;

    /// <summary>
    /// The entrance routine still waiting for its clip, or null once it has finished or been
    /// dropped.
    /// </summary>
    private Routine? completion;
    /// <summary>
    /// The collider's own radius, read in Awake. It is kept because the dying shape overwrites the
    /// collider's value and the other shapes must set it back.
    /// </summary>
    private float capsuleRadius = 0.35f;

    bool ICreature.isInoffensive => isInoffensive;

    public bool isLow => creatureState is CreatureState.Crawling or CreatureState.BurrowUp;

    protected override void Awake()
    {
        base.Awake();
        // The model child is chosen by isGirl. Only renderers whose material is named body get the
        // random material, so other parts keep theirs.
        var model = Transform.Find(isGirl ? "zombieGirl" : "zombieBoy");
        if (model != null && ZombieManager.Instance?.getRandomZombieMaterial(isGirl) is { } material)
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
                if (r.Material?.Name == "body") r.Material = material;
        legacyAnim = model?.GetComponent<AnimationPlayer>() ?? GetComponentInChildren<AnimationPlayer>();
        capsuleCollider = GetComponent<CapsuleCollider>();
        if (capsuleCollider != null) capsuleRadius = capsuleCollider.Radius;
        rigidBody = GetComponent<Rigidbody>();
        // Comes after the collider lookup, because setCreatureState skips the capsule's shape
        // while capsuleCollider is null.
        setCreatureState(CreatureState.Idle);
    }

    private void OnNetworkInstantiate(NetMessageInfo info)
    {
        // Unreadable data and a number outside ZombieSpawnType end the same way: the zombie walks
        // and follows nobody, rather than standing without an entrance.
        if (!ZombieCreationData.TryRead(View?.InstantiationData, out var data, out var fault) || !Enum.IsDefined((ZombieSpawnType)data.SpawnType))
        {
            Log.Warn($"A zombie came with creation data that is not [spawn type, follows]: {fault}; it walks.");
            data = new ZombieCreationData((int)ZombieSpawnType.Walk, false);
        }
        Enter((ZombieSpawnType)data.SpawnType, data.FollowsPlayer);
    }

    /// <summary>Starts the entrance and the life of this copy.</summary>
    public void Enter(ZombieSpawnType type, bool follows)
    {
        switch (type)
        {
            case ZombieSpawnType.BurrowUp: burrowUp(); break;
            case ZombieSpawnType.StandUpFromBack: standUpFromBack(); break;
            case ZombieSpawnType.Walk: walk(); break;
            case ZombieSpawnType.Crawl: crawl(); break;
            case ZombieSpawnType.Jump: jump(); break;
            case ZombieSpawnType.Run: run(); break;
        }
        followsPlayer = follows;
        // Counted from the entrance whatever happens later, so a fallen, frozen or confused zombie
        // goes at the same time as a walking one.
        EngineObject.Destroy(GameObject, ZOMBIE_LIFESPAN);
    }

    /// <summary>
    /// Keeps the capsule matched to the posture: lying along the body for crawling and dying,
    /// upright for everything else. Code that assigned the state directly would leave the old shape
    /// in place.
    /// </summary>
    public override void setCreatureState(CreatureState state)
    {
        base.setCreatureState(state);
        if (capsuleCollider == null) return;
        switch (state)
        {
            case CreatureState.Crawling:
                capsuleCollider.Direction = 2;
                capsuleCollider.Center = controllerCenterWhenCrawling;
                capsuleCollider.Height = controllerHeightWhenCrawling;
                capsuleCollider.Radius = capsuleRadius;
                break;
            // A low, thin capsule behind the origin, where the body lies after falling on its
            // back. The height stays as the previous state left it.
            case CreatureState.Dying:
                capsuleCollider.Direction = 2;
                capsuleCollider.Center = new Vector3(0f, 0.25f, -0.9f);
                capsuleCollider.Radius = 0.25f;
                break;
            default:
                capsuleCollider.Direction = 1;
                capsuleCollider.Center = controllerCenterOther;
                capsuleCollider.Height = controllerHeightOther;
                capsuleCollider.Radius = capsuleRadius;
                break;
        }
    }

    // ---------------------------------------------------------------- entrances

    public void burrowUp()
    {
        // Gravity goes off together with the collider, since a body without one would drop through
        // the ground during the clip. The callback turns both on again before walking starts.
        Gravity(false);
        setCreatureState(CreatureState.BurrowUp);
        Collide(false);
        legacyAnim?.Play("burrowUp");
        // Without an animation player the clip length counts as 0 and the callback follows after a
        // zero wait.
        completion = StartRoutine(AfterClip("burrowUp", () =>
        {
            Collide(true);
            Gravity(true);
            legacyAnim?.CrossFade("funnierWalk", CROSS_FADE_DURATION);
            StartGroaning();
            setCreatureState(CreatureState.Walking);
            movementSpeed = walkSpeed;
        }));
        if (earthSpurt != null) GameObject.Instantiate(earthSpurt, Transform.Position, Transform.Rotation).GetComponent<ParticleSystem>()?.Play();
    }

    public void standUpFromBack()
    {
        // Works like burrowUp, but groans at once and ends in a random upright walk instead of a
        // fixed one.
        Groan(moanLow);
        Gravity(false);
        setCreatureState(CreatureState.StandUpFromBack);
        Collide(false);
        legacyAnim?.Play("standUpFromBack");
        completion = StartRoutine(AfterClip("standUpFromBack", () =>
        {
            legacyAnim?.CrossFade(RandomAnimation(ZombieMoveType.Walking), CROSS_FADE_DURATION);
            StartGroaning();
            Collide(true);
            Gravity(true);
            setCreatureState(CreatureState.Walking);
            movementSpeed = walkSpeed;
        }));
    }

    public void walk()
    {
        movementSpeed = walkSpeed;
        legacyAnim?.Play(RandomAnimation(ZombieMoveType.Walking));
        StartGroaning();
        setCreatureState(CreatureState.Walking);
    }

    public void run()
    {
        movementSpeed = runSpeed;
        legacyAnim?.Play("run");
        StartGroaning();
        setCreatureState(CreatureState.Running);
    }

    public void jump()
    {
        legacyAnim?.Play("jump");
        StartGroaning();
        setCreatureState(CreatureState.Jumping);
    }

    public void crawl()
    {
        legacyAnim?.Play(RandomAnimation(ZombieMoveType.Crawling));
        StartGroaning();
        setCreatureState(CreatureState.Crawling);
    }

    public void stop()
    {
        // Idle is not a moving state, so FixedUpdate stops setting a velocity from now on.
        setCreatureState(CreatureState.Idle);
        legacyAnim?.CrossFade(RandomIdle(), 0.3f);
    }

    private IEnumerator AfterClip(string clip, Action then)
    {
        yield return Wait.Seconds(legacyAnim?.GetClipLength(clip) ?? 0f);
        // Cleared before the callback, so a later StopCompletion does not try to stop a routine
        // that has already done its work.
        completion = null;
        then();
    }

    // ---------------------------------------------------------------- moving and contacts

    protected override void FixedUpdate()
    {
        // Idle, immobilized, entering, winning and dying zombies are not driven here.
        if (creatureState is not (CreatureState.Walking or CreatureState.Running or CreatureState.Crawling)) return;
        if (followsPlayer) targetPlayer();
        // The step length is part of the velocity: with a step of 0.02 s the factor is 0.5, so
        // walkSpeed 2 moves at 1 unit per second and runSpeed 4 at 2. Changing the physics step
        // changes the zombies' pace.
        forward = Transform.Forward * (GameTime.FixedDeltaTime * movementSpeed * 25f);
        // The vertical part is kept so that gravity still acts. A kinematic body is not moved by
        // velocity and is skipped.
        if (rigidBody != null && !rigidBody.IsKinematic) rigidBody.Velocity = new Vector3(forward.X, rigidBody.Velocity.Y, forward.Z);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        // Zombies that bump into each other halt instead of pushing on; a dying one keeps its
        // fall.
        if (other.CompareTag("Zombie"))
        {
            if (creatureState != CreatureState.Dying) stop();
            return;
        }
        // Touching a runner is not enough: only one that IsGoingDown reports as falling sets off
        // the celebration, and a zombie already in Victory does not start again.
        if (other.CompareTag("Player") && creatureState != CreatureState.Victory
            && IsGoingDown(other))
            victory(false);
    }

    // ---------------------------------------------------------------- the creature calls

    public void sideCollision()
    {
        // The state does not change, so a walking zombie keeps moving while the hit clip plays and
        // then blends into a random walk.
        Groan(moanLow);
        legacyAnim?.CrossFade("hit2", 0.25f);
        legacyAnim?.CrossFadeQueued(RandomAnimation(ZombieMoveType.Walking), 0.4f);
    }

    public void victory(bool playWinSound)
    {
        if (creatureState == CreatureState.Dying) return;
        StopGroaning();
        // Kinematic from here, so the celebrating body is not pushed about.
        Kinematic(true);
        if (playWinSound && win != null) audioSource?.PlayOneShot(win);
        switch (creatureState)
        {
            case CreatureState.BurrowUp:
                // Cancels the pending callback, which would otherwise set the zombie walking in
                // mid-dance. The state remains BurrowUp, and the collider and gravity stay off, as
                // only that callback restores them. The dance is queued to follow the rising clip.
                StopCompletion();
                Queue("danceThriller", "danceThriller", RandomIdle());
                break;
            case CreatureState.StandUpFromBack:
                StopCompletion();
                Queue("happy", "happy", RandomIdle());
                break;
            // A crawler stays down: it eats, then crouches, instead of getting up to dance.
            case CreatureState.Crawling:
                setCreatureState(CreatureState.Victory);
                legacyAnim?.CrossFade("crouch_eat1", 0.3f);
                legacyAnim?.CrossFadeQueued("crouch", 0.3f);
                break;
            default:
                setCreatureState(CreatureState.Victory);
                // An even chance between two dances; the chosen one plays twice before an idle
                // clip.
                var dance = LocalRandom.Value < 0.5f ? "happy" : "danceThriller";
                legacyAnim?.CrossFade(dance, 0.3f);
                legacyAnim?.CrossFadeQueued(dance, 0.3f);
                legacyAnim?.CrossFadeQueued(RandomIdle(), 0.3f);
                break;
        }
    }

    private void Queue(params string[] clips)
    {
        foreach (var c in clips) legacyAnim?.CrossFadeQueued(c, 0.3f);
    }

    [RemoteCall(RemoteSender.Anyone)]
    private void knockbackRPC(int attackerViewId, bool grantPoints, NetMessageInfo info)
    {
        if (creatureState == CreatureState.Dying || !acceptsCallFrom(attackerViewId, info)) return;
        // Not queued, so Fall stops the running routines too. A ZapFall still waiting is dropped
        // and cannot start a second fall.
        Fall(0.25f, queued: false);
        // A knock-back in the middle of a zap leaves no trail hanging in the air.
        if (activeLightningTrail != null) EngineObject.Destroy(activeLightningTrail);
        activeLightningTrail = null;
    }

    [RemoteCall(RemoteSender.Anyone)]
    private void zapRPC(int lightningViewId, NetMessageInfo info)
    {
        if (creatureState == CreatureState.Dying || !acceptsCallFrom(lightningViewId, info)) return;
        var lightning = (View?.Client ?? Network.Client).GetView(lightningViewId);
        // The lightning object may be gone by the time the call arrives; then there is no zap at
        // all, not even the fall.
        if (lightning == null || lightning.IsDestroyed) return;
        if (lightningTrail != null)
        {
            activeLightningTrail = GameObject.Instantiate(lightningTrail, lightning.Transform.Position, Quaternion.Identity);
            activeLightningTrail.Transform.SetParent(lightning.Transform, true);
            if (activeLightningTrail.GetComponent<LineRenderer>() is { } line)
            {
                line.PositionCount = 2;
                // The line runs from 4 units above the lightning object to 1 unit above the
                // zombie's origin.
                line.SetPosition(0, lightning.Transform.Position + Vector3.UnitY * 4f);
                line.SetPosition(1, Transform.Position + Vector3.UnitY);
            }
        }
        spawnDecalOnTheGround(lightningDecal, Transform.Position + Vector3.UnitY, Quaternion.Identity, 10f, 0.02f);
        // Immobilized holds the zombie still during the hit clip; ZapFall brings it down
        // afterwards.
        setCreatureState(CreatureState.Immobilized);
        legacyAnim?.CrossFade("hit1", 0.25f);
        StartRoutine(ZapFall());
    }

    private IEnumerator ZapFall()
    {
        yield return Wait.Seconds(legacyAnim?.GetClipLength("hit1") ?? 0f);
        // Something else may have felled it during the wait, and falling again would replay the
        // clip and the sound.
        if (creatureState == CreatureState.Dying) yield break;
        // Queued, so that the fall follows the hit clip and Fall leaves the routines alone, this
        // one included.
        Fall(0.25f, queued: true);
        // The trail outlasts the fall by half a second: a fall clip of 1.5 s removes it after 2 s.
        if (activeLightningTrail != null) EngineObject.Destroy(activeLightningTrail, (legacyAnim?.GetClipLength("fallToBack") ?? 0f) + 0.5f);
    }

    /// <summary>The zombie goes down for good.</summary>
    private void Fall(float fade, bool queued)
    {
        if (!queued) StopAllRoutines();
        completion = null;
        // Set first among the lasting changes; the remote calls, victory and the zombie collision
        // check this state and leave a fallen zombie alone.
        setCreatureState(CreatureState.Dying);
        StopGroaning();
        if (queued) legacyAnim?.CrossFadeQueued("fallToBack", fade);
        else legacyAnim?.CrossFade("fallToBack", fade);
        // With the collider off, only being kinematic keeps the body from sinking through the
        // ground.
        Kinematic(true);
        Collide(false);
        if (knockbackSound != null) audioSource?.PlayOneShot(knockbackSound);
    }

    [RemoteCall(RemoteSender.Anyone)]
    private void shrinkRPC(bool value, int casterViewId, NetMessageInfo info)
    {
        // A value of false is ignored, so shrinking cannot be undone by this call. The state is
        // not touched: a shrunken zombie goes on walking, inoffensive and with a higher voice.
        if (creatureState == CreatureState.Dying || !value || !acceptsCallFrom(casterViewId, info)) return;
        if (audioSource != null) audioSource.Pitch = 1.3f;
        Transform.TweenScale(SHRINK_SIZE, 1f);
        isInoffensive = true;
    }

    [RemoteCall(RemoteSender.Anyone)]
    private void confuseRPC(bool value, int casterViewId, NetMessageInfo info)
    {
        if (creatureState == CreatureState.Dying || !value || !acceptsCallFrom(casterViewId, info)) return;
        setCreatureState(CreatureState.Immobilized);
        // Dropping the target and immobilizing it end the chase; as with shrinking, false does not
        // reverse this.
        player = null;
        legacyAnim?.CrossFade("no", 0.4f);
        legacyAnim?.CrossFadeQueued(RandomIdle(), 0.4f);
        isInoffensive = true;
        confusedVFX?.SetActive(true);
    }

    // ---------------------------------------------------------------- card objects

    public void freeze(bool value)
    {
        if (value)
        {
            // Saved before the state is overwritten. Calls should alternate between true and
            // false, since a second true would store Immobilized as the state to return to.
            previousCreatureState = creatureState;
            setCreatureState(CreatureState.Immobilized);
            // The player is disabled rather than given another clip, so the pose holds until the
            // thaw.
            if (legacyAnim != null) legacyAnim.Enabled = false;
            if (rigidBody != null) rigidBody.Velocity = Vector3.Zero;
            Kinematic(true);
            return;
        }
        // Goes through setCreatureState so that the capsule regains the shape of the restored
        // state.
        setCreatureState(previousCreatureState);
        if (legacyAnim != null) legacyAnim.Enabled = true;
        Kinematic(false);
    }

    /// <summary>
    /// Unlike freeze, it does not remember the earlier state: release leads to Walking with an
    /// upright walk, even for a zombie that was crawling. movementSpeed stays as it was.
    /// </summary>
    public void stasis(bool value)
    {
        if (value)
        {
            setCreatureState(CreatureState.Immobilized);
            legacyAnim?.CrossFade(RandomIdle(), 0.4f);
            if (rigidBody != null) rigidBody.Velocity = Vector3.Zero;
            Kinematic(true);
            return;
        }
        legacyAnim?.CrossFade("fallCycle", 0.3f);
        legacyAnim?.CrossFadeQueued(RandomAnimation(ZombieMoveType.Walking), 0.4f);
        setCreatureState(CreatureState.Walking);
        Kinematic(false);
    }

    // ---------------------------------------------------------------- helpers

    private void StopCompletion()
    {
        if (completion != null) StopRoutine(completion);
        completion = null;
    }

    private void StartGroaning()
    {
        // Cancelled first, so that a second entrance does not leave two groaning timers running.
        // The random start keeps zombies from groaning in chorus; after that the timer fires every
        // 8 s.
        CancelInvoke(nameof(Groaning));
        InvokeRepeating(nameof(Groaning), LocalRandom.Range(0.1f, 4f), 8f);
    }

    private void StopGroaning() => CancelInvoke(nameof(Groaning));

    private void Groaning()
    {
        if (!GameObject.ActiveInHierarchy) return;
        // About 35 in 100 turns give the low moan, 35 the high one and 30 silence.
        var r = LocalRandom.Value;
        if (r < 0.35f) Groan(moanLow);
        else if (r < 0.7f) Groan(moanHigh);
    }

    private void Groan(AudioClip? clip)
    {
        if (clip != null) audioSource?.PlayOneShot(clip);
    }

    private void Gravity(bool on)
    {
        if (rigidBody != null) rigidBody.UseGravity = on;
    }

    private void Collide(bool on)
    {
        if (capsuleCollider != null) capsuleCollider.Enabled = on;
    }

    private void Kinematic(bool on)
    {
        if (rigidBody != null) rigidBody.IsKinematic = on;
    }

    public string RandomAnimation(ZombieMoveType type)
    {
        var (from, to) = type switch
        {
            ZombieMoveType.Walking => (0, 4),
            ZombieMoveType.Crawling => (4, 6),
            _ => (0, 6),
        };
        // The upper bound is exclusive and capped at the list's length: with five entries,
        // crawling can only give index 4. An index outside the list falls back to funnierWalk.
        var i = LocalRandom.Range(from, Math.Min(to, walkTypes.Count));
        return i < walkTypes.Count ? walkTypes[i] : "funnierWalk";
    }

    public static string RandomIdle() => Idles[LocalRandom.Range(0, Idles.Length)];
}
