using System.Collections;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Physics;

namespace Racer.Game.Creatures;

/// <summary>
/// The base of the creatures met on the track: the state, the target runner (the nearest valid one within
/// <see cref="GET_PLAYER_DISTANCE"/>, dropped when it cloaks), the turn towards it, the head that follows it, and
/// the four creature calls through which cards and runners act on a creature on every client.
/// </summary>
public abstract class Creature : Behaviour, ICreatureTarget
{
    public const float CROSS_FADE_DURATION = 0.5f;
    public const float GET_PLAYER_DISTANCE = 40f;

    public CreatureState creatureState = CreatureState.Idle;
    public Transform? player;
    public CharacterController? controller;
    public Animator? anim;
    public AudioSource? audioSource;
    public bool followsPlayer;
    public float enemyAimSpeed = 7.6f;
    public AudioSource? voiceOverAudioSource;
    public AudioClip? knockbackSound;
    public float lookAtWeight = 0.8f;
    public float bodyWeight = 0.7f;
    public float headWeight = 1f;
    public float eyesWeight = 1f;
    public float clampWeight = 1f;
    public float activeDistanceIK = 24f;
    public float dotProductIK = 0.55f;
    public bool lookAtActive;
    public bool enableIK = true;

    /// <summary>The head that follows the target, when the model has one.</summary>
    public HeadLookAt? headLookAt;

    private NetworkView? view;
    private readonly Collider[] found = new Collider[16];

    public NetworkView? View => view;

    /// <summary>Sends and receives through <paramref name="carrier"/>: the view of the room object that holds this creature.</summary>
    protected void UseView(NetworkView? carrier) => view = carrier;

    public Transform CreatureTransform => Transform;

    protected override void Awake()
    {
        controller = GetComponent<CharacterController>();
        anim = GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>();
        view = GetComponent<NetworkView>();
        headLookAt ??= GetComponentInChildren<HeadLookAt>();
        CreatureTargets.Current.Register(this);
    }

    protected override void OnDestroy() => CreatureTargets.Current.Unregister(this);

    // ---------------------------------------------------------------- as the cards see it

    int ICreatureTarget.networkId => view?.ViewId ?? 0;

    bool ICreatureTarget.isValidTarget => !IsDestroyed && GameObject.ActiveInHierarchy
        && creatureState is not (CreatureState.Dying or CreatureState.Immobilized);

    void ICreatureTarget.knockback(PlayerControl? caster, bool givePoints)
    {
        if (caster != null) knockback(caster.Transform, givePoints);
    }

    void ICreatureTarget.shrink(PlayerControl? caster, bool givePoints)
    {
        if (caster != null) shrink(caster.Transform, true);
    }

    void ICreatureTarget.confuse(PlayerControl? caster, bool givePoints)
    {
        if (caster != null) confuse(caster.Transform, true);
    }

    public virtual CreatureState getCreatureState() => creatureState;

    public virtual void setCreatureState(CreatureState state)
    {
        creatureState = state;
        if (state == CreatureState.Dying) enableIK = false;
    }

    public virtual void deactivate() => GameObject.SetActive(false);

    public void halt() => setCreatureState(CreatureState.Idle);

    // ---------------------------------------------------------------- the creature calls

    public virtual void knockback(Transform attacker, bool grantPoints)
    {
        if (creatureState == CreatureState.Dying || attacker == null) return;
        Send(CallNames.Knockback, ViewIdOf(attacker), grantPoints);
    }

    public virtual void zap(int lightningViewId)
    {
        if (creatureState == CreatureState.Dying) return;
        Send(CallNames.Zap, lightningViewId);
    }

    public virtual void shrink(Transform caster, bool value)
    {
        if (creatureState == CreatureState.Dying || caster == null) return;
        Send(CallNames.Shrink, value, ViewIdOf(caster));
    }

    public virtual void confuse(Transform caster, bool value)
    {
        if (creatureState == CreatureState.Dying || caster == null) return;
        Send(CallNames.Confuse, value, ViewIdOf(caster));
    }

    /// <summary>The creature calls this copy has sent.</summary>
    public int CallsSent { get; private set; }

    private void Send(string call, params object?[] args)
    {
        if (view == null || view.Client == null) return;
        CallsSent++;
        view.Rpc(call, RpcTarget.All, args);
    }

    protected static int ViewIdOf(Transform t) => t.GameObject.GetComponentInParent<NetworkView>()?.ViewId ?? 0;

    /// <summary>
    /// Whether a creature call may be applied: the master may always send one; anyone else only for an attacker or
    /// caster whose view it owns (a runner's own client, the master for bots and room objects).
    /// </summary>
    public bool acceptsCallFrom(int actorViewId, NetMessageInfo info)
    {
        var client = view?.Client ?? Network.Client;
        if (!client.InRoom || info.SenderActorNumber == client.MasterActorNumber) return true;
        var actor = client.GetView(actorViewId);
        if (actor != null && actor.OwnerActorNumber == info.SenderActorNumber) return true;
        Log.Warn($"A creature call on '{Name}' from actor {info.SenderActorNumber} names view {actorViewId}, which that actor does not own; ignored.");
        return false;
    }

    // ---------------------------------------------------------------- the target

