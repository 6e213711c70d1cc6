namespace Racer.Platform.Audio;

/// <summary>
/// A bus of a mixer: sources and child groups sum into it, then its volume and effects (reverb, then echo)
/// apply and it feeds its parent (the mixer's master feeds the mixer's output group, or the speakers).
/// </summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The group it feeds within its mixer; null for the master.</summary>
    public AudioMixerGroup? Parent { get; }

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public string VolumeId => Name + "/volume";

    /// <summary>Volume in decibels now (snapshot or exposed value).</summary>
    public float Volume => VolumeParameter.Value;

    public bool HasReverb { get; private set; }

    public bool HasEcho { get; private set; }

    /// <summary>Adds a reverb: "<c>name/reverb/wet</c>" (dB), "<c>/room</c>" (0 to 1) and "<c>/damping</c>" (0 to 1).</summary>
    public AudioMixerGroup AddReverb(float wetDb = Decibels.Silence, float room = 0.8f, float damping = 0.5f)
    {
        if (HasReverb) throw new InvalidOperationException($"Group '{Name}' already has a reverb.");
        HasReverb = true;
        ReverbWet = Mixer.AddParameter(Name + "/reverb/wet", wetDb);
        ReverbRoom = Mixer.AddParameter(Name + "/reverb/room", room);
        ReverbDamping = Mixer.AddParameter(Name + "/reverb/damping", damping);
        return this;
    }

    /// <summary>Adds an echo: "<c>name/echo/wet</c>" (dB), "<c>/delay</c>" (seconds, up to 2) and "<c>/decay</c>" (feedback, 0 to 0.95).</summary>
    public AudioMixerGroup AddEcho(float wetDb = Decibels.Silence, float delay = 0.3f, float decay = 0.4f)
    {
        if (HasEcho) throw new InvalidOperationException($"Group '{Name}' already has an echo.");
        HasEcho = true;
        EchoWet = Mixer.AddParameter(Name + "/echo/wet", wetDb);
        EchoDelay = Mixer.AddParameter(Name + "/echo/delay", delay);
        EchoDecay = Mixer.AddParameter(Name + "/echo/decay", decay);
        return this;
    }

    internal MixerParameter VolumeParameter = null!;
    internal MixerParameter? ReverbWet;
    internal MixerParameter? ReverbRoom;
    internal MixerParameter? ReverbDamping;
    internal MixerParameter? EchoWet;
    internal MixerParameter? EchoDelay;
    internal MixerParameter? EchoDecay;
    internal float[] Buffer = [];
    internal float LastGain = -1f;
    internal ReverbUnit? Reverb;
    internal EchoUnit? Echo;
    internal int Depth;

    /// <summary>Where this group's output goes: its parent, the mixer's output group, or null for the speakers.</summary>
    internal AudioMixerGroup? Destination => Parent ?? Mixer.OutputGroup;

    public override string ToString() => $"{Mixer.Name}:{Path}";
}
