using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Physics;

/// <summary>Where a ray or a swept shape met a collider. The normal points out of the hit surface.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform Transform => Collider.Transform;

    public readonly GameObject GameObject => Collider.GameObject;

    public override readonly string ToString() => $"hit {Collider?.Name} at {Point} (distance {Distance}, normal {Normal})";
}
