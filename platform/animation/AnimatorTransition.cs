namespace Racer.Platform.Animation;

/// <summary>
/// A way from one state (or from any state) to another. It is taken when all its conditions hold and,
/// with an exit time, when the source state's normalized time reaches it. Taking it consumes the
/// triggers it tests and cross-fades to the destination over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        Controller = controller;
        Source = source;
        Destination = destination;
    }

    public AnimatorController Controller { get; }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Cross-fade length in seconds (0 switches at once).</summary>
    public float Duration { get; set; }

    /// <summary>
    /// Normalized time of the source at which the transition may be taken, or null for none. On a looping
    /// source an exit time below 1 is met once in every pass.
    /// </summary>
    public float? ExitTime { get; set; }

    /// <summary>Normalized time at which the destination starts.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public bool IsFromAnyState => Source == null;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        var p = Controller.FindParameter(parameter)
                ?? throw new ArgumentException($"Controller '{Controller.Name}' has no parameter '{parameter}'.", nameof(parameter));
        var ok = p.Type switch
        {
            AnimatorParameterType.Trigger => mode == AnimatorConditionMode.If,
            AnimatorParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
            AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
        };
        if (!ok) throw new ArgumentException($"Condition '{mode}' does not apply to {p.Type} parameter '{p.Name}' of controller '{Controller.Name}'.", nameof(mode));
        _conditions.Add(new AnimatorCondition(p, mode, threshold));
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithOffset(float normalizedTime)
    {
        Offset = normalizedTime;
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "*"} -> {Destination.Name}";
}
