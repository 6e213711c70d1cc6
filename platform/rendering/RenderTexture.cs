using Raylib_cs;
using Racer.Platform.Objects;

namespace Racer.Platform.Rendering;

/// <summary>
/// An image that cameras and screen passes draw into, shown by materials and the UI's raw image.
/// Its GPU side is made on first use with a window; its rows are stored bottom-up, so 2D drawing
/// flips it (<see cref="Texture.FlipY"/>).
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> Pool = [];

    private readonly RenderTexture? _depthSource;
    private RenderTexture2D _target;
    private uint _depthTexture;
    private int _generation = -1;
    private readonly List<(RenderTexture Second, uint Color, uint Framebuffer)> _pairs = [];

    static RenderTexture()
    {
        // Process-wide: the pooled targets belong to the one window a process has.
        StaticState.Register(() => Pool.Clear());
    }

    /// <param name="withDepthTexture">Keep depth in a texture that passes can sample (else a plain depth buffer).</param>
    public RenderTexture(int width, int height, bool withDepthTexture = false) : base(width, height)
    {
        WithDepthTexture = withDepthTexture;
    }

    /// <summary>A second colour image drawing into the same depth texture as <paramref name="depthSource"/> (ping-pong passes).</summary>
    internal RenderTexture(int width, int height, RenderTexture depthSource) : base(width, height)
    {
        WithDepthTexture = true;
        _depthSource = depthSource;
    }

    public bool WithDepthTexture { get; }

    /// <summary>True while the GPU side exists.</summary>
    public bool IsCreated => _generation == GpuContext.Generation && _target.Id != 0;

    internal override bool FlipY => true;

    internal override Texture2D Gpu => Target.Texture;

    internal uint DepthTextureId
    {
        get
        {
            _ = Target;
            return _depthTexture;
        }
    }

    internal RenderTexture2D Target
    {
        get
        {
            if (IsCreated) return _target;
            Create();
            return _target;
        }
    }

    /// <summary>A texture of this size from a pool shared by screen passes; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height)
    {
        for (var i = 0; i < Pool.Count; i++)
        {
            var rt = Pool[i];
            if (rt.Width != width || rt.Height != height) continue;
            Pool.RemoveAt(i);
            return rt;
        }
        return new RenderTexture(width, height) { Name = "Temporary" };
    }

    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture != null && !Pool.Contains(texture)) Pool.Add(texture);
    }

    /// <summary>
    /// A framebuffer drawing into this image (the first output) and <paramref name="second"/>'s (the second), made once a pair;
    /// it has no depth.
    /// </summary>
    internal uint PairedFramebuffer(RenderTexture second)
    {
        var own = Target.Texture.Id;
        var other = second.Gpu.Id;
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var (s, color, fbo) = _pairs[i];
            if (ReferenceEquals(s, second) && color == other) return fbo;
            if (ReferenceEquals(s, second) || !s.IsCreated)
            {
                // The other image was made again since, or freed.
                Rlgl.UnloadFramebuffer(fbo);
                _pairs.RemoveAt(i);
            }
        }
        var made = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(made, own, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(made, other, FramebufferAttachType.ColorChannel1, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(made);
        Rlgl.ActiveDrawBuffers(2);
        Rlgl.DisableFramebuffer();
        if (!Rlgl.FramebufferComplete(made)) Log.Error($"Render textures '{Name}' and '{second.Name}' ({Width}x{Height}) do not make a complete pair.");
        _pairs.Add((second, other, made));
        return made;
    }

    internal int PairedFramebufferCount => _pairs.Count;

    private protected override void OnCollected()
    {
        // A second image drawing into another's depth is kept by its owner for as long as that one lives.
        if (_target.Id == 0 || _depthSource != null) return;
        var framebuffers = new uint[_pairs.Count];
        for (var i = 0; i < framebuffers.Length; i++) framebuffers[i] = _pairs[i].Framebuffer;
        GpuGarbage.Add(_generation, _target, framebuffers);
    }

    /// <summary>Frees the GPU side; the texture is made again when next used.</summary>
    public void Release()
    {
        if (IsCreated && Screen.HasLiveWindow)
        {
            foreach (var (_, _, fbo) in _pairs) Rlgl.UnloadFramebuffer(fbo);
            Raylib.UnloadRenderTexture(_target);
            GpuCounts.RenderTextures--;
        }
        _pairs.Clear();
        _target = default;
        _depthTexture = 0;
        _generation = -1;
    }

    /// <summary>The current image, read back from the GPU (window only), as a texture with pixels from the top row.</summary>
    public Texture ReadPixels()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(Gpu);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var px = new Color[Width * Height];
            unsafe
            {
                var p = (byte*)image.Data;
                for (var i = 0; i < px.Length; i++) px[i] = Color.FromBytes(p[i * 4], p[i * 4 + 1], p[i * 4 + 2], p[i * 4 + 3]);
            }
            return new Texture(Width, Height, px) { Name = Name + " (read)" };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public override void Dispose()
    {
        Release();
        base.Dispose();
    }

    private void Create()
    {
        if (!Screen.HasLiveWindow) throw new InvalidOperationException("Render textures need a window.");
        if (!WithDepthTexture)
        {
            _target = Raylib.LoadRenderTexture(Width, Height);
        }
        else
        {
            var fbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(fbo);
            unsafe
            {
                var color = Rlgl.LoadTexture(null, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
                _depthTexture = _depthSource?.DepthTextureId ?? Rlgl.LoadTextureDepth(Width, Height, false);
                Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
                Rlgl.FramebufferAttach(fbo, _depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
                if (!Rlgl.FramebufferComplete(fbo)) Log.Error($"Render texture '{Name}' ({Width}x{Height}) is not complete.");
                Rlgl.DisableFramebuffer();
                _target = new RenderTexture2D
                {
                    Id = fbo,
                    Texture = new Texture2D { Id = color, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                    Depth = new Texture2D { Id = _depthTexture, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
                };
            }
        }
        Raylib.SetTextureFilter(_target.Texture, Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _generation = GpuContext.Generation;
        GpuCounts.RenderTextures++;
    }
}
