using Racer.Platform.Objects;

namespace Racer.Platform.Animation;

/// <summary>
/// What a receiver of an animation event gets when its method takes one argument of this type.
/// Receivers may also take no argument.
/// </summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(AnimationClipEvent definition, AnimationClip clip, string? stateName, Component source)
    {
        FunctionName = definition.Function;
        Time = definition.Time;
        StringParameter = definition.StringParameter;
        FloatParameter = definition.FloatParameter;
        IntParameter = definition.IntParameter;
        Clip = clip;
        StateName = stateName;
        Source = source;
    }

    public string FunctionName { get; }

    /// <summary>The event's normalized time within its clip.</summary>
    public float Time { get; }

    public string? StringParameter { get; }

    public float FloatParameter { get; }

    public int IntParameter { get; }

    public AnimationClip Clip { get; }

    /// <summary>The animator state that played the clip; null for the clip player.</summary>
    public string? StateName { get; }

    /// <summary>The animator or clip player that sent it.</summary>
    public Component Source { get; }
}
