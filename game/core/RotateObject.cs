using Racer.Platform.Rendering;

namespace Racer.Game.Core;

/// <summary>Turns with the pointer's horizontal movement, about the main camera's up axis (negated), in world space.</summary>
public sealed class RotateObject : Behaviour
{
    /// <summary>The pointer's horizontal movement this frame.</summary>
    // Minimal: no movement until the input facility lands and supplies its pointer axis.
    public static Func<float> horizontalPointerMovement = static () => 0f;

    public float rotationSpeed = 1.5f;

    static RotateObject()
    {
        StaticState.Register(() => horizontalPointerMovement = static () => 0f);
    }

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var degrees = horizontalPointerMovement() * rotationSpeed;
        if (degrees != 0f) Transform.RotateAround(Transform.Position, -cam.Transform.Up, degrees);
    }
}
