using System.Globalization;
using System.Text.RegularExpressions;

namespace Racer.Bench;

/// <summary>
/// The whole headless bot-against-bot process, as a player's machine runs it: the built game started with
/// <c>--no-window --bot-vs-bot 1</c> (or, with <c>--race MODE</c>, <c>--no-window --race MODE</c>: a developer race
/// through the menus), start-up and shut-down included; the game time it simulated against the wall time from process
/// start to exit. The floor, in the same run: this program started doing nothing, the cost of starting .NET at all.
/// The target: 150 times real time. The last line reads "bot-race-process xM real time ... floor F s ...; ratio R of the x150 target".
/// </summary>
public sealed partial class BotRaceProcessBenchmark : IBenchmark
{
    public string Name => "bot-race-process";

    public string Description => "the whole --no-window --bot-vs-bot 1 process (or --race MODE): [RUNS] (default 7) [--race MODE]; game time over wall time, beside a bare .NET start";

    private const double Target = 150.0;

    public int Run(string[] args)
    {
        if (args.Contains("--nothing")) return 0;
        var runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 7;
        var at = Array.IndexOf(args, "--race");
        var race = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        string[] launch = race == null ? ["--no-window", "--bot-vs-bot", "1"] : ["--no-window", "--race", race];
        if (GameProcess.Find() is not { } game) return 2;
        var data = Path.Combine(Path.GetTempPath(), "racer-bench-botrace-" + Guid.NewGuid().ToString("N"));
        var ratios = new List<double>();
        var floors = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var (wall, output) = GameProcess.Time(game, [.. launch, "--data-dir", data]);
            var m = SummaryLine().Match(output);
            if (!m.Success)
            {
                Console.Error.WriteLine("the run printed no headless summary:\n" + output);
                return 1;
            }
            var simulated = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            var map = MapLine().Match(output) is { Success: true } mm ? mm.Groups[1].Value : race == null ? "?" : "race " + race;
            ratios.Add(simulated / wall);
            floors.Add(GameProcess.Time(GameProcess.Self, [Name, "--nothing"]).Wall);
            Console.WriteLine($"bot-race-process run {i + 1}: {map,-10} {simulated,6:F1} s simulated in {wall:F2} s wall, x{simulated / wall:F0}");
        }
        Directory.Delete(data, recursive: true);
        var median = ratios.Order().ElementAt(runs / 2);
        var floor = floors.Order().ElementAt(runs / 2);
        Console.WriteLine($"bot-race-process{(race == null ? "" : " --race " + race)} x{median:F0} real time (runs x{ratios.Min():F0} to x{ratios.Max():F0}) floor {floor:F3} s bare .NET start; " +
                          $"ratio {median / Target:F2} of the x{Target:F0} target (medians of {runs} runs)");
        return 0;
    }

    [GeneratedRegex(@"Headless run: \d+ frames, ([0-9.]+) s of game time")]
    private static partial Regex SummaryLine();

    [GeneratedRegex(@"^bot 1 (\S+) ", RegexOptions.Multiline)]
    private static partial Regex MapLine();
}
