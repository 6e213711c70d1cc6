using System.Diagnostics;
using Racer.Platform.Hosting;
using Raylib_cs;

namespace Racer.Bench;

/// <summary>
/// The floor a window benchmark measures against: raw Raylib-cs drawing one fixed scene of a race's size with
/// one plain lit shader (a sun, a three-colour ambient and a linear distance fog; no texture, no discard, no face
/// test), no sky, no HUD, at the window's size. Every run and every machine draws the same 240 meshes
/// (180 boxes and 60 spheres, 19,800 triangles) from the same camera, so its figure is a reference
/// and a ratio to it means the same from run to run.
/// </summary>
internal static class FixedFloor
{
    private const int Warmup = 60;
    private const int Boxes = 180;
    private const int Spheres = 60;
    private const int SphereSlices = 21;
    private const int SphereStacks = 8;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPos;
        out vec3 normal;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            normal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 worldPos;
        in vec3 normal;
        out vec4 finalColor;
        uniform vec4 color;
        uniform vec3 viewPos;
        const vec3 sunDir = vec3(-0.2540, -0.8467, 0.4672);
        const vec3 sunColor = vec3(1.0, 0.95, 0.9);
        const vec3 skyAmbient = vec3(0.45, 0.5, 0.6);
        const vec3 equatorAmbient = vec3(0.4, 0.42, 0.45);
        const vec3 groundAmbient = vec3(0.25, 0.22, 0.2);
        const vec3 fogColor = vec3(0.78, 0.82, 0.88);
        void main()
        {
            vec3 n = normalize(normal);
            vec3 ambient = n.y >= 0.0 ? mix(equatorAmbient, skyAmbient, n.y) : mix(equatorAmbient, groundAmbient, -n.y);
            vec3 c = color.rgb * (ambient + sunColor * max(dot(n, -sunDir), 0.0));
            float f = clamp((240.0 - length(viewPos - worldPos)) / 220.0, 0.0, 1.0);
            finalColor = vec4(mix(fogColor, c, f), 1.0);
        }
        """;

    public const string Description = "raw Raylib-cs, one plain lit shader, a fixed scene of 240 meshes (19,800 triangles), no sky, no HUD";

    /// <summary>What the scene holds: its meshes and triangles, the same every run.</summary>
    public static (int Meshes, int Triangles) Counts => (Boxes + Spheres, Boxes * 12 + Spheres * SphereTriangles);

    private static int SphereTriangles => 2 * SphereSlices * (SphereStacks - 1);

    /// <summary>
    /// Opens a window of the given size, draws the scene uncapped for <paramref name="frames"/> frames after a warm-up,
    /// closes it (writing the last frame to <paramref name="screenshot"/> when given): the median and p99 frame time and the processor time a frame (all threads), in milliseconds.
    /// </summary>
    public static (double Median, double P99, double Cpu) Measure(int frames, int width = 1280, int height = 720, string? screenshot = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The process's C heap set as the game's window sets it, so the floor does not depend on what ran before it.
        NativeHeap.KeepFreedMemory();
        Raylib.InitWindow(width, height, "floor");
        Raylib.SetTargetFPS(0);
        Rlgl.SetClipPlanes(0.3, 300.0);
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var colorLoc = Raylib.GetShaderLocation(shader, "color");
        var viewLoc = Raylib.GetShaderLocation(shader, "viewPos");
        var box = Upload(BoxMesh());
        var sphere = Upload(SphereMesh());
        var items = Scene();
        var eye = new Vector3(0f, 3.4f, -7f);
        var camera = new Camera3D(eye, new Vector3(0f, 1.6f, 12f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.SetShaderValue(shader, viewLoc, eye, ShaderUniformDataType.Vec3);
        var times = new List<double>(frames);
        var cpuStart = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < frames + Warmup; frame++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(200, 210, 225, 255));
            Raylib.BeginMode3D(camera);
            foreach (var (isBox, world, color) in items)
            {
                Raylib.SetShaderValue(shader, colorLoc, color, ShaderUniformDataType.Vec4);
                Raylib.DrawMesh(isBox ? box : sphere, material, world);
            }
            Raylib.EndMode3D();
            if (screenshot != null && frame == frames + Warmup - 1)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            if (frame == Warmup - 1) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            if (frame >= Warmup) times.Add(clock.Elapsed.TotalMilliseconds - start);
        }
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / times.Count;
        Raylib.UnloadMesh(box);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        var sorted = times.Order().ToArray();
        return (Percentile(sorted, 0.5), Percentile(sorted, 0.99), cpu);
    }

    public static double Percentile(double[] sorted, double p) =>
        sorted[Math.Min(sorted.Length - 1, Math.Max(0, (int)Math.Ceiling(sorted.Length * p) - 1))];

    /// <summary>
    /// A track seen from behind its runner: ground slabs and side walls to the far distance, blocks of scenery on
    /// both sides, and spheres on and beside the lanes. Placed from a fixed seed.
    /// </summary>
    private static List<(bool Box, Matrix4x4 World, Vector4 Color)> Scene()
    {
        var rng = 20240611u;
        float Next() => (rng = rng * 1664525u + 1013904223u) / (float)uint.MaxValue;
        Vector4[] palette =
        [
            new(0.55f, 0.4f, 0.25f, 1f), new(0.7f, 0.7f, 0.72f, 1f), new(0.3f, 0.55f, 0.3f, 1f),
            new(0.8f, 0.3f, 0.2f, 1f), new(0.3f, 0.4f, 0.75f, 1f), new(0.85f, 0.75f, 0.4f, 1f),
        ];
        var road = new Vector4(0.45f, 0.42f, 0.4f, 1f);
        var wall = new Vector4(0.35f, 0.3f, 0.28f, 1f);
        var items = new List<(bool, Matrix4x4, Vector4)>(Boxes + Spheres);
        // Raylib takes its matrices column-major: the transpose of System.Numerics' row-vector form.
        void Add(bool isBox, Vector3 position, Vector3 size, float yaw, Vector4 color) =>
            items.Add((isBox, Matrix4x4.Transpose(Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(position)), color));
        const int slabs = 20;
        const float slab = 15f;
        for (var i = 0; i < slabs; i++)
        {
            var z = i * slab - slab;
            Add(true, new Vector3(0f, -0.25f, z), new Vector3(48f, 0.5f, slab), 0f, road);
            Add(true, new Vector3(-4.4f, 0.75f, z), new Vector3(0.8f, 2f, slab), 0f, wall);
            Add(true, new Vector3(4.4f, 0.75f, z), new Vector3(0.8f, 2f, slab), 0f, wall);
        }
        for (var i = items.Count; i < Boxes; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var s = new Vector3(1f + Next() * 5f, 1f + Next() * 7f, 1f + Next() * 5f);
            Add(true, new Vector3(side * (6f + Next() * 16f), s.Y / 2f - 0.5f, Next() * slabs * slab), s, Next() * MathF.PI, palette[i % palette.Length]);
        }
        for (var i = 0; i < Spheres; i++)
        {
            var onTrack = i % 3 == 0;
            var r = onTrack ? 0.6f + Next() * 0.6f : 1f + Next() * 2.5f;
            var x = onTrack ? (i / 3 % 3 - 1) * 2.2f : (i % 2 == 0 ? -1f : 1f) * (6f + Next() * 14f);
            Add(false, new Vector3(x, r, 4f + Next() * slabs * slab), new Vector3(r), 0f, palette[(i + 3) % palette.Length]);
        }
        return items;
    }

    /// <summary>A unit box with a normal a face: 24 vertices, 12 triangles.</summary>
    private static (Vector3[] Positions, Vector3[] Normals, ushort[] Indices) BoxMesh()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var b = (ushort)positions.Count;
            foreach (var (a, c) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add((n + u * a + v * c) * 0.5f);
                normals.Add(n);
            }
            // Counter-clockwise seen from outside.
            indices.AddRange([b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3)]);
        }
        return (positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>A unit-radius sphere of <see cref="SphereSlices"/> slices and <see cref="SphereStacks"/> stacks.</summary>
    private static (Vector3[] Positions, Vector3[] Normals, ushort[] Indices) SphereMesh()
    {
        var positions = new List<Vector3>();
        var indices = new List<ushort>();
        for (var s = 0; s <= SphereStacks; s++)
        {
            var phi = MathF.PI * s / SphereStacks;
            for (var k = 0; k <= SphereSlices; k++)
            {
                var theta = 2f * MathF.PI * k / SphereSlices;
                positions.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)));
            }
        }
        var row = SphereSlices + 1;
        for (var s = 0; s < SphereStacks; s++)
        {
            for (var k = 0; k < SphereSlices; k++)
            {
                var a = (ushort)(s * row + k);
                var b = (ushort)(a + row);
                // The caps' rows meet in one point: one triangle there instead of two.
                if (s != 0) indices.AddRange([a, (ushort)(a + 1), b]);
                if (s != SphereStacks - 1) indices.AddRange([(ushort)(a + 1), (ushort)(b + 1), b]);
            }
        }
        return (positions.ToArray(), positions.ToArray(), indices.ToArray());
    }

    private static unsafe Raylib_cs.Mesh Upload((Vector3[] Positions, Vector3[] Normals, ushort[] Indices) source)
    {
        var mesh = new Raylib_cs.Mesh(source.Positions.Length, source.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        source.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        source.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        source.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
