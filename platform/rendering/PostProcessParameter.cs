namespace Racer.Platform.Rendering;

/// <summary>One value of a post-processing stack effect's settings, and whether the profile sets it (else the default stands).</summary>
public sealed class PostProcessParameter<T>(T value)
{
    public T Value { get; set; } = value;

    public bool Overridden { get; set; }

    /// <summary>Sets the value and marks it as set by the profile.</summary>
    public void Override(T value)
    {
        Value = value;
        Overridden = true;
    }

    public static implicit operator T(PostProcessParameter<T> parameter) => parameter.Value;
}
