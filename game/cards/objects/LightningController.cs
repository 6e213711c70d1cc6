/*
 * Handles two kinds of creation data. Caster-only data makes a harmless anchor: OnCreated draws
 * the bolt, sets a lifetime and queues no activation. Full data names a target, and activateCard
 * then runs Strike, which fixes the bolt to the target, waits out the flash and deals the damage.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Game.Track;

namespace Racer.Game.Cards.Objects;

/// <summary>
/// The Lightning card's strike: a bolt comes down on its target, and after a short flash the target (when still
/// a valid target) loses the damage, and so does its sentry. In the co-operative modes it is only the anchor of
/// the creatures' zap. It goes 1.5 s after the strike.
/// </summary>
public sealed class LightningController : CardSpawnedObject
{
    public const float REMOVE_AFTER_STRIKE = 1.5f;
    public const float COOP_LIFETIME = 4.5f;
    public const float COMPETITION_ANCHOR_LIFETIME = 2.5f;

    public float lightningVFXDuration = 0.5f;
    public int _damage;
    public PlayerRace? _target;
    public Vector3 _offset;
    private int _casterId;
    /// <summary>
    /// Set by the kind of data received, not by the game mode; OnCreated checks IsCoop separately
    /// to choose the anchor's place and lifetime.
    /// </summary>
    private bool _coop;

    public override CardName CardName => CardName.Lightning;

    protected override bool ReadCreationData(object?[] data)
    {
        if (CardObjectData.CasterOnly.TryRead(data, out var anchor))
        {
            _coop = true;
            _casterId = anchor.Caster;
            return true;
        }
        if (!CardObjectData.Lightning.TryRead(data, out var d)) return false;
        (_casterId, _damage, _offset) = (d.Caster, d.Damage, d.Offset);
        _target = getPlayerByViewID(d.Target);
        return true;
    }

    protected override void OnCreated()
    {
        FindCaster(_casterId);
        if (_coop)
        {
            if (IsCoop)
            {
                positionSpawnedObject(4f);
                RemoveAfter(COOP_LIFETIME);
            }
            else RemoveAfter(COMPETITION_ANCHOR_LIFETIME);
            CardObjectTemplates.Bolt(Transform, Vector3.Zero);
            return;
        }
        QueueActivation();
    }

    public override void activateCard()
    {
        // The target may be unknown or gone by the time of activation; the object then leaves
        // without a strike.
        if (_target == null || _target.IsDestroyed)
        {
            RemoveAfter(REMOVE_AFTER_STRIKE);
            return;
        }
        StartRoutine(Strike());
    }

    private IEnumerator Strike()
    {
        var target = _target!;
        // Parented so that the bolt moves along with a running target, with _offset measured in
        // the target's own space.
        Transform.SetParent(target.Transform, worldPositionStays: false);
        Transform.LocalPosition = _offset;
        Transform.LocalRotation = Quaternion.Identity;
        CardObjectTemplates.Bolt(Transform, Vector3.Zero);
        yield return Wait.Seconds(lightningVFXDuration);
        // Checked again after the wait, since the target can be destroyed or stop being valid
        // during the flash.
        if (!target.IsDestroyed && TargetManager.isPlayerValidTarget(target, true, true, true))
        {
            target.playerHealth?.deductHealth(_damage, casterTransform?.playerControl, false);
            // The sentry loses the same damage as its owner, and is spared when the owner was no
            // valid target.
            if (target.playerSpell?.GetSentryController() is SentryController sentry && sentry.GetComponent<ObjectHealth>() is { } health)
                health.DeductObjectHealth(_damage, target.Transform.Position, 100f, 2.5f);
            CardObjectTemplates.Flash(target.Transform, new Racer.Platform.Rendering.Color(0.6f, 0.8f, 1f));
        }
        RemoveAfter(REMOVE_AFTER_STRIKE);
    }
}
