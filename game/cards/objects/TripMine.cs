/*
 * Waits on the track as a trigger and blasts a moment after a valid victim enters. OnCreated
 * places it with its collider off, activateCard loads its values and switches the collider on, and
 * OnTriggerEnter schedules Detonate, which deals the damage and removes the mine.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>The Trip Mine card's mine: armed at its start, it blasts 0.4 s after an opponent (or, in the co-operative modes, a creature) runs over it.</summary>
public sealed class TripMine : CardSpawnedObject
{
    public const float DETONATION_DELAY = 0.4f;

    public float blastRadius;
    public float damage;
    public bool hasBeenTriggered;
    public SegmentInfo? _tripMineTile;
    private CardObjectData.TripMine _data;

    public override CardName CardName => CardName.Trip_Mine;

    protected override bool ReadCreationData(object?[] data) => CardObjectData.TripMine.TryRead(data, out _data);

    protected override void OnCreated()
    {
        // Kept off until activateCard has set the radius, damage and caster, so that nothing can
        // trigger a mine still holding default values.
        if (m_collider != null) m_collider.Enabled = false;
        QueueActivation();
        _tripMineTile = positionSpawnedObject(0f);
        m_audioSource?.Play();
    }

    public override void activateCard()
    {
        // The result is not checked: the mine is armed even if its caster isn't found.
        FindCaster(_data.Caster);
        RemoveAfter(_data.Lifetime);
        blastRadius = _data.Radius;
        damage = _data.Damage;
        ShowOnLinearMap(_tripMineTile);
        if (m_collider != null) m_collider.Enabled = true;
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hasBeenTriggered) return;
        // In co-op, anything that isn't a creature is ignored. Otherwise a collider with no runner
        // is ignored, and so is the caster, recognised by object name.
        if (IsCoop ? other.GetComponent<ICreatureTarget>() == null : RunnerOf(other) is not { } r || r.GameObject.Name == casterName) return;
        // Set before the delay, so a second victim entering within the 0.4 s doesn't schedule
        // another blast.
        hasBeenTriggered = true;
        m_audioSource?.Stop();
        Invoke(nameof(Detonate), DETONATION_DELAY);
    }

    private void Detonate()
    {
        destroyAllTargetsWithinBlastRadius(blastRadius, MaskHandler.GetMaskDamageable(), casterTransform, damage);
        if (runnersStruck > 0) RaceFeats.Current.report(casterTransform, XPSkillBonusType.SKILL_BONUS_TRIP_MINE);
        CardObjectTemplates.Blast(Transform.Position, blastRadius, new Color(1f, 0.5f, 0.15f));
        Destroy(GameObject);
    }
}
