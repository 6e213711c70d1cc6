/*
 * Turns a block of output samples into a loudness reading and, on request, a pitch. OnEnable
 * allocates the buffers that Update refills from SampleReader, the listener or the source, in the
 * order that applies. The level then comes from getDBValueForRange, and Pitch reads a spectrum
 * into its own buffer. Results are left in public fields, and the lowest and highest levels keep
 * running across frames and are not reset on disable.
 */
using Racer.Platform.Audio;

namespace Racer.Game.Presentation;

/// <summary>
/// Measures the sound of one source or of the whole output every frame: the level (root mean square
/// and decibels against 0.1), its lowest and highest value, and on request the pitch from the spectrum.
/// </summary>
public sealed class AudioSpectrumVisualizer : Behaviour
{
    public enum OutputSource
    {
        AudioSource = 0,
        AudioListener = 1,
    }

    public OutputSource outputSource;
    public AudioSource? source;
    public int sample_Size = 512;
    public bool calculatePitchValue;
    /// <summary>
    /// Overwritten in OnEnable with the audio system's rate, which Pitch needs to turn a bin number
    /// into hertz.
    /// </summary>
    public int sampleRate = 1;
    public float rmsValue;
    public float dbValue;
    public float minDbValue = float.PositiveInfinity;
    public float maxDbValue = float.NegativeInfinity;
    public float pitchValue;
    public AudioGrid? grid;

    public float[] Samples { get; private set; } = [];
    public float[] Spectrum { get; private set; } = [];

    /// <summary>Replaces the samples read (tests and previews feed their own).</summary>
    public Action<float[]>? SampleReader { get; set; }

    protected override void OnEnable()
    {
        if (outputSource == OutputSource.AudioSource) source ??= GetComponent<AudioSource>();
        Samples = new float[sample_Size];
        Spectrum = new float[sample_Size];
        sampleRate = AudioSystem.Current.SampleRate;
    }

    protected override void OnDisable()
    {
        // Dropping the source makes the next OnEnable look for one on this object again, and the
        // empty buffers make Update return at once.
        source = null;
        Samples = [];
        Spectrum = [];
    }

    public void setAudioSource(AudioSource? audioSource)
    {
        if (outputSource == OutputSource.AudioSource) source = audioSource;
    }

    protected override void Update()
    {
        if (Samples.Length == 0) return;
        if (SampleReader != null) SampleReader(Samples);
        else if (outputSource == OutputSource.AudioListener) AudioListener.GetOutputData(Samples, 0);
        else if (source != null) source.GetOutputData(Samples, 0);
        else return;
        var db = getDBValueForRange(0, Samples.Length - 1);
        // Silence measures as negative infinity, so without the finite test one silent frame would
        // pin the minimum there for good.
        if (float.IsFinite(db) && db < minDbValue) minDbValue = db;
        if (db > maxDbValue) maxDbValue = db;
        if (calculatePitchValue) pitchValue = Pitch();
    }

    /// <summary>Decibels of the samples <paramref name="from"/> to <paramref name="to"/> (both included).</summary>
    public float getDBValueForRange(int from, int to)
    {
        from = Math.Max(0, from);
        to = Math.Min(Samples.Length - 1, to);
        var n = to - from + 1;
        if (n <= 0) return float.NegativeInfinity;
        var sum = 0f;
        for (var i = from; i <= to; i++) sum += Samples[i] * Samples[i];
        rmsValue = MathF.Sqrt(sum / n);
        dbValue = Decibel(rmsValue);
        return dbValue;
    }

    /// <summary>
    /// An rms of 0.1 gives 0 dB, 1 gives 20 dB and 0 gives negative infinity.
    /// </summary>
    public static float Decibel(float rms) => 20f * MathF.Log10(rms / 0.1f);

    private float Pitch()
    {
        if (outputSource == OutputSource.AudioListener) AudioListener.GetSpectrumData(Spectrum, 0, FftWindow.BlackmanHarris);
        else source?.GetSpectrumData(Spectrum, 0, FftWindow.BlackmanHarris);
        var k = 0;
        var best = 0f;
        for (var i = 0; i < Spectrum.Length; i++)
        {
            if (Spectrum[i] <= best) continue;
            best = Spectrum[i];
            k = i;
        }
        var refined = (float)k;
        // The edge bins lack a neighbour, and k above 0 means the peak is positive, so the
        // divisions are sound. The louder neighbour pulls the result towards itself, by half a bin
        // at most.
        if (k > 0 && k < Spectrum.Length - 1)
        {
            var up = Spectrum[k + 1] / Spectrum[k];
            var down = Spectrum[k - 1] / Spectrum[k];
            refined = k + 0.5f * (up * up - down * down);
        }
        // The bins share the range up to half the sample rate: at 48000 Hz with 512 bins each
        // spans 46.875 Hz, so a peak at bin 10 reads 468.75 Hz.
        return refined * (sampleRate / 2f) / Spectrum.Length;
    }
}
