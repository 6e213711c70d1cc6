namespace Racer.Platform.Rendering;

/// <summary>What the last drawn frame cost.</summary>
public sealed class RenderStats
{
    public int Cameras { get; internal set; }

    /// <summary>Mesh, batch and full-screen draws sent to the GPU.</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>Draws that drew several copies of one mesh at once.</summary>
    public int InstancedBatches { get; internal set; }

    /// <summary>Renderers drawn (summed over cameras).</summary>
    public int VisibleRenderers { get; internal set; }

    /// <summary>Live renderers left out because they were outside a camera's view or layers.</summary>
    public int CulledRenderers { get; internal set; }

    public int ScreenPasses { get; internal set; }

    internal void Reset()
    {
        Cameras = 0;
        DrawCalls = 0;
        InstancedBatches = 0;
        VisibleRenderers = 0;
        CulledRenderers = 0;
        ScreenPasses = 0;
    }
}
