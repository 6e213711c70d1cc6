using System.Collections;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>
/// The collision rules of something a runner can crash into: which contacts count (by their direction), what
/// a crash does (instant death, stumble, damage), how that changes while the runner is shrunk, charging,
/// sliding or supercharged, and whether the obstacle is knocked away or blown apart. It also offers the bots a
/// weighted list of ways around it, each checked for a clear lane first.
/// </summary>
public sealed class ObstacleInfo : Behaviour
{
    public const float FORCE_WITH_RAGING_BULL = 100f;
    public const float FORCE = 50f;
    public const float FORCE_RADIUS = 2.5f;
    public const float DESTRUCTIBLE_LIFETIME = 2f;
    public const float IGNORE_KILLED_PLAYER_DURATION = 0.5f;
    public const float LANE_WIDTH = 2f;

    /// <summary>How long a runner that hit the obstacle without dying passes through it.</summary>
    public const float PASS_THROUGH_DURATION = 1f;

    public enum CollisionFilter
    {
        Any = 0,
        Frontal = 1,
        FrontalOrSides = 2,
    }

    public enum PlayerStatus
    {
        Shrunk = 0,
        RagingBull = 1,
        Sliding = 2,
        SuperCharger = 3,
    }

    /// <summary>Replacements of the rules for a runner in a given status; each value replaces only when its flag is set.</summary>
    public sealed class ObstacleInfoOverride
    {
        public PlayerStatus m_playerStatus;
        public bool m_overrideInstaKill;
        public bool m_instaKill;
        public bool m_overridePlayerStumbles;
        public bool m_playerStumbles;
        public bool m_overrideDamagesOnCollision;
        public int m_damagesOnCollision;
    }

    /// <summary>One way a bot may get around the obstacle, with its weight (0 to 1).</summary>
    public sealed class AvoidanceTechniqueInfo
    {
        public AutoPilot.AvoidanceTechnique m_avoidanceTechnique;
        public float _probability = 1f;

        public float m_probability
        {
            get => _probability;
            set => _probability = Math.Clamp(value, 0f, 1f);
        }
    }

    public CollisionFilter collisionFilter = CollisionFilter.Frontal;
    public bool _instaKill;
    public bool _playerStumbles = true;
    public int _damagesOnCollision;
    public object? playerCollisionSound;
    public bool _ignoreCollisionWithKilledPlayer;
    public List<Collider> _colliders = [];
    public List<ObstacleInfoOverride> _obstacleInfoOverrides = [];
    public bool _automaticProbabilitiesRecalculation = true;
    public List<AvoidanceTechniqueInfo> _avoidanceTechniques = [];

    /// <summary>Called after the obstacle has killed a runner, with the runner and the contact point.</summary>
    public Action<PlayerControl, Vector3>? onHitPlayerAction;

    private Destructible? _destructible;
    private Rigidbody? _rigidbody;
    public bool obstacleShouldExplodeOrReceiveAForce;
    private readonly List<int> attemptedAvoidanceTechniquesIndexes = [];
    private readonly Dictionary<AutoPilot, AvoidanceTechniqueInfo> aiToAvoidanceTechniqueInfoDictionary = [];

    protected override void Awake()
    {
        _destructible = GetComponent<Destructible>();
        _rigidbody = GetComponent<Rigidbody>();
        if (_colliders.Count == 0) _colliders.AddRange(GetComponentsInChildren<Collider>(includeInactive: true));
        GameObject.Tag = "Obstacle";
        obstacleShouldExplodeOrReceiveAForce = GameObject.Layer == MaskHandler.destructibleLayer || _destructible != null;
    }

    // ---------------------------------------------------------------- contacts

    /// <summary>Whether a contact with this normal (pointing from the obstacle to the runner) counts for a runner heading along <paramref name="forward"/>.</summary>
    public bool IsValidCollision(Vector3 forward, Vector3 normal) => collisionFilter switch
    {
        CollisionFilter.Any => true,
        CollisionFilter.Frontal => (Vector3.Dot(forward, normal) < -0.4f || MathF.Abs(normal.Y) > 0.9f) && normal.Y < 0.4f,
        CollisionFilter.FrontalOrSides => normal.Y < 0.4f,
        _ => false,
    };

    /// <summary>Applies a counted contact: the rules, replaced by the first override whose status the runner is in.</summary>
    public void OnCollisionWithPlayer(Vector3 point, PlayerSpellState spell, PlayerControl runner, bool noDamage)
    {
        var instaKill = _instaKill;
        var stumbles = _playerStumbles;
        var damage = _damagesOnCollision;
        foreach (var o in _obstacleInfoOverrides)
        {
            var holds = o.m_playerStatus switch
            {
                PlayerStatus.Shrunk => spell.isCardActive(CardName.Shrink),
                PlayerStatus.RagingBull => spell.isCardActive(CardName.Raging_Bull),
                PlayerStatus.SuperCharger => spell.isCardActive(CardName.Supercharger),
                PlayerStatus.Sliding => runner.getCharacterState() is PlayerCharacterState.Sliding or PlayerCharacterState.Turning_and_sliding,
                _ => false,
            };
            if (!holds) continue;
            OverrideObstacleInfo(o, ref instaKill, ref stumbles, ref damage);
            break;
        }
        if (noDamage) damage = 0;
        OnCollisionWithPlayer(point, spell, runner, instaKill, stumbles, damage);
    }

