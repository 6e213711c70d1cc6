/*
 * Links the caster and targets into a chain, previews it with breakable arcs, then damages the
 * runners still linked. OnCreated builds the runner list, activateCard lays the arcs and starts
 * Preview, and Preview both times the warning and delivers the strikes. Meanwhile each arc can
 * call ArcBroken, which edits the same two lists, so their order and lengths must be kept in step.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>
/// The Zappomatic: shows a chain of arcs from its caster through its targets for 1.5 s, during which a runner
/// escapes by running out of its arc's reach; then it strikes down the chain, one runner every 0.1 s. It goes
/// 1.5 s after its last strike. In the co-operative modes it is only the anchor of the creatures' zap.
/// </summary>
public sealed class Zappomatic : CardSpawnedObject
{
    public const float MAIN_ARC_VFX_LENGTH = 12.5f;
    public const float CHAINED_ARC_VFX_LENGTH = 5f;
    public const float TIME_TO_REAL_ATTACK = 1.5f;
    public const float HIT_VFX_DURATION = 1.5f;
    public const float PREVIEW_ARC_HEIGHT = 1.5f;
    public const float REAL_ARC_HEIGHT = 0.25f;
    public const float STRIKE_INTERVAL = 0.1f;

    public int _damage;
    public float _radius;
    public float _range;
    public float _arcBreakDistance;
    public bool _isInPreviewPhase = true;
    /// <summary>
    /// The caster is at index 0. Arc j in _linkedArcPreviews joins runners j and j + 1, so there is
    /// one arc fewer than there are runners.
    /// </summary>
    public readonly List<PlayerRace> _linkedPlayers = [];
    public readonly List<ZappomaticArc> _linkedArcPreviews = [];
    private CardObjectData.Zappomatic? _data;
    private bool _anchor;

    public override CardName CardName => CardName.Zappomatic;

    protected override bool ReadCreationData(object?[] data)
    {
        // Caster-only data marks a mere anchor and leaves _data null, which is why OnCreated must
        // return for an anchor before it reads _data.
        if (CardObjectData.CasterOnly.TryRead(data, out _))
        {
            _anchor = true;
            return true;
        }
        return CardObjectData.Zappomatic.TryRead(data, out _data);
    }

    protected override void OnCreated()
    {
        if (_anchor || IsCoop)
        {
            RemoveAfter(LightningController.COOP_LIFETIME);
            return;
        }
        var d = _data!;
        if (!FindCaster(d.Caster))
        {
            Destroy(GameObject);
            return;
        }
        Transform.SetParent(casterTransform!.Transform, worldPositionStays: true);
        _range = d.Range;
        // A tenth of the range is the slack each arc gets: a range of 30 lets two runners part by
        // 3 more than their distance when the arc was laid.
        _arcBreakDistance = d.Range / 10f;
        _damage = d.Damage;
        _radius = d.Radius;
        _linkedPlayers.Add(casterTransform);
        foreach (var id in d.Chain)
            if (getPlayerByViewID(id) is { } r) _linkedPlayers.Add(r);
        QueueActivation();
    }

    public override void activateCard()
    {
        if (_linkedPlayers.Count < 2)
        {
            Destroy(GameObject);
            return;
        }
        for (var i = 0; i + 1 < _linkedPlayers.Count; i++)
        {
            var arc = CardObjectTemplates.Arc(true, true);
            _linkedArcPreviews.Add(arc);
            Destroy(arc.GameObject, TIME_TO_REAL_ATTACK);
        }
        RebuildArcs();
        StartRoutine(Preview());
    }

    /// <summary>Every preview arc, the first or a later one, first laid or rebuilt after a break, is a main-length arc.</summary>
    private void RebuildArcs()
    {
        // Initialize measures from the present distance, so a rebuild gives every remaining arc
        // its full slack again. It also places the arc at once and may call ArcBroken from inside
        // this loop, so the counts are read afresh on each turn.
        for (var j = 0; j < _linkedArcPreviews.Count && j + 1 < _linkedPlayers.Count; j++)
        {
            var arc = _linkedArcPreviews[j];
            arc.Initialize(_linkedPlayers[j], _linkedPlayers[j + 1], _arcBreakDistance, MAIN_ARC_VFX_LENGTH, PREVIEW_ARC_HEIGHT, () => ArcBroken(arc));
        }
    }

    private IEnumerator Preview()
    {
        var clock = 0f;
        while (clock < TIME_TO_REAL_ATTACK)
        {
            yield return null;
            // The object may have been cancelled by ArcBroken during the frame just waited.
            if (IsDestroyed) yield break;
            clock += GameTime.DeltaTime;
            if (casterTransform == null || !TargetManager.isPlayerValidTarget(casterTransform, true, true, true))
            {
                Cancel();
                yield break;
            }
        }
        // Cleared before the arcs go, so that a late break can no longer change the chain being
        // struck.
        _isInPreviewPhase = false;
        foreach (var arc in _linkedArcPreviews)
            if (!arc.IsDestroyed) Destroy(arc.GameObject);
        _linkedArcPreviews.Clear();
        for (var i = 0; i + 1 < _linkedPlayers.Count; i++)
        {
            var from = _linkedPlayers[i];
            var to = _linkedPlayers[i + 1];
            // A missing runner ends the chain here; those further down are not struck.
            if (from.IsDestroyed || to.IsDestroyed) break;
            var strike = CardObjectTemplates.Arc(false, i == 0);
            // With no callback, a strike arc that breaks merely stops following its runners and
            // leaves the chain unchanged.
            strike.Initialize(from, to, _arcBreakDistance, i == 0 ? MAIN_ARC_VFX_LENGTH : CHAINED_ARC_VFX_LENGTH, REAL_ARC_HEIGHT, null);
            Destroy(strike.GameObject, HIT_VFX_DURATION);
            to.playerHealth?.deductHealth(_damage, casterTransform?.playerControl, false);
            CardObjectTemplates.Flash(to.Transform, new Color(0.55f, 0.95f, 1f));
            yield return Wait.Seconds(STRIKE_INTERVAL);
        }
        RemoveAfter(HIT_VFX_DURATION);
    }

    /// <summary>A preview arc broke: its far runner leaves the chain; when the caster's own arc broke, the nearest remaining runner takes second place, or the chain ends.</summary>
    public void ArcBroken(ZappomaticArc arc)
    {
        if (!_isInPreviewPhase) return;
        var i = _linkedArcPreviews.IndexOf(arc);
        if (i < 0) return;
        _linkedArcPreviews.RemoveAt(i);
        Destroy(arc.GameObject);
        // No arc left means the broken one was the caster's link to the sole target.
        if (_linkedArcPreviews.Count == 0 || i + 1 >= _linkedPlayers.Count)
        {
            Cancel();
            return;
        }
        // Arc i ends at runner i + 1. With runners C, A, B, D, a break of arc 1 removes B, and the
        // rebuild then joins A to D.
        _linkedPlayers.RemoveAt(i + 1);
        // If arc 0 of C, A, B, D breaks, A leaves. Should D now be nearer to C than B is, the
        // order becomes C, D, B. Squared distances are compared with the squared range, and a
        // nearest runner beyond it cancels the whole chain.
        if (i == 0 && _linkedPlayers.Count > 1)
        {
            var caster = _linkedPlayers[0].Transform.Position;
            var nearest = 1;
            for (var k = 2; k < _linkedPlayers.Count; k++)
                if (Vector3.DistanceSquared(_linkedPlayers[k].Transform.Position, caster) < Vector3.DistanceSquared(_linkedPlayers[nearest].Transform.Position, caster)) nearest = k;
            if (Vector3.DistanceSquared(_linkedPlayers[nearest].Transform.Position, caster) > _range * _range)
            {
                Cancel();
                return;
            }
            var runner = _linkedPlayers[nearest];
            _linkedPlayers.RemoveAt(nearest);
            _linkedPlayers.Insert(1, runner);
        }
        while (_linkedArcPreviews.Count > _linkedPlayers.Count - 1)
        {
            var extra = _linkedArcPreviews[^1];
            _linkedArcPreviews.RemoveAt(_linkedArcPreviews.Count - 1);
            Destroy(extra.GameObject);
        }
        RebuildArcs();
    }

    private void Cancel()
    {
        foreach (var arc in _linkedArcPreviews)
            if (!arc.IsDestroyed) Destroy(arc.GameObject);
        _linkedArcPreviews.Clear();
        Destroy(GameObject);
    }
}
