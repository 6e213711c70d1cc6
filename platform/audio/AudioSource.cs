using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Audio;

/// <summary>
/// Plays clips at its object's position. <see cref="Play"/> starts <see cref="Clip"/> from the beginning
/// (replacing what the clip voice played); <see cref="PlayOneShot"/> adds a sound that mixes over it
/// with the same settings. <see cref="IsPlaying"/> is true while any of its sounds plays (or waits to
/// start). Pitch resamples (2 is an octave up and twice as fast). With <see cref="SpatialBlend"/> 1 the
/// sound comes from the object, fading with distance from the live <see cref="AudioListener"/> and panned
/// by its side; at 0 it is flat. The source feeds <see cref="OutputAudioMixerGroup"/>, or the audio
/// system's default group, or the speakers. Disabling it stops it; enabling it plays <see cref="Clip"/>
/// when <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const int MaxOneShots = 16;

    private AudioClip? _clip;
    private Voice _main = new();
    private List<Voice> _oneShots = [];
    private bool _paused;
    private float _pitch = 1f;
    private float _volume = 1f;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _main.Stop();
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate, 0 to 3; 0 holds the sound where it is.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 flat (2D) to 1 positional (3D).</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Left −1 to right 1, for the flat part of the sound.</summary>
    public float PanStereo { get; set; }

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 500f;

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Keeps playing while the listener is paused (interface sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Not scaled by the listener's volume.</summary>
    public bool IgnoreListenerVolume { get; set; }

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    public bool IsPlaying => !_paused && (_main.Active || _oneShots.Count > 0);

    /// <summary>Whether <see cref="Pause"/> holds it.</summary>
    public bool IsPaused => _paused;

    /// <summary>Seconds into <see cref="Clip"/> of the clip voice.</summary>
    public float Time
    {
        get => _clip == null ? 0f : (float)(_main.Position / _clip.Frequency);
        set
        {
            if (_clip == null) return;
            _main.Position = Math.Clamp(value, 0f, _clip.Length) * (double)_clip.Frequency;
        }
    }

    /// <summary>Frames into <see cref="Clip"/>.</summary>
    public int TimeSamples
    {
        get => (int)_main.Position;
        set => _main.Position = Math.Max(0, value);
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning now.</summary>
    public void Play() => StartMain(0);

    /// <summary>Starts <see cref="Clip"/> after <paramref name="seconds"/> of audio time.</summary>
    public void PlayDelayed(float seconds) => StartMain((long)Math.Max(0.0, seconds * (double)Audio.SampleRate));

    /// <summary>Plays a clip once over whatever plays, at the source's settings times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        _paused = false;
        if (_oneShots.Count >= MaxOneShots) _oneShots.RemoveAt(0);
        var v = new Voice();
        v.Start(clip, Math.Max(0f, volumeScale), false, 0, Audio.WillMix);
        if (v.Active) _oneShots.Add(v);
        Audio.Add(this);
    }

    /// <summary>Stops the clip voice and every one-shot.</summary>
    public void Stop()
    {
        _main.Stop();
        _oneShots.Clear();
        _paused = false;
    }

    public void Pause() => _paused = true;

    public void UnPause() => _paused = false;

    /// <summary>The last <c>samples.Length</c> samples this source produced on a channel (0 left, 1 right); the first call starts the recording.</summary>
    public void GetOutputData(float[] samples, int channel)
    {
        _tap ??= new SampleTap(16384);
        _tap.Read(samples, channel);
    }

    /// <summary>The spectrum of this source's recent output (see <see cref="Fft.Magnitudes"/>).</summary>
    public void GetSpectrumData(float[] samples, int channel, FftWindow window)
    {
        _tap ??= new SampleTap(16384);
        var recent = Audio.Scratch(samples.Length * 2);
        _tap.Read(recent, channel);
        Audio.Fft.Magnitudes(recent, samples, window);
    }

    /// <summary>Plays a clip once at a point in space and removes the object that played it afterwards.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.Play();
        Destroy(go, clip.Length + 0.1f);
        return source;
    }

    internal SampleTap? _tap;

    private static AudioSystem Audio => AudioSystem.Current;

    internal override void LiveEnable()
    {
        Audio.Add(this);
        if (PlayOnAwake && _clip != null) Play();
    }

    internal override void LiveDisable()
    {
        Stop();
        Audio.Remove(this);
    }

    protected override void OnCloned()
    {
        _main = new Voice();
        _oneShots = [];
        _tap = null;
        _paused = false;
    }

    private void StartMain(long delayFrames)
    {
        if (!IsActiveAndEnabled) return;
        _paused = false;
        if (_clip == null)
        {
            Log.Warn($"Audio source on '{Name}' was asked to play without a clip.");
            return;
        }
        _main.Start(_clip, 1f, Loop, delayFrames, Audio.WillMix);
        Audio.Add(this);
    }

    /// <summary>Adds this source's sounds for <paramref name="frames"/> frames to <paramref name="output"/>.</summary>
    internal void Render(AudioSystem system, Span<float> output, Span<float> scratch, int frames)
    {
        if (!IsPlaying && !(_paused && _tap != null)) return;
        if (_paused || (system.ListenerPaused && !IgnoreListenerPause))
        {
            if (_tap != null)
            {
                scratch[..(frames * 2)].Clear();
                _tap.Write(scratch, frames);
            }
            return;
        }
        var (left, right) = Gains(system);
        var target = _tap != null ? scratch : output;
        if (_tap != null) scratch[..(frames * 2)].Clear();
        _main.Loop = Loop;
        if (_main.Active) _main.Render(target, frames, Step(_main.Clip!, system), left, right);
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            if (!v.Render(target, frames, Step(v.Clip!, system), left * v.Scale, right * v.Scale)) _oneShots.RemoveAt(i);
        }
        if (_tap != null)
        {
            _tap.Write(scratch, frames);
            for (var i = 0; i < frames * 2; i++) output[i] += scratch[i];
        }
    }

    /// <summary>Moves this source's sounds on by <paramref name="frames"/> frames as <see cref="Render"/> would, making no samples.</summary>
    internal void Advance(AudioSystem system, int frames)
    {
        if (!IsPlaying) return;
        if (_paused || (system.ListenerPaused && !IgnoreListenerPause)) return;
        _main.Loop = Loop;
        if (_main.Active) _main.Advance(frames, Step(_main.Clip!, system));
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            if (!v.Advance(frames, Step(v.Clip!, system))) _oneShots.RemoveAt(i);
        }
    }

    internal bool HasSound => _main.Active || _oneShots.Count > 0;

    private double Step(AudioClip clip, AudioSystem system) => _pitch * (double)clip.Frequency / system.SampleRate;

    /// <summary>Left and right gains from volume, distance and side.</summary>
    private (float Left, float Right) Gains(AudioSystem system)
    {
        if (Mute) return (0f, 0f);
        var gain = _volume * (IgnoreListenerVolume ? 1f : system.ListenerVolume);
        var pan = Math.Clamp(PanStereo, -1f, 1f);
        var blend = Math.Clamp(SpatialBlend, 0f, 1f);
        if (blend > 0f && system.ListenerTransform is { } listener)
        {
            var offset = Transform.Position - listener.Position;
            var distance = offset.Length();
            var attenuation = Attenuation(distance);
            var side = distance > 1e-4f ? Vector3.Dot(offset / distance, listener.Right) * 0.8f : 0f;
            gain *= 1f + (attenuation - 1f) * blend;
            pan += (side - pan) * blend;
        }
        var left = pan <= 0f ? 1f : 1f - pan;
        var right = pan >= 0f ? 1f : 1f + pan;
        return (gain * left, gain * right);
    }

    internal float Attenuation(float distance)
    {
        var min = Math.Max(1e-3f, MinDistance);
        var max = Math.Max(min, MaxDistance);
        if (distance <= min) return 1f;
        if (RolloffMode == AudioRolloffMode.Linear) return Math.Clamp(1f - (distance - min) / Math.Max(1e-3f, max - min), 0f, 1f);
        return min / Math.Min(distance, max);
    }
}
