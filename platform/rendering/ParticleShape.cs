/*
 * Picks the start position and direction of one new particle, in the local space of the system
 * that owns the shape. Sample switches on Type and draws its random numbers from the caller's
 * state, so how many it uses depends on the type. ParticleSystem.EmitOne calls it, multiplies the
 * direction by the start speed and moves both into world space when the simulation runs there.
 */
using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>The emission shape of a particle system.</summary>
public sealed class ParticleShape
{
    public bool Enabled { get; set; } = true;

    public ParticleShapeType Type { get; set; } = ParticleShapeType.Cone;

    public float Radius { get; set; } = 1f;

    /// <summary>Half opening of the cone, in degrees.</summary>
    public float Angle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    public Mesh? Mesh { get; set; }

    /// <summary>Scales the mesh shape.</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Directions are random instead of following the shape.</summary>
    public bool RandomDirection { get; set; }

    internal (Vector3 Position, Vector3 Direction) Sample(ref uint rng)
    {
        // A disabled shape does not stop emission: particles start at the origin and fly along
        // local +y.
        if (!Enabled) return (Vector3.Zero, Vector3.UnitY);
        Vector3 p, d;
        switch (Type)
        {
            case ParticleShapeType.Sphere:
                p = ParticleRandom.InsideSphere(ref rng) * Radius;
                // Too close to the centre there is no usable outward direction to normalize, so a
                // random one is drawn.
                d = p.LengthSquared() > 1e-8f ? Vector3.Normalize(p) : ParticleRandom.OnSphere(ref rng);
                break;
            case ParticleShapeType.Hemisphere:
                p = ParticleRandom.InsideSphere(ref rng) * Radius;
                p.Y = MathF.Abs(p.Y);
                d = p.LengthSquared() > 1e-8f ? Vector3.Normalize(p) : Vector3.UnitY;
                break;
            case ParticleShapeType.Box:
                p = new Vector3(ParticleRandom.Next01(ref rng) - 0.5f, ParticleRandom.Next01(ref rng) - 0.5f, ParticleRandom.Next01(ref rng) - 0.5f) * BoxSize;
                d = Vector3.UnitZ;
                break;
            case ParticleShapeType.Circle:
            {
                var a = ParticleRandom.Next01(ref rng) * MathF.Tau;
                d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                p = d * Radius;
                break;
            }
            // A null or empty mesh fails this guard and falls to the default case, which emits
            // like a point.
            case ParticleShapeType.Mesh when Mesh is { VertexCount: > 0 } m:
            {
                var i = (int)(ParticleRandom.Next01(ref rng) * m.VertexCount) % m.VertexCount;
                p = m.Vertices[i] * Scale;
                d = i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY;
                break;
            }
            case ParticleShapeType.Cone:
            {
                var a = ParticleRandom.Next01(ref rng) * MathF.Tau;
                // The square root spreads particles evenly over the disc's area instead of
                // crowding the centre: a draw of 0.25 gives r = 0.5.
                var r = MathF.Sqrt(ParticleRandom.Next01(ref rng));
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                p = radial * r * Radius;
                // The tilt grows with r: at Angle 25, a particle at r = 0.5 leaves 12.5 degrees
                // off +z, and one at the centre flies straight.
                var spread = Angle * MathF.PI / 180f * r;
                d = Vector3.Normalize(radial * MathF.Sin(spread) + Vector3.UnitZ * MathF.Cos(spread));
                break;
            }
            default:
                p = Vector3.Zero;
                d = ParticleRandom.OnSphere(ref rng);
                break;
        }
        if (RandomDirection) d = ParticleRandom.OnSphere(ref rng);
        return (p, d);
    }
}
