/*
 * Runs bot races in a windowless engine and reports the wall time each simulated minute costs. Run
 * sets up the game's persistent objects and scenes, boots the first scene and lets HeadlessHost
 * drive the frames. The timing happens in a SceneLoaded handler: loading a map scene opens a
 * measurement, and the next scene load closes it into a row. The rows are printed once the host
 * returns.
 */
using System.Diagnostics;
using System.Globalization;
using Racer.Game.Bots;
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Platform.Hosting;
using Racer.Platform.Scenes;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Bench;

/// <summary>
/// A headless bot-against-bot run, as <c>--no-window --bot-vs-bot N</c> starts it: for every race, the game
/// time spent in the race scene against the wall time it took, as wall seconds per simulated race minute and
/// the ratio of simulated to wall time.
/// </summary>
public sealed class BotRaceBenchmark : IBenchmark
{
    public string Name => "bot-race";

    public string Description => "headless bot-against-bot races: [RACES] (default 3); wall time per simulated race minute";

    public int Run(string[] args)
    {
        var races = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        var engine = Engine.StartFresh(hasWindow: false);
        Prefs.Use(new MemoryKeyValueStore());
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        // Set only after the persistent objects are created, as the manager's Instance is needed
        // here.
        BotSimulationManager.Instance!.output = TextWriter.Null;
        GameSceneCatalog.Register(engine.Scenes, new TitleSettings(LaunchHeadless: true, NumberOfSimulationsToExecute: races));

        var rows = new List<(string Map, double Simulated, double Wall)>();
        // Never restarted: each race keeps its own start reading and subtracts it.
        var wall = Stopwatch.StartNew();
        var total = Stopwatch.StartNew();
        (string Map, double GameStart, double WallStart)? inRace = null;
        SceneManager.SceneLoaded += scene =>
        {
            // Closing comes before opening, so a map scene loaded straight after another ends one
            // race and starts the next in the same call.
            if (inRace is { } race)
            {
                rows.Add((race.Map, engine.Time.Time - race.GameStart, wall.Elapsed.TotalSeconds - race.WallStart));
                inRace = null;
            }
            if (scene.BuildIndex >= RaceScenes.FirstMapScene) inRace = (scene.Name, engine.Time.Time, wall.Elapsed.TotalSeconds);
        };
        engine.Scenes.Boot(GameSceneCatalog.FirstScene);
        var code = new HeadlessHost(new HostOptions { MaxFrames = 200_000 }).Run(engine);
        total.Stop();
        if (code != 0) return code;

        // For example, 120 s simulated in 0.8 s of wall time is 0.4 s per race minute, x150.
        foreach (var (map, simulated, spent) in rows)
            Console.WriteLine($"bot-race {map,-10} {simulated,7:F1} s simulated in {spent,6:F2} s wall: {spent / (simulated / 60.0),5:F2} s wall per race minute, x{simulated / spent:F0}");
        var sim = rows.Sum(r => r.Simulated);
        var spentAll = rows.Sum(r => r.Wall);
        if (rows.Count > 0)
            Console.WriteLine($"bot-race {rows.Count} races: {sim:F1} s simulated in {spentAll:F2} s wall ({total.Elapsed.TotalSeconds:F2} s with start-up and matchmaking): " +
                              $"{spentAll / (sim / 60.0):F2} s wall per simulated race minute, simulated/wall x{sim / spentAll:F0}");
        // A race still open when the host stops, say at the frame cap, leaves no row, so the count
        // falls short and the exit code is 1.
        return rows.Count == races ? 0 : 1;
    }
}
