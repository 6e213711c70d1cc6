/*
 * Compiles a vertex and fragment pair through raylib, matches the declared uniforms to their GPU
 * locations and feeds them values ahead of draws. Load is the way in: it compiles, or turns to the
 * fallback, and the private constructor builds the slot table that Bind walks. SetFrame covers the
 * u_ inputs; Bind covers material, block and global inputs and puts textures into RlMaterial for
 * mesh draws, or onto the shader for 2D batches. The _last fields and the slots mirror what the
 * GPU program holds, so a uniform written around them would leave them stale.
 */
using System.Numerics;
using Raylib_cs;

namespace Racer.Platform.Rendering;

/// <summary>
/// A shader loaded on the GPU, and the binding of named inputs to its uniforms. A material's,
/// a property block's and the global inputs are looked up by name (block first), then the
/// declared default; values are uploaded only when they change.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    /// <summary>Material map slots raylib binds as plain 2D textures (the others are cube maps or bone data).</summary>
    private static readonly int[] MapSlots = [0, 1, 2, 3, 4, 5, 6, 10];

    /// <summary>
    /// Material inputs that exist in the compiled program, in declaration order. Frame inputs,
    /// raylib's built-ins and _Flip companions are kept out, because other code paths set them.
    /// </summary>
    private readonly Slot[] _slots;
    /// <summary>
    /// Locations of the renderer's own inputs. A location is -1 when the compiled program has no
    /// such uniform, and uploads test for that first.
    /// </summary>
    private readonly int _locViewPos, _locViewDir, _locTime, _locSunDir, _locSunColor, _locAmbSky, _locAmbEq, _locAmbGround;
    private readonly int _locFogColor, _locFogParams, _locPointCount, _locPointPos, _locPointColor, _locPointSpot;
    private readonly int _locViewProj, _locInvViewProj, _locClip, _locScreen, _locAlphaClip, _locSurface;
    private readonly int _locScreenFog, _locScreenFogEnd, _locScreenFogFlow, _locScreenFogSky, _locScreenFogColor, _locScreenFogColor2;
    /// <summary>
    /// Stamp of the last uploaded FrameUniforms; -1 stands for none yet, so a real stamp must not
    /// be -1.
    /// </summary>
    private long _frameStamp = -1;
    /// <summary>
    /// The key of the previous Bind: which material, block and globals were used, and at which
    /// versions. Bind compares references and version numbers, not contents, so a change made in
    /// place goes unnoticed unless it also changes Version.
    /// </summary>
    private Material? _lastMaterial;
    private int _lastMaterialVersion;
    private ShaderProperties? _lastBlock;
    private int _lastBlockVersion;
    private int _lastGlobalsVersion = -1;
    /// <summary>
    /// NaN compares unequal to every number, so the first Bind always uploads this value and the
    /// surface one below.
    /// </summary>
    private float _lastAlphaClip = float.NaN;
    private float _lastSurface = float.NaN;

    /// <summary>
    /// Works on an already compiled handle. The order matters: raylib's own location table is
    /// cleared first, then refilled for the textures found, and map entries left without a slot are
    /// emptied last.
    /// </summary>
    private ShaderProgram(Shader shader, bool instanced, Raylib_cs.Shader handle, IReadOnlyList<UniformDecl> uniforms, Texture2D white, Texture2D black)
    {
        Shader = shader;
        Instanced = instanced;
        Handle = handle;
        White = white;
        Black = black;
        RlMaterial = Raylib.LoadMaterialDefault();
        RlMaterial.Shader = handle;

        // raylib draws map i by writing unit number i to the location stored at MapAlbedo + i.
        // Clearing these entries drops the locations raylib guessed by name, so only the samplers
        // assigned below get a unit. Locs is a pointer, so the copy of the handle already stored
        // in RlMaterial sees these writes too.
        for (var i = 0; i < 12; i++) handle.Locs[(int)ShaderLocationIndex.MapAlbedo + i] = -1;
        // With -1 here raylib skips uploading its own diffuse tint during mesh draws.
        handle.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
        if (instanced)
        {
            // raylib's instanced draw reads this entry as a vertex attribute location and feeds
            // one matrix per instance through it, so an attribute is looked up here instead of a
            // uniform.
            handle.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(handle, "instanceTransform");
            handle.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        }

        var slots = new List<Slot>();
        var nextMap = 0;
        // A 2D shader samples raylib's own "texture0" (the image being drawn) on unit 0.
        var texture0 = Raylib.GetShaderLocation(handle, "texture0");
        // When texture0 is present it takes map 0, and the declared samplers start at the second
        // entry of MapSlots. That leaves seven textures for the shader's own inputs instead of
        // eight.
        if (texture0 >= 0)
        {
            handle.Locs[(int)ShaderLocationIndex.MapAlbedo] = texture0;
            nextMap = 1;
        }
        foreach (var u in uniforms)
        {
            // A _Flip uniform gets no slot of its own: it is found through its texture's name
            // below, and BindTexture sets it.
            if (u.IsFrame || u.IsRaylibBuiltin || u.Name.EndsWith("_Flip", StringComparison.Ordinal)) continue;
            var loc = Raylib.GetShaderLocation(handle, u.Name);
            // A uniform can be declared yet have no location, because the GLSL compiler drops
            // those that do not affect the output. Such an input needs no upload.
            if (loc < 0) continue;
            var slot = new Slot(u, loc);
            if (u.Type == UniformType.Sampler2D)
            {
                if (nextMap >= MapSlots.Length)
                {
                    Log.Warn($"Shader '{shader.Name}' declares more textures than can be bound; '{u.Name}' is left out.");
                    continue;
                }
                // Map index and sampler location are tied together here: the texture later stored
                // in Maps[MapIndex] is the one this sampler reads. For example, without texture0
                // the eighth sampler gets map 10, not 7.
                slot.MapIndex = MapSlots[nextMap++];
                handle.Locs[(int)ShaderLocationIndex.MapAlbedo + slot.MapIndex] = loc;
                slot.FlipLoc = Raylib.GetShaderLocation(handle, u.Name + "_Flip");
                RlMaterial.Maps[slot.MapIndex].Texture = u.DefaultBlack ? black : white;
            }
            else if (u.ArraySize > 1)
            {
                // The declared default is repeated for every element, so a vec4 array with no
                // value set can be uploaded in full without allocating at draw time.
                slot.DefaultArray = new Vector4[u.ArraySize];
                Array.Fill(slot.DefaultArray, u.Default);
            }
            slots.Add(slot);
        }
        // The default material arrives with a white texture in its albedo map. Emptying the maps
        // no slot uses gives them texture id 0, which raylib skips when binding. Map 0 is emptied
        // as well when texture0 reserved it, since that sampler has no slot.
        for (var i = 0; i < 12; i++)
        {
            if (Array.IndexOf(MapSlots, i) < 0 || !slots.Exists(s => s.MapIndex == i)) RlMaterial.Maps[i].Texture = default;
        }
        _slots = [.. slots];

        _locViewPos = Raylib.GetShaderLocation(handle, "u_viewPos");
        _locViewDir = Raylib.GetShaderLocation(handle, "u_viewDir");
        _locTime = Raylib.GetShaderLocation(handle, "u_time");
        _locSunDir = Raylib.GetShaderLocation(handle, "u_sunDir");
        _locSunColor = Raylib.GetShaderLocation(handle, "u_sunColor");
        _locAmbSky = Raylib.GetShaderLocation(handle, "u_ambientSky");
        _locAmbEq = Raylib.GetShaderLocation(handle, "u_ambientEquator");
        _locAmbGround = Raylib.GetShaderLocation(handle, "u_ambientGround");
        _locFogColor = Raylib.GetShaderLocation(handle, "u_fogColor");
        _locFogParams = Raylib.GetShaderLocation(handle, "u_fogParams");
        _locPointCount = Raylib.GetShaderLocation(handle, "u_pointCount");
        _locPointPos = Raylib.GetShaderLocation(handle, "u_pointPos");
        _locPointColor = Raylib.GetShaderLocation(handle, "u_pointColor");
        _locPointSpot = Raylib.GetShaderLocation(handle, "u_pointSpot");
        _locViewProj = Raylib.GetShaderLocation(handle, "u_viewProj");
        _locInvViewProj = Raylib.GetShaderLocation(handle, "u_invViewProj");
        _locClip = Raylib.GetShaderLocation(handle, "u_clip");
        _locScreen = Raylib.GetShaderLocation(handle, "u_screen");
        _locAlphaClip = Raylib.GetShaderLocation(handle, "u_alphaClip");
        _locSurface = Raylib.GetShaderLocation(handle, "u_surface");
        _locScreenFog = Raylib.GetShaderLocation(handle, "u_screenFog");
        _locScreenFogEnd = Raylib.GetShaderLocation(handle, "u_screenFogEnd");
        _locScreenFogFlow = Raylib.GetShaderLocation(handle, "u_screenFogFlow");
        _locScreenFogSky = Raylib.GetShaderLocation(handle, "u_screenFogSky");
        _locScreenFogColor = Raylib.GetShaderLocation(handle, "u_screenFogColor");
        _locScreenFogColor2 = Raylib.GetShaderLocation(handle, "u_screenFogColor2");
    }

    public Shader Shader { get; }

    public bool Instanced { get; }

    public Raylib_cs.Shader Handle { get; }

    /// <summary>
    /// A field, not a property, because it is a struct whose members are changed in place. Bind
    /// rewrites the textures in Maps, so a mesh draw has to follow the Bind meant for it.
    /// </summary>
    public Raylib_cs.Material RlMaterial;

    private Texture2D White { get; }

    private Texture2D Black { get; }

    /// <summary>
    /// Compiles the shader's files. When they do not compile, the compiler's message is logged with the file
    /// and line it points at; a mesh shader then falls back to a plain lit one so the world is still drawn,
    /// any other gives null.
    /// </summary>
    public static ShaderProgram? Load(Shader shader, bool instanced, int variant, Texture2D white, Texture2D black)
    {
        // The variant's defines go to both stages, so vertex and fragment code are built with the
        // same switches.
        var defines = shader.DefinesFor(variant);
        // Asking for the instanced form requires the shader to name an instanced vertex file.
        var vsFile = instanced ? shader.InstancedVertexFile! : shader.VertexFile;
        // An error found while reading the declarations skips compilation and goes straight to the
        // failure path, since the uniform list would be incomplete.
        var failure = shader.Interface.Error;
        if (failure == null)
        {
            try
            {
                var vs = ShaderSource.Read(vsFile, defines);
                var fs = ShaderSource.Read(shader.FragmentFile, defines);
                // Success leaves from here, so the code after the try block runs only with failure
                // set.
                if (Compile(vs, fs, out var messages) is { } handle) return new ShaderProgram(shader, instanced, handle, shader.Interface.Uniforms, white, black);
                failure = CompileFailure(shader, vs, fs, messages);
            }
            catch (InvalidDataException e)
            {
                failure = e.Message;
            }
        }
        if (!shader.SupportsInstancing)
        {
            Log.Error($"{failure} Shader '{shader.Name}' is not drawn.");
            return null;
        }
        Log.Error($"{failure} Shader '{shader.Name}' falls back to the plain lit shader.");
        var fallbackVs = ShaderSource.FromText(instanced ? FallbackShader.InstancedVertex : FallbackShader.Vertex, "built-in fallback vertex shader");
        var fallbackFs = ShaderSource.FromText(FallbackShader.Fragment, "built-in fallback fragment shader");
        if (Compile(fallbackVs, fallbackFs, out var fallbackMessages) is not { } fallback)
        {
            Log.Error(CompileFailure(shader, fallbackVs, fallbackFs, fallbackMessages));
            return null;
        }
        // The fallback has inputs of its own, so its slots come from its fragment text and not
        // from shader.Interface. Material values still reach it wherever a name or alias matches.
        var uniforms = new List<UniformDecl>();
        ShaderInterface.Parse(FallbackShader.Fragment, "built-in fallback fragment shader", uniforms);
        return new ShaderProgram(shader, instanced, fallback, uniforms, white, black);
    }

    /// <summary>
    /// Returns null on failure, with the log text in messages either way. The first TakeMessages
    /// call discards what was logged earlier, so that messages holds only what this compile
    /// produced.
    /// </summary>
    private static Raylib_cs.Shader? Compile(ShaderSource vs, ShaderSource fs, out IReadOnlyList<string> messages)
    {
        Hosting.RaylibLog.TakeMessages();
        var handle = Raylib.LoadShaderFromMemory(vs.Text, fs.Text);
        messages = Hosting.RaylibLog.TakeMessages();
        // raylib can answer a failed compile with its built-in default shader instead of id 0, so
        // both ids count as failure. Accepting the default would draw with the wrong program, and
        // Dispose would then treat it as this object's own.
        return handle.Id == 0 || handle.Id == Rlgl.GetShaderIdDefault() ? null : handle;
    }

    /// <summary>What the compiler said, each line reference mapped back to the file and line it came from.</summary>
    internal static string CompileFailure(Shader shader, ShaderSource vs, ShaderSource fs, IReadOnlyList<string> messages)
    {
        var said = new List<string>();
        // Line references do not say which stage they belong to, so the stage named last is
        // carried over to the messages that follow. Until one is named, the fragment source is
        // assumed.
        var stage = fs;
        foreach (var m in messages)
        {
            if (m.Contains("vertex shader", StringComparison.OrdinalIgnoreCase)) stage = vs;
            else if (m.Contains("fragment shader", StringComparison.OrdinalIgnoreCase)) stage = fs;
            foreach (var line in m.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // A line that maps to a source position is kept in its mapped form. Any other line
                // is kept only if it mentions an error and lacks "[ID", which marks raylib's own
                // log lines.
                if (stage.MapMessage(line) is { } mapped) said.Add(mapped);
                else if (line.Contains("error", StringComparison.OrdinalIgnoreCase) && !line.Contains("[ID", StringComparison.Ordinal)) said.Add(line);
            }
        }
        var what = said.Count > 0 ? string.Join("; ", said) : "the compiler gave no message";
        return $"Shader '{shader.Name}' ({shader.VertexFile}, {shader.FragmentFile}) did not compile: {what}.";
    }

    /// <summary>Uploads the per-camera inputs once per camera.</summary>
    public void SetFrame(FrameUniforms f)
    {
        // The stamp alone decides, so new values under an old stamp are not uploaded.
        if (_frameStamp == f.Stamp) return;
        _frameStamp = f.Stamp;
        var h = Handle;
        // SetShaderValue activates the program itself, but SetMatrix writes to whichever program
        // is active, so this one is enabled first.
        Rlgl.EnableShader(h.Id);
        if (_locViewPos >= 0) Raylib.SetShaderValue(h, _locViewPos, f.ViewPos, ShaderUniformDataType.Vec3);
        if (_locViewDir >= 0) Raylib.SetShaderValue(h, _locViewDir, f.ViewDir, ShaderUniformDataType.Vec3);
        if (_locTime >= 0) Raylib.SetShaderValue(h, _locTime, f.Time, ShaderUniformDataType.Float);
        if (_locSunDir >= 0) Raylib.SetShaderValue(h, _locSunDir, f.SunDir, ShaderUniformDataType.Vec3);
        if (_locSunColor >= 0) Raylib.SetShaderValue(h, _locSunColor, f.SunColor, ShaderUniformDataType.Vec3);
        if (_locAmbSky >= 0) Raylib.SetShaderValue(h, _locAmbSky, f.AmbientSky, ShaderUniformDataType.Vec3);
        if (_locAmbEq >= 0) Raylib.SetShaderValue(h, _locAmbEq, f.AmbientEquator, ShaderUniformDataType.Vec3);
        if (_locAmbGround >= 0) Raylib.SetShaderValue(h, _locAmbGround, f.AmbientGround, ShaderUniformDataType.Vec3);
        if (_locFogColor >= 0) Raylib.SetShaderValue(h, _locFogColor, f.FogColor, ShaderUniformDataType.Vec4);
        if (_locFogParams >= 0) Raylib.SetShaderValue(h, _locFogParams, f.FogParams, ShaderUniformDataType.Vec4);
        if (_locPointCount >= 0) Raylib.SetShaderValue(h, _locPointCount, f.PointCount, ShaderUniformDataType.Int);
        // The whole array is sent whatever PointCount says; the count goes up as a separate
        // uniform.
        if (_locPointPos >= 0) Raylib.SetShaderValueV(h, _locPointPos, f.PointPos, ShaderUniformDataType.Vec4, f.PointPos.Length);
        if (_locPointColor >= 0) Raylib.SetShaderValueV(h, _locPointColor, f.PointColor, ShaderUniformDataType.Vec4, f.PointColor.Length);
        if (_locPointSpot >= 0) Raylib.SetShaderValueV(h, _locPointSpot, f.PointSpot, ShaderUniformDataType.Vec4, f.PointSpot.Length);
        if (_locViewProj >= 0) SetMatrix(_locViewProj, f.ViewProj);
        if (_locInvViewProj >= 0) SetMatrix(_locInvViewProj, f.InvViewProj);
        if (_locClip >= 0) Raylib.SetShaderValue(h, _locClip, f.Clip, ShaderUniformDataType.Vec4);
        if (_locScreen >= 0) Raylib.SetShaderValue(h, _locScreen, f.ScreenSize, ShaderUniformDataType.Vec4);
        if (_locScreenFog >= 0) Raylib.SetShaderValue(h, _locScreenFog, f.ScreenFog, ShaderUniformDataType.Vec4);
        if (_locScreenFogEnd >= 0) Raylib.SetShaderValue(h, _locScreenFogEnd, f.ScreenFogEnd, ShaderUniformDataType.Vec4);
        if (_locScreenFogFlow >= 0) Raylib.SetShaderValue(h, _locScreenFogFlow, f.ScreenFogFlow, ShaderUniformDataType.Vec4);
        if (_locScreenFogSky >= 0) Raylib.SetShaderValue(h, _locScreenFogSky, f.ScreenFogSky, ShaderUniformDataType.Vec4);
        if (_locScreenFogColor >= 0) Raylib.SetShaderValue(h, _locScreenFogColor, f.ScreenFogColor, ShaderUniformDataType.Vec4);
        if (_locScreenFogColor2 >= 0) Raylib.SetShaderValue(h, _locScreenFogColor2, f.ScreenFogColor2, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Binds the inputs of a draw. <paramref name="overrides"/> replaces up to two textures by id
    /// (a pass's source image and the camera depth).
    /// </summary>
    public void Bind(Material? material, ShaderProperties? block, ShaderProperties globals, in TextureOverrides overrides, bool forBatch = false)
    {
        // Only a cutout material passes its cutoff; anything else, including no material, passes
        // -1. Drawing a cutout with 0.5 and then an opaque material uploads 0.5, then -1.
        var clip = material is { Surface: SurfaceMode.Cutout } ? material.GetFloat(Material.CutoffId) : -1f;
        if (_locAlphaClip >= 0 && clip != _lastAlphaClip)
        {
            Raylib.SetShaderValue(Handle, _locAlphaClip, clip, ShaderUniformDataType.Float);
            _lastAlphaClip = clip;
        }
        var surface = material == null ? 0f : (float)material.Surface;
        if (_locSurface >= 0 && surface != _lastSurface)
        {
            Raylib.SetShaderValue(Handle, _locSurface, surface, ShaderUniformDataType.Float);
            _lastSurface = surface;
        }
        // True when nothing that feeds the plain values has changed since the last Bind. A null
        // material or block counts as version 0, and the reference check keeps it apart from a
        // real one at version 0.
        var sameValues = ReferenceEquals(material, _lastMaterial) && (material?.Version ?? 0) == _lastMaterialVersion
            && ReferenceEquals(block, _lastBlock) && (block?.Version ?? 0) == _lastBlockVersion
            && globals.Version == _lastGlobalsVersion;
        _lastMaterial = material;
        _lastMaterialVersion = material?.Version ?? 0;
        _lastBlock = block;
        _lastBlockVersion = block?.Version ?? 0;
        _lastGlobalsVersion = globals.Version;

        var props = material?.Properties;
        foreach (var slot in _slots)
        {
            var u = slot.Decl;
            if (u.Type == UniformType.Sampler2D)
            {
                // Textures are bound even when sameValues holds, because the overrides are not
                // part of that key and may differ between two otherwise equal draws.
                BindTexture(slot, props, block, globals, overrides, forBatch);
                continue;
            }
            if (sameValues) continue;
            var found = Resolve(u, props, block, globals, out var kind, out var v, out var r);
            // Arrays are uploaded again whenever the key changes, without comparing elements; only
            // single values go through the slot.Last check below.
            if (u.ArraySize > 1)
            {
                UploadArray(slot, found ? r : null, kind);
                continue;
            }
            if (u.Type == UniformType.Mat4)
            {
                Rlgl.EnableShader(Handle.Id);
                // A single matrix is stored as an array and its first element is used. With
                // nothing set the input becomes identity, not the declared default.
                SetMatrix(slot.Location, r is Matrix4x4[] m ? m[0] : Matrix4x4.Identity);
                continue;
            }
            // Catches the case where the material changed but this input resolves to the same
            // value, such as two materials sharing one colour.
            if (slot.HasLast && slot.Last == v) continue;
            slot.Last = v;
            slot.HasLast = true;
            switch (u.Type)
            {
                case UniformType.Float: Raylib.SetShaderValue(Handle, slot.Location, v.X, ShaderUniformDataType.Float); break;
                case UniformType.Vec2: Raylib.SetShaderValue(Handle, slot.Location, new Vector2(v.X, v.Y), ShaderUniformDataType.Vec2); break;
                case UniformType.Vec3: Raylib.SetShaderValue(Handle, slot.Location, new Vector3(v.X, v.Y, v.Z), ShaderUniformDataType.Vec3); break;
                case UniformType.Int: Raylib.SetShaderValue(Handle, slot.Location, (int)v.X, ShaderUniformDataType.Int); break;
                default: Raylib.SetShaderValue(Handle, slot.Location, v, ShaderUniformDataType.Vec4); break;
            }
        }
    }

    /// <summary>
    /// Picks the texture in the order override, resolved property, declared white or black. A
    /// property that is set but holds no Texture ends the search, so the plain default is used and
    /// the globals are not consulted.
    /// </summary>
    private void BindTexture(Slot slot, ShaderProperties? props, ShaderProperties? block, ShaderProperties globals, in TextureOverrides o, bool forBatch)
    {
        var u = slot.Decl;
        Texture2D gpu;
        bool flip;
        if (o.TryGet(u.Id, out var ov, out var ovFlip))
        {
            gpu = ov;
            flip = ovFlip;
        }
        else if (Resolve(u, props, block, globals, out _, out _, out var r) && r is Texture t)
        {
            gpu = t.Gpu;
            flip = t.FlipY;
        }
        else
        {
            gpu = u.DefaultBlack ? Black : White;
            flip = false;
        }
        // Mesh draws bind the material's maps; raylib's 2D batch binds textures registered on the shader.
        if (forBatch) Raylib.SetShaderValueTexture(Handle, slot.Location, gpu);
        else RlMaterial.Maps[slot.MapIndex].Texture = gpu;
        var f = flip ? 1f : 0f;
        // Texture slots have no vector value, so Last.X holds the flip flag last sent. It goes up
        // on first use and then only when the orientation changes.
        if (slot.FlipLoc >= 0 && (!slot.HasLast || slot.Last.X != f))
        {
            Raylib.SetShaderValue(Handle, slot.FlipLoc, f, ShaderUniformDataType.Float);
            slot.Last = new Vector4(f, 0f, 0f, 0f);
            slot.HasLast = true;
        }
    }

    /// <summary>
    /// Sends a set array clipped to the declared size: 20 values for a 16-element uniform upload
    /// 16. A shorter array writes only its own length, and the later elements keep what the program
    /// already held. A null or empty array uploads the default to every element.
    /// </summary>
    private void UploadArray(Slot slot, object? r, PropertyKind kind)
    {
        var u = slot.Decl;
        if (u.Type == UniformType.Float)
        {
            if (r is float[] f && f.Length > 0) Raylib.SetShaderValueV(Handle, slot.Location, f, ShaderUniformDataType.Float, Math.Min(f.Length, u.ArraySize));
            else
            {
                Span<float> zeros = stackalloc float[u.ArraySize];
                // Despite its name, the buffer holds the declared default in each element, which
                // is zero only when the shader declares no other.
                zeros.Fill(u.Default.X);
                Raylib.SetShaderValueV(Handle, slot.Location, zeros, ShaderUniformDataType.Float, u.ArraySize);
            }
            return;
        }
        var type = u.Type switch
        {
            UniformType.Vec2 => ShaderUniformDataType.Vec2,
            UniformType.Vec3 => ShaderUniformDataType.Vec3,
            _ => ShaderUniformDataType.Vec4,
        };
        if (type != ShaderUniformDataType.Vec4)
        {
            Log.Warn($"Shader '{Shader.Name}': array input '{u.Name}' must be vec4 or float.");
            return;
        }
        // DefaultArray is set here because the constructor fills it for each non-texture slot with
        // more than one element, and Bind calls this method only for those.
        var values = kind == PropertyKind.VectorArray && r is Vector4[] v && v.Length > 0 ? v : slot.DefaultArray!;
        Raylib.SetShaderValueV(Handle, slot.Location, values, type, Math.Min(values.Length, u.ArraySize));
    }

    /// <summary>
    /// Searches block and material by the uniform's name, then both by alias, then the globals by
    /// name and by alias. So a material's alias beats a global with the exact name, and a
    /// material's _Color beats a block's _BaseColor when the latter is only an alias. On a miss it
    /// returns false with the declared default in value.
    /// </summary>
    private static bool Resolve(UniformDecl u, ShaderProperties? material, ShaderProperties? block, ShaderProperties globals,
        out PropertyKind kind, out Vector4 value, out object? reference)
    {
        if (Find(u.Id, material, block, out kind, out value, out reference)) return true;
        foreach (var a in u.AliasIds)
            if (Find(a, material, block, out kind, out value, out reference)) return true;
        if (globals.TryGet(u.Id, out kind, out value, out reference)) return true;
        foreach (var a in u.AliasIds)
            if (globals.TryGet(a, out kind, out value, out reference)) return true;
        kind = default;
        value = u.Default;
        reference = null;
        return false;
    }

    /// <summary>
    /// Tries the block before the material for one id, which lets a block override a single input
    /// for a draw.
    /// </summary>
    private static bool Find(int id, ShaderProperties? material, ShaderProperties? block, out PropertyKind kind, out Vector4 value, out object? reference)
    {
        if (block != null && block.TryGet(id, out kind, out value, out reference)) return true;
        if (material != null && material.TryGet(id, out kind, out value, out reference)) return true;
        kind = default;
        value = default;
        reference = null;
        return false;
    }

    /// <summary>Uploads a row-vector matrix so the shader multiplies it as <c>m * v</c>.</summary>
    private static void SetMatrix(int loc, Matrix4x4 rowVector) => Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVector));

    public void Dispose()
    {
        // Releasing a shader needs the window's graphics context, so once the window is gone
        // nothing is released here.
        if (!Screen.HasLiveWindow) return;
        Raylib.UnloadShader(Handle);
        // Frees only the map array. raylib's UnloadMaterial would also unload the shader again and
        // the textures in the maps, which belong to others.
        Raylib.MemFree(RlMaterial.Maps);
        RlMaterial.Maps = null;
    }

    /// <summary>
    /// Pairs one declared input with its location and the value last uploaded there. MapIndex and
    /// FlipLoc stay -1 for anything but textures.
    /// </summary>
    private sealed class Slot(UniformDecl decl, int location)
    {
        public UniformDecl Decl { get; } = decl;
        public int Location { get; } = location;
        public int MapIndex = -1;
        public int FlipLoc = -1;
        public Vector4 Last;
        /// <summary>
        /// Needed beside Last because zero is a valid value: without it, a first upload of zero
        /// would look already done.
        /// </summary>
        public bool HasLast;
        public Vector4[]? DefaultArray;
    }
}

