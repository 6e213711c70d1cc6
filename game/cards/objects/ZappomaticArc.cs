/*
 * Stretches an effect between two runners and reports when the link fails. Initialize sets the
 * ends and the limit and can re-arm a used arc; Place then runs at once and on each Update, until
 * Break stops it and calls the owner's callback, if there is one.
 */
using Racer.Game.Runner;

namespace Racer.Game.Cards.Objects;

/// <summary>One arc of the Zappomatic's chain: it stretches between two runners, thins as they part and breaks (once) when they part too far.</summary>
public sealed class ZappomaticArc : Behaviour
{
    public float _arcLength = 1f;
    public PlayerRace? _arcStart;
    public PlayerRace? _arcEnd;
    public float _arcMaxPossibleLength;
    public float _arcBreakDistance;
    public float _arcHeight;
    public bool _broken;
    public Action? _onArcBroken;

    public void Initialize(PlayerRace start, PlayerRace end, float breakDistance, float arcLength, float arcHeight, Action? onArcBroken)
    {
        _arcStart = start;
        _arcEnd = end;
        // Kept above zero because Place divides by it.
        _arcBreakDistance = MathF.Max(0.01f, breakDistance);
        _arcLength = arcLength;
        _arcHeight = arcHeight;
        _onArcBroken = onArcBroken;
        // Runners 10 apart with a break distance of 3 give a limit of 13.
        _arcMaxPossibleLength = Vector3.Distance(start.Transform.Position, end.Transform.Position) + breakDistance;
        _broken = false;
        Place();
    }

    protected override void Update() => Place();

    private void Place()
    {
        if (_broken || _arcStart == null || _arcStart.IsDestroyed) return;
        if (_arcEnd == null || _arcEnd.IsDestroyed)
        {
            Break();
            return;
        }
        var up = new Vector3(0f, _arcHeight, 0f);
        var from = _arcStart.Transform.Position + up;
        var to = _arcEnd.Transform.Position + up;
        Transform.Position = from;
        // Coinciding ends give no direction to normalise, so the last rotation is kept.
        if (Vector3.DistanceSquared(from, to) > 1e-6f) Transform.Rotation = EulerMath.LookRotation(Vector3.Normalize(to - from), Vector3.UnitY);
        var d = Vector3.Distance(_arcStart.Transform.Position, _arcEnd.Transform.Position);
        if (d >= _arcMaxPossibleLength)
        {
            Break();
            return;
        }
        // Thickness for a limit of 13 and a break distance of 3: 1 up to a distance of 10, 0.5 at
        // 11.5, and near 0 just before 13.
        var s = Math.Clamp(_arcMaxPossibleLength - d, 0f, _arcBreakDistance) / _arcBreakDistance;
        Transform.LocalScale = new Vector3(s, s, d / _arcLength);
        if (!TargetManager.isPlayerValidTarget(_arcEnd, true, true, true)) Break();
    }

    private void Break()
    {
        if (_broken) return;
        // Set before the callback, so a further Break during it does nothing.
        _broken = true;
        _onArcBroken?.Invoke();
    }
}
