using Racer.Platform.Audio;

namespace Racer.Platform.Tests.Audio;

/// <summary>Test signals and measures of what the mixer put out.</summary>
public static class Tones
{
    public const int Rate = 44100;

    public static AudioClip Sine(float hz, float seconds, float amplitude = 1f, int rate = Rate)
    {
        var n = (int)(seconds * rate);
        var data = new float[n];
        for (var i = 0; i < n; i++) data[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return AudioClip.FromSamples($"sine {hz}", data, 1, rate);
    }

    /// <summary>Silence, then a tone, then silence.</summary>
    public static AudioClip Burst(float silence, float tone, float hz = 300f)
    {
        var a = (int)(silence * Rate);
        var b = (int)(tone * Rate);
        var data = new float[2 * a + b];
        for (var i = 0; i < b; i++) data[a + i] = 0.8f * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return AudioClip.FromSamples("burst", data, 1, Rate);
    }

    /// <summary>The left channel of the last <paramref name="frames"/> frames of the whole output.</summary>
    public static float[] LastOutput(int frames = 8192, int channel = 0)
    {
        var buffer = new float[frames];
        AudioListener.GetOutputData(buffer, channel);
        return buffer;
    }

    public static float Rms(int frames = 8192, int channel = 0) => AudioAnalysis.Rms(LastOutput(frames, channel));
}
