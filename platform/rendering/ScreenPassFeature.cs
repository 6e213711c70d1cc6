namespace Racer.Platform.Rendering;

/// <summary>
/// A kind of full-screen effect added to the renderer (<see cref="RenderSystem.AddFeature"/>). It
/// outlives scenes. Every drawn frame, for every camera, it may queue passes.
/// </summary>
public abstract class ScreenPassFeature
{
    public string Name { get; set; }

    protected ScreenPassFeature()
    {
        Name = GetType().Name;
    }

    /// <summary>Called when the feature is added, and whenever the feature itself wants its pass rebuilt.</summary>
    public abstract void Create();

    /// <summary>Called for every camera of every drawn frame; enqueue the passes to run.</summary>
    public abstract void AddRenderPasses(ScreenPassQueue queue, in CameraFrame frame);
}
