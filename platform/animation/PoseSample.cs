namespace Racer.Platform.Animation;

/// <summary>One clip that contributes to a pose: where it is in its pass (0..1) and with what weight.</summary>
public readonly record struct PoseSample(AnimationClip Clip, float Phase, float Weight);
