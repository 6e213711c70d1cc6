namespace Racer.Platform.Audio;

/// <summary>Decibels and linear gain. The mixer treats −80 dB and below as silence.</summary>
public static class Decibels
{
    public const float Silence = -80f;

    /// <summary>10^(dB/20); 0 at or below <see cref="Silence"/>.</summary>
    public static float ToGain(float decibels) =>
        decibels <= Silence || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>20·log10(gain), floored at <see cref="Silence"/>.</summary>
    public static float FromGain(float gain) =>
        gain <= 0f || float.IsNaN(gain) ? Silence : Math.Max(Silence, 20f * MathF.Log10(gain));
}
