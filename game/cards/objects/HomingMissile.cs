/*
 * Flies a rigid body forward and steers its height frame by frame in LateUpdate, which also looks
 * for contacts and warns whoever is ahead. activateCard copies the card's numbers and takes hold
 * of the body, which starts the flight. Contacts come from three places, the sweep in LateUpdate,
 * OnCollisionEnter and OnTriggerEnter, and meet in Impact, which blasts once and destroys the
 * object.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>
/// The Homing Missile card's missile: it flies ahead at its speed, a fixed height above the ground, warns the
/// runner ahead of it (a bot's driver, or the local person through the HUD) and blasts on its first contact.
/// </summary>
public sealed class HomingMissile : CardSpawnedObject
{
    public const float EXPLOSION_RADIUS = 12f;
    public const float LIFESPAN = 25f;
    public const float DIST_TO_GROUND = 1.75f;
    public const float MAX_DIST_TO_GROUND = 8f;
    public const float GROUND_FOLLOW_SPEED = 10f;

    public float triggerIndicatorDistance = 60f;
    public Vector3 raycastOffset = new(0f, -0.4f, 0f);
    public float missileVelocity;
    public float missileDamage;
    /// <summary>
    /// Also the live flag: null before activation and after the blast, which makes LateUpdate and
    /// Impact return at once.
    /// </summary>
    public Rigidbody? homingMissile;
    public Lanes missileLane;
    private int _networkId;
    /// <summary>
    /// True while this missile has put the HUD warning up, so HideWarning leaves alone a warning it
    /// did not show.
    /// </summary>
    private bool _warning;
    private CardObjectData.Missile _data;

    public override CardName CardName => CardName.Homing_Missile;

    protected override bool ReadCreationData(object?[] data) => CardObjectData.Missile.TryRead(data, out _data);

    public override void activateCard()
    {
        _networkId = View?.ViewId ?? 0;
        FindCaster(_data.Caster);
        missileDamage = _data.Damage;
        missileVelocity = _data.Speed;
        homingMissile = GetComponent<Rigidbody>();
        if (homingMissile != null) homingMissile.IsKinematic = false;
        foreach (var ps in GameObject.GetComponentsInChildren<ParticleSystem>()) ps.Play();
        if (casterTransform != null)
        {
            IgnoreRunner(casterTransform);
            if (casterTransform.playerControl?.currentTile is { } tile) missileLane = calculateCurrentLane(tile.Transform.Position);
        }
        // Bounds a flight that meets nothing.
        RemoveAfter(LIFESPAN);
    }

    public const float CONTACT_RADIUS = 0.4f;

    private Vector3 _lastPosition;
    private bool _flying;

    protected override void LateUpdate()
    {
        if (homingMissile == null) return;
        // The first frame has no earlier position to sweep from. Later on, the sweep must come
        // before _lastPosition is overwritten.
        if (_flying && SweptIntoSomeone()) return;
        _flying = true;
        _lastPosition = Transform.Position;
        homingMissile.Velocity = Transform.Forward * missileVelocity;
        // Destructibles are masked out so that the missile flies into them instead of rising over
        // them. With no ground within 8 below, the height is kept.
        if (Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, MAX_DIST_TO_GROUND, MaskHandler.GetMaskGround() & ~(1 << MaskHandler.destructibleLayer), includeTriggers: true))
        {
            var p = Transform.Position;
            var goal = new Vector3(p.X, hit.Point.Y + DIST_TO_GROUND, p.Z);
            // Dividing the step by the distance gives a steady 10 units per second: 2 away in a
            // 0.02 s frame, the factor is 0.2 / 2 = 0.1, a move of 0.2. The floor of 0.001
            // prevents a division by zero.
            Transform.Position = Vector3.Lerp(p, goal, MathF.Min(1f, GameTime.DeltaTime * GROUND_FOLLOW_SPEED / MathF.Max(0.001f, Vector3.Distance(p, goal))));
        }
        if (!IsCoop) Warn();
    }

    /// <summary>Whether the missile's path since the last frame met a runner, a creature or a destructible (then it has blasted).</summary>
    private bool SweptIntoSomeone()
    {
        // At 60 units per second and 30 frames per second the missile moves 2 per frame, enough to
        // skip a thin collider, so the whole path is tested with a sphere.
        var path = Transform.Position - _lastPosition;
        var length = path.Length();
        // A missile that hardly moved has no usable direction, so its forward axis stands in.
        var hits = Physics.SphereCastAll(_lastPosition, CONTACT_RADIUS, length > 1e-4f ? path / length : Transform.Forward, length, MaskHandler.GetMaskDamageable());
        foreach (var hit in hits)
        {
            if (hit.Collider == null || hit.Collider.GameObject == GameObject) continue;
            // The caster is matched by reference or by name, and is passed over.
            if (RunnerOf(hit.Collider) is { } r && (r == casterTransform || r.GameObject.Name == casterName)) continue;
            Impact(hit.Collider);
            return true;
        }
        return false;
    }

    private void Warn()
    {
        var from = Transform.TransformPoint(raycastOffset);
        if (!Physics.Raycast(from, Transform.Forward, out var hit, triggerIndicatorDistance, MaskHandler.GetMaskPlayer()) || RunnerOf(hit.Collider) is not { } runner)
        {
            HideWarning();
            return;
        }
        if (runner == casterTransform) return;
        if (runner.playerAI is { } bot) bot.incomingMissileAlert(hit.Distance, _networkId);
        else if (runner.IsLocalHuman && CardServices.Current.MissileIndicator is { } indicator)
        {
            _warning = true;
            indicator.updateIncomingMissileIndicator(hit.Distance, triggerIndicatorDistance);
        }
    }

    private void HideWarning()
    {
        if (!_warning) return;
        _warning = false;
        CardServices.Current.MissileIndicator?.hideIncomingMissileIndicator();
    }

    protected override void OnCollisionEnter(Collision collision) => Impact(collision.Collider);

    protected override void OnTriggerEnter(Collider other)
    {
        // A trigger counts when it belongs to a runner other than the caster, while
        // OnCollisionEnter passes on whatever was struck.
        if (RunnerOf(other) is { } r && r != casterTransform) Impact(other);
    }

    private void Impact(Collider? with)
    {
        // The same contact may be reported more than once; the first report clears the field
        // below, so the damage is dealt once.
        if (homingMissile == null) return;
        // Stopped by another player's force field: a feat of the field's caster.
        if (with?.GetComponentInParent<ForceField>() is { casterTransform: { } shield } && shield.GameObject.Name != casterName)
            RaceFeats.Current.report(shield, XPSkillBonusType.SKILL_BONUS_FORCE_FIELD_BLOCKING_MISSILE);
        homingMissile.Velocity = Vector3.Zero;
        homingMissile = null;
        // The drawn blast gets half the radius, 6, while the damage reaches 12.
        CardObjectTemplates.Blast(Transform.Position, EXPLOSION_RADIUS * 0.5f, new Color(1f, 0.45f, 0.1f));
        destroyAllTargetsWithinBlastRadius(EXPLOSION_RADIUS, MaskHandler.GetMaskDamageable(), casterTransform, missileDamage);
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The missile may go while its warning is still up, for instance at the end of its
        // lifespan.
        HideWarning();
    }
}
