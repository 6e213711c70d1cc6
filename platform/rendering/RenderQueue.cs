namespace Racer.Platform.Rendering;

/// <summary>Draw order of materials: lower queues draw first; from <see cref="Transparent"/> on they are sorted back to front.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int Transparent = 3000;
    public const int Overlay = 4000;

    internal static bool IsTransparent(int queue) => queue >= 2500;
}