    public void OnCollisionWithPlayer(Vector3 point, PlayerSpellState spell, PlayerControl runner, bool instakill, bool stumbles, int damage)
    {
        runner.onCollision(playerCollisionSound);
        if (instakill)
        {
            runner.killPlayer(DeathType.Obstacle);
            onHitPlayerAction?.Invoke(runner, point);
            if (_ignoreCollisionWithKilledPlayer && runner.capsuleCollider != null) StartRoutine(IgnoreRunner(runner.capsuleCollider, IGNORE_KILLED_PLAYER_DURATION));
            return;
        }
        if (stumbles) runner.stumble();
        if (damage > 0) runner.playerHealth?.deductHealth(damage, null, false);
        if (obstacleShouldExplodeOrReceiveAForce) ExplodeOrAddForceToObstacle(point, spell.isRagingBullActive ? FORCE_WITH_RAGING_BULL : FORCE, FORCE_RADIUS);
        // A runner that survives the crash stumbles on through the obstacle instead of staying pinned against it.
        if (runner.capsuleCollider != null && this != null) StartRoutine(IgnoreRunner(runner.capsuleCollider, PASS_THROUGH_DURATION));
    }

    private IEnumerator IgnoreRunner(Collider runner, float duration)
    {
        foreach (var c in _colliders)
            if (c != null) Physics.IgnoreCollision(c, runner, true);
        yield return Wait.Seconds(duration);
        foreach (var c in _colliders)
            if (c != null && runner != null) Physics.IgnoreCollision(c, runner, false);
    }

    public static void OverrideObstacleInfo(ObstacleInfoOverride o, ref bool instaKill, ref bool playerStumbles, ref int damagesOnCollision)
    {
        if (o.m_overrideInstaKill) instaKill = o.m_instaKill;
        if (o.m_overridePlayerStumbles) playerStumbles = o.m_playerStumbles;
        if (o.m_overrideDamagesOnCollision) damagesOnCollision = o.m_damagesOnCollision;
    }

    /// <summary>Breaks the obstacle into its pieces, or throws its body; nothing when it has neither.</summary>
    public void ExplodeOrAddForceToObstacle(Vector3 point, float force, float radius)
    {
        if (_destructible != null)
        {
            _destructible.Explode(point, force, radius, DESTRUCTIBLE_LIFETIME);
            return;
        }
        if (_rigidbody == null) return;
        _rigidbody.IsKinematic = false;
        _rigidbody.AddExplosionForce(force, point, radius);
    }

    // ---------------------------------------------------------------- avoidance by the bots

    /// <summary>
    /// A bot's attempt to get around the obstacle: its remembered technique, or a weighted draw among those not
    /// judged unsafe yet; the first safe one is performed. <paramref name="inactionTime"/> is how long the bot
    /// leaves its controls alone afterwards.
    /// </summary>
    public bool TryAvoid(AutoPilot ai, PlayerInput input, PlayerControl control, bool obstacleIsFar, Vector3 detectionStart, float detectionDistance, out float inactionTime)
    {
        inactionTime = 0f;
        if (_avoidanceTechniques.Count == 0) return false;
        attemptedAvoidanceTechniquesIndexes.Clear();
        while (attemptedAvoidanceTechniquesIndexes.Count < _avoidanceTechniques.Count)
        {
            if (!aiToAvoidanceTechniqueInfoDictionary.TryGetValue(ai, out var candidate)) candidate = Draw();
            if (candidate == null) return false;
            if (IsAvoidanceTechniqueSafe(candidate.m_avoidanceTechnique, ai, control, detectionStart, detectionDistance, out var goRight))
            {
                aiToAvoidanceTechniqueInfoDictionary[ai] = candidate;
                return TryDoAvoidanceMove(candidate.m_avoidanceTechnique, ai, input, control, obstacleIsFar, goRight, out inactionTime);
            }
            var index = _avoidanceTechniques.IndexOf(candidate);
            if (attemptedAvoidanceTechniquesIndexes.Contains(index)) return false;
            attemptedAvoidanceTechniquesIndexes.Add(index);
        }
        return false;
    }

    private AvoidanceTechniqueInfo? Draw()
    {
        var total = 0f;
        for (var i = 0; i < _avoidanceTechniques.Count; i++)
            if (!attemptedAvoidanceTechniquesIndexes.Contains(i)) total += _avoidanceTechniques[i].m_probability;
        var r = SharedRandom.Range(0f, total);
        var sum = 0f;
        AvoidanceTechniqueInfo? last = null;
        for (var i = 0; i < _avoidanceTechniques.Count; i++)
        {
            if (attemptedAvoidanceTechniquesIndexes.Contains(i)) continue;
            last = _avoidanceTechniques[i];
            sum += last.m_probability;
            if (sum >= r) return last;
        }
        return last;
    }

