using System.Diagnostics;
using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Multiplayer;
using Racer.Game.Race;
using Racer.Game.Scenes;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Scenes;
using Racer.Platform.Storage;
using Racer.Platform.Timing;
using Raylib_cs;

namespace Racer.Bench;

/// <summary>
/// A real race in the window, uncapped: the game started as a player would start a race against a bot on a
/// map (the HUD, the runners and their bots, the map's fog and screen effects), frame cost measured once the
/// race scene has settled. The floor, in the same run: a second window where raw Raylib-cs draws one fixed scene
/// of a race's size with one plain lit shader (<see cref="FixedFloor"/>), the same every run.
/// Under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Racer.Bench -c Release -- race [--map NAME] [--mode N [--no-zombies]] [--frames N] [--capture PATH [--capture-frame N]] [--cards] [--effects]
/// (--mode 14: four runners online, through a room server started in this process, the other three seats taken by bots)
/// (--capture writes a frame of the countdown, the same view in every run, or the race's frame N, e.g. one with the effects on; --cards has the person play an object or
/// opponent card every 45 frames from a little before the measure, so the placed objects are in the frames; --effects holds the
/// speed blur and a vignette on the person's screen while measured, the two screen effects a race lays on). The last line reads
/// "race median M p99 P floor F ratio R p99 ratio Q" in milliseconds and times the floor (targets: 2 and 4).
/// </summary>
public sealed class RaceBenchmark : IBenchmark
{
    private const int SettleFrames = 240;
    private const int CountdownFrame = 45;

    public string Name => "race";

    public string Description => "a race against a bot in the window, uncapped: median and p99 frame cost beside a raw Raylib-cs floor (needs a display)";

