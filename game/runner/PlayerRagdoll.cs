using Racer.Platform.Animation;
using Racer.Platform.Physics;

namespace Racer.Game.Runner;

/// <summary>
/// The skin's ragdoll: when a death's fall animation ends the skin's parts go loose and collapse under physics,
/// with the animator off, until the resurrection begins. A skin with two bodies or fewer has no usable ragdoll,
/// and the movement keeps driving the runner's body through a death.
/// </summary>
public sealed class PlayerRagdoll : Behaviour
{
    public bool ragdollEnabled;

    private Ragdoll? _ragdoll;
    private IReadOnlyList<Rigidbody> _bodies = [];
    private Animator? _anim;
    private CapsuleCollider? _capsuleCollider;

    public IReadOnlyList<Rigidbody> RagdollBodies => _bodies;

    public bool IsOn => _ragdoll != null && _ragdoll.IsOn;

    public void initializeRagdoll(Animator? anim, Transform? ragdollRigidBodyParent, CapsuleCollider? capsuleCollider)
    {
        _anim = anim;
        _capsuleCollider = capsuleCollider;
        if (_ragdoll != null && _ragdoll.IsOn) _ragdoll.TurnOff();
        if (_ragdoll != null) Destroy(_ragdoll);
        _ragdoll = null;
        _bodies = [];
        ragdollEnabled = false;
        if (ragdollRigidBodyParent == null) return;
        _ragdoll = ragdollRigidBodyParent.GameObject.AddComponent<Ragdoll>();
        _ragdoll.Root = ragdollRigidBodyParent;
        if (anim != null) _ragdoll.DisabledWhileOn.Add(anim);
        if (GetComponent<ProceduralPose>() is { } pose) _ragdoll.DisabledWhileOn.Add(pose);
        _ragdoll.Collect();
        _bodies = _ragdoll.Bodies;
        if (capsuleCollider != null)
            foreach (var body in _bodies)
                foreach (var c in body.GetComponents<Collider>())
                    Physics.IgnoreCollision(c, capsuleCollider);
        ragdollEnabled = _bodies.Count > 2;
        controlRagdoll(false);
    }

    public void controlRagdoll(bool enable)
    {
        if (_ragdoll == null) return;
        if (enable && ragdollEnabled) _ragdoll.SetOn(true);
        else if (!enable) _ragdoll.SetOn(false);
        if (_anim != null && !enable) _anim.Enabled = true;
    }
}
