using System.Numerics;

namespace Racer.Platform.Physics;

/// <summary>One point of a solid contact, seen from <see cref="ThisCollider"/>: the normal points from the other surface toward it.</summary>
public readonly struct ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
{
    public Vector3 Point { get; } = point;

    public Vector3 Normal { get; } = normal;

    /// <summary>Distance between the surfaces at this point; negative while they overlap.</summary>
    public float Separation { get; } = separation;

    public Collider ThisCollider { get; } = thisCollider;

    public Collider OtherCollider { get; } = otherCollider;
}
