using System.Numerics;
using Raylib_cs;

namespace Racer.Platform.Rendering;

/// <summary>What one engine's drawing keeps on the GPU: compiled shaders, default textures, the full-screen quad, effect buffers, camera images.</summary>
internal sealed class GpuResources : IDisposable
{
    private readonly Dictionary<(Shader, int), ShaderProgram?> _programs = [];
    private readonly Dictionary<(Shader, int), ShaderProgram?> _instanced = [];
    private readonly Dictionary<(int, int), (RenderTexture, RenderTexture)> _cameraTargets = [];
    private readonly Texture _white = Texture.Solid(1, 1, Color.White);
    private readonly Texture _black = Texture.Solid(1, 1, Color.Clear);

    public GpuResources()
    {
        White = _white.Gpu;
        Black = _black.Gpu;
        FullScreenQuad = new Mesh("Full screen")
        {
            Vertices = [new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        VignetteRing = Ring(32);
        Quads = new DynamicQuads();
        DefaultSky = new Material(Shader.Required(Shader.SkyboxName)) { Name = "Default sky" };
    }

    public Texture2D White { get; }

    public Texture2D Black { get; }

    public Mesh FullScreenQuad { get; }

    /// <summary>
    /// A ring of <c>(cos, sin, 0)</c> inner and <c>(cos, sin, 1)</c> outer points, which the vignette's vertex shader
    /// sizes to leave out the middle of the screen, where the vignette lays nothing.
    /// </summary>
    public Mesh VignetteRing { get; }

    public DynamicQuads Quads { get; }

    public Material DefaultSky { get; }

    /// <summary>The compiled program of a shader (of one of its variants, see <see cref="Shader.HasVariants"/>), compiled on first use.</summary>
    public ShaderProgram? Program(Shader shader, bool instanced, int variant = 0)
    {
        var map = instanced ? _instanced : _programs;
        if (!shader.HasVariants) variant = 0;
        if (map.TryGetValue((shader, variant), out var p)) return p;
        p = instanced && !shader.SupportsInstancing ? null : ShaderProgram.Load(shader, instanced, variant, White, Black);
        map[(shader, variant)] = p;
        return p;
    }

    private static readonly int ArmourId = Shader.PropertyToID("_ActivateArmor");
    private static readonly int GlowId = Shader.PropertyToID("_OBActivate");
    private static readonly int DecoyOnId = Shader.PropertyToID("_DECOY_ACTIVATED_ON");
    private static readonly int DecoyId = Shader.PropertyToID("_DECOY_ACTIVATED");
    private static readonly int TeleportId = Shader.PropertyToID("_ActivateDeathTeleport");
    private static readonly int BaseMapId = Shader.PropertyToID("_BaseMap");

    /// <summary>
    /// The variant a draw needs: the surface effects when one is switched on, the point lights when the frame has any,
    /// the cut-out for cut-out materials, no image read when nothing gives the surface a texture, and
    /// <paramref name="extra"/> (the frame's fog mode, the screen fog of an opaque draw).
    /// </summary>
    public static int VariantFor(Material material, ShaderProperties? block, ShaderProperties globals, int pointLights, int extra = 0)
    {
        if (!material.Shader.HasVariants) return 0;
        var variant = extra | (pointLights > 0 ? Shader.PointLightsVariant : 0);
        if (material.Surface == SurfaceMode.Cutout) variant |= Shader.AlphaClipVariant;
        var props = material.Properties;
        if (!HasTexture(Material.MainTexId, props, block, globals) && !HasTexture(BaseMapId, props, block, globals)) variant |= Shader.UntexturedVariant;
        if (Value(ArmourId, props, block, globals) > 0f || Value(GlowId, props, block, globals) > 0.5f
            || Value(DecoyOnId, props, block, globals) > 0.5f || Value(DecoyId, props, block, globals) > 0.5f
            || Value(TeleportId, props, block, globals) > 0.5f)
            variant |= Shader.EffectsVariant;
        return variant;
    }

    private static bool HasTexture(int id, ShaderProperties material, ShaderProperties? block, ShaderProperties globals) =>
        (block != null && block.TryGet(id, out _, out _, out var r) && r is Texture)
        || (material.TryGet(id, out _, out _, out r) && r is Texture)
        || (globals.TryGet(id, out _, out _, out r) && r is Texture);

    private static float Value(int id, ShaderProperties material, ShaderProperties? block, ShaderProperties globals)
    {
        if (block != null && block.TryGet(id, out _, out var v, out _)) return v.X;
        if (material.TryGet(id, out _, out v, out _)) return v.X;
        return globals.TryGet(id, out _, out v, out _) ? v.X : 0f;
    }

    /// <summary>
    /// Two colour images of this size sharing one depth texture, for cameras that run screen passes
    /// (shared: cameras draw one after another). A pass over the camera's image draws from one into
    /// the other and the two swap, with the depth still in place.
    /// </summary>
    public (RenderTexture Front, RenderTexture Back) CameraTargets(int width, int height)
    {
        if (_cameraTargets.TryGetValue((width, height), out var pair)) return pair;
        var front = new RenderTexture(width, height, withDepthTexture: true) { Name = $"Camera {width}x{height}" };
        var back = new RenderTexture(width, height, front) { Name = $"Camera {width}x{height} (back)" };
        pair = (front, back);
        _cameraTargets[(width, height)] = pair;
        return pair;
    }

    private static Mesh Ring(int segments)
    {
        var vertices = new Vector3[segments * 2];
        var triangles = new int[segments * 6];
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var (sin, cos) = MathF.SinCos(a);
            vertices[2 * i] = new Vector3(cos, sin, 0f);
            vertices[2 * i + 1] = new Vector3(cos, sin, 1f);
            int inner = 2 * i, nextInner = (inner + 2) % vertices.Length;
            ReadOnlySpan<int> quad = [inner, inner + 1, nextInner + 1, inner, nextInner + 1, nextInner];
            quad.CopyTo(triangles.AsSpan(i * 6));
        }
        return new Mesh("Vignette ring") { Vertices = vertices, Normals = Enumerable.Repeat(Vector3.UnitZ, vertices.Length).ToArray(), Uv = new Vector2[vertices.Length], Triangles = triangles };
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values) p?.Dispose();
        foreach (var p in _instanced.Values) p?.Dispose();
        foreach (var (front, back) in _cameraTargets.Values)
        {
            back.Dispose();
            front.Dispose();
        }
        Quads.Dispose();
        _white.Dispose();
        _black.Dispose();
    }
}
