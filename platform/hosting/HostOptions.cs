namespace Racer.Platform.Hosting;

/// <summary>How a host runs the engine.</summary>
public sealed class HostOptions
{
    /// <summary>Quit after this many frames; null runs until asked to quit.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>With a window: write the last frame drawn to this PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Headless: keep each frame to the real clock instead of running as fast as possible, so a
    /// networked run keeps time with other processes and the room server.
    /// </summary>
    public bool RealTime { get; init; }

    /// <summary>
    /// With a window: step each frame by this many seconds instead of the real frame time, so what a
    /// frame shows does not hang on how fast the machine drew the ones before it.
    /// </summary>
    public double? FixedStep { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>
    /// With a window: the first window fits the screen it opens on (<see cref="WindowHost.FirstSize"/>), and
    /// the window is not made smaller than <see cref="WindowHost.MinWidth"/> x <see cref="WindowHost.MinHeight"/>.
    /// </summary>
    public bool FitScreen { get; init; }

    public string Title { get; init; } = Application.ProductName;
}
