/*
 * Blinks by squashing the Y scale of the eye parts to a tenth and then restoring it. The first
 * LateUpdate finds the parts and records their resting scale; after that one of two countdowns
 * runs at a time, _untilBlink while open and _blinkLeft while closed. OnDisable reopens the eyes,
 * and OnCloned drops the bindings so that the next LateUpdate binds afresh.
 */
using Racer.Platform.Objects;

namespace Racer.Platform.Audio;

/// <summary>The eye half of a talking head: blinks the parts named "LeftEye" and "RightEye" (or "Eyes") every few seconds.</summary>
public sealed class LipSyncEyes : Behaviour
{
    private readonly List<(Transform Part, float RestY)> _eyes = [];
    private Random? _random;
    private float _untilBlink;
    private float _blinkLeft;
    private bool _bound;

    /// <summary>Seconds between blinks: a random value between these two.</summary>
    public float MinInterval { get; set; } = 2f;

    public float MaxInterval { get; set; } = 5f;

    public float BlinkSeconds { get; set; } = 0.12f;

    public bool IsBlinking => _blinkLeft > 0f;

    protected override void LateUpdate()
    {
        if (!_bound)
        {
            _bound = true;
            foreach (var name in new[] { "LeftEye", "RightEye", "Eyes" })
                if (LipSync.FindPart(Transform, name) is { } t) _eyes.Add((t, t.LocalScale.Y));
            // The mask keeps the seed non-negative; objects with different ids get their own blink
            // rhythm.
            _random = new Random((int)(InstanceId & 0x7FFFFFFF));
            _untilBlink = Next();
        }
        var dt = Timing.Engine.Current.Time.FrameDeltaTime;
        if (_blinkLeft > 0f)
        {
            _blinkLeft -= dt;
            if (_blinkLeft <= 0f) _untilBlink = Next();
        }
        else
        {
            _untilBlink -= dt;
            if (_untilBlink <= 0f) _blinkLeft = BlinkSeconds;
        }
        var closed = _blinkLeft > 0f;
        // Y is set from the stored rest value, so repeated blinks cannot accumulate error.
        foreach (var (part, restY) in _eyes)
            if (!part.IsDestroyed) part.LocalScale = part.LocalScale with { Y = closed ? restY * 0.1f : restY };
    }

    protected override void OnDisable()
    {
        foreach (var (part, restY) in _eyes)
            if (!part.IsDestroyed) part.LocalScale = part.LocalScale with { Y = restY };
        _blinkLeft = 0f;
    }

    protected override void OnCloned()
    {
        _eyes.Clear();
        _bound = false;
        _random = null;
    }

    /// <summary>
    /// With MaxInterval below MinInterval the span becomes 0 and the wait is exactly MinInterval.
    /// </summary>
    private float Next() => MinInterval + (float)_random!.NextDouble() * Math.Max(0f, MaxInterval - MinInterval);
}
