using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>
/// Procedural shake added on top of a virtual camera's pose. The profile gives the motion at gain
/// 1; <see cref="AmplitudeGain"/> scales its size and <see cref="FrequencyGain"/> its speed (both 0
/// by default: no shake).
/// </summary>
public sealed class CameraNoise
{
    public float AmplitudeGain { get; set; }

    public float FrequencyGain { get; set; }

    /// <summary>Metres along the camera's right, up and forward at gain 1.</summary>
    public Vector3 PositionAmplitude { get; set; } = new(0.25f, 0.25f, 0.1f);

    /// <summary>Degrees of pitch, yaw and roll at gain 1.</summary>
    public Vector3 RotationAmplitude { get; set; } = new(2f, 2f, 1f);

    /// <summary>Base frequency in hertz at gain 1.</summary>
    public float Frequency { get; set; } = 4f;

    internal float Time;
}
