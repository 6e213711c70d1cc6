/*
 * Turns per-step touch findings into Enter, Stay and Exit messages for the behaviours on both
 * sides. MarkContact (called by the contact solver) and FindTriggers stamp a PairState with the
 * coming step number; Conclude then compares the stamps with that step, queues and sorts messages,
 * and drops ended pairs; Deliver sends the queue and returns ended states to the pool. The calls
 * must come in that order, since Conclude empties the lists that Deliver reads. Triggers and solid
 * contacts live in separate dictionaries, so one pair of colliders can be ending in one while
 * beginning in the other.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Racer.Platform.Objects;

namespace Racer.Platform.Physics;

/// <summary>
/// Remembers which colliders touch or overlap from step to step, turns the changes into Enter, Stay and Exit
/// messages, and sends them after the step in a fixed order (triggers first, then contacts, each by pair).
/// </summary>
internal sealed class PairTracker(PhysicsWorld world)
{
    private readonly Dictionary<PairKey, PairState> _triggers = [];
    private readonly Dictionary<PairKey, PairState> _contacts = [];
    private readonly Stack<PairState> _pool = new();
    private readonly HashSet<PairKey> _tested = [];
    private readonly List<Collider> _scratch = [];
    private readonly List<PendingMessage> _messages = [];
    private readonly List<PairState> _ended = [];
    /// <summary>
    /// The last step concluded. Marks made before the next Conclude carry _step + 1, so the step
    /// passed there must be exactly one higher or the marks do not count.
    /// </summary>
    private int _step;

    public int TriggerPairCount => _triggers.Count;

    public int ContactPairCount => _contacts.Count;

    /// <summary>Records a solid contact found by the solver (the normal points from <paramref name="o"/> toward <paramref name="c"/>).</summary>
    public void MarkContact(Collider c, Collider o, in Manifold m, Vector3 relativeVelocity, float impulse)
    {
        var key = new PairKey(c, o);
        var s = Get(_contacts, key, c, o, false);
        s.SeenStep = _step + 1;
        var cIsA = ReferenceEquals(c, s.A);
        // The state is kept from the view of A, the collider with the lower id. If the solver had
        // the pair the other way round, the normal and velocity are turned to match.
        s.Manifold = cIsA ? m : m.Flipped();
        s.RelativeVelocity = cIsA ? relativeVelocity : -relativeVelocity;
        s.NormalImpulse = impulse;
        // Refreshed on each mark, because Reset reads the bodies for new pairs only and a
        // collider's body may differ later.
        s.BodyA = s.A.Body;
        s.BodyB = s.B.Body;
    }

    /// <summary>Tests for new and continuing trigger overlaps around every collider that moved or rides an awake body.</summary>
    public void FindTriggers()
    {
        _tested.Clear();
        var colliders = world.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var x = colliders[i];
            if (!world.Participates(x)) continue;
            // Pairs where neither collider passes this test are not searched again; CanCarry keeps
            // them going in Conclude.
            if (!x.MovedSinceStep && x.Body is not { IsDynamic: true, Sleeping: false }) continue;
            world.Grid.Query(x.ShapeBounds, _scratch);
            foreach (var y in _scratch)
            {
                if (ReferenceEquals(x, y) || !(x.IsTrigger || y.IsTrigger)) continue;
                if (!world.Participates(y)) continue;
                if (!PhysicsWorld.CanReport(x) && !PhysicsWorld.CanReport(y)) continue;
                if (x.Body != null && ReferenceEquals(x.Body, y.Body)) continue;
                if (!world.LayersCollide(x.LayerSeen, y.LayerSeen) || world.IsIgnored(x, y)) continue;
                // The cheap box test runs before the exact overlap test. The grid's candidates are
                // not taken as proof that the boxes meet.
                if (!x.ShapeBounds.Intersects(y.ShapeBounds)) continue;
                var key = new PairKey(x, y);
                // When both colliders moved, the pair turns up from either side; the exact test
                // need run just once.
                if (!_tested.Add(key)) continue;
                if (!ContactGenerator.Overlap(x.Shape, y.Shape)) continue;
                var s = Get(_triggers, key, x, y, true);
                s.SeenStep = _step + 1;
                s.BodyA = s.A.Body;
                s.BodyB = s.B.Body;
            }
        }
    }

    /// <summary>Settles the pairs of step <paramref name="step"/>: unchanged pairs carry on, the rest begin, stay or end.</summary>
    public void Conclude(int step)
    {
        _step = step;
        _messages.Clear();
        _ended.Clear();
        Conclude(_triggers, true);
        // Marks where trigger messages end and contact messages begin, so the two parts can be
        // sorted separately and triggers stay in front.
        var triggerCount = _messages.Count;
        Conclude(_contacts, false);
        var all = CollectionsMarshal.AsSpan(_messages);
        all[..triggerCount].Sort(PendingMessage.ByPair);
        all[triggerCount..].Sort(PendingMessage.ByPair);
        foreach (var s in _ended)
        {
            (s.IsTrigger ? _triggers : _contacts).Remove(s.Key);
            // A body asleep on a support that has gone must wake, or it would stay where it was.
            if (s.BodyA is { IsDynamic: true }) s.BodyA.WakeUp();
            if (s.BodyB is { IsDynamic: true }) s.BodyB.WakeUp();
        }
    }

    private void Conclude(Dictionary<PairKey, PairState> pairs, bool triggers)
    {
        foreach (var s in pairs.Values)
        {
            // An unmarked pair may just not have been looked at because both sides rest. It is
            // stamped as seen, and so gets Stay rather than Exit.
            if (s.SeenStep != _step && s.Active && CanCarry(s, triggers)) s.SeenStep = _step;
            if (s.SeenStep == _step)
            {
                _messages.Add(new PendingMessage(s, s.Active ? TriggerPhase.Stay : TriggerPhase.Enter));
                s.Active = true;
            }
            else
            {
                // Exit goes only to a pair that had its Enter.
                if (s.Active) _messages.Add(new PendingMessage(s, TriggerPhase.Exit));
                _ended.Add(s);
            }
        }
    }

    /// <summary>A pair whose colliders did not move and whose bodies sleep still touches.</summary>
    private bool CanCarry(PairState s, bool trigger)
    {
        var a = s.A;
        var b = s.B;
        if (!world.Participates(a) || !world.Participates(b)) return false;
        if (a.MovedSinceStep || b.MovedSinceStep) return false;
        if (a.Body is { IsDynamic: true, Sleeping: false } || b.Body is { IsDynamic: true, Sleeping: false }) return false;
        // If a collider's trigger flag was switched, the pair no longer belongs in this dictionary
        // and must end.
        if (trigger != (a.IsTrigger || b.IsTrigger)) return false;
        return world.LayersCollide(a.LayerSeen, b.LayerSeen) && !world.IsIgnored(a, b);
    }

    /// <summary>
    /// Runs user handlers while walking the message list. Nothing they call may run Conclude, which
    /// clears that list and would make the loop throw.
    /// </summary>
    public void Deliver()
    {
        foreach (var msg in _messages)
        {
            var s = msg.Pair;
            if (s.IsTrigger)
            {
                SendTrigger(s.A, s.BodyA, msg.Phase, s.B);
                SendTrigger(s.B, s.BodyB, msg.Phase, s.A);
                continue;
            }
            // A side whose objects have no contact listener gets no message object at all.
            if (s.ForA != null || Listens(s.A, s.BodyA))
            {
                // The same Collision object serves this side for the pair's whole life and is
                // refilled before each message, so a receiver that keeps it sees its values
                // change.
                s.ForA ??= new Collision(s.A, s.B);
                Fill(s.ForA, s, false);
                SendCollision(s.A, s.BodyA, msg.Phase, s.ForA);
            }
            if (s.ForB != null || Listens(s.B, s.BodyB))
            {
                s.ForB ??= new Collision(s.B, s.A);
                Fill(s.ForB, s, true);
                SendCollision(s.B, s.BodyB, msg.Phase, s.ForB);
            }
        }
        _messages.Clear();
        // Ended states are recycled only now, since their Exit messages above still needed the
        // colliders and bodies.
        foreach (var s in _ended)
        {
            // References are dropped so that the pool does not keep destroyed objects in memory.
            s.A = null!;
            s.B = null!;
            s.BodyA = s.BodyB = null;
            s.ForA = s.ForB = null;
            _pool.Push(s);
        }
        _ended.Clear();
    }

    /// <summary>
    /// Looks at the same two objects SendCollision writes to: the collider's own and its body's.
    /// </summary>
    private static bool Listens(Collider c, Rigidbody? body) =>
        ContactListeners.Any(c.GameObjectOrNull, ContactListeners.Kind.Collision)
        || (body != null && ContactListeners.Any(body.GameObjectOrNull, ContactListeners.Kind.Collision));

    /// <summary>
    /// Fills the message as its receiver sees it: the body is the other side's, and flip turns the
    /// directions for side B. With normal (0, 1, 0) and impulse 3, A reads (0, 3, 0) and B reads
    /// (0, -3, 0).
    /// </summary>
    private static void Fill(Collision c, PairState s, bool flip)
    {
        c.Rigidbody = flip ? s.BodyA : s.BodyB;
        c.RelativeVelocity = flip ? -s.RelativeVelocity : s.RelativeVelocity;
        var n = flip ? -s.Manifold.Normal : s.Manifold.Normal;
        c.Impulse = n * s.NormalImpulse;
        c.SetContacts(s.Manifold, flip);
    }

    /// <summary>
    /// A known pair comes back with its Active flag and message objects intact, which is how Stay
    /// is told from Enter; a new one starts from Reset.
    /// </summary>
    private PairState Get(Dictionary<PairKey, PairState> pairs, PairKey key, Collider a, Collider b, bool trigger)
    {
        if (pairs.TryGetValue(key, out var s)) return s;
        s = _pool.Count > 0 ? _pool.Pop() : new PairState();
        s.Reset(key, a, b, trigger);
        pairs[key] = s;
        return s;
    }

    private static void SendTrigger(Collider self, Rigidbody? body, TriggerPhase phase, Collider other)
    {
        var go = self.GameObjectOrNull;
        if (go is not null) TriggerTo(go, phase, other);
        var bodyObject = body?.GameObjectOrNull;
        // With a collider on a child object, the body's object is told as well. When both are the
        // same object, the check stops a second message.
        if (bodyObject is not null && !ReferenceEquals(bodyObject, go)) TriggerTo(bodyObject, phase, other);
    }

    private static void SendCollision(Collider self, Rigidbody? body, TriggerPhase phase, Collision collision)
    {
        var go = self.GameObjectOrNull;
        if (go is not null) CollisionTo(go, phase, collision);
        var bodyObject = body?.GameObjectOrNull;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, go)) CollisionTo(bodyObject, phase, collision);
    }

    private static void TriggerTo(GameObject go, TriggerPhase phase, Collider other)
    {
        var comps = go.ComponentList;
        var count = comps.Count;
        // The count is taken first, so behaviours added by a handler wait for the next message;
        // the second test keeps the index valid if a handler removes some.
        for (var i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { IsLive: true } b || (ContactListeners.Of(b) & ContactListeners.Kind.Trigger) == 0) continue;
            // An exception is logged and the loop goes on, so one failing handler does not rob the
            // others of the message.
            try
            {
                b.CallTrigger(phase, other);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name}.OnTrigger{phase} on '{b.Name}'");
            }
        }
    }

    private static void CollisionTo(GameObject go, TriggerPhase phase, Collision collision)
    {
        var comps = go.ComponentList;
        var count = comps.Count;
        // Bounded as in TriggerTo, because handlers may add or remove components here too.
        for (var i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { IsLive: true } b || (ContactListeners.Of(b) & ContactListeners.Kind.Collision) == 0) continue;
            try
            {
                b.CallCollision(phase, collision);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name}.OnCollision{phase} on '{b.Name}'");
            }
        }
    }

    private readonly record struct PendingMessage(PairState Pair, TriggerPhase Phase)
    {
        /// <summary>
        /// Sorting by pair key makes the order depend on instance ids, not on how the dictionary
        /// happens to enumerate.
        /// </summary>
        public static readonly Comparison<PendingMessage> ByPair = static (x, y) => PairKey.Compare(x.Pair.Key, y.Pair.Key);
    }
}