    /// <summary>
    /// The current target, chosen when there is none; a target that cloaks is dropped (none this time), and one that
    /// died or left is dropped for the nearest valid runner. Race runners and the story's runner (an
    /// <see cref="ICreatureQuarry"/>) are both hunted.
    /// </summary>
    public Transform? getPlayer()
    {
        if (player != null)
        {
            if (player.GameObject.IsDestroyed || !IsAlive(player.GameObject)) player = null;
            else if (IsCloaked(player)) return player = null;
            else return player;
        }
        var n = Physics.OverlapSphereNonAlloc(Transform.Position, GET_PLAYER_DISTANCE, found, MaskHandler.GetMaskPlayer());
        var best = float.PositiveInfinity;
        for (var i = 0; i < n; i++)
        {
            var go = found[i].GameObject;
            if (go.Layer != MaskHandler.playerLayer || Huntable(go) is not { } runner) continue;
            var d = Vector3.Distance(runner.Position, Transform.Position);
            if (d >= best) continue;
            best = d;
            player = runner;
        }
        return player;
    }

    /// <summary>The root of the runner <paramref name="go"/> belongs to when it may be chosen as a target now.</summary>
    private static Transform? Huntable(GameObject go)
    {
        if (go.GetComponentInParent<PlayerControl>() is { } runner) return IsValidTarget(runner) ? runner.Transform : null;
        return go.GetComponentInParent<ICreatureQuarry>() is { isHuntable: true } quarry ? quarry.Transform : null;
    }

    private static bool IsAlive(GameObject target) => target.GetComponent<PlayerControl>() is { } runner
        ? runner.deathType == DeathType.Alive
        : target.GetComponent<ICreatureQuarry>() is { isQuarryAlive: true };

    /// <summary>Whether the runner of <paramref name="go"/> (a race runner or the story's) is in its death fall.</summary>
    protected static bool IsGoingDown(GameObject go) => go.GetComponentInParent<PlayerControl>() is { } runner
        ? runner.getCharacterState() == PlayerCharacterState.Dying
        : go.GetComponentInParent<ICreatureQuarry>() is { isGoingDown: true };

    public static bool IsValidTarget(PlayerControl runner) =>
        runner.deathType == DeathType.Alive && runner.getCharacterState() != PlayerCharacterState.Idle && !IsCloaked(runner.Transform);

    private static bool IsCloaked(Transform runner) => runner.GameObject.GetComponent<PlayerSpell>() is { } spell && spell.isCardActive(CardName.Cloak);

    /// <summary>Turns towards the target about the vertical axis for one frame.</summary>
    public void targetPlayer()
    {
        var target = getPlayer();
        if (target == null) return;
        var to = target.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        var look = EulerMath.FromEuler(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, MathF.Min(1f, GameTime.DeltaTime * enemyAimSpeed));
    }

    public float getDotProduct()
    {
        if (player == null) return 0f;
        var to = player.Position - Transform.Position;
        return to.LengthSquared() < 1e-8f ? 1f : Vector3.Dot(Transform.Forward, Vector3.Normalize(to));
    }

    /// <summary>The runner's run speed, the unit of the placed creatures' ranges.</summary>
    protected static float RunSpeedOf(Transform runner) =>
        runner.GameObject.GetComponent<PlayerRun>()?.getRunSpeed() ?? runner.GameObject.GetComponent<ICreatureQuarry>()?.quarryRunSpeed ?? 0f;

    // ---------------------------------------------------------------- the look-at

    protected override void LateUpdate()
    {
        if (headLookAt == null) return;
        headLookAt.Target = null;
        if (!enableIK || player == null) return;
        if (getDotProduct() <= dotProductIK || Vector3.Distance(player.Position, Transform.Position) >= activeDistanceIK) return;
        if (!lookAtActive) StartRoutine(fadeInLookAtPosition(0.8f, 0.7f));
        headLookAt.Target = player;
        headLookAt.Weight = lookAtWeight;
        headLookAt.BodyWeight = bodyWeight;
        headLookAt.HeadWeight = headWeight;
        headLookAt.ClampWeight = clampWeight;
    }

    public IEnumerator fadeInLookAtPosition(float finalWeight, float fadeDuration)
    {
        lookAtActive = true;
        return FadeLookAt(0f, finalWeight, fadeDuration);
    }

    public IEnumerator fadeOutLookAtPosition(float finalWeight, float stayDuration, float fadeDuration)
    {
        yield return Wait.Seconds(stayDuration);
        yield return FadeLookAt(lookAtWeight, finalWeight, fadeDuration);
    }

    private IEnumerator FadeLookAt(float from, float to, float fadeDuration)
    {
        var elapsed = 0f;
        while (elapsed < fadeDuration)
        {
            yield return Wait.FixedStep;
            elapsed += GameTime.FixedDeltaTime;
            lookAtWeight = from + (to - from) * MathF.Min(1f, elapsed / fadeDuration);
        }
        lookAtWeight = to;
    }

    /// <summary>A ground decal below <paramref name="position"/> for <paramref name="lifespan"/> seconds; none when no ground is within 10.</summary>
    public static GameObject? spawnDecalOnTheGround(Prefab? decal, Vector3 position, Quaternion rotation, float lifespan, float heightOffset)
    {
        if (decal == null || !Physics.Raycast(position, -Vector3.UnitY, out var hit, 10f, MaskHandler.GetMaskGround())) return null;
        var go = GameObject.Instantiate(decal, new Vector3(position.X, hit.Point.Y + heightOffset, position.Z), rotation);
        EngineObject.Destroy(go, lifespan);
        return go;
    }
}
