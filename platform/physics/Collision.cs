using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Physics;

/// <summary>
/// A solid contact reported after a physics step to the behaviours of both objects, each seen from its own side:
/// <see cref="Collider"/> is the other collider and the contact normals point from it toward this object.
/// One object serves all the messages of one contact (its points and velocities follow the latest step), so a
/// kept reference always names the same two colliders.
/// </summary>
public sealed class Collision
{
    private Manifold _manifold;
    private bool _flip;

    internal Collision(Collider thisCollider, Collider other)
    {
        ThisCollider = thisCollider;
        Collider = other;
    }

    /// <summary>The collider touched.</summary>
    public Collider Collider { get; }

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body of the collider touched, if any.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>Velocity of this side relative to the other when the contact was found.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The push this side received in the step, in newton-seconds along the normal.</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount { get; private set; }

    /// <summary>A contact point (index 0 is the first; there is always at least one).</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index), index, "No such contact point.");
        var n = _flip ? -_manifold.Normal : _manifold.Normal;
        if (_manifold.Count == 0) return new ContactPoint(ThisCollider.Bounds.Center, n, 0f, ThisCollider, Collider);
        return new ContactPoint(_manifold.Point[index], n, _manifold.Separation[index], ThisCollider, Collider);
    }

    /// <summary>Copies the contact points into <paramref name="into"/>; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] into)
    {
        var n = Math.Min(into.Length, ContactCount);
        for (var i = 0; i < n; i++) into[i] = GetContact(i);
        return n;
    }

    internal void SetContacts(in Manifold m, bool flip)
    {
        _manifold = m;
        _flip = flip;
        ContactCount = Math.Max(1, m.Count);
    }
}
