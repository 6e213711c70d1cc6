namespace Racer.Platform.Rendering;

/// <summary>
/// One full-screen step of a camera's frame, queued by a <see cref="ScreenPassFeature"/>. It runs at
/// its <see cref="Event"/>; <see cref="FrameCleanup"/> follows once the camera's frame is done.
/// </summary>
public abstract class ScreenPass
{
    public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingOpaques;

    public abstract void Execute(ScreenPassContext context);

    public virtual void FrameCleanup(ScreenPassContext context)
    {
    }

    /// <summary>Whether the pass can lay its effect straight onto the camera's target by blending, this frame.</summary>
    internal virtual bool DrawsInPlace => false;

    /// <summary>Lays the effect onto the target the camera is drawing into (only when <see cref="DrawsInPlace"/>).</summary>
    internal virtual void ExecuteInPlace(CameraRenderer renderer)
    {
    }
}
