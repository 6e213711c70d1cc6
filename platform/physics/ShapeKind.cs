namespace Racer.Platform.Physics;

/// <summary>The primitive a collider is made of in world space.</summary>
internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
}
