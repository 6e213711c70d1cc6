using System.Diagnostics;
using System.Runtime;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Platform.Hosting;

/// <summary>
/// Runs the engine without a window, stepping simulated time by the frame-rate target's period: as
/// fast as it can, or in step with the real clock when <see cref="HostOptions.RealTime"/> is set.
/// </summary>
public sealed class HeadlessHost(HostOptions options)
{
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    /// <summary>The game time after which the run-time compilation profile is written.</summary>
    public const double JitProfileSeconds = 20.0;

    /// <summary>Runs until quit or the frame limit; returns the process exit code.</summary>
    public int Run(Engine engine)
    {
        // Nothing is heard or seen: sound is not mixed, effects keep only what logic reads and the UI is not laid out
        // each frame; clocks and events run as before.
        engine.GetService<AudioSystem>().MixWhenSilent = false;
        engine.GetService<RenderSystem>().SimulateLooks = false;
        engine.GetService<CanvasSystem>().LayoutEachFrame = false;
        var frames = 0;
        var clock = Stopwatch.StartNew();
        var due = 0.0;
        while (!engine.QuitRequested && (options.MaxFrames is not { } max || frames < max))
        {
            var target = engine.Time.TargetFrameRate;
            var period = target > 0 ? 1.0 / target : DefaultFrameSeconds;
            engine.Step(period);
            frames++;
            // By then the race is under way and the code it runs is compiled: the profile is written meanwhile.
            if (engine.Time.RealtimeSinceStartup >= JitProfileSeconds) _ = JitProfile.Finish();
            if (!options.RealTime) continue;
            due += period;
            var ahead = due - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            else if (ahead < -0.25) due = clock.Elapsed.TotalSeconds; // fell behind: do not race to catch up
        }
        Log.Info($"Headless run: {frames} frames, {engine.Time.RealtimeSinceStartup:F1} s of game time in {clock.Elapsed.TotalSeconds:F2} s; " +
                 $"{JitInfo.GetCompiledMethodCount(currentThread: true)} methods compiled on the main thread at run time.");
        engine.Shutdown();
        return 0;
    }
}
