namespace Racer.Platform.Tests.Rendering;

/// <summary>A fact that needs a display (run the tests under xvfb-run); skipped without one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "opens a window and DISPLAY is not set: include it by running the tests under xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test";
    }
}
