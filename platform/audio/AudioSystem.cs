using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Audio;

/// <summary>
/// The software mixer. Once a frame, after <c>LateUpdate</c> (and after the camera rigs), it moves the
/// mixers' snapshot transitions on and mixes: every playing source into its group, the groups up their
/// trees (volume, reverb, echo) into the output, which is clipped to [−1, 1] and goes to the sound card,
/// the output tap (<see cref="AudioListener.GetOutputData"/>) and the WAV recorder. With a window and a
/// ready sound device it fills one raylib stream as fast as the card plays it; without one (tests, headless
/// runs, no device) it mixes as much as the frame's real time covers, into nothing unless recording, so
/// playback positions, taps and recordings behave the same everywhere. With <see cref="MixWhenSilent"/>
/// off (the hosts turn it off), a frame with no device, no recording and no tap read only moves the
/// sources' playback on, as mixing would, without making a sample. Output is 44100 Hz stereo.
/// </summary>
public sealed class AudioSystem : IEngineService, IDisposable
{
    /// <summary>Order among the after-late-update handlers.</summary>
    public const int PhaseOrder = 500;
    public const int BlockFrames = 512;
    public const int DeviceBufferFrames = 2048;

    private readonly List<AudioSource> _sources = [];
    private AudioSource[] _sourceSnapshot = [];
    private bool _sourcesDirty;
    private readonly List<AudioListener> _listeners = [];
    private readonly List<AudioMixer> _mixers = [];
    private readonly List<AudioMixerGroup> _order = [];
    private bool _graphDirty = true;
    private readonly float[] _mix = new float[BlockFrames * 2];
    private readonly float[] _scratch = new float[BlockFrames * 2];
    private readonly float[] _deviceBuffer = new float[DeviceBufferFrames * 2];
    private readonly SampleTap _outputTap = new(16384);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixer> _loadedMixers = new(StringComparer.Ordinal);
    private readonly Dictionary<int, float[]> _analysis = [];
    private Engine? _engine;
    private AudioDevice? _device;
    private bool _deviceTried;
    private Task<AudioDevice?>? _opening;
    private WavRecorder? _recorder;
    private double _pendingFrames;
    private bool _outputTapRead;

    public static AudioSystem Current => Engine.Current.GetService<AudioSystem>();

    public int SampleRate => 44100;

    /// <summary>True when a sound device plays the mix.</summary>
    public bool IsAudible => _device != null;

    public long MixedFrames { get; private set; }

    /// <summary>Seconds of audio mixed since the start.</summary>
    public double DspTime => (double)MixedFrames / SampleRate;

    public float ListenerVolume { get; set; } = 1f;

    public bool ListenerPaused { get; set; }

    /// <summary>Where sources without an output group play; null sends them straight to the speakers.</summary>
    public AudioMixerGroup? DefaultGroup { get; set; }

    public AudioListener? Listener
    {
        get
        {
            foreach (var l in _listeners)
                if (l.IsLive) return l;
            return null;
        }
    }

    public bool IsRecording => _recorder != null;

    /// <summary>
    /// Whether frames heard by nothing (no device, no recording, no tap read) are still mixed. When off,
    /// they only advance playback; the output tap records from its first read on.
    /// </summary>
    public bool MixWhenSilent { get; set; } = true;

    /// <summary>Whether the next frames make samples (see <see cref="MixWhenSilent"/>).</summary>
    internal bool WillMix => MixWhenSilent || _device != null || _recorder != null || _outputTapRead || (_engine is { HasWindow: true } && !_deviceTried);

    /// <summary>Sources that have a sound playing or waiting.</summary>
    public int PlayingSourceCount
    {
        get
        {
            var n = 0;
            foreach (var s in _sources)
                if (s.HasSound) n++;
            return n;
        }
    }

    public IReadOnlyList<AudioMixer> Mixers => _mixers;

