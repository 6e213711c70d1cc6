using Racer.Platform.Timing;

namespace Racer.Platform.Audio;

/// <summary>
/// Sound data: frames of one or two channels at a sample rate, as floats in [−1, 1]. Clips from files
/// or recipes know their length before their data is loaded; the data is made on
/// <see cref="LoadAudioData"/> (or when first played), or on a worker thread after
/// <see cref="LoadAudioDataInBackground"/> (clips loaded by path start so), and can be dropped with
/// <see cref="UnloadAudioData"/>. A clip played while its data is still being made starts when it arrives.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _load;
    private float[]? _data;
    private float[]? _envelope;
    private Task<float[]>? _loading;
    // Ended when the data is needed now: a background load waiting for the sound device's answer then goes on.
    private TaskCompletionSource? _wanted;

    // What a background load gives when the answer was that no device is ready: the data is made when first needed.
    private static readonly float[] NotMade = [];

    private AudioClip(string name, int frames, int channels, int frequency, float[]? data, Func<float[]>? load)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips have one or two channels.");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate is out of range.");
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A clip cannot have a negative length.");
        Name = name;
        Frames = frames;
        Channels = channels;
        Frequency = frequency;
        _data = data;
        _load = load;
        LoadState = data != null ? AudioClipLoadState.Loaded : AudioClipLoadState.Unloaded;
    }

    public string Name { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }

    public int Channels { get; }

    /// <summary>Sample rate in hertz.</summary>
    public int Frequency { get; }

    /// <summary>Seconds.</summary>
    public float Length => (float)Frames / Frequency;

    public AudioClipLoadState LoadState { get; private set; }

    /// <summary>The file it came from, when it came from data.</summary>
    public string? SourcePath { get; internal init; }

    /// <summary>A silent clip to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency) =>
        new(name, frames, channels, frequency, new float[frames * channels], null);

    /// <summary>A clip over interleaved samples (copied).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (interleaved.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        return new AudioClip(name, interleaved.Length / channels, channels, frequency, interleaved.ToArray(), null);
    }

    /// <summary>A clip whose data is made on demand by <paramref name="load"/> (a file read, a synthesis).</summary>
    public static AudioClip Deferred(string name, int frames, int channels, int frequency, Func<float[]> load, string? sourcePath = null) =>
        Deferred(name, frames, channels, frequency, load, sourcePath, null);

    internal static AudioClip Deferred(string name, int frames, int channels, int frequency, Func<float[]> load, string? sourcePath, AudioSystem? owner) =>
        new(name, frames, channels, frequency, null, load) { SourcePath = sourcePath, Owner = owner };

    /// <summary>Reads a clip from data by resource path ("Audio/UI/Click" is data/Audio/UI/Click.wav or .json); one copy per engine.</summary>
    public static AudioClip Load(string resourcePath) => AudioSystem.Current.LoadClip(resourcePath);

    /// <summary>The audio system that loaded it by path; its data waits to be asked for while that system makes no samples.</summary>
    internal AudioSystem? Owner { get; init; }

    /// <summary>
    /// Makes the data now (waiting for a background load in progress); false when it cannot be had. A clip
    /// loaded by path in a run that makes no samples (headless) waits until its samples are read.
    /// </summary>
    public bool LoadAudioData()
    {
        if (LoadState == AudioClipLoadState.Unloaded && _load != null && Owner is { WillMix: false }) return true;
        return MakeData();
    }

    private bool MakeData()
    {
        if (LoadState == AudioClipLoadState.Loaded) return true;
        if (_loading != null)
        {
            _wanted?.TrySetResult();
            try
            {
                _loading.Wait();
            }
            catch (AggregateException)
            {
            }
            var made = Finish(_loading);
            if (LoadState != AudioClipLoadState.Unloaded) return made;
        }
        if (_load == null) return false;
        try
        {
            return Accept(_load());
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException)
        {
            return Fail(e);
        }
    }

    /// <summary>
    /// Starts making the data on a worker thread; <see cref="LoadState"/> is Loading until it is done. As with
    /// <see cref="LoadAudioData"/>, a clip loaded by path in a run that makes no samples waits until they are read.
    /// </summary>
    public void LoadAudioDataInBackground()
    {
        if (LoadState != AudioClipLoadState.Unloaded || _load == null || Owner is { WillMix: false }) return;
        var load = _load;
        if (Owner is { MixWhenSilent: false, IsRecording: false } && Engine.HasCurrent && Engine.Current.HasWindow)
        {
            // Made for the sound device, whose answer may still be coming: with none ready it is not made ahead.
            var wanted = _wanted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _loading = Task.Run(async () => await AudioDevice.DeviceMayPlay(wanted.Task).ConfigureAwait(false) ? load() : NotMade);
        }
        else
        {
            _loading = Task.Run(load);
        }
        LoadState = AudioClipLoadState.Loading;
    }

    /// <summary>Drops the data of a clip that can make it again; a clip made from samples keeps its data.</summary>
    public bool UnloadAudioData()
    {
        if (_load == null) return false;
        _loading = null;
        _wanted = null;
        _data = null;
        _envelope = null;
        LoadState = AudioClipLoadState.Unloaded;
        return true;
    }

    /// <summary>Copies interleaved samples from <paramref name="offsetFrames"/> into <paramref name="destination"/>.</summary>
    public bool GetData(Span<float> destination, int offsetFrames)
    {
        var data = Data;
        if (data == null || offsetFrames < 0) return false;
        var start = offsetFrames * Channels;
        var n = Math.Min(destination.Length, Math.Max(0, data.Length - start));
        data.AsSpan(start, n).CopyTo(destination);
        destination[n..].Clear();
        return true;
    }

    public bool SetData(ReadOnlySpan<float> source, int offsetFrames)
    {
        var data = Data;
        if (data == null || offsetFrames < 0) return false;
        var start = offsetFrames * Channels;
        if (start >= data.Length) return false;
        var n = Math.Min(source.Length, data.Length - start);
        source[..n].CopyTo(data.AsSpan(start));
        _envelope = null;
        return true;
    }

    /// <summary>The samples, loading them when needed (waiting for a background load); null when they cannot be had.</summary>
    internal float[]? Data
    {
        get
        {
            if (_data == null && LoadState is AudioClipLoadState.Unloaded or AudioClipLoadState.Loading) MakeData();
            return _data;
        }
    }

    /// <summary>The samples if they are there, without waiting; starts a load when none has begun.</summary>
    internal float[]? DataIfReady
    {
        get
        {
            if (_data != null) return _data;
            if (LoadState == AudioClipLoadState.Unloaded) return Data;
            if (_loading is { IsCompleted: true } t) Finish(t);
            return _data;
        }
    }

    private bool Finish(Task<float[]> task)
    {
        if (!ReferenceEquals(task, _loading)) return _data != null;
        _loading = null;
        _wanted = null;
        if (task.IsCompletedSuccessfully && ReferenceEquals(task.Result, NotMade))
        {
            LoadState = AudioClipLoadState.Unloaded;
            return false;
        }
        if (task.IsCompletedSuccessfully) return Accept(task.Result);
        return Fail(task.Exception?.InnerException ?? new InvalidDataException("the load was cancelled"));
    }

    private bool Accept(float[] data)
    {
        if (data.Length != Frames * Channels) return Fail(new InvalidDataException($"{data.Length} samples were made where {Frames * Channels} were expected"));
        _data = data;
        LoadState = AudioClipLoadState.Loaded;
        return true;
    }

    private bool Fail(Exception e)
    {
        Log.Error($"Audio clip '{Name}' could not be loaded: {e.Message}");
        LoadState = AudioClipLoadState.Failed;
        return false;
    }

    /// <summary>Loudness (RMS over both channels) in windows of <see cref="EnvelopeStep"/> seconds, made on first use.</summary>
    internal float[] Envelope => _envelope ??= MakeEnvelope();

    internal const float EnvelopeStep = 0.02f;

    private float[] MakeEnvelope()
    {
        var data = Data;
        if (data == null || Frames == 0) return [0f];
        var window = Math.Max(1, (int)(Frequency * EnvelopeStep));
        var count = (Frames + window - 1) / window;
        var env = new float[count];
        for (var w = 0; w < count; w++)
        {
            var from = w * window * Channels;
            var to = Math.Min(data.Length, from + window * Channels);
            double sum = 0;
            for (var i = from; i < to; i++) sum += data[i] * data[i];
            env[w] = (float)Math.Sqrt(sum / Math.Max(1, to - from));
        }
        return env;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
