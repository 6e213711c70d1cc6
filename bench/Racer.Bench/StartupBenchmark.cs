using System.Globalization;
using Raylib_cs;

namespace Racer.Bench;

/// <summary>
/// Start-up to the title's first frame in the window: the built game started as a player starts it, at the
/// title scene, for one frame (process start to exit, so shut-down is counted too). The floor, in the same run:
/// this program opening a raylib window and drawing one frame. Under Xvfb:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Racer.Bench -c Release -- startup [RUNS]
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    public string Name => "startup";

    public string Description => "process start to the title's first frame in the window, beside a bare raylib window (needs a display)";

    public int Run(string[] args)
    {
        if (args.Contains("--bare-window"))
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(1280, 720, "floor");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            Raylib.CloseWindow();
            return 0;
        }
        var runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 7;
        if (GameProcess.Find() is not { } game) return 2;
        var data = Path.Combine(Path.GetTempPath(), "racer-bench-startup-" + Guid.NewGuid().ToString("N"));
        var title = new List<double>();
        var floor = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            title.Add(GameProcess.Time(game, ["--scene", "1", "--frames", "1", "--data-dir", data]).Wall);
            floor.Add(GameProcess.Time(GameProcess.Self, ["startup", "--bare-window"]).Wall);
        }
        Directory.Delete(data, recursive: true);
        var t = title.Order().ToArray()[runs / 2];
        var f = floor.Order().ToArray()[runs / 2];
        Console.WriteLine($"startup title first frame {t:F3} s floor {f:F3} s ratio {t / f:F2} (medians of {runs} runs)");
        return 0;
    }
}
