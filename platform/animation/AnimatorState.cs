namespace Racer.Platform.Animation;

/// <summary>A state of a controller: the clip it plays and how fast.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(AnimatorController controller, string name, AnimationClip clip, int index)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
        Index = index;
        Hash = Animator.StringToHash(name);
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    public int Hash { get; }

    public AnimationClip Clip { get; }

    /// <summary>Playback speed of the state (1 plays the clip in its length).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; set; }

    public string Tag { get; set; } = "";

    internal int Index { get; }

    internal List<AnimatorTransition> Transitions { get; } = [];

    internal int SpeedParameterIndex { get; set; } = -1;

    public IReadOnlyList<AnimatorTransition> OutgoingTransitions => Transitions;

    public override string ToString() => $"{Name} [{Clip.Name}]";
}
