using Racer.Platform.Rendering;

namespace Racer.Game.Core;

/// <summary>Turns about the vertical axis only, every frame, to face the main camera.</summary>
public sealed class LookAtYAxis : Behaviour
{
    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var p = cam.Transform.Position;
        Transform.LookAt(new Vector3(p.X, Transform.Position.Y, p.Z));
    }
}
