/*
 * Begin captures the part's starting scale and alpha, and each Update derives both afresh from
 * elapsed time, doing nothing until a part is set.
 */
using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>Grows a part of a passing effect to a size while its colour fades out (a blast's fireball, a shockwave's ring).</summary>
public sealed class ExpandAndFade : Behaviour
{
    private Transform? _part;
    private MeshRenderer? _renderer;
    private Vector3 _from;
    private float _size;
    private float _time;
    private float _clock;
    private bool _flat;
    private float _alpha = 1f;

    public void Begin(Transform part, float size, float time, bool flat = false)
    {
        _part = part;
        _renderer = part.GetComponent<MeshRenderer>();
        _from = part.LocalScale;
        _size = size;
        // The floor keeps Update's division by the time from dividing by zero.
        _time = MathF.Max(0.01f, time);
        _flat = flat;
        _alpha = _renderer?.Material?.Color.A ?? 1f;
    }

    protected override void Update()
    {
        if (_part == null || _part.IsDestroyed) return;
        _clock += GameTime.DeltaTime;
        var f = MathF.Min(1f, _clock / _time);
        // A flat part widens in X and Z but keeps its starting height.
        var to = _flat ? new Vector3(_size, _from.Y, _size) : new Vector3(_size);
        _part.LocalScale = Vector3.Lerp(_from, to, f);
        // A starting alpha of 0.8 is 0.4 at half time and 0 at the end.
        if (_renderer?.Material is { } m) m.Color = m.Color with { A = _alpha * (1f - f) };
        if (f >= 1f) _part.GameObject.SetActive(false);
    }
}
