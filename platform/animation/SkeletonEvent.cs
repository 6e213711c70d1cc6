namespace Racer.Platform.Animation;

/// <summary>A named event of a 2D skeletal animation at a time in seconds.</summary>
public readonly record struct SkeletonEvent(string Name, float Time, int Int, float Float, string? String);
