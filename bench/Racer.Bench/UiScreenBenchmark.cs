/*
 * Runs the screen made by UiWidgetScreen in a window and prints its frame time, allocation and
 * quad figures. The widgets are built once after the engine starts; from then on an end-of-frame
 * handler gathers one sample per frame until WindowHost returns, and the statistics are worked out
 * from those lists.
 */
using System.Diagnostics;
using Racer.Platform.Hosting;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Bench;

/// <summary>Opens a window with every UI widget, measures the frame time and the UI's quads, and can capture the screen.</summary>
public sealed class UiScreenBenchmark : IBenchmark
{
    public string Name => "ui-screen";

    public string Description => "the widget test screen in a window: frame times and quads [--frames N] [--screenshot PATH] [--size WxH]";

    public int Run(string[] args)
    {
        var frames = 240;
        string? shot = null;
        int width = 1280, height = 720;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); break;
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                case "--size" when i + 1 < args.Length: (width, height) = WindowSize.Parse(args[++i]); break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'");
                    return 2;
            }
        }
        var engine = Engine.StartFresh(hasWindow: true);
        UiWidgetScreen.Build();
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        var quads = 0;
        var allocated = new List<long>();
        // Taken after the widgets are built, so their construction is not charged to the first
        // frame. The counter covers this thread only.
        var lastBytes = GC.GetAllocatedBytesForCurrentThread();
        using (engine.AddPhaseHandler(EnginePhase.EndOfFrame, 0, () =>
        {
            times.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            allocated.Add(bytes - lastBytes);
            lastBytes = bytes;
            // Overwritten each frame, so the printed count is the last frame's.
            quads = CanvasSystem.Current.LastQuadCount;
        }))
        {
            var code = new WindowHost(new HostOptions { MaxFrames = frames, ScreenshotPath = shot, Width = width, Height = height, Title = "UI widgets" }).Run(engine);
            if (code != 0) return code;
        }
        // The first frames hold start-up work, so up to 30 are dropped: the default 240 leave 210.
        var steady = times.Skip(Math.Min(30, times.Count / 4)).OrderBy(t => t).ToList();
        if (steady.Count == 0) return 1;
        var median = steady[steady.Count / 2];
        // Nearest-rank percentile: for 210 samples, 207.9 rounds up to 208, giving index 207, the
        // third slowest frame.
        var p99 = steady[(int)Math.Min(steady.Count - 1, Math.Ceiling(steady.Count * 0.99) - 1)];
        var bytes = allocated.Skip(Math.Min(30, allocated.Count / 4)).OrderBy(b => b).ToList();
        Console.WriteLine($"ui-screen {width}x{height}: {steady.Count} frames, median {median:F2} ms, p99 {p99:F2} ms, {1000 / median:F0} fps, {quads} UI quads per frame, median {bytes[bytes.Count / 2]} bytes allocated per frame");
        return 0;
    }
}
