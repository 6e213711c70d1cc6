namespace Racer.Platform.Audio;

/// <summary>One value of a mixer (a group's volume in dB, an effect's level or setting), moved by snapshots and set by scripts.</summary>
internal sealed class MixerParameter(string id, float defaultValue)
{
    private float _from;
    private float _to;
    private float _elapsed;
    private float _duration;

    public string Id { get; } = id;

    public float Default { get; } = defaultValue;

    /// <summary>The value snapshots give it, moving while a transition runs.</summary>
    public float SnapshotValue { get; private set; } = defaultValue;

    /// <summary>A value set by a script through an exposed name; it wins over snapshots until cleared.</summary>
    public float? Override { get; set; }

    public float Value => Override ?? SnapshotValue;

    public bool Moving => _duration > 0f;

    public void TransitionTo(float target, float seconds)
    {
        if (seconds <= 0f)
        {
            SnapshotValue = target;
            _duration = 0f;
            return;
        }
        _from = SnapshotValue;
        _to = target;
        _elapsed = 0f;
        _duration = seconds;
    }

    public void Advance(float dt)
    {
        if (_duration <= 0f) return;
        _elapsed += dt;
        if (_elapsed >= _duration)
        {
            SnapshotValue = _to;
            _duration = 0f;
            return;
        }
        SnapshotValue = _from + (_to - _from) * (_elapsed / _duration);
    }
}
