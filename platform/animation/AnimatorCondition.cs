namespace Racer.Platform.Animation;

/// <summary>One test of a transition on a parameter.</summary>
public readonly record struct AnimatorCondition(AnimatorParameter Parameter, AnimatorConditionMode Mode, float Threshold);
