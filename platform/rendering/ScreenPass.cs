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
}
