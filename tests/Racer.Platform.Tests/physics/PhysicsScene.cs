/*
 * Gives the physics tests a fresh engine, short builders for colliders and bodies, and a log of
 * the contact messages an object receives. The builders are static and take no engine, so a test
 * constructs a PhysicsScene first and calls them afterwards. Steps and Seconds then run frames,
 * during which the handlers of a ContactLog fill its lists for the test to read.
 */
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Physics;

/// <summary>Builds small physics scenes for the tests: a fresh engine with a fixed step of 1/50 s.</summary>
public sealed class PhysicsScene
{
    public const float Step = 0.02f;

    public PhysicsScene()
    {
        Engine = Engine.StartFresh();
        // The same value is passed as the frame length in Steps, which is what keeps one frame
        // equal to one physics step.
        Engine.Time.FixedDeltaTime = Step;
    }

    public Engine Engine { get; }

    public PhysicsWorld World => Engine.GetService<PhysicsWorld>();

    /// <summary>Runs whole physics steps (one per frame).</summary>
    public void Steps(int n) => Engine.RunFrames(n, Step);

    /// <summary>
    /// Rounds before the cast because a float quotient such as 14.999999 would otherwise be cut to
    /// 14 and lose a step; 0.5 s gives 25 steps.
    /// </summary>
    public void Seconds(float s) => Steps((int)MathF.Round(s / Step));

    public static GameObject Object(string name, Vector3 position, int layer = 0, Transform? parent = null)
    {
        var go = new GameObject(name) { Layer = layer };
        if (parent != null) go.Transform.SetParent(parent, false);
        // Set after parenting, so this is the position the object ends up with, whatever parenting
        // did to its transform.
        go.Transform.Position = position;
        return go;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var c = Object(name, position, layer).AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var c = Object(name, position, layer).AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    /// <summary>
    /// The height includes both caps: height 3 and radius 0.5 at y 0 put the top at 1.5. Direction
    /// 1 stands the capsule along y, 0 lays it along x.
    /// </summary>
    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int direction = 1, int layer = 0)
    {
        var c = Object(name, position, layer).AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        return c;
    }

    public static Rigidbody Body(Component on, bool kinematic = false, bool gravity = true)
    {
        var rb = on.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>A floor: a wide box whose top face is at height <paramref name="top"/>.</summary>
    public static BoxCollider Floor(float top = 0f, float size = 40f) => Box("floor", new Vector3(0, top - 0.5f, 0), new Vector3(size, 1, size));
}

/// <summary>Writes the trigger, contact and controller messages its object receives, as "Phase:other".</summary>
public sealed class ContactLog : Behaviour
{
    public List<string> Entries { get; } = [];

    /// <summary>
    /// Holds the received objects themselves, so the values of the first Enter are kept apart in
    /// the First properties.
    /// </summary>
    public List<Collision> Collisions { get; } = [];

    public List<ControllerColliderHit> Hits { get; } = [];

    public Vector3 FirstNormal { get; private set; }

    public Vector3 FirstPoint { get; private set; }

    /// <summary>Read during the first Enter: the collision object is reused by later messages of the same contact.</summary>
    public Vector3 FirstRelativeVelocity { get; private set; }

    protected override void OnTriggerEnter(Collider other) => Entries.Add("TriggerEnter:" + other.Name);
    protected override void OnTriggerStay(Collider other) => Entries.Add("TriggerStay:" + other.Name);
    protected override void OnTriggerExit(Collider other) => Entries.Add("TriggerExit:" + other.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Collisions.Count == 0)
        {
            FirstNormal = collision.GetContact(0).Normal;
            FirstPoint = collision.GetContact(0).Point;
            FirstRelativeVelocity = collision.RelativeVelocity;
        }
        Collisions.Add(collision);
        Entries.Add("CollisionEnter:" + collision.Collider.Name);
    }

    protected override void OnCollisionStay(Collision collision) => Entries.Add("CollisionStay:" + collision.Collider.Name);
    protected override void OnCollisionExit(Collision collision) => Entries.Add("CollisionExit:" + collision.Collider.Name);

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        Hits.Add(hit);
        Entries.Add("Hit:" + hit.Collider.Name);
    }

    /// <summary>The entries with runs of equal entries folded into "entry xN".</summary>
    public List<string> Folded()
    {
        // Only neighbouring equal entries are folded, so the order of messages survives: A, B, B,
        // B, A becomes "A", "B x3", "A".
        var folded = new List<string>();
        var i = 0;
        while (i < Entries.Count)
        {
            // Ends one past the run that starts at i, so j - i is the run's length, at least 1,
            // and the outer loop moves on each time.
            var j = i;
            while (j < Entries.Count && Entries[j] == Entries[i]) j++;
            folded.Add(j - i == 1 ? Entries[i] : $"{Entries[i]} x{j - i}");
            i = j;
        }
        return folded;
    }
}
