/*
 * Evaluates a value over time from keyframes kept sorted by time, which both the end clamping and
 * the segment search rely on. An empty curve gives 0.
 */
namespace Racer.Platform.Tween;

/// <summary>A curve of keyframes joined by cubic Hermite segments; before the first and after the last key it holds.</summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys.AddRange(keys);
        _keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Two keys at the same time would divide by zero, so the slope falls back to 0.
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    public void AddKey(Keyframe key)
    {
        _keys.Add(key);
        _keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    public float Evaluate(float time)
    {
        if (_keys.Count == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        var last = _keys[^1];
        if (time >= last.Time) return last.Value;
        // Finds the first key at or after the time; the clamps above guarantee that one exists and
        // that key 0 lies before it.
        var i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        var dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        // Tangents are slopes per unit of time, so dt scales them to the segment. Linear(0, 0, 2,
        // 4) at time 1 has t = 0.5, dt = 2 and slope 2: 0 + 0.5 + 2 - 0.5 = 2.
        return (2f * t3 - 3f * t2 + 1f) * a.Value
               + (t3 - 2f * t2 + t) * dt * a.OutTangent
               + (-2f * t3 + 3f * t2) * b.Value
               + (t3 - t2) * dt * b.InTangent;
    }
}
