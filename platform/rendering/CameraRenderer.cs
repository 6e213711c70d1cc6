/*
 * Turns one camera and the lists held by the RenderSystem into OpenGL draws. Render first fixes
 * the view, frustum and frame uniforms, because culling, sorting and shader binding read them,
 * then queues the passes, which decide between drawing offscreen, in place or directly. Collect
 * fills keyed arrays that DrawOpaque and DrawTransparent sort and walk. Targets and 3D state are
 * opened and closed in pairs (BeginTarget with EndTarget, Begin3D with End3D), and Recover closes
 * an open target when a camera fails midway.
 */
using System.Numerics;
using Raylib_cs;

namespace Racer.Platform.Rendering;

/// <summary>
/// Draws one camera's frame: clear, the opaque world (copies of one mesh and material batched into
/// instanced draws), the sky where nothing nearer is, the screen passes after the opaque world, the
/// transparent world and effects back to front, the later passes, then the image onto the screen or
/// its texture. The camera's screen fog is laid on by the opaque surfaces' and the sky's shaders.
/// A camera with passes draws into an offscreen colour-and-depth image first. Nothing in here
/// allocates once the buffers have grown to the scene.
/// </summary>
internal sealed unsafe class CameraRenderer : IDisposable
{
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int DepthTexId = Shader.PropertyToID("_CameraDepthTexture");
    private static readonly int TopColorId = Shader.PropertyToID("_TopColor");
    private static readonly int HorizonColorId = Shader.PropertyToID("_HorizonColor");
    private static readonly int BottomColorId = Shader.PropertyToID("_BottomColor");

    /// <summary>
    /// OpenGL's own enum values, passed raw to Rlgl: the first row feeds the blend in
    /// DrawFullScreen, the second the framebuffer copy in CopyTargetInto.
    /// </summary>
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;

    /// <summary>Up to this turbulence the screen fog's swirl moves its noise by a few hundredths of its grain, too little to see.</summary>
    private const float SwirlTurbulence = 1f;

