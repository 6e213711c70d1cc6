using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Rendering;

/// <summary>
/// A view of the world, along its transform's forward. Cameras draw in order of <see cref="Depth"/>
/// into their <see cref="TargetTexture"/>, or into their <see cref="Rect"/> of the screen.
/// Screen points are in pixels from the bottom-left corner (y up) with z the distance in front
/// of the camera; viewport points are 0..1 across the camera's rect.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float? _aspect;

    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of an orthographic view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The layers drawn, one bit per layer.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public ViewportRect Rect { get; set; } = ViewportRect.Full;

    /// <summary>Apply the post-processing volumes and screen fog to this camera's image.</summary>
    public bool AllowPostProcessing { get; set; } = true;

    /// <summary>The layers whose post-processing volumes apply to this camera (a scene of its own keeps its volume to itself).</summary>
    public int VolumeLayerMask { get; set; } = ~0;

    /// <summary>With a mode set the camera always draws offscreen, so its depth is there for passes.</summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    public static Camera? Main => RenderSystem.Current.MainCamera();

    /// <summary>The live cameras, in the order they became live.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderSystem.Current.Cameras;

    public int PixelWidth => Math.Max(1, (int)MathF.Round(TargetWidth * Rect.Width, MidpointRounding.AwayFromZero));

    public int PixelHeight => Math.Max(1, (int)MathF.Round(TargetHeight * Rect.Height, MidpointRounding.AwayFromZero));

    /// <summary>Width over height of the view; follows the pixel size unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (float)PixelWidth / PixelHeight;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>World to camera space (x right, y up, z forward), ignoring the transform's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>Camera space to OpenGL clip space, after the one z mirror of <see cref="RaylibSpace"/>.</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? CameraMath.Orthographic(OrthographicSize, Aspect, NearClip, FarClip)
        : CameraMath.Perspective(FieldOfView, Aspect, NearClip, FarClip);

    /// <summary>World to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => RaylibSpace.ToGlView(WorldToCameraMatrix) * ProjectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var eye = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-9f) clip.W = 1e-9f;
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, eye.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and z metres in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var x = viewport.X * 2f - 1f;
        var y = viewport.Y * 2f - 1f;
        var z = viewport.Z;
        Vector3 eye;
        if (Orthographic)
        {
            eye = new Vector3(x * OrthographicSize * Aspect, y * OrthographicSize, z);
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            eye = new Vector3(x * z * tan * Aspect, y * z * tan, z);
        }
        return Transform.Position + Vector3.Transform(eye, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var (x, y) = PixelOrigin;
        return new Vector3((screen.X - x) / PixelWidth, (screen.Y - y) / PixelHeight, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var (x, y) = PixelOrigin;
        return new Vector3(x + viewport.X * PixelWidth, y + viewport.Y * PixelHeight, viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = NearClip });
        if (Orthographic) return new Ray(near, Transform.Forward);
        return new Ray(near, near - Transform.Position);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Draws this camera once at the next drawn frame, even while it is disabled (a still picture into its texture).</summary>
    public void Render() => RenderSystem.Current.RequestRender(this);

    internal int TargetWidth => TargetTexture?.Width ?? Screen.Width;

    internal int TargetHeight => TargetTexture?.Height ?? Screen.Height;

    internal (float X, float Y) PixelOrigin => (Rect.X * TargetWidth, Rect.Y * TargetHeight);

    internal int RegistryIndex { get; set; } = -1;

    internal long RegistrationOrder { get; set; }

    internal override void LiveEnable() => RenderSystem.Current.Register(this);

    internal override void LiveDisable() => RenderSystem.Current.Unregister(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        RegistryIndex = -1;
    }
}
