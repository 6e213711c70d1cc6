namespace Racer.Platform.Audio;

/// <summary>
/// A set of mixer values to move to. A snapshot holds only the values it names; a transition moves
/// those (linearly, in their own units: decibels for levels) and leaves the others, so one mixer can
/// keep separate snapshots for its music and its ambience.
/// </summary>
public sealed class AudioMixerSnapshot
{
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public IReadOnlyDictionary<string, float> Values => _values;

    /// <summary>Sets a value by parameter id ("Music/volume", "Effects/reverb/wet").</summary>
    public AudioMixerSnapshot Set(string parameterId, float value)
    {
        if (!Mixer.HasParameter(parameterId)) throw new ArgumentException($"Mixer '{Mixer.Name}' has no parameter '{parameterId}'.", nameof(parameterId));
        _values[parameterId] = value;
        return this;
    }

    /// <summary>Moves the mixer to this snapshot over <paramref name="seconds"/> (0 jumps).</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionToSnapshots([this], [1f], seconds);

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
