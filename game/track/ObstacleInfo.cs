using System.Collections;
using Racer.Game.Core;
using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>
/// Something a runner can crash into: which contacts count (by their direction), what a crash does (instant
/// death, stumble, damage) and how that changes while the runner is shrunk, charging, sliding or supercharged,
/// whether the obstacle is knocked away or blown apart, and the weighted ways a bot may get around it. The
/// runner applies the crash and the bots make the moves.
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
        public AvoidanceTechnique m_avoidanceTechnique;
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
    public Action<ITrackRunner, Vector3>? onHitPlayerAction;

    private Destructible? _destructible;
    private Rigidbody? _rigidbody;
    public bool obstacleShouldExplodeOrReceiveAForce;
    private readonly List<int> attemptedAvoidanceTechniquesIndexes = [];
    private readonly Dictionary<object, AvoidanceTechniqueInfo> aiToAvoidanceTechniqueInfoDictionary = [];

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

    /// <summary>Lets a runner's collider pass through the obstacle for <paramref name="duration"/> seconds.</summary>
    public void IgnoreRunnerFor(Collider runner, float duration) => StartRoutine(IgnoreRunner(runner, duration));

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

    /// <summary>The technique each bot last got around the obstacle with, by bot.</summary>
    internal Dictionary<object, AvoidanceTechniqueInfo> AvoidanceTechniqueByBot => aiToAvoidanceTechniqueInfoDictionary;

    /// <summary>The indexes of the techniques judged unsafe during the current attempt.</summary>
    internal List<int> AttemptedAvoidanceTechniques => attemptedAvoidanceTechniquesIndexes;

    /// <summary>A weighted draw among the techniques not attempted yet.</summary>
    internal AvoidanceTechniqueInfo? Draw()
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
}
