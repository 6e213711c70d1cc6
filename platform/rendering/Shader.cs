using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Rendering;

/// <summary>
/// A GLSL 330 program from data/Shaders, found by name. Its uniforms are its named inputs: a
/// material, a property block or a global input of the same name sets them. Global inputs and
/// keywords live with the running engine.
/// </summary>
public sealed class Shader
{
    public const string StandardName = "Standard";
    public const string UnlitName = "Unlit";
    public const string ParticlesName = "Particles/Unlit";
    public const string DecalName = "Decal";
    public const string SkyboxName = "Skybox/Gradient";
    public const string SpeedBlurName = "PostProcessing/CheapSpeedBlur";
    public const string ColorFogName = "PostProcessing/ColorFog";
    public const string UiName = "UI/Default";
    internal const string CopyName = "Hidden/Copy";
    internal const string ColorGradeName = "Hidden/ColorGrade";
    internal const string SkyHazeName = "Hidden/SkyHaze";
    internal const string SpeedBlurBlendName = "Hidden/SpeedBlurBlend";
    internal const string VignetteBlendName = "Hidden/VignetteBlend";

    private static readonly Lock IdLock = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> IdNames = [];
    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private static readonly Shader[] BuiltIns;

    private ShaderInterface? _interface;

    static Shader()
    {
        BuiltIns =
        [
            new Shader(StandardName, "standard.vs", "standard.fs", "standard_instanced.vs", []),
            new Shader(UnlitName, "standard.vs", "standard.fs", "standard_instanced.vs", ["UNLIT"]),
            new Shader(ParticlesName, "particles.vs", "particles.fs", null, []),
            new Shader(DecalName, "particles.vs", "decal.fs", null, []),
            new Shader(SkyboxName, "sky.vs", "sky.fs", null, []),
            new Shader(SkyHazeName, "sky.vs", "sky.fs", null, ["HAZE_ONLY", "SCREEN_FOG"]),
            new Shader(CopyName, "fullscreen.vs", "copy.fs", null, []),
            new Shader(ColorGradeName, "fullscreen.vs", "color_grade.fs", null, []),
            new Shader(SpeedBlurName, "fullscreen.vs", "speed_blur.fs", null, []),
            new Shader(SpeedBlurBlendName, "fullscreen.vs", "speed_blur_blend.fs", null, []),
            new Shader(VignetteBlendName, "vignette_ring.vs", "vignette_blend.fs", null, []),
            new Shader(ColorFogName, "fullscreen.vs", "color_fog.fs", null, []),
            new Shader(UiName, "ui.vs", "ui.fs", null, []),
        ];
        ResetRegistry();
        // Process-wide: compiled shaders belong to the one window a process has.
        StaticState.Register(ResetRegistry);
    }

    private Shader(string name, string vertexFile, string fragmentFile, string? instancedVertexFile, string[] defines)
    {
        Name = name;
        VertexFile = vertexFile;
        FragmentFile = fragmentFile;
        InstancedVertexFile = instancedVertexFile;
        Defines = defines;
        SortIndex = Interlocked.Increment(ref _nextSortIndex) & 0xFF;
    }

    private static int _nextSortIndex;

    public string Name { get; }

    /// <summary>Every shader here has one pass.</summary>
    public int PassCount => 1;

    internal string VertexFile { get; }

    internal string FragmentFile { get; }

    internal string? InstancedVertexFile { get; }

    internal string[] Defines { get; }

    internal int SortIndex { get; }

    internal bool SupportsInstancing => InstancedVertexFile != null;

    /// <summary>The surface effects (armour, body glow, decoy, teleport) compiled in.</summary>
    internal const int EffectsVariant = 1;

    /// <summary>The point-light loop compiled in.</summary>
    internal const int PointLightsVariant = 2;

    /// <summary>The alpha cut-out compiled in: only cut-out materials may discard, so the rest keep the early depth test.</summary>
    internal const int AlphaClipVariant = 4;

    /// <summary>The camera's screen fog laid on as the surface (or the sky) is drawn.</summary>
    internal const int ScreenFogVariant = 8;

    /// <summary>No texture on the surface: its colour alone, with no image read a pixel.</summary>
    internal const int UntexturedVariant = 16;

    /// <summary>The frame's fog is linear: the fall-off compiled without the other modes.</summary>
    internal const int LinearFogVariant = 32;

    /// <summary>The frame has no distance fog.</summary>
    internal const int NoFogVariant = 64;

    /// <summary>The screen fog swirls enough that its noise is moved by noise of its own (two more image reads a pixel).</summary>
    internal const int FogSwirlVariant = 128;

    /// <summary>Whether the program is compiled per variant: the game's surface shader and the sky leave out what a draw does not use.</summary>
    internal bool HasVariants => FragmentFile is "standard.fs" or "sky.fs";

