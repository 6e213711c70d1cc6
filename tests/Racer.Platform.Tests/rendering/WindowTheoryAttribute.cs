namespace Racer.Platform.Tests.Rendering;

/// <summary>A theory that needs a display (run the tests under xvfb-run); skipped without one.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = SkipWithoutDisplay;
    }

    /// <summary>Why a window test is skipped: there is no display; null when there is one.</summary>
    internal static string? SkipWithoutDisplay => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        ? "opens a window and DISPLAY is not set: include it by running the tests under xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test"
        : null;
}
