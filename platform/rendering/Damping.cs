using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>Frame-rate independent smoothing: a damping time of t seconds covers 99% of a fixed distance in t seconds.</summary>
public static class Damping
{
    private const float LogHundred = 4.6051702f;

    /// <summary>The part of the remaining distance covered in <paramref name="deltaTime"/>; 1 when the damping time is 0.</summary>
    public static float Factor(float dampTime, float deltaTime)
    {
        if (dampTime <= 0f) return 1f;
        if (deltaTime <= 0f) return 0f;
        return 1f - MathF.Exp(-LogHundred / dampTime * deltaTime);
    }

    public static float Damp(float remaining, float dampTime, float deltaTime) => remaining * Factor(dampTime, deltaTime);

    public static Vector3 Damp(Vector3 remaining, Vector3 dampTimes, float deltaTime) => new(
        remaining.X * Factor(dampTimes.X, deltaTime),
        remaining.Y * Factor(dampTimes.Y, deltaTime),
        remaining.Z * Factor(dampTimes.Z, deltaTime));
}
