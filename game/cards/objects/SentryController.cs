using System.Collections;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>
/// The Sentry card's hovering gun: it follows its caster, looks for the nearest valid target within its aim
/// range, turns to it and, on the master client, fires a projectile every 1.5 s while its aim ray meets the
/// target, until its lifetime runs out or its health is shot away. It chirps happily as it arrives, yelps when
/// hit and sighs as it goes. A caster's spell holds one sentry: a second one takes the first one's place there,
/// and the first flies on until its own end.
/// </summary>
public sealed class SentryController : CardSpawnedObject, PlayerSpell.ISentry
{
    public const float FORWARD_MOVEMENT_ANTICIPATION = 1f;
    public const float MAX_DISTANCE_FOR_ANTICIPATION = 15f;
    public const float MIN_TIME_BETWEEN_TARGET_DETECTIONS = 0.25f;
    public const float LOOK_CHANGE_DELAY = 2f;
    public const int PROJECTILE_BLAST_RADIUS = 12;
    public const float PROJECTILE_LIFETIME = 10f;

    public enum Emotion
    {
        Happy = 1,
        Sad = 2,
        Victory = 3,
        Hurt = 4,
    }

    /// <summary>One sound of a sentry and the mood it plays in.</summary>
    public sealed class SentrySoundData
    {
        public Emotion emotion;
        public AudioClip? clip;
    }

    public Vector3 sentryOffsetToPlayer = new(0.8f, 2.3f, 0f);
    public float followSpeed = 15f;
    public float aimSpeed = 7.6f;
    public float weaponCoolDown = 1.5f;
    public float accuracy = 0.002f;
    public float aimRange = 40f;
    public int damage;
    public GameObject? nearestTarget;
    public MeshRenderer? sentryRenderer;
    public AudioSource? audioSource;
    public List<SentrySoundData> sentrySoundList = [];
    public Material? onFunctioning;
    public Material? onDestroy;
    public float timeOfLastShot = float.NegativeInfinity;
    public float lastTimeTargetDetection = float.NegativeInfinity;

    private CardObjectData.Sentry _data;
    private Routine? _lookChange;
    private Routine? _expiry;

    public override CardName CardName => CardName.Sentry;

    protected override bool ReadCreationData(object?[] data) => CardObjectData.Sentry.TryRead(data, out _data);

    public override void activateCard()
    {
        if (!FindCaster(_data.Caster)) return;
        aimRange = _data.AimRange;
        damage = _data.Damage;
        GetComponent<ObjectHealth>()?.SetHealth(_data.Health);
        playSound(Emotion.Happy, false);
        _lookChange = StartRoutine(LookChange());
        if (casterTransform!.playerSpell is PlayerSpell spell)
        {
            // The spell holds the newest sentry; one it held before is no longer its own but flies on until it ends.
            spell.registerSentry(this);
            if (!spell.activeCardList.Contains(CardName.Sentry)) spell.activeCardList.Add(CardName.Sentry);
        }
        _expiry = StartRoutine(Expiry(_data.Lifetime));
        if (casterTransform.View is { } view) RaceSession.Current.Hud?.displaySecondaryIcon(view.ViewId, CardName.Sentry, _data.Lifetime);
    }

    private IEnumerator LookChange()
    {
        yield return Wait.Seconds(LOOK_CHANGE_DELAY);
        _lookChange = null;
        if (sentryRenderer != null && onFunctioning != null) sentryRenderer.Material = onFunctioning;
        spawnedObjectState = SpawnedObjectState.Functioning;
    }

