namespace Racer.Platform.Audio;

/// <summary>The window applied to samples before a spectrum is taken.</summary>
public enum FftWindow
{
    Rectangular,
    Triangle,
    Hamming,
    Hanning,
    Blackman,
    BlackmanHarris,
}