    internal string[] DefinesFor(int variant)
    {
        if (!HasVariants || variant == 0) return Defines;
        var list = new List<string>(Defines);
        if ((variant & EffectsVariant) != 0) list.Add("SURFACE_EFFECTS");
        if ((variant & PointLightsVariant) != 0) list.Add("POINT_LIGHTS");
        if ((variant & AlphaClipVariant) != 0) list.Add("ALPHA_CLIP");
        if ((variant & UntexturedVariant) != 0) list.Add("UNTEXTURED");
        if ((variant & LinearFogVariant) != 0) list.Add("FOG_LINEAR");
        else if ((variant & NoFogVariant) != 0) list.Add("FOG_OFF");
        if ((variant & FogSwirlVariant) != 0) list.Add("SCREEN_FOG_SWIRL");
        // A shader whose own defines already hold the screen fog (the sky's haze) takes it once.
        if ((variant & ScreenFogVariant) != 0 && !list.Contains("SCREEN_FOG")) list.Add("SCREEN_FOG");
        return [.. list];
    }

    internal ShaderInterface Interface => _interface ??= ShaderInterface.Read(VertexFile, FragmentFile);

    /// <summary>Reads the built-in shaders' uniform declarations ahead of their first draw (a start-up worker; no GPU work).</summary>
    internal static void ReadBuiltInInterfaces()
    {
        foreach (var shader in BuiltIns) _ = shader.Interface;
    }

    public static Shader Standard => BuiltIns[0];

    public static Shader Unlit => BuiltIns[1];

    public static Shader Particles => BuiltIns[2];

    public static Shader Decal => BuiltIns[3];

    /// <summary>The shader of this name, or null.</summary>
    public static Shader? Find(string name) => Registry.GetValueOrDefault(name);

    internal static Shader Required(string name) => Registry[name];

    /// <summary>Adds a shader of the game's own: its two files under data/Shaders, with optional #define names.</summary>
    public static Shader Register(string name, string vertexFile, string fragmentFile, params string[] defines)
    {
        var s = new Shader(name, vertexFile, fragmentFile, null, defines);
        Registry[name] = s;
        return s;
    }

    /// <summary>Compiles every registered shader now (with a window; at the next drawn frame otherwise), so the first frames do not stall.</summary>
    public static void WarmUpAll()
    {
        foreach (var s in Registry.Values) RenderSystem.Current.RequestWarmUp(s);
    }

    /// <summary>True when the shader declares an input of this name (or of a name it answers to).</summary>
    public bool HasProperty(string name) => Interface.Find(PropertyToID(name)) != null;

    internal bool HasProperty(int id) => Interface.Find(id) != null;

    /// <summary>A number for an input name, the same for the whole run (never store it).</summary>
    public static int PropertyToID(string name)
    {
        lock (IdLock)
        {
            if (Ids.TryGetValue(name, out var id)) return id;
            id = IdNames.Count;
            IdNames.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string PropertyName(int id)
    {
        lock (IdLock) return id >= 0 && id < IdNames.Count ? IdNames[id] : "";
    }

    private static ShaderProperties Globals => RenderSystem.Current.Globals;

    public static void SetGlobalFloat(string name, float value) => Globals.SetFloat(PropertyToID(name), value);

    public static void SetGlobalFloat(int id, float value) => Globals.SetFloat(id, value);

    public static void SetGlobalInt(string name, int value) => Globals.SetFloat(PropertyToID(name), value);

    public static void SetGlobalColor(string name, Color value) => Globals.SetVector(PropertyToID(name), value.ToVector4());

    public static void SetGlobalVector(string name, Vector4 value) => Globals.SetVector(PropertyToID(name), value);

    public static void SetGlobalTexture(string name, Texture? value) => Globals.SetTexture(PropertyToID(name), value);

    public static void SetGlobalFloatArray(string name, ReadOnlySpan<float> values) => Globals.SetFloatArray(PropertyToID(name), values);

    public static void SetGlobalVectorArray(string name, ReadOnlySpan<Vector4> values) => Globals.SetVectorArray(PropertyToID(name), values);

    public static float GetGlobalFloat(string name) =>
        Globals.TryGet(PropertyToID(name), out _, out var v, out _) ? v.X : 0f;

    public static Vector4 GetGlobalVector(string name) =>
        Globals.TryGet(PropertyToID(name), out _, out var v, out _) ? v : Vector4.Zero;

    public static Color GetGlobalColor(string name) => Color.FromVector4(GetGlobalVector(name));

    public static Texture? GetGlobalTexture(string name) =>
        Globals.TryGet(PropertyToID(name), out _, out _, out var r) ? r as Texture : null;

    public static void EnableKeyword(string keyword) => Globals.SetKeyword(PropertyToID(keyword), true);

    public static void DisableKeyword(string keyword) => Globals.SetKeyword(PropertyToID(keyword), false);

    public static bool IsKeywordEnabled(string keyword) => Globals.IsKeyword(PropertyToID(keyword));

    /// <summary>Reads a default of a declared input, for getters of inputs nobody has set.</summary>
    internal bool TryGetDefault(int id, out Vector4 value)
    {
        var u = Interface.Find(id);
        value = u?.Default ?? Vector4.Zero;
        return u != null;
    }

    public override string ToString() => Name;

    private static void ResetRegistry()
    {
        Registry.Clear();
        foreach (var s in BuiltIns) Registry[s.Name] = s;
    }
}
