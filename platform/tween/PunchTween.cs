using System.Numerics;

namespace Racer.Platform.Tween;

/// <summary>
/// Punches a vector value: it springs out towards start + strength and swings back and forth
/// <c>vibrato</c> times over the duration, dying away to the start value. Elasticity (0 to 1) is
/// how far the swings go past the start on the other side.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    public PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, float elasticity)
    {
        _get = getter;
        _set = setter;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        Duration = Math.Max(0f, duration);
        SetEaseCore(Ease.Linear, Easing.DefaultOvershoot, Easing.DefaultPeriod);
    }

    public static float Offset(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        var s = MathF.Sin(2f * MathF.PI * vibrato * t) * (1f - t);
        return s < 0f ? s * elasticity : s;
    }

    protected override void Capture() => _start = _get();

    protected override void ApplyAt(int loop, float t) =>
        _set(_start + _strength * Offset(EaseProgress(Directed(loop, t)), _vibrato, _elasticity));
}
