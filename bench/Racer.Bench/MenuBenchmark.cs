using System.Diagnostics;
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Bench;

/// <summary>
/// The menu screens in a real window, each on its own after a warm-up: frame time (median, p99, worst), the main
/// thread's time in the UI's layout pass, and the share of frames that laid the UI out. The floor, in the same run:
/// the same window drawing only a cleared camera. The target: every frame under 11 ms (a third of a 30 fps frame).
/// Under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/Racer.Bench/bin/Release/net10.0/Racer.Bench.dll menus [--frames N] [--size WxH] [--screenshot-dir DIR] [SCENE...]
/// (SCENE: a build index, e.g. 18 for the card collection; by default the main menu, play modes, card, hero and emote
/// collections, the store and the career profile; --screenshot-dir writes each screen's last frame there as NAME_WxH.png). The last line reads "menus worst p99 P ms (SCENE) floor F target 11 ratio R".
/// </summary>
public sealed class MenuBenchmark : IBenchmark
{
    private const int Warmup = 90;
    private const double Target = 11.0;

    public string Name => "menus";

    public string Description => "the menu screens in a window: frame time and layout time of each beside a cleared window; target every frame under 11 ms (needs a display)";

    public int Run(string[] args)
    {
        var frames = 300;
        int width = 1280, height = 720;
        var scenes = new List<int>();
        string? shots = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot-dir" when i + 1 < args.Length: shots = args[++i]; break;
                case "--size" when i + 1 < args.Length: (width, height) = WindowSize.Parse(args[++i]); break;
                default:
                    if (!int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
                    {
                        Console.Error.WriteLine($"unknown argument '{args[i]}'");
                        return 2;
                    }
                    scenes.Add(index);
                    break;
            }
        }
        if (scenes.Count == 0)
            scenes.AddRange([(int)GameScenes.MainMenu, (int)GameScenes.PlayModes, (int)GameScenes.CardCollection, (int)GameScenes.HeroCollection,
                (int)GameScenes.EmoteCollection, (int)GameScenes.Store, (int)GameScenes.CareerProfile]);

        if (shots != null) Directory.CreateDirectory(shots);
        var floor = Measure(frames, width, height, null, null);
        if (floor == null) return 1;
        Console.WriteLine($"menus {width}x{height}: {frames} frames each after {Warmup} warm-up frames");
        Console.WriteLine($"  floor            median {floor.Value.Median:F2} ms, p99 {floor.Value.P99:F2} ms, main thread {floor.Value.Main:F2} ms a frame (a cleared window, nothing drawn)");
        var worst = (P99: 0.0, Scene: "");
        foreach (var index in scenes)
        {
            var m = Measure(frames, width, height, index, shots);
            if (m == null) return 1;
            var r = m.Value;
            Console.WriteLine($"  {r.Name,-16} median {r.Median:F2} ms, p99 {r.P99:F2} ms, worst {r.Worst:F2} ms; main thread {r.Main:F2} ms a frame, of it layout {r.Layout:F2} ms ({r.LaidOut:F2} passes a frame)");
            if (r.P99 > worst.P99) worst = (r.P99, r.Name);
        }
        Console.WriteLine($"  ratio            worst p99 {worst.P99 / floor.Value.Median:F2} x the floor, {worst.P99 / Target:F2} x the {Target:F0} ms target");
        Console.WriteLine($"menus worst p99 {worst.P99:F2} ms ({worst.Scene}) floor {floor.Value.Median:F2} target {Target:F0} ratio {worst.P99 / Target:F2}");
        return 0;
    }

    private static (string Name, double Median, double P99, double Worst, double Main, double Layout, double LaidOut)? Measure(int frames, int width, int height, int? scene, string? shots)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        Application.DataDirectory = Path.Combine(Path.GetTempPath(), "racer-bench-menus-" + Guid.NewGuid().ToString("N"));
        var name = "floor";
        if (scene is { } index)
        {
            Prefs.Use(new MemoryKeyValueStore());
            GameCoreBoot.CreatePersistentObjects();
            GameCatalogues.CreatePersistentObjects();
            GameSceneCatalog.Register(engine.Scenes, new TitleSettings());
            engine.Scenes.Boot(index);
            name = engine.Scenes.NameOf(index) ?? index.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
        }
        var times = new List<double>(frames);
        var layout = TimeSpan.Zero;
        long passesAtStart = 0;
        var mainAtStart = 0.0;
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        engine.AddPhaseHandler(EnginePhase.FrameStart, int.MinValue, () =>
        {
            engine.Time.TargetFrameRate = 0;
            var now = clock.Elapsed.TotalMilliseconds;
            var frame = engine.Time.FrameCount;
            if (frame == Warmup)
            {
                layout = CanvasSystem.Current.LayoutTime;
                passesAtStart = CanvasSystem.Current.LayoutPasses;
                mainAtStart = ThreadClock.Milliseconds;
            }
            if (frame > Warmup) times.Add(now - last);
            last = now;
        });
        var mainAtEnd = 0.0;
        engine.AddPhaseHandler(EnginePhase.EndOfFrame, int.MaxValue, () => mainAtEnd = ThreadClock.Milliseconds);
        var shot = shots == null ? null : Path.Combine(shots, $"{name}_{width}x{height}.png");
        var code = new WindowHost(new HostOptions { MaxFrames = frames + Warmup + 1, Width = width, Height = height, Title = "Menus", ScreenshotPath = shot }).Run(engine);
        if (code != 0) return null;
        var canvas = engine.GetService<CanvasSystem>();
        var sorted = times.Order().ToArray();
        if (sorted.Length == 0)
        {
            Console.Error.WriteLine($"no frame of {name} was drawn");
            return null;
        }
        var n = sorted.Length;
        var laidOut = (canvas.LayoutPasses - passesAtStart) / (double)n;
        return (name, FixedFloor.Percentile(sorted, 0.5), FixedFloor.Percentile(sorted, 0.99), sorted[^1], (mainAtEnd - mainAtStart) / n,
            (canvas.LayoutTime - layout).TotalMilliseconds / n, laidOut);
    }
}
