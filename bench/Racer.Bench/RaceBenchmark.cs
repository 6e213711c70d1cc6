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
/// race scene has settled. The floor, in the same run: a second window where raw Raylib-cs draws the meshes
/// the race drew in its last measured frame with one plain lit-and-fog shader, from the same camera.
/// Under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Racer.Bench -c Release -- race [--map NAME] [--mode N [--no-zombies]] [--frames N] [--capture PATH] [--cards] [--effects]
/// (--mode 14: four runners online, through a room server started in this process, the other three seats taken by bots)
/// (--capture writes a frame of the countdown, the same view in every run; --cards has the person play an object or
/// opponent card every 45 frames from a little before the measure, so the placed objects are in the frames; --effects holds the
/// speed blur and a vignette on the person's screen while measured, the two screen effects a race lays on). The last line reads
/// "race median M p99 P floor F" in milliseconds.
/// </summary>
public sealed class RaceBenchmark : IBenchmark
{
    private const int SettleFrames = 240;
    private const int CaptureFrame = 45;
    private const int FloorWarmup = 60;

    public string Name => "race";

    public string Description => "a race against a bot in the window, uncapped: median and p99 frame cost beside a raw Raylib-cs floor (needs a display)";

    private sealed record Drawn(Racer.Platform.Rendering.Mesh Mesh, Matrix4x4 World, Racer.Platform.Rendering.Color Color);

    public int Run(string[] args)
    {
        var map = Value(args, "--map") ?? "Glacier";
        var frames = Value(args, "--frames") is { } f ? int.Parse(f, CultureInfo.InvariantCulture) : 600;
        var capture = Value(args, "--capture");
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
        List<Drawn> geometry = [];
        (Vector3 Position, Vector3 Target, Vector3 Up, float Fov, float Far) view = default;
        long drawCalls = 0, visible = 0, passes = 0;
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
        engine.AddPhaseHandler(EnginePhase.Draw, int.MaxValue - 1, () =>
        {
            if (raceFrame == CaptureFrame && capture != null) ScreenCapture.CaptureScreenshot(capture);
            if (raceFrame <= SettleFrames) return;
            var s = RenderSystem.Current.Stats;
            drawCalls += s.DrawCalls;
            visible += s.VisibleRenderers;
            passes += s.ScreenPasses;
            if (times.Count == frames - 1) (geometry, view) = Snapshot();
        });
        engine.Scenes.Boot(GameSceneCatalog.FirstScene);
        var code = new WindowHost(new HostOptions { MaxFrames = 20_000 }).Run(engine);
        if (code != 0) return code;
        if (times.Count < frames || geometry.Count == 0)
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
        // The work a frame costs, summed over the driver's drawing threads: steadier than wall time on a busy machine.
        var cpu = (cpuEnd - cpuStart).TotalMilliseconds / (times.Count - 1);
        Console.WriteLine($"  per frame        {drawCalls / n:F0} draw calls, {visible / n:F0} renderers drawn, {passes / n:F0} screen passes");

        var (floor, floorCpu) = Floor(geometry, view, frames);
        Console.WriteLine($"  floor            {geometry.Count} meshes, {geometry.Sum(g => g.Mesh.Triangles.Length / 3)} triangles, one plain lit-and-fog shader: median {floor:F2} ms");
        Console.WriteLine($"  processor time   {cpu:F1} ms a frame, floor {floorCpu:F1} ms (all threads)");
        Console.WriteLine($"  ratio            median {median / floor:F2} x the floor");
        Console.WriteLine($"race median {median:F2} p99 {p99:F2} floor {floor:F2}");
        return 0;
    }

    /// <summary>The meshes drawn this frame with their world matrices and colours, and the main camera's view.</summary>
    private static (List<Drawn>, (Vector3, Vector3, Vector3, float, float)) Snapshot()
    {
        var drawn = new List<Drawn>();
        foreach (var r in RenderSystem.Current.Renderers)
        {
            if (r is not MeshRenderer m || !r.IsVisible) continue;
            drawn.Add(new Drawn(m.Mesh, m.Transform.LocalToWorldMatrix, m.Material.Color));
        }
        var cam = Camera.Main;
        var t = cam!.Transform;
        return (drawn, (t.Position, t.Position + t.Forward, t.Up, cam.FieldOfView, cam.FarClip));
    }

    /// <summary>Median frame cost of raw Raylib-cs drawing <paramref name="geometry"/> with one lit-and-fog shader, uncapped.</summary>
    private static (double Median, double Cpu) Floor(List<Drawn> geometry, (Vector3 Position, Vector3 Target, Vector3 Up, float Fov, float Far) view, int frames)
    {
        Raylib.InitWindow(1280, 720, "floor");
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(FallbackShader.Vertex, FallbackShader.Fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var meshes = new Dictionary<Racer.Platform.Rendering.Mesh, Raylib_cs.Mesh>();
        foreach (var g in geometry)
            if (!meshes.ContainsKey(g.Mesh)) meshes[g.Mesh] = Upload(g.Mesh);
        var color = Raylib.GetShaderLocation(shader, "_Color");
        var st = Raylib.GetShaderLocation(shader, "_MainTex_ST");
        Raylib.SetShaderValue(shader, st, new Vector4(1f, 1f, 0f, 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "u_alphaClip"), -1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "u_sunDir"), Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "u_sunColor"), new Vector3(1f, 0.95f, 0.9f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "u_ambientEquator"), new Vector3(0.4f, 0.42f, 0.45f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "u_fogColor"), new Vector4(0.8f, 0.85f, 0.9f, 1f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "u_fogParams"), new Vector4(1f, 20f, view.Far, 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "u_viewPos"), view.Position, ShaderUniformDataType.Vec3);
        var camera = new Camera3D(view.Position, view.Target, view.Up, view.Fov, CameraProjection.Perspective);
        var times = new List<double>();
        var cpuStart = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < frames + FloorWarmup; frame++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(200, 210, 225, 255));
            Raylib.BeginMode3D(camera);
            // The game's space is left-handed: seen through raylib's camera, its front faces wind the other way.
            Rlgl.SetCullFace(0);
            foreach (var g in geometry)
            {
                var c = g.Color;
                Raylib.SetShaderValue(shader, color, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
                Raylib.DrawMesh(meshes[g.Mesh], material, Matrix4x4.Transpose(g.World));
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (frame == FloorWarmup - 1) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            if (frame >= FloorWarmup) times.Add(clock.Elapsed.TotalMilliseconds - start);
        }
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / times.Count;
        return (Percentile(times.Order().ToArray(), 0.5), cpu);
    }

    private static unsafe Raylib_cs.Mesh Upload(Racer.Platform.Rendering.Mesh source)
    {
        var mesh = new Raylib_cs.Mesh(source.Vertices.Length, source.Triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var col = mesh.ColorsAs<Raylib_cs.Color>();
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < source.Vertices.Length; i++)
        {
            v[i] = source.Vertices[i];
            nrm[i] = i < source.Normals.Length ? source.Normals[i] : Vector3.UnitY;
            uv[i] = i < source.Uv.Length ? source.Uv[i] : Vector2.Zero;
            col[i] = Raylib_cs.Color.White;
        }
        for (var i = 0; i < source.Triangles.Length; i++) idx[i] = (ushort)source.Triangles[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * p) - 1)];

    private static string? Value(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
