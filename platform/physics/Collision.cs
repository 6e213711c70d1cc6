using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Physics;

/// <summary>
/// A solid contact reported after a physics step to the behaviours of both objects, each seen from its own side:
/// <see cref="Collider"/> is the other collider and the contact normals point from it toward this object.
/// The physics world reuses the object for later messages of the same contact: read it during the call.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[Manifold.Capacity];

    internal Collision(Collider thisCollider, Collider other)
    {
        ThisCollider = thisCollider;
        Collider = other;
    }

    /// <summary>The collider touched.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body of the collider touched, if any.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>Velocity of this side relative to the other when the contact was found.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The push this side received in the step, in newton-seconds along the normal.</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount { get; private set; }

    /// <summary>The first contact point, for callers that need only one.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index), index, "No such contact point.");
        return _contacts[index];
    }

    /// <summary>Copies the contact points into <paramref name="into"/>; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] into)
    {
        var n = Math.Min(into.Length, ContactCount);
        Array.Copy(_contacts, into, n);
        return n;
    }

    internal void SetContacts(in Manifold m, bool flip)
    {
        var n = flip ? -m.Normal : m.Normal;
        ContactCount = Math.Max(1, m.Count);
        if (m.Count == 0)
        {
            _contacts[0] = new ContactPoint(ThisCollider.Bounds.Center, n, 0f, ThisCollider, Collider);
            return;
        }
        for (var i = 0; i < m.Count; i++)
            _contacts[i] = new ContactPoint(m.Point[i], n, m.Separation[i], ThisCollider, Collider);
    }
}
