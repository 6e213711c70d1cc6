/*
 * Answers ray, sweep and overlap questions in two stages: the grid supplies candidates, then
 * filters and exact shape tests decide. Rays go through Walk and TestRay, which build their answer
 * in a RayState passed by reference; sweeps collect candidates with Gather and loop over them. The
 * public ray, cast and overlap calls run world.SyncAll first, while the two controller methods
 * leave that to their caller. Returned lists are the shared buffers, so a caller must finish with
 * one before the next query overwrites it.
 */
using System.Numerics;

namespace Racer.Platform.Physics;

/// <summary>Rays, sweeps and overlap tests against the live colliders of one physics world.</summary>
internal sealed class WorldQueries(PhysicsWorld world)
{
    /// <summary>
    /// Caps only the box used to gather candidates. An infinite distance times a zero direction
    /// component would be NaN and spoil that box.
    /// </summary>
    private const float LongestSweep = 1e5f;

    /// <summary>
    /// Refilled by sweeps and overlaps, and returned directly by Overlap and OverlapController.
    /// </summary>
    private readonly List<Collider> _candidates = [];
    private readonly List<RaycastHit> _hits = [];

    private static readonly SpatialGrid.RayVisitor<RayState> Visit = VisitCell;

    /// <summary>
    /// The mask has one bit per layer: a collider on layer 3 passes only if bit value 8 is set.
    /// </summary>
    private bool Passes(Collider c, int mask, bool includeTriggers)
    {
        if (c.IsTrigger && !includeTriggers) return false;
        if ((mask & (1 << c.GameObject.Layer)) == 0) return false;
        return world.Participates(c);
    }

