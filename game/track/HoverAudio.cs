using Racer.Platform.Audio;
using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>A hovering drone's hum, pitched by its forward speed: 0.8 at rest up to 2.5.</summary>
public sealed class HoverAudio : Behaviour
{
    public AudioSource? hoverSound;
    public Rigidbody? droneRigidbody;
    public Vector3 myVelocity;

    protected override void Awake() => droneRigidbody = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (droneRigidbody == null || hoverSound == null) return;
        myVelocity = Transform.InverseTransformDirection(droneRigidbody.Velocity);
        hoverSound.Pitch = Math.Clamp(MathF.Abs(myVelocity.Z) * 0.5f, 0.8f, 2.5f);
    }
}
