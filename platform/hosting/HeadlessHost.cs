using Racer.Platform.Timing;

namespace Racer.Platform.Hosting;

/// <summary>Runs the engine without a window, as fast as it can, stepping simulated time by the frame-rate target's period.</summary>
public sealed class HeadlessHost(HostOptions options)
{
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    /// <summary>Runs until quit or the frame limit; returns the process exit code.</summary>
    public int Run(Engine engine)
    {
        var frames = 0;
        while (!engine.QuitRequested && (options.MaxFrames is not { } max || frames < max))
        {
            var target = engine.Time.TargetFrameRate;
            engine.Step(target > 0 ? 1.0 / target : DefaultFrameSeconds);
            frames++;
        }
        engine.Shutdown();
        return 0;
    }
}
