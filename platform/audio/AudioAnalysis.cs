namespace Racer.Platform.Audio;

/// <summary>Measures of sound: level and dominant frequency.</summary>
public static class AudioAnalysis
{
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty) return 0f;
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>One channel of interleaved samples.</summary>
    public static float[] Channel(ReadOnlySpan<float> interleaved, int channels, int channel)
    {
        var frames = interleaved.Length / channels;
        var result = new float[frames];
        for (var i = 0; i < frames; i++) result[i] = interleaved[i * channels + channel];
        return result;
    }

    /// <summary>
    /// The strongest frequency of the samples in hertz: a Hann-windowed FFT over the largest power of two
    /// that fits (up to 65536 samples from the middle), refined between bins.
    /// </summary>
    public static float DominantFrequency(ReadOnlySpan<float> samples, int sampleRate)
    {
        var size = 1;
        while (size * 2 <= Math.Min(samples.Length, 65536)) size *= 2;
        if (size < 64) return 0f;
        var start = (samples.Length - size) / 2;
        var re = new float[size];
        var im = new float[size];
        for (var i = 0; i < size; i++) re[i] = samples[start + i] * Fft.WindowValue(FftWindow.Hanning, i, size);
        Fft.Transform(re, im);
        var best = 1;
        var bestMag = 0f;
        var mags = new float[size / 2];
        for (var k = 1; k < size / 2; k++)
        {
            mags[k] = MathF.Sqrt(re[k] * re[k] + im[k] * im[k]);
            if (mags[k] > bestMag)
            {
                bestMag = mags[k];
                best = k;
            }
        }
        var shift = 0f;
        if (best > 1 && best < size / 2 - 1)
        {
            var a = mags[best - 1];
            var b = mags[best];
            var c = mags[best + 1];
            var denom = a - 2f * b + c;
            if (MathF.Abs(denom) > 1e-12f) shift = 0.5f * (a - c) / denom;
        }
        return (best + shift) * sampleRate / size;
    }
}
