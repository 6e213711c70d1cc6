using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Physics;

namespace Racer.Game.Cards.Objects;

/// <summary>
/// The Quantum Rift card's rift: it hangs 4 above the ground over its target and throws its rock at it; the
/// rock damages the runner (or, in the co-operative modes, knocks back the creature) it strikes. It goes after 10 s.
/// </summary>
public sealed class QuantumRift : CardSpawnedObject
{
    public const float HEIGHT_GROUND_OFFSET = 4f;
    public const float LIFETIME = 10f;
    public const float ROCK_SPEED = 14f;
    public const float ROCK_DELAY = 0.6f;

    public Transform? rock;
    public Collider? rockCollider;
    private PlayerRace? _target;
    private int _damage;
    private int _casterId;
    private int _targetId;
    private bool _struck;
    private float _clock;

    public override CardName CardName => CardName.Quantum_Rift;

    protected override bool ReadCreationData(object?[] data)
    {
        if (IsCoop && CardObjectData.CasterOnly.TryRead(data, out var c))
        {
            _casterId = c.Caster;
            return true;
        }
        if (!CardObjectData.Rift.TryRead(data, out var d)) return false;
        (_casterId, _damage, _targetId) = (d.Caster, d.Damage, d.Target);
        return true;
    }

    protected override void OnCreated()
    {
        // The removal comes first: a rift whose target is gone must not stay for ever.
        RemoveAfter(LIFETIME);
        FindCaster(_casterId);
        if (!IsCoop)
        {
            _target = getPlayerByViewID(_targetId);
            if (_target == null || !TargetManager.isPlayerValidTarget(_target, true, true, true))
            {
                _target = null;
                if (rock != null) rock.GameObject.SetActive(false);
                return;
            }
            if (casterTransform != null && casterTransform != _target) IgnoreRunner(casterTransform);
        }
        var layer = rock?.GameObject.Layer ?? 0;
        if (rock != null) rock.GameObject.Layer = MaskHandler.ignoreRaycastLayer;
        if (Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, 25f, MaskHandler.GetMaskGround(), includeTriggers: true))
            Transform.Position = new Vector3(Transform.Position.X, hit.Point.Y + HEIGHT_GROUND_OFFSET, Transform.Position.Z);
        if (rock != null) rock.GameObject.Layer = layer;
    }

    /// <summary>The rock waits a moment, then flies at its target's chest.</summary>
    protected override void Update()
    {
        if (rock == null || _struck || _target == null || _target.IsDestroyed) return;
        _clock += GameTime.DeltaTime;
        var aim = _target.Transform.Position + new Vector3(0f, 1f, 0f);
        if ((aim - rock.Position).LengthSquared() > 1e-6f) rock.Rotation = EulerMath.LookRotation(Vector3.Normalize(aim - rock.Position), Vector3.UnitY);
        if (_clock < ROCK_DELAY) return;
        var step = ROCK_SPEED * GameTime.DeltaTime;
        var to = aim - rock.Position;
        if (to.Length() <= step + 0.6f) OnRockImpact(_target.GameObject);
        else rock.Position += Vector3.Normalize(to) * step;
    }

    /// <summary>The rock meets something: a runner (or a creature, in the co-operative modes) is struck once.</summary>
    public void OnRockImpact(GameObject other)
    {
        if (_struck) return;
        if (IsCoop)
        {
            if (other.GetComponent<ICreatureTarget>() is not { } creature) return;
            _struck = true;
            var fells = creature.isValidTarget;
            creature.knockback(casterTransform?.playerControl, false);
            if (fells) RaceFeats.Current.reportCoopKills(casterTransform, 1);
        }
        else
        {
            if (other.Tag != "Player" || other.GetComponent<PlayerRace>() is not { } runner || runner == casterTransform && runner != _target) return;
            _struck = true;
            runner.playerHealth?.deductHealth(_damage, casterTransform?.playerControl, false);
            if (runner != casterTransform && !runner.isDecoy) RaceFeats.Current.report(casterTransform, XPSkillBonusType.SKILL_BONUS_QUANTUM_RIFT);
        }
        if (rock != null)
        {
            CardObjectTemplates.Puff(rock.Position, new Racer.Platform.Rendering.Color(0.7f, 0.4f, 1f), 24);
            rock.GameObject.SetActive(false);
        }
    }
}