/// <summary>Up to two textures given by the renderer itself (a pass's source image, the camera depth, a font).</summary>
internal readonly struct TextureOverrides
{
    private readonly int _id1, _id2;
    private readonly Texture2D _t1, _t2;
    private readonly bool _f1, _f2;

    /// <summary>
    /// A negative id marks an unused entry, so the second texture can be left out.
    /// </summary>
    public TextureOverrides(int id1, Texture2D t1, bool flip1, int id2 = -1, Texture2D t2 = default, bool flip2 = false)
    {
        _id1 = id1;
        _t1 = t1;
        _f1 = flip1;
        _id2 = id2;
        _t2 = t2;
        _f2 = flip2;
    }

    /// <summary>
    /// Differs from default(TextureOverrides), whose ids are 0 and would therefore match property
    /// id 0 with an empty texture.
    /// </summary>
    public static TextureOverrides None => new(-1, default, false);

    /// <summary>
    /// The first entry wins if both carry the same id. The check for a non-negative id keeps a
    /// lookup of -1 from matching an unused entry.
    /// </summary>
    public bool TryGet(int id, out Texture2D texture, out bool flip)
    {
        if (id == _id1 && _id1 >= 0) { texture = _t1; flip = _f1; return true; }
        if (id == _id2 && _id2 >= 0) { texture = _t2; flip = _f2; return true; }
        texture = default;
        flip = false;
        return false;
    }
}
