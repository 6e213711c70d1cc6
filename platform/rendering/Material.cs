/*
 * Stores a shader, its draw state and a set of inputs keyed by integer ids. Overloads that take a
 * name turn it into an id with Shader.PropertyToID and then use the same store as the id
 * overloads, so both reach the same input. Colours, floats and the texture scale and offset are
 * all read through GetVector, which falls back to DefaultOf when no numeric value is set. Changes
 * to shader, surface and cull are counted here, while the inputs carry their own version; Version
 * combines the two.
 */
using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>
/// How a mesh is drawn: a shader and its named inputs (floats, colours, vectors, textures, arrays
/// and keywords). Every input set is kept and can be read back, whether or not the shader uses it;
/// the standard shader draws the tint ("_Color"), the texture ("_MainTex" or "_BaseMap"), the
/// emission ("_EmissionColor"), fading ("_Alpha", "_FadeProgress", "_BaseAlpha"), the armour
/// overlay ("_ActivateArmor", "_ArmorBlend"), the body overlay ("_OB..." inputs), the decoy look and
/// the teleport dissolve. Reading an input nobody set gives the shader's default.
/// </summary>
public sealed class Material
{
    /// <summary>
    /// Ids looked up once, so the properties and defaults below need no name lookup on each call.
    /// </summary>
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    public static readonly int MainTexStId = Shader.PropertyToID("_MainTex_ST");
    public static readonly int EmissionColorId = Shader.PropertyToID("_EmissionColor");
    public static readonly int CutoffId = Shader.PropertyToID("_Cutoff");

    private static int _nextSortId;

    private Shader _shader;
    private SurfaceMode _surface;
    private CullMode _cull;
    /// <summary>
    /// Null means the draw order follows the surface mode; a number overrides it.
    /// </summary>
    private int? _renderQueue;
    private int _stateVersion;

    public Material(Color color) : this(Shader.Standard)
    {
        Color = color;
    }

    public Material(Shader shader)
    {
        _shader = shader;
        // Interlocked keeps ids distinct when materials are created on several threads. The mask
        // keeps the low 24 bits, so the id stays within 0 to 16,777,215 and repeats only after
        // that range is used up.
        SortId = Interlocked.Increment(ref _nextSortId) & 0xFFFFFF;
    }

    /// <summary>A copy of another material: same shader, state and inputs, changed independently from now on.</summary>
    public Material(Material source) : this(source._shader)
    {
        Name = source.Name;
        _surface = source._surface;
        _cull = source._cull;
        // Copies the nullable field, not the resolved number, so a copy of a material with no
        // explicit order still follows its own Surface.
        _renderQueue = source._renderQueue;
        Properties.CopyFrom(source.Properties);
    }

    public string Name { get; set; } = "";

    public Shader Shader
    {
        get => _shader;
        set { _shader = value; _stateVersion++; }
    }

    public SurfaceMode Surface
    {
        get => _surface;
        set { _surface = value; _stateVersion++; }
    }

    public CullMode Cull
    {
        get => _cull;
        set { _cull = value; _stateVersion++; }
    }

