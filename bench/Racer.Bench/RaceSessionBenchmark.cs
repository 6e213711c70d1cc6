using System.Diagnostics;
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Multiplayer;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Scenes;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Bench;

/// <summary>
/// A windowed session of races in a row, as a player plays them: the main menu, a race against a bot, its results
/// (continued as a player would), the menu again. Each time the menu is back, the process's memory is printed (its
/// resident set, the anonymous part of it, and the collected .NET heap). The floor is the memory after the second race;
/// the figure, the memory at the end; the target, within 10 % of the floor. Frames are stepped uncapped at a fixed
/// 1/30 s, so a session runs faster than real time. Under Xvfb:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/Racer.Bench/bin/Release/net10.0/Racer.Bench.dll race-session [--races N] [--map NAME] [--size WxH]
/// The last line reads "race-session races N end E MiB floor F MiB ratio R" (resident set, MiB).
/// </summary>
public sealed class RaceSessionBenchmark : IBenchmark
{
    private const double Target = 1.10;

    public string Name => "race-session";

    public string Description => "a windowed session of races in a row (default 20): memory after each, the end beside the second race's (needs a display)";

    public int Run(string[] args)
    {
        var races = 20;
        var map = "Glacier";
        int width = 1280, height = 720;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--races" when i + 1 < args.Length: races = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--map" when i + 1 < args.Length: map = args[++i]; break;
                case "--size" when i + 1 < args.Length: (width, height) = WindowSize.Parse(args[++i]); break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'");
                    return 2;
            }
        }

        Application.DataDirectory = Path.Combine(Path.GetTempPath(), "racer-bench-session-" + Guid.NewGuid().ToString("N"));
        var engine = Engine.StartFresh(hasWindow: true);
        Prefs.Use(new MemoryKeyValueStore());
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        GameSceneCatalog.Register(engine.Scenes, new TitleSettings());

        var memory = new List<(double Rss, double Anon, double Heap)>();
        var clock = Stopwatch.StartNew();
        var done = 0;
        var atMenu = -1;
        var completedFor = -1;
        SceneManager.SceneLoaded += s =>
        {
            if (s.BuildIndex != (int)GameScenes.MainMenu) return;
            // Back from a race: measured once the menu has had a frame; the next race asked for before the menu starts it.
            if (DeveloperRace.HasStarted && DeveloperRace.HasResults) atMenu = 0;
            if (done + (atMenu == 0 ? 1 : 0) < races) DeveloperRace.Request(PlayMode.PlayAgainstOneBot, map, exitWhenBackAtMenu: false);
        };
        engine.AddPhaseHandler(EnginePhase.FrameStart, int.MinValue, () =>
        {
            engine.Time.TargetFrameRate = 0;
            if (atMenu >= 0 && ++atMenu == 2)
            {
                atMenu = -1;
                // Back at the menu after a race: what the process holds now.
                done++;
                memory.Add(Measure());
                var (rss, anon, heap) = memory[^1];
                Console.WriteLine($"race-session race {done,2}: resident {rss,7:F1} MiB, anonymous {anon,7:F1} MiB, .NET heap {heap,6:F1} MiB; " +
                                  $"on the GPU {Racer.Platform.Rendering.GpuCounts.Meshes} meshes, {Racer.Platform.Rendering.GpuCounts.Textures} textures, " +
                                  $"{Racer.Platform.Rendering.GpuCounts.RenderTextures} render textures; {clock.Elapsed.TotalSeconds,6:F0} s");
                if (done >= races) engine.RequestQuit();
            }
            // The results are up: continue as a player would, once they had a moment on screen.
            if (RaceSession.Current is { Status: RaceStatus.COMPLETED })
            {
                if (++completedFor == 150)
                    foreach (var results in EngineObject.FindObjectsOfType<ResultsHandler>()) results.OnClickContinue();
            }
            else completedFor = -1;
        });
        engine.Scenes.Boot(GameSceneCatalog.FirstScene);
        var code = new WindowHost(new HostOptions { FixedStep = 1.0 / 30.0, Width = width, Height = height, Title = "Race session" }).Run(engine);
        if (code != 0) return code;
        if (memory.Count < Math.Min(races, 3))
        {
            Console.Error.WriteLine($"the session ran {memory.Count} of {races} races");
            return 1;
        }
        var floor = memory[1];
        var end = memory[^1];
        Console.WriteLine($"race-session {memory.Count} races on {map}, {width}x{height}: resident after the second race {floor.Rss:F1} MiB, at the end {end.Rss:F1} MiB " +
                          $"(anonymous {floor.Anon:F1} -> {end.Anon:F1}, .NET heap {floor.Heap:F1} -> {end.Heap:F1}); ratio {end.Rss / floor.Rss:F3}, target {Target:F2}");
        Console.WriteLine($"race-session races {memory.Count} end {end.Rss:F1} MiB floor {floor.Rss:F1} MiB ratio {end.Rss / floor.Rss:F3}");
        return 0;
    }

    /// <summary>The resident set and its anonymous part (MiB, from /proc), and the .NET heap, after a full collection.</summary>
    private static (double Rss, double Anon, double Heap) Measure()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        // What the collector found dropped is freed on the GPU now rather than at the next frame.
        Racer.Platform.Rendering.GpuGarbage.Collect();
        var heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        double rss = 0, anon = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line) / 1024.0;
            else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kib(line) / 1024.0;
        }
        return (rss, anon, heap);
    }

    private static double Kib(string line) =>
        double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
}
