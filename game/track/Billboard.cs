using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>Always looks at the main camera.</summary>
public sealed class Billboard : Behaviour
{
    protected override void Update()
    {
        if (Camera.Main is { } cam) Transform.LookAt(cam.Transform.Position);
    }
}
