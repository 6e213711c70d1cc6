namespace Racer.Platform.Tests.Rendering;

/// <summary>A fact that needs a display (run the tests under xvfb-run); skipped without one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = WindowTheoryAttribute.SkipWithoutDisplay;
    }
}