    public Fft Fft { get; } = new();

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.AddPhaseHandler(EnginePhase.AfterLateUpdate, PhaseOrder, Frame);
    }

    /// <summary>
    /// A clip by resource path: "Audio/UI/Click" is data/Audio/UI/Click.wav, else Click.json (a recipe).
    /// A recipe is made when first played or loaded; a file is read on a worker thread at once with a window, else
    /// when first played. While the system makes no samples (see <see cref="MixWhenSilent"/>) neither is made until
    /// its samples are read. One copy per engine.
    /// </summary>
    public AudioClip LoadClip(string resourcePath)
    {
        var full = ResolveClipPath(resourcePath);
        if (_clips.TryGetValue(full, out var known)) return known;
        AudioClip clip;
        if (full.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            var info = WavFile.ReadInfo(full);
            var name = Path.GetFileNameWithoutExtension(full);
            clip = AudioClip.Deferred(name, info.Frames, info.Channels, info.SampleRate, () => WavFile.Read(full).Samples, full, this);
            // Without a window (tests, headless runs) a file is read when first played, so a run does not hang on a worker thread's timing.
            if (WillMix && _engine is { HasWindow: true }) clip.LoadAudioDataInBackground();
        }
        else
        {
            var recipe = AudioDataReader.ReadRecipe(File.ReadAllText(full), full);
            clip = AudioSynth.ToClip(recipe, full, this);
        }
        _clips[full] = clip;
        return clip;
    }

    /// <summary>A mixer by resource path ("Audio/Mixers/Main" is data/Audio/Mixers/Main.json). One copy per engine.</summary>
    public AudioMixer LoadMixer(string resourcePath)
    {
        var full = Resolve(resourcePath, ".json");
        if (_loadedMixers.TryGetValue(full, out var known)) return known;
        if (!File.Exists(full)) throw new FileNotFoundException($"Data file {full} does not exist.", full);
        var mixer = AudioDataReader.ReadMixer(File.ReadAllText(full), full, ResolveGroup);
        _loadedMixers[full] = mixer;
        return mixer;
    }

    /// <summary>Starts writing the output to a 16-bit stereo WAV file (replacing a recording in progress).</summary>
    public void StartRecording(string path)
    {
        StopRecording();
        _recorder = new WavRecorder(path, SampleRate);
    }

    /// <summary>Finishes the recording; returns its file, or null when none ran.</summary>
    public string? StopRecording()
    {
        var r = _recorder;
        if (r == null) return null;
        _recorder = null;
        r.Dispose();
        return r.Path;
    }

    public void GetOutputData(float[] samples, int channel)
    {
        _outputTapRead = true;
        _outputTap.Read(samples, channel);
    }

    public void GetSpectrumData(float[] samples, int channel, FftWindow window)
    {
        _outputTapRead = true;
        var recent = Scratch(samples.Length * 2);
        _outputTap.Read(recent, channel);
        Fft.Magnitudes(recent, samples, window);
    }

    /// <summary>Mixes <paramref name="frames"/> frames now, outside the frame loop (tests, offline rendering).</summary>
    public void Render(int frames) => Mix(null, frames);

    public void Dispose()
    {
        StopRecording();
        if (_opening != null) TakeOpenedDevice(wait: true);
        _device?.Dispose();
        _device = null;
    }

    internal void Add(AudioSource s)
    {
        if (_sources.Contains(s)) return;
        _sources.Add(s);
        _sourcesDirty = true;
    }

    internal void Remove(AudioSource s)
    {
        if (_sources.Remove(s)) _sourcesDirty = true;
    }

    internal void Add(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void Remove(AudioListener l) => _listeners.Remove(l);

    internal void Register(AudioMixer m)
    {
        _mixers.Add(m);
        _graphDirty = true;
    }

    internal void GraphChanged() => _graphDirty = true;

    internal Transform? ListenerTransform { get; private set; }

    /// <summary>A work array of exactly <paramref name="length"/> floats, reused between calls.</summary>
    internal float[] Scratch(int length)
    {
        if (!_analysis.TryGetValue(length, out var a)) _analysis[length] = a = new float[length];
        return a;
    }

    private void Frame()
    {
        var clock = _engine!.Time;
        foreach (var m in _mixers) m.Advance(m.UpdateMode == AudioMixerUpdateMode.UnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime);
        if (_engine.HasWindow && !_deviceTried) TakeOpenedDevice(wait: false);
        if (_device != null)
        {
            for (var i = 0; i < 3 && _device.WantsData; i++)
            {
                Mix(_deviceBuffer, DeviceBufferFrames);
                _device.Submit(_deviceBuffer);
            }
            return;
        }
        _pendingFrames += clock.UnscaledDeltaTime * (double)SampleRate;
        var frames = (int)_pendingFrames;
        _pendingFrames -= frames;
        if (WillMix) Mix(null, frames);
        else Advance(frames);
    }

    // The device opens on a worker, so a sound server slow to answer does not hold up the first frames; until it
    // answers the mix goes on as before a device is tried, heard by nothing.
    private void TakeOpenedDevice(bool wait)
    {
        _opening ??= Task.Run(() => AudioDevice.TryOpen(SampleRate, DeviceBufferFrames));
        if (!wait && !_opening.IsCompleted) return;
        var opening = _opening;
        _opening = null;
        _deviceTried = true;
        try
        {
            _device = opening.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Exception(e, "opening the sound device");
        }
    }

    /// <summary>Moves every source on by <paramref name="frames"/> in the same blocks as <see cref="Mix"/>; only sources with a tap make samples.</summary>
    private void Advance(int frames)
    {
        while (frames > 0)
        {
            var n = Math.Min(BlockFrames, frames);
            if (_sourcesDirty)
            {
                _sourceSnapshot = [.. _sources];
                _sourcesDirty = false;
            }
            var mix = _mix.AsSpan(0, n * 2);
            ListenerTransform = Listener?.Transform;
            foreach (var s in _sourceSnapshot)
            {
                if (!s.IsLive || s.IsDestroyed) continue;
                if (s._tap != null)
                {
                    mix.Clear();
                    s.Render(this, mix, _scratch, n);
                }
                else s.Advance(this, n);
            }
            MixedFrames += n;
            frames -= n;
        }
    }

    private void Mix(float[]? destination, int frames)
    {
        var offset = 0;
        while (frames > 0)
        {
            var n = Math.Min(BlockFrames, frames);
            MixBlock(n);
            if (destination != null) _mix.AsSpan(0, n * 2).CopyTo(destination.AsSpan(offset * 2));
            offset += n;
            frames -= n;
        }
    }

    private void MixBlock(int frames)
    {
        if (_graphDirty) RebuildOrder();
        if (_sourcesDirty)
        {
            _sourceSnapshot = [.. _sources];
            _sourcesDirty = false;
        }
        var samples = frames * 2;
        var mix = _mix.AsSpan(0, samples);
        mix.Clear();
        foreach (var g in _order)
        {
            if (g.Buffer.Length < BlockFrames * 2) g.Buffer = new float[BlockFrames * 2];
            g.Buffer.AsSpan(0, samples).Clear();
        }
        ListenerTransform = Listener?.Transform;
        foreach (var s in _sourceSnapshot)
        {
            if (!s.IsLive || s.IsDestroyed) continue;
            var group = s.OutputAudioMixerGroup ?? DefaultGroup;
            var target = group != null && group.Mixer.System == this ? group.Buffer.AsSpan(0, samples) : mix;
            s.Render(this, target, _scratch, frames);
        }
        foreach (var g in _order) ProcessGroup(g, frames);
        for (var i = 0; i < samples; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
        _outputTap.Write(mix, frames);
        _recorder?.Write(mix, frames);
        MixedFrames += frames;
    }

    private void ProcessGroup(AudioMixerGroup g, int frames)
    {
        var samples = frames * 2;
        var buffer = g.Buffer.AsSpan(0, samples);
        var target = Decibels.ToGain(g.Volume);
        var start = g.LastGain < 0f ? target : g.LastGain;
        g.LastGain = target;
        if (start != 1f || target != 1f)
        {
            var inv = 1f / frames;
            for (var i = 0; i < frames; i++)
            {
                var k = start + (target - start) * (i * inv);
                buffer[2 * i] *= k;
                buffer[2 * i + 1] *= k;
            }
        }
        if (g.ReverbWet != null)
        {
            var wet = Decibels.ToGain(g.ReverbWet.Value);
            if (wet > 0f || g.Reverb != null)
                (g.Reverb ??= new ReverbUnit(SampleRate)).Process(buffer, frames, wet, g.ReverbRoom!.Value, g.ReverbDamping!.Value);
        }
        if (g.EchoWet != null)
        {
            var wet = Decibels.ToGain(g.EchoWet.Value);
            if (wet > 0f || g.Echo != null)
                (g.Echo ??= new EchoUnit(SampleRate)).Process(buffer, frames, wet, g.EchoDelay!.Value, g.EchoDecay!.Value);
        }
        var destination = g.Destination;
        var into = destination != null && destination.Mixer.System == this ? destination.Buffer.AsSpan(0, samples) : _mix.AsSpan(0, samples);
        for (var i = 0; i < samples; i++) into[i] += buffer[i];
    }

    /// <summary>Every group, deepest first, so each is finished before the group it feeds.</summary>
    private void RebuildOrder()
    {
        _graphDirty = false;
        _order.Clear();
        foreach (var m in _mixers)
        {
            foreach (var g in m.Groups)
            {
                var depth = 0;
                for (var d = g.Destination; d != null && depth < 64; d = d.Destination) depth++;
                g.Depth = depth;
                _order.Add(g);
            }
        }
        _order.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
    }

    private AudioMixerGroup? ResolveGroup(string reference)
    {
        var colon = reference.LastIndexOf(':');
        if (colon <= 0) return null;
        return LoadMixer(reference[..colon]).FindGroup(reference[(colon + 1)..]);
    }

    private static string ResolveClipPath(string resourcePath)
    {
        if (Path.HasExtension(resourcePath)) return Require(Resolve(resourcePath, ""));
        var wav = Resolve(resourcePath, ".wav");
        if (File.Exists(wav)) return wav;
        return Require(Resolve(resourcePath, ".json"));
    }

    private static string Require(string full) =>
        File.Exists(full) ? full : throw new FileNotFoundException($"Audio file {full} does not exist.", full);

    private static string Resolve(string resourcePath, string extension)
    {
        if (string.IsNullOrWhiteSpace(resourcePath)) throw new ArgumentException("A resource path is needed.", nameof(resourcePath));
        var path = Path.IsPathRooted(resourcePath) ? resourcePath : Path.Combine(Hosting.Application.ContentDirectory, resourcePath);
        if (!Path.HasExtension(path)) path += extension;
        return Path.GetFullPath(path);
    }
}
