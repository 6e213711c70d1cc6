namespace Racer.Platform.Rendering;

/// <summary>A camera's part of its target, in fractions of the target's size, measured from the bottom-left corner.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);
}
