using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Physics;

/// <summary>
/// Turns the parts of a model into loose bodies and back. The parts are the objects under <see cref="Root"/>
/// (not the root itself) that carry a solid collider, each with its own rigid body: a part without one gets a
/// kinematic body that detects no collisions. Switched on, every part becomes a dynamic body that detects
/// collisions, starts from rest plus an optional push, and falls on its own (there are no joints); the behaviours
/// in <see cref="DisabledWhileOn"/> (an animator, say) are switched off. Switched off, every part gets back the
/// local pose, kinematic flag and collision flag it had when the ragdoll went on, and those behaviours their
/// enabled flags. Parts never collide with the root's own colliders, nor, unless <see cref="PartsCollide"/>, with each other.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    private readonly List<Part> _parts = [];
    private readonly List<bool> _wasEnabled = [];
    private bool _collected;
    private bool _partsCollide;

    /// <summary>The model whose parts go loose; the ragdoll's own object when not set.</summary>
    public Transform? Root { get; set; }

    /// <summary>Behaviours switched off while the ragdoll is on.</summary>
    public List<Behaviour> DisabledWhileOn { get; } = [];

    /// <summary>Whether parts collide with one another (set before the parts are collected).</summary>
    public bool PartsCollide
    {
        get => _partsCollide;
        set
        {
            _partsCollide = value;
            if (_collected) ApplyIgnores();
        }
    }

    public bool IsOn { get; private set; }

    /// <summary>The parts' bodies, in hierarchy order.</summary>
    public IReadOnlyList<Rigidbody> Bodies
    {
        get
        {
            EnsureCollected();
            var list = new Rigidbody[_parts.Count];
            for (var i = 0; i < list.Length; i++) list[i] = _parts[i].Body;
            return list;
        }
    }

    /// <summary>Finds the parts again (after the model changed). Only while the ragdoll is off.</summary>
    public void Collect()
    {
        if (IsOn) throw new InvalidOperationException("Switch the ragdoll off before collecting its parts again.");
        _parts.Clear();
        var root = Root ?? Transform;
        // Bodies the model already has come first, so a new body never swallows the colliders of the parts below it.
        var found = new List<(Collider Collider, Rigidbody? Body)>();
        foreach (var c in root.GameObject.GetComponentsInChildren<Collider>(true))
        {
            if (c.IsTrigger || c is CharacterController || c.Transform == root) continue;
            found.Add((c, BodyBelowRoot(c.Transform, root)));
        }
        foreach (var (c, existing) in found)
        {
            var body = existing ?? c.GameObject.GetComponent<Rigidbody>();
            if (body == null)
            {
                body = c.GameObject.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.DetectCollisions = false;
            }
            var index = _parts.FindIndex(p => p.Body == body);
            if (index < 0)
            {
                _parts.Add(new Part(body));
                index = _parts.Count - 1;
            }
            _parts[index].Colliders.Add(c);
        }
        _collected = true;
        ApplyIgnores();
    }

    /// <summary>Switches the ragdoll on (with no push) or off.</summary>
    public void SetOn(bool on)
    {
        if (on) TurnOn(Vector3.Zero);
        else TurnOff();
    }

    /// <summary>Lets the parts go, each pushed by <paramref name="push"/> in the given mode.</summary>
    public void TurnOn(Vector3 push, ForceMode mode = ForceMode.VelocityChange)
    {
        if (IsOn) return;
        EnsureCollected();
        IsOn = true;
        foreach (var p in _parts)
        {
            var t = p.Body.Transform;
            p.LocalPosition = t.LocalPosition;
            p.LocalRotation = t.LocalRotation;
            p.WasKinematic = p.Body.IsKinematic;
            p.DetectedCollisions = p.Body.DetectCollisions;
            p.Body.IsKinematic = false;
            p.Body.DetectCollisions = true;
            p.Body.Velocity = Vector3.Zero;
            p.Body.AngularVelocity = Vector3.Zero;
            if (push != Vector3.Zero) p.Body.AddForce(push, mode);
        }
        _wasEnabled.Clear();
        foreach (var b in DisabledWhileOn)
        {
            _wasEnabled.Add(b != null && b.Enabled);
            if (b != null) b.Enabled = false;
        }
    }

    /// <summary>Puts every part back as it was when the ragdoll went on.</summary>
    public void TurnOff()
    {
        if (!IsOn) return;
        IsOn = false;
        foreach (var p in _parts)
        {
            if (p.Body == null) continue;
            p.Body.Velocity = Vector3.Zero;
            p.Body.AngularVelocity = Vector3.Zero;
            p.Body.IsKinematic = p.WasKinematic;
            p.Body.DetectCollisions = p.DetectedCollisions;
            var t = p.Body.Transform;
            t.LocalPosition = p.LocalPosition;
            t.LocalRotation = p.LocalRotation;
        }
        for (var i = 0; i < DisabledWhileOn.Count && i < _wasEnabled.Count; i++)
            if (DisabledWhileOn[i] != null) DisabledWhileOn[i].Enabled = _wasEnabled[i];
    }

    private void EnsureCollected()
    {
        if (!_collected) Collect();
    }

    private void ApplyIgnores()
    {
        var root = Root ?? Transform;
        var own = new List<Collider>();
        foreach (var c in root.GameObject.GetComponentsInChildren<Collider>(true))
            if (!IsPart(c)) own.Add(c);
        for (var i = 0; i < _parts.Count; i++)
        {
            foreach (var c in _parts[i].Colliders)
            {
                foreach (var o in own) Physics.IgnoreCollision(c, o);
                for (var j = i + 1; j < _parts.Count; j++)
                    foreach (var d in _parts[j].Colliders)
                        Physics.IgnoreCollision(c, d, !_partsCollide);
            }
        }
    }

    private bool IsPart(Collider c)
    {
        foreach (var p in _parts)
            if (p.Colliders.Contains(c)) return true;
        return false;
    }

    private static Rigidbody? BodyBelowRoot(Transform from, Transform root)
    {
        for (var t = from; t != null && t != root; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    protected override void OnCloned()
    {
        _parts.Clear();
        _wasEnabled.Clear();
        _collected = false;
        IsOn = false;
    }

    private sealed class Part(Rigidbody body)
    {
        public Rigidbody Body { get; } = body;
        public List<Collider> Colliders { get; } = [];
        public Vector3 LocalPosition;
        public Quaternion LocalRotation = Quaternion.Identity;
        public bool WasKinematic;
        public bool DetectedCollisions;
    }
}
