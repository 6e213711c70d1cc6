using System.Numerics;

namespace Racer.Platform.Tween;

/// <summary>
/// Shakes a vector value about its start: it jumps between random points within the strength,
/// <c>vibrato</c> points a second, each new direction turned by up to <c>randomness</c> degrees from
/// the opposite of the last one, shrinking to nothing with fade-out, and ends on the start value.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3[] _points;
    private Vector3 _start;

    public ShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, int seed)
    {
        _get = getter;
        _set = setter;
        Duration = Math.Max(0f, duration);
        SetEaseCore(Ease.Linear, Easing.DefaultOvershoot, Easing.DefaultPeriod);
        var n = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * Math.Max(Duration, 0.01f), MidpointRounding.ToEven));
        _points = new Vector3[n + 1];
        var rng = new Random(seed);
        var dir = RandomUnit(rng);
        var spread = Math.Clamp(randomness, 0f, 180f) / 180f;
        for (var i = 0; i < n; i++)
        {
            var fade = fadeOut ? 1f - (float)i / n : 1f;
            _points[i] = dir * strength * fade;
            var next = Vector3.Normalize(-dir * (1f - spread) + RandomUnit(rng) * spread + new Vector3(1e-4f));
            dir = next;
        }
        _points[n] = Vector3.Zero;
    }

    private static Vector3 RandomUnit(Random rng)
    {
        var v = new Vector3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f);
        return v.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(v);
    }

    protected override void Capture() => _start = _get();

    protected override void ApplyAt(int loop, float t)
    {
        var p = EaseProgress(Directed(loop, t)) * (_points.Length - 1);
        var i = Math.Clamp((int)p, 0, _points.Length - 2);
        var offset = t >= 1f ? Vector3.Zero : Vector3.Lerp(_points[i], _points[i + 1], p - i);
        _set(_start + offset);
    }
}
