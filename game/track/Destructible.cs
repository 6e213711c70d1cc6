/*
 * Breaks an object apart when Explode is called: the listed pieces are freed and pushed, other
 * listed objects are switched on, and the object itself is destroyed.
 */
using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>Something that breaks into loose pieces, flung out by an explosion and removed after a while.</summary>
public sealed class Destructible : Behaviour
{
    public List<Rigidbody> objectsToExpulse = [];
    public float explosionForceMultiplier = 1f;
    public bool collideWithFloor;
    public List<GameObject> objectsToActivate = [];

    public void Explode(Vector3 position, float force, float radius, float lifetime)
    {
        foreach (var piece in objectsToExpulse)
        {
            // Only kinematic pieces are flung; clearing the flag below means a piece listed twice
            // is launched once.
            if (piece == null || !piece.IsKinematic) continue;
            // Detached with its world pose kept, so destroying this object at the end does not
            // take the piece along.
            piece.Transform.SetParent(null, true);
            piece.GameObject.SetActive(true);
            piece.IsKinematic = false;
            var collider = piece.GetComponent<Collider>();
            if (collider != null) collider.Enabled = collideWithFloor;
            // The multiplier scales this push only: force 10 with multiplier 2 pushes with 20,
            // while the torque below stays within 10 per axis.
            piece.AddExplosionForce(explosionForceMultiplier * force, position, radius, 1f);
            piece.AddTorque(force * new Vector3(LocalRandom.Range(-1f, 1f), LocalRandom.Range(-1f, 1f), LocalRandom.Range(-1f, 1f)), ForceMode.Impulse);
            piece.MaxAngularVelocity = LocalRandom.Range(0.5f, 20f);
            Destroy(piece.GameObject, lifetime);
        }
        foreach (var o in objectsToActivate)
            if (o != null) o.SetActive(true);
        Destroy(GameObject);
    }
}
