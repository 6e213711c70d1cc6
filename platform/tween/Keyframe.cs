namespace Racer.Platform.Tween;

/// <summary>A point of an <see cref="AnimationCurve"/>: time, value and the slopes either side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
