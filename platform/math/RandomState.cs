namespace Racer.Platform.Mathematics;

/// <summary>The full state of a <see cref="RandomGenerator"/>, to save and restore a sequence.</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);
