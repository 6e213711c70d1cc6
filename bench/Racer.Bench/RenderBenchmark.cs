/*
 * Measures frame time, draw work and draw allocations of a generated track scene in a real window.
 * Run starts a fresh engine, has BuildScene fill it, then hooks three phase handlers that collect
 * samples while WindowHost steps a fixed number of frames; the report is computed after the host
 * returns. Two behaviours keep the scene moving: Runner carries the figures forward, and
 * TileWindow takes tiles the camera has passed to the front, so the track does not run out.
 * Warm-up frames do not enter the figures.
 */
using System.Diagnostics;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Bench;

/// <summary>
/// Frame time of a race-sized scene in a real window: 12 visible tiles of 30 m holding about 400
/// primitives, 4 running figures followed by the camera rig, dust and torch particles, linear fog,
/// and two screen effects (a vignette volume and the speed blur). Run under Xvfb for the software
/// renderer's figures: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Racer.Bench -c Release -- render [frames] [--no-effects] [--screenshot path]
/// (--no-effects leaves the two screen effects out, to show what they cost; --screenshot writes the last frame).
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    /// <summary>
    /// TileWindow moves a tile by Tiles * TileLength = 360 m, so these two constants set both the
    /// length of the track and the recycling step. That length has to outreach the camera's far
    /// clip of 260 m, or the end of the track would come into view.
    /// </summary>
    private const int Tiles = 12;
    private const float TileLength = 30f;
    private const int PropsPerTile = 30;
    /// <summary>
    /// Frames left out at the start. The stats handler and the Skip calls in Run share this value,
    /// so the times, the bytes and the draw counts cover the same stretch of the run.
    /// </summary>
    private const int Warmup = 60;

    public string Name => "render";

    public string Description => "frames per second and frame time of a race-sized scene at 1280x720 (needs a display)";

    public int Run(string[] args)
    {
        // The frame count is read from the first argument only. Anything there that is not a
        // positive integer, such as a flag, leaves it at 600.
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 600;
        var effects = !args.Contains("--no-effects");
        var shotAt = Array.IndexOf(args, "--screenshot");
        // A --screenshot with no path after it counts as no screenshot.
        var screenshot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
        var engine = Engine.StartFresh(hasWindow: true);
        // Built before the stopwatch starts and before the host runs, so the cost of building the
        // scene is in no sample.
        var scene = BuildScene(effects);

        var times = new List<double>(frames + Warmup);
        var drawBytes = new List<long>(frames + Warmup);
        var stopwatch = Stopwatch.StartNew();
        var last = 0.0;
        long drawStart = 0;
        var counted = 0;
        var drawCalls = 0L;
        var visible = 0L;
        var culled = 0L;
        var instanced = 0L;
        var passes = 0L;
        // A frame's time is the gap between two successive frame starts, so it holds everything
        // done in the frame and any wait in it. The first start has no predecessor: last is still
        // 0 there, and the gap would be the time since the stopwatch started, hence the test on
        // the frame count.
        engine.AddPhaseHandler(EnginePhase.FrameStart, int.MinValue, () =>
        {
            var now = stopwatch.Elapsed.TotalMilliseconds;
            if (engine.Time.FrameCount > 1) times.Add(now - last);
            last = now;
        });
        // This handler and the next take nearly the lowest and nearly the highest order in the
        // Draw phase, to enclose the drawing between two readings of the allocation counter. The
        // counter is per thread, so allocations made on other threads are not seen.
        engine.AddPhaseHandler(EnginePhase.Draw, int.MinValue + 1, () => drawStart = GC.GetAllocatedBytesForCurrentThread());
        engine.AddPhaseHandler(EnginePhase.Draw, int.MaxValue - 1, () =>
        {
            // Added before the warm-up test so that the list has an entry for warm-up frames too;
            // the Skip(Warmup) in the report relies on that.
            drawBytes.Add(GC.GetAllocatedBytesForCurrentThread() - drawStart);
            if (engine.Time.FrameCount <= Warmup) return;
            var s = RenderSystem.Current.Stats;
            counted++;
            drawCalls += s.DrawCalls;
            visible += s.VisibleRenderers;
            culled += s.CulledRenderers;
            instanced += s.InstancedBatches;
            passes += s.ScreenPasses;
        });

        // One frame more than the samples wanted, because n frame starts give n - 1 gaps: 600
        // frames and 60 of warm-up need 661 starts for 660 gaps, of which 600 remain after the
        // skip.
        var code = new WindowHost(new HostOptions { MaxFrames = frames + Warmup + 1, ScreenshotPath = screenshot }).Run(engine);
        if (code != 0) return code;
        // The averages below divide by counted, so a run that drew nothing past the warm-up stops
        // here.
        if (counted == 0)
        {
            Console.Error.WriteLine("no frame was drawn");
            return 1;
        }

        // Sorted ascending, which lets the median, the 99th percentile and the worst frame be read
        // by index. With 600 samples the median is index 300, the upper of the two middle ones.
        var measured = times.Skip(Warmup).OrderBy(t => t).ToArray();
        var median = measured[measured.Length / 2];
        // Nearest rank: 600 samples give ceiling(594) - 1 = index 593, so six frames are slower.
        // The Min keeps the index inside the array.
        var p99 = measured[Math.Min(measured.Length - 1, (int)Math.Ceiling(measured.Length * 0.99) - 1)];
        var mean = measured.Average();
        var bytes = drawBytes.Skip(Warmup).ToArray();
        Console.WriteLine($"render benchmark: {scene.Renderers} renderers ({scene.Primitives} track primitives, {scene.Runners} runners), {scene.Particles} particle systems, fog, {(effects ? "vignette + speed blur" : "no screen effects")}");
        Console.WriteLine($"  window           1280x720, {measured.Length} frames measured after {Warmup} warm-up frames");
        // The rate comes from the mean frame time, which makes it frames over total time;
        // averaging the rates of single frames would favour the fast ones.
        Console.WriteLine($"  frames/second    {1000.0 / mean:F1} (mean frame {mean:F2} ms)");
        Console.WriteLine($"  frame time       median {median:F2} ms, 99th percentile {p99:F2} ms, worst {measured[^1]:F2} ms");
        Console.WriteLine($"  per frame        {drawCalls / (double)counted:F0} draw calls ({instanced / (double)counted:F0} instanced), {visible / (double)counted:F0} renderers drawn, {culled / (double)counted:F0} culled, {passes / (double)counted:F0} screen passes");
        Console.WriteLine($"  draw allocations {bytes.Average():F0} bytes per frame on average, {bytes.Max()} at most");
        return 0;
    }

    /// <summary>
    /// Fills the current engine and returns the counts for the report. Primitives come to 12 * (3 +
    /// 30) = 396 and particle systems to 6 torches + 4 dust trails = 10, while the renderer count
    /// is read from the render system once everything exists.
    /// </summary>
    private static (int Renderers, int Primitives, int Runners, int Particles) BuildScene(bool effects)
    {
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.7f, 0.74f, 0.8f);
        RenderSettings.FogStartDistance = 30f;
        RenderSettings.FogEndDistance = 220f;
        var sun = new GameObject("Sun") { Tag = "Sunlight" };
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.EulerAngles = new Vector3(45f, -30f, 0f);

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FarClip = 260f;
        cam.FieldOfView = 58f;
        camGo.AddComponent<CameraBrain>();

        // A fixed seed gives the same scene in each run, which keeps results comparable. The
        // multiplication wraps around in 32 bits, as this generator needs. Adding, removing or
        // reordering a call to Next changes all the props after it.
        var rng = 7u;
        float Next() => (rng = rng * 1664525u + 1013904223u) / (float)uint.MaxValue;
        // The props share these six materials and five shapes, so 360 props make at most 30
        // different pairs.
        var palette = new[]
        {
            new Material(new Color(0.55f, 0.4f, 0.25f)), new Material(new Color(0.7f, 0.7f, 0.72f)), new Material(new Color(0.3f, 0.55f, 0.3f)),
            new Material(new Color(0.8f, 0.3f, 0.2f)), new Material(new Color(0.3f, 0.4f, 0.75f)), new Material(new Color(0.85f, 0.75f, 0.4f)),
        };
        var road = new Material(new Color(0.45f, 0.42f, 0.4f));
        var rail = new Material(new Color(0.35f, 0.3f, 0.28f));
        var shapes = new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Capsule };
        var tiles = new List<Transform>();
        var primitives = 0;
        var particleSystems = 0;
        for (var t = 0; t < Tiles; t++)
        {
            var tile = new GameObject($"Tile {t}").Transform;
            tile.Position = new Vector3(0f, 0f, t * TileLength);
            // The road box is centred 0.25 below zero and is 0.5 thick, which puts its top at y =
            // 0, where the runners are placed. Centring it at half the length makes a tile reach
            // from its own position to 30 m ahead, and TileWindow counts on that.
            ModelBuilder.Part(tile, "Road", PrimitiveShape.Box, new Vector3(0f, -0.25f, TileLength / 2f), new Vector3(8f, 0.5f, TileLength), road);
            ModelBuilder.Part(tile, "Rail L", PrimitiveShape.Box, new Vector3(-4.5f, 0.5f, TileLength / 2f), new Vector3(0.6f, 1.5f, TileLength), rail);
            ModelBuilder.Part(tile, "Rail R", PrimitiveShape.Box, new Vector3(4.5f, 0.5f, TileLength / 2f), new Vector3(0.6f, 1.5f, TileLength), rail);
            primitives += 3;
            for (var p = 0; p < PropsPerTile; p++)
            {
                var side = Next() < 0.5f ? -1f : 1f;
                // Between 5.5 and 14.5 m from the middle, on either side, outside the rails'
                // centre lines at 4.5 m.
                var x = side * (5.5f + Next() * 9f);
                var s = 0.6f + Next() * 2.2f;
                // Next can return exactly 1, because large values round up when converted to
                // float. The index would then equal the array's length, and the modulo brings it
                // back to 0.
                var shape = shapes[(int)(Next() * shapes.Length) % shapes.Length];
                ModelBuilder.Part(tile, "Prop", shape, new Vector3(x, s * 0.5f, Next() * TileLength), new Vector3(s), palette[(int)(Next() * palette.Length) % palette.Length], new Vector3(0f, Next() * 360f, 0f));
                primitives++;
            }
            if (t % 2 == 0)
            {
                var fire = ModelBuilder.Joint(tile, "Torch", new Vector3(-4.5f, 1.3f, 15f), new Vector3(-90f, 0f, 0f)).GameObject.AddComponent<ParticleSystem>();
                fire.Shape.Radius = 0.2f;
                fire.Shape.Angle = 10f;
                fire.StartLifetime = new ParticleRange(0.5f, 0.9f);
                fire.StartSpeed = 2f;
                fire.StartSize = new ParticleRange(0.3f, 0.5f);
                fire.StartColor = new Color(1f, 0.6f, 0.2f);
                fire.ColorOverLifetime = (Color.White, new Color(1f, 0.2f, 0.1f, 0f));
                fire.RateOverTime = 40f;
                fire.Material.Surface = SurfaceMode.Additive;
                particleSystems++;
            }
            tiles.Add(tile);
        }

        var body = new Material(new Color(0.2f, 0.45f, 0.85f));
        var accent = new Material(new Color(0.15f, 0.15f, 0.2f));
        var skin = new Material(new Color(0.95f, 0.75f, 0.6f));
        var lanes = new[] { -2f, 0f, 2f, 1f };
        Transform? leader = null;
        // The first runner starts rearmost but is the fastest: z = 5 at 18 m/s against 7.5 at
        // 17.6, 10 at 17.2 and 12.5 at 16.8. It draws level with the others after 2.5 / 0.4 = 6.25
        // s and leads from then on.
        foreach (var (lane, i) in lanes.Select((l, i) => (l, i)))
        {
            GameObject runner;
            using (GameObject.Construct())
            {
                runner = ModelBuilder.Humanoid($"Runner {i}", body, accent, skin);
                runner.Transform.Position = new Vector3(lane, 0f, 5f + i * 2.5f);
                runner.AddComponent<Runner>().Speed = 18f - i * 0.4f;
                var dust = ModelBuilder.Joint(runner.Transform, "Dust", new Vector3(0f, 0.05f, -0.3f), new Vector3(0f, 180f, 0f)).GameObject.AddComponent<ParticleSystem>();
                // Simulated in world space, so dust already emitted stays behind on the road while
                // the runner moves away from it.
                dust.SimulationSpace = ParticleSimulationSpace.World;
                dust.StartLifetime = 0.6f;
                dust.StartSpeed = 1f;
                dust.StartSize = new ParticleRange(0.3f, 0.6f);
                dust.StartColor = new Color(0.8f, 0.75f, 0.65f, 0.5f);
                dust.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0f));
                dust.RateOverTime = 40f;
                particleSystems++;
            }
            // Keeps the first runner only; the virtual camera follows and looks at it.
            leader ??= runner.Transform;
        }
        var vcam = new GameObject("Main Virtual Camera") { Tag = "Main Virtual Camera" }.AddComponent<VirtualCamera>();
        vcam.Follow = leader;
        vcam.LookAt = leader;
        vcam.Aim.TrackedObjectOffset = new Vector3(0f, 1.2f, 0f);
        vcam.Body.Damping = new Vector3(0.5f, 0.5f, 0.3f);
        vcam.Lens.FieldOfView = 58f;
        vcam.Lens.FarClip = 260f;
        // Given the real camera's transform and not the virtual camera's, so tiles are recycled by
        // the position the picture is drawn from.
        new GameObject("Track keeper").AddComponent<TileWindow>().Setup(tiles, camGo.Transform);

        if (effects)
        {
            new GameObject("Volume").AddComponent<PostProcessVolume>().Profile.Add<Vignette>().Intensity = 0.4f;
            var blur = new SpeedBlurFeature();
            blur.InstantiateMaterial();
            blur.Settings.BlurIntensity = 0.6f;
            RenderSystem.Current.AddFeature(blur);
        }
        return (RenderSystem.Current.Renderers.Count, primitives, lanes.Length, particleSystems);
    }

    /// <summary>Runs forward, swinging arms and legs.</summary>
    private sealed class Runner : Behaviour
    {
        private Transform?[] _limbs = [];

        public float Speed { get; set; } = 18f;

        protected override void Start()
        {
            // The order matters to Update: even places are left limbs, odd ones right. A joint
            // that is not found leaves a null in its place, so the others keep their parity.
            string[] names = [ModelBuilder.Joints.LeftUpperLeg, ModelBuilder.Joints.RightUpperLeg, ModelBuilder.Joints.LeftUpperArm, ModelBuilder.Joints.RightUpperArm];
            var all = GetComponentsInChildren<Transform>();
            _limbs = names.Select(n => all.FirstOrDefault(t => t.Name == n)).ToArray();
        }

        protected override void Update()
        {
            // Scaled by the frame's duration, so the distance run depends on time and not on the
            // frame rate.
            Transform.Position += new Vector3(0f, 0f, Speed * GameTime.DeltaTime);
            // Swings between -35 and 35 degrees about every 0.57 s (2 pi / 11); left limbs take
            // the angle as it is, right limbs its opposite.
            var swing = MathF.Sin((float)GameTime.Time * 11f) * 35f;
            for (var i = 0; i < _limbs.Length; i++)
            {
                if (_limbs[i] is { } limb) limb.LocalEulerAngles = new Vector3(i % 2 == 0 ? swing : -swing, 0f, 0f);
            }
        }
    }

    /// <summary>Keeps the window of tiles ahead of the camera: a tile left behind moves to the front.</summary>
    private sealed class TileWindow : Behaviour
    {
        private List<Transform> _tiles = [];
        private Transform? _camera;

        /// <summary>
        /// Keeps a reference to the caller's list. Until this has been called the camera is null
        /// and LateUpdate does nothing.
        /// </summary>
        public void Setup(List<Transform> tiles, Transform camera)
        {
            _tiles = tiles;
            _camera = camera;
        }

        /// <summary>
        /// A tile moves once its far edge is more than 5 m behind the camera. With the camera at z
        /// = 36, tile 0 ends at 30, which is below 31, so it goes to z = 360, just where tile 11
        /// (330 to 360) ends. The rearmost tile thus starts at most 35 m behind, and the track
        /// reaches at least 325 m ahead.
        /// </summary>
        protected override void LateUpdate()
        {
            if (_camera == null) return;
            foreach (var t in _tiles)
                if (t.Position.Z + TileLength < _camera.Position.Z - 5f)
                    t.Position += new Vector3(0f, 0f, Tiles * TileLength);
        }
    }
}
