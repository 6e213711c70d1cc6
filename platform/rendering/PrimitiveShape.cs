namespace Racer.Platform.Rendering;

/// <summary>The built-in meshes, each of unit size centred on its origin (the plane is 10 x 10 on y = 0).</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    Torus,
}
