/*
 * Reacts to whatever enters the pad's trigger volume while the device is On, and shows the device
 * state in the colours of its light and particles. A collider tagged Player takes the runner
 * branch, which only the client owning that runner's network view completes. Any other collider
 * with a rigid body is pushed directly, with no network call.
 */
using Racer.Game.Multiplayer.Contract;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>
/// Throws a runner into a double jump: the runner's owner stops it and sends "jumpPadRPC" with the pad's
/// position, heading and speed to every copy. A loose body rolling over it is pushed up instead.
/// </summary>
public sealed class JumpPad : Device
{
    public static readonly Vector3 BodyPush = new(0f, 250f, 0f);
    public static readonly Color GlowGreen = new(0f, 1f, 0f, 0.18431373f);
    public static readonly Color GlowRed = new(1f, 0f, 0f, 0.18431373f);

    public float doubleJumpSpeed = 19f;
    public Light? pointLight;
    public ParticleSystem? swirlyAura;
    public ParticleSystem? glow;

    public JumpPad()
    {
        category = DeviceCategory.Jump_Pad;
    }

    public override void changeDeviceState(DeviceState newState)
    {
        base.changeDeviceState(newState);
        // Reads the state left by the base call rather than the argument. States other than On and
        // Broken keep the previous colours.
        switch (state)
        {
            case DeviceState.On:
                if (pointLight != null) pointLight.Color = Color.Green;
                if (swirlyAura != null) swirlyAura.StartColor = Color.Green;
                if (glow != null) glow.StartColor = GlowGreen;
                break;
            case DeviceState.Broken:
                if (pointLight != null) pointLight.Color = Color.Red;
                if (swirlyAura != null) swirlyAura.StartColor = Color.Red;
                if (glow != null) glow.StartColor = GlowRed;
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (state != DeviceState.On) return;
        if (other.CompareTag("Player"))
        {
            var runner = other.GetComponentInParent<ITrackRunner>();
            var view = runner?.View;
            // Several clients can see the same runner enter, so the ownership test keeps the
            // copies from each sending the throw.
            if (runner == null || view == null || !view.IsMine) return;
            PlaySound();
            runner.enablePlayerMovement(false);
            view.Rpc(CallNames.JumpPad, RpcTarget.All, Transform.Position, Transform.EulerAngles.Y, doubleJumpSpeed);
            return;
        }
        var body = other.AttachedRigidbody;
        if (body == null) return;
        PlaySound();
        // The force acts against the body's mass, so a heavier body gains less speed.
        body.AddForce(BodyPush, ForceMode.Force);
    }
}