    public int Run(string[] args)
    {
        var map = Value(args, "--map") ?? "Glacier";
        var frames = Value(args, "--frames") is { } f ? int.Parse(f, CultureInfo.InvariantCulture) : 600;
        var capture = Value(args, "--capture");
        var captureFrame = Value(args, "--capture-frame") is { } cf ? int.Parse(cf, CultureInfo.InvariantCulture) : CountdownFrame;
        var cards = args.Contains("--cards");
        var effects = args.Contains("--effects");
        CardName[] played = [CardName.Fire_wall, CardName.Sentry, CardName.Trip_Mine, CardName.Lightning, CardName.Force_Field, CardName.Zappomatic,
            CardName.Smoke_Bomb, CardName.Homing_Missile, CardName.Grenade, CardName.Quantum_Rift, CardName.Shockwave, CardName.Freeze, CardName.Stasis];
        var next = 0;
        var mode = Value(args, "--mode") is { } m ? (PlayMode)int.Parse(m, CultureInfo.InvariantCulture) : PlayMode.PlayAgainstOneBot;

        Application.DataDirectory = Path.Combine(Path.GetTempPath(), "racer-bench-race-" + Guid.NewGuid().ToString("N"));
        // Four runners online: a room server in this process on a free port, the three other seats filled with bots.
        using var server = mode == PlayMode.FourPlayersFreeForAll ? new Racer.RoomServer.RelayServer(new Racer.RoomServer.ServerOptions { Port = 0 }) : null;
        server?.Start();
        var engine = Engine.StartFresh(hasWindow: true);
        if (server != null)
        {
            Racer.Platform.Net.Network.Client.Settings.Host = "127.0.0.1";
            Racer.Platform.Net.Network.Client.Settings.Port = server.Port;
        }
        Prefs.Use(new MemoryKeyValueStore());
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        GameSceneCatalog.Register(engine.Scenes, new TitleSettings());
        // A co-operative race without its zombies (waves still count): beside a run with them, what the creatures cost.
        var noZombies = args.Contains("--no-zombies");
        DeveloperRace.Request(mode, map, exitWhenBackAtMenu: true);

        var times = new List<double>(frames);
        TimeSpan cpuStart = default, cpuEnd = default;
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var raceFrame = -1;
        var scene = "";
        long drawCalls = 0, visible = 0, passes = 0, cameras = 0;
        int zombies = 0, waves = 0;
        SceneManager.SceneLoaded += s =>
        {
            if (s.BuildIndex >= RaceScenes.FirstMapScene && raceFrame < 0)
            {
                if (noZombies) PlayerDataManager.Instance?.playerDebugConfiguration.setDebugInfoType(DebugInfoType.DONT_SPAWN_ZOMBIES);
                raceFrame = 0;
                scene = s.Name;
            }
        };
        // Where a frame's wall time goes: the game's logic, the scene's drawing up to the last draw, and the frame's
        // end (the driver finishing its pixels and putting them on the screen).
        double drawStart = 0, drawEnd = 0;
        List<double> logic = [], drawing = [], present = [];
        engine.AddPhaseHandler(EnginePhase.FrameStart, int.MinValue, () =>
        {
            engine.Time.TargetFrameRate = 0;
            // The co-op race's creatures, looked at now and then, before the clock is read: outside the measured frames.
            if (raceFrame > SettleFrames && raceFrame % 30 == 0)
            {
                zombies = Math.Max(zombies, EngineObject.FindObjectsOfType<Racer.Game.Creatures.ZombieController>().Length);
                if (CoopWaveGenerator.Instance != null) waves = CoopWaveGenerator.numberOfWavesTriggered;
            }
            var now = clock.Elapsed.TotalMilliseconds;
            if (raceFrame > SettleFrames && drawEnd > 0)
            {
                logic.Add(drawStart - last);
                drawing.Add(drawEnd - drawStart);
                present.Add(now - drawEnd);
            }
            if (raceFrame == SettleFrames + 1) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            if (raceFrame > SettleFrames) times.Add(now - last);
            last = now;
            if (raceFrame >= 0) raceFrame++;
            if (cards && raceFrame > SettleFrames - 120 && raceFrame % 45 == 0 && RaceSession.Current.LocalRunner?.playerControl is { } runner)
                CardHandler.Instance?.activateCard(runner, played[next++ % played.Length], "Bench", 3);
            // Held every frame: a hit or a death in the race would tween the vignette away.
            if (effects && raceFrame > SettleFrames - 60 && RaceSession.Current.ScreenEffects is { } screen)
            {
                screen.ControlMotionBlur(true);
                screen.ControlVignette(0.45f, 0f);
            }
            if (times.Count >= frames && cpuEnd == TimeSpan.Zero)
            {
                cpuEnd = Process.GetCurrentProcess().TotalProcessorTime;
                engine.RequestQuit();
            }
        });
        engine.AddPhaseHandler(EnginePhase.Draw, int.MinValue + 1, () => drawStart = clock.Elapsed.TotalMilliseconds);
        engine.AddPhaseHandler(EnginePhase.Draw, int.MaxValue - 1, () =>
        {
            drawEnd = clock.Elapsed.TotalMilliseconds;
            if (raceFrame == captureFrame && capture != null) ScreenCapture.CaptureScreenshot(capture);
            if (raceFrame <= SettleFrames) return;
            var s = RenderSystem.Current.Stats;
            drawCalls += s.DrawCalls;
            visible += s.VisibleRenderers;
            passes += s.ScreenPasses;
            cameras += s.Cameras;
        });
        engine.Scenes.Boot(GameSceneCatalog.FirstScene);
        var code = new WindowHost(new HostOptions { MaxFrames = 20_000 }).Run(engine);
        if (code != 0) return code;
        if (times.Count < frames)
        {
            Console.Error.WriteLine($"the race did not run long enough: {times.Count} of {frames} frames measured");
            return 1;
        }

        var sorted = times.Order().ToArray();
        var median = Percentile(sorted, 0.5);
        var p99 = Percentile(sorted, 0.99);
        var n = (double)times.Count;
        Console.WriteLine($"race on {scene} ({mode}): {times.Count} frames after {SettleFrames} settling frames, 1280x720, uncapped{(cards ? $", {next} cards played" : "")}{(effects ? ", speed blur and vignette on" : "")}");
        if (mode is PlayMode.PlayCoopWithOneBot or PlayMode.PlayCoopWithOnePlayer)
            Console.WriteLine($"  creatures        {waves} waves, up to {zombies} zombies at once while measured");
        Console.WriteLine($"  frame cost       median {median:F2} ms, p99 {p99:F2} ms, worst {sorted[^1]:F2} ms");
        Console.WriteLine($"  frame split      medians: logic {Percentile(logic.Order().ToArray(), 0.5):F2} ms, drawing {Percentile(drawing.Order().ToArray(), 0.5):F2} ms, end of frame {Percentile(present.Order().ToArray(), 0.5):F2} ms");
        // The work a frame costs, summed over the driver's drawing threads: steadier than wall time on a busy machine.
        var cpu = (cpuEnd - cpuStart).TotalMilliseconds / (times.Count - 1);
        Console.WriteLine($"  per frame        {drawCalls / n:F0} draw calls, {visible / n:F0} renderers drawn, {passes / n:F0} screen passes, {cameras / n:F0} cameras");

        var (floor, floorP99, floorCpu) = FixedFloor.Measure(frames);
        var (meshes, triangles) = FixedFloor.Counts;
        Console.WriteLine($"  floor            {FixedFloor.Description}: {meshes} meshes, {triangles} triangles; median {floor:F2} ms, p99 {floorP99:F2} ms");
        Console.WriteLine($"  processor time   {cpu:F1} ms a frame, floor {floorCpu:F1} ms (all threads)");
        Console.WriteLine($"  ratio            median {median / floor:F2} x the floor (target 2), p99 {p99 / floor:F2} x (target 4), processor time {cpu / floorCpu:F2} x");
        Console.WriteLine($"race median {median:F2} p99 {p99:F2} floor {floor:F2} ratio {median / floor:F2} p99 ratio {p99 / floor:F2}");
        return 0;
    }

    private static double Percentile(double[] sorted, double p) => FixedFloor.Percentile(sorted, p);

    private static string? Value(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
