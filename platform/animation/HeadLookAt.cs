using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Animation;

/// <summary>
/// Turns a model's head part (and a share of its torso) toward a target, within limits, on top of
/// its animated pose. Weights run from 0 to 1: <see cref="Weight"/> scales everything,
/// <see cref="HeadWeight"/> and <see cref="BodyWeight"/> the two parts (the body turns at most half
/// way), and <see cref="ClampWeight"/> narrows the reach from free (0) to the limits
/// <see cref="MaxYaw"/> and <see cref="MaxPitch"/> (1). The animator's own look-at
/// (<see cref="Animator.SetLookAtWeight"/>) uses the same rules on the same parts.
/// </summary>
public sealed class HeadLookAt : Behaviour
{
    private LookAtSolver.Joint _head;
    private LookAtSolver.Joint _body;
    private bool _bound;

    public Transform? Target { get; set; }

    /// <summary>Added to the target's position, in the target's local space (e.g. head height).</summary>
    public Vector3 TargetOffset { get; set; }

    /// <summary>A world point to look at when there is no <see cref="Target"/>.</summary>
    public Vector3? TargetPosition { get; set; }

    public float Weight { get; set; } = 1f;

    public float HeadWeight { get; set; } = 1f;

    public float BodyWeight { get; set; } = 0.3f;

    public float ClampWeight { get; set; } = 1f;

    public float MaxYaw { get; set; } = 70f;

    public float MaxPitch { get; set; } = 35f;

    public string HeadPartName { get; set; } = "Head";

    public string BodyPartName { get; set; } = "Torso";

    /// <summary>Finds the parts again (after the model changed).</summary>
    public void Rebind()
    {
        _head.Release();
        _body.Release();
        _bound = false;
    }

    internal override void LiveEnable() => AnimationSystem.Current.Add(this);

    internal override void LiveDisable()
    {
        AnimationSystem.Current.Remove(this);
        if (_bound && _head.Part is { IsDestroyed: false }) _head.Release();
        if (_bound && _body.Part is { IsDestroyed: false }) _body.Release();
    }

    protected override void OnCloned()
    {
        _head = default;
        _body = default;
        _bound = false;
    }

    internal void Apply()
    {
        if (!_bound)
        {
            _bound = true;
            var root = PartFinder.RootFor(this, GetComponent<Animator>()?.Avatar);
            _head = new LookAtSolver.Joint { Part = PartFinder.Find(root, HeadPartName) };
            _body = new LookAtSolver.Joint { Part = PartFinder.Find(root, BodyPartName) };
        }
        Vector3 point;
        if (Target != null) point = Target.TransformPoint(TargetOffset);
        else if (TargetPosition is { } p) point = p;
        else
        {
            _head.Release();
            _body.Release();
            return;
        }
        LookAtSolver.Apply(ref _body, ref _head, point, new LookAtSolver.Weights(Weight, BodyWeight, HeadWeight, ClampWeight, MaxYaw, MaxPitch));
    }
}
