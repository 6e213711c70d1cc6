namespace Racer.Platform.Rendering;

/// <summary>Where new particles start and which way they fly (in the system's local space).</summary>
public enum ParticleShapeType
{
    /// <summary>From the centre, in every direction.</summary>
    Point,
    /// <summary>Inside a sphere of <see cref="ParticleShape.Radius"/>, outwards.</summary>
    Sphere,
    /// <summary>The upper half of the sphere.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleShape.Radius"/> across local x and y, spreading by <see cref="ParticleShape.Angle"/> around +z.</summary>
    Cone,
    /// <summary>Inside a box of <see cref="ParticleShape.BoxSize"/>, along +z.</summary>
    Box,
    /// <summary>On a ring in the local xz plane, outwards.</summary>
    Circle,
    /// <summary>At the vertices of <see cref="ParticleShape.Mesh"/>, along their normals.</summary>
    Mesh,
}
