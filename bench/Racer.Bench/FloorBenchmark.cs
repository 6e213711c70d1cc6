namespace Racer.Bench;

/// <summary>
/// The window benchmarks' floor on its own: <see cref="FixedFloor"/> drawn uncapped. Under Xvfb:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/Racer.Bench/bin/Release/net10.0/Racer.Bench.dll floor [--frames N] [--screenshot PATH]
/// </summary>
public sealed class FloorBenchmark : IBenchmark
{
    public string Name => "floor";

    public string Description => "the fixed floor of the window benchmarks on its own: median and p99 frame time, processor time (needs a display)";

    public int Run(string[] args)
    {
        var i = Array.IndexOf(args, "--frames");
        var frames = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0 ? n : 600;
        var s = Array.IndexOf(args, "--screenshot");
        var (median, p99, cpu) = FixedFloor.Measure(frames, screenshot: s >= 0 && s + 1 < args.Length ? args[s + 1] : null);
        var (meshes, triangles) = FixedFloor.Counts;
        Console.WriteLine($"floor: {FixedFloor.Description}, 1280x720, {frames} frames");
        Console.WriteLine($"floor median {median:F2} p99 {p99:F2} cpu {cpu:F1} meshes {meshes} triangles {triangles}");
        return 0;
    }
}