    /// <summary>Whether the lane a move goes to is clear: a ray along the bot's heading from the detection point, shifted into that lane.</summary>
    private static bool LaneClear(PlayerControl control, Vector3 detectionStart, float detectionDistance, int lane)
    {
        var shift = (lane - (int)control.currentLane) * LANE_WIDTH;
        var origin = detectionStart + control.Transform.Right * shift;
        return !Physics.Raycast(origin, control.Transform.Forward, detectionDistance, MaskHandler.GetMaskDanger());
    }

    public bool IsAvoidanceTechniqueSafe(AutoPilot.AvoidanceTechnique technique, AutoPilot ai, PlayerControl control, Vector3 detectionStart, float detectionDistance, out bool goRight)
    {
        goRight = false;
        var lane = control.currentLane;
        switch (technique)
        {
            case AutoPilot.AvoidanceTechnique.Jump or AutoPilot.AvoidanceTechnique.DoubleJump or AutoPilot.AvoidanceTechnique.Slide:
                return true;
            case AutoPilot.AvoidanceTechnique.MoveToLeftLane:
                return lane switch
                {
                    Lanes.Left => true,
                    Lanes.Center => LaneClear(control, detectionStart, detectionDistance, -1),
                    _ => LaneClear(control, detectionStart, detectionDistance, 0) && LaneClear(control, detectionStart, detectionDistance, -1),
                };
            case AutoPilot.AvoidanceTechnique.MoveToRightLane:
                return lane switch
                {
                    Lanes.Right => true,
                    Lanes.Center => LaneClear(control, detectionStart, detectionDistance, 1),
                    _ => LaneClear(control, detectionStart, detectionDistance, 0) && LaneClear(control, detectionStart, detectionDistance, 1),
                };
            case AutoPilot.AvoidanceTechnique.MoveToCenterLane:
                return lane == Lanes.Center || LaneClear(control, detectionStart, detectionDistance, 0);
            case AutoPilot.AvoidanceTechnique.MoveToRandomSideLane:
                goRight = SharedRandom.Value < 0.5f;
                return lane != Lanes.Center || LaneClear(control, detectionStart, detectionDistance, goRight ? 1 : -1);
            case AutoPilot.AvoidanceTechnique.MoveToOtherLane:
                goRight = lane == Lanes.Left || (lane == Lanes.Center && SharedRandom.Value < 0.5f);
                return LaneClear(control, detectionStart, detectionDistance, (int)lane + (goRight ? 1 : -1));
            default:
                return false;
        }
    }

    public bool TryDoAvoidanceMove(AutoPilot.AvoidanceTechnique technique, AutoPilot ai, PlayerInput input, PlayerControl control, bool obstacleIsFar, bool goRight, out float inactionTime)
    {
        inactionTime = 0f;
        var free = !control.isChangingLanes;
        var lane = control.currentLane;
        var moved = false;
        switch (technique)
        {
            case AutoPilot.AvoidanceTechnique.Jump when !obstacleIsFar:
                inactionTime = 0.5f;
                input.jump();
                moved = true;
                break;
            case AutoPilot.AvoidanceTechnique.DoubleJump:
                inactionTime = 1f;
                ai.DoubleJump();
                moved = true;
                break;
            case AutoPilot.AvoidanceTechnique.Slide when !obstacleIsFar:
                inactionTime = 0.5f;
                input.startSlide();
                moved = true;
                break;
            case AutoPilot.AvoidanceTechnique.MoveToLeftLane when free && lane != Lanes.Left && control.isAllowedToChangeLane():
                inactionTime = lane == Lanes.Right ? 1f : 0.5f;
                ai.moveToLeftLane();
                moved = true;
                break;
            case AutoPilot.AvoidanceTechnique.MoveToRightLane when free && lane != Lanes.Right && control.isAllowedToChangeLane():
                inactionTime = lane == Lanes.Left ? 1f : 0.5f;
                ai.moveToRightLane();
                moved = true;
                break;
            case AutoPilot.AvoidanceTechnique.MoveToCenterLane when free && lane != Lanes.Center && control.isAllowedToChangeLane():
                inactionTime = 0.5f;
                ai.moveToCenterLane();
                moved = true;
                break;
            case AutoPilot.AvoidanceTechnique.MoveToRandomSideLane when free && lane == Lanes.Center && control.isAllowedToChangeLane():
                inactionTime = 0.5f;
                if (goRight) ai.moveToRightLane();
                else ai.moveToLeftLane();
                moved = true;
                break;
            case AutoPilot.AvoidanceTechnique.MoveToOtherLane when free && control.isAllowedToChangeLane():
                inactionTime = 0.5f;
                input.sideSwipe(goRight, false);
                moved = true;
                break;
        }
        if (moved) ai.LogAutoPilotAction(AutoPilot.ReasonToMove.AvoidObstacle, technique, GameObject, inactionTime);
        return moved;
    }
}
