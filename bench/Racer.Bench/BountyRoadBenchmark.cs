/*
 * Compares the frame times of the bounty road scene with those of a window that only clears
 * itself. Run reads the options, then calls Measure twice, first with a builder that makes a lone
 * camera and then with one that boots the game scene, and prints both results and their
 * difference. Measure starts a fresh engine before it calls the builder, which is why the road's
 * builder can take its engine from Engine.Current. It then adds its own phase handlers, for frame
 * times and draw counts, and hands the engine to WindowHost.
 */
using System.Diagnostics;
using System.Globalization;
using Racer.Game.BountyRoad;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Scenes;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Scenes;
using Racer.Platform.Storage;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Bench;

/// <summary>
/// Frame time of the bounty road in a real window, the player standing at the given points (no intro
/// flight), beside the floor: the same window drawing only a cleared camera. Run under Xvfb:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Racer.Bench -c Release -- bounty-road [--frames N] [--points CP] [--size WxH] [--screenshot PATH] [--claim]
/// (--claim taps the first claimable reward, to capture the flight and the claim popup; its figures are not the bench's).
/// </summary>
public sealed class BountyRoadBenchmark : IBenchmark
{
    /// <summary>
    /// Frames left out of the figures at the start of each measurement; the --claim tap comes
    /// halfway through them.
    /// </summary>
    private const int Warmup = 60;

    public string Name => "bounty-road";

    public string Description => "the bounty road in a window: median and p99 frame time beside an empty frame [--frames N] [--points CP] [--size WxH] [--screenshot PATH] [--claim]";

