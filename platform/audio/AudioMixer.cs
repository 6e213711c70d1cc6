namespace Racer.Platform.Audio;

/// <summary>
/// A tree of groups under a master, with parameters (each group's "Name/volume" in dB and its effects'
/// settings), names that expose parameters to scripts, and snapshots. A value set through an exposed
/// name (<see cref="SetFloat"/>) holds until <see cref="ClearFloat"/>; snapshots move the rest. A mixer
/// belongs to the engine it was made in; its master plays to the speakers unless <see cref="OutputGroup"/>
/// routes it into another mixer's group. Build it in code or read it from a JSON file
/// (see <see cref="AudioDataReader"/>).
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = [];
    private readonly Dictionary<string, MixerParameter> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _exposed = new(StringComparer.Ordinal);
    private readonly List<AudioMixerSnapshot> _snapshots = [];
    private readonly AudioSystem _system;
    private AudioMixerGroup? _output;

    public AudioMixer(string name, string masterName = "Master")
    {
        Name = name;
        _system = AudioSystem.Current;
        Master = AddGroupInternal(masterName, null);
        _system.Register(this);
    }

    public string Name { get; }

    public string? SourcePath { get; internal set; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => _snapshots;

    public IReadOnlyCollection<string> ExposedParameters => _exposed.Keys;

    public IReadOnlyCollection<string> ParameterIds => _parameters.Keys;

    public AudioMixerUpdateMode UpdateMode { get; set; } = AudioMixerUpdateMode.Normal;

    /// <summary>A group of another mixer this mixer's master plays into; null plays to the speakers.</summary>
    public AudioMixerGroup? OutputGroup
    {
        get => _output;
        set
        {
            for (var g = value; g != null; g = g.Destination)
                if (g.Mixer == this) throw new InvalidOperationException($"Routing mixer '{Name}' into '{value}' would make a loop.");
            _output = value;
            _system.GraphChanged();
        }
    }

    /// <summary>The snapshot the mixer was started with (applied when it is read from data).</summary>
    public AudioMixerSnapshot? StartSnapshot { get; set; }

    /// <summary>Reads a mixer from data by resource path ("Audio/Mixers/Main"); one copy per engine.</summary>
    public static AudioMixer Load(string resourcePath) => AudioSystem.Current.LoadMixer(resourcePath);

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volumeDb = 0f)
    {
        if (parent != null && parent.Mixer != this) throw new ArgumentException("The parent belongs to another mixer.", nameof(parent));
        var g = AddGroupInternal(name, parent ?? Master);
        SetDefaultVolume(g, volumeDb);
        return g;
    }

    /// <summary>A group by name or by path from the master ("Master/Music").</summary>
    public AudioMixerGroup? FindGroup(string nameOrPath)
    {
        foreach (var g in _groups)
            if (g.Name == nameOrPath || g.Path == nameOrPath) return g;
        return null;
    }

    /// <summary>The groups whose path contains <paramref name="subPath"/>.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        [.. _groups.Where(g => g.Path.Contains(subPath, StringComparison.Ordinal))];

    public AudioMixerSnapshot AddSnapshot(string name)
    {
        if (FindSnapshot(name) != null) throw new ArgumentException($"Mixer '{Name}' already has a snapshot '{name}'.", nameof(name));
        var s = new AudioMixerSnapshot(this, name);
        _snapshots.Add(s);
        return s;
    }

    public AudioMixerSnapshot? FindSnapshot(string name) => _snapshots.Find(s => s.Name == name);

    /// <summary>Gives a parameter a name scripts can set ("MusicVolume" for "Music/volume").</summary>
    public void Expose(string name, string parameterId)
    {
        if (!_parameters.ContainsKey(parameterId)) throw new ArgumentException($"Mixer '{Name}' has no parameter '{parameterId}'.", nameof(parameterId));
        _exposed[name] = parameterId;
    }

    /// <summary>Sets an exposed parameter; false (and nothing changes) when the mixer does not expose that name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_exposed.TryGetValue(name, out var id)) return false;
        _parameters[id].Override = value;
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        value = 0f;
        if (!_exposed.TryGetValue(name, out var id)) return false;
        value = _parameters[id].Value;
        return true;
    }

    /// <summary>Hands an exposed parameter back to the snapshots.</summary>
    public bool ClearFloat(string name)
    {
        if (!_exposed.TryGetValue(name, out var id)) return false;
        _parameters[id].Override = null;
        return true;
    }

    /// <summary>Moves towards a weighted blend of snapshots over <paramref name="seconds"/>; each value blends the snapshots that hold it.</summary>
    public void TransitionToSnapshots(AudioMixerSnapshot[] snapshots, float[] weights, float seconds)
    {
        if (snapshots.Length != weights.Length) throw new ArgumentException("One weight per snapshot is needed.", nameof(weights));
        var sums = new Dictionary<string, (float Sum, float Weight)>(StringComparer.Ordinal);
        for (var i = 0; i < snapshots.Length; i++)
        {
            if (snapshots[i].Mixer != this) throw new ArgumentException($"Snapshot '{snapshots[i]}' belongs to another mixer.", nameof(snapshots));
            var w = Math.Max(0f, weights[i]);
            foreach (var (id, v) in snapshots[i].Values)
            {
                sums.TryGetValue(id, out var acc);
                sums[id] = (acc.Sum + v * w, acc.Weight + w);
            }
        }
        foreach (var (id, acc) in sums)
            if (acc.Weight > 0f) _parameters[id].TransitionTo(acc.Sum / acc.Weight, seconds);
    }

    public bool HasParameter(string parameterId) => _parameters.ContainsKey(parameterId);

    /// <summary>A parameter's value now, by id.</summary>
    public float GetParameter(string parameterId) =>
        _parameters.TryGetValue(parameterId, out var p) ? p.Value : throw new ArgumentException($"Mixer '{Name}' has no parameter '{parameterId}'.", nameof(parameterId));

    internal MixerParameter AddParameter(string id, float value)
    {
        var p = new MixerParameter(id, value);
        _parameters[id] = p;
        return p;
    }

    internal void SetDefaultVolume(AudioMixerGroup g, float db) => g.VolumeParameter = AddParameter(g.VolumeId, db);

    internal AudioSystem System => _system;

    internal void Advance(float dt)
    {
        foreach (var p in _parameters.Values) p.Advance(dt);
    }

    private AudioMixerGroup AddGroupInternal(string name, AudioMixerGroup? parent)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('/')) throw new ArgumentException($"'{name}' is not a group name.", nameof(name));
        if (FindGroup(name) != null) throw new ArgumentException($"Mixer '{Name}' already has a group '{name}'.", nameof(name));
        var g = new AudioMixerGroup(this, name, parent);
        _groups.Add(g);
        SetDefaultVolume(g, 0f);
        _system.GraphChanged();
        return g;
    }

    public override string ToString() => $"AudioMixer {Name}";
}
