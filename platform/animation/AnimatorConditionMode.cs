namespace Racer.Platform.Animation;

public enum AnimatorConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    /// <summary>An int equals the threshold.</summary>
    Equals,
    NotEqual,
}
