namespace Racer.Game.Story;

/// <summary>A cubic Bezier curve through a start, two control points and an end.</summary>
public sealed class Bezier(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4)
{
    public Vector3 P1 = p1;
    public Vector3 P2 = p2;
    public Vector3 P3 = p3;
    public Vector3 P4 = p4;

    /// <summary>The curve point at <paramref name="aTime"/>, clamped to 0..1.</summary>
    public Vector3 Evaluate(float aTime) => PointOnBezier(Math.Clamp(aTime, 0f, 1f));

    public Vector3 PointOnBezier(float t) =>
        (((-P1 + 3f * (P2 - P3) + P4) * t + (3f * (P1 + P3) - 6f * P2)) * t + 3f * (P2 - P1)) * t + P1;

    /// <summary>The sampled time between the clamped bounds whose point lies nearest <paramref name="aP"/> (the end itself is not sampled).</summary>
    public float CPOB(Vector3 aP, float aStart, float aEnd, int aSteps)
    {
        aStart = Math.Clamp(aStart, 0f, 1f);
        aEnd = Math.Clamp(aEnd, 0f, 1f);
        if (aSteps <= 0) return 0f;
        var step = (aEnd - aStart) / aSteps;
        var best = aStart;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < aSteps; i++)
        {
            var t = aStart + step * i;
            var d = Vector3.DistanceSquared(PointOnBezier(t), aP);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }

    public float ClosestTimeOnBezier(Vector3 aP)
    {
        var t = CPOB(aP, 0f, 1f, 10);
        var h = 0.1f;
        for (var i = 0; i < 4; i++)
        {
            t = CPOB(aP, t - h, t + h, 10);
            h /= 9f;
        }
        return t;
    }

    public Vector3 ClosestPointOnBezier(Vector3 aP) => Evaluate(ClosestTimeOnBezier(aP));
}
