/*
 * Gives game code a static way to ask the current physics world what a ray, moving shape or
 * resting volume touches, and to change collision settings. It holds no state: a call builds a
 * WorldShape where one is needed and passes it to the world's Queries object, or goes straight to
 * the world. Queries come in up to four forms: a plain yes or no, the nearest hit, a new array
 * with all results, and a caller's buffer filled through Fill. Overloads taking a Ray unpack it
 * and behave like their origin and direction twins.
 */
using System.Numerics;

namespace Racer.Platform.Physics;

/// <summary>
/// Queries and settings of the running engine's physics world (<see cref="PhysicsWorld"/>). A layer mask has bit n
/// set for layer n; the default mask takes every layer but <see cref="IgnoreRaycastLayer"/>, and a mask of 0 finds
/// nothing. Trigger volumes are left out unless <c>includeTriggers</c> is true, and so are the colliders of bodies
/// that do not detect collisions. Rays and sweeps that start inside a collider do not report it, except the
/// "all" and buffer forms of the sweeps, which report it at distance 0. Hits come nearest first; overlaps in creation order.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = PhysicsWorld.IgnoreRaycastLayer;
    /// <summary>
    /// All 32 bits set, so this also takes the layer that the default mask leaves out.
    /// </summary>
    public const int AllLayers = ~0;
    /// <summary>
    /// Shifting gives a mask with that one layer's bit, and the complement turns it into all the
    /// others. For a layer 2, 1 &lt;&lt; 2 is 4 and ~4 leaves out bit 2 alone.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>
    /// Read anew at each use instead of being stored, so calls follow whichever world is current at
    /// that moment.
    /// </summary>
    private static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>
    /// Reads and writes the world's own value; no copy is kept here that could fall out of step.
    /// </summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>The mask of the given layers.</summary>
    public static int MaskOf(params int[] layers)
    {
        // Layers 0 and 3 give 1 | 8 = 9. A repeated layer changes nothing, and no layers at all
        // give 0, a mask that finds nothing.
        var mask = 0;
        foreach (var l in layers)
        {
            // The check is needed because C# uses only the low five bits of an int shift count: 1
            // << 32 is 1, so layer 32 would silently select layer 0.
            if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), l, "Layers run from 0 to 31.");
            mask |= 1 << l;
        }
        return mask;
    }

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => World.GetIgnoreCollision(a, b);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Brings every collider up to its transform now (queries do this by themselves).</summary>
    public static void SyncTransforms() => World.SyncAll(force: true);

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Queries.Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// The returned value tells whether hit holds a result; read it before using hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Queries.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// The second argument is the distance. An int mask given there converts to float without a
    /// warning, so Raycast(ray, 8) means 8 units far on the default layers; name layerMask when
    /// leaving the distance out.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Queries.Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, includeTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Queries.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// The hits are copied into a new array that belongs to the caller. With no hits it is empty,
    /// not null, so it can be looped over directly.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        [.. World.Queries.RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers)];

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, includeTriggers);

    /// <summary>Fills <paramref name="results"/> with the nearest hits; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Fill(World.Queries.RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers), results);

    /// <summary>
    /// Goes through the origin and direction form, so the buffer rules of Fill hold here too.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, includeTriggers);

    // ---- sphere sweeps ----

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Queries.Cast(WorldShape.Sphere(origin, radius), direction, out _, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// The origin is the sphere's centre at the start of the sweep, so its surface already reaches
    /// radius ahead of it.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Queries.Cast(WorldShape.Sphere(origin, radius), direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// The radius follows the ray here, while the other form puts it between origin and direction.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Sweeps the same sphere as SphereCast but keeps all hits, copied into a new array that is
    /// empty when nothing is met.
    /// </summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        [.. World.Queries.CastAll(WorldShape.Sphere(origin, radius), direction, maxDistance, layerMask, includeTriggers)];

    /// <summary>
    /// The buffer limits what is written, not what is searched: the full hit list is built first
    /// and then cut. A result equal to the buffer's length can mean that more was hit.
    /// </summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Fill(World.Queries.CastAll(WorldShape.Sphere(origin, radius), direction, maxDistance, layerMask, includeTriggers), results);

    // ---- capsule sweeps (point1 and point2 are the centres of the two end spheres) ----

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Queries.Cast(WorldShape.Capsule(point1, point2, radius), direction, out _, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// The capsule keeps its tilt while it moves: both end centres travel along direction together.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Queries.Cast(WorldShape.Capsule(point1, point2, radius), direction, out hit, maxDistance, layerMask, includeTriggers);

    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        [.. World.Queries.CastAll(WorldShape.Capsule(point1, point2, radius), direction, maxDistance, layerMask, includeTriggers)];

    /// <summary>
    /// Arguments follow CapsuleCastAll with the buffer put in before the distance; a buffer too
    /// short loses the farthest hits.
    /// </summary>
    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Fill(World.Queries.CastAll(WorldShape.Capsule(point1, point2, radius), direction, maxDistance, layerMask, includeTriggers), results);

    // ---- overlaps ----

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        [.. World.Queries.Overlap(WorldShape.Sphere(center, radius), layerMask, includeTriggers)];

    /// <summary>
    /// Overlaps are not sorted by distance, so a buffer too short keeps the colliders created
    /// first, which need not be the nearest.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Fill(World.Queries.Overlap(WorldShape.Sphere(center, radius), layerMask, includeTriggers), results);

    /// <summary>
    /// Takes half extents, so a box 2 wide needs 1 on that axis. The orientation turns the box
    /// about its centre.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        [.. World.Queries.Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, includeTriggers)];

    /// <summary>
    /// Short form for a box along the world axes, on the default layers and without triggers. To
    /// choose either, use the longer form and pass Quaternion.Identity.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// Here the buffer comes before the orientation, which has no default and must be given even
    /// for an unturned box.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Fill(World.Queries.Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, includeTriggers), results);

    public static Collider[] OverlapCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        [.. World.Queries.Overlap(WorldShape.Capsule(point1, point2, radius), layerMask, includeTriggers)];

    /// <summary>
    /// For callers that need just a yes or no: no list of colliders is handed back, unlike the
    /// overlap forms.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Queries.Check(WorldShape.Sphere(center, radius), layerMask, includeTriggers);

    /// <summary>
    /// Uses the same box as OverlapBox, half extents included, so the two can be swapped without
    /// changing arguments.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Queries.Check(WorldShape.Box(center, orientation, halfExtents), layerMask, includeTriggers);

    /// <summary>
    /// The two points are the centres of the end spheres, so the tested volume reaches radius
    /// beyond each of them.
    /// </summary>
    public static bool CheckCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Queries.Check(WorldShape.Capsule(point1, point2, radius), layerMask, includeTriggers);

    /// <summary>
    /// Shared end of the buffer forms: copies from the front of the list, so with 5 found and room
    /// for 3 the first 3 are kept and 3 is returned. An empty buffer gives 0, and a null one
    /// throws.
    /// </summary>
    private static int Fill<T>(List<T> found, T[] results)
    {
        var n = Math.Min(found.Count, results.Length);
        // Entries from n on keep what an earlier call left there, so callers must loop to the
        // returned count and not to the array's length.
        found.CopyTo(0, results, 0, n);
        return n;
    }
}
