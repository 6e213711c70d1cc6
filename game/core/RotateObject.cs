using Racer.Platform.Input;
using Racer.Platform.Rendering;

namespace Racer.Game.Core;

/// <summary>Turns with the pointer's horizontal movement, about the main camera's up axis (negated), in world space.</summary>
public sealed class RotateObject : Behaviour
{
    public float rotationSpeed = 1.5f;

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var degrees = Input.PointerAxis.X * rotationSpeed;
        if (degrees != 0f) Transform.RotateAround(Transform.Position, -cam.Transform.Up, degrees);
    }
}
