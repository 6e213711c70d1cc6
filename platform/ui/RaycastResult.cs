using System.Numerics;

namespace Racer.Platform.Ui;

/// <summary>What a pointer hit: the object, the graphic (none for 3D hits), its canvas, and where.</summary>
public readonly record struct RaycastResult(Objects.GameObject? GameObject, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition, Vector3 WorldPosition, float Distance)
{
    public bool IsValid => GameObject is not null;
}
