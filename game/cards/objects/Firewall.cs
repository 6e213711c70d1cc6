/*
 * Runs a timed hazard as one coroutine. ReadCreationData fills _data, OnCreated hides the wall,
 * places it and queues its activation, and activateCard starts Burn, which drives the visuals, the
 * collider and the removal. OnTriggerEnter does the harm, and the collider's Enabled flag decides
 * when that can happen, so Burn copies the damage and looks up the caster before it turns the
 * collider on.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Physics;

namespace Racer.Game.Cards.Objects;

/// <summary>
/// The Fire wall card's wall of flames across the track: shown 0.5 s before it burns, it burns every runner but
/// its caster that enters it while it stands, then dies down over 4 s and goes.
/// </summary>
public sealed class Firewall : CardSpawnedObject, ICastHazard
{
    public const float DELAY_BEFORE_DESTROYING = 4f;
    public const float DELAY_BEFORE_ENABLING_COLLISIONS = 0.5f;
    public const float BLEND_IN_TIME = 2f;
    public const float BLEND_OUT_TIME = 0.5f;

    public int flameDamage;
    public float _blendWall;
    public GameObject? root;
    public SegmentInfo? _flameTile;
    private CardObjectData.Firewall _data;

    public override CardName CardName => CardName.Fire_wall;

    string ICastHazard.casterName => casterName;

    protected override void Awake()
    {
        base.Awake();
        if (root != null) root.SetActive(false);
    }

    protected override bool ReadCreationData(object?[] data) => CardObjectData.Firewall.TryRead(data, out _data);

    protected override void OnCreated()
    {
        if (root != null) root.SetActive(false);
        if (m_collider != null) m_collider.Enabled = false;
        _flameTile = positionSpawnedObject(0f);
        QueueActivation();
    }

    public override void activateCard() => StartRoutine(Burn());

    /// <summary>
    /// With a duration of 6 s, contact starts at 0.5 s, the rise ends at 2.5 s, contact stops at
    /// 6.5 s and the object goes at 10.5 s.
    /// </summary>
    private IEnumerator Burn()
    {
        FindCaster(_data.Caster);
        flameDamage = _data.Damage;
        ShowOnLinearMap(_flameTile);
        if (m_collider != null) m_collider.Enabled = false;
        SetBlend(0f);
        if (root != null) root.SetActive(true);
        yield return Wait.Seconds(DELAY_BEFORE_ENABLING_COLLISIONS);
        if (m_collider != null) m_collider.Enabled = true;
        // The rise counts as part of the duration and stops with it: for 1.5 s it gets to about
        // 0.75, and the wait after the loop is then clamped to 0.
        for (var t = 0f; t < BLEND_IN_TIME && t < _data.Duration; t += GameTime.DeltaTime)
        {
            SetBlend(t / BLEND_IN_TIME);
            yield return null;
        }
        SetBlend(1f);
        yield return Wait.Seconds(MathF.Max(0f, _data.Duration - BLEND_IN_TIME));
        if (m_collider != null) m_collider.Enabled = false;
        foreach (var ps in GameObject.GetComponentsInChildren<Racer.Platform.Rendering.ParticleSystem>()) ps.Stop();
        for (var t = 0f; t < BLEND_OUT_TIME; t += GameTime.DeltaTime)
        {
            SetBlend(1f - t / BLEND_OUT_TIME);
            yield return null;
        }
        SetBlend(0f);
        if (m_audioSource != null) StartRoutine(dimVolume(m_audioSource, DELAY_BEFORE_DESTROYING));
        // The 0.5 s fade is taken off, so the object goes 4 s after its collider went off.
        yield return Wait.Seconds(DELAY_BEFORE_DESTROYING - BLEND_OUT_TIME);
        Destroy(GameObject);
    }

    /// <summary>How far the flames stand: the walls rise from half their height as they take hold.</summary>
    private void SetBlend(float blend)
    {
        _blendWall = Math.Clamp(blend, 0f, 1f);
        // Blend 0 gives height 0.5, blend 0.5 gives 0.75 and blend 1 the full 1; width and depth
        // stay.
        if (root != null) root.Transform.LocalScale = new Vector3(1f, 0.5f + 0.5f * _blendWall, 1f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsCoop)
        {
            if (other.GetComponent<ICreatureTarget>() is { } creature)
            {
                m_audioSource?.PlayOneShot(m_audioSource.Clip);
                // Read before the knockback, which may change it, so that a kill is counted by the
                // creature's state on contact.
                var fells = creature.isValidTarget;
                creature.knockback(casterTransform?.playerControl, false);
                if (fells) RaceFeats.Current.reportCoopKills(casterTransform, 1);
            }
            return;
        }
        if (RunnerOf(other) is not { } runner || runner.GameObject.Name == casterName) return;
        if (m_audioSource?.Clip is { } clip) m_audioSource.PlayOneShot(clip);
        runner.playerHealth?.deductHealth(flameDamage, casterTransform?.playerControl, false);
        CardObjectTemplates.Burn(runner.Transform);
        // A decoy takes the damage as well, but earns the caster no feat.
        if (!runner.isDecoy) RaceFeats.Current.report(casterTransform, XPSkillBonusType.SKILL_BONUS_FIRE_WALL);
    }
}
