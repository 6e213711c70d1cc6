namespace Racer.Platform.Rendering;

/// <summary>What a camera draws first.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky (<see cref="RenderSettings.Skybox"/>).</summary>
    Skybox,
    /// <summary>The camera's background colour.</summary>
    SolidColor,
    /// <summary>Keeps the colours below and clears only depth: the view draws over the cameras before it.</summary>
    Depth,
    /// <summary>Clears nothing.</summary>
    Nothing,
}
