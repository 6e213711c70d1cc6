/*
 * Builds a barrier whose life is run by two coroutines started together in activateCard: Appear
 * turns the collider on after the grow-in, and Ending counts down, switches the field off and
 * destroys it. OnCreated prepares the inactive state and queues the activation. Collisions go
 * through Hit, which may replace the running Ending with a shorter one; destructionTime and
 * spawnedObjectState tell it whether that is still due.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Game.Runner.Effects;
using Racer.Game.Track;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>
/// The Force Field card's barrier across the track: its wall grows in for 0.9 s, then stops every runner but its
/// caster (its obstacle rules say what a crash does), can be shot down through its health, ripples where it is hit,
/// turns warning colours as it weakens, and fades away 1.1 s after a runner hit it or at the end of its duration.
/// </summary>
public sealed class ForceField : CardSpawnedObject
{
    public const float DELAY_BEFORE_DESTROYING_AFTER_KILL = 1.1f;
    public const float TIME_TO_ACTIVATION = 0.9f;
    public const float REMOVAL_DELAY = 3f;

    public int changeColorFirstThreshold = 30;
    public Color firstThresholdColor = new(1f, 0.75f, 0.2f, 0.55f);
    public int changeColorSecondThreshold = 10;
    public Color secondThresholdColor = new(1f, 0.25f, 0.2f, 0.55f);
    public MeshRenderer? _activeForceField;
    public GameObject? _activeVFX;
    public VFX_ForceField? _wallVFX;
    /// <summary>
    /// Game time at which the current Ending switches the field off; Hit compares it with now to
    /// see how much life is left.
    /// </summary>
    public double destructionTime;
    public SegmentInfo? _forceFieldTile;
    private ObjectHealth? _objectHealth;
    private Routine? _ending;
    private CardObjectData.ForceField _data;

    public override CardName CardName => CardName.Force_Field;

    protected override bool ReadCreationData(object?[] data) => CardObjectData.ForceField.TryRead(data, out _data);

    protected override void OnCreated()
    {
        QueueActivation();
        Transform.LocalScale = new Vector3(1f, _data.Height, 1f);
        if (m_collider != null) m_collider.Enabled = false;
        if (_activeVFX != null) _activeVFX.SetActive(false);
        // Half the scaled height is passed as the offset, 2 for a height of 4, as suits a mesh
        // centred on its origin.
        _forceFieldTile = positionSpawnedObject(_data.Height * 0.5f);
        _objectHealth = GetComponent<ObjectHealth>();
        if (GetComponent<ObstacleInfo>() is { } obstacle) obstacle.onHitPlayerAction = (_, point) => _wallVFX?.CharacterHitFeedback(point);
    }

    public override void activateCard()
    {
        if (!FindCaster(_data.Caster)) return;
        // In co-op the runners of the race all pass through; otherwise the caster alone does.
        if (IsCoop)
            foreach (var r in Race.RaceSession.Current.Runners) IgnoreRunner(r);
        else IgnoreRunner(casterTransform);
        _ending = StartRoutine(Ending(_data.Duration));
        _objectHealth?.SetHealth(_data.Health);
        ShowOnLinearMap(_forceFieldTile);
        spawnedObjectState = SpawnedObjectState.Functioning;
        m_audioSource?.Play();
        StartRoutine(Appear());
    }

    private IEnumerator Appear()
    {
        if (_activeVFX != null) _activeVFX.SetActive(true);
        _wallVFX?.StartVFX();
        yield return Wait.Seconds(TIME_TO_ACTIVATION);
        // A duration under 0.9 s has already ended the field by now; without this check its
        // collider would come back on during the removal.
        if (spawnedObjectState != SpawnedObjectState.Functioning) yield break;
        if (m_collider != null) m_collider.Enabled = true;
    }

    private IEnumerator Ending(float delay)
    {
        destructionTime = GameTime.TimeAsDouble + delay;
        yield return Wait.Seconds(delay);
        if (_wallVFX != null) _wallVFX.StopVFX();
        else if (_activeVFX != null) _activeVFX.SetActive(false);
        if (m_collider != null) m_collider.Enabled = false;
        m_audioSource?.Stop();
        spawnedObjectState = SpawnedObjectState.BeingDestroyed;
        yield return Wait.Seconds(REMOVAL_DELAY);
        Destroy(GameObject);
    }

    public override void OnSpawnedObjectDamaged(Vector3 point)
    {
        // Without an ObjectHealth the value stays above both thresholds, so the colour is left
        // alone.
        var health = _objectHealth?.GetHealth() ?? int.MaxValue;
        if (_activeForceField?.Material is { } m)
        {
            // The lower threshold is tested first: health 8 is under both 10 and 30 and must get
            // the second colour, while 25 gets the first.
            if (health <= changeColorSecondThreshold) m.Color = secondThresholdColor;
            else if (health <= changeColorFirstThreshold) m.Color = firstThresholdColor;
        }
        _wallVFX?.CharacterHitFeedback(point);
    }

    /// <summary>
    /// Falls back from the first contact point to the other collider's position, then to the
    /// field's own, so Hit has a point even without contacts.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) =>
        Hit(collision.Collider, collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Collider?.Transform.Position ?? Transform.Position);

    private void Hit(Collider? other, Vector3 at)
    {
        if (m_audioSource?.Clip is { } clip) m_audioSource.PlayOneShot(clip);
        _wallVFX?.CharacterHitFeedback(at);
        if (IsCoop)
        {
            if (other?.GetComponent<ICreatureTarget>() is not { } creature) return;
            var fells = creature.isValidTarget;
            creature.knockback(casterTransform?.playerControl, false);
            if (fells) RaceFeats.Current.reportCoopKills(casterTransform, 1);
            return;
        }
        if (RunnerOf(other) is not { } runner || casterTransform == null) return;
        displayHitMarks(casterTransform, true);
        if (spawnedObjectState == SpawnedObjectState.BeingDestroyed) return;
        if (!runner.isDecoy && runner != casterTransform) RaceFeats.Current.report(casterTransform, XPSkillBonusType.SKILL_BONUS_FORCE_FIELD);
        // A field with 6 s left is cut to 1.1 s. A second hit 0.5 s later finds 0.6 s left and
        // changes nothing, so repeated hits can't prolong the field.
        if (destructionTime - GameTime.TimeAsDouble > DELAY_BEFORE_DESTROYING_AFTER_KILL)
        {
            // Two countdowns must not run side by side, as each ends in Destroy.
            StopRoutine(_ending);
            _ending = StartRoutine(Ending(DELAY_BEFORE_DESTROYING_AFTER_KILL));
        }
    }
}
