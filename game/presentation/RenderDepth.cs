using Racer.Platform.Rendering;

namespace Racer.Game.Presentation;

/// <summary>Makes the camera on its object keep a depth-and-normals image for the screen passes that read it.</summary>
public sealed class RenderDepth : Behaviour
{
    protected override void OnEnable()
    {
        if (GetComponent<Camera>() is { } camera) camera.DepthTextureMode |= DepthTextureMode.DepthNormals;
    }
}
