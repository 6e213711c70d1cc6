namespace Racer.Platform.Animation;

/// <summary>An event of a clip: the method named <see cref="Function"/> is called at <see cref="Time"/> (normalized).</summary>
public readonly record struct AnimationClipEvent(float Time, string Function, string? StringParameter, float FloatParameter, int IntParameter);
