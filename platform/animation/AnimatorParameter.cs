namespace Racer.Platform.Animation;

/// <summary>A parameter of a controller, with the value an animator starts with (and returns to on rebind).</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
        Hash = Animator.StringToHash(name);
    }

    public string Name { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>The starting value: the float, the int, or 1 for a bool that starts true.</summary>
    public float DefaultValue { get; }

    public int Hash { get; }

    internal int Index { get; }
}
