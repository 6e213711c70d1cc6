using System.Globalization;

namespace Racer.Game.Runner;

/// <summary>
/// Where a runner's owner can have taken it, as a copy on another client sees it. The copy keeps the poses it trusts:
/// the owner's accepted claims, the master's corrections and the moves the copy made itself (a respawn, a teleport, a
/// zipline's end). A claimed pose is within reach when, in the ground plane, it lies within the run-speed cap's
/// distance (plus <see cref="SLACK"/>) of every trusted pose of the last <see cref="WINDOW"/> seconds. An owner silent
/// for longer than <see cref="SILENCE"/> (an honest one reports at every tile entrance) has no reach of its own any
/// more: its claim must stand where it last was or where the copy, which ran meanwhile, is now.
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

    /// <summary>A trusted pose: where (ground plane), when (network time), and how far the runner may really have stood from it.</summary>
    public readonly record struct Anchor(Vector2 Position, double Time, float Radius);

    private readonly List<Anchor> _anchors = new(12);

    public IReadOnlyList<Anchor> Anchors => _anchors;

    public bool IsEmpty => _anchors.Count == 0;

    /// <summary>A move the copy made itself (or that the master ordered): only it is trusted from now on.</summary>
    public void Restart(Vector3 position, double time, float radius = 0f)
    {
        _anchors.Clear();
        _anchors.Add(new Anchor(Flat(position), time, radius));
    }

    /// <summary>An accepted claim joins the trusted poses.</summary>
    public void Trust(Vector3 position, double time)
    {
        var anchor = new Anchor(Flat(position), time, 0f);
        if (_anchors.Count >= 2 && _anchors[^1].Time - _anchors[^2].Time < SPACING) _anchors[^1] = anchor;
        else _anchors.Add(anchor);
        while (_anchors.Count > 1 && _anchors[0].Time < time - WINDOW) _anchors.RemoveAt(0);
    }

    /// <summary>
    /// Whether a claim of <paramref name="position"/> at network time <paramref name="time"/> is within reach at
    /// <paramref name="speedCap"/> metres a second, the copy standing at <paramref name="copyPosition"/> at
    /// <paramref name="now"/>; otherwise <paramref name="why"/> says what it is beyond.
    /// </summary>
    public bool Reachable(Vector3 position, double time, Vector3 copyPosition, double now, float speedCap, out string why)
    {
        var p = Flat(position);
        foreach (var a in _anchors)
        {
            var since = Math.Max(0.0, time - a.Time);
            var reach = speedCap * (float)since + SLACK + a.Radius;
            var distance = Vector2.Distance(p, a.Position);
            if (distance <= reach) continue;
            why = string.Create(CultureInfo.InvariantCulture, $"it is {distance:0.0} m from where the runner was {since:0.00} s before, farther than {reach:0.0} m");
            return false;
        }
        if (_anchors.Count > 0 && time - _anchors[^1].Time > SILENCE)
        {
            var last = _anchors[^1];
            var fromCopy = Vector2.Distance(p, Flat(copyPosition));
            var copyReach = speedCap * (float)Math.Max(0.0, now - time) + SLACK;
            if (Vector2.Distance(p, last.Position) > SLACK + last.Radius && fromCopy > copyReach)
            {
                why = string.Create(CultureInfo.InvariantCulture,
                    $"nothing came from the runner for {time - last.Time:0.0} s and it is neither where the runner then was nor within {copyReach:0.0} m of this copy ({fromCopy:0.0} m)");
                return false;
            }
        }
        why = "";
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