    protected override void FixedUpdate()
    {
        if (casterTransform == null || casterTransform.IsDestroyed || !IsRacing) return;
        var step = GameTime.FixedDeltaTime;
        Transform.Position = Vector3.Lerp(Transform.Position, casterTransform.Transform.TransformPoint(sentryOffsetToPlayer), MathF.Min(1f, step * followSpeed));
        if (spawnedObjectState == SpawnedObjectState.Functioning && GameTime.Time - lastTimeTargetDetection > MIN_TIME_BETWEEN_TARGET_DETECTIONS)
        {
            lastTimeTargetDetection = GameTime.Time;
            if (nearestTarget == null || nearestTarget.IsDestroyed) nearestTarget = getNearestTargetWithinRange(aimRange, MaskHandler.GetMaskPlayersAndCreatures(), false);
            else if (!IsTargetValidAndWithinRange(nearestTarget, aimRange, MaskHandler.GetMaskPlayersAndCreatures(), false)) nearestTarget = null;
        }
        var goal = nearestTarget != null ? AimingRotation(nearestTarget.Transform, 0f) : casterTransform.Transform.Rotation;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, goal, MathF.Min(1f, step * aimSpeed));
        if (nearestTarget != null) Aim();
    }

    /// <summary>The race runs: the game state is Normal, or bots race alone (nobody's game state follows the race then).</summary>
    private static bool IsRacing => GameManager.Instance.getGameState() == GameState.Normal || GameManager.Instance.getPlayMode() == PlayMode.PlayBotAgainstBot;

    /// <summary>The rotation that looks at the target's chest (or a point at its height), led by <paramref name="lead"/> along its own forward axis.</summary>
    public Quaternion AimingRotation(Transform target, float lead)
    {
        var height = target.GameObject.Tag is "Player" or "Zombie" ? 1.2f : 0.01f * target.LocalScale.Y;
        var aim = target.TransformPoint(new Vector3(0f, height, lead));
        return LookAt(aim - Transform.Position + new Vector3(0f, 0.5f, 0f));
    }

    private static Quaternion LookAt(Vector3 direction) =>
        direction.LengthSquared() < 1e-8f ? Quaternion.Identity : EulerMath.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);

    private void Aim()
    {
        var layer = GameObject.Layer;
        GameObject.Layer = MaskHandler.ignoreRaycastLayer;
        var seen = Physics.Raycast(Transform.Position, Transform.Forward, out var hit, aimRange, MaskHandler.GetMaskPlayersAndCreatures());
        GameObject.Layer = layer;
        if (seen && hit.Collider != null && nearestTarget != null && (hit.Collider.GameObject == nearestTarget || hit.Collider.AttachedRigidbody?.GameObject == nearestTarget)) Shoot();
    }

    private void Shoot()
    {
        if (GameTime.Time - timeOfLastShot <= weaponCoolDown || nearestTarget == null) return;
        timeOfLastShot = GameTime.Time;
        var lead = Math.Clamp(Vector3.Distance(Transform.Position, nearestTarget.Transform.Position) / MAX_DISTANCE_FOR_ANTICIPATION, 0f, 1f) * FORWARD_MOVEMENT_ANTICIPATION;
        Transform.Rotation = AimingRotation(nearestTarget.Transform, lead);
        var view = View;
        if (view == null || !view.Net().IsMasterClient) return;
        static float rnd(float a, float b) => Racer.Platform.Mathematics.SharedRandom.Range(a, b);
        var direction = Transform.Forward + new Vector3(rnd(-accuracy, accuracy), rnd(-accuracy, accuracy), rnd(-accuracy, accuracy));
        var data = new CardObjectData.Projectile(_data.Caster, direction, view.ViewId, PROJECTILE_LIFETIME, damage, PROJECTILE_BLAST_RADIUS).Write();
        view.Net().InstantiateRoomObject(CardServices.SENTRY_MISSILE, Transform.Position + Vector3.Normalize(Transform.Forward), LookAt(direction), data);
    }

    public void destroySentry() => DestroySpawnedObject();

    /// <summary>Ends the sentry at once (its health is gone, or its caster lost it); it still plays its dying look.</summary>
    public override void DestroySpawnedObject()
    {
        if (spawnedObjectState == SpawnedObjectState.BeingDestroyed) return;
        StopRoutine(_expiry);
        _expiry = StartRoutine(Expiry(0f));
    }

    public override void OnSpawnedObjectDamaged(Vector3 point)
    {
        GetComponent<Racer.Platform.Animation.Animator>()?.SetTrigger("Damaged");
        playSound(Emotion.Hurt, false);
    }

    /// <summary>A sound of <paramref name="emotion"/>, unless one is still playing (or forced).</summary>
    public void playSound(Emotion emotion, bool force) => PlaySound(audioSource, sentrySoundList, emotion, force);

    /// <summary>
    /// Plays on <paramref name="source"/> one of the sounds of <paramref name="emotion"/>: the only one, or one at random;
    /// nothing while the source still plays, unless <paramref name="force"/>.
    /// </summary>
    public static void PlaySound(AudioSource? source, List<SentrySoundData> sounds, Emotion emotion, bool force)
    {
        if (source == null || (source.IsPlaying && !force)) return;
        var count = 0;
        foreach (var s in sounds)
            if (s.emotion == emotion && s.clip != null) count++;
        if (count == 0) return;
        var pick = count == 1 ? 0 : Racer.Platform.Mathematics.LocalRandom.Range(0, count);
        foreach (var s in sounds)
        {
            if (s.emotion != emotion || s.clip == null || pick-- > 0) continue;
            if (force) source.Stop();
            source.Clip = s.clip;
            source.Play();
            return;
        }
    }

    private IEnumerator Expiry(float lifetime)
    {
        if (lifetime > 0f) yield return Wait.Seconds(lifetime);
        if (m_collider != null) m_collider.Enabled = false;
        var spell = casterTransform?.playerSpell as PlayerSpell;
        if (spell != null && ReferenceEquals(spell.sentryController, this))
        {
            spell.sentryController = null;
            spell.cardDurationExpired(CardName.Sentry, false);
        }
        StopRoutine(_lookChange);
        spawnedObjectState = SpawnedObjectState.BeingDestroyed;
        nearestTarget = null;
        if (sentryRenderer != null && onDestroy != null) sentryRenderer.Material = onDestroy;
        playSound(Emotion.Sad, true);
        yield return Wait.Seconds(DELAY_BEFORE_DESTROY_EFFECTS);
        CardObjectTemplates.Puff(Transform.Position, new Color(1f, 0.55f, 0.2f), 30);
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (casterTransform?.playerSpell is { } spell && ReferenceEquals(spell.sentryController, this))
        {
            spell.sentryController = null;
            spell.removeActiveCard(CardName.Sentry);
        }
    }
}
