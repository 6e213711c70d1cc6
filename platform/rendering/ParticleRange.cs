namespace Racer.Platform.Rendering;

/// <summary>A value drawn between two bounds for each particle (the same bounds: a constant).</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    public bool IsConstant => Min == Max;

    internal float Pick(ref uint rng) => Min + (Max - Min) * ParticleRandom.Next01(ref rng);
}
