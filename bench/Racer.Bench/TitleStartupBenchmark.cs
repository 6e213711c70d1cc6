using System.Globalization;

namespace Racer.Bench;

/// <summary>
/// Start-up to the title's first frame in the window, for a returning player (a data folder made by an untimed
/// run first) and for a new one (an empty data folder each run), beside the bare raylib window of the
/// <c>startup</c> benchmark, the three taken in turn so the machine's load falls on each alike. Process start to
/// exit, medians and minimums. Under Xvfb:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Racer.Bench -c Release -- title-startup [RUNS]
/// The target: the returning player's title within 0.35 s.
/// </summary>
public sealed class TitleStartupBenchmark : IBenchmark
{
    private const double Target = 0.35;

    public string Name => "title-startup";

    public string Description => "the title's first frame for a returning and a new player, beside a bare raylib window (needs a display)";

    public int Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 9;
        if (GameProcess.Find() is not { } game) return 2;
        var root = Path.Combine(Path.GetTempPath(), "racer-bench-title-" + Guid.NewGuid().ToString("N"));
        var returning = Path.Combine(root, "returning");
        string[] Title(string data) => ["--scene", "1", "--frames", "1", "--data-dir", data];
        var prepared = GameProcess.Time(game, Title(returning));
        if (!Directory.Exists(returning))
        {
            Console.Error.WriteLine($"the game did not start:{Environment.NewLine}{prepared.Output}");
            return 1;
        }
        var old = new List<double>();
        var fresh = new List<double>();
        var floor = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            old.Add(GameProcess.Time(game, Title(returning)).Wall);
            fresh.Add(GameProcess.Time(game, Title(Path.Combine(root, "new" + i.ToString(CultureInfo.InvariantCulture)))).Wall);
            floor.Add(GameProcess.Time(GameProcess.Self, ["startup", "--bare-window"]).Wall);
        }
        Directory.Delete(root, recursive: true);
        var (o, f, b) = (Median(old), Median(fresh), Median(floor));
        Console.WriteLine($"minimums: returning {old.Min():F3} s, new {fresh.Min():F3} s, floor {floor.Min():F3} s (of {runs} runs each)");
        Console.WriteLine($"title-startup returning {o:F3} s new {f:F3} s floor {b:F3} s ratio {o / b:F2} new ratio {f / b:F2} target {Target:F2} s ({o / Target:F2} of it)");
        return 0;
    }

    private static double Median(List<double> values) => values.Order().ToArray()[values.Count / 2];
}
