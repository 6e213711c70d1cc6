using System.Numerics;

namespace Racer.Platform.Physics;

/// <summary>What the world remembers of two colliders that touch or overlap, from one step to the next.</summary>
internal sealed class PairState
{
    public PairKey Key;
    public Collider A = null!;
    public Collider B = null!;
    public Rigidbody? BodyA;
    public Rigidbody? BodyB;
    public bool IsTrigger;
    public int SeenStep = -1;
    public bool Active;
    public Manifold Manifold;
    public Vector3 RelativeVelocity;
    public float NormalImpulse;
    public Collision? ForA;
    public Collision? ForB;

    public void Reset(PairKey key, Collider a, Collider b, bool isTrigger)
    {
        Key = key;
        if (a.InstanceId <= b.InstanceId)
        {
            A = a;
            B = b;
        }
        else
        {
            A = b;
            B = a;
        }
        BodyA = A.Body;
        BodyB = B.Body;
        IsTrigger = isTrigger;
        SeenStep = -1;
        Active = false;
        Manifold = default;
        RelativeVelocity = Vector3.Zero;
        NormalImpulse = 0f;
        // New message objects for every pair: one kept by a receiver never changes colliders.
        ForA = null;
        ForB = null;
    }
}
