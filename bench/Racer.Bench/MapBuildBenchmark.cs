using System.Diagnostics;
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Bench;

/// <summary>
/// Building the race scenes headless, in one process: every race map's scene built in turn, round after round, the
/// scene's construction (the track, the referee, the HUD, objects waking) timed on its own. The first round pays what a
/// race start pays once a process (reading the files, the first use of the code); the later rounds show the build itself.
/// The floor, in the same run: as many bare objects, parented alike, made and woken in one construction scope. The heap
/// left after each round shows whether a scene left behind keeps what it built.
/// </summary>
public sealed class MapBuildBenchmark : IBenchmark
{
    public string Name => "map-build";

    public string Description => "every race map's scene built headless: [ROUNDS] (default 7); first build and later builds, beside bare objects";

    public int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 1 ? n : 7;
        var engine = Engine.StartFresh(hasWindow: false);
        Prefs.Use(new MemoryKeyValueStore());
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        GameSceneCatalog.Register(engine.Scenes, new TitleSettings(LaunchHeadless: true, NumberOfSimulationsToExecute: 1));
        var data = LevelData.Load();
        LevelManager.Instance.setLevelData(data);
        var maps = data.MultiplayerList.Where(m => !m.isTutorialMode() && !m.isTestMap() && RaceScenes.SceneIndexOf(m) != null).ToList();
        var client = Network.Client;
        client.OfflineMode = true;

        var times = maps.ToDictionary(m => m.circuitInfo.mapName, _ => new List<double>());
        var objects = new Dictionary<string, int>();
        var floors = new List<double>();
        var heaps = new List<long>();
        for (var round = 0; round < rounds; round++)
        {
            foreach (var map in maps)
            {
                var name = map.circuitInfo.mapName;
                if (client.InRoom) client.LeaveRoom();
                client.CreateRoom(null, new RoomOptions { MaxPlayers = 1, CustomRoomProperties = new PropertyTable { ["Map"] = name, ["Seed"] = 4242 } });
                LevelManager.Instance.setSelectedCircuit(map);
                var clock = Stopwatch.StartNew();
                engine.Scenes.Boot(RaceScenes.SceneIndexOf(map)!.Value);
                times[name].Add(clock.Elapsed.TotalMilliseconds);
                objects[name] = engine.World.Count;
                // One frame, as a race has: the scene's behaviours start.
                engine.Step(1.0 / 30.0);
            }
            floors.Add(Bare(engine, objects.Values.Max()));
            heaps.Add(GC.GetTotalMemory(forceFullCollection: true));
        }
        foreach (var map in maps)
        {
            var name = map.circuitInfo.mapName;
            var t = times[name];
            Console.WriteLine($"map-build {name,-10} {objects[name],5} objects: first {t[0],7:F1} ms, later median {Median(t.Skip(1)),6:F1} ms");
        }
        Console.WriteLine($"map-build heap after each round (MiB): {string.Join(" ", heaps.Select(h => (h / 1048576.0).ToString("F1", CultureInfo.InvariantCulture)))}");
        var first = Median(maps.Select(m => times[m.circuitInfo.mapName][0]));
        var later = Median(maps.SelectMany(m => times[m.circuitInfo.mapName].Skip(1)));
        var floor = Median(floors);
        Console.WriteLine($"map-build first {first:F1} ms later {later:F1} ms floor {floor:F1} ms ratio {later / floor:F2} " +
                          $"(medians over {maps.Count} maps, {rounds} rounds; the floor is {objects.Values.Max()} bare objects)");
        return 0;
    }

    /// <summary>Milliseconds to make <paramref name="count"/> bare objects, ten under each root, and wake them.</summary>
    private static double Bare(Engine engine, int count)
    {
        var made = new List<GameObject>();
        var clock = Stopwatch.StartNew();
        using (GameObject.Construct())
        {
            GameObject? root = null;
            for (var i = 0; i < count; i++)
            {
                var go = new GameObject("Bare");
                if (i % 10 == 0) root = go;
                else go.Transform.SetParent(root!.Transform, false);
                made.Add(go);
            }
        }
        var spent = clock.Elapsed.TotalMilliseconds;
        foreach (var go in made.Where(g => g.Transform.Parent == null)) EngineObject.DestroyImmediate(go);
        engine.World.Compact();
        return spent;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
