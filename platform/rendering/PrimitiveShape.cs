namespace Racer.Platform.Rendering;

/// <summary>
/// The built-in meshes, centred on their origin: the box is 1 x 1 x 1; the sphere is 1 across;
/// the capsule and the cylinder are 1 across and 2 tall (along y); the cone is 1 across and 1
/// tall, base down; the torus lies flat, 1 across and 0.3 thick; the plane is 10 x 10 on y = 0
/// facing up; the quad is 1 x 1 in the xy plane facing -z (towards a camera looking along +z).
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    Torus,
    Quad,
}
