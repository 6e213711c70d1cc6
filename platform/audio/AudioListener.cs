using Racer.Platform.Objects;

namespace Racer.Platform.Audio;

/// <summary>
/// The ears of the scene: 3D sources are heard from the first live listener's position and orientation.
/// Without one, every source is heard flat. The static members act on the whole output.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Scales every source that does not ignore it (0 to 1).</summary>
    public static float Volume
    {
        get => AudioSystem.Current.ListenerVolume;
        set => AudioSystem.Current.ListenerVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every source that does not ignore the listener's pause.</summary>
    public static bool Pause
    {
        get => AudioSystem.Current.ListenerPaused;
        set => AudioSystem.Current.ListenerPaused = value;
    }

    /// <summary>The last <c>samples.Length</c> samples of the whole output on a channel (0 left, 1 right).</summary>
    public static void GetOutputData(float[] samples, int channel) => AudioSystem.Current.GetOutputData(samples, channel);

    /// <summary>The spectrum of the whole output (see <see cref="Fft.Magnitudes"/>).</summary>
    public static void GetSpectrumData(float[] samples, int channel, FftWindow window) => AudioSystem.Current.GetSpectrumData(samples, channel, window);

    internal override void LiveEnable() => AudioSystem.Current.Add(this);

    internal override void LiveDisable() => AudioSystem.Current.Remove(this);
}