    public int Run(string[] args)
    {
        var frames = 600;
        var points = 3500;
        int width = 1280, height = 720;
        string? shot = null;
        var claim = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Options with a value advance i past it. One given last, without its value, fails
                // the guard, falls to the default case and ends the run with code 2.
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--points" when i + 1 < args.Length: points = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                case "--claim": claim = true; break;
                case "--size" when i + 1 < args.Length: (width, height) = WindowSize.Parse(args[++i]); break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'");
                    return 2;
            }
        }

        // Gets no screenshot path, so only the road run writes the picture.
        var floor = Measure(frames, width, height, null, static () =>
        {
            var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            return 0;
        });
        var road = Measure(frames, width, height, shot, () =>
        {
            var engine = Engine.Current;
            Prefs.Use(new MemoryKeyValueStore());
            GameCoreBoot.CreatePersistentObjects();
            GameCatalogues.CreatePersistentObjects();
            // The scene loads the records; the road reads the points on its first frame.
            SceneManager.SceneLoaded += _ =>
            {
                // Runs on every scene load and does nothing while there is no player profile.
                if (GameManager.Instance.playerProfile is not { } profile) return;
                // Takes the last sector whose requirement the points meet, which relies on the
                // list rising by points. With requirements of 0, 1000, 3000 and 5000, for
                // instance, 3500 points pick the third. No match, or no manager, gives Tutorial.
                var league = LeagueManager.Instance?.getSectorDataList().LastOrDefault(l => l.pointsRequired <= points)?.league ?? League.Tutorial;
                // The current and last-visited values are set alike, here and for the league
                // below, so the road finds no progress since the last visit to play out.
                profile.competitivePoints = profile.competitivePointsWhenLastVisitedSagaMap = points;
                profile.maxCPSinceLastVisitedSagaMap = 0;
                profile.currentLeague = profile.leagueWhenLastVisitedSagaMapa = league;
                GameManager.Instance.playerStatistics?.setStatisticData(StatisticDataType.HIGHEST_COMPETITIVE_POINTS, points);
                profile.cpForRewardWhenLastVisitedSagaMap = points;
            };
            GameSceneCatalog.Register(engine.Scenes, new TitleSettings());
            // Boot comes after the handler is attached and the scenes are registered, so that this
            // first load also sets the points.
            engine.Scenes.Boot(BountyRoadScene.Index);
            // Taps the first claimable reward once the road has settled: the flight to it, then the claim popup.
            if (claim)
            {
                engine.AddPhaseHandler(EnginePhase.AfterUpdate, 0, () =>
                {
                    // An exact match on frame 30 makes the tap happen once, before measuring
                    // starts.
                    if (engine.Time.FrameCount != Warmup / 2) return;
                    var dot = EngineObject.FindObjectsOfType<SagaMapDot>().FirstOrDefault(d => d._canRewardBeClaimed && d._rewardPanel != null);
                    if (dot != null) EventSystem.SendPointerClick(dot._rewardPanel!);
                    else Console.Error.WriteLine("no reward to claim on the road");
                });
            }
            return 0;
        });
        if (floor == null || road == null) return 1;
        Console.WriteLine($"bounty-road {width}x{height} at {points} points: {road.Value.Count} frames measured after {Warmup} warm-up frames");
        Console.WriteLine($"  road             median {road.Value.Median:F2} ms, p99 {road.Value.P99:F2} ms, {road.Value.DrawCalls:F0} draw calls ({road.Value.Instanced:F0} instanced)");
        Console.WriteLine($"  floor            median {floor.Value.Median:F2} ms, p99 {floor.Value.P99:F2} ms (a cleared window, nothing drawn)");
        // Differences between the two runs' own medians and p99s, not percentiles of a
        // frame-by-frame difference: 6.0 ms against 2.5 ms gives 3.5 ms.
        Console.WriteLine($"  road's own cost  median {road.Value.Median - floor.Value.Median:F2} ms, p99 {road.Value.P99 - floor.Value.P99:F2} ms");
        return 0;
    }

    /// <summary>
    /// Returns null when the host ends with a non-zero code or no frame is left after the warm-up;
    /// Run then exits with 1.
    /// </summary>
    private static (int Count, double Median, double P99, double DrawCalls, double Instanced)? Measure(int frames, int width, int height, string? shot, Func<int> build)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        build();
        var times = new List<double>(frames + Warmup);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        long drawCalls = 0, instanced = 0, counted = 0;
        // Times the gap from one frame start to the next, so all work and waiting in between
        // counts. The first frame has no earlier start to subtract and only sets last.
        engine.AddPhaseHandler(EnginePhase.FrameStart, int.MinValue, () =>
        {
            var now = clock.Elapsed.TotalMilliseconds;
            if (engine.Time.FrameCount > 1) times.Add(now - last);
            last = now;
        });
        engine.AddPhaseHandler(EnginePhase.Draw, int.MaxValue - 1, () =>
        {
            // Counters are summed only past the warm-up, and counted holds the number of draws
            // that the averages divide by.
            if (engine.Time.FrameCount <= Warmup) return;
            var s = RenderSystem.Current.Stats;
            counted++;
            drawCalls += s.DrawCalls;
            instanced += s.InstancedBatches;
        });
        // The extra frame is there because N gaps need N + 1 starts: 661 frames give 660 gaps, of
        // which 60 are skipped and 600 measured.
        var code = new WindowHost(new HostOptions { MaxFrames = frames + Warmup + 1, ScreenshotPath = shot, Width = width, Height = height, Title = "Bounty road" }).Run(engine);
        if (code != 0) return null;
        // Skip has to come before the sort; after it, the 60 fastest frames would be dropped
        // instead of the first 60.
        var measured = times.Skip(Warmup).OrderBy(t => t).ToArray();
        if (measured.Length == 0)
        {
            Console.Error.WriteLine("no frame was drawn");
            return null;
        }
        // Nearest-rank percentile on the sorted times: for 600 frames the rank is 594, index 593.
        // Min keeps the index inside the array.
        var p99 = measured[Math.Min(measured.Length - 1, (int)Math.Ceiling(measured.Length * 0.99) - 1)];
        // The median is the upper middle one for an even count, index 300 of 600. Max keeps the
        // averages from dividing by zero when no draw was counted.
        return (measured.Length, measured[measured.Length / 2], p99, drawCalls / (double)Math.Max(1, counted), instanced / (double)Math.Max(1, counted));
    }
}