    /// <summary>
    /// The direction the light travels, so the negative y shines downward. FillFrame uses it when
    /// the scene has no sun.
    /// </summary>
    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));

    private readonly RenderSystem _rs;
    private readonly GpuResources _gpu = new();
    private readonly FrameUniforms _frame = new();
    private readonly ScreenPassQueue _passes = new();
    private readonly ScreenPassContext _context;
    private readonly ColorGradePass _grade = new();
    private readonly PostProcessStackPass _stack = new();
    private readonly QuadBatch _quads = new();
    /// <summary>
    /// Squared distance from the camera of the light kept in each slot, parallel to the frame's
    /// point-light arrays. Entries past the current count are leftovers.
    /// </summary>
    private readonly float[] _lightDistances = new float[Light.MaxPointLights];
    /// <summary>
    /// Items and their sort keys live in parallel arrays that must grow together and share indices,
    /// since Array.Sort reorders the pair by key.
    /// </summary>
    private OpaqueItem[] _opaque = new OpaqueItem[256];
    private ulong[] _opaqueKeys = new ulong[256];
    private TransparentItem[] _transparent = new TransparentItem[64];
    private ulong[] _transparentKeys = new ulong[64];
    /// <summary>
    /// Scratch space shared by the instanced draws. Its contents hold until the next one fills it,
    /// and entries past that draw's count are stale.
    /// </summary>
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private int _opaqueCount;
    private int _transparentCount;
    /// <summary>
    /// Raised once per camera drawn, so the frame values of two cameras never carry the same
    /// number.
    /// </summary>
    private long _stamp;
    private Frustum _frustum;
    private Matrix4x4 _glView;
    private Matrix4x4 _projection;
    private Camera _camera = null!;
    private ViewInfo _view;
    /// <summary>
    /// Null stands for the screen, both while drawing and in CopyTargetInto, which then reads
    /// framebuffer 0.
    /// </summary>
    private RenderTexture? _target;
    /// <summary>
    /// Viewport of the latest target in pixels from its bottom-left corner. It stays set after
    /// EndTarget.
    /// </summary>
    private int _vx, _vy, _vw, _vh;
    /// <summary>
    /// Lets EndTarget be called again without effect and tells Recover whether a target is still
    /// open.
    /// </summary>
    private bool _targetBegun;
    private Matrix4x4 _savedProjection, _savedModelView;
    /// <summary>
    /// This and the surface and cull fields below remember what ApplyState last set, so unchanged
    /// GL state is not set again. The -1 casts mean that nothing is known yet, which forces the
    /// first material to apply its state.
    /// </summary>
    private Material? _stateMaterial;
    private SurfaceMode _stateSurface = (SurfaceMode)(-1);
    /// <summary>
    /// Screen-fog shader bits, set for the opaque world and the sky and zero again before the
    /// transparent world is drawn.
    /// </summary>
    private int _drawVariant;
    /// <summary>
    /// Shader bits for the scene's distance fog, chosen in FillFrame. Unlike the screen-fog bits
    /// they stay in force for transparent draws too.
    /// </summary>
    private int _fogVariant;
    private CullMode _stateCull = (CullMode)(-1);

    public CameraRenderer(RenderSystem rs)
    {
        _rs = rs;
        _context = new ScreenPassContext(this);
    }

    /// <summary>The camera's offscreen colour image while it runs passes.</summary>
    public RenderTexture? CameraColor { get; private set; }

    /// <summary>
    /// The spare of the camera's image pair. Blit draws into it and swaps the two, so a pass that
    /// reads and writes the camera's image needs no copy back.
    /// </summary>
    private RenderTexture? _cameraBack;

    private RenderStats Stats => _rs.Stats;

    public GpuResources Gpu => _gpu;

    internal PostProcessStackPass Stack => _stack;

    public void Render(Camera cam, List<ScreenPassFeature> features)
    {
        _camera = cam;
        var w = cam.PixelWidth;
        var h = cam.PixelHeight;
        var t = cam.Transform;
        _view = new ViewInfo(t.Position, t.Forward, t.Right, t.Up, cam.Orthographic);
        _glView = RaylibSpace.ToGlView(cam.WorldToCameraMatrix);
        _projection = cam.ProjectionMatrix;
        // Row-vector order: a point meets the view matrix first, then the projection. The frustum
        // taken from this product is in world space and can be tested against world bounds
        // directly.
        var viewProj = _glView * _projection;
        _frustum = Frustum.FromViewProjection(viewProj);
        // Needs _view, which was set above: the light selection measures distances from its
        // position.
        FillFrame(cam, viewProj, w, h);

        _passes.Clear();
        if (cam.AllowPostProcessing)
        {
            if (_stack.Setup(_rs.Volumes, cam)) _passes.Enqueue(_stack);
            // Evaluate must come before Setup, which reads the resulting values from the same
            // volume stack.
            if (_rs.Volumes.Count > 0 && _rs.Volumes.Evaluate(cam.VolumeLayerMask))
            {
                _grade.Setup(_rs.Volumes);
                _passes.Enqueue(_grade);
            }
        }
        var frame = new CameraFrame(cam, w, h);
        // Features may add passes even when the camera has post-processing off. That switch guards
        // the built-in passes and the screen fog.
        for (var i = 0; i < features.Count; i++) features[i].AddRenderPasses(_passes, in frame);
        // RunPasses and RunInPlace stop at the first pass whose event reaches their limit, so an
        // unsorted queue would leave earlier passes behind. DrawsInPlace also relies on this order
        // to see whether the grade is last.
        _passes.Sort();
        _context.Camera = cam;
        _context.Width = w;
        _context.Height = h;

        var inPlace = DrawsInPlace(cam);
        // A depth mode alone is enough to go offscreen, even with no pass queued; Composite then
        // just copies the image. With neither passes nor a depth mode, the camera draws directly
        // into its target.
        var offscreen = !inPlace && (_passes.Count > 0 || cam.DepthTextureMode != DepthTextureMode.None);
        if (offscreen) (CameraColor, _cameraBack) = _gpu.CameraTargets(w, h);
        else (CameraColor, _cameraBack) = (null, null);
        // The offscreen image is as large as the camera's view, so its viewport starts at 0, 0 and
        // the offset of the camera's rect is left out here.
        if (offscreen) BeginTarget(CameraColor, 0, 0, w, h);
        else if (cam.TargetTexture is { } tt)
        {
            var (ox, oy) = cam.PixelOrigin;
            BeginTarget(tt, (int)ox, (int)oy, w, h);
        }
        else
        {
            var (ox, oy) = cam.PixelOrigin;
            BeginTarget(null, (int)ox, (int)oy, w, h);
        }

        Clear(cam);
        Collect(cam);
        // With the fog on, a turbulence of 0.5 selects the plain fog shader and 1.5 adds the swirl
        // bit. With it off no bits are set, which matters because the fog values in the frame may
        // then be left from an earlier camera.
        _drawVariant = !_frame.ScreenFogOn ? 0
            : _frame.ScreenFogFlow.X > SwirlTurbulence ? Shader.ScreenFogVariant | Shader.FogSwirlVariant : Shader.ScreenFogVariant;
        Begin3D();
        DrawOpaque(cam);
        End3D();
        // Drawn after the opaque world so the depth test can reject the pixels already covered.
        if (cam.ClearFlags == CameraClearFlags.Skybox) DrawSky();
        else if (_frame.ScreenFogOn && _frame.ScreenFogSky.Y > 0f) DrawSkyHaze();
        // Transparent draws that follow must not pick the screen-fog shaders.
        _drawVariant = 0;

        // Index of the first pass not yet run. It is handed from one run to the next, so the
        // passes before and after the transparent world are neither skipped nor run twice.
        var next = 0;
        if (offscreen)
        {
            // Passes open targets of their own, so the camera's must be closed first. CameraColor
            // is read afresh when it is reopened, because a blit may have swapped the image pair
            // meanwhile.
            EndTarget();
            next = RunPasses(next, (int)RenderPassEvent.BeforeRenderingTransparents);
            BeginTarget(CameraColor, 0, 0, w, h);
        }
        else if (inPlace) next = RunInPlace(next, (int)RenderPassEvent.BeforeRenderingTransparents);
        Begin3D();
        DrawTransparent(cam);
        End3D();
        if (inPlace)
        {
            // Has to run before EndTarget: these passes blend onto whatever target is bound. The
            // limit of int.MaxValue takes the remaining passes.
            RunInPlace(next, int.MaxValue);
            for (var i = 0; i < _passes.Count; i++) _passes[i].FrameCleanup(_context);
            _context.ReleaseAll();
        }
        EndTarget();

        if (offscreen)
        {
            // A colour grade that comes last is drawn as the image goes onto the screen or the camera's texture: one full-screen pass fewer.
            var grade = _passes.Count > next && ReferenceEquals(_passes[^1], _grade) ? _grade : null;
            // The grade, if held back here, is still counted as a pass; its material goes to
            // Composite instead.
            next = RunPasses(next, int.MaxValue, grade);
            for (var i = 0; i < _passes.Count; i++) _passes[i].FrameCleanup(_context);
            _context.ReleaseAll();
            Composite(cam, w, h, grade?.Material);
            CameraColor = null;
        }
        ResetState();
        // The lists are kept for the next frame's sizes, not their renderers: a scene unloaded since must not stay reachable from here.
        Array.Clear(_opaque, 0, _opaqueCount);
        // Clearing the used part is enough, since entries past the count were already cleared
        // after the earlier frame that filled them.
        Array.Clear(_transparent, 0, _transparentCount);
        _opaqueCount = _transparentCount = 0;
    }

    /// <summary>Puts the GL state back after a failed camera, so the next one and the UI still draw.</summary>
    public void Recover()
    {
        // Closes the target before the state is reset, so that the next camera does not draw into
        // a half-finished image.
        if (_targetBegun) EndTarget();
        _context.ReleaseAll();
        CameraColor = null;
        ResetState();
        // Clears the whole arrays rather than trusting counts that a failed frame left behind.
        Array.Clear(_opaque, 0, _opaque.Length);
        Array.Clear(_transparent, 0, _transparent.Length);
        _opaqueCount = _transparentCount = 0;
    }

    /// <summary>
    /// Whether every pass of the frame lays its effect onto the image by blending (the game's speed blur, a plain
    /// vignette), so the camera draws straight into its target: no image of its own and no copy of it onto the screen.
    /// A colour grade must come last, as it does when it is drawn onto the screen.
    /// </summary>
    private bool DrawsInPlace(Camera cam)
    {
        // False with no passes does not mean offscreen: Render then draws straight into the target
        // with nothing to run afterwards. A depth mode rules this path out because it demands an
        // offscreen image.
        if (_passes.Count == 0 || cam.DepthTextureMode != DepthTextureMode.None) return false;
        for (var i = 0; i < _passes.Count; i++)
        {
            var p = _passes[i];
            if (!p.DrawsInPlace || (ReferenceEquals(p, _grade) && i != _passes.Count - 1)) return false;
        }
        return true;
    }

    /// <summary>
    /// Runs sorted passes from the given index and returns the index of the first one left. A pass
    /// whose event equals the limit is left for the next call.
    /// </summary>
    private int RunInPlace(int from, int beforeEvent)
    {
        var i = from;
        for (; i < _passes.Count; i++)
        {
            var p = _passes[i];
            if ((int)p.Event >= beforeEvent) break;
            p.ExecuteInPlace(this);
            Stats.ScreenPasses++;
        }
        return i;
    }

    /// <summary>The size of the target the camera is drawing into.</summary>
    internal (int Width, int Height) TargetSize => (_vw, _vh);

    /// <summary>
    /// A quad over the camera's target (or <paramref name="mesh"/>, which the shader places) through <paramref name="shader"/>
    /// with <paramref name="material"/>'s values, blended by its alpha, the target's alpha kept.
    /// </summary>
    internal void BlendFullScreen(Shader shader, Material material, Mesh? mesh = null)
    {
        // Without a program nothing is drawn and no draw call is counted; the other draw methods
        // follow the same rule.
        var p = _gpu.Program(shader, false);
        if (p == null) return;
        p.SetFrame(_frame);
        p.Bind(material, null, _rs.Globals, TextureOverrides.None);
        DrawFullScreen(p, blend: true, mesh: mesh);
        Stats.DrawCalls++;
    }

    /// <summary>Copies what the camera's target holds under its viewport into <paramref name="destination"/>, an image of the viewport's size.</summary>
    internal void CopyTargetInto(RenderTexture destination)
    {
        // Flushes what raylib still holds in its batch, so that those draws are part of the copy.
        Rlgl.DrawRenderBatchActive();
        // Made first: making a render texture binds the screen's framebuffer again.
        var draw = destination.Target.Id;
        var read = _target?.Target.Id ?? 0u;
        Rlgl.BindFramebuffer(GlFramebuffer, read);
        Rlgl.BindFramebuffer(GlReadFramebuffer, read);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, draw);
        // The source rectangle includes the viewport's offset: a 640 by 720 view at x = 640 is
        // read from 640 to 1280 and lands at 0 to 640 in the destination.
        FramebufferBlit.Blit(_vx, _vy, _vx + _vw, _vy + _vh, 0, 0, destination.Width, destination.Height, FramebufferBlit.ColorBufferBit);
        // Binds the camera's target again for both reading and drawing, so the caller can go on
        // drawing into it.
        Rlgl.BindFramebuffer(GlFramebuffer, read);
        Stats.DrawCalls++;
    }

    /// <param name="composited">A pass the composite draws instead (counted, not run here).</param>
    private int RunPasses(int from, int beforeEvent, ScreenPass? composited = null)
    {
        var i = from;
        for (; i < _passes.Count; i++)
        {
            var p = _passes[i];
            if ((int)p.Event >= beforeEvent) break;
            if (!ReferenceEquals(p, composited)) p.Execute(_context);
            Stats.ScreenPasses++;
        }
        return i;
    }

    // ---- frame inputs --------------------------------------------------------------------

    private void FillFrame(Camera cam, Matrix4x4 viewProj, int w, int h)
    {
        var f = _frame;
        f.Stamp = ++_stamp;
        f.ViewPos = _view.Position;
        f.ViewDir = _view.Forward;
        f.Time = (float)_rs.Engine.Time.Time;
        var lighting = _rs.Lighting;
        var sun = RenderSettings.Sun;
        if (sun != null)
        {
            f.SunDir = Vector3.Normalize(sun.Transform.Forward);
            // Intensity is folded into the colour, so the shader gets a single value: a red of 0.5
            // at intensity 2 arrives as 1.
            f.SunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        else
        {
            // No light in the scene: a plain white sun from above and behind the left shoulder.
            f.SunDir = DefaultSunDirection;
            f.SunColor = Vector3.One;
        }
        var k = lighting.AmbientIntensity;
        if (lighting.AmbientMode == AmbientMode.Flat)
        {
            var a = Rgb(lighting.AmbientLight) * k;
            // One colour in all three slots makes the sky, equator and ground blend come out flat,
            // with no separate case for the shader.
            f.AmbientSky = f.AmbientEquator = f.AmbientGround = a;
        }
        else
        {
            f.AmbientSky = Rgb(lighting.AmbientSkyColor) * k;
            f.AmbientEquator = Rgb(lighting.AmbientEquatorColor) * k;
            f.AmbientGround = Rgb(lighting.AmbientGroundColor) * k;
        }
        f.FogColor = lighting.FogColor.ToVector4();
        // Zero means no fog, whatever the mode says; any mode other than linear or exponential
        // becomes 3.
        var mode = !lighting.Fog ? 0f : lighting.FogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        f.FogParams = new Vector4(mode, lighting.FogStartDistance, lighting.FogEndDistance, lighting.FogDensity);
        // No fog and linear fog have shader variants of their own. Modes 2 and 3 share the variant
        // without extra bits and differ by the number in FogParams.X.
        _fogVariant = mode switch
        {
            0f => Shader.NoFogVariant,
            1f => Shader.LinearFogVariant,
            _ => 0,
        };
        FillPointLights(cam);
        f.ViewProj = viewProj;
        Matrix4x4.Invert(viewProj, out f.InvViewProj);
        f.Clip = new Vector4(cam.NearClip, cam.FarClip, cam.Orthographic ? 1f : 0f, 0f);
        // The size and its reciprocal, so 1920 wide also gives 1/1920 per pixel. PixelWidth and
        // PixelHeight are at least 1, which rules out a division by zero.
        f.ScreenSize = new Vector4(w, h, 1f / w, 1f / h);
        var fog = cam.AllowPostProcessing ? cam.GetComponent<ScreenFog>() : null;
        f.ScreenFogOn = fog != null && fog.IsActiveAndEnabled;
        // Leaves the fog values of an earlier camera in the frame, so ScreenFogOn must be checked
        // before they are relied on.
        if (!f.ScreenFogOn) return;
        f.ScreenFog = fog!.Applied;
        f.ScreenFogEnd = fog.AppliedEnd;
        f.ScreenFogFlow = fog.AppliedFlow;
        f.ScreenFogSky = fog.AppliedSky;
        f.ScreenFogColor = fog.AppliedColor;
        f.ScreenFogColor2 = fog.AppliedColor2;
        // Made on the first drawn frame with a fog: headless runs never need it.
        if (!_rs.Globals.TryGet(NoiseTexture.Id, out _, out _, out _)) _rs.Globals.SetTexture(NoiseTexture.Id, NoiseTexture.Texture);
    }

    /// <summary>
    /// Keeps the point and spot lights nearest the camera, up to Light.MaxPointLights, by filling
    /// free slots first and then replacing the farthest one kept. The slots end up in no particular
    /// order of distance.
    /// </summary>
    private void FillPointLights(Camera cam)
    {
        var f = _frame;
        var count = 0;
        var lights = _rs.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            // Directional lights are left out here; the sun reaches the frame separately, through
            // RenderSettings.Sun.
            if (l.Type == LightType.Directional || l.Intensity <= 0f) continue;
            if (((cam.CullingMask >> l.GameObject.Layer) & 1) == 0) continue;
            var p = l.Transform.Position;
            // Squared distances order lights just as true distances do, without a square root.
            var d = Vector3.DistanceSquared(p, _view.Position);
            var slot = count < Light.MaxPointLights ? count++ : -1;
            if (slot < 0)
            {
                // Replace the farthest kept light when this one is nearer.
                var far = 0;
                for (var j = 1; j < count; j++)
                    if (_lightDistances[j] > _lightDistances[far]) far = j;
                // With kept squared distances 4, 25 and 9 in full slots, a light at 16 replaces
                // the 25. At an equal distance the light already kept stays.
                if (d >= _lightDistances[far]) continue;
                slot = far;
            }
            _lightDistances[slot] = d;
            // The floor keeps a zero or negative range from reaching the shader.
            f.PointPos[slot] = new Vector4(p, MathF.Max(l.Range, 0.01f));
            f.PointColor[slot] = new Vector4(Rgb(l.Color) * l.Intensity, l.Type == LightType.Spot ? 1f : 0f);
            // SpotAngle is the full cone in degrees, and dividing by 360 gives half of it in
            // radians: 60 degrees stores the cosine of 30, about 0.866.
            f.PointSpot[slot] = new Vector4(l.Transform.Forward, MathF.Cos(l.SpotAngle * MathF.PI / 360f));
        }
        f.PointCount = count;
        // Slots without a light are blackened, or lights of the previously drawn camera would
        // still shine from them.
        for (var i = count; i < Light.MaxPointLights; i++) f.PointColor[i] = Vector4.Zero;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    // ---- targets and state -----------------------------------------------------------------

    private void BeginTarget(RenderTexture? rt, int x, int y, int w, int h)
    {
        _target = rt;
        _vx = x;
        _vy = y;
        _vw = w;
        _vh = h;
        if (rt != null) Raylib.BeginTextureMode(rt.Target);
        else Rlgl.DrawRenderBatchActive();
        // Must follow BeginTextureMode, which sets the viewport to the whole texture. The origin
        // is bottom-left, as in Camera.PixelOrigin.
        Rlgl.Viewport(x, y, w, h);
        _targetBegun = true;
    }

    private void EndTarget()
    {
        if (!_targetBegun) return;
        _targetBegun = false;
        if (_target != null) Raylib.EndTextureMode();
        else
        {
            // Pending draws must go out while the camera's viewport is still set; afterwards the
            // viewport covers the whole window again.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        _target = null;
    }

    private void Clear(Camera cam)
    {
        if (cam.ClearFlags == CameraClearFlags.Nothing) return;
        // A GL clear ignores the viewport but obeys the scissor. Unless the view covers a whole
        // texture, the scissor keeps the clear from wiping the rest of the target, such as another
        // camera's part of a split screen.
        var full = _target != null && _vx == 0 && _vy == 0 && _vw == _target.Width && _vh == _target.Height;
        if (!full)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(_vx, _vy, _vw, _vh);
        }
        if (cam.ClearFlags == CameraClearFlags.Depth)
        {
            // ClearScreenBuffers clears colour and depth together, so masking the colour writes
            // leaves depth as the part that changes.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            var c = cam.BackgroundColor;
            Rlgl.ClearColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
            Rlgl.ClearScreenBuffers();
        }
        if (!full) Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Out-of-range values are clamped before scaling, so 1.7 gives 255; halves round up, so 0.5
    /// gives 127.5 and then 128.
    /// </summary>
    private static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);

    private void DrawSky()
    {
        var sky = _rs.Lighting.Skybox;
        // Without a sky material the shared default one is recoloured from the current lighting at
        // each draw, so colours set on it elsewhere do not last.
        if (sky == null)
        {
            var l = _rs.Lighting;
            sky = _gpu.DefaultSky;
            var top = l.AmbientMode == AmbientMode.Flat ? l.AmbientLight : l.AmbientSkyColor;
            // With fog on, the horizon takes the fog's colour, so fogged distant ground meets the
            // sky without a visible edge.
            var horizon = l.Fog ? l.FogColor : Color.Lerp(top, l.AmbientEquatorColor, 0.5f);
            sky.SetColor(TopColorId, Color.Lerp(top, new Color(0.35f, 0.55f, 0.9f), 0.35f));
            sky.SetColor(HorizonColorId, horizon);
            sky.SetColor(BottomColorId, l.AmbientMode == AmbientMode.Flat ? l.AmbientLight : l.AmbientGroundColor);
        }
        // A fog without haze leaves the sky as it is: drawn without the fog's reads.
        var variant = _frame.ScreenFogSky.Y > 0f ? _drawVariant & Shader.ScreenFogVariant : 0;
        // The mask applied above drops the swirl bit, so the sky never asks for a swirl variant.
        DrawFarPlane(_gpu.Program(sky.Shader, false, variant), sky, blend: false);
    }

    /// <summary>The screen fog's haze over a camera that draws no sky, blended over its clear colour or the cameras before it.</summary>
    private void DrawSkyHaze() => DrawFarPlane(_gpu.Program(Shader.Required(Shader.SkyHazeName), false), null, blend: true);

    /// <summary>A full-screen quad on the far plane: drawn only where the world left the clear depth.</summary>
    private void DrawFarPlane(ShaderProgram? p, Material? material, bool blend)
    {
        if (p == null) return;
        p.SetFrame(_frame);
        p.Bind(material, null, _rs.Globals, TextureOverrides.None);
        DrawFullScreen(p, farPlane: true, blend);
    }

    private void Begin3D()
    {
        // Raylib batches its own draws, and they must go out before the matrices change or they
        // would be drawn with the camera's.
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(RaylibSpace.ToRaylibMatrix(_projection));
        Rlgl.SetMatrixModelView(RaylibSpace.ToRaylibMatrix(_glView));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Full-screen draws and passes change GL state without going through ApplyState, so what
        // it remembers cannot be carried into a new 3D section.
        _stateMaterial = null;
        _stateSurface = (SurfaceMode)(-1);
        _stateCull = (CullMode)(-1);
    }

    private void End3D()
    {
        // The flush comes before the old matrices return, so anything batched during the 3D
        // section is still drawn with the camera's.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        ResetState();
    }

    private static void ResetState()
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // A depth clear has no effect while depth writes are off, so the next camera's Clear
        // depends on this being switched back on.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
    }

    private void ApplyState(Material m)
    {
        // Valid as long as nothing else touches blend, depth-write or cull state between draws,
        // and as long as a material's surface and cull modes do not change in the middle of a 3D
        // section.
        if (ReferenceEquals(m, _stateMaterial)) return;
        _stateMaterial = m;
        if (m.Surface != _stateSurface)
        {
            _stateSurface = m.Surface;
            switch (m.Surface)
            {
                case SurfaceMode.Transparent:
                    Rlgl.SetBlendMode(BlendMode.Alpha);
                    // Blended surfaces are still depth-tested against the opaque world but write
                    // no depth, so they do not hide blended ones drawn later.
                    Rlgl.DisableDepthMask();
                    break;
                case SurfaceMode.Additive:
                    Rlgl.SetBlendMode(BlendMode.Additive);
                    Rlgl.DisableDepthMask();
                    break;
                default:
                    Rlgl.SetBlendMode(BlendMode.Alpha);
                    Rlgl.EnableDepthMask();
                    break;
            }
        }
        if (m.Cull != _stateCull)
        {
            _stateCull = m.Cull;
            if (m.Cull == CullMode.Off) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
        }
    }

    // ---- the world -----------------------------------------------------------------------

    private void Collect(Camera cam)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        var mask = cam.CullingMask;
        var renderers = _rs.Renderers;
        var frameNumber = _rs.DrawnFrame;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Bit n of the mask stands for layer n: a mask of 8 passes layer 3 and no lower one.
            if (((mask >> r.GameObject.Layer) & 1) == 0)
            {
                Stats.CulledRenderers++;
                continue;
            }
            var b = r.Bounds;
            if (!_frustum.Intersects(in b))
            {
                Stats.CulledRenderers++;
                continue;
            }
            // Marks the renderer as seen in this drawn frame. Being on the right layer and inside
            // the frustum is enough; hiding by nearer objects is not considered.
            r.VisibleFrame = frameNumber;
            Stats.VisibleRenderers++;
            if (r is MeshRenderer mr)
            {
                var mats = mr.Materials;
                var mesh = mr.Mesh;
                var block = mr.Block;
                // Each filled material slot becomes an item of its own, so a single renderer can
                // appear in both the opaque and the transparent list. Empty slots are skipped.
                for (var k = 0; k < mats.Length; k++)
                {
                    var m = mats[k];
                    if (m == null) continue;
                    var q = m.RenderQueue;
                    if (RenderQueue.IsTransparent(q)) AddTransparent(r, k, q, b.Center);
                    else AddOpaque(OpaqueKey(q, m, mesh, block != null), r, k);
                }
            }
            else
            {
                // Renderers other than meshes build their quads at draw time and go into the
                // back-to-front list, whatever queue their material has.
                AddTransparent(r, 0, r.Material.RenderQueue, b.Center);
            }
        }
    }

    /// <summary>
    /// Packs the sort order into one number, most important first: queue from bit 51, shader from
    /// 43, material from 19, mesh from 3, and the property block in bit 0. Queue 2000 thus sorts
    /// before 2001 whatever shader follows, as long as the ids fit their fields. Equal neighbours
    /// can then be drawn as one instanced batch.
    /// </summary>
    private static ulong OpaqueKey(int queue, Material m, Mesh mesh, bool hasBlock) =>
        ((ulong)(uint)Math.Clamp(queue, 0, 8191) << 51)
        | ((ulong)(uint)m.Shader.SortIndex << 43)
        | ((ulong)(uint)m.SortId << 19)
        | ((ulong)(uint)mesh.SortId << 3)
        | (hasBlock ? 1UL : 0UL);

    private void AddOpaque(ulong key, Renderer r, int materialIndex)
    {
        if (_opaqueCount == _opaque.Length)
        {
            Array.Resize(ref _opaque, _opaque.Length * 2);
            Array.Resize(ref _opaqueKeys, _opaqueKeys.Length * 2);
        }
        _opaqueKeys[_opaqueCount] = key;
        _opaque[_opaqueCount++] = new OpaqueItem(r, materialIndex);
    }

    private void AddTransparent(Renderer r, int materialIndex, int queue, Vector3 center)
    {
        if (_transparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
            Array.Resize(ref _transparentKeys, _transparentKeys.Length * 2);
        }
        // An orthographic view sorts by depth along its forward, with centres behind the camera
        // counted as 0; a perspective view sorts by straight distance.
        var d = _view.Orthographic ? MathF.Max(0f, Vector3.Dot(center - _view.Position, _view.Forward)) : Vector3.Distance(center, _view.Position);
        // Bits of non-negative floats rise with their value, so subtracting them puts far items
        // first in an ascending sort. Distance 2 (0x40000000) becomes 0xBFFFFFFF, ahead of
        // distance 1 (0x3F800000), which becomes 0xC07FFFFF.
        var far = uint.MaxValue - BitConverter.SingleToUInt32Bits(MathF.Max(d, 0f));
        // The queue sits in the upper 32 bits, so distance decides just between items of one
        // queue.
        _transparentKeys[_transparentCount] = ((ulong)(uint)Math.Clamp(queue, 0, int.MaxValue) << 32) | far;
        _transparent[_transparentCount++] = new TransparentItem(r, materialIndex);
    }

    private void DrawOpaque(Camera cam)
    {
        // Sorts the filled part alone, moving the items along with their keys.
        Array.Sort(_opaqueKeys, _opaque, 0, _opaqueCount);
        var i = 0;
        while (i < _opaqueCount)
        {
            var item = _opaque[i];
            var mr = (MeshRenderer)item.Renderer;
            var mat = mr.Materials[item.MaterialIndex];
            var mesh = mr.Mesh;
            var block = mr.Block;
            var j = i + 1;
            if (block == null && mat.Shader.SupportsInstancing)
            {
                // The key's lowest bit is 0 for the first item here, so equal keys also mean that
                // the others have no property block, which one batch could not honour.
                while (j < _opaqueCount && _opaqueKeys[j] == _opaqueKeys[i])
                {
                    var other = (MeshRenderer)_opaque[j].Renderer;
                    // Equal keys are a hint, not proof: the material and mesh are compared by
                    // reference before items share a draw.
                    if (!ReferenceEquals(other.Materials[_opaque[j].MaterialIndex], mat) || !ReferenceEquals(other.Mesh, mesh)) break;
                    j++;
                }
            }
            // If items 4, 5 and 6 match, j stops at 7 and three instances go out in one call. A
            // lone item takes the plain path.
            if (j - i >= 2) DrawInstancedRun(i, j, mat, mesh);
            else DrawSingle(mr.Transform.LocalToWorldMatrix, mat, mesh, block);
            i = j;
        }
        DrawQueued(cam, transparent: false);
    }

    private void DrawInstancedRun(int from, int to, Material mat, Mesh mesh)
    {
        var count = to - from;
        EnsureInstances(count);
        // The world matrices are in row-vector form, and DrawMeshInstanced is given them
        // transposed.
        for (var k = 0; k < count; k++) _instances[k] = Matrix4x4.Transpose(_opaque[from + k].Renderer.Transform.LocalToWorldMatrix);
        DrawInstanced(mat, mesh, count, null);
    }

    private void DrawInstanced(Material mat, Mesh mesh, int count, ShaderProperties? block)
    {
        // Requests the instanced program, with a variant that reflects the material, its block,
        // the number of point lights and both kinds of fog.
        var p = _gpu.Program(mat.Shader, true, GpuResources.VariantFor(mat, block, _rs.Globals, _frame.PointCount, _drawVariant | _fogVariant));
        if (p == null) return;
        // Runs before the bind so that blend, depth and cull state match this material when the
        // mesh is drawn.
        ApplyState(mat);
        p.SetFrame(_frame);
        p.Bind(mat, block, _rs.Globals, TextureOverrides.None);
        Raylib.DrawMeshInstanced(mesh.Gpu, p.RlMaterial, _instances, count);
        Stats.DrawCalls++;
        Stats.InstancedBatches++;
    }

    private void EnsureInstances(int count)
    {
        // At least doubles, so steady growth does not reallocate for each extra instance: from 64,
        // a need for 65 gives 128, while 300 gives 300.
        if (_instances.Length < count) Array.Resize(ref _instances, Math.Max(count, _instances.Length * 2));
    }

    private void DrawSingle(in Matrix4x4 world, Material mat, Mesh mesh, ShaderProperties? block)
    {
        var p = _gpu.Program(mat.Shader, false, GpuResources.VariantFor(mat, block, _rs.Globals, _frame.PointCount, _drawVariant | _fogVariant));
        if (p == null) return;
        ApplyState(mat);
        p.SetFrame(_frame);
        p.Bind(mat, block, _rs.Globals, TextureOverrides.None);
        Raylib.DrawMesh(mesh.Gpu, p.RlMaterial, RaylibSpace.ToRaylibMatrix(world));
        Stats.DrawCalls++;
    }

    private void DrawQueued(Camera cam, bool transparent)
    {
        var queue = _rs.Queue;
        for (var i = 0; i < queue.Count; i++)
        {
            ref readonly var item = ref queue[i];
            // The queue is walked twice per camera, once for each kind, and this test takes the
            // half that belongs to the current walk.
            if (RenderQueue.IsTransparent(item.Material.RenderQueue) != transparent) continue;
            if (((cam.CullingMask >> item.Layer) & 1) == 0) continue;
            var matrices = queue.Matrices(in item);
            if (matrices.Length == 1)
            {
                // A lone mesh is culled by its transformed bounds. Groups of matrices skip this
                // test and are submitted whole.
                var b = item.Mesh.Bounds.Transformed(in matrices[0]);
                if (_frustum.Intersects(in b)) DrawSingle(in matrices[0], item.Material, item.Mesh, item.Block);
                continue;
            }
            if (item.Material.Shader.SupportsInstancing)
            {
                EnsureInstances(matrices.Length);
                for (var k = 0; k < matrices.Length; k++) _instances[k] = Matrix4x4.Transpose(matrices[k]);
                DrawInstanced(item.Material, item.Mesh, matrices.Length, item.Block);
            }
            else
            {
                for (var k = 0; k < matrices.Length; k++) DrawSingle(in matrices[k], item.Material, item.Mesh, item.Block);
            }
        }
    }

    private void DrawTransparent(Camera cam)
    {
        // Queued transparent meshes go first, in queue order. They are not sorted among the
        // renderers below, which blend over them.
        DrawQueued(cam, transparent: true);
        Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
        for (var i = 0; i < _transparentCount; i++)
        {
            var item = _transparent[i];
            var r = item.Renderer;
            if (r is MeshRenderer mr)
            {
                DrawSingle(mr.Transform.LocalToWorldMatrix, mr.Materials[item.MaterialIndex], mr.Mesh, mr.Block);
                continue;
            }
            // One batch serves all quad renderers in turn, so it must be emptied or the previous
            // one's quads would be drawn again.
            _quads.Clear();
            r.BuildQuads(_quads, in _view);
            if (_quads.QuadCount == 0) continue;
            var mat = r.Material;
            var variant = GpuResources.VariantFor(mat, r.Block, _rs.Globals, _frame.PointCount, _fogVariant);
            // A renderer that gives its own image (a text's font) is textured whatever its material holds.
            if (r.QuadTextures.TryGet(Material.MainTexId, out _, out _)) variant &= ~Shader.UntexturedVariant;
            var p = _gpu.Program(mat.Shader, false, variant);
            if (p == null) continue;
            ApplyState(mat);
            p.SetFrame(_frame);
            p.Bind(mat, r.Block, _rs.Globals, r.QuadTextures);
            Stats.DrawCalls += _gpu.Quads.Draw(_quads, p);
        }
    }

    // ---- full-screen ---------------------------------------------------------------------

    /// <summary>Draws one image into another through a material (a copy without one). Used by the pass context.</summary>
    /// <param name="alsoInto">A second image of the destination's size that takes the shader's second output in the same draw.</param>
    public void Blit(RenderTexture source, RenderTexture destination, Material? material, RenderTexture? alsoInto = null)
    {
        // A pass that reads and writes the camera's image draws into the spare one, and the two
        // then swap roles. A caller holding the old reference has the previous picture afterwards,
        // so it should read CameraColor again.
        if (ReferenceEquals(source, destination) && ReferenceEquals(source, CameraColor) && _cameraBack != null)
        {
            BlitOnce(source, _cameraBack, material, alsoInto);
            (CameraColor, _cameraBack) = (_cameraBack, CameraColor);
            return;
        }
        if (ReferenceEquals(source, destination))
        {
            // Sampling a texture while drawing into it is undefined in OpenGL, so other images go
            // through a temporary one and are copied back.
            var tmp = RenderTexture.GetTemporary(source.Width, source.Height);
            BlitOnce(source, tmp, material, alsoInto);
            BlitOnce(tmp, destination, null);
            RenderTexture.ReleaseTemporary(tmp);
            return;
        }
        BlitOnce(source, destination, material, alsoInto);
    }

    private void BlitOnce(RenderTexture source, RenderTexture destination, Material? material, RenderTexture? alsoInto = null)
    {
        var shader = material?.Shader ?? Shader.Required(Shader.CopyName);
        var p = _gpu.Program(shader, false);
        if (p == null) return;
        if (alsoInto == null) Raylib.BeginTextureMode(destination.Target);
        else
        {
            Rlgl.DrawRenderBatchActive();
            // Binds both images as outputs of one framebuffer. This path bypasses raylib's texture
            // mode, so the batch is flushed by hand around it and the viewport set explicitly.
            Rlgl.EnableFramebuffer(destination.PairedFramebuffer(alsoInto));
        }
        Rlgl.Viewport(0, 0, destination.Width, destination.Height);
        p.SetFrame(_frame);
        // The source image overrides the material's own main texture, so one material can serve
        // different images.
        p.Bind(material, null, _rs.Globals, Overrides(source));
        DrawFullScreen(p);
        if (alsoInto == null) Raylib.EndTextureMode();
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableFramebuffer();
        }
        Stats.DrawCalls++;
    }

    private TextureOverrides Overrides(RenderTexture source)
    {
        // Passes sample the camera's depth while it has an offscreen image. Otherwise a white
        // texture stands in, which reads as 1, the far end of the depth range.
        var depth = CameraColor is { } c
            ? new Texture2D { Id = c.DepthTextureId, Width = c.Width, Height = c.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 }
            : _gpu.White;
        return new TextureOverrides(MainTexId, source.Gpu, true, DepthTexId, depth, true);
    }

    /// <summary>The camera's image onto the screen or its texture: a copy, or drawn through <paramref name="material"/>.</summary>
    private void Composite(Camera cam, int w, int h, Material? material)
    {
        // Not null here, because Render calls this in the offscreen case and clears CameraColor
        // afterwards.
        var src = CameraColor!;
        if (cam.TargetTexture is { } tt)
        {
            BlitOnce(src, tt, material);
            return;
        }
        var p = _gpu.Program(material?.Shader ?? Shader.Required(Shader.CopyName), false);
        if (p == null) return;
        var (ox, oy) = cam.PixelOrigin;
        // The offset left out while drawing offscreen is applied here, placing the image in the
        // camera's part of the window.
        BeginTarget(null, (int)ox, (int)oy, w, h);
        p.SetFrame(_frame);
        p.Bind(material, null, _rs.Globals, Overrides(src));
        DrawFullScreen(p);
        EndTarget();
        Stats.DrawCalls++;
    }

    /// <summary>
    /// A quad over the whole target, no depth written. On the far plane the depth test is on, so it covers only
    /// what nothing nearer drew; blended, it lays its colour on by its alpha and leaves the image's alpha.
    /// </summary>
    private void DrawFullScreen(ShaderProgram p, bool farPlane = false, bool blend = false, Mesh? mesh = null)
    {
        Rlgl.DrawRenderBatchActive();
        var proj = Rlgl.GetMatrixProjection();
        var mv = Rlgl.GetMatrixModelview();
        // With identity matrices the mesh's coordinates reach the shader untouched by any camera.
        // The previous ones are put back at the end, so this can be called in the middle of a
        // frame.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        if (farPlane) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (blend)
        {
            // Colour mixes by source alpha: 0.4 at alpha 0.25 over 0.8 gives 0.7. The zero and one
            // factors keep the target's alpha. The factors are set first because the custom mode
            // picks them up when it is selected.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        }
        else Rlgl.DisableColorBlend();
        Raylib.DrawMesh((mesh ?? _gpu.FullScreenQuad).Gpu, p.RlMaterial, Matrix4x4.Identity);
        if (blend)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        // Leaves blending, culling and depth writes on and the depth test off, which matches
        // ResetState.
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        if (farPlane) Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(mv);
    }

    public void Dispose()
    {
        _stack.ReleaseAll();
        _gpu.Dispose();
    }

    /// <summary>
    /// The index picks the slot in the renderer's Materials, so items of one renderer can sort
    /// apart from each other.
    /// </summary>
    private readonly record struct OpaqueItem(Renderer Renderer, int MaterialIndex);

    private readonly record struct TransparentItem(Renderer Renderer, int MaterialIndex);
}