    /// <summary>The draw order; unless set, it follows <see cref="Surface"/>.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? _surface switch
        {
            SurfaceMode.Cutout => Rendering.RenderQueue.AlphaTest,
            SurfaceMode.Transparent or SurfaceMode.Additive => Rendering.RenderQueue.Transparent,
            _ => Rendering.RenderQueue.Geometry,
        };
        // Once set, the number wins over the surface mode, even when Surface changes later. The
        // setter takes a plain int, so it cannot return the material to the automatic order.
        set => _renderQueue = value;
    }

    public int PassCount => _shader.PassCount;

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Color EmissionColor
    {
        get => GetColor(EmissionColorId);
        set => SetColor(EmissionColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    /// <summary>
    /// Scale and offset share one vector: X and Y hold the scale, Z and W the offset. Each setter
    /// reads the vector first and writes the other half back, so setting offset (0.5, 0) on (1, 1,
    /// 0, 0) gives (1, 1, 0.5, 0).
    /// </summary>
    public Vector2 MainTextureScale
    {
        get { var st = GetVector(MainTexStId); return new Vector2(st.X, st.Y); }
        set { var st = GetVector(MainTexStId); SetVector(MainTexStId, new Vector4(value.X, value.Y, st.Z, st.W)); }
    }

    public Vector2 MainTextureOffset
    {
        get { var st = GetVector(MainTexStId); return new Vector2(st.Z, st.W); }
        set { var st = GetVector(MainTexStId); SetVector(MainTexStId, new Vector4(st.X, st.Y, value.X, value.Y)); }
    }

    internal ShaderProperties Properties { get; } = new();

    /// <summary>Sorting and batching key part; unique per material.</summary>
    internal int SortId { get; }

    /// <summary>
    /// Shifting the state count by 20 bits makes each state change add 1,048,576, which keeps it
    /// apart from the small steps of the input version.
    /// </summary>
    internal int Version => Properties.Version + (_stateVersion << 20);

    public Material Copy() => new(this);

    public void SetFloat(string name, float value) => Properties.SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);

    /// <summary>
    /// Integers are stored as floats, which hold whole numbers exactly only up to 16,777,216 in
    /// size.
    /// </summary>
    public void SetInt(string name, int value) => Properties.SetFloat(Shader.PropertyToID(name), value);

    public void SetColor(string name, Color value) => Properties.SetVector(Shader.PropertyToID(name), value.ToVector4());

    public void SetColor(int id, Color value) => Properties.SetVector(id, value.ToVector4());

    public void SetVector(string name, Vector4 value) => Properties.SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);

    public void SetTexture(string name, Texture? value) => Properties.SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value) => Properties.SetTexture(id, value);

    public void SetMatrix(string name, Matrix4x4 value) => Properties.SetMatrix(Shader.PropertyToID(name), value);

    public void SetFloatArray(string name, ReadOnlySpan<float> values) => Properties.SetFloatArray(Shader.PropertyToID(name), values);

    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => Properties.SetVectorArray(Shader.PropertyToID(name), values);

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    /// <summary>
    /// Takes the first component of the vector, so reading a vector input such as (2, 3, 4, 5) as a
    /// float gives 2.
    /// </summary>
    public float GetFloat(int id) => GetVector(id).X;

    /// <summary>
    /// Rounds rather than truncates, so a stored 2.9999 reads as 3; halves go away from zero, 2.5
    /// to 3 and -2.5 to -3.
    /// </summary>
    public int GetInt(string name) => (int)MathF.Round(GetFloat(name), MidpointRounding.AwayFromZero);

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id) => Color.FromVector4(GetVector(id));

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id)
    {
        // The pattern groups as "Float or Vector", both tested against kind after the lookup
        // succeeds. An input of another kind, such as a texture, is treated as unset and yields
        // the default.
        if (Properties.TryGet(id, out var kind, out var v, out _) && kind is PropertyKind.Float or PropertyKind.Vector) return v;
        return DefaultOf(id);
    }

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    /// <summary>
    /// Null is returned alike for an input nobody set, one set to null and one that holds something
    /// other than a texture.
    /// </summary>
    public Texture? GetTexture(int id) => Properties.TryGet(id, out _, out _, out var r) ? r as Texture : null;

    /// <summary>
    /// A matrix is kept as an array whose first element is the value; an unset input or one of
    /// another kind reads as identity.
    /// </summary>
    public Matrix4x4 GetMatrix(string name) =>
        Properties.TryGet(Shader.PropertyToID(name), out _, out _, out var r) && r is Matrix4x4[] m ? m[0] : Matrix4x4.Identity;

    /// <summary>
    /// Returns a clone, so editing the result does not change the material; the values must be set
    /// again to take effect.
    /// </summary>
    public float[] GetFloatArray(string name) =>
        Properties.TryGet(Shader.PropertyToID(name), out _, out _, out var r) && r is float[] f ? (float[])f.Clone() : [];

    public Vector4[] GetVectorArray(string name) =>
        Properties.TryGet(Shader.PropertyToID(name), out _, out _, out var r) && r is Vector4[] v ? (Vector4[])v.Clone() : [];

    /// <summary>True when the input was set on this material or its shader declares it.</summary>
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public bool HasProperty(int id) => Properties.Has(id) || _shader.HasProperty(id);

    /// <summary>True only when the input was set on this material.</summary>
    public bool IsSet(string name) => Properties.Has(Shader.PropertyToID(name));

    public void EnableKeyword(string keyword) => Properties.SetKeyword(Shader.PropertyToID(keyword), true);

    public void DisableKeyword(string keyword) => Properties.SetKeyword(Shader.PropertyToID(keyword), false);

    public bool IsKeywordEnabled(string keyword) => Properties.IsKeyword(Shader.PropertyToID(keyword));

    /// <summary>The enabled keywords, in the order they were enabled.</summary>
    public string[] ShaderKeywords
    {
        get
        {
            var list = new List<string>();
            for (var i = 0; i < Properties.Count; i++)
                if (Properties.KindAt(i) == PropertyKind.Keyword) list.Add(Shader.PropertyName(Properties.IdAt(i)));
            return [.. list];
        }
        set
        {
            // The getter builds a new array, so disabling keywords while looping over it does not
            // disturb the loop. Old keywords go first, leaving just the given ones enabled.
            foreach (var k in ShaderKeywords) DisableKeyword(k);
            foreach (var k in value) EnableKeyword(k);
        }
    }

    /// <summary>
    /// Prefers the shader's declared default. Otherwise the tint is white and the texture transform
    /// is scale 1 with offset 0, since zeros there would blacken the colour or collapse the
    /// texture; other inputs read as zero.
    /// </summary>
    private Vector4 DefaultOf(int id)
    {
        if (_shader.TryGetDefault(id, out var d)) return d;
        return id == ColorId ? Vector4.One : id == MainTexStId ? new Vector4(1f, 1f, 0f, 0f) : Vector4.Zero;
    }

    public override string ToString() => string.IsNullOrEmpty(Name) ? $"Material ({_shader.Name})" : Name;
}