    // ---- rays ----

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, bool includeTriggers)
    {
        hit = default;
        if (!Ready(ref direction, maxDistance)) return false;
        // A null list selects nearest-hit mode; RaycastAll passes _hits to collect everything.
        // Ready has already normalised the direction that is stored here.
        var state = new RayState(this, origin, direction, maxDistance, mask, includeTriggers, null);
        Walk(ref state);
        hit = state.Best;
        return state.Found;
    }

    /// <summary>Every hit of the ray, nearest first (equal distances by creation order).</summary>
    public List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool includeTriggers)
    {
        _hits.Clear();
        if (!Ready(ref direction, maxDistance)) return _hits;
        var state = new RayState(this, origin, direction, maxDistance, mask, includeTriggers, _hits);
        Walk(ref state);
        SortHits(_hits);
        return _hits;
    }

    /// <summary>
    /// Rejects a negative or NaN distance and a direction too short or not finite to normalise;
    /// zero and infinite distances pass. The direction is made unit length in place so that later
    /// distances are in world units, and the world is synced only once the arguments are accepted.
    /// </summary>
    private bool Ready(ref Vector3 direction, float maxDistance)
    {
        if (maxDistance < 0f || float.IsNaN(maxDistance)) return false;
        var len = direction.Length();
        if (len < 1e-9f || !float.IsFinite(len)) return false;
        direction /= len;
        world.SyncAll();
        return true;
    }

    private void Walk(ref RayState state)
    {
        var big = world.Grid.Big;
        // WalkRay does not visit big colliders, so they are tested here. Going first also helps: a
        // hit among them lets the walk stop sooner.
        for (var i = 0; i < big.Count; i++) TestRay(big[i], ref state);
        world.Grid.WalkRay(state.Origin, state.Direction, state.MaxDistance, ref state, Visit);
    }

    private static bool VisitCell(List<Collider> colliders, float enter, ref RayState s)
    {
        // Cells arrive by rising entry distance, so with a best hit at 4.2 a cell entered at 4.5
        // cannot improve it. The comparison is strict because a cell entered at exactly 4.2 may
        // hold an equal hit with a lower id.
        if (s.All == null && s.Found && enter > s.Best.Distance) return false;
        for (var i = 0; i < colliders.Count; i++) TestRay(colliders[i], ref s);
        return true;
    }

    private static void TestRay(Collider c, ref RayState s)
    {
        if (!s.Owner.Passes(c, s.Mask, s.Triggers)) return;
        // In nearest mode the best hit so far shortens the ray for later tests; when collecting
        // all, the full length stays.
        var limit = s.All == null && s.Found ? s.Best.Distance : s.MaxDistance;
        if (!ShapeMath.Raycast(c.Shape, s.Origin, s.Direction, limit, out var t, out var n)) return;
        var hit = new RaycastHit { Point = s.Origin + s.Direction * t, Normal = n, Distance = t, Collider = c };
        if (s.All != null)
        {
            s.All.Add(hit);
            return;
        }
        // Equal distances go to the lower InstanceId, so the result does not depend on the order
        // of visits.
        if (s.Found && (t > s.Best.Distance || (t == s.Best.Distance && c.InstanceId > s.Best.Collider.InstanceId))) return;
        s.Best = hit;
        s.Found = true;
    }

    /// <summary>
    /// Must be passed by reference all the way: Best and Found written to a copy would be lost.
    /// </summary>
    private struct RayState(WorldQueries owner, Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, List<RaycastHit>? all)
    {
        public readonly WorldQueries Owner = owner;
        public readonly Vector3 Origin = origin;
        public readonly Vector3 Direction = direction;
        public readonly float MaxDistance = maxDistance;
        public readonly int Mask = mask;
        public readonly bool Triggers = triggers;
        public readonly List<RaycastHit>? All = all;
        public RaycastHit Best;
        public bool Found;
    }

    // ---- sweeps ----

    /// <summary>The nearest collider the shape meets along the direction; colliders it already overlaps are skipped.</summary>
    public bool Cast(in WorldShape shape, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, bool includeTriggers, Collider? exclude = null)
    {
        hit = default;
        if (!Ready(ref direction, maxDistance)) return false;
        Gather(shape, direction, maxDistance);
        var found = false;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, exclude) || !Passes(c, mask, includeTriggers)) continue;
            // Each hit shortens the sweep for the candidates that follow.
            if (!ShapeCast.Sweep(shape, direction, found ? hit.Distance : maxDistance, c.Shape, out var t, out var n, out var p, out var inside)) continue;
            if (inside) continue;
            // Candidates come in InstanceId order, so refusing an equal distance keeps the lower
            // id.
            if (found && t >= hit.Distance) continue;
            hit = new RaycastHit { Point = p, Normal = n, Distance = t, Collider = c };
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Every collider the shape meets along the direction, nearest first. Colliders it overlaps at the start are
    /// included at distance 0, with the normal against the direction and the point nearest the shape's start.
    /// </summary>
    public List<RaycastHit> CastAll(in WorldShape shape, Vector3 direction, float maxDistance, int mask, bool includeTriggers)
    {
        _hits.Clear();
        if (!Ready(ref direction, maxDistance)) return _hits;
        Gather(shape, direction, maxDistance);
        foreach (var c in _candidates)
        {
            if (!Passes(c, mask, includeTriggers)) continue;
            // Sweeps the full distance each time, because farther hits are wanted too.
            if (!ShapeCast.Sweep(shape, direction, maxDistance, c.Shape, out var t, out var n, out var p, out var inside)) continue;
            // A shape that starts inside has no contact point from travel, so the collider's point
            // closest to the shape's centre is used.
            if (inside) p = ShapeMath.ClosestPoint(c.Shape, shape.Center);
            _hits.Add(new RaycastHit { Point = p, Normal = n, Distance = t, Collider = c });
        }
        SortHits(_hits);
        return _hits;
    }

    private void Gather(in WorldShape shape, Vector3 direction, float maxDistance)
    {
        var box = shape.Bounds;
        var reach = direction * MathF.Min(maxDistance, LongestSweep);
        // Joins the start and end boxes, whichever way the sweep goes: x from 0 to 1 with a reach
        // of -3 gives -3 to 1. A diagonal sweep gathers extra candidates that the exact sweep then
        // rejects.
        var min = Vector3.Min(box.Min, box.Min + reach);
        var max = Vector3.Max(box.Max, box.Max + reach);
        world.Grid.Query(Bounds.FromMinMax(min, max), _candidates);
    }

    // ---- overlaps ----

    /// <summary>The colliders that overlap the shape, in creation order.</summary>
    public List<Collider> Overlap(in WorldShape shape, int mask, bool includeTriggers)
    {
        world.SyncAll();
        world.Grid.Query(shape.Bounds, _candidates);
        // Filters in place. The write index cannot pass the read index, so no unread entry is
        // lost: if the 2nd and 4th of four pass, they land in slots 0 and 1 and the last two slots
        // are cut.
        var kept = 0;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Passes(c, mask, includeTriggers) || !ContactGenerator.Overlap(shape, c.Shape)) continue;
            _candidates[kept++] = c;
        }
        _candidates.RemoveRange(kept, _candidates.Count - kept);
        return _candidates;
    }

    /// <summary>
    /// Runs the full overlap, so it also overwrites the shared candidate list.
    /// </summary>
    public bool Check(in WorldShape shape, int mask, bool includeTriggers) => Overlap(shape, mask, includeTriggers).Count > 0;

    // ---- character controllers ----

    /// <summary>
    /// The nearest solid a controller's capsule meets along a direction. Overlapped solids are skipped; a touched one
    /// stops only a move into it (a capsule standing on a floor walks along it, one against a wall does not enter it).
    /// </summary>
    public bool SweepController(CharacterController cc, in WorldShape shape, Vector3 direction, float distance, out RaycastHit hit)
    {
        hit = default;
        // Ready is not called, so the direction is used as given and must already be unit length
        // for distance to mean world units.
        Gather(shape, direction, distance);
        var found = false;
        foreach (var c in _candidates)
        {
            if (!BlocksController(cc, c)) continue;
            if (!ShapeCast.Sweep(shape, direction, found ? hit.Distance : distance, c.Shape, out var t, out var n, out var p, out var inside, passTouching: true)) continue;
            if (inside || (found && t >= hit.Distance)) continue;
            hit = new RaycastHit { Point = p, Normal = n, Distance = t, Collider = c };
            found = true;
        }
        return found;
    }

    /// <summary>The solids a controller's capsule overlaps, for pushing it out before a move.</summary>
    public List<Collider> OverlapController(CharacterController cc, in WorldShape shape)
    {
        // Filters grid candidates without an exact shape test, so the list can include solids that
        // merely share a cell with the capsule, and big ones far from it.
        world.Grid.Query(shape.Bounds, _candidates);
        var kept = 0;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!BlocksController(cc, c)) continue;
            _candidates[kept++] = c;
        }
        _candidates.RemoveRange(kept, _candidates.Count - kept);
        return _candidates;
    }

    /// <summary>
    /// Solid means not a trigger and taking part in the world; beyond that, colliders in the
    /// controller's own hierarchy, on layers that do not collide with its layer, or in an ignored
    /// pair do not block.
    /// </summary>
    private bool BlocksController(CharacterController cc, Collider c)
    {
        if (c.IsTrigger || !world.Participates(c)) return false;
        if (c.Transform.IsChildOf(cc.Transform)) return false;
        if (!world.LayersCollide(cc.GameObject.Layer, c.GameObject.Layer)) return false;
        return !world.IsIgnored(cc, c);
    }

    private static void SortHits(List<RaycastHit> hits)
    {
        // List.Sort is not stable, so equal distances need the id to come out in a fixed order.
        if (hits.Count > 1)
            hits.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.InstanceId.CompareTo(b.Collider.InstanceId));
    }
}
