using System.Globalization;

namespace Racer.Game.Runner;

/// <summary>
/// Where a runner's owner can have taken it, as a copy on another client sees it. The copy keeps the poses it trusts:
/// the owner's accepted claims, the master's corrections and the moves the copy made itself (a respawn, a teleport, a
/// zipline's end). A claimed pose is within reach when, in the ground plane, it lies within the run-speed cap's
/// distance (plus <see cref="SLACK"/>) of every trusted pose of the last <see cref="WINDOW"/> seconds. An owner that
/// sent nothing for longer than <see cref="SILENCE"/> (an honest one reports at every tile entrance) has no reach of its
/// own any more: its claim must stand where it last was or where the copy, which ran meanwhile, is now.
/// </summary>
public sealed class RunnerMoveCheck
{
    /// <summary>Metres a claim may stand beyond the cap's reach: a lane change across, a tackle, clock adjustments.</summary>
    public const float SLACK = 6f;

    /// <summary>Seconds of trusted poses a claim is held against, so the slack cannot be taken again at every claim.</summary>
    public const double WINDOW = 4.0;

    /// <summary>Trusted poses closer together than this keep only the later one (besides the one before it).</summary>
    public const double SPACING = 0.5;

    /// <summary>Seconds without a claim after which the owner's reach no longer grows (the slowest tile takes less).</summary>
    public const double SILENCE = 10.0;

    /// <summary>
    /// Seconds after a restart in which a claim may still fit the poses trusted before it: the owner's claims sent
    /// before it learnt of the master's correction, or before its own move reached this copy, are still on their way.
    /// </summary>
    public const double GRACE = 4.0;

    /// <summary>A trusted pose: where (ground plane), when (network time), and how far the runner may really have stood from it.</summary>
    public readonly record struct Anchor(Vector2 Position, double Time, float Radius);

    private List<Anchor> _anchors = new(12);
    private List<Anchor> _before = new(12);
    private double _beforeUntil = double.NegativeInfinity;
    private double _lastHeard = double.NegativeInfinity;

    /// <summary>The current poses hold only the last restart's (no claim has joined them).</summary>
    private bool _restarted;

    public IReadOnlyList<Anchor> Anchors => _anchors;

    public bool IsEmpty => _anchors.Count == 0;

    /// <summary>
    /// A move the copy made itself (or that the master ordered): it is trusted from now on, and the poses trusted
    /// before it only for claims that arrive within <see cref="GRACE"/> seconds of <paramref name="now"/>.
    /// </summary>
    public void Restart(Vector3 position, double time, float radius = 0f, double now = double.NegativeInfinity)
    {
        // A restart that no claim has followed yet leaves the poses before it in their grace: two in a row (the master
        // correcting at two tiles) must not lose the owner's own way.
        var keepBefore = _anchors.Count == 1 && _restarted && now <= _beforeUntil;
        if (!keepBefore) (_anchors, _before) = (_before, _anchors);
        if (_before.Count > 0) _beforeUntil = Math.Max(time, now) + GRACE;
        _anchors.Clear();
        _anchors.Add(new Anchor(Flat(position), time, radius));
        _restarted = true;
    }

    /// <summary>
    /// Whether a claim that the runner stood at <paramref name="position"/> (or within <paramref name="spread"/> of it)
    /// at network time <paramref name="time"/> is within reach at <paramref name="speedCap"/> metres a second, the copy
    /// standing at <paramref name="copyPosition"/> at <paramref name="now"/>; otherwise <paramref name="why"/> says what
    /// it is beyond. With <paramref name="trust"/> a claim within reach joins the poses it fits (those trusted since the
    /// last restart, or still those before it). Every claim, taken or not, counts as word from the owner.
    /// </summary>
    public bool Reachable(Vector3 position, double time, Vector3 copyPosition, double now, float speedCap, out string why, bool trust = false, float spread = 0f)
    {
        var heard = _lastHeard;
        _lastHeard = Math.Max(_lastHeard, time);
        var p = Flat(position);
        var chain = _anchors;
        if (!WithinReach(_anchors, p, spread, time, speedCap, out why))
        {
            if (!(now <= _beforeUntil && WithinReach(_before, p, spread, time, speedCap, out _))) return false;
            chain = _before;
        }
        if (_anchors.Count > 0 && time - Math.Max(heard, _anchors[^1].Time) > SILENCE)
        {
            var last = _anchors[^1];
            var fromCopy = Vector2.Distance(p, Flat(copyPosition)) - spread;
            var copyReach = speedCap * (float)Math.Max(0.0, now - time) + SLACK;
            if (Vector2.Distance(p, last.Position) - spread > SLACK + last.Radius && fromCopy > copyReach)
            {
                why = string.Create(CultureInfo.InvariantCulture,
                    $"nothing came from the runner for {time - last.Time:0.0} s and it is neither where the runner then was nor within {copyReach:0.0} m of this copy ({fromCopy:0.0} m)");
                return false;
            }
        }
        why = "";
        if (trust) Trust(chain, p, time);
        return true;
    }

    private void Trust(List<Anchor> chain, Vector2 p, double time)
    {
        if (chain == _anchors) _restarted = false;
        var anchor = new Anchor(p, time, 0f);
        if (chain.Count >= 2 && chain[^1].Time - chain[^2].Time < SPACING) chain[^1] = anchor;
        else chain.Add(anchor);
        while (chain.Count > 1 && chain[0].Time < time - WINDOW) chain.RemoveAt(0);
    }

    /// <summary>Whether <paramref name="p"/> (give or take <paramref name="spread"/>) at <paramref name="time"/> lies within the cap's reach of every pose of <paramref name="anchors"/>.</summary>
    private static bool WithinReach(List<Anchor> anchors, Vector2 p, float spread, double time, float speedCap, out string why)
    {
        foreach (var a in anchors)
        {
            var since = Math.Max(0.0, time - a.Time);
            var reach = speedCap * (float)since + SLACK + a.Radius;
            var distance = Vector2.Distance(p, a.Position) - spread;
            if (distance <= reach) continue;
            why = string.Create(CultureInfo.InvariantCulture, $"it is {distance:0.0} m from where the runner was {since:0.00} s before, farther than {reach:0.0} m");
            return false;
        }
        why = "";
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
