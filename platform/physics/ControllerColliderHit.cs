using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Physics;

/// <summary>A collider touched by a character-controller move, sent to the controller's object during the move.</summary>
public sealed class ControllerColliderHit
{
    internal ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Controller = controller;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    public CharacterController Controller { get; }

    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The touched point, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the point, pointing toward the controller.</summary>
    public Vector3 Normal { get; }

    /// <summary>The direction of the move when it touched (unit length).</summary>
    public Vector3 MoveDirection { get; }

    /// <summary>How far the move had still to go when it touched.</summary>
    public float MoveLength { get; }
}
